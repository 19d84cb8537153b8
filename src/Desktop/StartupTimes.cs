using System.Diagnostics;
using System.Text;

namespace Desktop;

/// <summary>Where the time to the first frame goes, from the process's start: one log line once it is shown.</summary>
public sealed class StartupTimes
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly StringBuilder line = new();
    private readonly double beforeMain;
    private double last;

    private StartupTimes(double beforeMain) => this.beforeMain = beforeMain;

    /// <summary>Starts timing; the time the runtime took before the game's first line is read from the process.</summary>
    public static StartupTimes Begin()
    {
        double before;
        try { before = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { before = 0; }
        return new StartupTimes(before);
    }

    /// <summary>Ends a step of the start.</summary>
    public void Mark(string step)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        line.Append(line.Length == 0 ? "" : ", ").Append(step).Append(' ').Append((now - last).ToString("0")).Append(" ms");
        last = now;
    }

    /// <summary>The line: the total and each step.</summary>
    public string Done(string step)
    {
        Mark(step);
        return $"Start-up: {step} after {beforeMain + last:0} ms (runtime {beforeMain:0} ms, {line})";
    }
}
