using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The script player beside the cinematic builder: starts the built objects, lets the player skip after 2 s,
/// notices when they have all ended and then leads on by scene kind (pre-menu, loading screen, map, level).
/// </summary>
public class LoadSceneAnimationController : Component, IRuleCinematicPlayer, IKeypointSkipTarget
{
    /// <summary>The player of the current scene (read by the key routing).</summary>
    public static LoadSceneAnimationController? Instance;

    static LoadSceneAnimationController() => StaticReset.Register(() => Instance = null);

    /// <summary>Busy indicator shown while the scene is left.</summary>
    public GameObject? activityIndicator;
    /// <summary>Loading panel holding the progress bar.</summary>
    public GameObject? loadingPanel;
    /// <summary>Load progress: a filled image, 0 to 1.</summary>
    public GameObject? progressBar;
    /// <summary>The pre-menu's start promotion panel; the start script waits while it is shown.</summary>
    public GameObject? crossPromoPanel;
    /// <summary>The built script objects, in build order.</summary>
    public List<GameObject> activeElements = new();
    /// <summary>Name reported when the script ends.</summary>
    public string scriptName { get; set; } = "";
    /// <summary>One skip request from scene data; cleared by every skip.</summary>
    public bool moveNext;
    /// <summary>The script has ended.</summary>
    public bool isAnimationEnded;
    /// <summary>Skip requests are honoured (one frame and 2 s after the start).</summary>
    public bool isSkipable;
    /// <summary>This player's own scene load has started.</summary>
    public bool loadSceneInProgress;

    /// <summary>Seconds after the start before a skip is honoured.</summary>
    public const float SkipAfter = 2f;

    private readonly Signal ended = new("script ended", latched: true);
    // Made once: each script's play yields them again (a wait starts afresh whenever it is yielded).
    private readonly WaitForSignal skipGate, endWait;

    /// <summary>Makes the player's waits.</summary>
    public LoadSceneAnimationController()
    {
        skipGate = new WaitForSignal(SkipAfter, ended);
        endWait = ended.Wait();
    }
    private Coroutine? playing;
    private bool holdsInput;

    private static AppController? App => AppController.Instance is { } a && a ? a : null;

    protected override void Start()
    {
        if (!Instance) Instance = this;
        var app = App;
        if (HelpFunctions.IsPreMenu() && crossPromoPanel && !GameObject.FindObjectOfType<PremenuManager>(true))
        {
            // With a pre-menu manager the start count is the manager's; counting here too would open the panel every start.
            if (string.Equals(TAGsManager.Value("showPromo"), "true", StringComparison.OrdinalIgnoreCase) && PlayerPrefs.HasKey(PremenuManager.SessionsKey))
                KeyInputManager.Instance?.ActivateDialog(crossPromoPanel!);
            else PlayerPrefs.SetInt(PremenuManager.SessionsKey, 1);
        }
        if (loadingPanel && app is { showLoadscreen: true }) loadingPanel!.SetActive(true);
    }

    protected override void Update()
    {
        if (isSkipable && moveNext) MoveToNextKeypoint();
    }

    // A script left unfinished (its scene replaced, its panel hidden) must not keep the keys.
    protected override void OnDisable() => GiveInputBack();

    protected override void OnDestroy()
    {
        GiveInputBack();
        if (Instance == this) Instance = null;
    }

    private void GiveInputBack()
    {
        if (!holdsInput) return;
        holdsInput = false;
        if (App is { } app) app.prescriptInProgress = false;
    }

    /// <summary>The pre-menu's promotion panel: this player's, else the pre-menu manager's.</summary>
    public GameObject? PromoPanel
    {
        get
        {
            if (crossPromoPanel) return crossPromoPanel;
            var manager = PremenuManager.Instance;
            return manager && manager!.crossPromoPanel ? manager.crossPromoPanel : null;
        }
    }

    /// <summary>Starts the built script: keys skip it from now on, taps stop counting, objects play.</summary>
    public void StartAllAnimations()
    {
        if (!isActiveAndEnabled)
        {
            TavUtils.TavDebugError("LoadSceneAnimationController: the script panel is hidden; the script cannot start");
            return;
        }
        if (playing is { IsDone: false }) StopCoroutine(playing);
        ended.Reset();
        isAnimationEnded = false;
        isSkipable = false;
        playing = StartCoroutine(Play());
    }

    /// <summary>Starts the script once the promotion panel over it has closed.</summary>
    public void StartWhenPromoClosed()
    {
        if (isActiveAndEnabled) StartCoroutine(AfterPromo());
    }

    private IEnumerator AfterPromo()
    {
        yield return new WaitWhile(() => PromoPanel is { } p && p.activeInHierarchy);
        // The panel's own continue may have started it already.
        if (playing is null) StartAllAnimations();
    }

    private IEnumerator Play()
    {
        if (App is { } app)
        {
            app.prescriptInProgress = true;
            holdsInput = true;
        }
        foreach (var a in Animations()) a.StartAnimation();
        // A script with nothing that can end (no objects, only loops) ends at once.
        CheckForEndOfAllAnimations();
        yield return null;
        HelpFunctions.IgnoreClicking(true);
        yield return skipGate;
        isSkipable = true;
        yield return endWait;
        yield return EndRoutine();
    }

    // Walked without an enumerator object: every keypoint that ends a wait and every member's end asks.
    private AnimationsOf Animations() => new(activeElements);

    private readonly struct AnimationsOf(List<GameObject> elements)
    {
        public Enumerator GetEnumerator() => new(elements);
    }

    private struct Enumerator(List<GameObject> elements)
    {
        private int index = -1;
        public AnimatedItemController Current { get; private set; } = null!;

