/*
 * Deactivates its object in Awake when hideForGooglePlay is set; with that flag clear, the object
 * keeps its state.
 */
using Engine;

namespace Game;

/// <summary>Hides its object on the platforms marked.</summary>
public class PlatformDependentElementHider : Component
{
    public bool hideForSteam, hideForStandalone, hideForGooglePlay, hideForHuawei, hideForWinStore, hideForXBox, hideForIOS, hideForMacOS;

    protected override void Awake()
    {
        if (hideForGooglePlay) gameObject.SetActive(false);
    }
}
