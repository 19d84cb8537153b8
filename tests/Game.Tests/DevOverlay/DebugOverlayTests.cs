/*
 * Boots the shipped scenes headless, as a debug or release build and with an optional remote list
 * of test devices, and drives the developer overlay through DebugManager. The first class checks
 * who keeps the overlay, then its console, panels, switches and route buttons, reading results
 * from its texts, the controller, the preferences and the clipboard. The second calls the
 * pick-up-all cheat directly and waits for the end screen. Start loads the scene and steps three
 * frames, so the tests find the overlay already in place.
 */
using System.Text.Json;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.DevOverlay;

/// <summary>The developer overlay of the shipped menu scenes: who keeps it, its console, switches, cheat and route jump.</summary>
public class DebugOverlayTests
{
    /// <summary>
    /// The id the overlay is expected to show for the headless device.
    /// </summary>
    private static readonly string Me = DeviceIds.FromMachineId("headless");

    private static AppWorld Start(bool debugBuild, string? testDevices = null, int scene = 1)
    {
        // Without a list there is no remote configuration at all, which differs from an empty
        // list. The list itself is one comma-separated string.
        var remote = testDevices is null ? null : JsonSerializer.Serialize(new Dictionary<string, string> { ["ADsTestDeviceIDs"] = testDevices });
        var w = new AppWorld(createController: false, debugBuild: debugBuild, remoteJson: remote);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(scene);
        w.Host.Step(3);
        return w;
    }

    /// <summary>
    /// Looked up again on each read, so it turns null once the overlay is destroyed.
    /// </summary>
    private static GameObject? Overlay => GameObject.Find("DebugOverlay");

    /// <summary>
    /// A release build keeps the overlay only if its own id is listed. The last row puts that id
    /// second, after a space and in capitals, so neither position, spacing nor case may matter.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(false, "0123456789abcdef0123456789abcdef", false)]
    [InlineData(false, "ME", true)]
    [InlineData(false, "0123456789abcdef0123456789abcdef, ME_UPPER", true)]
    public void OnlyDebugBuildsAndTestDevicesKeepTheOverlay(bool debugBuild, string? list, bool stays)
    {
        // Attribute arguments must be constants, so the real id is filled in here. ME_UPPER goes
        // first because it contains ME; the other way round would leave the id with _UPPER behind
        // it.
        list = list?.Replace("ME_UPPER", Me.ToUpperInvariant()).Replace("ME", Me);
        using var w = Start(debugBuild, list);
        // A refused overlay still exists in the first frames and is gone only after a delay, which
        // seven seconds outlast.
        w.Host.StepSeconds(7f);
        var overlay = Overlay;
        Assert.Equal(stays, overlay is not null);
        if (!stays)
        {
            Assert.Null(DebugManager.Instance);
            return;
        }
        var m = DebugManager.Instance!;
        Assert.True(m.isInit);
        Assert.True(m.openButton!.activeSelf);
        Assert.False(m.debugPanel!.activeSelf);
        // A debug build shows a fixed label and copies an empty text; a listed release device
        // shows and copies its id.
        Assert.Equal(debugBuild ? "Test device" : Me, m.testDeviceText!.text);
        Assert.True(m.copyMD5Button!.activeSelf);
        m.CopyMD5Button();
        Assert.Equal(debugBuild ? "" : Me, w.Host.Device.ClipboardText);
    }

    [Fact]
    public void ARefusedOverlayNeverShowsAControlAndLaterScenesDropTheirsAtOnce()
    {
        using var w = Start(false);
        // Still present three frames after the load, but with its open button hidden, so a player
        // sees nothing while the decision is pending.
        var m = Overlay!.GetComponent<DebugManager>()!;
        Assert.False(m.openButton!.activeSelf);
        w.Host.StepSeconds(7f);
        Assert.Null(Overlay);
        w.Host.Runtime.Scenes.LoadNow(0);
        // Two frames are enough this time: after one refusal, a new scene's overlay goes without
        // the long wait.
        w.Host.Step(2);
        Assert.Null(Overlay);
    }

    [Fact]
    public void TheKeptOverlayFollowsThePlayerAndTheNextScenesCopyStepsAside()
    {
        using var w = Start(true, scene: 0);
        var first = DebugManager.Instance!;
        w.Host.Runtime.Scenes.LoadNow(1);
        w.Host.Step(3);
        Assert.Same(first, DebugManager.Instance);
        // The search includes inactive objects, so a second copy that merely switched itself off
        // would fail here too.
        Assert.Single(GameObject.FindObjectsOfType<DebugManager>(true));
    }

