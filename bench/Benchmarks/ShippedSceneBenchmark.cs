using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One frame (step and draw-list build) of a shipped scene from the content folder: the title screen, the map
/// and the Garden, after their start-up has settled. The memory column is the per-frame allocation. Each
/// iteration plays a fresh world for 400 frames, so a scene that moves on by itself (the title leaves after
/// 20 s) is measured while it is still shown.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(ShippedScene.MeasuredFrames)]
public class ShippedSceneBenchmark
{
    private ShippedScene scene = null!;

    /// <summary>The scene by its build-list name.</summary>
    [Params("PreMenu", "MainMenu", "Garden")]
    public string Scene { get; set; } = "Garden";

    [IterationSetup]
    public void Setup() => scene = new ShippedScene(Scene);

    [IterationCleanup]
    public void Cleanup() => scene.Dispose();

    /// <summary>One frame as the game loop runs it, without the pixels.</summary>
    [Benchmark]
    public int Frame() => scene.Frame();
}

/// <summary>A headless world playing one scene of the shipped content, stepped past its start.</summary>
public sealed class ShippedScene : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RenderList list = new();
    private readonly string data = Path.Combine(Path.GetTempPath(), "hiddenroute-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>Frames measured per world; with the frames that settle it they stay within the title's 20 s.</summary>
    public const int MeasuredFrames = 400;

    private readonly string name;

    /// <summary>Loads the named scene of the build list and steps the given frames.</summary>
    public ShippedScene(string name, int settleFrames = 200)
    {
        var content = ContentPaths.Find() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        host = new HeadlessHost(content, Path.Combine(data, "prefs.json"), new HeadlessDevice { ScreenWidth = 1280, ScreenHeight = 720 });
        Engine.Services.RemoteConfigService.Current = Engine.Services.RemoteConfigService.ForDataFolder(data, null);
        // A player past the first visit's tutorials: they wait for input, which the measured frames never give.
        host.Runtime.Prefs.SetInt("ZoomInfoWasShown", 1);
        host.Runtime.Prefs.SetInt(Game.HintInfoManager.ShownKey, 1);
        Game.Boot.Configure(host.Runtime);
        var index = host.Runtime.Scenes.BuildList.ToList().FindIndex(e => e.Name == name);
        if (index < 0) throw new ArgumentException($"no scene {name} in the build list");
        host.Runtime.Scenes.LoadNow(index);
        this.name = name;
        for (var i = 0; i < settleFrames; i++) Frame();
        CheckStillShown();
    }

    /// <summary>Throws when the world has moved on to another scene, so a measurement never reports the wrong one.</summary>
    public void CheckStillShown()
    {
        if (host.Runtime.Scenes.Active.name != name) throw new InvalidOperationException($"{name} left for {host.Runtime.Scenes.Active.name}");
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
