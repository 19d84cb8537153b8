using System.Collections;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Game;

// The promoted games of the remote list and their cached pictures.
public sealed partial class TAGsManager
{
    /// <summary>Promoted games by package id, from "promo_galleryGamesInfo".</summary>
    public Dictionary<string, CrossPromoGame> galleryGamesInfo = new();

    /// <summary>Game seconds before a failed download is tried again; each further failure doubles it up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float RetrySeconds = 60f;

    /// <summary>The longest wait between two tries of one picture.</summary>
    public const float MaxRetrySeconds = 960f;

    /// <summary>The cache folder of promoted pictures under the data folder.</summary>
    public static string PromoImageFolder => Path.Combine(Application.persistentDataPath, "data", "Images");

    private static readonly string[] RecordFields =
    {
        nameof(CrossPromoGame.PackageName), nameof(CrossPromoGame.NameKey), nameof(CrossPromoGame.StartCrosspromoImage),
        nameof(CrossPromoGame.GalleryCrosspromoImage), nameof(CrossPromoGame.GooglePlayLink), nameof(CrossPromoGame.IosLink),
        nameof(CrossPromoGame.MacosLink), nameof(CrossPromoGame.HuaweiLink), nameof(CrossPromoGame.WinstoreLink),
        nameof(CrossPromoGame.XboxLink), nameof(CrossPromoGame.Version),
    };

    /// <summary>Reads the promoted games from a JSON value and starts loading their pictures; bad entries are logged and skipped.</summary>
    public void SetCrossPromoGames(string key)
    {
        var json = service?.GetValue(key) ?? "";
        if (json.Length == 0) json = GetDefaultValue(key) ?? "";
        if (json.Length == 0) return;
        List<CrossPromoGame> records;
        try { records = ReadRecords(json); }
        catch (JsonException e)
        {
            TavUtils.TavDebugError("In: " + key + " error: " + e.Message);
            return;
        }
        foreach (var game in records)
        {
            if (!galleryGamesInfo.TryAdd(game.PackageName, game))
            {
                TavUtils.TavDebugWarning("TAGsManager : promoted game " + game.PackageName + " is listed twice; the first entry is kept");
                continue;
            }
            StartPictureLoad(game, game.GalleryCrosspromoImage, true);
            StartPictureLoad(game, game.StartCrosspromoImage, false);
        }
    }

    private void StartPictureLoad(CrossPromoGame game, string url, bool isGalleryImage)
    {
        if (url.Length == 0) return;
        var name = PromoCacheName(url);
        if (name is null)
        {
            TavUtils.TavDebugWarning("TAGsManager : picture address of " + game.PackageName + " gives no safe cache name: " + url);
            return;
        }
        StartCoroutine(DownloadImage(game, url, Path.Combine(PromoImageFolder, name), isGalleryImage));
    }

    // Each entry on its own, so one bad entry does not cost the others.
    private static List<CrossPromoGame> ReadRecords(string json)
    {
        var list = new List<CrossPromoGame>();
        using var doc = JsonDocument.Parse(json, DataText.Json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Items", out var items)
            || items.ValueKind != JsonValueKind.Array) return list;
        var index = 0;
        foreach (var item in items.EnumerateArray())
        {
            var problem = ReadRecord(item, out var game);
            if (problem is null) list.Add(game!);
            else TavUtils.TavDebugWarning("TAGsManager : promoted game #" + index + " skipped: " + problem);
            index++;
        }
        return list;
    }

    private static string? ReadRecord(JsonElement item, out CrossPromoGame? game)
    {
        game = null;
        if (item.ValueKind != JsonValueKind.Object) return "not an object";
        var values = new string[RecordFields.Length];
        for (var i = 0; i < RecordFields.Length; i++)
        {
            values[i] = "";
            if (!item.TryGetProperty(RecordFields[i], out var v) || v.ValueKind == JsonValueKind.Null) continue;
            if (v.ValueKind != JsonValueKind.String) return RecordFields[i] + " is not a text";
            values[i] = v.GetString()!.Trim();
        }
        if (!HelpFunctions.IsPackageName(values[0])) return "package name '" + values[0] + "' is not a package id";
        game = new CrossPromoGame(values[0], values[1], values[2], values[3], values[4], values[5], values[6], values[7], values[8], values[9], values[10]);
        return null;
    }