    [Fact]
    public void TheConsoleKeepsTheLastCharactersAndCanShowOnlyErrorsAndWarnings()
    {
        using var w = Start(true);
        var m = DebugManager.Instance!;
        m.HideOrShowLogPanel();
        Assert.True(m.logPanel!.activeSelf);
        Assert.Equal("Hide Log", m.showLogButton!.GetComponentInChildren<Text>(true)!.text);

        for (var i = 0; i < 400; i++) Debug.Log("line " + i + " of the long log");
        Assert.Equal(DebugManager.MaxLogChars, m.myLog.Length);
        Assert.DoesNotContain("*begin log", m.myLog);
        Assert.EndsWith("line 399 of the long log", m.consoleLog!.text);

        m.OnLogLevelValueChanged(true);
        Debug.Log("plain line");
        Debug.LogWarning("a warning");
        Debug.LogError("an error");
        Assert.DoesNotContain("plain line", m.consoleLog.text);
        // The two lines must be neighbours in the order logged, which also shows that the plain
        // line left no gap.
        Assert.EndsWith("\na warning\nan error", m.consoleLog.text);

        m.PauseLogButton();
        Debug.LogError("while paused");
        // Messages logged during a pause are not collected, even when they are errors.
        Assert.DoesNotContain("while paused", m.myErrorLog);
        Assert.Equal("Unpause", m.pauseLogButton!.GetComponentInChildren<Text>(true)!.text);

        m.CopyCurrentLog();
        Assert.Equal(m.consoleLog.text, w.Host.Device.ClipboardText);
        // A debug build never reads the device id.
        m.CopyMD5Button();
        // The clipboard held the console text a moment ago, so an empty value proves that the
        // button wrote to it.
        Assert.Equal("", w.Host.Device.ClipboardText);
        Assert.Equal("", m.androidMD5ID);
        m.ClearLogButton();
        Assert.Equal("", m.consoleLog.text);
    }

    [Fact]
    public void ClosingThePanelHidesItsOpenSubPanelsAndTheSwitchesReachTheController()
    {
        using var w = Start(true);
        var m = DebugManager.Instance!;
        w.Host.Tap(m.openButton!);
        w.Host.Step();
        Assert.True(m.debugPanel!.activeSelf && m.closeButton!.activeSelf && !m.openButton!.activeSelf);
        m.HideOrShowRoutePanel();
        m.HideOrShowInfoPanel();
        // Closed with both sub-panels open: they must close as well and their button captions must
        // return to Show, or the next opening would offer to hide panels that are not there.
        m.CloseOrOpenDebugPanelButton(false);
        Assert.False(m.chooseRoutePanel!.activeSelf || m.infoPanel!.activeSelf || m.debugPanel.activeSelf);
        Assert.Equal("Show Route", m.showButton!.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("Show Info", m.showInfoButton!.GetComponentInChildren<Text>(true)!.text);

        var app = AppController.Instance!;
        // Only the toggles are set; the controller's flags must follow through the toggles' own
        // change handling.
        m.showAllItemsMode!.isOn = true;
        m.testDialogMode!.isOn = true;
        m.noAdsMode!.isOn = true;
        Assert.True(app.showAllItemsMode && app.isTestDialogMode && app.isNoAdsMode);
    }

    [Fact]
    public void TheInfoPanelRefreshesEveryHundredFramesAndAStoppedClockReadsNoFps()
    {
        using var w = Start(true);
        var m = DebugManager.Instance!;
        // A hundred frames cross one refresh wherever the counter stands after Start.
        w.Host.Step(100);
        Assert.Equal("MainMenu", m.locationNameText!.text);
        Assert.StartsWith("FPS: ", m.fpsText!.text);
        Assert.Equal("Admob", m.adsPluginVersionText!.text);

        // Frames go on but time stands still, so the rate would divide by zero. Two refreshes fit
        // into 200 frames, and the second covers stopped frames only.
        w.Host.FrameTime = 0;
        w.Host.Step(200);
        Assert.Equal("FPS: 0", m.fpsText.text);
    }

    [Fact]
    public void TheRouteButtonsListTheStepsThenTheLocations()
    {
        using var w = Start(true);
        var m = DebugManager.Instance!;
        var app = AppController.Instance!;
        // Steps come before locations. Inactive buttons are skipped, and a button's name is its
        // key: other tests here pick their target by it.
        var expected = app.route.Select(r => r.step).Concat(app.GetEachLocationsName()).ToList();
        Assert.Equal(expected, m.routes.Where(b => b.activeSelf).Select(b => b.name));
        Assert.All(m.routes.Where(b => b.activeSelf), b => Assert.Equal(b.name, b.GetComponentInChildren<Text>(true)!.text));
    }

    /// <summary>
    /// The typed pass counts from one and the stored one from zero, so 3 is stored as 2. Text that
    /// is no number cancels the jump and stores nothing.
    /// </summary>
    [Theory]
    [InlineData("3", true, 2)]
    [InlineData("x", false, null)]
    public void TheRouteJumpStoresThePassForTheLocationItOpens(string pass, bool jumps, int? stored)
    {
        using var w = Start(true);
        var m = DebugManager.Instance!;
        var app = AppController.Instance!;
        var target = app.route.Last();
        // Starts at the first step, so that a jump to the last one is a visible change.
        app.CurrentStep = app.route.First().step;
        m.passIndexInput!.text = pass;
        m.routes.First(b => b.name == target.step).GetComponent<LoadRouteScript>()!.OpenRouteLocation();
        // A refused jump has no event to wait for, so two seconds pass to give a wrong one time to
        // show.
        if (jumps) Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == target.location, 3000), "the jump reaches " + target.location);
        else w.Host.StepSeconds(2f);

