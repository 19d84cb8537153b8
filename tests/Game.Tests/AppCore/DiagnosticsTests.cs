/*
 * Follows messages, events and exceptions from the logging helpers into the runtime log and the
 * crash reporter, and checks what arrives in each. A dependency probe, replaceable through
 * crashProbe, decides whether the reporter comes into use, and events logged before its answer are
 * dropped. Tests that rely on events or exceptions therefore call WaitForCrashReporter first,
 * while warnings and errors leave breadcrumbs without it. Reporter.ReadBack then gives the
 * recorded breadcrumbs, keys and tabs to assert on.
 */
using Engine;
using Engine.Services;

namespace Game.Tests.AppCore;

public class DiagnosticsTests
{
    [Fact]
    public void ReleaseBuildKeepsInfoAndWarningsOutOfTheLogButWarningsStillReachTheReporter()
    {
        using var w = new AppWorld(debugBuild: false);
        // Remembers how many entries start-up has written, so that only the three messages below
        // are compared.
        var before = w.Host.Runtime.Log.Recent.Count;
        TavUtils.TavDebugOut("note one");
        TavUtils.TavDebugWarning("warn two");
        TavUtils.TavDebugError("error three");
        var lines = w.Host.Runtime.Log.Recent.Skip(before).Select(l => l.message).ToList();
        Assert.Equal(new[] { "error three" }, lines);
        var record = w.Reporter.ReadBack();
        Assert.Contains(("warn two", "manual"), record.Breadcrumbs);
        Assert.Contains(("error three", "manual"), record.Breadcrumbs);
        Assert.DoesNotContain(record.Breadcrumbs, b => b.message == "note one");
        // Compares the order of the keys as well as their names, so moving one in the code that
        // fills the tab breaks this test.
        Assert.Equal(
            new[] { "currentSceneName", "levelToLoad", "loadSceneInProgress", "adsInProcess", "rewardLoaded", "BannerLoaded", "intLoaded",
                "intHighLoaded", "intHighestLoaded", "isRequestInterstitialInProcess", "isRequestRewardedVideoInProcess" },
            record.TabKeyOrder["GameStats"]);
    }

    [Fact]
    public void DebugBuildWritesEveryLevelUnchanged()
    {
        using var w = new AppWorld(debugBuild: true);
        TavUtils.TavDebugOut("AppCtrl: note");
        TavUtils.TavDebugWarning("AppCtrl: warn");
        Assert.Contains((LogType.Log, "AppCtrl: note"), w.Host.Runtime.Log.Recent);
        Assert.Contains((LogType.Warning, "AppCtrl: warn"), w.Host.Runtime.Log.Recent);
    }

    [Fact]
    public void EventsBeforeTheReporterIsReadyAreLostAndLaterOnesCarryTheContext()
    {
        // Holds the probe back so that the reporter stays unready while the test goes on. Being
        // declared before w, the gate is disposed after it, and so outlives the world whose probe
        // waits on it.
        using var gate = new ManualResetEventSlim(false);
        using var w = new AppWorld(crashProbe: () =>
        {
            // The time limit keeps the probe from waiting for ever if an assertion fails before
            // the gate is set.
            gate.Wait(TimeSpan.FromSeconds(10));
            return DependencyStatus.Available;
        });
        w.Load(3);
        w.Host.Step();
        Assert.False(w.Tags.crashReporterIsInitialized);
        // Logged while the probe still waits. It must leave neither keys nor a breadcrumb, and the
        // last assertion shows that it was not queued for later either.
        AnalyticsManager.LogEvent("EarlyEvent", new Dictionary<string, object?> { ["LevelName"] = "Bridge" });
        var early = w.Reporter.ReadBack();
        Assert.Empty(early.Keys);
        Assert.DoesNotContain(early.Breadcrumbs, b => b.message.Contains("EarlyEvent"));

        gate.Set();
        w.WaitForCrashReporter();
        Assert.True(w.Tags.crashReporterIsInitialized);
        Assert.True(w.Reporter.CollectionEnabled);
        w.Controller.levelToLoad = 4;
        // Mixes text, a number, a bool and null. Each pair becomes one line of the breadcrumb in
        // the order given, and the null turns into an empty value, as in {Nothing, }.
        AnalyticsManager.LogEvent("EventLevelStart", new Dictionary<string, object?> { ["LevelName"] = "Bridge #s1", ["LevelIndex"] = 3, ["Done"] = true, ["Nothing"] = null });
        var record = w.Reporter.ReadBack();
        Assert.Equal(new[] { "currentSceneName", "currentRouteName", "levelToLoad", "loadSceneInProgress", "adsInProcess", "requestIntInProcess", "requestRewVideoInProcess" },
            record.KeyOrder);
        Assert.Equal("Bridge", record.Keys["currentSceneName"]);
        Assert.Equal("s1", record.Keys["currentRouteName"]);
        // The key names the target, index 4, although no load is running, whereas the GameStats
        // tab below leaves its entry blank in that case.
        Assert.Equal("Harbor", record.Keys["levelToLoad"]);
        Assert.Equal("False", record.Keys["loadSceneInProgress"]);
        Assert.Equal("", record.Tabs["GameStats"]["levelToLoad"]);
        Assert.Contains(("Log Event EventLevelStart with parameters:\n{LevelName, Bridge #s1}\n{LevelIndex, 3}\n{Done, True}\n{Nothing, }\n", "manual"), record.Breadcrumbs);
        Assert.DoesNotContain(record.Breadcrumbs, b => b.message.Contains("EarlyEvent"));
    }

