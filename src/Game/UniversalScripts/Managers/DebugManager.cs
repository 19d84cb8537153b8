using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The developer overlay: a console of the engine log, an info panel, the developer switches, a cheat that
/// finishes the level and a route jump. It stays in debug builds and on test devices and removes itself elsewhere.
/// </summary>
public class DebugManager : Component
{
    /// <summary>The overlay kept across scenes; the first one initialised wins.</summary>
    public static DebugManager? Instance;

    /// <summary>Characters each console text keeps.</summary>
    public const int MaxLogChars = 5000;
    /// <summary>Checks of the remote fetch before the overlay decides without it (0.1 s apart).</summary>
    public const int ConfigWaits = 60;

    public string myLog = "*begin log";
    public string myErrorLog = "*begin log";
    public int maxLogChars = MaxLogChars;
    public bool isLogPaused;
    public bool showOnlyErrors;
    public bool isCollectInfoPaused;
    public int targetFrame = 100;
    public int countFrames = 100;
    public float totalTime;
    public bool firstTime = true;
    public bool isInit;
    public bool showPanel;
    public bool isRoutePanelHidden = true, isLogPanelHidden = true, isInfoPanelHidden = true;
    public string androidMD5ID = "";

    public GameObject? debugPanel, chooseRoutePanel, logPanel, infoPanel;
    public GameObject? openButton, closeButton, showButton, showLogButton, showInfoButton, pauseLogButton, stopCollectInfoButton, copyMD5Button;
    public Toggle? testDialogMode, showAllItemsMode, noAdsMode;
    public Text? consoleLog;
    public InputField? passIndexInput;
    public Text? testDeviceText, applicationVersionText, adsPluginVersionText, locationNameText, routeStepText, passCountText, fpsText;
    public Text? interstitialStatusText, rewardedStatusText, bannerStatusText, loadingSceneStateText, currentAssetBundleNameText;
    public GameObject? adsPluginInitialized;
    public List<GameObject> routes = new();

    // An earlier copy of this run decided against the overlay: later scenes' copies go at once.
    private static bool refusedThisRun;

    static DebugManager() => StaticReset.Register(() => { Instance = null; refusedThisRun = false; });

    protected override void Awake()
    {
        // The overlay already kept from an earlier scene is the one; this scene's copy steps aside.
        if ((Instance && Instance != this) || refusedThisRun) Destroy(gameObject);
    }

    protected override void OnEnable() => Application.logMessageReceived += Log;
    protected override void OnDisable() => Application.logMessageReceived -= Log;

    protected override void OnDestroy()
    {
        Application.logMessageReceived -= Log;
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartCoroutine(CheckAfterFewSek());

    /// <summary>Decides whether the overlay stays: a debug build or a test device keeps it.</summary>
    public IEnumerator CheckAfterFewSek()
    {
        var app = AppController.Instance;
        if ((app && app!.isDebugBuild) || TestDevice.IsTestDevice)
        {
            Init();
            SetText(testDeviceText, "Test device");
            if (copyMD5Button) copyMD5Button!.SetActive(true);
            yield break;
        }
        for (var i = 0; i < ConfigWaits && !ConfigFetched(); i++) yield return Wait.Seconds(0.1f);

        // The test-device decision itself is the remote configuration's (it never logs the id outside debug builds).
        androidMD5ID = SystemInfo.deviceUniqueIdentifier;
        if (TestDevice.IsTestDevice)
        {
            showPanel = true;
            SetText(testDeviceText, androidMD5ID);
            if (copyMD5Button) copyMD5Button!.SetActive(true);
        }
        if (showPanel) Init();
        else
        {
            refusedThisRun = true;
            Destroy(gameObject);
        }
    }

    private static bool ConfigFetched()
    {
        var tags = AppController.Instance?.TAGsManager;
        return tags && tags!.isConfigFetched;
    }

    /// <summary>Keeps the overlay across scenes and shows its open button.</summary>
    public void Init()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        if (openButton) openButton!.SetActive(true);
        var app = AppController.Instance;
        if (app)
        {
            if (testDialogMode) testDialogMode!.isOn = app!.isTestDialogMode;
            if (showAllItemsMode) showAllItemsMode!.isOn = app!.showAllItemsMode;
        }
        AddRouteSteps();
        isInit = true;
    }

