using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One frame (step and draw-list build) of a shipped scene in one state of <see cref="ShippedStates"/>, each iteration a fresh world.</summary>
public abstract class ShippedStateFrames
{
    private ShippedScene scene = null!;

    /// <summary>The state measured.</summary>
    protected abstract string StateName { get; }

    [IterationSetup]
    public void Setup() => scene = new ShippedScene(ShippedStates.Get(StateName));

    [IterationCleanup]
    public void Cleanup() => scene.Dispose();

    /// <summary>One frame as the game loop runs it, without the pixels.</summary>
    [Benchmark]
    public int Frame() => scene.Frame();
}

/// <summary>
/// The states that stay until the player acts, after their start has settled. The memory column is the per-frame
/// allocation. Each iteration plays a fresh world for 400 frames, so a scene that moves on by itself (the title
/// leaves after 20 s) is measured while it is still shown.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(ShippedScene.MeasuredFrames)]
public class ShippedSceneBenchmark : ShippedStateFrames
{
    /// <summary>The state by its name in <see cref="ShippedStates"/>.</summary>
    [ParamsSource(nameof(States))]
    public string Scene { get; set; } = "Garden";

    /// <summary>The names of the states that stay until the player acts.</summary>
    public static IEnumerable<string> States => ShippedStates.All.Where(s => !s.Brief).Select(s => s.Name);

    /// <inheritdoc/>
    protected override string StateName => Scene;
}

/// <summary>
/// The states that move on by themselves within seconds (scripts, a panel that closes itself): each iteration
/// measures fewer frames, all while the state still shows.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(ShippedScene.BriefFrames)]
public class ShippedMomentBenchmark : ShippedStateFrames
{
    /// <summary>The state by its name in <see cref="ShippedStates"/>.</summary>
    [ParamsSource(nameof(States))]
    public string Scene { get; set; } = "Title.Story";

    /// <summary>The names of the brief states.</summary>
    public static IEnumerable<string> States => ShippedStates.All.Where(s => s.Brief).Select(s => s.Name);

    /// <inheritdoc/>
    protected override string StateName => Scene;
}

/// <summary>A headless world playing one scene of the shipped content in one state, stepped past its start.</summary>
public sealed class ShippedScene : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RenderList list = new();
    private readonly string data = Path.Combine(Path.GetTempPath(), "hiddenroute-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>Frames measured per world; with the frames that settle it they stay within the title's 20 s.</summary>
    public const int MeasuredFrames = 400;
    /// <summary>Frames measured in a brief state; with its settling frames they stay within the shortest one (about 5 s).</summary>
    public const int BriefFrames = 150;

    private readonly ShippedState state;

    /// <summary>Loads the state's scene of the build list, brings it to the state and steps its settling frames.</summary>
    public ShippedScene(ShippedState state)
    {
        var content = ContentPaths.Find() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        host = new HeadlessHost(content, Path.Combine(data, "prefs.json"), new HeadlessDevice { ScreenWidth = 1280, ScreenHeight = 720 });
        Engine.Services.RemoteConfigService.Current = Engine.Services.RemoteConfigService.ForDataFolder(data, null);
        if (!state.FirstVisit)
        {
            host.Runtime.Prefs.SetInt("ZoomInfoWasShown", 1);
            host.Runtime.Prefs.SetInt(Game.HintInfoManager.ShownKey, 1);
        }
        Game.Boot.Configure(host.Runtime);
        state.Before?.Invoke(host);
        var index = host.Runtime.Scenes.IndexOf(state.Scene);
        if (index < 0) throw new ArgumentException($"no scene {state.Scene} in the build list");
        this.state = state;
        Game.Boot.StartOn(host.Runtime, index);
        if (state.Reach is { } reach)
        {
            host.Step(3);
            reach(host);
        }
        for (var i = 0; i < state.Settle; i++) Frame();
        CheckStillShown();
    }

    /// <summary>The named state (see <see cref="ShippedStates"/>).</summary>
    public ShippedScene(string name) : this(ShippedStates.Get(name)) { }

    /// <summary>Throws when the world has moved on to another scene or state, so a measurement never reports the wrong one.</summary>
    public void CheckStillShown()
    {
        var active = host.Runtime.Scenes.Active.name;
        if (active != state.Scene) throw new InvalidOperationException($"{state.Name} left for {active}");
        if (state.Shown is { } shown && !shown()) throw new InvalidOperationException($"{state.Name} is no longer shown in {active}");
    }

    /// <summary>Steps one frame and builds its draw list; answers the draw count.</summary>
    public int Frame()
    {
        host.Runtime.Step(host.FrameTime);
        RenderContext.Build(host.Runtime, list);
        return list.Commands.Count;
    }

    /// <summary>Ends the world and removes its data folder.</summary>
    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
