using System.Collections;
using System.Numerics;
using System.Xml;
using Engine;

namespace Game;

/// <summary>Shows or hides the activity indicator of a screen while a scene loads (the level panel, the main-menu holder).</summary>
public interface IActivityIndicatorOwner { void ShowActivityIndicator(bool show); }

/// <summary>The map's carousel of level buttons.</summary>
public interface ICoverFlowTarget { void GoToButton(int index); }

/// <summary>What the scene flow asks of the rule engine.</summary>
public interface ISceneRules
{
    /// <summary>Stops every pending rule action.</summary>
    void StopPendingActions();
    /// <summary>Loads the rules of a scene from its picture folder.</summary>
    void LoadRulesForScene(string sceneName, string folderName);
    /// <summary>Raises "didSceneLoad" and then "beforeSceneShow"; true when either cancels the standard processing.</summary>
    bool RaiseSceneStart(Scene scene);
}

// The road between scenes: MoveToLevel, the load routine and the set-up of each loaded scene.
public partial class AppController
{
    /// <summary>Loads a scene's rules and raises its rule events; the rule engine sets it.</summary>
    public static ISceneRules? SceneRules;

    private Coroutine? loadRoutine;

    partial void SubscribeSceneLoaded() => SceneManager.sceneLoaded += OnSceneWasLoaded;

    /// <summary>Scene file of the templates kept on the controller object.</summary>
    public const string TemplatesPath = "Scenes/Common/Templates";

    // The language, the dialog holder and the dialog and bubble templates live on the controller object too.
    private static void AddDialogParts(GameObject go)
    {
        go.AddComponent<LanguageController>();
        go.AddComponent<KeyInputManager>();
        if (!Resources.Exists(TemplatesPath)) return;
        try
        {
            SceneFile.Load(TemplatesPath, go.transform);
        }
        catch (SceneFileException e)
        {
            TavUtils.TavDebugError("AppCtrl: templates cannot be built: " + e.Message);
            return;
        }
        var app = go.GetComponent<AppController>()!;
        app.dialogTemplate = go.transform.Find("DialogTemplate")?.gameObject;
        app.popupBubbleTemplate = go.transform.Find("BubbleTemplate")?.gameObject;
        app.hintBonusPanelTemplate = go.transform.Find("LastDialogTemplate")?.gameObject;
        app.rateDialogTemplate = go.transform.Find("RateDialogTemplate")?.gameObject;
    }

    /// <summary>Asks for a change to a scene index (with a route, a location name names the target instead); ignored while a change runs.</summary>
    public void MoveToLevel(int levelNum, bool tryToShowAds = false, string levelName = "", bool skipPromo = false)
    {
        if (hasRoute && !string.IsNullOrEmpty(levelName)) levelNum = GetIndexByLevelName(levelName) + 1;
        if (loadSceneInProgress && !LoadLost()) return;
        SceneRules?.StopPendingActions();
        loadSceneInProgress = true;
        ChooseMusic(levelNum);
        levelToLoad = levelNum;
        if (!skipPromo && LastDialogDue())
        {
            OpenLastDialog();
            return;
        }
        if (tryToShowAds && !GameSettings.showAdsOnLoadingScreen)
        {
            PassThroughAds();
            return;
        }
        if (HelpFunctions.IsLoadingScreen() && !PlayerPrefs.HasKey("isLastDialogShown")) PlayerPrefs.SetInt("isLastDialogShown", 1);
        StartLoad(levelNum);
    }

    private void ChooseMusic(int levelNum)
    {
        var am = AudioManager;
        if (!am || !am!.BackgroundSource) return;
        AudioClip? clip;
        float fade;
        if (levelNum == 1 && !HelpFunctions.IsPreMenu()) { clip = GetMenuBackgroundMusic(); fade = 2f; }
        else if (levelNum + 1 < HelpFunctions.GetSceneCountInGame()) { clip = GetMusicForLevel(levelNum); fade = 2f; }
        else { clip = Resources.Load<AudioClip>("Sounds/finalscript"); fade = 1f; }
        var source = am.BackgroundSource!;
        // No music given keeps what plays.
        if (clip is null || source.clip?.name == clip.name) return;
        source.Stop();
        source.clip = clip;
        am.fadeIn(source, fade, 0f);
    }

    private static bool IsYes(string? remote) => string.Equals(remote, "true", StringComparison.OrdinalIgnoreCase);

