/*
 * Runs the game in two worlds one after the other in the same process and checks that static state
 * from the first does not show in the second. BootRun plays a short tour and returns its host with
 * a text of facts, which the first test compares between two runs. The other tests dirty static
 * fields, or keep a config service, then build a new world and look at what is left. Each test
 * runs with the earlier world disposed before the new one starts, and again with it left alive
 * until the checks are over.
 */
using Engine;
using Engine.Services;
using Game.Tests.AppCore;
using Game.Tests.Rules;

namespace Game.Tests.Statics;

/// <summary>A new world starts as the first one did, whether the earlier world was disposed or just dropped.</summary>
public class WorldRestartTests
{
    /// <summary>
    /// A do-nothing rule set that serves as a recognisable leftover in AppController.SceneRules,
    /// which the next world must read as null.
    /// </summary>
    private sealed class Rules : ISceneRules
    {
        public void StopPendingActions() { }
        public void LoadRulesForScene(string sceneName, string folderName) { }
        public bool RaiseSceneStart(Scene scene) => false;
    }

    /// <summary>Boots the real game in a fresh world, walks premenu, map, a location and back, and tells what it saw.</summary>
    private static (HeadlessHost host, string facts) BootRun(string folder)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Each run gets a data folder of its own, so what the first run writes there cannot change
        // the facts of the second.
        var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null, device: new HeadlessDevice { DataFolder = data });
        // The zoom tutorial seen, so Escape in the Garden leads to the map at once.
        host.Runtime.Prefs.SetInt("ZoomInfoWasShown", 1);
        Boot.Configure(host.Runtime);
        var controller = AppController.Instance!;
        var seen = new List<string>();
        // Subscribed before the first load, so that PreMenu is in the list too.
        SceneManager.sceneLoaded += (s, _) => seen.Add(s.name);
        host.Runtime.Scenes.LoadNow(0);
        host.ContinuePastTheStartPanel();
        host.StepSeconds(2.1f);
        host.PressKey(KeyCode.Escape);
        // The result of StepUntil is not looked at here: a scene not reached within the limit
        // leaves the "loaded" fact short, and the caller's check of that line fails.
        host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 100);
        host.Step(5);
        host.PressKey(KeyCode.Return);
        host.StepUntil(() => SceneManager.GetActiveScene().name == "Garden", 100);
        host.Step(5);
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(0.7f);
        host.Tap(GameObject.Find("Map")!);
        host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 100);
        host.Step(5);
        // One line per fact in a fixed order, so that comparing two runs is a plain string
        // comparison whose first difference names the fact that changed. The (bool) casts ask
        // whether the engine object is still alive, not just whether the reference is set.
        var facts = string.Join("\n", new object?[]
        {
            "alive " + (bool)controller, "instance " + ReferenceEquals(controller, AppController.Instance),
            "persistent " + controller.gameObject.activeInHierarchy, "controllers " + GameObject.FindObjectsOfType<AppController>(true).Length,
            "locations " + controller.LocationCount, "levels " + string.Join(",", controller.LevelsData.Keys),
            "build " + string.Join(",", Enumerable.Range(0, host.Runtime.Scenes.Count).Select(HelpFunctions.GetSceneName)),
            "loaded " + string.Join(",", seen), "active " + SceneManager.GetActiveScene().name,
            "sessions " + controller.SessionCount, "loading " + controller.loadSceneInProgress,
            "rules " + ReferenceEquals(AppController.SceneRules, GamePlayManager.Instance) + " " + (bool)GamePlayManager.Instance,
            "singletons " + ReferenceEquals(GUIParameters.Instance, controller.guiParameters) + " "
                + (bool)KeyInputManager.Instance + " " + (bool)LanguageController.Instance + " " + (bool)AnalyticsManager.Instance,
            "errors " + string.Join(" | ", host.Runtime.Log.Recent.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message)),
        });
        return (host, facts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGameBootsInASecondWorldAsInTheFirst(bool disposeFirst)
    {
        var folder = Path.Combine(Path.GetTempPath(), "restart-" + Guid.NewGuid().ToString("N"));
        var reporter = CrashReporter.Current;
        // The reporter is static and outlives both worlds, so the previous one is kept and put
        // back in the finally block.
        CrashReporter.Current = new CrashReporter(Path.Combine(folder, "state"));
        try
        {
            var (firstHost, first) = BootRun(Path.Combine(folder, "a"));
            if (disposeFirst) firstHost.Dispose();
            var (secondHost, second) = BootRun(Path.Combine(folder, "b"));
            // Equal facts alone would also come from two runs that got stuck in the same place, so
            // the first run is checked to have made the whole tour.
            Assert.Contains("loaded PreMenu,MainMenu,Garden,MainMenu", first);
            Assert.Contains("controllers 1", first);
            Assert.Equal(first, second);
            // When disposeFirst is true this is a second Dispose of the same host, so Dispose must
            // bear being repeated.
            firstHost.Dispose();
            secondHost.Dispose();
        }
        finally
        {
            CrashReporter.Current = reporter;
            // A file that is still held open must not turn a passed test into a failed one; other
            // kinds of exception still come through.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SingletonsRegistriesFlagsAndHandlersOfAnEarlierWorldAreGone(bool disposeFirst)
    {
        var volumeCalls = 0;
        var first = new AppWorld();
        first.Load(1);
        var firstController = first.Controller;
        var mode = new GameObject("Mode").AddComponent<FakeMode>();
        // From here to the volume handler, static state is moved off its starting value, so that
        // each later check can tell a reset from a value nobody touched.
        HelpFunctions.RegisterMode(GameModeKind.Find, mode);
        RuleTargets.LevelPanel = new GameObject("Panel").AddComponent<ActionTests.FakePanel>();
        AppController.SceneRules = new Rules();
        GUIParameters.maxZoom = 7f;
        GameSettings.showBlackScreen = !GameSettings.showBlackScreen;
        AudioManager.AdVolumeChanged += _ => volumeCalls++;
        // Proves that the handler is really attached. Without this first count, the unchanged
        // count at the end would mean nothing.
        firstController.AudioManager!.UpdateVolumes(false);
        Assert.Equal(1, volumeCalls);
        if (disposeFirst) first.Dispose();

        // No controller is created yet: a new one would fill the singletons and hide whether the
        // old references had been dropped.
        using var next = new AppWorld(createController: false);
        Assert.Null(AppController.Instance);
        Assert.Null(AppController.SceneRules);
        Assert.Null(GamePlayManager.Instance);
        Assert.Null(GUIParameters.Instance);
        Assert.Null(KeyInputManager.Instance);
        Assert.Null(LanguageController.Instance);
        Assert.Null(AnalyticsManager.Instance);
        Assert.Null(HelpFunctions.Mode(GameModeKind.Find));
        Assert.Null(RuleTargets.LevelPanel);
        Assert.Equal(2f, GUIParameters.maxZoom);
        Assert.True(GameSettings.showBlackScreen);

        AppController.CreateControllerObject();
        next.Load(1);
        Assert.True(next.Controller);
        Assert.NotSame(firstController, next.Controller);
        Assert.Same(next.Controller, GamePlayManager.Instance!.GetComponent<AppController>());
        Assert.Same(GamePlayManager.Instance, AppController.SceneRules);
        // The same call that raised the count to 1 before; a handler surviving from the earlier
        // world would make it 2.
        next.Controller.AudioManager!.UpdateVolumes(false);
        Assert.Equal(1, volumeCalls);
        if (!disposeFirst) first.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AConfigServiceKeptAcrossWorldsAnswersOnlyTheNewWorld(bool disposeFirst)
    {
        var folder = Path.Combine(Path.GetTempPath(), "restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var source = Path.Combine(folder, "remote.json");
        File.WriteAllText(source, """{"showPromo": "false"}""");
        var reporter = CrashReporter.Current;
        CrashReporter.Current = new CrashReporter(Path.Combine(folder, "state"));
        var service = new RemoteConfigService(new RemoteConfigOptions { SourceFile = source, DelaySeconds = 0.2f });
        // Set once, before either world exists, and left in place for both, so the same service
        // object has to answer two worlds in turn.
        RemoteConfigService.Current = service;
        try
        {
            var firstHost = new HeadlessHost(prefsFile: null);
            AppController.CreateControllerObject();
            var firstTags = AppController.Instance!.TAGsManager!;
            // The service answers after a delay of 0.2 seconds, so half a second of stepping
            // leaves room for it.
            firstHost.StepSeconds(0.5f);
            Assert.True(firstTags.isConfigFetched);
            // Cleared by hand so that an answer wrongly sent to the old tags in the second world
            // would show as true again.
            firstTags.isConfigFetched = false;
            if (disposeFirst) firstHost.Dispose();

            using var secondHost = new HeadlessHost(prefsFile: null);
            AppController.CreateControllerObject();
            var secondTags = AppController.Instance!.TAGsManager!;
            Assert.NotSame(firstTags, secondTags);
            secondHost.StepSeconds(0.5f);
            Assert.True(secondTags.isConfigFetched);
            Assert.False(firstTags.isConfigFetched);
            // The fallback is an empty string, so "false" can only have come from the stored
            // config value.
            Assert.Equal("false", PlayerPrefs.GetString("showPromo", ""));
            if (!disposeFirst) firstHost.Dispose();
        }
        finally
        {
            RemoteConfigService.Current = null;
            CrashReporter.Current = reporter;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
