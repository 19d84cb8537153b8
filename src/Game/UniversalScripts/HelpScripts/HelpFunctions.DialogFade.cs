/*
 * Requests a dialog's opening fade by setting two flags on its fade script, if it has one.
 */
using Engine;

namespace Game;

public static partial class HelpFunctions
{
    static partial void StartOpenAnimation(GameObject dialog)
    {
        var fade = dialog.GetComponent<PanelFadeAnimationScript>();
        if (fade is null) return;
        fade.resetPanel = true;
        fade.openPanel = true;
    }
}
