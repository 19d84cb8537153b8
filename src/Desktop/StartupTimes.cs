using System.Diagnostics;
using System.Text;

namespace Desktop;

/// <summary>Where the time to the first frame goes, from the process's start: one log line once it is shown.</summary>
public sealed class StartupTimes
{
    private readonly Stopwatch clock;
    private readonly StringBuilder line = new();
    private readonly double beforeMain;
    private StartupTimes? beside;
    private string besideName = "";
    private double last;

    private StartupTimes(Stopwatch clock, double beforeMain)
    {
        this.clock = clock;
        this.beforeMain = beforeMain;
    }

    /// <summary>Starts timing; the time the runtime took before the game's first line is read from the process.</summary>
    public static StartupTimes Begin()
    {
        double before;
        try { before = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { before = 0; }
        return new StartupTimes(Stopwatch.StartNew(), before);
    }

    /// <summary>Steps timed on another thread from the same start, for work done beside these; the line lists them after its own.</summary>
    public StartupTimes Beside(string name)
    {
        besideName = name;
        return beside = new StartupTimes(clock, beforeMain);
    }

    /// <summary>Ends a step of the start.</summary>
    public void Mark(string step)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        line.Append(line.Length == 0 ? "" : ", ").Append(step).Append(' ').Append((now - last).ToString("0")).Append(" ms");
        last = now;
    }

    /// <summary>The line: the total and each step (read the steps beside only once their thread is done).</summary>
    public string Done(string step)
    {
        Mark(step);
        var besides = beside is null || beside.line.Length == 0 ? "" : $"; {besideName}: {beside.line}";
        return $"Start-up: {step} after {beforeMain + last:0} ms (runtime {beforeMain:0} ms, {line}{besides})";
    }
}
