using Engine;

namespace Game;

/// <summary>The game's start: the scenes by build index, shared by the window and the headless run.</summary>
public static class Boot
{
    /// <summary>The build list; each scene is read from content/Scenes/&lt;Name&gt;.xml.</summary>
    public static readonly string[] Scenes = { "Demo" };

    /// <summary>Sets a new world up to run the game.</summary>
    public static void Configure(Runtime rt)
    {
        rt.Scenes.DefaultBuilder = SceneFile.BuildDefault;
        rt.Scenes.SetBuildList(Scenes.Select(name => new SceneEntry(name)));
        // The controller lives across every scene, so it exists before the first one loads.
        if (!AppController.Instance) AppController.CreateControllerObject();
    }
}
