using System.Text.RegularExpressions;
using Engine;

namespace Game;

// Store links and title keys of the maker's promoted games.
public static partial class HelpFunctions
{
    /// <summary>Title keys of the maker's games by package id.</summary>
    public static readonly IReadOnlyDictionary<string, string> PromoTitleKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["com.hiddenroute.game"] = "tav_name_OV",
        ["com.hiddenroute.lanternbay"] = "tav_name_LB",
        ["com.hiddenroute.silentmanor"] = "tav_name_SM",
    };

    private static readonly Regex PackagePattern = new(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$", RegexOptions.CultureInvariant);

    /// <summary>Whether a text is a package id (dotted names of letters, digits and underscores, at most 150 characters).</summary>
    public static bool IsPackageName(string? id) => id is { Length: > 0 and <= 150 } && PackagePattern.IsMatch(id);

    /// <summary>The store link of a promoted game: its record's link when set, else the build store's page for the id; empty when there is none.</summary>
    public static string GetPromoURLByID(string currentPromoID)
    {
        var game = TAGsManager.PromoGame(currentPromoID);
        if (game is not null && game.GooglePlayLink.Length > 0) return game.GooglePlayLink;
        // The id comes from remote data: only a package id goes into a link.
        if (!IsPackageName(currentPromoID)) return "";
        var c = AppController.Instance;
        var platform = c ? c!.subPlatform : GameSettings.AndroidSubPlatform.GooglePlay;
        return platform switch
        {
            GameSettings.AndroidSubPlatform.GooglePlay => "market://details?id=" + currentPromoID + "&listing=cross-promo",
            GameSettings.AndroidSubPlatform.SamsungGalaxyApps => "samsungapps://ProductDetail/" + currentPromoID,
            GameSettings.AndroidSubPlatform.Amazon or GameSettings.AndroidSubPlatform.AmazonUnderground => "amzn://apps/android?p=" + currentPromoID,
            _ => ""
        };
    }

    /// <summary>The title key of a promoted game: the built-in one, or the record's when the built-in one is missing or untranslated.</summary>
    public static string GetCurrentGameName(string currentPromoID)
    {
        var key = PromoTitleKeys.GetValueOrDefault(currentPromoID, "");
        var game = TAGsManager.PromoGame(currentPromoID);
        if (game is not null && (key.Length == 0 || !HasTranslation(key))) return game.NameKey;
        return key;
    }

    private static bool HasTranslation(string key)
    {
        var lc = LanguageController.Instance;
        return lc && lc!.GetString(key) != key;
    }

    /// <summary>
    /// Whether a store link may be opened: a store page of a package id (market, samsungapps, amzn) or an https page;
    /// anything else from remote data is refused.
    /// </summary>
    public static bool IsStoreLink(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > 2000 || link.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0) return false;
        switch (uri.Scheme)
        {
            case "https":
                return uri.Host.Length > 0;
            case "market":
                return uri.Host == "details" && IsPackageName(QueryValue(uri.Query, "id"));
            case "samsungapps":
                return uri.Host.Equals("ProductDetail", StringComparison.OrdinalIgnoreCase) && IsPackageName(uri.AbsolutePath.Trim('/'));
            case "amzn":
                return uri.Host == "apps" && uri.AbsolutePath == "/android" && IsPackageName(QueryValue(uri.Query, "p"));
            default:
                return false;
        }
    }

    private static string? QueryValue(string query, string name)
    {
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            var eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == name) return Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        return null;
    }

    /// <summary>Hands a checked store link to the system opener; false (with a warning) for a link that does not pass the check, or when the opener failed.</summary>
    public static bool OpenStoreLink(string link)
    {
        if (!IsStoreLink(link))
        {
            TavUtils.TavDebugWarning("Not opening store link '" + link + "': not a store page");
            return false;
        }
        return Application.OpenURL(link);
    }
}
