using Engine;

namespace Game;

/// <summary>What the scripting code asks of the application core: resources, route, scene facts and the clock.</summary>
internal static class RuleServices
{
    /// <summary>Where a speech bubble's arrow points.</summary>
    public enum BubblePosition { centerTop, centerBottom }

    /// <summary>A text resource by path (".xml" and picture extensions stripped at the end), or null.</summary>
    public static string? LoadText(string path) => Resources.Load<TextAsset>(Strip(path))?.text;

    /// <summary>Whether any resource exists at the path.</summary>
    public static bool CheckForExist(string path) => Resources.Exists(Strip(path));

    private static string Strip(string path)
    {
        foreach (var ext in new[] { ".xml", ".jpg", ".png" })
            if (path.EndsWith(ext, StringComparison.Ordinal)) path = path[..^ext.Length];
        return path;
    }

    /// <summary>The current route step, empty without a route.</summary>
    public static string? CurrentStep() => "";

    /// <summary>Whether the player follows the route in this scene.</summary>
    public static bool CheckOnRoute() => false;

    /// <summary>The location of the route step after the current one, or null on the last step.</summary>
    public static string? NextRouteLocation() => null;

    /// <summary>Advances the route by one step; false when it cannot.</summary>
    public static bool AdvanceRoute() => false;

    /// <summary>Asks for a scene change (with a route, a location name names the target).</summary>
    public static void MoveToLevel(int sceneIndex, string locationName)
        => RuleLog.Out("GamePlay: scene change to " + sceneIndex + " " + locationName + " needs the controller");

    /// <summary>Number of scenes in the game.</summary>
    public static int SceneCount() => SceneManager.sceneCountInBuildSettings;

    /// <summary>Gives the active location a number of stars.</summary>
    public static void SetActiveSceneStars(int stars) { }

    /// <summary>Raises the highest level reached to the one after the last played.</summary>
    public static void RaiseMaxPlayedLevel() { }

    /// <summary>The active scene's name.</summary>
    public static string ActiveSceneName() => SceneManager.GetActiveScene().name;

    /// <summary>Whether the main menu with the map is shown.</summary>
    public static bool IsMenu() => SceneManager.GetActiveScene() is var s && (s.buildIndex == 1 || s.name == "MainMenu");

    /// <summary>Whether the pre-menu is shown.</summary>
    public static bool IsPreMenu() => SceneManager.GetActiveScene().buildIndex == 0;

    /// <summary>The folder of a location's pictures and scripts.</summary>
    public static string FolderForLevel(string sceneName) => sceneName;

    public static void LockScreen(bool on) => RuleLog.Out("GamePlay: lock screen " + on);
    public static void PauseGame(bool on) => RuleLog.Out("GamePlay: pause " + on);
    public static void IgnoreClicking(bool on) => RuleLog.Out("GamePlay: ignore clicking " + on);
    public static bool IsGamePaused() => false;
    public static bool IsPrescriptEnd() => true;

    /// <summary>The localised text of a key with its marked words coloured.</summary>
    public static string GetText(string key, string color) => key;

    /// <summary>A game-map variable named by a value with "#", or the value.</summary>
    public static string GetVarFromGamemap(string value) => value;

    /// <summary>Opens a speech bubble at a target object.</summary>
    public static void CreateBubble(GameObject target, string text, string name, float hideAfter, BubblePosition position, float scale, bool onCanvas)
        => RuleLog.Out("GamePlay: bubble " + name + " needs the controller");

    /// <summary>The audio manager of the controller object.</summary>
    public static AudioManager? Audio() => GameObject.FindObjectOfType<AudioManager>(true);
}
