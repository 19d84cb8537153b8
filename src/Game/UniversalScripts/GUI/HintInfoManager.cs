using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The hint tutorial ("HintInfoPanel"): on the tutorial level, once per installation, bubbles teach first
/// the photo hint (press the button, pick a word) and then the hint button, with the game paused meanwhile.
/// </summary>
public class HintInfoManager : Component
{
    /// <summary>Written once the tutorial started; only its presence is read.</summary>
    public const string ShownKey = "HintInfoPanelShown";
    /// <summary>Seconds before a tab may be dismissed.</summary>
    public const float SkipDelay = 2f;

    public GameObject? PhotoHintInfo;
    public GameObject? SecondPhotoHintInfo;
    public GameObject? HintInfo;
    public GameObject? WikiInfo;
    public List<GameObject> PhotoHintInfoBlockers = new();
    public List<GameObject> HintInfoBlockers = new();
    public List<GameObject> wikiInfoBlockers = new();
    public bool resizePhotoHintBlockers = true;
    public bool resizeHintBlockers = true;
    /// <summary>The blocker hidden once the photo button was pressed.</summary>
    public GameObject? BlockToRemove;
    public float hintInfoBlockerHintButtonSizeMultiplier = 1f;
    public bool isPhotoHintFirstInfoEnabled;
    public bool isPhotoHintSecondInfoEnabled;
    public bool isHintInfoEnabled;
    public bool readyToStart;
    public bool readyToSkipPhotoHint;
    public bool readyToSkipHint;
    public bool readyToShowHint;

    private const float BubbleScale = 0.4f;

