using Engine;

namespace Game;

// Scene numbering: 0 the pre-menu, 1 the main menu, 2.. one per location, the last the loading screen.
public static partial class HelpFunctions
{
    public const string PreMenuScene = "PreMenu";
    public const string MainMenuScene = "MainMenu";
    public const string LoadScreenScene = "LoadScreen";

    /// <summary>The scene index of a name (empty: the active scene); an unknown location gives 1 after the look-up error.</summary>
    public static int GetSceneIndex(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) sceneName = SceneManager.GetActiveScene().name;
        switch (sceneName)
        {
            case PreMenuScene: return 0;
            case MainMenuScene: return 1;
            case LoadScreenScene: return GetSceneCountInGame() - 1;
        }
        var c = AppController.Instance;
        if (!c) return 1;
        return (c!.GetLevelParameters(sceneName)?.LevelIndex ?? -1) + 2;
    }

    /// <summary>The scene name of an index (-1: the active scene); empty out of range.</summary>
    public static string GetSceneName(int sceneIndex)
    {
        if (sceneIndex == 1) return MainMenuScene;
        if (sceneIndex == 0) return PreMenuScene;
        if (sceneIndex == -1) return Runtime.HasCurrent ? SceneManager.GetActiveScene().name : "";
        if (sceneIndex == GetSceneCountInGame() - 1) return LoadScreenScene;
        var c = AppController.Instance;
        return c ? c!.GetLevelNameByIndex(sceneIndex - 1) : "";
    }

    /// <summary>Locations plus the three other scenes; 3 when nothing can be read.</summary>
    public static int GetSceneCountInGame()
    {
        try
        {
            var c = AppController.Instance;
            if (!c) return GameSettings.nonplayScenesCount;
            if (c!.xmlGamemap is null) c.FillLevelsData();
            return c.LocationCount + GameSettings.nonplayScenesCount;
        }
        catch (Exception)
        {
            return GameSettings.nonplayScenesCount;
        }
    }

    private static int ActiveIndex => SceneManager.GetActiveScene().buildIndex;

    /// <summary>Whether the first scene of the build list is shown.</summary>
    public static bool IsPreMenu() => ActiveIndex == 0;
    /// <summary>Whether the main menu is shown.</summary>
    public static bool IsMenu() => ActiveIndex == 1 || SceneManager.GetActiveScene().name == MainMenuScene;
    /// <summary>Whether a location (between the main menu and the loading screen) is shown.</summary>
    public static bool IsPlayLevel() => ActiveIndex >= 2 && ActiveIndex < GetSceneCountInGame() - 1;
    /// <summary>Whether the last scene of the game (the loading screen) is shown.</summary>
    public static bool IsLoadingScreen() => ActiveIndex == GetSceneCountInGame() - 1;
}
