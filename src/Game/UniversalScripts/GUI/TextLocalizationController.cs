/*
 * Writes the language controller's string for the key into the Text on the same object, at start
 * and again on each language change until destroyed.
 */
using Engine;

namespace Game;

/// <summary>A fixed text shown by its key in the current language, following language changes.</summary>
public class TextLocalizationController : Component
{
    public string key = "";

    /// <summary>
    /// The controller that holds the handler, kept so OnDestroy detaches from that same one
    /// whatever Instance is by then; null means nothing to detach.
    /// </summary>
    private LanguageController? subscribed;

    protected override void Start()
    {
        Apply();
        var lc = LanguageController.Instance;
        if (!lc) return;
        lc!.LanguageChanged += OnLanguageChanged;
        subscribed = lc;
    }

    private void OnLanguageChanged(object? sender, LanguageChangeEventArgs e) => Apply();

    private void Apply()
    {
        var text = GetComponent<Text>();
        var lc = LanguageController.Instance;
        if (text is null || !lc) return;
        text.text = lc!.GetString(key);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.LanguageChanged -= OnLanguageChanged;
        subscribed = null;
    }
}
