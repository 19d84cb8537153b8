using System.Collections;

namespace Engine;

/// <summary>A running waiting routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    // The running enumerator; the ones it was yielded from wait beneath it, a stack made only once one nests.
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal object? Waiting;
    internal double WaitUntilTime;
    /// <summary>Called once when the routine ends for any reason.</summary>
    internal Action? Ended;
    internal RoutinePhase Phase = RoutinePhase.Update;
    internal int StartFrame;
    internal bool IsInvoke;

    /// <summary>The component whose routines list holds it; ends with the component.</summary>
    public Component Owner { get; }
    internal IEnumerator Root { get; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Top = root;
    }
}

internal enum RoutinePhase { Update, EndOfFrame }

/// <summary>Waits the given number of game seconds; a wait of 0 still resumes on a later frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Shared waits, so routines that wait in a loop allocate nothing per wait.</summary>
public static class Wait
{
    private const int MaxShared = 256;
    private static readonly Dictionary<float, WaitForSeconds> shared = new();

    /// <summary>A wait of that many seconds; the same length gives the same instance (a wait is read once, when yielded).</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        lock (shared)
        {
            if (shared.TryGetValue(seconds, out var w)) return w;
            w = new WaitForSeconds(seconds);
            // Lengths computed at run time could grow the table without end; past the limit they are made anew.
            if (shared.Count < MaxShared) shared[seconds] = w;
            return w;
        }
    }
}

/// <summary>Same as WaitForSeconds: the game has one clock.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame's updates, tweens and layout.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one shared instance; yield it instead of making new ones.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>Checked once a frame; the routine resumes when it is true.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>Checked once a frame; the routine resumes when it is false.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A wait of the routine's own making: it waits while keepWaiting is true.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>Checked once a frame; the routine resumes when it turns false.</summary>
    public abstract bool keepWaiting { get; }
}

/// <summary>Owns all routines of a world and resumes them each frame.</summary>
internal sealed class Routines
{
    private readonly Runtime rt;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> batch = new();

    public Routines(Runtime rt) => this.rt = rt;

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine) { StartFrame = rt.FrameCount };
        if (!owner.isActiveAndEnabled)
        {
            rt.Log.Error($"Routine {routine.GetType().Name} could not start: {owner} is not active");
            co.IsDone = true;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        running.Remove(co);
        End(co);
    }

    private static void End(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        var ended = co.Ended;
        co.Ended = null;
        ended?.Invoke();
    }

    public void Stop(Component owner, IEnumerator routine)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var co = running[i];
            if (co.Owner == owner && co.Root == routine) { running.RemoveAt(i); End(co); }
        }
    }

    public void StopAll(Component owner) => StopWhere(owner, null);

    public void StopAllBut(Component owner, Coroutine keep)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count) continue;
            var co = running[i];
            if (co.Owner != owner || co == keep) continue;
            running.RemoveAt(i);
            End(co);
        }
    }

    public bool AdvanceNow(Coroutine co)
    {
        if (co.IsDone || !running.Contains(co)) return false;
        co.StartFrame = rt.FrameCount;
        Advance(co);
        return true;
    }

    public void StopWhere(Component owner, Func<Coroutine, bool>? which)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count) continue;
            var co = running[i];
            if (co.Owner != owner || (which is not null && !which(co))) continue;
            running.RemoveAt(i);
            End(co);
        }
    }

    public void Resume(RoutinePhase phase)
    {
        if (running.Count == 0) return;
        batch.Clear();
        batch.AddRange(running);
        foreach (var co in batch)
        {
            if (co.IsDone || co.Phase != phase) continue;
            if (!Ready(co)) continue;
            Advance(co);
        }
        batch.Clear();
    }

    private bool Ready(Coroutine co)
    {
        if (co.Phase == RoutinePhase.Update && co.StartFrame >= rt.FrameCount) return false;
        switch (co.Waiting)
        {
            case null: return true;
            // Frames are whole steps; a tiny margin keeps an exact multiple of the frame time on its frame.
            case WaitForSeconds or WaitForSecondsRealtime: return rt.Clock + 1e-7 >= co.WaitUntilTime;
            case WaitUntil u: return Check(co, u.Condition);
            case WaitWhile w: return !Check(co, w.Condition);
            case CustomYieldInstruction c: return !c.keepWaiting;
            case Coroutine other: return other.IsDone;
            case AsyncOperation op: return op.isDone;
            case GuardedRoutine g: return !g.IsRunning;
            case WaitForSignal w: return w.Check(rt.Clock);
            default: return true;
        }
    }

    private bool Check(Coroutine co, Func<bool> f)
    {
        try { return f(); }
        catch (Exception e)
        {
            rt.Log.Exception(e, $"routine wait of {co.Owner}");
            Stop(co);
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                rt.Log.Exception(e, $"routine of {co.Owner}");
                Stop(co);
                return;
            }
            if (co.IsDone) return;
            if (!moved)
            {
                if (co.Outer is { Count: > 0 } outer)
                {
                    co.Top = outer.Pop();
                    continue;
                }
                co.Top = null;
                Stop(co);
                return;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                (co.Outer ??= new()).Push(top);
                co.Top = nested;
                continue;
            }
            co.Waiting = y;
            co.StartFrame = rt.FrameCount;
            co.Phase = y is WaitForEndOfFrame ? RoutinePhase.EndOfFrame : RoutinePhase.Update;
            co.WaitUntilTime = y switch
            {
                WaitForSeconds s => rt.Clock + s.Seconds,
                WaitForSecondsRealtime s => rt.Clock + s.Seconds,
                _ => 0
            };
            if (co.Phase == RoutinePhase.EndOfFrame) co.StartFrame = -1;
            if (y is WaitForSignal signalWait) signalWait.Begin(rt.Clock);
            // A condition that already holds still waits for the next frame, as every wait does.
            return;
        }
    }
}
