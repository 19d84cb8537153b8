/*
 * Tests AppController.MoveToLevel and what surrounds a scene load: refused requests, ads,
 * prescripts, music, progress, scene rules and dialogs. Most tests start on the main menu through
 * AtMenu, request a level and call Settle, which steps frames until loadSceneInProgress is
 * cleared. That flag is the state the whole flow turns on: it is set by the request, makes further
 * requests fail and has to be released after success, failure or a break. Some tests replace
 * single scene builders or resources to create the situation they need.
 */
using System.Collections;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.AppCore2;

public class SceneFlowTests
{
    private static string Active => SceneManager.GetActiveScene().name;

    /// <summary>
    /// The limit of 200 steps makes a load that never finishes fail the test here instead of
    /// hanging it. It proves only that loading has ended, not that the right scene is active.
    /// </summary>
    private static void Settle(AppWorld w) => Assert.True(w.Host.StepUntil(() => !w.Controller.loadSceneInProgress, 200));

    private static AppWorld AtMenu(Action<ResourceStore>? resources = null, bool zoomTutorial = false)
    {
        var w = new AppWorld(resources: resources, zoomTutorial: zoomTutorial);
        w.Load(1);
        return w;
    }

    [Fact]
    public void BootNumbersThePreMenuMenuLocationsAndLoadingScreen()
    {
        using var w = new AppWorld();
        Assert.Equal(new[] { "PreMenu", "MainMenu", "Garden", "Bridge", "Harbor", "Library", "Tower", "Attic", "LoadScreen" }, Boot.Scenes(w.Controller));
        // Three scenes are not locations: the two menus before them and the loading screen after
        // them, so six locations give nine scenes.
        Assert.Equal(w.Controller.LocationCount + 3, Boot.Scenes(w.Controller).Count);
    }

    [Fact]
    public void MoveToLevelLoadsTheSceneAndFreesTheNextRequest()
    {
        using var w = new AppWorld();
        w.Load(0);
        w.Controller.MoveToLevel(1);
        Assert.True(w.Controller.loadSceneInProgress);
        Assert.Equal(1, w.Controller.levelToLoad);
        Settle(w);
        Assert.Equal("MainMenu", Active);
        w.Controller.MoveToLevel(4);
        Settle(w);
        Assert.Equal("Harbor", Active);
    }

    [Fact]
    public void RequestsWhileLoadingAreRefused()
    {
        using var w = AtMenu();
        w.Controller.MoveToLevel(2);
        // One request comes in the same frame as the first and one a frame later; both must leave
        // levelToLoad at 2.
        w.Controller.MoveToLevel(5);
        w.Host.Step();
        w.Controller.MoveToLevel(6);
        Assert.Equal(2, w.Controller.levelToLoad);
        Settle(w);
        Assert.Equal("Garden", Active);
    }

    /// <summary>
    /// With a route the name wins over the number, so 7 with "Bridge" loads Bridge; without a route
    /// 7 is Attic. An empty name falls back to the number even on a route, so 4 gives Harbor.
    /// </summary>
    [Theory]
    [InlineData(true, 7, "Bridge", "Bridge")]
    [InlineData(false, 7, "Bridge", "Attic")]
    [InlineData(true, 4, "", "Harbor")]
    public void WithARouteTheLocationNameNamesTheTarget(bool route, int levelNum, string levelName, string expected)
    {
        using var w = AtMenu();
        w.Controller.hasRoute = route;
        w.Controller.MoveToLevel(levelNum, false, levelName);
        Settle(w);
        Assert.Equal(expected, Active);
    }

    /// <summary>
    /// Gives Garden a prescript by adding a script attribute to its entry in the game map. The
    /// replaced text must match the map file exactly, or the map stays as it was and no prescript
    /// falls due.
    /// </summary>
    private static void GardenWithScript(ResourceStore r, bool finalScript)
    {
        var gamemap = Resources.Load<TextAsset>("Images/Map/gamemap")!.text
            .Replace("<location name=\"Garden\"", "<location name=\"Garden\" script=\"garden_intro\"");
        r.Add("Images/Map/gamemap", gamemap);
        if (finalScript) r.Add("Images/Map/FinalScript", "<script/>");
    }

