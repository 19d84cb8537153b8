using System.Numerics;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>The four game modes that take fanned-out flags.</summary>
public enum GameModeKind { Find, FindPair, Difference, Puzzle }

/// <summary>What a game mode offers to the shared flag helpers; each mode registers itself with <see cref="HelpFunctions.RegisterMode"/>.</summary>
public interface IGameModeFlags
{
    bool PrescriptEnded { get; set; }
    bool Skippable { get; set; }
    /// <summary>The find family's score-timer pause, the puzzle's timer pause.</summary>
    bool Paused { get; set; }
    bool StandardLogicCancelled { get; set; }
    /// <summary>Taps not counted (the puzzle ignores it).</summary>
    bool ClicksIgnored { get; set; }
    /// <summary>Whether the object is still findable in this mode.</summary>
    bool IsFindable(GameObject obj);
}

/// <summary>Shared static helpers: mode flags, resources, text, object lists, geometry and device queries.</summary>
public static partial class HelpFunctions
{
    private static readonly Dictionary<GameModeKind, Component> modes = new();

    static HelpFunctions() => StaticReset.Register(modes.Clear);

    /// <summary>A mode makes itself present (its Instance); a later registration of the same kind replaces it.</summary>
    public static void RegisterMode<T>(GameModeKind kind, T mode) where T : Component, IGameModeFlags => modes[kind] = mode;

    /// <summary>The live mode of a kind, or null.</summary>
    public static IGameModeFlags? Mode(GameModeKind kind)
        => modes.TryGetValue(kind, out var c) && c ? c as IGameModeFlags : null;

    private static IEnumerable<IGameModeFlags> Present(params GameModeKind[] order)
    {
        foreach (var k in order)
            if (Mode(k) is { } m) yield return m;
    }

    // The asking helpers are called by routines every frame while they wait, so they walk the order in place.
    private static IGameModeFlags? First(GameModeKind[] order)
    {
        foreach (var k in order)
            if (Mode(k) is { } m) return m;
        return null;
    }

    private static readonly GameModeKind[] PrescriptOrder = { GameModeKind.Find, GameModeKind.FindPair, GameModeKind.Puzzle, GameModeKind.Difference };
    private static readonly GameModeKind[] PauseOrder = { GameModeKind.Find, GameModeKind.FindPair, GameModeKind.Difference, GameModeKind.Puzzle };

    /// <summary>Marks the pre-scene script ended for every present mode.</summary>
    public static void SetPrescriptEnd() { foreach (var m in Present(PrescriptOrder)) m.PrescriptEnded = true; }
    /// <summary>Whether the first present mode has its pre-scene script behind it (true without a mode).</summary>
    public static bool isPrescriptEnd() => First(PrescriptOrder)?.PrescriptEnded ?? true;
    /// <summary>Whether the first present mode lets its pre-scene script be skipped (true without a mode).</summary>
    public static bool isSkipable() => First(PrescriptOrder)?.Skippable ?? true;
    /// <summary>Stops or restarts the clock of every present mode.</summary>
    public static void PauseGame(bool value) { foreach (var m in Present(PauseOrder)) m.Paused = value; }
    /// <summary>Whether the first present mode has its clock stopped (false without a mode).</summary>
    public static bool isGamePaused() => First(PauseOrder)?.Paused ?? false;
    /// <summary>Hands the play over to the rules (or back) in every present mode.</summary>
    public static void CancelStandardLogic(bool value) { foreach (var m in Present(PauseOrder)) m.StandardLogicCancelled = value; }
    /// <summary>Whether the first present mode left the play to the rules (true without a mode).</summary>
    public static bool isStandardLogicCanceled() => First(PauseOrder)?.StandardLogicCancelled ?? true;

    /// <summary>Stops or restarts counting taps as misses in the find, pair and difference modes.</summary>
    public static void IgnoreClicking(bool value)
    {
        var text = value ? "True" : "False";
        if (Mode(GameModeKind.Find) is { } f) { f.ClicksIgnored = value; TavUtils.TavDebugOut("Ignore Clicking Find: " + text); }
        if (Mode(GameModeKind.FindPair) is { } p) { p.ClicksIgnored = value; TavUtils.TavDebugOut("Ignore Clicking FindPair: " + text); }
        if (Mode(GameModeKind.Difference) is { } d) { d.ClicksIgnored = value; TavUtils.TavDebugOut("Ignore Clicking Difference: " + text); }
    }