    // Without its template or a DialogCanvas the dialog cannot open, so the change goes on instead of being dropped.
    private bool LastDialogDue()
        => IsYes(TAGsManager.Value("showPromo")) && IsYes(TAGsManager.Value("showFinalCrossPromo")) && HelpFunctions.IsLoadingScreen()
           && !PlayerPrefs.HasKey("isLastDialogShown") && !GameObject.Find("LastDialog") && hintBonusPanelTemplate && GameObject.Find("DialogCanvas");

    private void OpenLastDialog()
    {
        loadSceneInProgress = false;
        PlayerPrefs.SetInt("isLastDialogShown", 1);
        var canvas = GameObject.Find("DialogCanvas")!;
        var dialog = Instantiate(hintBonusPanelTemplate!, canvas.transform);
        dialog.name = "LastDialog";
        PlaceInCanvas(dialog);
        var holder = KeyInputManager.Instance;
        if (holder) holder!.ActivateDialog(dialog);
        AnalyticsManager.LogEvent("OpenLastDialog", LevelEventValues(HelpFunctions.GetSceneIndex("") - 1));
    }

    private static Dictionary<string, object?> LevelEventValues(int levelIndex) => new()
    {
        ["LevelName"] = HelpFunctions.GetSceneName(-1),
        ["LevelIndex"] = levelIndex,
    };

    private static void PlaceInCanvas(GameObject dialog)
    {
        var t = dialog.transform;
        t.localPosition = Vector3.Zero;
        t.offsetMin = Vector2.Zero;
        t.offsetMax = Vector2.Zero;
        t.localScale = Vector3.One;
    }

    // Whatever the ad component does, the change must go on: it is continued here when the hook did not.
    private void PassThroughAds()
    {
        var before = loadRoutine;
        try
        {
            var ads = ADsManager;
            if (ads) ads!.TavShowInterstitial();
        }
        catch (Exception e)
        {
            TavUtils.TavDebugError("AppCtrl: ad hook failed: " + e.Message);
        }
        if (loadSceneInProgress && (loadRoutine is null || loadRoutine == before || loadRoutine.IsDone)) HelperCallbackLoadLevel();
    }

    /// <summary>Continues the change whose target is in levelToLoad (the ad component's level-change hook).</summary>
    public void HelperCallbackLoadLevel()
    {
        TavUtils.TavDebugOut("AppCtrl: helperCallbackLoadLevel" + levelToLoad);
        // A late call, after the change ended or while its load runs, must not load the scene a second time.
        if (!loadSceneInProgress || loadRoutine is { IsDone: false }) return;
        StartLoad(levelToLoad);
    }

    private void StartLoad(int levelNum)
    {
        if (!isActiveAndEnabled)
        {
            loadSceneInProgress = false;
            TavUtils.TavDebugError("AppCtrl: cannot load scene " + levelNum + ": the controller is not active");
            return;
        }
        loadRoutine = StartCoroutine(SafeApplicationLoadLevel(levelNum));
    }

    /// <summary>Abandons the change: hides the activity indicator, stops the load and frees MoveToLevel.</summary>
    public void BreakLoadingLevel()
    {
        ShowActivityIndicator(false);
        if (loadRoutine is not null) StopCoroutine(loadRoutine);
        loadRoutine = null;
        loadSceneInProgress = false;
    }

    // The level panel's indicator on a location, the main-menu holder's on the map; other screens show none.
    private static void ShowActivityIndicator(bool show)
    {
        var owners = GameObject.FindObjectsOfType<IActivityIndicatorOwner>();
        foreach (var owner in owners) owner.ShowActivityIndicator(show);
        if (owners.Length == 0 && (HelpFunctions.IsPlayLevel() || HelpFunctions.IsMenu()))
            Seams.Absent<IActivityIndicatorOwner>("the activity indicator of a scene change");
    }

    /// <summary>The load routine: through the loading screen when a pre-scene or the final script is due.</summary>
    public IEnumerator SafeApplicationLoadLevel(int levelNum)
    {
        ShowActivityIndicator(true);
        yield return new WaitForSeconds(0.1f);
        AsyncOperation? op = null;
        try { op = BeginLoad(levelNum); }
        catch (Exception e)
        {
            TavUtils.TavDebugError("AppCtrl: LoadLevel " + levelNum + " failed: " + e.Message);
        }
        if (op is null)
        {
            loadSceneInProgress = false;
            yield break;
        }
        while (!op.isDone) yield return null;
        if (packLoad is { } load)
        {
            packLoad = null;
            yield return load;
        }
        loadSceneInProgress = false;
    }

    // A location's load taken over by the asset-pack loader, run by the load routine.
    private IEnumerator? packLoad;