        public bool MoveNext()
        {
            while (++index < elements.Count)
            {
                var go = elements[index];
                if (go && go.GetComponent<AnimatedItemController>() is { } a)
                {
                    Current = a;
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The skip: every object runs to its next wait point (an object waiting there goes on). Nothing before 2 s.</summary>
    public void MoveToNextKeypoint()
    {
        if (!isSkipable) return;
        TavUtils.TavDebugOut("We move to next screen");
        moveNext = false;
        foreach (var a in Animations())
        {
            // Without this, a wait point that nothing releases would hold the script for ever.
            if (a.waiting) a.SkipWait();
            else a.NextKeypoint();
        }
    }

    /// <summary>Ends the wait of every object (an object reached a synchronised keypoint).</summary>
    public void StopAllWaitings()
    {
        foreach (var a in Animations()) a.StopWaiting();
    }

    /// <summary>When every object that can end has ended, the end routine runs.</summary>
    public void CheckForEndOfAllAnimations()
    {
        if (ended.IsRaised) return;
        foreach (var a in Animations())
            if (a.CanEnd && !a.isEnded) return;
        ended.Raise();
        if (progressBar && progressBar!.transform.parent is { } bar) bar.gameObject.SetActive(true);
    }

    /// <summary>Ends a build that found no script: on the loading screen and for a script a rule started, as if it had played.</summary>
    public void EndWithoutScript()
    {
        if (!isActiveAndEnabled) return;
        if (playing is { IsDone: false }) StopCoroutine(playing);
        playing = StartCoroutine(EndRoutine());
    }

    /// <summary>Destroys the objects of the last script and empties their list.</summary>
    public void ClearActiveElements()
    {
        foreach (var go in activeElements)
            if (go) Destroy(go);
        activeElements.Clear();
        ended.Reset();
    }

    /// <summary>Shows the loading panel and sets the bar's fill.</summary>
    public void UpdateProgressBar(float progress)
    {
        if (loadingPanel && !loadingPanel!.activeSelf) loadingPanel.SetActive(true);
        if (loadingPanel && progressBar && progressBar!.GetComponent<Image>() is { } fill) fill.fillAmount = progress;
    }

    /// <summary>Loads a scene by build index; refused, like any scene change, while another one runs.</summary>
    public IEnumerator LoadSceneAssync(int index)
    {
        loadSceneInProgress = true;
        TavUtils.TavDebugWarning("LoadSceneInProgress: " + HelpFunctions.GetSceneName(index));
        if (index != 1 && LoadingSceneTransition.Instance is { } packs && packs)
        {
            yield return packs.LoadThroughPacks(index);
            yield break;
        }
        var app = App;
        var op = app is not null ? app.LoadSceneDirect(index) : SceneManager.LoadSceneAsync(index);
        if (op is null) yield break;
        while (!op.isDone)
        {
            if (GameSettings.useLoadingScreen && app is { showLoadscreen: true }) UpdateProgressBar(op.progress);
            yield return null;
        }
    }

    private IEnumerator EndRoutine()
    {
        if (loadSceneInProgress) yield break;
        isAnimationEnded = true;
        GiveInputBack();
        var app = App;
        if (app is not null) app.prescriptInProgress = false;
        var preMenu = HelpFunctions.IsPreMenu();
        var loading = HelpFunctions.IsLoadingScreen();
        if ((app is null || !app.showLoadscreen) && (preMenu || loading) && activityIndicator) activityIndicator!.SetActive(true);
        yield return null;

        if (preMenu) LeavePreMenu(app);
        else if (loading) yield return LeaveLoadingScreen(app);
        else if (HelpFunctions.IsMenu())
        {
            RaiseFinished();
            HideCanvas();
        }
        else if (HelpFunctions.IsPlayLevel()) GiveLevelBack();
        else app?.MoveToLevel(1, false, "", false);
    }

    private static void LeavePreMenu(AppController? app)
    {
        if (app is null) return;
        if (!app.IsSkipMap)
        {
            app.MoveToLevel(1, false, "", false);
            return;
        }
        var target = app.MaxPlayedLevel;
        if (target <= 2) TavUtils.TavDebugOut("Load first level");
        else target = app.GetNextLocation();
        app.MoveToLevel(target, false, app.GetLocationOnRoute(false), false);
    }

    private IEnumerator LeaveLoadingScreen(AppController? app)
    {
        if (app is null) yield break;
        var own = SceneManager.GetActiveScene().buildIndex;
        var target = app.levelToLoad;
        var toTarget = app.hasRoute
            ? app.CurrentStep != AppController.RouteEnded || PlayerPrefs.GetInt("isLastDialogShown", 0) == 1
            : target != own;
        // Loading this screen again would play it for ever: a target that is neither the map nor a location goes to the map.
        if (toTarget && target >= 1 && target < own)
        {
            yield return LoadSceneAssync(target);
            yield break;
        }
        var menu = app.GetMenuBackgroundMusic();
        var audio = app.AudioManager;
        if (menu is not null && audio && audio!.BackgroundSource is { } source && source.clip?.name != menu.name)
        {
            source.clip = menu;
            audio.fadeIn(source, 1f, 0f);
        }
        app.MoveToLevel(1, false, "", false);
    }

    private void RaiseFinished()
        => GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didScriptFinished, string.IsNullOrEmpty(scriptName) ? "_preScript" : scriptName);

    private void GiveLevelBack()
    {
        GetComponent<BorderResiser>()?.DeactivateBorders();
        RaiseFinished();
        SetupLoadscreenSceneManager.ReleaseLevel();
        HelpFunctions.PauseGame(false);
        HideCanvas();
    }

    /// <summary>Hides the script canvas (this object's parent).</summary>
    public void HideCanvas()
    {
        var canvas = transform.parent?.gameObject ?? gameObject;
        canvas.SetActive(false);
    }
}
