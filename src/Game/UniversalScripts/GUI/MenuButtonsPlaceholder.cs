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

    /// <summary>Shows the privacy-options form of the ad service.</summary>
    public void UpdateConsent()
    {
        AudioManager.MenuClick();
        var app = AppController.Instance;
        var ads = app ? app!.ADsManager : null;
        if (ads) ads!.ShowPrivacyOptionsForm();
    }

    /// <summary>Forgets the advertising consent, so it is asked again.</summary>
    public void ResetConsentInformation()
    {
        var app = AppController.Instance;
        var ads = app ? app!.ADsManager : null;
        if (ads) ads!.ResetConsentInformation();
    }

    /// <summary>Quits the game.</summary>
    public void ExitButton()
    {
        AudioManager.MenuClick();
        Application.Quit();
    }
}