    private AsyncOperation BeginLoad(int levelNum)
    {
        var name = GetLevelNameByIndex(levelNum - 1);
        TavUtils.TavDebugWarning("AppCtrl: LoadLevel: " + levelNum + " scene:" + name);
        var count = HelpFunctions.GetSceneCountInGame();
        if (GameSettings.useLoadingScreen && !HelpFunctions.IsLoadingScreen())
        {
            showLoadscreen = true;
            return SceneManager.LoadSceneAsync(HelpFunctions.LoadScreenScene);
        }
        var prescriptDue = PrescriptDue(levelNum, name);
        if (levelNum == 1 || levelNum == count) return SceneManager.LoadSceneAsync(HelpFunctions.MainMenuScene);
        if (Resources.Exists("Images/Map/FinalScript") && ((prescriptDue && GameSettings.showPrescriptBeforeScene) || FinalScriptDue(levelNum, count)))
        {
            LastPlayedLevel = levelNum;
            return SceneManager.LoadSceneAsync(HelpFunctions.LoadScreenScene);
        }
        if (LoadingSceneTransition.Instance is { } packs && packs)
        {
            packLoad = packs.LoadThroughPacks(levelNum);
            return AsyncOperation.Done();
        }
        if (levelNum == LastPlayedGameLevel && name.Length > 0) return SceneManager.LoadSceneAsync(name);
        return SceneManager.LoadSceneAsync(levelNum);
    }

    private bool PrescriptDue(int levelNum, string name)
    {
        if (name.Length == 0) return false;
        var due = false;
        if (xmlGamemap is not null && GetLocationElement(levelNum - 1) is { } location && location.HasAttribute("script"))
        {
            TavUtils.TavDebugOut("AppCtrl: script " + location.GetAttribute("script"));
            due = true;
        }
        var target = GetLevelNameByIndex(levelToLoad - 1);
        var level = target.Length > 0 && Resources.Exists(LevelsFolder + target) ? LoadXmlResource(LevelsFolder + target, null) : null;
        if (level is null) return due;
        var scene = FirstElement(level, "scene");
        if (hasRoute)
        {
            if (levelToLoad == GetIndexByLevelName(GetLocationOnRoute(false)) + 1 && scene is not null && scene.HasAttribute("pre_script_" + CurrentStep))
                due = true;
        }
        else if (levelToLoad != LastPlayedGameLevel && ((scene is not null && scene.HasAttribute("pre_script")) || level.GetElementsByTagName("pre_script").Count > 0))
            due = true;
        return due;
    }

    private bool FinalScriptDue(int levelNum, int count)
    {
        if (PlayerPrefs.HasKey("finalScriptShown")) return false;
        if (hasRoute) return CurrentStep == RouteEnded && TAGsManager.Value("showFinalScript") == "true";
        var active = SceneManager.GetActiveScene().buildIndex;
        return levelNum != active && active + 2 == count;
    }

    /// <summary>A change whose load routine is gone (stopped from outside) while no ad shows is freed with an error, so requests are never refused for ever.</summary>
    private bool LoadLost()
    {
        if (loadRoutine is { IsDone: false }) return false;
        var ads = ADsManager;
        if (ads && ads!.adsInProcess) return false;
        loadRoutine = null;
        loadSceneInProgress = false;
        TavUtils.TavDebugError("AppCtrl: scene change to " + levelToLoad + " lost its load; MoveToLevel accepts requests again");
        return true;
    }

    /// <summary>Every map level is open for this run: already switched on, or the remote "openAllScenes" is "YES".</summary>
    public bool ShouldOpenAllLevels() => openAllLevels || TAGsManager.Value("openAllScenes") == "YES";

    /// <summary>Score 0, multiplier 1.</summary>
    public void CleanScore()
    {
        scoreValue = 0;
        scoreMultiplierValue = 1;
    }

