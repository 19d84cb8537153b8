using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Benchmarks;

// Runs the benchmarks of this assembly that the arguments select (all with --filter '*').
// "--quick" runs a short job in this process; "--job short" is BenchmarkDotNet's own short run.
if (args.Contains("--quick"))
{
    var rest = args.Where(a => a != "--quick").ToArray();
    if (rest.Length == 0) rest = new[] { "--filter", "*" };
    var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance));
    BenchmarkSwitcher.FromAssembly(typeof(FrameStepBenchmark).Assembly).Run(rest, config);
    return;
}
if (args.Length > 0 && args[0] == "--alloc")
{
    // --alloc [--frames N] [state...]: which frames of the shipped states allocate, and sampled types.
    var rest = args.Skip(1).ToList();
    int? frames = null;
    var at = rest.IndexOf("--frames");
    if (at >= 0 && at + 1 < rest.Count)
    {
        frames = int.Parse(rest[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        rest.RemoveRange(at, 2);
    }
    AllocationHunt.Run(rest, frames);
    return;
}
if (args.Contains("--smoke"))
{
    // A plain timing loop without BenchmarkDotNet, for a first look.
    var b = new FrameStepBenchmark();
    b.Setup();
    foreach (var (name, run) in new (string, Action)[] { ("Step", b.Step), ("Build", () => b.Build()) })
    {
        for (var i = 0; i < 200; i++) run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const int n = 2000;
        for (var i = 0; i < n; i++) run();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMicroseconds / n:0.0} us, {bytes / n} B allocated per call ({b.ObjectCount} objects)");
    }
    b.Cleanup();
    foreach (var state in ShippedStates.All)
    {
        using var scene = new ShippedScene(state);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        var n = state.Frames;
        for (var i = 0; i < n; i++) scene.Frame();
        sw.Stop();
        scene.CheckStillShown();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{state.Name} frame: {sw.Elapsed.TotalMicroseconds / n:0.0} us, {bytes / (double)n:0.#} B allocated per frame");
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
