using Engine;

namespace Game;

/// <summary>The in-level panel's screen-wide parts: the input wall raised by a screen lock and the loading indicator.</summary>
public partial class GameButtonsPanel : IActivityIndicatorOwner
{
    /// <summary>The wall over the level that takes every tap while the screen is locked.</summary>
    public GameObject? WallGO;
    /// <summary>Shown while the next scene loads.</summary>
    public GameObject? activityIndicator;

    /// <summary>Shows or hides the loading indicator.</summary>
    public void ShowActivityIndicator(bool show)
    {
        if (activityIndicator) activityIndicator!.SetActive(show);
    }
}
