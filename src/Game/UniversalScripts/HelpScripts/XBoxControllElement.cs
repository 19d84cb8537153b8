using Engine;

namespace Game;

/// <summary>An element shown only when a gamepad is present.</summary>
public class XBoxControllElement : Component
{
    protected override void Awake()
    {
        if (!HelpFunctions.JoystickPresent()) gameObject.SetActive(false);
    }
}