    // Filled by the level panel, the dialog fade, asset packs and gamepad input in their own files.
    static partial void FindInputWall(ref GameObject? wall);
    static partial void StartOpenAnimation(GameObject dialog);
    static partial void LoadFromAssetPack(string key, Type kind, ref object? asset, ref bool found);
    static partial void FindVirtualCursorModule(ref bool present);

    /// <summary>Shows or hides the level panel's input wall and blocks or frees the gamepad buttons.</summary>
    public static void LockScreen(bool value)
    {
        GameObject? wall = null;
        FindInputWall(ref wall);
        if (wall) wall!.SetActive(value);
        var c = AppController.Instance;
        if (c) c!.gamepadButtonsBlocked = value;
    }

    /// <summary>Shows a dialog and lets its fade script play the opening animation.</summary>
    public static void PlayDialogAnimation(GameObject dialog)
    {
        if (!dialog) return;
        if (!dialog.activeInHierarchy) dialog.SetActive(true);
        StartOpenAnimation(dialog);
    }

    // Resources and files.

    /// <summary>Removes one ".xml", ".jpg" or ".png" from the end of a path (in that order), never from its middle.</summary>
    public static string StripAssetExtension(string path)
    {
        foreach (var ext in new[] { ".xml", ".jpg", ".png" })
            if (path.EndsWith(ext, StringComparison.Ordinal)) path = path[..^ext.Length];
        return path;
    }

    /// <summary>An asset from the downloaded packs, else from the packed resources; null when missing.</summary>
    public static T? LoadAsset<T>(string path) where T : class
    {
        if (GameSettings.useAssetBundles)
        {
            object? asset = null;
            var found = false;
            LoadFromAssetPack("assets/" + path.ToLowerInvariant(), typeof(T), ref asset, ref found);
            if (found && asset is T t) return t;
        }
        return Resources.Load<T>(StripAssetExtension(path));
    }

    /// <summary>Whether <see cref="LoadAsset{T}"/> would find an asset of any kind at the path.</summary>
    public static bool CheckForExist(string path)
    {
        if (GameSettings.useAssetBundles)
        {
            object? asset = null;
            var found = false;
            LoadFromAssetPack("assets/" + path.ToLowerInvariant(), typeof(object), ref asset, ref found);
            if (found) return true;
        }
        if (!Resources.Exists(StripAssetExtension(path))) return false;
        Resources.UnloadUnusedAssets();
        return true;
    }

    // Links are resolved first: a link inside the folder may point anywhere.
    private static bool InsideDataFolder(string filePath) => RealPath.IsInside(filePath, Application.persistentDataPath);

    /// <summary>Writes bytes to a file under the data folder (folder made when missing); true when written, failures are logged, never thrown.</summary>
    public static bool SaveImageToLocalStorage(string filePath, byte[] bytes)
    {
        string? tmp = null;
        try
        {
            // Names may come from remote data: nothing is written outside the game's own folder.
            if (!InsideDataFolder(filePath)) throw new UnauthorizedAccessException("path is outside the data folder");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // Written beside and renamed, so a reader never meets half a file.
            tmp = filePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, filePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TavUtils.TavDebugWarning("Failed To Save Data to: " + filePath.Replace("/", "\\"));
            TavUtils.TavDebugError("Error: " + e.Message);
            if (tmp is not null) DeleteLocalFile(tmp);
            return false;
        }
    }

    /// <summary>Deletes a file under the data folder; a missing file or a failure changes nothing.</summary>
    public static void DeleteLocalFile(string filePath)
    {
        try
        {
            if (InsideDataFolder(filePath) && File.Exists(filePath)) File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TavUtils.TavDebugWarning("Failed To Delete: " + filePath + ": " + e.Message);
        }
    }

