using System.Globalization;
using Engine;

namespace Game;

// Per-location progress records: stars and the objects already played (keys carry the scene index).
public static partial class HelpFunctions
{
    /// <summary>Records stars: the best is kept (with accumulating stars, the sum up to the maximum).</summary>
    public static void SetStarsForLevel(int levelNum, float stars)
    {
        var key = "Stars_L" + levelNum;
        var s = PlayerPrefs.GetFloat(key, -1);
        if (!GameSettings.useNewStarsLogic)
        {
            if (stars == 3 && s != 3) RaiseMaxStarsAchievement();
            if (stars > s) PlayerPrefs.SetFloat(key, stars);
            return;
        }
        var c = MathF.Ceiling(stars * 10) / 10;
        var had = Math.Max(0, s);
        if (had < GameSettings.starsMax && had + c >= GameSettings.starsMax) RaiseMaxStarsAchievement();
        if (had >= GameSettings.starsMax) return;
        PlayerPrefs.SetFloat(key, Math.Min(GameSettings.starsMax, c + had));
    }

    private static void RaiseMaxStarsAchievement()
    {
        var c = AppController.Instance;
        if (c) c!.AchivMaxStarsLevels = c.AchivMaxStarsLevels + 1;
        else PlayerPrefs.SetInt("AchivMaxStarsLevels", PlayerPrefs.GetInt("AchivMaxStarsLevels", 0) + 1);
    }

    /// <summary>Best stars of a scene index; -1 when none are stored.</summary>
    public static float GetStarsForLevel(int levelNum) => PlayerPrefs.GetFloat("Stars_L" + levelNum, -1);

    /// <summary>Stores how many objects a scene index can offer.</summary>
    public static void SetMaxPlayedItemsCountForLevel(int levelNum, int count) => PlayerPrefs.SetInt("MaxPlayedItemsCount_" + levelNum, count);
    /// <summary>How many objects a scene index can offer; 999 when unknown.</summary>
    public static int GetMaxPlayedItemsCountForLevel(int levelNum) => PlayerPrefs.GetInt("MaxPlayedItemsCount_" + levelNum, 999);
    /// <summary>How many different objects of a scene index were played; 0 when none.</summary>
    public static int GetPlayedItemsCountForLevel(int levelNum) => PlayerPrefs.GetInt("PlayedItemsCount_" + levelNum, 0);

    /// <summary>Counts each played object and appends the ones not played before.</summary>
    public static void SetPlayedItemsForLevel(int levelNum, IEnumerable<string> names)
    {
        var key = "PlayedItems_" + levelNum;
        var storedText = PlayerPrefs.GetString(key, "");
        var stored = new HashSet<string>(SplitList(storedText, ','));
        var appended = new System.Text.StringBuilder();
        var added = 0;
        foreach (var name in names)
        {
            var counter = levelNum + "_" + name;
            PlayerPrefs.SetInt(counter, PlayerPrefs.GetInt(counter, 0) + 1);
            if (!stored.Add(name)) continue;
            appended.Append(name).Append(',');
            added++;
        }
        TavUtils.TavDebugOut("saved played items: " + appended);
        PlayerPrefs.SetString(key, storedText + appended);
        PlayerPrefs.SetInt("PlayedItemsCount_" + levelNum, GetPlayedItemsCountForLevel(levelNum) + added);
    }

    /// <summary>The names of the objects already played in a scene; empty when none.</summary>
    public static List<string> GetPlayedItemsForLevel(int levelNum) => SplitList(PlayerPrefs.GetString("PlayedItems_" + levelNum, ""), ',');

    public static int GetMinStarsForLevel(string levelName) => 0;

    /// <summary>From the remote "openLocationPoints" pairs a:b, the smaller of a and the stars count + b at a position; 0 when not given.</summary>
    public static int GetLocationPoints(int index)
    {
        var pairs = (TAGsManager.Value(TAGsManager.openLocationPoints) ?? "").Split(',');
        if (index < 0 || index >= pairs.Length) return 0;
        var parts = pairs[index].Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)) return 0;
        return Math.Min(a, PlayerPrefs.GetInt("starsCount", 0) + b);
    }
}
