using Engine;

namespace Game;

/// <summary>The message dialog: a title and a text, or one big text, and an OK button.</summary>
public class DialogPanelManager : Component
{
    public GameObject? titleText;
    public GameObject? infoText;
    public GameObject? bigText;
    public GameObject? okButton;

    public Text? titleTextText;
    public Text? infoTextText;
    public Text? bigTextText;
    public Text? okButtonText;

    protected override void Awake() => TakeTexts();

    private void TakeTexts()
    {
        titleTextText = titleText ? titleText!.GetComponent<Text>() : null;
        infoTextText = infoText ? infoText!.GetComponent<Text>() : null;
        bigTextText = bigText ? bigText!.GetComponent<Text>() : null;
        okButtonText = okButton ? okButton!.GetComponentInChildren<Text>(true) : null;
        if (okButtonText is not null) okButtonText.text = Tr("alert_ok");
    }

    private static string Tr(string key)
    {
        var lc = LanguageController.Instance;
        return lc ? lc!.GetString(key) : key;
    }

    /// <summary>Fills the dialog; an empty text key with a big text present shows the title alone, big.</summary>
    public void SetDialog(string title, string text)
    {
        // A dialog filled before it is first shown has not taken its texts yet.
        if (okButtonText is null) TakeTexts();
        if (string.IsNullOrEmpty(text) && bigText)
        {
            if (bigTextText is not null) bigTextText.text = Tr(title);
            bigText!.SetActive(true);
            if (titleText) titleText!.SetActive(false);
            if (infoText) infoText!.SetActive(false);
            return;
        }
        if (titleText) titleText!.SetActive(true);
        if (infoText) infoText!.SetActive(true);
        if (titleTextText is not null) titleTextText.text = Tr(title);
        if (infoTextText is not null) infoTextText.text = Tr(text ?? "");
        if (bigText) bigText!.SetActive(false);
    }

    /// <summary>The OK button: click sound, then the dialog closes and is destroyed.</summary>
    public void OkButton()
    {
        AudioManager.MenuClick();
        var holder = KeyInputManager.Instance;
        if (holder) holder!.DeactivateDialog(gameObject, true);
    }
}