    [Fact]
    public void GameStatsNamesTheTargetOnlyWhileALoadRuns()
    {
        using var w = new AppWorld();
        w.Controller.levelToLoad = 2;
        // The flag makes the tab name its target, index 2, as Garden. Unlike the keys, which hold
        // text such as False, the tab keeps the flag as a real bool.
        w.Controller.loadSceneInProgress = true;
        w.Controller.UpdateMetaData();
        var tab = w.Reporter.ReadBack().Tabs["GameStats"];
        Assert.Equal("Garden", tab["levelToLoad"]);
        Assert.Equal(true, tab["loadSceneInProgress"]);
    }

    /// <summary>
    /// Null and an empty dictionary must give the same breadcrumb, ending in the line break after
    /// the heading.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EventWithoutParametersGivesTheHeadingAlone(bool emptyDictionary)
    {
        using var w = new AppWorld();
        w.WaitForCrashReporter();
        AnalyticsManager.LogEvent("RateMenu", emptyDictionary ? new Dictionary<string, object?>() : null);
        Assert.Contains(("Log Event RateMenu with parameters:\n", "manual"), w.Reporter.ReadBack().Breadcrumbs);
    }

    [Fact]
    public void FailedDependencyCheckLeavesReportingOffAndIsLoggedOnTheMainLoop()
    {
        using var w = new AppWorld(crashProbe: () => DependencyStatus.UnavailableMissing);
        // Returns after a failed probe too, so it waits for the answer and not for success.
        w.WaitForCrashReporter();
        Assert.False(w.Tags.crashReporterIsInitialized);
        Assert.False(w.Reporter.CollectionEnabled);
        Assert.Contains("Could not resolve all crash reporter dependencies: UnavailableMissing", w.LogLines(LogType.Error));
        AnalyticsManager.LogEvent("Lost");
        Assert.Empty(w.Reporter.ReadBack().Keys);
    }

    [Fact]
    public void ExceptionsAreReportedOnceCollectionIsOn()
    {
        using var w = new AppWorld();
        // The exception must come after this wait, since collection is switched on only once the
        // probe has answered. It is then recorded as fatal, although it was only logged and not
        // thrown.
        w.WaitForCrashReporter();
        Debug.LogException(new InvalidOperationException("boom"));
        Assert.Contains(w.Reporter.ReadBack().Exceptions, e => e.message.Contains("boom") && e.fatal);
    }

    [Fact]
    public void LaterEventLogComponentStaysInert()
    {
        using var w = new AppWorld();
        var first = AnalyticsManager.Instance;
        // Adding a second component must not take over the static instance.
        new GameObject("Other").AddComponent<AnalyticsManager>();
        Assert.Same(first, AnalyticsManager.Instance);
    }
}
