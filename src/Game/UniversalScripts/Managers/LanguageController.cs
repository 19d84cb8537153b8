/*
 * Resolves a language name to a list name and a code, switches the text tables to that code and
 * answers text lookups from them. Start calls CheckLanguage with an empty name, which takes the
 * stored choice or the system language; a name passed in explicitly is stored first. After the
 * tables have switched, LanguageChanged tells listeners the code. HasKey and GetString make the
 * same default choice themselves if they are called while no language is set.
 */
using System.Text;
using Engine;

namespace Game;

/// <summary>Chooses the interface language and is the one text lookup.</summary>
public class LanguageController : Component
{
    /// <summary>The registered controller.</summary>
    public static LanguageController? Instance;

    static LanguageController() => StaticReset.Register(() => Instance = null);

    /// <summary>Preference key: the language name last chosen explicitly.</summary>
    public const string ChosenLanguageKey = "choosenLanguage";

    /// <summary>
    /// Holds a code such as "de", not a name. Empty means no language has been chosen yet, which
    /// makes HasKey and GetString run CheckLanguage first.
    /// </summary>
    public string currentLanguage = "";
    /// <summary>
    /// Holds the enum's member names, so it is compared with the list name from Lookup, not with
    /// the code.
    /// </summary>
    public List<string> supportedLanguages = new();

    /// <summary>Raised after each language switch with the code.</summary>
    public event EventHandler<LanguageChangeEventArgs>? LanguageChanged;

    private readonly TextTables tables = new();

    /// <summary>
    /// Keys must be lower case, because Lookup lowers its input before searching. The list part
    /// must match a SupportedLanguages member exactly, or CheckLanguage treats the language as
    /// unsupported.
    /// </summary>
    private static readonly Dictionary<string, (string list, string code)> Names = BuildNames();

    private static Dictionary<string, (string, string)> BuildNames()
    {
        var d = new Dictionary<string, (string, string)>();
        // Gives several spellings one pair: "chinese" and "chinesesimplified" both lead to
        // ("schinese", "zh-CHS").
        void Add(string list, string code, params string[] names) { foreach (var n in names) d[n] = (list, code); }
        Add("russian", "ru", "russian");
        Add("english", "en", "english");
        Add("german", "de", "german");
        Add("spanish", "es", "spanish");
        Add("italian", "it", "italian");
        Add("french", "fr", "french");
        Add("schinese", "zh-CHS", "schinese", "chinese", "chinesesimplified");
        Add("korean", "ko", "korean", "koreana");
        Add("japanese", "ja", "japanese");
        Add("dutch", "nl", "dutch");
        Add("tchinese", "zh-CHT", "tchinese", "chinesetraditional");
        Add("portuguese", "pt", "portuguese", "brazilian");
        Add("danish", "da", "danish");
        Add("romanian", "ro", "romanian");
        Add("ukrainian", "uk", "ukrainian");
        Add("indonesian", "id", "indonesian");
        Add("hungarian", "hu", "hungarian");
        Add("arabic", "ar", "arabic");
        Add("czech", "cs", "czech");
        Add("polish", "pl", "polish");
        Add("vietnamese", "vi", "vietnamese");
        Add("malay", "ms", "malay");
        Add("turkish", "tr", "turkish");
        Add("thai", "th", "thai");
        return d;
    }

