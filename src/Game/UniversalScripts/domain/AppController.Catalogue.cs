using System.Globalization;
using System.Xml;
using Engine;

namespace Game;

// The level catalogue: the game map, one level file per location and the stand file.
public partial class AppController
{
    public const string GamemapPath = "Images/Map/gamemap";
    public const string StandPath = "Images/Map/stand";
    public const string LevelsFolder = "Levels/";

    /// <summary>Reads the game map and every level file into the catalogue; does nothing once entries exist.</summary>
    public void FillLevelsData()
    {
        // Error lines refresh crash context, which counts scenes, which may build the catalogue: no re-entry.
        if (fillingLevels) return;
        fillingLevels = true;
        try { FillLevelsDataOnce(); }
        finally { fillingLevels = false; }
    }

    private bool fillingLevels;

    private void FillLevelsDataOnce()
    {
        var text = Resources.Load<TextAsset>(GamemapPath);
        if (text is not null)
        {
            var doc = ParseXml(text.text, GamemapPath);
            // A broken game map counts as one without locations.
            xmlGamemap = doc ?? new XmlDocument();
            locationNodeList = null;
            if (doc is not null) SetSkipMap();
        }
        if (xmlGamemap is null || LevelsData.Count > 0) return;

        var index = 0;
        foreach (var location in Locations())
        {
            var current = index++;
            var name = location.GetAttribute("name");
            var roundToMax = IntAttribute(location, "roundToMax", 12, GamemapPath);
            if (LevelsData.ContainsKey(name))
            {
                TavUtils.TavDebugError("In: " + GamemapPath + " error: location \"" + name + "\" is listed more than once; only the first counts");
                continue;
            }
            var path = LevelsFolder + name;
            var levelText = Resources.Load<TextAsset>(path);
            if (levelText is null) continue;
            var level = ParseXml(levelText.text, path);
            var scene = level is null ? null : FirstElement(level, "scene");
            if (scene is null) continue;

            var record = ReadLevelRecord(level!, scene, current, roundToMax, path);
            TavUtils.TavDebugOut("AppCtrl: level " + record.LevelIndex + " baseScore " + record.BaseScore + " baseTime " + record.BaseTime
                                 + " itemScore " + record.ItemScore + " itemsToFind " + record.ItemsToFind);
            LevelsData[name] = record;
        }
    }

    private static LevelParameters ReadLevelRecord(XmlDocument level, XmlElement scene, int index, int roundToMax, string path)
    {
        var itemsToFind = -1;
        if (scene.HasAttribute("items_to_find")) itemsToFind = IntAttribute(scene, "items_to_find", -1, path);
        else if (FirstElement(level, "items_to_find") is { } itf) itemsToFind = IntAttribute(itf, "count", -1, path);

        bool drawInactive;
        if (scene.HasAttribute("drawInactive")) drawInactive = scene.GetAttribute("drawInactive") == "1";
        else if (scene.HasAttribute("drawinactive")) drawInactive = scene.GetAttribute("drawinactive") == "1";
        else if (FirstElement(level, "drawInactive") is { } di && di.HasAttribute("value")) drawInactive = di.GetAttribute("value") == "1";
        else drawInactive = true;

        return new LevelParameters(
            FolderName: scene.GetAttribute("name"),
            LevelIndex: index,
            LevelType: ParseLevelType(scene.HasAttribute("game_type") ? scene.GetAttribute("game_type") : null),
            BaseScore: IntAttribute(scene, "baseScore", -1, path),
            ItemScore: IntAttribute(scene, "itemScore", -1, path),
            DrawInactive: drawInactive,
            DrawInactiveLimit: IntAttribute(scene, "drawInactiveLimit", 0, path),
            BaseTime: IntAttribute(scene, "baseTime", -1, path),
            ItemsToFind: itemsToFind,
            RoundToMax: roundToMax);
    }

