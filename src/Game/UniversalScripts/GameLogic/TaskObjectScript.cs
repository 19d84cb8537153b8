/*
 * Keeps one task-list entry's text, button, decorations and picture in step with its state.
 * Whoever creates an entry fills Count and BaseText and then calls UpdateText, while
 * SetHighlighted drives everything that follows the highlight. Awake collects the components these
 * methods use; Start applies the picture and hidden flags, which can be set only once the entry
 * has been instantiated.
 */
using Engine;

namespace Game;

/// <summary>One task-list entry: a word with its count, or an item's contour picture.</summary>
public class TaskObjectScript : Component
{
    public string ItemName = "";
    public GameObject? TextObject;
    public GameObject? ButtonObject;
    public List<GameObject> HighlightObject = new();
    public Image? ImageScript;
    public Image? SmallImageScript;
    public Image? hiddenBackground;
    public Text? TextScript;
    public Button? ButtonScript;
    public List<Image> HighlightImageScript = new();
    public bool isImage;
    public bool isHidden;
    public bool IsPicked;
    public int Count = 1;
    public string BaseText = "";
    public bool _isHighlighted;

    protected override void Awake()
    {
        TextScript = TextObject ? TextObject!.GetComponent<Text>() : null;
        ButtonScript = ButtonObject ? ButtonObject!.GetComponent<Button>() : null;
        // Unset objects and objects without an Image drop out here; SetHighlighted works from this
        // list, not from HighlightObject.
        HighlightImageScript = HighlightObject.Where(o => o).Select(o => o.GetComponent<Image>()).Where(i => i is not null).Select(i => i!).ToList();
        foreach (var img in HighlightImageScript) img.enabled = _isHighlighted;
        if (ButtonScript)
        {
            ButtonScript!.enabled = true;
            ButtonScript.interactable = false;
        }
    }

    protected override void Start()
    {
        if (isImage) ShowPicture(_isHighlighted);
        if (isHidden && hiddenBackground) hiddenBackground!.enabled = true;
    }

    private void ShowPicture(bool highlighted)
    {
        // The two pictures exclude each other: a highlighted entry shows the small one.
        if (ImageScript) ImageScript!.enabled = !highlighted;
        if (SmallImageScript) SmallImageScript!.enabled = highlighted;
    }

    /// <summary>Writes the entry's text from the word and the count.</summary>
    public void UpdateText()
    {
        // Finds the Text itself when Awake has not filled the field, so the method does not depend
        // on that order.
        if (!TextScript && TextObject) TextScript = TextObject!.GetComponent<Text>();
        if (!TextScript) return;
        if (ModeInPlay.Is(GameModeKind.FindPair))
            TextScript!.text = FormatPairText(Count, BaseText, k => LanguageController.Instance is { } lc && lc ? lc.GetString(k) : k);
        else TextScript!.text = Count >= 2 ? BaseText + " x " + Count : BaseText;
    }

    /// <summary>The text of a pair entry: "{0} pairs of %@" up to 9 items, else "%d pairs of %@", localised.</summary>
    public static string FormatPairText(int count, string baseText, Func<string, string> localise)
    {
        const string general = "%d pairs of %@";
        var pairs = count / 2;
        // Up to 9 items the key carries the number itself, so each count can have its own
        // translation: 7 items make 3 pairs and the key "3 pairs of %@".
        var key = count <= 9 ? string.Format("{0} pairs of %@", pairs) : general;
        var template = localise(key);
        // A translation without a place for the word falls back to the English pattern, and from
        // 12 items on so does one without %d; 12 items then read as 6 pairs.
        if (!template.Contains("%@") || (!template.Contains("%d") && count > 11)) template = general;
        return template.Replace("%d", pairs.ToString()).Replace("%@", baseText);
    }

    /// <summary>Highlight state: decorations, button and picture follow it.</summary>
    public void SetHighlighted(bool isHighlighted)
    {
        _isHighlighted = isHighlighted;
        foreach (var img in HighlightImageScript) if (img) img.enabled = isHighlighted;
        if (ButtonScript) ButtonScript!.interactable = isHighlighted;
        if (isImage) ShowPicture(isHighlighted);
    }

    /// <summary>Shows or hides the background that marks a hidden item.</summary>
    public void SetHidden(bool value)
    {
        if (hiddenBackground) hiddenBackground!.enabled = value;
    }

    /// <summary>The entry's button: asks for this item's photo hint.</summary>
    public void TaskTextPressed()
    {
        TavUtils.TavDebugOut("TaskObjectScript : TaskTextPressed - " + ItemName);
        var panel = GameButtonsPanel.Instance;
        if (panel is not null && panel) panel.textItemClick(ItemName);
    }
}
