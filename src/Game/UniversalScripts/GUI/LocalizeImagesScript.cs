/*
 * Keeps the Image on this object showing the picture for the current language. Start remembers the
 * scene's sprite, applies the controller's language once and then subscribes to LanguageChanged,
 * so later switches also run through Apply, which picks the sprite with Slot. OnDestroy ends the
 * subscription.
 */
using Engine;

namespace Game;

/// <summary>Shows a picture per language on its image; an empty slot keeps the scene's picture.</summary>
public class LocalizeImagesScript : Component
{
    public Sprite? translatedSprite_cs, translatedSprite_en, translatedSprite_da, translatedSprite_de, translatedSprite_es,
        translatedSprite_fr, translatedSprite_hu, translatedSprite_it, translatedSprite_ja, translatedSprite_ko,
        translatedSprite_nl, translatedSprite_pl, translatedSprite_pt, translatedSprite_ro, translatedSprite_ru,
        translatedSprite_uk, translatedSprite_zh_s, translatedSprite_zh_t;

    private Sprite? defaultSprite;
    /// <summary>
    /// The controller Start subscribed to, kept so that OnDestroy unsubscribes from that same one;
    /// null when Start returned early.
    /// </summary>
    private LanguageController? subscribed;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        // Must be read before Apply overwrites image.sprite, or the fallback would be a translated
        // picture.
        defaultSprite = image.sprite;
        var lc = LanguageController.Instance;
        if (!lc) return;
        Apply(lc!.GetLanguage());
        lc!.LanguageChanged += OnLanguageChanged;
        subscribed = lc;
    }

    private void OnLanguageChanged(object? sender, LanguageChangeEventArgs e) => Apply(e.language);

    /// <summary>
    /// An unknown code and an empty slot both restore defaultSprite: switching from a filled "de"
    /// to an empty "da" must not leave the German picture standing.
    /// </summary>
    private void Apply(string code)
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        var (hasSlot, sprite) = Slot(code);
        if (!hasSlot) image.sprite = defaultSprite;
        else if (sprite is not null) image.sprite = sprite;
        else image.sprite = defaultSprite;
    }

    /// <summary>
    /// Codes match exactly, case included: "zh-CHS" finds a slot, while "zh" gives (false, null).
    /// </summary>
    private (bool hasSlot, Sprite? sprite) Slot(string code) => code switch
    {
        "cs" => (true, translatedSprite_cs), "en" => (true, translatedSprite_en), "da" => (true, translatedSprite_da),
        "de" => (true, translatedSprite_de), "es" => (true, translatedSprite_es), "fr" => (true, translatedSprite_fr),
        "hu" => (true, translatedSprite_hu), "it" => (true, translatedSprite_it), "ja" => (true, translatedSprite_ja),
        "ko" => (true, translatedSprite_ko), "nl" => (true, translatedSprite_nl), "pl" => (true, translatedSprite_pl),
        "pt" => (true, translatedSprite_pt), "ro" => (true, translatedSprite_ro), "ru" => (true, translatedSprite_ru),
        "uk" => (true, translatedSprite_uk), "zh-CHS" => (true, translatedSprite_zh_s), "zh-CHT" => (true, translatedSprite_zh_t),
        _ => (false, null)
    };

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.LanguageChanged -= OnLanguageChanged;
        subscribed = null;
    }
}
