namespace Engine;

/// <summary>
/// A message routines can wait for (a skip, an end, a button). A pulse wakes the routines waiting at the
/// moment it is raised; a latched signal, once raised, stays raised until reset, so a later wait passes too.
/// </summary>
public sealed class Signal
{
    /// <summary>Makes a signal; a latched one stays raised until <see cref="Reset"/>.</summary>
    public Signal(string name = "", bool latched = false)
    {
        Name = name;
        Latched = latched;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }
    /// <summary>Whether a raise stays until reset.</summary>
    public bool Latched { get; }
    /// <summary>How often it was raised since it was made or reset.</summary>
    public int Count { get; private set; }
    /// <summary>A latched signal that was raised and not reset.</summary>
    public bool IsRaised => Latched && Count > 0;

    /// <summary>Raises the signal; its waiting routines resume at their next turn.</summary>
    public void Raise() => Count++;

    /// <summary>Lowers a latched signal; waits that began before keep what they saw.</summary>
    public void Reset() => Count = 0;

    /// <summary>A wait for this signal alone.</summary>
    public WaitForSignal Wait() => new(this);

    /// <inheritdoc/>
    public override string ToString() => $"Signal({Name}, {Count})";
}

/// <summary>
/// Resumes once one of its signals is raised after the wait began (a latched one that is already raised
/// passes at once), or when the time runs out. Afterwards <see cref="Fired"/> tells which one ended it.
/// </summary>
public sealed class WaitForSignal
{
    private readonly Signal[] signals;
    private readonly int[] counts;
    private readonly float timeout;
    private double until = double.PositiveInfinity;

    /// <summary>Waits for any of the signals, without a time limit.</summary>
    public WaitForSignal(params Signal[] signals) : this(-1f, signals) { }

    /// <summary>Waits for any of the signals for at most the given game seconds (a negative time: no limit).</summary>
    public WaitForSignal(float timeoutSeconds, params Signal[] signals)
    {
        this.signals = signals;
        counts = new int[signals.Length];
        timeout = timeoutSeconds;
    }

    /// <summary>The signal that ended the wait; null while waiting or when the time ran out.</summary>
    public Signal? Fired { get; private set; }
    /// <summary>The wait ended because its time ran out.</summary>
    public bool TimedOut { get; private set; }

    internal void Begin(double clock)
    {
        Fired = null;
        TimedOut = false;
        for (var i = 0; i < signals.Length; i++) counts[i] = signals[i].Count;
        until = timeout < 0 ? double.PositiveInfinity : clock + timeout;
    }

    internal bool Check(double clock)
    {
        for (var i = 0; i < signals.Length; i++)
        {
            var s = signals[i];
            // A reset after the wait began lowers the count; a raise after that still counts.
            if (s.Count > counts[i] || s.IsRaised || (s.Count > 0 && s.Count < counts[i]))
            {
                Fired = s;
                return true;
            }
        }
        if (clock + 1e-7 < until) return false;
        TimedOut = true;
        return true;
    }
}
