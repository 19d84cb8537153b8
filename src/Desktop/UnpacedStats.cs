using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// What the frames of an --unpaced run cost: wall time per frame and per phase, managed bytes the loop's
/// thread allocates per frame after a warm-up of a fifth of the frames, and the process's peak working set.
/// Other threads (start-up checks, background reads) are not the frame's cost and are not counted.
/// </summary>
public sealed class UnpacedStats
{
    /// <summary>The phases a frame is timed in.</summary>
    public enum Phase { Update, Build, Present }

    private double[] frameMs;
    private readonly double[] phaseMs = new double[3];
    private readonly int warmUp;
    private long frameStart, phaseStart, allocAtWarm, allocAtEnd;
    private int frames;

    /// <summary>Room for the given number of frames (0 when not known), so nothing is allocated while they run.</summary>
    public UnpacedStats(int frames)
    {
        frameMs = new double[Math.Max(1024, frames)];
        warmUp = frames / 5;
    }

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        if (frames == warmUp) allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
        frameStart = phaseStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of a phase that began where the last one ended.</summary>
    public void EndPhase(Phase phase)
    {
        var now = Stopwatch.GetTimestamp();
        phaseMs[(int)phase] += Stopwatch.GetElapsedTime(phaseStart, now).TotalMilliseconds;
        phaseStart = now;
    }

    /// <summary>Marks the end of a frame.</summary>
    public void EndFrame()
    {
        if (frames == frameMs.Length) Array.Resize(ref frameMs, frames * 2);
        frameMs[frames] = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        frames++;
        // Taken here, so what the run does after its last frame (saving, shutting down) is not counted.
        allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    private FrameDraws draws;
    private int drawnFrames;

    /// <summary>Adds a drawn frame's calls (window runs only).</summary>
    public void CountDraws(in FrameDraws d)
    {
        drawnFrames++;
        draws.Calls += d.Calls;
        draws.TextureChanges += d.TextureChanges;
        draws.ClipChanges += d.ClipChanges;
        draws.BlendChanges += d.BlendChanges;
        draws.Quads += d.Quads;
        draws.Texts += d.Texts;
        draws.Glyphs += d.Glyphs;
        draws.Reused += d.Reused;
    }

    /// <summary>Calls on the card per frame and what began them, or null when nothing was drawn (headless).</summary>
    public string? DrawSummary()
    {
        if (drawnFrames == 0) return null;
        double Per(int total) => total / (double)drawnFrames;
        return string.Create(CultureInfo.InvariantCulture,
            $"unpaced draws: calls={Per(draws.Calls):0.0} texture_changes={Per(draws.TextureChanges):0.0} clip_changes={Per(draws.ClipChanges):0.0} blend_changes={Per(draws.BlendChanges):0.0} quads={Per(draws.Quads):0.0} texts={Per(draws.Texts):0.0} glyphs={Per(draws.Glyphs):0.0} reused={Per(draws.Reused):0.0}");
    }

    /// <summary>The summary line: unpaced: frames=N mean_ms=.. p95_ms=.. update_ms=.. build_ms=.. present_ms=.. alloc_bytes_per_frame=.. peak_mb=..</summary>
    public string Summary()
    {
        var n = frames;
        var measured = frames - warmUp;
        var alloc = measured > 0 && frames > warmUp ? (allocAtEnd - allocAtWarm) / (double)measured : 0;
        var sorted = frameMs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        var p95 = n == 0 ? 0 : sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.95) - 1)];
        double Mean(double total) => frames == 0 ? 0 : total / frames;
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        return string.Create(CultureInfo.InvariantCulture,
            $"unpaced: frames={frames} mean_ms={Mean(sorted.Sum()):0.000} p95_ms={p95:0.000} update_ms={Mean(phaseMs[0]):0.000} build_ms={Mean(phaseMs[1]):0.000} present_ms={Mean(phaseMs[2]):0.000} alloc_bytes_per_frame={alloc:0} peak_mb={peak:0.0}");
    }
}