    /// <summary>The bytes of a file under the data folder; null when it or its folder is missing, or on a read failure (logged).</summary>
    public static byte[]? LoadImageFromPath(string filePath)
    {
        try
        {
            if (!InsideDataFolder(filePath)) throw new UnauthorizedAccessException("path is outside the data folder");
            var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (dir is null || !Directory.Exists(dir) || !File.Exists(filePath)) return null;
            return File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TavUtils.TavDebugWarning("Failed To Load Data from: " + filePath.Replace("/", "\\"));
            TavUtils.TavDebugError("Error: " + e.Message);
            return null;
        }
    }

    // Text.

    /// <summary>A value, or for "#name#" the game map's vars attribute of that name (the value itself when there is none).</summary>
    public static string GetVarFromGamemap(string value)
    {
        if (!value.Contains('#')) return value;
        var name = value.Replace("#", "");
        var c = AppController.Instance;
        var doc = c ? c!.xmlGamemap : null;
        var vars = doc is null ? null : AppController.FirstElement(doc, "vars");
        return vars is not null && vars.HasAttribute(name) ? vars.GetAttribute(name) : value;
    }

    /// <summary>The localised text of a key with its "##" marks turned into colour tags.</summary>
    public static string GetText(string key, string colour)
    {
        var lc = LanguageController.Instance;
        return MarkUp(lc ? lc!.GetString(key) : key, colour);
    }

    /// <summary>Turns pairs of "##" into a colour span; an opening mark without a closing one is dropped.</summary>
    public static string MarkUp(string text, string colour)
    {
        var count = 0;
        int at;
        while ((at = text.IndexOf("##", StringComparison.Ordinal)) >= 0)
        {
            text = text.Remove(at, 2);
            if (count % 2 == 0)
            {
                if (text.IndexOf("##", at, StringComparison.Ordinal) >= 0) text = text.Insert(at, "<color=" + colour + ">");
            }
            else text = text.Insert(at, "</color>");
            count++;
        }
        return text;
    }

