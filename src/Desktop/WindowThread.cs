using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Desktop;

/// <summary>
/// The thread that owns the window. Raylib's graphics calls work only there, so a call asked from another
/// thread waits in a queue until the owner serves it.
/// </summary>
public sealed class WindowThread
{
    private readonly int owner = Environment.CurrentManagedThreadId;
    private readonly BlockingCollection<Action> calls = new();
    private volatile bool closed;

    /// <summary>True on the owning thread, where calls run at once.</summary>
    public bool IsOwner => Environment.CurrentManagedThreadId == owner;

    /// <summary>Runs a call on the owner and returns its result; from another thread it waits until served (its failure is thrown here).</summary>
    public T Run<T>(Func<T> call)
    {
        if (IsOwner) return call();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Served()
        {
            try { done.SetResult(call()); }
            catch (Exception e) { done.SetException(e); }
        }
        try
        {
            if (closed) throw new ObjectDisposedException(nameof(WindowThread));
            calls.Add(Served);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            throw new InvalidOperationException("The window no longer serves calls from other threads", e);
        }
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// On the owner: serves calls until the task ends, then stops serving (later calls from other threads fail).
    /// While no call waits it runs the spare work, one step at a time; steps left when the task ends are dropped.
    /// A failing step ends the spare work, and its failure is thrown once the task has ended.
    /// </summary>
    public void ServeUntil(Task task, IEnumerable<Action>? spare = null)
    {
        if (!IsOwner) throw new InvalidOperationException("Only the window's own thread serves its calls");
        // The task's end wakes the wait through an empty entry, so serving never polls.
        task.ContinueWith(_ => { try { calls.Add(NoCall); } catch (InvalidOperationException) { } }, TaskScheduler.Default);
        ExceptionDispatchInfo? failed = null;
        using (var steps = spare?.GetEnumerator())
        {
            var more = steps is not null;
            while (true)
            {
                if (!calls.TryTake(out var call))
                {
                    // Once the task ended no new step starts: it would only hold the caller up.
                    if (more && !task.IsCompleted && (more = steps!.MoveNext()))
                    {
                        // Thrown at once, it would leave the other thread waiting for calls nobody serves.
                        try { steps!.Current(); }
                        catch (Exception e)
                        {
                            failed = ExceptionDispatchInfo.Capture(e);
                            more = false;
                        }
                        continue;
                    }
                    call = calls.Take();
                }
                if (call == NoCall) break;
                call();
            }
        }
        closed = true;
        calls.CompleteAdding();
        while (calls.TryTake(out var late)) if (late != NoCall) late();
        failed?.Throw();
    }

    private static readonly Action NoCall = () => { };
}