    /// <summary>
    /// The cache file name of a picture address: its own file name, in safe letters only, with a hash of the whole
    /// address so that two addresses never share a file; null when the name could leave the cache folder.
    /// </summary>
    public static string? PromoCacheName(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        var last = uri.Segments.Length > 0 ? Uri.UnescapeDataString(uri.Segments[^1]) : "";
        if (last.IndexOfAny(new[] { '/', '\\', ':', '\0' }) >= 0 || last.Any(char.IsControl)) return null;
        var name = Path.GetFileNameWithoutExtension(last);
        if (name.Length == 0 || name.Trim('.').Length == 0) return null;
        var safe = new StringBuilder(name.Length);
        foreach (var c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        if (safe.Length > 48) safe.Length = 48;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url)), 0, 5).ToLowerInvariant();
        return safe + "_" + hash;
    }

    /// <summary>Fills one picture of a record from the cache when its version matches, else by download, retrying transient failures.</summary>
    public IEnumerator DownloadImage(CrossPromoGame game, string MediaUrl, string savePath, bool isGalleryImage)
    {
        var versionKey = game.VersionKey(isGalleryImage);
        var wait = RetrySeconds;
        while (true)
        {
            Sprite? sprite = null;
            var cached = HelpFunctions.LoadImageFromPath(savePath);
            if (cached is not null && PlayerPrefs.HasKey(versionKey) && PlayerPrefs.GetString(versionKey) == game.Version)
            {
                var decode = Task.Run(() => PictureCheck.Decode(cached, Path.GetFileName(savePath), PictureDownloader.Current.Limits.MaxSide));
                yield return new WaitUntil(() => decode.IsCompleted);
                if (decode.Result.Texture is { } tex) sprite = WholeSprite(tex);
                else
                {
                    // A damaged cache file is dropped, so the picture is fetched anew.
                    TavUtils.TavDebugWarning("TAGsManager : cached picture " + savePath + " is damaged (" + decode.Result.Error + "); fetching it again");
                    HelpFunctions.DeleteLocalFile(savePath);
                }
            }
            var permanent = false;
            if (sprite is null && MediaUrl.Length > 0)
            {
                var op = PictureDownloader.Current.Get(MediaUrl);
                yield return new WaitUntil(() => op.IsDone);
                if (op.Texture is { } tex && op.Bytes is { } bytes)
                {
                    sprite = WholeSprite(tex);
                    if (HelpFunctions.SaveImageToLocalStorage(savePath, bytes)) PlayerPrefs.SetString(versionKey, game.Version);
                }
                else
                {
                    TavUtils.TavDebugError(op.Error);
                    permanent = op.Permanent;
                }
            }
            if (sprite is not null)
            {
                if (isGalleryImage) game.GalleryCrosspromoSprite = sprite;
                else game.StartCrosspromoSprite = sprite;
                yield break;
            }
            if (MediaUrl.Length == 0) yield break;
            if (permanent)
            {
                TavUtils.TavDebugWarning("TAGsManager : " + MediaUrl + " is not fetched again in this run");
                yield break;
            }
            yield return new WaitForSeconds(wait);
            wait = Math.Min(wait * 2, MaxRetrySeconds);
        }
    }

    private static Sprite WholeSprite(Texture2D tex)
        => Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2((tex.width / 2) / (float)tex.width, (tex.height / 2) / (float)tex.height));

    /// <summary>The record of a package id; null for an empty id or one without a record.</summary>
    public CrossPromoGame? GetCrossPromoGame(string? packageName)
        => string.IsNullOrEmpty(packageName) ? null : galleryGamesInfo.GetValueOrDefault(packageName);

    /// <summary>The running controller's record of a package id, or null.</summary>
    public static CrossPromoGame? PromoGame(string? packageName)
    {
        var c = AppController.Instance;
        var t = c ? c!.TAGsManager : null;
        return t ? t!.GetCrossPromoGame(packageName) : null;
    }
}