        // HasKey tells a missing pass from a stored 0.
        Assert.Equal(stored, PlayerPrefs.HasKey("FindGame" + target.location) ? PlayerPrefs.GetInt("FindGame" + target.location) : null);
        // The location being left must not receive the pass, unless it is also the target.
        Assert.False(PlayerPrefs.HasKey("FindGame" + app.route.First().location) && app.route.First().location != target.location);
        Assert.Equal(jumps ? target.step : app.route.First().step, app.CurrentStep);
        Assert.Equal(jumps ? "" : pass, m.passIndexInput.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShowAllItemsSwitchPutsEveryItemOfTheNextLocationInPlay(bool all)
    {
        using var w = Start(true);
        var m = DebugManager.Instance!;
        m.showAllItemsMode!.isOn = all;
        m.routes.First(b => b.name == "Garden").GetComponent<LoadRouteScript>()!.OpenRouteLocation();
        // The pattern rules out null, and the second test of f rules out an object the engine has
        // already destroyed.
        Assert.True(w.Host.StepUntil(() => GameLogicFind.Instance is { } f && f && f.activeItems.Count > 0, 3000), "the Garden is set up");
        w.Host.StepSeconds(1f);
        var find = GameLogicFind.Instance!;
        // An item can be in both lists, so duplicates are dropped before counting, and destroyed
        // items as well.
        var inPlay = find.activeItems.Concat(find.selectedItems).Where(o => o).Distinct().Count();
        Assert.Equal(all ? find.allActiveItems.Count(o => o) : find.firstElements.Count, inPlay);
    }

    [Fact]
    public void ALocationButtonOpensTheLocationWithoutTouchingTheRoute()
    {
        using var w = Start(true);
        var app = AppController.Instance!;
        var step = app.CurrentStep;
        DebugManager.Instance!.routes.First(b => b.name == "Library").GetComponent<LoadRouteScript>()!.OpenRouteLocation();
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Library", 3000), "the jump reaches the Library");
        // The step stays as it was: a location button changes the scene but not the progress on
        // the route.
        Assert.Equal(step, app.CurrentStep);
    }
}

/// <summary>The pick-up-all cheat on the shipped locations of every mode, played to their end screens.</summary>
public class PickUpAllTests
{
    private static bool EndScreenShown => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy;

    /// <summary>
    /// Tower is listed twice because the stored pass decides what is played there; pass 1 is a
    /// puzzle.
    /// </summary>
    [Theory]
    [InlineData("Garden", 0)]
    [InlineData("Harbor", 0)]
    [InlineData("Library", 0)]
    [InlineData("Tower", 0)]
    [InlineData("Tower", 1)]
    public void TheCheatFinishesTheLocationInPlay(string location, int pass)
    {
        using var w = new AppWorld(createController: false, debugBuild: true);
        Boot.Configure(w.Host.Runtime);
        // Stored before the load, so that the scene sets itself up for this pass.
        PlayerPrefs.SetInt("FindGame" + location, pass);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf(location));
        w.Host.Step(3);
        w.Host.StepSeconds(2f);
        DebugManager.PickUpAll();
        Assert.True(w.Host.StepUntil(() => EndScreenShown, 2500), $"{location} (pass {pass}) reaches its end screen, frame {Time.frameCount}");
    }

    [Fact]
    public void APieceNamedOutsideThePuzzleIsLeftOutWithAnErrorLine()
    {
        using var w = new AppWorld(createController: false, debugBuild: true);
        Boot.Configure(w.Host.Runtime);
        PlayerPrefs.SetInt("FindGameTower", 1);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf("Tower"));
        w.Host.Step(3);
        w.Host.StepSeconds(2f);
        var mode = GameLogicPuzzle.Instance!;
        // Makes sure this is the puzzle variant whose pieces do not swap, before a piece name is
        // broken.
        Assert.False(mode.isSwapable);
        mode.Pieces().First().name = "99";
        var errors = new List<string>();
        // Subscribed just before the cheat, so errors from loading the scene are not collected.
        Application.logMessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        DebugManager.PickUpAll();
        w.Host.Step(3);
        Assert.Contains(errors, e => e.Contains("piece 99 has no place"));
        // With one piece left out the puzzle cannot be complete, so the cheat must not end the
        // game.
        Assert.False(mode.endGame);
    }
}