    [Fact]
    public void DuePrescriptGoesThroughTheLoadingScreen()
    {
        using var w = AtMenu(r => GardenWithScript(r, finalScript: true));
        w.Controller.MoveToLevel(2);
        Settle(w);
        Assert.Equal("LoadScreen", Active);
        // The recorded level is the requested location, 2, although the active scene is the
        // loading screen.
        Assert.Equal(2, w.Controller.LastPlayedLevel);
        Assert.Equal(2, w.Controller.levelToLoad);
    }

    [Fact]
    public void WithoutTheFinalScriptFileADuePrescriptLoadsTheLocationDirectly()
    {
        // The shipped content has a final script: this world holds only the game map.
        var gamemap = File.ReadAllText(Path.Combine(ContentPaths.Find()!, "Images/Map/gamemap.xml"));
        using var w = new AppWorld(sampleContent: false, resources: r => r.Add("Images/Map/gamemap",
            gamemap.Replace("<location name=\"Garden\"", "<location name=\"Garden\" script=\"garden_intro\"")));
        w.Load(1);
        w.Controller.MoveToLevel(2);
        Settle(w);
        Assert.Equal("Garden", Active);
    }

    [Fact]
    public void AtTheRouteEndTheFinalScriptTakesAnyLocationThroughTheLoadingScreen()
    {
        using var w = AtMenu(r => r.Add("Images/Map/FinalScript", "<script/>"));
        // Harbor has no script attribute added here, so the detour comes from the ended route
        // together with the final script.
        w.Controller.CurrentStep = AppController.RouteEnded;
        w.Controller.MoveToLevel(4);
        Settle(w);
        Assert.Equal("LoadScreen", Active);
        Assert.Equal(4, w.Controller.LastPlayedLevel);
    }

    [Fact]
    public void MenuMusicIsKeptFromThePreMenuAndLocationsChangeIt()
    {
        using var w = new AppWorld();
        w.Load(0);
        w.Host.Step();
        var music = w.Controller.AudioManager!.BackgroundSource!;
        Assert.Equal("menu", music.clip!.name);
        // Counts how often the menu clip has started so far; an equal count after the move shows
        // that the music ran on and was not restarted.
        var played = w.Host.Runtime.Audio.History.Count(n => n == "menu");
        w.Controller.MoveToLevel(1);
        Settle(w);
        Assert.Equal(played, w.Host.Runtime.Audio.History.Count(n => n == "menu"));
        // Library, scene 5, plays "level" and Tower, scene 6, plays "final"; going back to the
        // menu must bring its own clip back.
        w.Controller.MoveToLevel(5);
        Settle(w);
        Assert.Equal("level", music.clip!.name);
        Assert.True(music.isPlaying);
        w.Controller.MoveToLevel(6);
        Settle(w);
        Assert.Equal("final", music.clip!.name);
        w.Controller.MoveToLevel(1);
        Settle(w);
        Assert.Equal("menu", music.clip!.name);
    }

    [Fact]
    public void TheLoadingScreenGetsTheFinalScriptMusicWhenThereIsOne()
    {
        using var w = AtMenu(r => r.Add("Sounds/finalscript", new AudioClip("finalscript", 10, null)));
        w.Controller.MoveToLevel(w.Host.Runtime.Scenes.Count - 1);
        // Checked without stepping, because the clip is switched inside the MoveToLevel call,
        // before the scene is loaded.
        Assert.Equal("finalscript", w.Controller.AudioManager!.BackgroundSource!.clip!.name);
    }

    [Fact]
    public void TheAdPassContinuesTheLoadAtOnce()
    {
        using var w = AtMenu();
        w.Controller.MoveToLevel(3, tryToShowAds: true);
        Settle(w);
        Assert.Equal("Bridge", Active);
    }