    /// <summary>The list name and code of a language name; any unknown name maps to itself and "en".</summary>
    public static (string listName, string code) Lookup(string languageName)
    {
        // Invariant lowering matters: under Turkish culture rules the "I" of "Italian" would
        // become a dotless letter and miss its key. Null counts as an empty name.
        var lower = (languageName ?? "").ToLowerInvariant();
        return Names.TryGetValue(lower, out var v) ? v : (lower, "en");
    }

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        supportedLanguages = Enum.GetNames<GameSettings.SupportedLanguages>().ToList();
    }

    protected override void Start()
    {
        // A duplicate turned away in Awake must not choose a language.
        if (Instance != this) return;
        CheckLanguage("");
    }

    protected override void OnDestroy()
    {
        // The check keeps a destroyed duplicate from unregistering the real controller.
        if (Instance == this) Instance = null;
    }

    /// <summary>The current language code.</summary>
    public string GetLanguage() => currentLanguage;

    /// <summary>Chooses and switches the language; an empty name means the stored choice, else the system language.</summary>
    public void CheckLanguage(string language)
    {
        var systemName = Application.systemLanguage.ToString();
        string name;
        if (!string.IsNullOrEmpty(language))
        {
            // Only an explicit choice is stored, so without one the system language is read afresh
            // on each call with an empty name.
            PlayerPrefs.SetString(ChosenLanguageKey, language);
            name = language;
        }
        else if (PlayerPrefs.HasKey(ChosenLanguageKey)) name = PlayerPrefs.GetString(ChosenLanguageKey);
        else name = systemName;

        var (listName, code) = Lookup(name);
        // An unsupported name leaves the code as it was: with "de" active it stays "de", and with
        // nothing active the next line makes it "en".
        if (supportedLanguages.Contains(listName)) currentLanguage = code;
        if (string.IsNullOrEmpty(currentLanguage)) currentLanguage = "en";
        TavUtils.TavDebugOut("LanguageController : systemLanguage - " + systemName + " | lang - " + currentLanguage);

        // The tables switch before the event is raised, so a listener that fetches texts in its
        // handler already gets the new ones.
        if (tables.ChangeLanguage(currentLanguage))
        {
            OnLanguageChanged(currentLanguage);
            return;
        }
        TavUtils.TavDebugWarning("LanguageController : unsupported language");
        tables.ChangeLanguage("en");
        OnLanguageChanged(currentLanguage);
    }

    /// <summary>Raises LanguageChanged with a code.</summary>
    public virtual void OnLanguageChanged(string language)
    {
        LanguageChanged?.Invoke(this, new LanguageChangeEventArgs { language = language });
    }

    /// <summary>Whether the current language's table holds the key.</summary>
    public bool HasKey(string key)
    {
        // Tests the exact key only; the platform and sensor variants that GetString tries are not
        // considered here.
        if (string.IsNullOrEmpty(currentLanguage)) CheckLanguage("");
        return tables.HasKey(key ?? "");
    }

    /// <summary>The text of a key in the current language; the key itself when the tables lack it.</summary>
    public string GetString(string key)
    {
        key ??= "";
        if (string.IsNullOrEmpty(currentLanguage)) CheckLanguage("");
        // Despite their names, both parts are appended to the key. The second test builds on the
        // first: for key K with parts P and S it tries K+P, then K+P+S, or K+S if K+P was missing.
        if (tables.HasKey(key + HelpFunctions.GetPlatformPrefix())) key += HelpFunctions.GetPlatformPrefix();
        if (tables.HasKey(key + HelpFunctions.GetSensorPrefix())) key += HelpFunctions.GetSensorPrefix();
        var testMode = IsTestDialogMode;
        // In test mode a missing key returns "wrong key" at once, while other results get a
        // trailing "@" below.
        if (!tables.HasKey(key) && testMode)
        {
            TavUtils.TavDebugWarning("Exeption: key " + key + " doesn't exists");
            return "wrong key";
        }
        var text = tables.GetText(key);
        string result;
        // An entry with empty text also falls back to the key, including any part appended above.
        if (string.IsNullOrEmpty(text)) result = key;
        else if (currentLanguage is "ja" or "zh-CHT" or "zh-CHS") result = SpaceIdeographic(text);
        else result = text;
        if (testMode) result += "@";
        return result;
    }

    private static bool IsTestDialogMode => AppController.Instance is { } app && app && app.isTestDialogMode;

    /// <summary>
    /// Replaces the full-width comma with an ASCII comma and a space, and keeps the ideographic
    /// full stop and comma but adds a space after them, even at the end of the text.
    /// </summary>
    private static string SpaceIdeographic(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (var ch in text)
        {
            if (ch == '\uFF0C') sb.Append(", ");
            else if (ch is '\u3002' or '\u3001') sb.Append(ch).Append(' ');
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}

/// <summary>The language code after a switch.</summary>
public class LanguageChangeEventArgs : EventArgs
{
    public string language { get; set; } = "";
}
