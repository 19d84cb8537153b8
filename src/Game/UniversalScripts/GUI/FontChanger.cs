/*
 * Start sets baseFont only if the current language is one of four codes, leaving the text's own
 * font otherwise, while each later language change assigns one of the two fonts.
 */
using Engine;

namespace Game;

/// <summary>Gives its text the font of the current language's script family.</summary>
public class FontChanger : Component
{
    public Font? baseFont;
    public Font? alternativeFont;

    /// <summary>
    /// Keeps the controller Start subscribed to, so OnDestroy detaches from that same one; null
    /// when none was found.
    /// </summary>
    private LanguageController? subscribed;

    private static bool UsesBaseFont(string code) => code is "ja" or "ko" or "zh-CHT" or "zh-CHS";

    protected override void Start()
    {
        var lc = LanguageController.Instance;
        var text = GetComponent<Text>();
        if (lc && text is not null && UsesBaseFont(lc!.GetLanguage())) text.font = baseFont;
        if (!lc) return;
        lc!.LanguageChanged += OnLanguageChanged;
        subscribed = lc;
    }

    private void OnLanguageChanged(object? sender, LanguageChangeEventArgs e)
    {
        var text = GetComponent<Text>();
        if (text is null) return;
        text.font = UsesBaseFont(e.language) ? baseFont : alternativeFont;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.LanguageChanged -= OnLanguageChanged;
        subscribed = null;
    }
}
