using Engine;

namespace Game;

/// <summary>The map's play and exit buttons until the real main menu exists.</summary>
public class MenuButtonsPlaceholder : Component, IMenuButtonsTarget
{
    /// <summary>Plays the location played last (the first one on a first start).</summary>
    public void PlayButton()
    {
        AudioManager.MenuClick();
        var app = AppController.Instance;
        if (app) app!.MoveToLevel(app.LastPlayedGameLevel, true);
    }

    /// <summary>Not offered by the plain map.</summary>
    public void ClearStoredProgress(GameObject dialog) { }

    /// <summary>Quits the game.</summary>
    public void ExitButton()
    {
        AudioManager.MenuClick();
        Application.Quit();
    }
}
