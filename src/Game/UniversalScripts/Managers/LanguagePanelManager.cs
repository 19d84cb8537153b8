/*
 * Keeps the selector's position among the offered languages and applies the chosen one. Start
 * numbers the languages in the order of SupportedLanguages, then SetLanguage takes the position
 * from the preferences or from the controller's current code. The arrows go through Move, which
 * wraps around the list and saves the position. Both paths hand the language name to
 * LanguageController.CheckLanguage, which stores it and switches the texts.
 */
using Engine;

namespace Game;

/// <summary>The language selector of the options panel: previous and next arrows over the offered languages.</summary>
public class LanguagePanelManager : Component
{
    /// <summary>Languages the selector knows, each standing for the code of the same language.</summary>
    public enum Language
    {
        /// <summary>
        /// Names must match SupportedLanguages for Start to parse them and the controller's name
        /// table for FromCode to find their codes; the order here does not set the arrows' order.
        /// </summary>
        russian, english, ukrainian, german, spanish, italian, french, tchinese, schinese, korean, japanese, portuguese,
        czech, dutch, arabic, polish, turkish, vietnamese, indonesian, hungarian, romanian, thai, malay, danish
    }

    /// <summary>Preference key: the selector's position.</summary>
    public const string IndexKey = "CurrentLanguageIndex";

    /// <summary>
    /// Keys run from 0 without gaps, which the wrap-around in Move relies on.
    /// </summary>
    public Dictionary<int, Language> LanguageList = new();
    public int currentLanguageIndex;
    public Language currentLanguage = Language.english;

    protected override void Start()
    {
        LanguageList.Clear();
        var names = Enum.GetNames<GameSettings.SupportedLanguages>();
        for (var i = 0; i < names.Length; i++)
            LanguageList[i] = Enum.TryParse<Language>(names[i], out var l) ? l : Language.english;
        SetLanguage();
    }

    private static LanguageController? Controller()
    {
        var lc = LanguageController.Instance;
        // Turns a destroyed controller into a real null, because the callers' "?." tests only the
        // reference.
        return lc ? lc : null;
    }

    private void SetLanguage()
    {
        if (PlayerPrefs.HasKey("FirstTutorial"))
        {
            // Position 1 is assumed when none is stored.
            currentLanguageIndex = PlayerPrefs.GetInt(IndexKey, 1);
            currentLanguage = LanguageList.TryGetValue(currentLanguageIndex, out var l) ? l : Language.english;
        }
        else
        {
            var code = Controller()?.currentLanguage ?? "";
            currentLanguage = FromCode(code);
            // A language that is not offered gets position 0, while currentLanguage keeps its
            // value.
            currentLanguageIndex = LanguageList.FirstOrDefault(p => p.Value == currentLanguage, new KeyValuePair<int, Language>(0, currentLanguage)).Key;
            PlayerPrefs.SetInt(IndexKey, currentLanguageIndex);
        }
        Controller()?.CheckLanguage(currentLanguage.ToString());
    }

    /// <summary>The selector's member for a language code; english for a code it does not know.</summary>
    public static Language FromCode(string code)
    {
        // Lookup answers "en" for unknown names too, so only english itself may match that code.
        foreach (var l in Enum.GetValues<Language>())
            if (LanguageController.Lookup(l.ToString()).code == code && (code != "en" || l == Language.english)) return l;
        return Language.english;
    }

    /// <summary>The next arrow.</summary>
    public void NextLanguageButton() => Move(+1);

    /// <summary>The previous arrow.</summary>
    public void PreviousLanguageButton() => Move(-1);

    private void Move(int by)
    {
        AudioManager.MenuClick();
        // At least 1, so that an empty list does not cause a division by zero.
        var count = Math.Max(1, LanguageList.Count);
        // The second modulo handles the negative remainder: with 5 languages, going back from 0
        // gives -1, then 4, and going on from 4 gives 0.
        currentLanguageIndex = ((currentLanguageIndex + by) % count + count) % count;
        PlayerPrefs.SetInt(IndexKey, currentLanguageIndex);
        currentLanguage = LanguageList.TryGetValue(currentLanguageIndex, out var l) ? l : Language.english;
        Controller()?.CheckLanguage(currentLanguage.ToString());
        // Comes after CheckLanguage, so the size text is shown anew once the language has
        // switched.
        UpdateSizeText();
    }

    private static void UpdateSizeText()
    {
        var app = AppController.Instance;
        if (app) MenuButtons.ShowSizeText(app!.UISize);
    }
}
