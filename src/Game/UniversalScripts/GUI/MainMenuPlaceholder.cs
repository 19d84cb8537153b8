using System.Numerics;
using Engine;

namespace Game;

/// <summary>A plain map until the real one exists: one button per location, a play button and an exit confirmation.</summary>
public class MainMenuPlaceholder : Component, IMainMenuHolderTarget, IActivityIndicatorOwner, IPrivacyOptionsHolder
{
    public GameObject? confirmExitPanel;
    /// <summary>Shown while the next scene loads.</summary>
    public GameObject? activityIndicator;
    public GameObject? privacyButtonObject;
    public RectTransform? levelButtons;
    public GameObject? levelButtonTemplate;

    /// <summary>The exit confirmation opened by Escape.</summary>
    public GameObject? ConfirmExitPanel => confirmExitPanel;

    /// <summary>The privacy-options button, shown while the consent service requires it.</summary>
    public GameObject? privacyButton => privacyButtonObject;

    protected override void Start()
    {
        var app = AppController.Instance;
        var ads = app ? app!.ADsManager : null;
        if (ads) ads!.UpdatePrivacyButton(privacyButtonObject);
        if (!app || levelButtons is null || !levelButtonTemplate) return;
        var names = app!.GetEachLocationsName();
        for (var i = 0; i < names.Count; i++)
        {
            var b = Instantiate(levelButtonTemplate!, levelButtons);
            b.name = "Level" + (i + 1) + "Button";
            b.SetActive(true);
            var text = b.GetComponentInChildren<Text>(true);
            if (text is not null) text.text = (i + 1) + ". " + names[i];
            var scene = i + 2;
            b.GetComponent<Button>()?.onClick.AddListener(() => Go(scene));
        }
    }

    private static void Go(int scene)
    {
        AudioManager.MenuClick();
        var app = AppController.Instance;
        if (app) app!.MoveToLevel(scene, true);
    }

    /// <summary>Shows or hides the loading indicator.</summary>
    public void ShowActivityIndicator(bool show)
    {
        if (activityIndicator) activityIndicator!.SetActive(show);
    }

    /// <summary>The exit button: opens the confirmation.</summary>
    public void OpenExitDialog()
    {
        AudioManager.MenuClick();
        var holder = KeyInputManager.Instance;
        if (holder && confirmExitPanel) holder!.ActivateDialog(confirmExitPanel!);
    }

    /// <summary>The confirmation's "no": closes it.</summary>
    public void CloseExitDialog()
    {
        var holder = KeyInputManager.Instance;
        if (holder && confirmExitPanel) holder!.DeactivateDialog(confirmExitPanel, false);
    }
}
