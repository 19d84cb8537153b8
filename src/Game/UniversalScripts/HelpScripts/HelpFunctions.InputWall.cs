/*
 * Hands LockScreen the buttons panel's wall; with no live panel the caller's null stays.
 */
using Engine;

namespace Game;

public static partial class HelpFunctions
{
    static partial void FindInputWall(ref GameObject? wall)
    {
        var panel = GameButtonsPanel.Instance;
        if (panel) wall = panel!.WallGO;
    }
}