    [Fact]
    public void ALateAdCallbackLoadsNothingMore()
    {
        using var w = new AppWorld(debugBuild: true);
        w.Load(1);
        w.Controller.MoveToLevel(3, tryToShowAds: true);
        // A callback during the load must not start a second one.
        w.Controller.HelperCallbackLoadLevel();
        Settle(w);
        var loads = w.LogLines().Count(l => l.StartsWith("AppCtrl: LevelLoaded"));
        // The two lines are the menu loaded by the test and level 3; the callback added none.
        Assert.Equal(2, loads);
        // Now nothing is being loaded, and the callback must neither load again nor set the
        // progress flag.
        w.Controller.HelperCallbackLoadLevel();
        w.Host.Step(20);
        Assert.Equal(loads, w.LogLines().Count(l => l.StartsWith("AppCtrl: LevelLoaded")));
        Assert.False(w.Controller.loadSceneInProgress);
    }

    [Fact]
    public void WithoutAnAdComponentTheLoadStillGoesOn()
    {
        using var w = AtMenu();
        // Removed at once, so the component is already gone when the request asks for an ad.
        EngineObject.DestroyImmediate(w.Controller.adsManager);
        w.Controller.MoveToLevel(3, tryToShowAds: true);
        Settle(w);
        Assert.Equal("Bridge", Active);
    }

    [Fact]
    public void AFailedLoadIsLoggedAndFreesTheNextRequest()
    {
        using var w = AtMenu();
        // 42 lies outside the build list. The failure must be logged, leave the menu active and
        // release the flag, or the following request would be refused.
        w.Controller.MoveToLevel(42);
        Settle(w);
        Assert.Contains(w.LogLines(LogType.Error), l => l.Contains("AppCtrl: LoadLevel 42 failed"));
        Assert.Equal("MainMenu", Active);
        w.Controller.MoveToLevel(2);
        Settle(w);
        Assert.Equal("Garden", Active);
    }

    [Fact]
    public void ALoadStoppedFromOutsideDoesNotRefuseForEver()
    {
        using var w = AtMenu();
        w.Controller.MoveToLevel(2);
        // Kills the load coroutine without the controller's knowledge, so nothing clears the flag
        // and it is still set 20 frames later.
        w.Controller.StopAllCoroutines();
        w.Host.Step(20);
        Assert.True(w.Controller.loadSceneInProgress);
        // This request notices that the flag has no running load behind it, logs that and goes on
        // with its own level.
        w.Controller.MoveToLevel(3);
        Assert.Contains(w.LogLines(LogType.Error), l => l.Contains("lost its load"));
        Settle(w);
        Assert.Equal("Bridge", Active);
    }