    /// <summary>Sets a newly loaded scene up: progress, score, rules and the two start events.</summary>
    public void OnSceneWasLoaded(Scene scene, LoadSceneMode mode)
    {
        var idx = SceneManager.GetActiveScene().buildIndex;
        TavUtils.TavDebugWarning("AppCtrl: LevelLoaded: " + idx);
        var name = scene.name;
        var passCount = PlayerPrefs.GetInt("FindGame" + name, 0);
        var step = CurrentStep;
        if (!hasRoute || step == RouteEnded)
            AnalyticsManager.LogEvent("EventLevelStartAfterRouteEnded", new Dictionary<string, object?> { ["LevelName"] = name, ["LevelIndex"] = idx, ["PassCount"] = passCount });
        else
            AnalyticsManager.LogEvent("EventLevelStart", new Dictionary<string, object?> { ["LevelName"] = name + " #" + step, ["LevelIndex"] = idx, ["PassCount"] = passCount });

        trickCounter = 0;
        var holder = KeyInputManager.Instance;
        if (holder) holder!.ClearActiveDialogs();
        var count = HelpFunctions.GetSceneCountInGame();
        if (!HelpFunctions.IsPreMenu()) openAllLevels = ShouldOpenAllLevels();
        if (HelpFunctions.IsMenu())
        {
            forceLoadMap = false;
            var view = GameObject.Find("MapScrollPanel/SelectLevelScrollView");
            var flow = view ? Seams.Need(view!.GetComponent<ICoverFlowTarget>(), "centring the carousel on the last location") : null;
            if (flow is not null) flow.GoToButton(LastPlayedGameLevel == count - 2 ? 0 : LastPlayedGameLevel - 2);
        }
        if (idx >= 2 && idx <= count - 2)
        {
            firstOpenMenu = false;
            showLoadscreen = false;
            LastPlayedLevel = idx;
            LastPlayedGameLevel = idx;
            if (ShowEndscreen(name)) ScenesPlayedFromLastAD = ScenesPlayedFromLastAD + 1;
            if (MaxPlayedLevel < idx) MaxPlayedLevel = idx;
            if (GameSettings.showPrescriptBeforeScene) HelpFunctions.SetPrescriptEnd();
        }
        CleanScore();
        LoadSceneRules(scene);
        ZoomTutorial(idx);
        PlayerPrefs.Save();
    }

    private void LoadSceneRules(Scene scene)
    {
        var path = LevelsFolder + scene.name;
        if (Resources.Exists(path))
        {
            var level = LoadXmlResource(path);
            var first = level is null ? null : FirstElement(level, "scene");
            if (first is not null && first.HasAttribute("name")) SceneRules?.LoadRulesForScene(scene.name, GetFolderNameForLevel(scene.name));
        }
        if (SceneRules is null || HelpFunctions.IsPreMenu()) return;
        gamepadButtonsBlocked = false;
        var cancelled = SceneRules.RaiseSceneStart(scene);
        if (cancelled) HelpFunctions.CancelStandardLogic(true);
    }

    private static void ZoomTutorial(int idx)
    {
        var panel = GameObject.Find("ZoomInfoPanel");
        if (!panel) return;
        const string key = "ZoomInfoWasShown";
        if (idx == GameSettings.firstTutorialLevel && !PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, 1);
        else if (idx == GameSettings.firstTutorialLevel) panel!.SetActive(false);
        else if (idx == GameSettings.secondTutorialLevel && PlayerPrefs.GetInt(key, 0) == 1) PlayerPrefs.SetInt(key, 2);
        else if (idx == GameSettings.secondTutorialLevel && PlayerPrefs.GetInt(key, 0) == 2) panel!.SetActive(false);
    }

    // Dialog and bubble helpers.

    /// <summary>Opens the message dialog "Dialog" with a title and a text key.</summary>
    public void DisplayDialog(string title, string info)
    {
        var canvas = GameObject.Find("DialogCanvas");
        if (!dialogTemplate || !canvas)
        {
            TavUtils.TavDebugError("AppCtrl: DisplayDialog needs a dialog template and a DialogCanvas");
            return;
        }
        var dialog = Instantiate(dialogTemplate!, canvas!.transform);
        dialog.name = "Dialog";
        PlaceInCanvas(dialog);
        dialog.GetComponent<DialogPanelManager>()?.SetDialog(title, info);
        var holder = KeyInputManager.Instance;
        if (holder) holder!.ActivateDialog(dialog);
    }

    /// <summary>Makes a named speech bubble beside a target; none for a missing target.</summary>
    public GameObject? CreatePopupBubble(GameObject? targetObject, string popupText, string bubbleName, float hideTimeInSecond,
        PopupInfoBubbleManager.BubbleArrowPosition position, float scale, bool setParentToCanvas, IReadOnlyList<GameObject>? keepClear = null)
    {
        if (!targetObject || !popupBubbleTemplate) return null;
        var bubble = Instantiate(popupBubbleTemplate!, targetObject!.transform.parent);
        bubble.name = bubbleName;
        bubble.SetActive(true);
        bubble.GetComponent<PopupInfoBubbleManager>()?.CreatePopupBubble(targetObject, popupText, hideTimeInSecond, position, scale, setParentToCanvas, keepClear);
        return bubble;
    }
}
