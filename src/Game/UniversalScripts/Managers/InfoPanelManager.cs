/*
 * Walks the player through the end screen by pointing speech bubbles at its parts in a fixed
 * order. The targets are looked up by name once, on first enable or in StartTeaching, and those
 * that exist become the step list. StartTeaching opens the step at bubbleIndex, and each
 * NextBubble call moves on through the OpenStep coroutine until CloseTeaching resets the index and
 * records in PlayerPrefs that the teaching was shown. The coroutines and NextBubble coordinate
 * through animationInProcess, which holds back taps, and skipBubble, which lets Update pass over a
 * hidden target.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The end screen's teaching: one speech bubble per tap on the score, the buttons and the reward slots.</summary>
public class InfoPanelManager : Component, IInfoPanelTarget
{
    public List<GameObject> infoBubbles = new();
    public int bubbleIndex;
    /// <summary>
    /// Equals steps.Count once the targets are searched; at 0, StartTeaching goes straight to
    /// CloseTeaching.
    /// </summary>
    public int infoCount;
    /// <summary>
    /// True from the start of a step until its bubble has been requested; NextBubble drops calls
    /// meanwhile, so a quick double tap cannot advance two steps.
    /// </summary>
    public bool animationInProcess;
    /// <summary>
    /// Raised by OpenStep for a hidden target and cleared by NextBubble, so one skip advances
    /// exactly one step.
    /// </summary>
    public bool skipBubble;
    public GameObject? ScoreText;
    public GameObject? Replay;
    public GameObject? Next;
    public GameObject? HelpButton;
    public GameObject? contentPanel1;
    public GameObject? contentPanel2;

    /// <summary>
    /// OnlyWhenShown is tested when the step is reached, not when the list is built, because a
    /// reward slot may change visibility in between.
    /// </summary>
    private readonly record struct Step(GameObject Target, string TextKey, string BubbleName, bool OnlyWhenShown);

    private readonly List<Step> steps = new();
    /// <summary>
    /// Set before the search begins, so the lookup runs once even when there is no parent or a
    /// target is missing.
    /// </summary>
    private bool targetsFound;

    protected override void OnEnable()
    {
        if (!targetsFound) FindTargets();
    }

    protected override void OnDisable()
    {
        // Stopping a coroutine inside its wait would leave animationInProcess true and block every
        // later tap, so the flag is cleared by hand.
        StopAllCoroutines();
        animationInProcess = false;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (skipBubble) NextBubble();
    }

    private void FindTargets()
    {
        targetsFound = true;
        var root = transform.parent;
        if (root is null) return;
        ScoreText = Descendant(root, "ScorePanel") ?? Descendant(root, "ScoreText");
        Replay = Descendant(root, "Replay");
        Next = Descendant(root, "Next");
        HelpButton = Descendant(root, "HelpButton");
        // The stand row sits inside the fitted panel; only the row of the location just played is shown.
        var content = Descendant(root, "StandInLinePanel")?.transform.Find("ViewportPanel/ContentPanel");
        // Takes the first active row, else the first child; an absent or empty content panel gives
        // null, and both reward steps then drop out.
        var row = content?.EnumerateChildren().FirstOrDefault(r => r.gameObject.activeSelf) ?? (content is { childCount: > 0 } ? content.GetChild(0) : null);
        if (row is not null)
        {
            if (row.childCount > 0) contentPanel1 = row.GetChild(0).gameObject;
            if (row.childCount > 1) contentPanel2 = row.GetChild(1).gameObject;
        }

        // Steps come from the targets that exist, so a missing one neither stalls its step nor pushes out the last.
        steps.Clear();
        void Add(GameObject? t, string key, string bubble, bool onlyShown)
        {
            if (t) steps.Add(new Step(t!, key, bubble, onlyShown));
        }
        Add(ScoreText, "winscreen_help_score", "ScoreInfo", false);
        Add(Replay, ModeInPlay.TextKey("winscreen_help_replay"), "ReplayInfo", false);
        Add(Next, "winscreen_help_nextlevel", "NextInfo", false);
        Add(HelpButton, "winscreen_help_helpagain", "InfoInfo", false);
        Add(contentPanel1, "winscreen_help_gotreward", "FirstAchievementInfo", true);
        Add(contentPanel2, "winscreen_help_unlockreward", "SecondAchievementInfo", true);
        infoCount = steps.Count;
    }

    /// <summary>Starts the sequence at its current step.</summary>
    public void StartTeaching()
    {
        if (!targetsFound) FindTargets();
        TavUtils.TavDebugWarning("InfoPanelManager : StartTeaching");
        // Emptied so that the first step finds no earlier bubble to close. bubbleIndex is left
        // alone: a teaching interrupted by OnDisable resumes at the step it had reached.
        infoBubbles.Clear();
        StartCoroutine(bubbleIndex < infoCount ? OpenStep() : CloseTeaching());
    }

    /// <summary>Goes on to the next step, or closes the teaching after the last one.</summary>
    public void NextBubble()
    {
        // A skip passes this guard even while a step is in progress; an ordinary tap does not.
        if (animationInProcess && !skipBubble) return;
        skipBubble = false;
        bubbleIndex++;
        // With 6 steps, a call at index 5 raises it to 6 and closes the teaching, so OpenStep
        // never reads past the list.
        StartCoroutine(bubbleIndex >= infoCount ? CloseTeaching() : OpenStep());
    }

    private IEnumerator OpenStep()
    {
        TavUtils.TavDebugWarning("Teaching: Open Bubble: " + bubbleIndex);
        animationInProcess = true;
        yield return new WaitForSeconds(0.3f);
        // Must come before the new bubble is added, because it closes the last entry of
        // infoBubbles.
        ClosePreviousBubble();
        var step = steps[bubbleIndex];
        if (step.OnlyWhenShown && !step.Target.activeInHierarchy)
            skipBubble = true;
        else
        {
            // Without an AppController the result is null: only a warning is logged, and the next
            // tap still advances.
            var bubble = AppController.Instance?.CreatePopupBubble(step.Target, step.TextKey, step.BubbleName, 0f,
                PopupInfoBubbleManager.BubbleArrowPosition.auto, -1f, true, OtherButtons(step.Target));
            if (bubble) infoBubbles.Add(bubble!);
            else TavUtils.TavDebugWarning("Fail add currentBubble");
        }
        animationInProcess = false;
    }

    private IEnumerator CloseTeaching()
    {
        animationInProcess = true;
        yield return new WaitForSeconds(0.3f);
        ClosePreviousBubble();
        // Back to the first step, so that the next StartTeaching shows the whole sequence again.
        bubbleIndex = 0;
        TavUtils.TavDebugWarning("InfoPanelManager : Finish Teaching");
        infoBubbles.Clear();
        var app = AppController.Instance;
        // The stars tip appears only if the active scene's level is not available by stars, and
        // its preference key limits it to one showing.
        if (app is not null && !app.LevelAvailableByStars(SceneManager.GetActiveScene().buildIndex)
            && !PlayerPrefs.HasKey("showWinscreenStarsTipOneTime"))
        {
            EndScreenController.DimNextButton();
            EndScreenController.Instance?.ShowStarsTip();
            PlayerPrefs.SetInt("showWinscreenStarsTipOneTime", 1);
        }
        animationInProcess = false;
        // Written only when the sequence reaches its end; a teaching cut off by OnDisable does not
        // set it here.
        PlayerPrefs.SetInt("endscreenInfoPanelShown", 1);
        KeyInputManager.Instance?.CloseActiveDialog(true);
    }

    // A bubble over a button it does not point at would hide that button while it is being taught.
    private List<GameObject> OtherButtons(GameObject target)
    {
        var others = new List<GameObject>();
        var root = transform.parent;
        if (root is null) return others;
        foreach (var b in root.gameObject.GetComponentsInChildren<Button>())
        {
            var t = b.transform;
            // Leaves out buttons of this panel, those at or below the target, and those that
            // contain the target, since IsChildOf also holds for the transform itself.
            if (t.IsChildOf(transform) || t.IsChildOf(target.transform) || target.transform.IsChildOf(t)) continue;
            others.Add(b.gameObject);
        }
        return others;
    }

    private void ClosePreviousBubble()
    {
        if (infoBubbles.Count == 0) return;
        var last = infoBubbles[^1];
        // Entries stay listed after their bubble closes, so the truth test keeps GetComponent off
        // a destroyed object.
        var bubble = last ? last.GetComponent<PopupInfoBubbleManager>() : null;
        if (bubble is not null) bubble.CloseBubble();
        else TavUtils.TavDebugWarning("Fail CloseBubble");
    }

    /// <summary>
    /// Searches depth first and never tests the root itself: a match deep inside the first child
    /// wins over a later sibling of the same name.
    /// </summary>
    private static GameObject? Descendant(RectTransform root, string name)
    {
        foreach (var child in root.EnumerateChildren())
        {
            if (child.gameObject.name == name) return child.gameObject;
            var deeper = Descendant(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