    /// <summary>
    /// A second coroutine on the same controller that adds one entry per frame, used to see whether
    /// it survives the break.
    /// </summary>
    private static IEnumerator Ticker(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void BreakingALoadStopsOnlyTheLoad()
    {
        using var w = AtMenu();
        var ticks = new List<int>();
        w.Controller.StartCoroutine(Ticker(ticks));
        w.Controller.MoveToLevel(2);
        w.Controller.BreakLoadingLevel();
        Assert.False(w.Controller.loadSceneInProgress);
        var before = ticks.Count;
        w.Host.Step(20);
        Assert.Equal("MainMenu", Active);
        // Exactly one tick per step shows that the break stopped the load alone; stopping every
        // coroutine would have frozen the count.
        Assert.Equal(before + 20, ticks.Count);
        w.Controller.MoveToLevel(3);
        Settle(w);
        Assert.Equal("Bridge", Active);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void ALoadedLocationRecordsProgressAndResetsTheScore(int scene, int adCount)
    {
        using var w = AtMenu();
        // Start values differ from the reset values 0 and 1, so the later checks cannot pass by
        // accident.
        w.Controller.ScoreValue = 500;
        w.Controller.scoreMultiplierValue = 4;
        w.Controller.MoveToLevel(scene);
        Settle(w);
        Assert.Equal(scene, w.Controller.LastPlayedLevel);
        Assert.Equal(scene, w.Controller.LastPlayedGameLevel);
        Assert.Equal(Math.Max(2, scene), w.Controller.MaxPlayedLevel);
        Assert.Equal(adCount, w.Controller.ScenesPlayedFromLastAD);
        Assert.Equal(0, w.Controller.ScoreValue);
        Assert.Equal(1, w.Controller.scoreMultiplierValue);
        Assert.False(w.Controller.firstOpenMenu);
        // The progress must be on disk by the time the load settles, not just in memory.
        Assert.True(File.Exists(w.PrefsFile));
        Assert.Contains("\"LastPlayedGameLevel\"", File.ReadAllText(w.PrefsFile));
    }

    [Fact]
    public void ALoadForgetsTheDialogsOfTheSceneBefore()
    {
        using var w = AtMenu();
        var d = new GameObject("Dialog");
        // The dialog is never closed by the test; the load itself has to clear it, or it would go
        // on catching keys in the new scene.
        KeyInputManager.Instance!.ActivateDialog(d);
        w.Controller.MoveToLevel(2);
        Settle(w);
        Assert.False(KeyInputManager.Instance.isDialogOpened());
    }

    /// <summary>
    /// Records the calls the controller makes to its scene rules. The value of Cancel is returned
    /// from RaiseSceneStart, which lets a test ask for the mode's standard logic to be cancelled.
    /// </summary>
    private sealed class FakeRules : ISceneRules
    {
        public int Stops;
        public List<(string scene, string folder)> Loaded = new();
        public bool Cancel;
        public List<string> Started = new();
        public void StopPendingActions() => Stops++;
        public void LoadRulesForScene(string sceneName, string folderName) => Loaded.Add((sceneName, folderName));
        public bool RaiseSceneStart(Scene scene) { Started.Add(scene.name); return Cancel; }
    }

    [Fact]
    public void SetUpLoadsTheSceneRulesAndACancelMarksTheMode()
    {
        var rules = new FakeRules { Cancel = true };
        using var w = AtMenu();
        // after the world starts: a new world clears what an earlier one registered
        AppController.SceneRules = rules;
        // Garden's builder is replaced by one that registers a mode during the load, so the mode
        // exists when the start event is raised and can be marked.
        w.Host.Runtime.Scenes.SetBuildList(w.Host.Runtime.Scenes.BuildList.Select((e, i) => i == 2
                ? new SceneEntry(e.Name, _ => HelpFunctions.RegisterMode(GameModeKind.Find, new GameObject("GameController").AddComponent<FakeMode>()))
                : e).ToList());
        w.Controller.MoveToLevel(2);
        // Pending actions are stopped as soon as the load is requested, before the new scene
        // exists.
        Assert.Equal(1, rules.Stops);
        Settle(w);
        // The menu was loaded before the rules were set, so Garden is the single entry; the rules
        // get both the scene name and its folder name.
        Assert.Equal(("Garden", "garden"), Assert.Single(rules.Loaded));
        Assert.Contains("Garden", rules.Started);
        Assert.True(HelpFunctions.Mode(GameModeKind.Find)!.StandardLogicCancelled);
    }

    [Fact]
    public void ThePreMenuRaisesNoStartEvents()
    {
        var rules = new FakeRules();
        using var w = new AppWorld();
        AppController.SceneRules = rules;
        w.Load(0);
        Assert.Empty(rules.Started);
        // The same rules do hear of Garden, which shows that the empty list before came from the
        // pre-menu and not from a missing connection.
        w.Load(2);
        Assert.Equal(new[] { "Garden" }, rules.Started);
    }

    [Fact]
    public void LastPromotionDialogOpensOnceInsteadOfTheLoad()
    {
        using var w = new AppWorld();
        var template = new GameObject("PromoTemplate");
        template.SetActive(false);
        // The template must outlive the scene load that follows, while the canvas is created after
        // it for the same reason.
        EngineObject.DontDestroyOnLoad(template);
        w.Controller.hintBonusPanelTemplate = template;
        w.Load(w.Host.Runtime.Scenes.Count - 1);
        new GameObject("DialogCanvas").AddComponent<Canvas>();
        // The first request is used up by the dialog: nothing is loading, and the stored mark lets
        // the second request through to Garden.
        w.Controller.MoveToLevel(2);
        Assert.False(w.Controller.loadSceneInProgress);
        var dialog = GameObject.Find("LastDialog");
        Assert.True(dialog);
        Assert.Same(dialog, KeyInputManager.Instance!.currentActiveDialog);
        Assert.Equal(1, PlayerPrefs.GetInt("isLastDialogShown"));
        w.Controller.MoveToLevel(2);
        Settle(w);
        Assert.Equal("Garden", Active);
    }

    [Fact]
    public void ZoomTutorialShowsOnTheFirstTutorialLevelOnce()
    {
        using var w = AtMenu(zoomTutorial: true);
        // The tutorial level is rebuilt with nothing but the panel, so whether the panel can be
        // found depends only on what the controller does with it.
        w.Host.Runtime.Scenes.SetBuildList(w.Host.Runtime.Scenes.BuildList.Select((e, i) => i == GameSettings.firstTutorialLevel
            ? new SceneEntry(e.Name, _ => new GameObject("ZoomInfoPanel"))
            : e).ToList());
        w.Controller.MoveToLevel(GameSettings.firstTutorialLevel);
        Settle(w);
        Assert.Equal(1, PlayerPrefs.GetInt("ZoomInfoWasShown"));
        Assert.True(GameObject.Find("ZoomInfoPanel"));
        w.Controller.MoveToLevel(1);
        Settle(w);
        w.Controller.MoveToLevel(GameSettings.firstTutorialLevel);
        Settle(w);
        // The builder creates the panel on every load, so the controller must have hidden or
        // removed it on this second visit because of the stored mark.
        Assert.False(GameObject.Find("ZoomInfoPanel"));
    }

    [Fact]
    public void DisplayDialogOpensTheMessageDialogFromItsTemplate()
    {
        using var w = AtMenu();
        // The dialog needs a DialogCanvas in the scene, which the menu of this world does not
        // bring along.
        new GameObject("DialogCanvas").AddComponent<Canvas>();
        w.Controller.DisplayDialog("level_locked", "level_locked_text");
        var d = GameObject.Find("Dialog")!;
        Assert.Same(d, KeyInputManager.Instance!.currentActiveDialog);
        // The arguments are text keys, so the title shows the looked-up text and not
        // "level_locked".
        Assert.Equal("Level locked", d.GetComponent<DialogPanelManager>()!.titleTextText!.text);
        w.Host.StepSeconds(0.5f);
        w.Host.PressKey(KeyCode.Escape);
        w.Host.StepSeconds(0.6f);
        Assert.False(GameObject.Find("Dialog"));
    }

    [Fact]
    public void CreatePopupBubbleNamesTheBubbleBesideItsTarget()
    {
        using var w = AtMenu();
        var canvas = new GameObject("DialogCanvas");
        canvas.AddComponent<Canvas>();
        var target = new GameObject("Target", canvas.transform);
        // Without a target there is nothing to place the bubble beside, and the answer is null
        // instead of an exception.
        Assert.Null(w.Controller.CreatePopupBubble(null, "k", "B", 0, PopupInfoBubbleManager.BubbleArrowPosition.auto, -1, false));
        var bubble = w.Controller.CreatePopupBubble(target, "alert_ok", "MyBubble", 0, PopupInfoBubbleManager.BubbleArrowPosition.centerBottom, -1, false)!;
        Assert.Equal("MyBubble", bubble.name);
        // The bubble hangs under the canvas and not under its target, so it is not a child that
        // moves or vanishes with it.
        Assert.Same(canvas.transform, bubble.transform.parent);
        Assert.Equal("OK", bubble.GetComponentInChildren<Text>()!.text);
    }
}
