using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Desktop;

/// <summary>
/// Where the process's memory is at its highest: a worker samples the resident size every few milliseconds
/// and, at each new high, notes what it is made of (managed heap, decoded pictures, masks, the card's textures,
/// native mappings, threads). The game's thread only names the frame and scene it is in.
/// </summary>
public sealed partial class MemoryProbe : IDisposable
{
    private const int SampleMs = 3;
    private readonly Thread worker;
    private volatile bool stop;
    private volatile int frame;
    private volatile string scene = "";
    private long peakKb;
    private string peakLine = "";

    /// <summary>Starts sampling (Linux only; elsewhere the report says so).</summary>
    public MemoryProbe()
    {
        worker = new Thread(Run) { IsBackground = true, Name = "memory probe", Priority = ThreadPriority.AboveNormal };
        if (OperatingSystem.IsLinux()) worker.Start();
    }

    /// <summary>Names the frame being made and the active scene (a cached name: nothing is allocated).</summary>
    public void At(int frameNumber, string sceneName)
    {
        frame = frameNumber;
        scene = sceneName;
    }

    private void Run()
    {
        while (!stop)
        {
            var status = Status();
            if (status.TryGetValue("VmRSS", out var rss) && rss > peakKb)
            {
                peakKb = rss;
                peakLine = Describe(status);
            }
            Thread.Sleep(SampleMs);
        }
    }

    private static Dictionary<string, long> Status()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            foreach (Match m in StatusLine().Matches(File.ReadAllText("/proc/self/status")))
                values[m.Groups[1].Value] = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return values;
    }

    [GeneratedRegex(@"^(\w+):\s+(\d+)", RegexOptions.Multiline)]
    private static partial Regex StatusLine();

    private string Describe(Dictionary<string, long> s)
    {
        static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
        long Kb(string key) => s.TryGetValue(key, out var v) ? v * 1024 : 0;
        var gc = GC.GetGCMemoryInfo();
        long card = 0;
        var cardParts = string.Join(", ", Enum.GetValues<CardMemory.Kind>().Select(k =>
        {
            var b = CardMemory.Of(k);
            card += b;
            return $"{k} {Mb(b)}";
        }));
        var managed = GC.GetTotalMemory(false);
        var other = Kb("RssAnon") - gc.TotalCommittedBytes - card;
        return $"Memory at the peak: {Mb(Kb("VmRSS"))} MB at frame {frame} ({scene}): anonymous {Mb(Kb("RssAnon"))}, "
               + $"files {Mb(Kb("RssFile"))}, shared (code written by the JIT) {Mb(Kb("RssShmem"))}; managed heap {Mb(managed)} "
               + $"(committed {Mb(gc.TotalCommittedBytes)}, of which decoded pictures {Mb(Texture2D.DecodedBytes)}, alpha masks {Mb(Texture2D.MaskBytes)}); "
               + $"card {Mb(card)} ({cardParts}); other anonymous (native heaps, stacks, runtime) about {Mb(other)}; "
               + $"C heap {(NativeHeap.Usage() is var (used, free) ? $"{Mb(used)} in use, {Mb(free)} free" : "unknown")}; "
               + $"threads {(s.TryGetValue("Threads", out var t) ? t : 0)}";
    }

    /// <summary>Stops sampling and answers the line describing the peak (empty when nothing was sampled).</summary>
    public string Report()
    {
        Dispose();
        return peakLine;
    }

    /// <summary>Stops the worker.</summary>
    public void Dispose()
    {
        stop = true;
        if (worker.IsAlive) worker.Join();
    }
}