    /// <summary>One route button per route step, then one per game-map location.</summary>
    public void AddRouteSteps()
    {
        var app = AppController.Instance;
        if (!app) return;
        var names = new List<string>();
        if (app!.hasRoute) names.AddRange(app.route.Select(r => r.step));
        names.AddRange(app.GetEachLocationsName());
        if (names.Count > routes.Count)
            TavUtils.TavDebugWarning("DebugManager : " + names.Count + " route buttons wanted, " + routes.Count + " made");
        for (var i = 0; i < names.Count && i < routes.Count; i++)
        {
            var button = routes[i];
            if (!button) continue;
            button.SetActive(true);
            button.name = names[i];
            SetText(button.GetComponentInChildren<Text>(true), names[i]);
        }
    }

    /// <summary>Takes one engine log line into the console (the error console takes errors and warnings).</summary>
    public void Log(string message, string stackTrace, LogType type)
    {
        if (isLogPaused) return;
        myLog = Tail(myLog + "\n" + message);
        if (type is LogType.Error or LogType.Warning) myErrorLog = Tail(myErrorLog + "\n" + message);
        SetText(consoleLog, showOnlyErrors ? myErrorLog : myLog);
    }

    private string Tail(string text) => text.Length > maxLogChars ? text[^maxLogChars..] : text;

    protected override void Update()
    {
        if (!isInit || isCollectInfoPaused) return;
        countFrames--;
        totalTime += Time.deltaTime;
        if (countFrames > 0) return;
        // A window of frames that took no time (a paused clock) reads as 0 fps rather than dividing by zero.
        var fps = totalTime > 0 ? (int)(targetFrame / totalTime) : 0;
        CollectInfo(fps);
        totalTime = 0;
        countFrames = targetFrame;
    }

