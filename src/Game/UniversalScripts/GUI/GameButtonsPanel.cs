using Engine;

namespace Game;

/// <summary>
/// The in-level button panel on "GuiPanel": the hint button and its engine, the menu and drawer, skip and the
/// end-screen choices; rule actions reach the task panel, the extra hint and the scroll through it.
/// </summary>
public partial class GameButtonsPanel : Component, IRuleLevelPanel, ILevelPanelTarget, IGalleryLevelPanel
{
    /// <summary>The panel of the current level.</summary>
    public static GameButtonsPanel? Instance;

    static GameButtonsPanel() => StaticReset.Register(() => Instance = null);

    /// <summary>The pause dialog opened by the menu button and on focus loss, when the level has one.</summary>
    public GameObject? pausePanel;
    /// <summary>The menu button opens the pause dialog first; when false it always works the drawer.</summary>
    public bool pauseFromMenu = true;
    /// <summary>Shown only on levels that may be skipped.</summary>
    public GameObject? skipButton;
    /// <summary>The mode of the active level.</summary>
    public GameSettings.LevelType levelType = GameSettings.LevelType.Other;

    /// <summary>The hint tutorial of the level, when it has one.</summary>
    public GameObject? hintInfoPanel;
    public HintInfoManager? hintInfoScript;

    private GUIParameters? subscribed;

    protected override void Awake()
    {
        Instance = this;
        RuleTargets.LevelPanel = this;
        var ctl = AppController.Instance;
        levelType = ctl ? ctl!.GetLevelTypeByLevelName(SceneManager.GetActiveScene().name) : GameSettings.LevelType.Other;
        // The photo hint serves find levels only; elsewhere its button would do nothing, so it is not laid out.
        var scope = Resizer?.ScopeButton;
        if (scope && levelType != GameSettings.LevelType.Find) scope!.SetActive(false);
    }

    protected override void Start()
    {
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += AdjustZooming;
        var scope = GameObject.Find("ScopeText");
        if (!scope) TavUtils.TavDebugWarning("Cannot find ScopeText");
        else if (AppController.Instance is { } app && app && app.ScopeColor == "green" && scope!.transform.parent?.GetComponent<Image>() is { } back)
            back.color = new Color(0.1f, 0.83f, 0.1f, 1);
        if (skipButton) skipButton!.SetActive(HelpFunctions.isSkipable());
        if (!hintInfoPanel) hintInfoPanel = GameObject.Find("HintInfoPanel");
        hintInfoScript = hintInfoPanel ? hintInfoPanel!.GetComponent<HintInfoManager>() : null;
        if (scope && scope!.GetComponent<Text>() is { } count) count.text = HelpFunctions.GetScopeString(-1);
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= AdjustZooming;
        subscribed = null;
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || !pausePanel) return;
        var holder = KeyInputManager.Instance;
        if (holder is null || !holder || holder.isDialogOpened()) return;
        holder.ActivateDialog(pausePanel!);
    }

    protected override void OnApplicationQuit()
    {
        TavUtils.TavDebugOut("GameButtonsPanel : OnApplicationQuit");
        StopAllCoroutines();
    }

    /// <summary>The layout of the panel (button sizes, the menu image, the extra-hint panel).</summary>
    public GUIPanelResizer? Resizer => GetComponent<GUIPanelResizer>();

    /// <summary>The task panel of the level, when it has one.</summary>
    public TextPanelWorker? Worker
    {
        get
        {
            var panel = Resizer?.TextPanel;
            return panel ? panel!.GetComponent<TextPanelWorker>() : null;
        }
    }

    /// <summary>Shows or clears a line of text in the task panel.</summary>
    public void DisplayText(bool show, string text) => Worker?.DisplayText(show, text);

    /// <summary>Shows or clears a picture in the task panel.</summary>
    public void DisplayImage(bool show, string imageName) => Worker?.DisplayImage(show, imageName);

    /// <summary>Hides or shows a task-list entry; false when there is no entry of that name.</summary>
    public bool SetTaskHidden(string objectName, bool hidden)
    {
        var entry = Worker?.GetElementWithName(objectName, false);
        var task = entry ? entry!.GetComponent<TaskObjectScript>() : null;
        if (!task) return false;
        task!.SetHidden(hidden);
        return true;
    }

    private ExtraHintPanelManager? ExtraHint(string use)
    {
        var panel = Resizer?.ExtraHintPanel;
        var manager = panel ? panel!.GetComponent<ExtraHintPanelManager>() : null;
        if (!manager) TavUtils.TavDebugError("GameButtonsPanel : no extra-hint panel for " + use);
        return manager;
    }

    /// <summary>Slides the extra-hint line in with a text.</summary>
    public void SetExtraHint(string hint) => ExtraHint("setextrahint")?.SetExtraHint(hint);

    /// <summary>Empties the extra-hint line and slides it out (at once when asked).</summary>
    public void ClearExtraHint(bool instantClose) => ExtraHint("clearextrahint")?.ClearExtraHint(instantClose);

    /// <summary>The promotion gallery opens over the level: the extra hint and the drawer go at once.</summary>
    public void CloseExtraHintAndDrawer()
    {
        ClearExtraHint(true);
        var bar = drawer ? drawer!.GetComponent<GameButtonsScrollBar>() : null;
        if (bar) bar!.CloseDrawerInstantly();
        drawerOpen = false;
    }

    GameObject? IRuleLevelPanel.prescriptPanel => prescriptPanel;
    /// <summary>The hint tutorial when it is running in this level.</summary>
    public HintInfoManager? Tutorial => hintInfoPanel && hintInfoPanel!.activeInHierarchy && hintInfoScript ? hintInfoScript : null;

    bool ILevelPanelTarget.IsBarMoving => moveScrollBar;
    bool ILevelPanelTarget.IsMenuDrawerOpen => drawerOpen;
}
