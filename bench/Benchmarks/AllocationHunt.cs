using System.Diagnostics.Tracing;

namespace Benchmarks;

/// <summary>
/// Where a shipped state's frames allocate: the frames that do and their sizes, and the types the runtime samples
/// (about one sample per 100 KB allocated, on any thread, so run many frames for small leaks). Run with --alloc [state...].
/// </summary>
public static class AllocationHunt
{
    /// <summary>Measures each named state (all when none) and prints what its frames allocate.</summary>
    public static void Run(IReadOnlyList<string> names, int? frames)
    {
        using var listener = new SampledTypes();
        foreach (var state in names.Count == 0 ? ShippedStates.All : names.Select(ShippedStates.Get).ToArray())
        {
            using var scene = new ShippedScene(state);
            var n = frames ?? state.Frames;
            var per = new long[n];
            listener.Clear();
            listener.On = true;
            for (var i = 0; i < n; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                scene.Frame();
                per[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            listener.On = false;
            var shown = "still shown";
            try { scene.CheckStillShown(); } catch (InvalidOperationException e) { shown = e.Message; }
            var allocating = per.Select((bytes, frame) => (bytes, frame)).Where(p => p.bytes > 0).ToList();
            Console.WriteLine($"{state.Name} ({shown}): {per.Sum() / (double)n:0.##} B/frame over {n} frames; {allocating.Count} frames allocate"
                              + (allocating.Count == 0 ? "" : ": " + string.Join(", ", allocating.Take(12).Select(p => $"{p.frame}:{p.bytes}"))));
            foreach (var (type, count) in listener.Counts().Take(8)) Console.WriteLine($"    sampled {type} x{count}");
        }
    }

    // The runtime's allocation sampling event names the type of the allocation that crossed each 100 KB mark.
    private sealed class SampledTypes : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, int> counts = new();
        public volatile bool On;

        public void Clear() { lock (counts) counts.Clear(); }

        public List<(string type, int count)> Counts()
        {
            lock (counts) return counts.OrderByDescending(c => c.Value).Select(c => (c.Key, c.Value)).ToList();
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames is null) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
            lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
        }
    }
}
