using System.Collections;

namespace Engine;

/// <summary>
/// A routine that can be paused, resumed and stopped, and that catches its exception instead of
/// ending the caller. Yield it to wait for its end.
/// </summary>
public sealed class GuardedRoutine
{
    private readonly IEnumerator body;
    private Coroutine? runner;

    /// <summary>True from Start until the routine ends.</summary>
    public bool IsRunning { get; private set; }
    /// <summary>True while paused: the body does not advance.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>True when Stop ended it.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>Called once when the routine ends; the flag tells whether it was stopped by hand.</summary>
    public event Action<bool>? Finished;

    /// <summary>Wraps a body; call Start to run it.</summary>
    public GuardedRoutine(IEnumerator body) => this.body = body;

    /// <summary>Starts the routine on an owner and answers it.</summary>
    public static GuardedRoutine Run(Component owner, IEnumerator body)
    {
        var g = new GuardedRoutine(body);
        g.Start(owner);
        return g;
    }

    /// <summary>Runs the body on an owner; does nothing while already running.</summary>
    public void Start(Component owner)
    {
        if (IsRunning) return;
        IsRunning = true;
        runner = owner.StartCoroutine(Wrap());
        // The owner may end the runner (disabled, hidden, destroyed): the routine ends with it.
        if (runner.IsDone) End(false);
        else runner.Ended = () => End(false);
    }

    /// <summary>Holds the body at its current wait.</summary>
    public void Pause() => IsPaused = true;
    /// <summary>Lets the body advance again.</summary>
    public void Resume() => IsPaused = false;

    /// <summary>Ends the routine by hand; Finished is told with true.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        Stopped = true;
        if (runner is not null)
        {
            runner.Ended = null;
            Runtime.Current.Routines.Stop(runner);
        }
        End(true);
    }

    private void End(bool manual)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Finished?.Invoke(manual);
    }

    private IEnumerator Wrap()
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            if (IsPaused) { yield return null; continue; }
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Exception = e;
                Runtime.Current.Log.Exception(e, "guarded routine");
                break;
            }
            if (!moved) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else yield return top.Current;
        }
        End(false);
    }
}
