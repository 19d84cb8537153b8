using Engine;

namespace Game;

/// <summary>A location's plain panel until the real level screen exists: its name and a way back to the map.</summary>
public class LocationPlaceholder : Component, ILevelPanelTarget
{
    public Text? title;

    protected override void Start()
    {
        if (title is not null) title.text = SceneManager.GetActiveScene().name;
    }

    /// <summary>Escape and the map button: back to the map.</summary>
    public void Menu() => OpenMainMenu();

    /// <summary>Back to the map.</summary>
    public void OpenMainMenu()
    {
        AudioManager.MenuClick();
        var app = AppController.Instance;
        if (app) app!.MoveToLevel(1, true);
    }

    /// <summary>On to the next location, or the map after the last.</summary>
    public void NextLocation()
    {
        AudioManager.MenuClick();
        var app = AppController.Instance;
        if (!app) return;
        var next = SceneManager.GetActiveScene().buildIndex + 1;
        app!.MoveToLevel(next < HelpFunctions.GetSceneCountInGame() - 1 ? next : 1, true);
    }

    public void HintButton() { }
    public void OnButtonClickScope() { }
    public bool IsBarMoving => false;
    public bool IsMenuDrawerOpen => false;
}
