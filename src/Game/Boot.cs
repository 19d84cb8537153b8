using Engine;

namespace Game;

/// <summary>The game's start: the scenes by build index, shared by the window and the headless run.</summary>
public static class Boot
{
    /// <summary>
    /// The build list: the pre-menu, the main menu, one scene per game-map location in order, the loading screen
    /// last. Each scene is read from content/Scenes/&lt;Name&gt;.xml.
    /// </summary>
    public static List<string> Scenes(AppController controller)
    {
        var list = new List<string> { HelpFunctions.PreMenuScene, HelpFunctions.MainMenuScene };
        for (var i = 1; i <= controller.LocationCount; i++) list.Add(controller.GetLevelNameByIndex(i));
        list.Add(HelpFunctions.LoadScreenScene);
        return list;
    }

    /// <summary>Sets a new world up to run the game.</summary>
    public static void Configure(Runtime rt)
    {
        rt.Scenes.DefaultBuilder = SceneFile.BuildDefault;
        // The controller lives across every scene, so it exists before the first one loads; it also reads the game map.
        if (!AppController.Instance) AppController.CreateControllerObject();
        rt.Scenes.SetBuildList(Scenes(AppController.Instance!).Select(name => new SceneEntry(name)));
    }

    /// <summary>Shows a first scene at once; a start on a location counts as the scene change to it, whose target the route reads.</summary>
    public static void StartOn(Runtime rt, int index)
    {
        if (index >= 2 && index < rt.Scenes.Count - 1 && AppController.Instance is { } app && app) app.levelToLoad = index;
        rt.Scenes.LoadNow(index);
    }
}