    /// <summary>Refreshes the info panel.</summary>
    public void CollectInfo(int fps)
    {
        var app = AppController.Instance;
        var ads = app ? app!.ADsManager : null;
        if (firstTime)
        {
            SetText(applicationVersionText, Application.version);
            if (ads) SetText(adsPluginVersionText, ads!.GetAdsPluginNameAndVersion());
            firstTime = false;
        }
        if (ads && ads!.IsAdsPluginInitialized() && adsPluginInitialized) adsPluginInitialized!.SetActive(true);
        var scene = SceneManager.GetActiveScene().name;
        SetText(locationNameText, scene);
        SetText(routeStepText, app ? app!.CurrentStep : "");
        SetText(passCountText, HelpFunctions.IsPlayLevel() ? "Pass: " + (PlayerPrefs.GetInt("FindGame" + scene, 0) + 1) : "");
        if (ads)
        {
            SetText(interstitialStatusText, ads!.GetInterstitialStatus());
            SetText(rewardedStatusText, ads.GetRewardedStatus());
            SetText(bannerStatusText, ads.GetBannerStatus());
        }
        var loader = LoadingSceneTransition.Instance;
        if (loader)
        {
            SetText(loadingSceneStateText, loader!.loadingSceneState.ToString());
            SetText(currentAssetBundleNameText, loader.currentlyLoadingAssetBundleName);
        }
        if (fpsText) SetText(fpsText, "FPS: " + fps.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(Text? t, string value)
    {
        if (t) t!.text = value;
    }

    private static void SetCaption(GameObject? button, string caption) => SetText(button ? button!.GetComponentInChildren<Text>(true) : null, caption);

    /// <summary>Opens (true) or closes the main panel; closing hides the open sub-panels too.</summary>
    public void CloseOrOpenDebugPanelButton(bool value)
    {
        if (debugPanel) debugPanel!.SetActive(value);
        if (closeButton) closeButton!.SetActive(value);
        if (openButton) openButton!.SetActive(!value);
        if (value) return;
        if (!isRoutePanelHidden) HideOrShowRoutePanel();
        if (!isLogPanelHidden) HideOrShowLogPanel();
        if (!isInfoPanelHidden) HideOrShowInfoPanel();
    }

    /// <summary>Opens the main panel.</summary>
    public void OpenDebugPanel() => CloseOrOpenDebugPanelButton(true);
    /// <summary>Closes the main panel.</summary>
    public void CloseDebugPanel() => CloseOrOpenDebugPanelButton(false);

    /// <summary>Toggles the route panel.</summary>
    public void HideOrShowRoutePanel() => isRoutePanelHidden = Toggle(chooseRoutePanel, showButton, isRoutePanelHidden, "Route");
    /// <summary>Toggles the log panel.</summary>
    public void HideOrShowLogPanel() => isLogPanelHidden = Toggle(logPanel, showLogButton, isLogPanelHidden, "Log");
    /// <summary>Toggles the info panel.</summary>
    public void HideOrShowInfoPanel() => isInfoPanelHidden = Toggle(infoPanel, showInfoButton, isInfoPanelHidden, "Info");

    // Shows a hidden panel or hides a shown one; answers whether it is hidden now.
    private static bool Toggle(GameObject? panel, GameObject? button, bool hidden, string what)
    {
        var nowHidden = !hidden;
        if (panel) panel!.SetActive(!nowHidden);
        SetCaption(button, (nowHidden ? "Show " : "Hide ") + what);
        return nowHidden;
    }

    /// <summary>Empties both consoles.</summary>
    public void ClearLogButton()
    {
        myLog = "";
        myErrorLog = "";
        SetText(consoleLog, "");
    }

    /// <summary>Pauses or resumes the log capture.</summary>
    public void PauseLogButton()
    {
        isLogPaused = !isLogPaused;
        SetCaption(pauseLogButton, isLogPaused ? "Unpause" : "Pause");
    }

    /// <summary>Pauses or resumes the info refresh.</summary>
    public void StopCollectInfoButton()
    {
        isCollectInfoPaused = !isCollectInfoPaused;
        SetCaption(stopCollectInfoButton, isCollectInfoPaused ? "Start Collect Info" : "Stop Collect Info");
    }

    /// <summary>Shows only errors and warnings from the next captured line on.</summary>
    public void OnLogLevelValueChanged(bool value) => showOnlyErrors = value;

    /// <summary>Puts the console's text on the clipboard.</summary>
    public void CopyCurrentLog() => HelpFunctions.CopyToClipboard(consoleLog ? consoleLog!.text : showOnlyErrors ? myErrorLog : myLog);

    /// <summary>Puts the device identifier on the clipboard (empty in a debug build, which never reads it).</summary>
    public void CopyMD5Button() => HelpFunctions.CopyToClipboard(androidMD5ID);

    /// <summary>Every looked-up text marked, missing keys shown.</summary>
    public void OnTestDialogModeValueChanged(bool value) => Switch(a => a.isTestDialogMode = value);
    /// <summary>Every item of a scene put in play.</summary>
    public void OnShowAllItemsModeValueChanged(bool value) => Switch(a => a.showAllItemsMode = value);
    /// <summary>The no-ads switch (read by nothing).</summary>
    public void OnNoAdsModeValueChanged(bool value) => Switch(a => a.isNoAdsMode = value);

    private static void Switch(Action<AppController> set)
    {
        var app = AppController.Instance;
        if (app) set(app!);
    }

    /// <summary>Finishes the task of the level in play.</summary>
    public void PickUpAllItemsButton() => PickUpAll();

    /// <summary>Picks every item of the mode in play as if tapped; a puzzle's pieces go home.</summary>
    public static void PickUpAll()
    {
        // Picking changes the modes' lists, so each walks a copy.
        if (GameLogicFind.Instance is { } find && find && find is not GameLogicDifference && find is not GameLogicFindPair)
            foreach (var o in find.activeItems.ToList())
                if (o) o.GetComponent<PickItem>()?.Pick();

        if (GameLogicFindPair.Instance is { } pair && pair)
            foreach (var o in pair.activeItems.ToList())
            {
                var item = o ? o.GetComponent<PickItem>() : null;
                if (item is null || !item || item.isPick) continue;
                item.Pick();
                var partner = pair.activeItems.ToList().FirstOrDefault(p => p && p != o && p.GetComponent<PickItem>() is { } q && q.group == item.group && !q.isPick);
                partner?.GetComponent<PickItem>()?.Pick();
            }

        if (GameLogicDifference.Instance is { } diff && diff)
            foreach (var o in diff.selectedItemsRight.ToList())
                if (o) o.GetComponent<PickItem>()?.Pick();

        if (GameLogicPuzzle.Instance is { } puzzle && puzzle) SolvePuzzle(puzzle);
    }

    private static void SolvePuzzle(GameLogicPuzzle puzzle)
    {
        var pieces = puzzle.Pieces().ToList();
        if (puzzle.isSwapable)
        {
            foreach (var p in pieces) p.MoveToPosition(new Vector3(p.startPosition, 0));
            return;
        }
        foreach (var p in pieces)
        {
            var t = p.transform;
            t.localEulerAngles = t.localEulerAngles with { Z = 0 };
            t.localScale = Vector3.One;
            // A piece whose name is no number in range is left out with an error line.
            puzzle.SetMark(p.gameObject, true);
        }
        puzzle.CheckPuzzleRotation();
    }

    /// <summary>Removes the overlay.</summary>
    public void StopDebuggingButton() => Destroy(gameObject);
}
