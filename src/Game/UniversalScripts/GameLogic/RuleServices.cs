using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Game;

/// <summary>What the scripting code asks of the application core: resources, route, scene facts, clock and bubbles.</summary>
internal static class RuleServices
{
    private static AppController? Controller => AppController.Instance is { } c && c ? c : null;

    /// <summary>A text resource by path, or null.</summary>
    public static string? LoadText(string path) => HelpFunctions.LoadAsset<TextAsset>(path)?.text;

    /// <summary>Parses script XML; a failure writes "In: " + path + " error: " + message and gives null.</summary>
    public static XDocument? ParseXml(string text, string path)
    {
        try { return DataText.ParseXml(text); }
        catch (XmlException e)
        {
            RuleLog.Error("In: " + path + " error: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether any resource exists at the path.</summary>
    public static bool CheckForExist(string path) => HelpFunctions.CheckForExist(path);

    /// <summary>The current route step, empty without a route.</summary>
    public static string CurrentStep() => Controller?.CurrentStep ?? "";

    /// <summary>Whether the player follows the route in this scene.</summary>
    public static bool CheckOnRoute() => Controller?.CheckOnRoute ?? false;

    /// <summary>The location of the route step after the current one, or null on the last step.</summary>
    public static string? NextRouteLocation()
    {
        var c = Controller;
        if (c is null) return null;
        var next = c.CurrentStepIndex + 1;
        return next >= 0 && next < c.route.Count ? c.route[next].location : null;
    }

    /// <summary>Advances the route by one step; false when it cannot.</summary>
    public static bool AdvanceRoute() => Controller?.SetCurrentStep() ?? false;

    /// <summary>Asks for a scene change (with a route, a location name names the target).</summary>
    public static void MoveToLevel(int sceneIndex, string locationName)
    {
        if (Controller is not { } c)
        {
            RuleLog.Error("GamePlay: no controller for a scene change to " + sceneIndex);
            return;
        }
        c.MoveToLevel(sceneIndex, false, locationName, false);
    }

    /// <summary>Number of scenes in the game.</summary>
    public static int SceneCount() => HelpFunctions.GetSceneCountInGame();

    /// <summary>Gives the active location a number of stars.</summary>
    public static void SetActiveSceneStars(int stars) => HelpFunctions.SetStarsForLevel(HelpFunctions.GetSceneIndex(""), stars);

    /// <summary>Raises the highest level reached to the one after the last played.</summary>
    public static void RaiseMaxPlayedLevel()
    {
        if (Controller is not { } c) return;
        if (c.MaxPlayedLevel < c.LastPlayedLevel + 1) c.MaxPlayedLevel = c.LastPlayedLevel + 1;
    }

    /// <summary>The active scene's name.</summary>
    public static string ActiveSceneName() => SceneManager.GetActiveScene().name;

    /// <summary>Whether the main menu is shown.</summary>
    public static bool IsMenu() => HelpFunctions.IsMenu();
    /// <summary>Whether the pre-menu is shown.</summary>
    public static bool IsPreMenu() => HelpFunctions.IsPreMenu();

    /// <summary>The folder of a location's pictures and scripts.</summary>
    public static string FolderForLevel(string sceneName) => AppController.GetFolderNameForLevel(sceneName);

    /// <summary>Raises or lowers the input wall.</summary>
    public static void LockScreen(bool on) => HelpFunctions.LockScreen(on);
    /// <summary>Stops or restarts the game mode's clock.</summary>
    public static void PauseGame(bool on) => HelpFunctions.PauseGame(on);
    /// <summary>Stops or restarts counting taps as misses.</summary>
    public static void IgnoreClicking(bool on) => HelpFunctions.IgnoreClicking(on);
    /// <summary>Whether the game mode's clock is stopped.</summary>
    public static bool IsGamePaused() => HelpFunctions.isGamePaused();
    /// <summary>Whether the pre-scene script has ended.</summary>
    public static bool IsPrescriptEnd() => HelpFunctions.isPrescriptEnd();

    /// <summary>The localised text of a key with its marked words coloured.</summary>
    public static string GetText(string key, string color) => HelpFunctions.GetText(key, color);

    /// <summary>A game-map variable named by a value with "#", or the value.</summary>
    public static string GetVarFromGamemap(string value) => HelpFunctions.GetVarFromGamemap(value);

    /// <summary>Opens a speech bubble at a target object.</summary>
    public static void CreateBubble(GameObject target, string text, string name, float hideAfter,
        PopupInfoBubbleManager.BubbleArrowPosition position, float scale, bool onCanvas)
    {
        if (Controller is not { } c)
        {
            RuleLog.Out("GamePlay: no controller for the bubble " + name);
            return;
        }
        c.CreatePopupBubble(target, text, name, hideAfter, position, scale, onCanvas);
    }

    /// <summary>The audio manager of the controller object.</summary>
    public static AudioManager? Audio()
    {
        var a = Controller?.audioManager;
        return a ? a : GameObject.FindObjectOfType<AudioManager>(true);
    }
}