    private static GameButtonsPanel? Panel => GameButtonsPanel.Instance is { } p && p ? p : null;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(ShownKey) && SceneManager.GetActiveScene().buildIndex == GameSettings.hintTutorialLevel)
            StartCoroutine(ShowPhotoHintInfo());
        else gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (LevelDone)
        {
            EndWithLevel();
            return;
        }
        readyToStart = !GameObject.Find("PresceneScriptCanvas") && !GameObject.Find("ZoomInfoPanel");
        if (!readyToShowHint) return;
        readyToShowHint = false;
        StartCoroutine(ShowHintInfo());
    }

    // Nothing is left to teach once the level is won; a tab left open would sit behind the end screen.
    private static bool LevelDone => ModeInPlay.FindFamily is { IsComplete: true } || ModeInPlay.As<GameLogicPuzzle>() is { endGame: true };

    /// <summary>Closes whatever tab is open and ends the tutorial for this level; one not yet begun comes on a later visit.</summary>
    public void EndWithLevel()
    {
        StopAllCoroutines();
        var held = isPhotoHintFirstInfoEnabled || isPhotoHintSecondInfoEnabled || isHintInfoEnabled;
        isPhotoHintFirstInfoEnabled = isPhotoHintSecondInfoEnabled = isHintInfoEnabled = false;
        readyToShowHint = readyToSkipPhotoHint = readyToSkipHint = false;
        foreach (var blockers in new[] { PhotoHintInfoBlockers, HintInfoBlockers, wikiInfoBlockers })
            foreach (var b in blockers)
                if (b) b.SetActive(false);
        foreach (var bubble in new[] { PhotoHintInfo, SecondPhotoHintInfo, HintInfo, WikiInfo }) CloseBubble(bubble);
        PhotoHintInfo = SecondPhotoHintInfo = HintInfo = WikiInfo = null;
        if (held) Hold(false);
        gameObject.SetActive(false);
    }

    private static bool DrawerOpen => Panel is { drawerOpen: true };
    // A dialog shown (the pause dialog while the window is away) holds the tutorial back until it closes.
    private static bool DialogOpen => KeyInputManager.Instance is { } k && k && k.isDialogOpened();

    private IEnumerator ShowPhotoHintInfo()
    {
        while (!readyToStart) yield return null;
        yield return Wait.Seconds(GameSettings.timeBeforeShowPhotoHintTutorial);
        while (DrawerOpen || DialogOpen) yield return null;
        PlayerPrefs.SetInt(ShownKey, 1);
        if (Panel is not { countScope: 0 })
        {
            TryToShowHintInfo();
            yield break;
        }
        Hold(true);
        isPhotoHintFirstInfoEnabled = true;
        PhotoHintInfo = Bubble(GameObject.Find("Scope"), "Click here to preview one of the objects", "PhotoHintInfoTab");
        SetPanelActive(PhotoHintInfoBlockers, true);
        yield return Wait.Seconds(SkipDelay);
        readyToSkipPhotoHint = true;
    }

    private IEnumerator ShowHintInfo()
    {
        while (Panel is { photoHintBG: { } bg } && bg && bg.activeSelf) yield return null;
        yield return Wait.Seconds(GameSettings.timeBeforeShowHintTutorial);
        while (DrawerOpen) yield return null;
        TryToShowHintInfo();
    }

    /// <summary>The hint tab, when no hint was used in the level yet.</summary>
    public void TryToShowHintInfo()
    {
        var panel = Panel;
        if (panel is null || panel.countHint != 0) return;
        Hold(true);
        HintInfo = Bubble(GameObject.Find("HintButton"), "Click here to highlight one of the objects", "HintInfoTab");
        isHintInfoEnabled = true;
        SetPanelActive(HintInfoBlockers, true);
        panel.DeactivateTimer();
        StartCoroutine(PrepareToSkipHint());
    }

    private IEnumerator PrepareToSkipHint()
    {
        yield return Wait.Seconds(SkipDelay);
        readyToSkipHint = true;
    }

    /// <summary>The photo tab's own bubble after the photo button was pressed: pick a word.</summary>
    public void ShowSecondPhotoTab()
    {
        CloseBubble(PhotoHintInfo);
        SecondPhotoHintInfo = Bubble(GameObject.Find("TaskPanel"), "Select an object to hint", "SecondPhotoHintInfoTab");
        isPhotoHintFirstInfoEnabled = false;
        isPhotoHintSecondInfoEnabled = true;
        if (BlockToRemove) BlockToRemove!.SetActive(false);
    }

    /// <summary>Dismisses the open photo tab (2 s after it opened); the hint tab follows.</summary>
    public void SkipPhotoHintButton()
    {
        if (!readyToSkipPhotoHint) return;
        if (isPhotoHintFirstInfoEnabled) CloseTabHelper("PhotoHint", 0);
        else if (isPhotoHintSecondInfoEnabled) CloseTabHelper("SecondPhotoHint", 0);
        readyToShowHint = true;
        Panel?.LightItem(false);
        isPhotoHintFirstInfoEnabled = isPhotoHintSecondInfoEnabled = false;
    }

    /// <summary>Dismisses the hint tab (2 s after it opened).</summary>
    public void SkipHintButton()
    {
        if (!readyToSkipHint) return;
        isHintInfoEnabled = false;
        CloseTabHelper("Hint", 0);
    }

    /// <summary>Closes a tab: its blockers at once, the game back after the given seconds.</summary>
    public void CloseTabHelper(string tabName, float time)
    {
        StopAllCoroutines();
        var (blockers, bubble) = tabName switch
        {
            "PhotoHint" => (PhotoHintInfoBlockers, PhotoHintInfo),
            "SecondPhotoHint" => (PhotoHintInfoBlockers, SecondPhotoHintInfo),
            "Hint" => (HintInfoBlockers, HintInfo),
            "Wiki" => (wikiInfoBlockers, WikiInfo),
            _ => (null, null),
        };
        if (blockers is null) return;
        StartCoroutine(CloseTab(blockers, bubble, time));
    }

    private IEnumerator CloseTab(List<GameObject> blockers, GameObject? bubble, float time)
    {
        SetPanelActive(blockers, false);
        if (time > 0) yield return Wait.Seconds(time);
        Hold(false);
        CloseBubble(bubble);
    }

    /// <summary>Shows or hides a list of blockers, laying shown ones out first.</summary>
    public void SetPanelActive(List<GameObject> panel, bool value)
    {
        foreach (var b in panel)
            if (b) b.SetActive(value);
        if (!value) return;
        if (panel == PhotoHintInfoBlockers) SetPhotoHintPanelSize();
        else SetHintPanelSize();
    }

    // In an 800-wide reference: the task panel's x and width, and the picture's share above the panel.
    private static (float r, float t, float w, float p) Frame()
    {
        var r = MathF.Ceiling(Screen.height * 800f / Math.Max(1, Screen.width));
        var task = Panel?.Resizer?.TaskPanel;
        var t = task ? task!.transform.anchoredPosition.X : 0;
        var w = task ? task!.transform.sizeDelta.X : 0;
        var minZoom = GUIParameters.Instance is { } g && g ? g.minZoom : 1;
        return (r, t, w, r * (1 - minZoom));
    }

    /// <summary>Lays the photo blockers out around the task panel.</summary>
    public void SetPhotoHintPanelSize()
    {
        if (!resizePhotoHintBlockers) return;
        var (r, t, w, p) = Frame();
        var boxes = new[] { (new Vector2(t, r), Vector2.Zero), (new Vector2(w, r - p), new Vector2(t, p)), (new Vector2(w, p), new Vector2(t, 0)), (new Vector2(800 - t - w, r), new Vector2(t + w, 0)) };
        Place(PhotoHintInfoBlockers, boxes);
    }

    /// <summary>Lays the hint blockers out: one over the hint button's column, one over the rest.</summary>
    public void SetHintPanelSize()
    {
        if (!resizeHintBlockers) return;
        var (r, _, _, _) = Frame();
        var b = (Panel?.Resizer?.hintButtonSize ?? 0) * hintInfoBlockerHintButtonSizeMultiplier;
        Place(HintInfoBlockers, new[] { (new Vector2(b, r), new Vector2(800 - b, 0)), (new Vector2(800 - b, r), Vector2.Zero) });
    }

    private static void Place(List<GameObject> blockers, (Vector2 size, Vector2 at)[] boxes)
    {
        for (var i = 0; i < Math.Min(blockers.Count, boxes.Length); i++)
        {
            if (!blockers[i]) continue;
            var bt = blockers[i].transform;
            bt.sizeDelta = boxes[i].size;
            bt.anchoredPosition = boxes[i].at;
        }
    }

    // Item taps ignored and the clock stopped while a tab is open.
    private static void Hold(bool on)
    {
        HelpFunctions.IgnoreClicking(on);
        HelpFunctions.PauseGame(on);
    }

    private static GameObject? Bubble(GameObject? target, string text, string name)
    {
        var app = AppController.Instance;
        if (!app || !target) return null;
        return app!.CreatePopupBubble(target, text, name, 0, PopupInfoBubbleManager.BubbleArrowPosition.auto, BubbleScale, true);
    }

    private static void CloseBubble(GameObject? bubble)
    {
        if (bubble && bubble!.GetComponent<PopupInfoBubbleManager>() is { } b) b.CloseBubble();
        else if (bubble) Destroy(bubble);
    }
}
