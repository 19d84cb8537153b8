using Engine;

namespace Game;

/// <summary>The plain end-of-level dialog: the level's score and a button back to the map.</summary>
public class LevelEndDialog : Component
{
    public Text? scoreText;

    protected override void OnEnable()
    {
        var app = AppController.Instance;
        if (scoreText) scoreText!.text = app ? app!.scoreValue.ToString() : "";
    }

    /// <summary>Closes the dialog and goes to the map.</summary>
    public void Continue()
    {
        (AppController.Instance is { } ctl && ctl ? ctl.AudioManager : null)?.PlayMenuButton();
        KeyInputManager.Instance?.DeactivateDialog(gameObject, false);
        var app = AppController.Instance;
        if (app) app!.MoveToLevel(1, false, "", false);
    }
}
