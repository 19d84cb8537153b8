using Engine;

namespace Game;

/// <summary>The main menu's panels that the map reads: the stands panel and the title menu.</summary>
public interface IMainMenuPanels
{
    /// <summary>The stands panel; while it is shown the map does not zoom or pan.</summary>
    GameObject? standPanel { get; }

    /// <summary>The title menu over the map; while it is shown the edge areas do not move the map.</summary>
    GameObject? menuPanel { get; }
}
