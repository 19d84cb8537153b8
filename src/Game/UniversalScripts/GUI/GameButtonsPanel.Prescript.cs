using Engine;

namespace Game;

// The in-level panel's opening-script panel: the script canvas of the level, which the level end waits for.
public partial class GameButtonsPanel
{
    /// <summary>The level's script canvas (builder and player inside); shown while a script plays.</summary>
    public GameObject? prescriptPanel;
}