    /// <summary>"+" for 100 or more, "-" for 0 or less, else the digits; -1 means the preview-hint counter.</summary>
    public static string GetScopeString(int count = -1)
    {
        if (count == -1)
        {
            var c = AppController.Instance;
            var p = c ? c!.tavPlayer : null;
            count = p ? p!.FeaturePreviewHint : 0;
        }
        if (count >= 100) return "+";
        if (count <= 0) return "-";
        return count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string GetPlatformPrefix() => "_android";
    public static string GetSensorPrefix() => "_sensor";

    /// <summary>Entries of a separated list, trimmed, empty ones dropped.</summary>
    public static List<string> SplitList(string? text, char separator)
        => string.IsNullOrEmpty(text) ? new List<string>() : text.Split(separator, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>Whether a separated list holds exactly this entry.</summary>
    public static bool ListHolds(string? text, char separator, string entry) => SplitList(text, separator).Contains(entry);

    // Objects and sprites.

    /// <summary>The sprite name of the object's image; empty when it has none.</summary>
    public static string GetSpriteName(GameObject? obj)
    {
        var image = obj ? obj!.GetComponent<Image>() : null;
        return image?.sprite?.name ?? "";
    }

    /// <summary>Whether the object shows a picture (an image with a sprite).</summary>
    public static bool HasSprite(GameObject obj) => obj.GetComponent<Image>()?.sprite is not null;

    /// <summary>Adds the picture names of the objects not yet in the list.</summary>
    public static void AddUniqueObjectImageNamesToList(List<string> names, IEnumerable<GameObject> objects)
    {
        foreach (var o in objects)
        {
            if (!HasSprite(o)) continue;
            var n = GetSpriteName(o);
            if (!names.Contains(n)) names.Add(n);
        }
    }

    /// <summary>The picture names of the objects that show one, in order.</summary>
    public static List<string> GetElementsImageNames(IEnumerable<GameObject> objects)
        => objects.Where(HasSprite).Select(GetSpriteName).ToList();

    /// <summary>Shuffles in place: draw k in [0, n-1], shrink n, swap k and n.</summary>
    public static void RandomizeList<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Name endings of the shadow objects that go with an item.</summary>
    public static readonly string[] ShadowSuffixes = { "_screen", "_screening", "_shading" };

    /// <summary>Hides an item's shadow objects (sprite name + each of <see cref="ShadowSuffixes"/>).</summary>
    public static void DeactivateShadows(GameObject item)
    {
        if (!item || !HasSprite(item)) return;
        var s = GetSpriteName(item);
        foreach (var suffix in ShadowSuffixes)
            GameObject.Find(s + suffix)?.SetActive(false);
    }

    /// <summary>Adds the object names not yet in the list.</summary>
    public static void AddUniqueObjectNamesToList(List<string> names, IEnumerable<GameObject> objects)
    {
        foreach (var o in objects) if (!names.Contains(o.name)) names.Add(o.name);
    }

    /// <summary>Sorts the objects into played and not played by whether their name is listed.</summary>
    public static void SplitItemsObjsByNames(List<string> names, IEnumerable<GameObject> objects, List<GameObject> played, List<GameObject> notPlayed)
    {
        foreach (var o in objects) (names.Contains(o.name) ? played : notPlayed).Add(o);
    }

    /// <summary>Sorts the objects with a picture into played and not played by whether their picture name is listed.</summary>
    public static void SplitItemsObjsByImageNames(List<string> names, IEnumerable<GameObject> objects, List<GameObject> played, List<GameObject> notPlayed)
    {
        foreach (var o in objects)
        {
            if (!HasSprite(o)) continue;
            (names.Contains(GetSpriteName(o)) ? played : notPlayed).Add(o);
        }
    }

    /// <summary>Removes from the list every entry the other collection holds.</summary>
    public static void RemoveListFromList<T>(List<T> baseList, ICollection<T> remove)
    {
        for (var i = baseList.Count - 1; i >= 0; i--)
            if (remove.Contains(baseList[i])) baseList.RemoveAt(i);
    }

    /// <summary>The objects of that name.</summary>
    public static List<GameObject> GetElementsWithName(IEnumerable<GameObject> objects, string name) => objects.Where(o => o.name == name).ToList();

    /// <summary>The objects showing the picture of that name.</summary>
    public static List<GameObject> GetElementsWithImageName(IEnumerable<GameObject> objects, string spriteName)
        => objects.Where(o => HasSprite(o) && GetSpriteName(o) == spriteName).ToList();

    /// <summary>The names of the objects, in order.</summary>
    public static List<string> GetElementsNames(IEnumerable<GameObject> objects) => objects.Select(o => o.name).ToList();

    /// <summary>A sprite of the whole texture, pivot in the centre.</summary>
    public static Sprite GetSpriteFromTexture(Texture2D texture)
        => new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Width over height of the image's texture; 1 without one.</summary>
    public static float GetImageAspectRatio(Image image)
    {
        var t = image.sprite?.texture;
        return t is null || t.height == 0 ? 1f : (float)t.width / t.height;
    }

    /// <summary>With the flag, first gives the image its native size; then scales the object's size by the factor.</summary>
    public static void ResizeComponentByAspect(GameObject obj, float factor, bool useNativeSize)
    {
        if (useNativeSize) obj.GetComponent<Image>()?.SetNativeSize();
        obj.transform.sizeDelta *= factor;
    }

    /// <summary>Gives the object the size times the factor.</summary>
    public static void ResizeComponentByAspect(GameObject obj, Vector2 size, float factor) => obj.transform.sizeDelta = size * factor;

    // Screen tests and geometry.

    /// <summary>Whether a screen point lies in the play band above the bottom panel (bounds strict).</summary>
    public static bool IsPlayArea(Vector2 screenPoint)
    {
        var gp = GUIParameters.Instance;
        var minZoom = gp ? gp!.minZoom : 0.85f;
        var w = Math.Max(1, Screen.width);
        var h = Math.Max(1, Screen.height);
        var x = screenPoint.X / w;
        var y = screenPoint.Y / h;
        return y > 1 - minZoom && y < 0.98f && x > 0.02f && x < 0.98f;
    }

    /// <summary>Whether the pointer is over an object the current mode still counts as findable.</summary>
    public static bool IsActiveItem(Vector2 screenPoint)
    {
        var cursor = false;
        FindVirtualCursorModule(ref cursor);
        if (cursor) return true;
        var events = Runtime.Current.Events;
        var hits = events.RaycastAll(screenPoint).ToList();
        if (hits.Count == 0) return false;
        foreach (var obj in hits)
        {
            var findable = false;
            if (Mode(GameModeKind.Find) is { } f) findable = f.IsFindable(obj);
            if (Mode(GameModeKind.FindPair) is { } p) findable = p.IsFindable(obj);
            if (Mode(GameModeKind.Difference) is { } d) findable = d.IsFindable(obj);
            if (!findable) continue;
            TavUtils.TavDebugOut("we hit active item with name " + obj.name);
            return true;
        }
        return false;
    }

    /// <summary>The horizontal part of the distance to a rectangle given as (left, right, top, bottom).</summary>
    public static float MinXDistance(Vector2 p, Vector4 rect)
        => p.X < rect.X ? rect.X - p.X : p.X > rect.Y ? p.X - rect.Y : 0;

    /// <summary>The vertical part of the distance to a rectangle given as (left, right, top, bottom); y grows upwards.</summary>
    public static float MinYDistance(Vector2 p, Vector4 rect)
        => p.Y > rect.Z ? p.Y - rect.Z : p.Y < rect.W ? rect.W - p.Y : 0;

    /// <summary>0 inside or on the border, else the distance to the nearest edge or corner; rect as (left, right, top, bottom).</summary>
    public static float DistanceFromPointToRect(Vector2 p, Vector4 rect)
    {
        var dx = MinXDistance(p, rect);
        var dy = MinYDistance(p, rect);
        if (dx == 0) return dy;
        if (dy == 0) return dx;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>False without overlap; else whether the overlap covers more than half of either rectangle (centre and size each).</summary>
    public static bool RectOverlap(Vector2 centreA, Vector2 sizeA, Vector2 centreB, Vector2 sizeB)
    {
        var a = new Rect(centreA.X - sizeA.X / 2, centreA.Y - sizeA.Y / 2, sizeA.X, sizeA.Y);
        var b = new Rect(centreB.X - sizeB.X / 2, centreB.Y - sizeB.Y / 2, sizeB.X, sizeB.Y);
        if (!a.Overlaps(b)) return false;
        var i = a.Intersect(b);
        var area = i.width * i.height;
        return area > a.width * a.height / 2 || area > b.width * b.height / 2;
    }

    // Device and platform.

    /// <summary>Whether any network is reachable.</summary>
    public static bool HaveInternetConnection() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Whether another app is installed; any failure of the query answers false.</summary>
    public static bool IsAppInstalled(string packageId)
    {
        TavUtils.TavDebugOut(" ********LaunchOtherApp ");
        try { return InstalledApps.IsInstalled(packageId); }
        catch (Exception e)
        {
            TavUtils.TavDebugOut("exception" + e.Message);
            return false;
        }
    }

    public static bool JoystickPresent() => false;

    /// <summary>True when the remote memory limit (MB) is at least the device memory; a limit that is not a whole number keeps ads on.</summary>
    public static bool CheckAdsOff()
    {
        var text = TAGsManager.Value(TAGsManager.adsLimitRam);
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var limit)
               && limit >= SystemInfo.systemMemorySize;
    }

    /// <summary>This game's store page for the build's store, or null.</summary>
    public static string? GetRateURL()
    {
        var c = AppController.Instance;
        var platform = c ? c!.subPlatform : GameSettings.AndroidSubPlatform.GooglePlay;
        var id = GameSettings.currentGameBundleID;
        return platform switch
        {
            GameSettings.AndroidSubPlatform.GooglePlay => "market://details?id=" + id,
            GameSettings.AndroidSubPlatform.SamsungGalaxyApps => "samsungapps://ProductDetail/" + id,
            GameSettings.AndroidSubPlatform.Amazon or GameSettings.AndroidSubPlatform.AmazonUnderground => "amzn://apps/android?p=" + id,
            _ => null
        };
    }

    public static void CopyToClipboard(string text) => Clipboard.text = text;

    /// <summary>The system's SDK level: 0 off Android.</summary>
    public static int GetSDKLevel() => 0;
}
