using Engine;

namespace Game;

/// <summary>The gamepad's virtual cursor: shown with its input module only when a gamepad is present.</summary>
public class XboxCursorManager : Component
{
    public GameObject? cursor;
    public GameObject? eventSystem;
    public GameObject? baseEventSystem;

    protected override void Awake()
    {
        if (!HelpFunctions.JoystickPresent())
        {
            gameObject.SetActive(false);
            return;
        }
        if (cursor) cursor!.SetActive(true);
        if (eventSystem) eventSystem!.SetActive(true);
        if (baseEventSystem) baseEventSystem!.SetActive(false);
        DontDestroyOnLoad(gameObject);
    }
}