    /// <summary>The mode named by a level file's game_type (exact comparisons, in order).</summary>
    public static GameSettings.LevelType ParseLevelType(string? gameType)
    {
        if (gameType is null) return GameSettings.LevelType.Other;
        if (gameType is "list" or "0" or "contour" or "1") return GameSettings.LevelType.Find;
        if (gameType is "pairs" or "2") return GameSettings.LevelType.FindPair;
        if (gameType is "differences" or "diff" or "3") return GameSettings.LevelType.Difference;
        if (gameType.Contains("rotation") || gameType.Contains("swapable") || gameType == "5") return GameSettings.LevelType.Puzzle;
        return GameSettings.LevelType.Other;
    }

    /// <summary>Parses XML text; a failure writes "In: " + path + " error: " + message and gives null.</summary>
    public static XmlDocument? ParseXml(string text, string path) => ParseXml(text, path, TavUtils.TavDebugError);

    private static XmlDocument? ParseXml(string text, string path, Action<string>? logFailure)
    {
        try
        {
            return DataText.ParseXmlDocument(text);
        }
        catch (XmlException e)
        {
            logFailure?.Invoke("In: " + path + " error: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads a resource as XML; null when it is missing or does not parse (the failure is logged).</summary>
    public static XmlDocument? LoadXmlResource(string path) => LoadXmlResource(path, TavUtils.TavDebugError);

    private static XmlDocument? LoadXmlResource(string path, Action<string>? logFailure)
    {
        var text = Resources.Load<TextAsset>(path);
        return text is null ? null : ParseXml(text.text, path, logFailure);
    }

    internal static XmlElement? FirstElement(XmlNode doc, string tag)
    {
        var list = doc is XmlDocument d ? d.GetElementsByTagName(tag) : ((XmlElement)doc).GetElementsByTagName(tag);
        return list.Count > 0 ? list[0] as XmlElement : null;
    }

    /// <summary>A whole-number attribute; absent gives the default, a malformed one is logged and gives the default.</summary>
    internal static int IntAttribute(XmlElement e, string attribute, int fallback, string path)
    {
        if (!e.HasAttribute(attribute)) return fallback;
        var text = e.GetAttribute(attribute);
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        TavUtils.TavDebugError("In: " + path + " error: " + e.Name + " attribute " + attribute + " \"" + text + "\" is not a whole number");
        return fallback;
    }

    private List<XmlElement> Locations()
    {
        if (locationNodeList is not null) return locationNodeList;
        if (xmlGamemap is null) return new List<XmlElement>();
        locationNodeList = xmlGamemap.GetElementsByTagName("location").OfType<XmlElement>().ToList();
        return locationNodeList;
    }

    /// <summary>The location element at a 1-based game-map position, or null.</summary>
    public XmlElement? GetLocationElement(int position)
    {
        var list = Locations();
        return position >= 1 && position <= list.Count ? list[position - 1] : null;
    }

    /// <summary>Number of locations in the game map.</summary>
    public int LocationCount => Locations().Count;

    /// <summary>The catalogue's record; for a name not in it, the error line and a default record that is not stored.</summary>
    public LevelParameters? GetLevelParameters(string? levelName)
    {
        if (string.IsNullOrEmpty(levelName)) return null;
        if (LevelsData.TryGetValue(levelName, out var p)) return p;
        TavUtils.TavDebugError("AppCtrl: getLevelParameters failed to load params for level \"" + levelName + "\"");
        return LevelParameters.Missing();
    }

    /// <summary>The name of the location at a 1-based position; empty out of range.</summary>
    public string GetLevelNameByIndex(int index) => GetLocationElement(index)?.GetAttribute("name") ?? "";

    /// <summary>The 1-based position of the first location with that name; the number of locations for an unknown name.</summary>
    public int GetIndexByLevelName(string? levelName)
    {
        var list = Locations();
        for (var i = 0; i < list.Count; i++)
            if (list[i].GetAttribute("name") == levelName) return i + 1;
        return list.Count;
    }

    /// <summary>The names of all locations in game-map order (nameless ones skipped).</summary>
    public List<string> GetEachLocationsName()
        => Locations().Select(l => l.GetAttribute("name")).Where(n => n.Length > 0).ToList();

    /// <summary>The catalogued type of a location; Other when it is not catalogued.</summary>
    public GameSettings.LevelType GetLevelTypeByLevelName(string? levelName)
        => !string.IsNullOrEmpty(levelName) && LevelsData.TryGetValue(levelName, out var p) ? p.LevelType : GameSettings.LevelType.Other;

    /// <summary>The game map's file attribute of the first location with that name; empty when none.</summary>
    public string GetXMLFileNameByLevelName(string? levelName)
        => Locations().FirstOrDefault(l => l.GetAttribute("name") == levelName)?.GetAttribute("file") ?? "";

    /// <summary>Whether the map screen is skipped after the active scene.</summary>
    public bool IsSkipMap
    {
        get
        {
            if (forceLoadMap) return false;
            return GetSkipMapForLevel(SceneManager.GetActiveScene().name) switch
            {
                0 => false,
                1 => true,
                _ => isSkipMap
            };
        }
    }

    /// <summary>0: the level file shows the map after it; 1: it skips it; 2: it does not say (or is missing or broken).</summary>
    public int GetSkipMapForLevel(string? levelName)
    {
        var doc = LoadLevelFile(levelName);
        if (doc is null) return 2;
        var v = FirstElement(doc, "scene")?.GetAttribute("skip_map");
        return v switch { "no" or "false" => 0, "yes" or "true" => 1, _ => 2 };
    }

    /// <summary>Shows the map between locations when the game map's map element says "no" or "false".</summary>
    public void SetSkipMap()
    {
        var map = xmlGamemap is null ? null : FirstElement(xmlGamemap, "map");
        if (map?.GetAttribute("skip_map") is "no" or "false") isSkipMap = false;
    }

    /// <summary>False for a bridge location (no end screen).</summary>
    public bool ShowEndscreen(string? levelName)
        => Locations().FirstOrDefault(l => l.GetAttribute("name") == levelName)?.GetAttribute("bridge") != "yes";

    /// <summary>False only when the level file exists and its auto_welldone is "no" in any letter case.</summary>
    public static bool ShowAutoWellDoneForLevel(string? sceneName)
    {
        var doc = LoadLevelFile(sceneName);
        return doc is null || FirstElement(doc, "scene")?.GetAttribute("auto_welldone").ToLowerInvariant() != "no";
    }

    // A level file for a yes/no question; a parse failure reaches the engine log only and counts as missing.
    private static XmlDocument? LoadLevelFile(string? levelName) => LoadXmlResource(LevelsFolder + levelName, Debug.LogError);

    /// <summary>The menu music from the game map's sounds element; null when it is not given.</summary>
    public AudioClip? GetMenuBackgroundMusic()
    {
        var sounds = xmlGamemap is null ? null : FirstElement(xmlGamemap, "sounds");
        if (sounds is null || !sounds.HasAttribute("defaultback")) return null;
        return Resources.Load<AudioClip>("Sounds/" + ClipName(sounds.GetAttribute("defaultback")));
    }

    /// <summary>The music of a scene index: the location's own clip, else the menu music.</summary>
    public AudioClip? GetMusicForLevel(int levelNum)
    {
        var location = levelNum >= 2 && levelNum <= LocationCount + 1 ? GetLocationElement(levelNum - 1) : null;
        if (location is null || !location.HasAttribute("sound")) return GetMenuBackgroundMusic();
        var name = ClipName(location.GetAttribute("sound"));
        var playing = AudioManager?.BackgroundSource?.clip?.name;
        if (playing != name)
        {
            var path = "Sounds/" + name;
            PlayerPrefs.SetString("BackgroundSourceClip", path);
            TavUtils.TavDebugOut("load music from " + path);
        }
        return Resources.Load<AudioClip>("Sounds/" + name);
    }

    private static string ClipName(string fileName) => Path.GetFileNameWithoutExtension(fileName);

    /// <summary>The game map's pass number of a location; 0 when absent.</summary>
    public int GetPassForLevel(string? levelName) => LocationNumber(levelName, "pass", 0);

    /// <summary>Objects to collect in a location, from the game map; -1 when absent.</summary>
    public int GetMaxItemsForLevel(string? levelName) => LocationNumber(levelName, "activeItemsCount", -1);

    /// <summary>Collectibles of a location, from the game map; -1 when absent.</summary>
    public int GetMaxCollectiblesForLevel(string? levelName) => LocationNumber(levelName, "collectiblesCount", -1);

    private int LocationNumber(string? levelName, string attribute, int fallback)
    {
        var location = GetLocationElement(HelpFunctions.GetSceneIndex(levelName ?? "") - 1);
        return location is null ? fallback : IntAttribute(location, attribute, fallback, GamemapPath);
    }

    /// <summary>The picture folder of a location: the catalogue's, else read from its level file.</summary>
    public static string GetFolderNameForLevel(string? levelName)
    {
        var c = Instance;
        if (c && !string.IsNullOrEmpty(levelName) && c!.LevelsData.TryGetValue(levelName, out var p) && p.FolderName.Length > 0)
            return p.FolderName;
        if (string.IsNullOrEmpty(levelName))
            Debug.LogWarning("LevelParameters for " + levelName + " doesn't contain Folder information");
        var doc = LoadXmlResource(LevelsFolder + levelName);
        if (doc is null) return "";
        var scene = FirstElement(doc, "scene");
        if (scene is not null && scene.HasAttribute("name")) return scene.GetAttribute("name");
        return FirstElement(doc, "name")?.InnerText ?? "";
    }

    private static List<XmlElement> ReadRewards()
    {
        var doc = LoadXmlResource(StandPath);
        rewardXmlNodeList = doc is null ? new List<XmlElement>() : doc.GetElementsByTagName("reward").OfType<XmlElement>().ToList();
        return rewardXmlNodeList;
    }

    private static List<XmlElement> Rewards() => rewardXmlNodeList ?? ReadRewards();

    /// <summary>The stand timeouts (seconds) of a location's rewards, in file order; reads the stand file again.</summary>
    public static List<int> GetTimeoutForLevel(string? levelName)
    {
        var result = new List<int>();
        foreach (var r in ReadRewards())
        {
            if (r.GetAttribute("location") != levelName || !r.HasAttribute("timeout")) continue;
            var t = IntAttribute(r, "timeout", int.MinValue, StandPath);
            if (t != int.MinValue) result.Add(t);
        }
        return result;
    }

    /// <summary>True in the main menu; else whether the stand file has a reward for the location.</summary>
    public static bool HaveAchievements(string? levelName)
        => HelpFunctions.IsMenu() || Rewards().Any(r => r.GetAttribute("location") == levelName);

    /// <summary>Whether the stand file has a reward of that name for the location.</summary>
    public static bool CheckAchievement(string? itemName, string? levelName)
        => Rewards().Any(r => r.GetAttribute("location") == levelName && r.GetAttribute("name") == itemName);

    /// <summary>How many rewards the stand file lists for the location.</summary>
    public static int GetAchievementsCount(string? levelName)
        => Rewards().Count(r => r.GetAttribute("location") == levelName);

    /// <summary>Rewards earned in a location (scene index given): the pass, the second pass, three stars and the timed passes.</summary>
    public static int GetStandItemCountForLevel(string levelName, int levelIndex)
    {
        var n = 1;
        if (PlayerPrefs.GetInt("FindGame" + levelName, 0) > 1) n++;
        if (PlayerPrefs.GetFloat("Stars_L" + levelIndex, -1) >= 3) n++;
        foreach (var t in GetTimeoutForLevel(levelName))
            if (PlayerPrefs.GetInt("FindInTime" + levelIndex + t, 0) == 1) n++;
        if (PlayerPrefs.GetInt("FindInTime" + levelIndex, 0) == 1) n++;
        return n;
    }
}
