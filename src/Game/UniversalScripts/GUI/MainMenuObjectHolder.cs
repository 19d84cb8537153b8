/*
 * Holds the main menu's panels for other code, such as MenuButtons, and sets their first state.
 * Awake settles which panels and buttons show; Start then moves the gamepad tutorial one stage on,
 * with its progress kept in PlayerPrefs between runs. References left empty in the scene are
 * skipped.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The main menu's panels on "DialogCanvas": which start visible, the busy indicator and the one-time gamepad tutorial.</summary>
public class MainMenuObjectHolder : Component, IMainMenuHolderTarget, IMainMenuPanels, IActivityIndicatorOwner, IPrivacyOptionsHolder
{
    /// <summary>The preference key of the gamepad tutorial: 1 once the play button was shown off, 2 once the tutorial ran.</summary>
    public const string ControllerTutorialKey = "ControllerTutorialShown";

    public GameObject? crossPromoPanel;
    public GameObject? activityIndicator;
    public GameObject? scrollMapPanel;
    public GameObject? mapPanel;
    public GameObject? menuPanel { get; set; }
    public GameObject? confirmExitPanel;
    public GameObject? mobileUIPanel;
    public GameObject? standaloneUIPanel;
    public GameObject? standPanel { get; set; }
    public GameObject? controllerTutorial;
    public GameObject? playButton;
    public GameObject? prescriptCanvas;
    public GameObject? privacyButton { get; set; }
    public GameObject? resetConsentButton;

    /// <summary>The exit confirmation opened by Escape.</summary>
    public GameObject? ConfirmExitPanel => confirmExitPanel;

    protected override void Awake()
    {
        var app = AppController.Instance;
        var ads = app ? app!.ADsManager : null;
        if (ads) ads!.UpdatePrivacyButton(privacyButton);
        if (resetConsentButton) resetConsentButton!.SetActive(Application.isDebugBuild || TestDevice.IsTestDevice);
        // Without an AppController the pattern fails, so only alwaysShowMenu can then show the
        // title menu.
        if (menuPanel) menuPanel!.SetActive(app is { firstOpenMenu: true } || GameSettings.alwaysShowMenu);
        if (standaloneUIPanel) standaloneUIPanel!.SetActive(false);
        if (mobileUIPanel) mobileUIPanel!.SetActive(true);
    }

    protected override void Start()
    {
        // Without a gamepad the stored stage stays as it is, so only menu starts with one
        // connected count.
        if (!HelpFunctions.JoystickPresent()) return;
        if (!PlayerPrefs.HasKey(ControllerTutorialKey))
        {
            if (playButton && playButton!.activeInHierarchy)
            {
                var animator = playButton.GetComponent<Animator>();
                if (animator) animator!.enabled = true;
            }
            // Stored even when the play button was missing or inactive, so the next start with a
            // gamepad goes on to the tutorial.
            PlayerPrefs.SetInt(ControllerTutorialKey, 1);
        }
        else if (PlayerPrefs.GetInt(ControllerTutorialKey) == 1) StartCoroutine(ShowControllerTutorial());
    }

    /// <summary>
    /// Waits for the menu first, then the intro script: MenuButtons hides the one and shows the
    /// other in a single call, so the reverse order could pass before the script opens. The key
    /// becomes 2 only at the end; if the wait is cut short it stays 1 and a later start tries
    /// again.
    /// </summary>
    private IEnumerator ShowControllerTutorial()
    {
        while (menuPanel && menuPanel!.activeInHierarchy) yield return null;
        while (prescriptCanvas && prescriptCanvas!.activeInHierarchy) yield return null;
        yield return Wait.Seconds(1f);
        if (controllerTutorial) KeyInputManager.Instance?.ActivateDialog(controllerTutorial!);
        PlayerPrefs.SetInt(ControllerTutorialKey, 2);
    }

    /// <summary>Shows or hides the loading indicator.</summary>
    public void ShowActivityIndicator(bool show)
    {
        if (activityIndicator) activityIndicator!.SetActive(show);
    }
}
