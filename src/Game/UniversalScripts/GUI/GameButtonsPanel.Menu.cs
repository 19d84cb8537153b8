using System.Collections;
using Engine;

namespace Game;

// The level menu: the menu button toggles the drawer (or opens the pause dialog), skip ends the level at once.
public partial class GameButtonsPanel
{
    /// <summary>Seconds a drawer toggle takes; a toggle meanwhile is refused.</summary>
    public const float DrawerSeconds = 0.5f;

    /// <summary>The pull-down drawer under the menu button.</summary>
    public GameObject? drawer;
    public Sprite? drawerOpenMenuSprite;
    public Sprite? drawerClosedMenuSprite;
    /// <summary>The drawer is open.</summary>
    public bool drawerOpen;
    /// <summary>The drawer is moving.</summary>
    public bool moveScrollBar;

    private bool skipping;

    /// <summary>The menu button and Escape: the drawer toggles, or the pause dialog opens when the level has one.</summary>
    public void Menu()
    {
        AudioManager.MenuClick();
        RemoveWordsHighlightingIfNeeded();
        if (!pausePanel || !pauseFromMenu || pausePanel!.activeInHierarchy) MenuOpenOrClose();
        else KeyInputManager.Instance?.ActivateDialog(pausePanel);
    }

    /// <summary>Opens or closes the drawer, unless it is moving.</summary>
    public void MenuOpenOrClose()
    {
        if (!drawer || moveScrollBar) return;
        moveScrollBar = true;
        var open = !drawerOpen;
        var animator = drawer!.GetComponent<Animator>();
        if (animator) animator!.SetTrigger(open ? "menuOpen" : "menuClose");
        else
        {
            drawer.GetComponent<GameButtonsScrollBar>()?.OpenOrCloseDrawer(open);
            var sprite = open ? drawerOpenMenuSprite : drawerClosedMenuSprite;
            var image = Resizer?.MenuImage;
            if (sprite is not null && image) image!.sprite = sprite;
        }
        StartCoroutine(MoveScrollBar());
        drawerOpen = open;
    }

    private IEnumerator MoveScrollBar()
    {
        yield return Wait.Seconds(DrawerSeconds);
        moveScrollBar = false;
        yield return null;
    }

    /// <summary>Closes the drawer when it is open and resting.</summary>
    public void CloseMenuIfNeeded()
    {
        if (drawerOpen && !moveScrollBar) MenuOpenOrClose();
    }

    /// <summary>Switches the task-word highlight off and hides a shown photo.</summary>
    public void RemoveWordsHighlightingIfNeeded()
    {
        if (lightItem) LightItem(false);
        if (photoHintBG && photoHintBG!.activeSelf) photoHintBG.SetActive(false);
    }

    /// <summary>The skip button: the level counts as passed without stars and the next scene loads a second later.</summary>
    public void Skip()
    {
        if (skipping) return;
        skipping = true;
        AudioManager.MenuClick();
        CloseMenuIfNeeded();
        AnalyticsManager.LogEvent("UseTimeJump");
        if (pausePanel) KeyInputManager.Instance?.DeactivateDialog(pausePanel, false);
        RemoveWordsHighlightingIfNeeded();
        var app = AppController.Instance;
        if (app && app!.hasRoute && app.CurrentStep != AppController.RouteEnded && app.GetLocationOnRoute(true) == SceneManager.GetActiveScene().name)
        {
            HelpFunctions.SetStarsForLevel(HelpFunctions.GetSceneIndex(""), 0);
            app.SetCurrentStep();
        }
        RaiseSceneCompleted();
        StartCoroutine(LoadScene());
    }

    /// <summary>Tells the rules the level was completed; a failing rule is logged and the caller goes on.</summary>
    public static void RaiseSceneCompleted()
    {
        try { GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didSceneCompleted, null); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            TavUtils.TavDebugError("didSceneCompleted event failed");
            Debug.LogException(e);
        }
    }

    private IEnumerator LoadScene()
    {
        yield return Wait.Seconds(1f);
        var app = AppController.Instance;
        if (!app) yield break;
        if (app!.IsSkipMap || app.CurrentStep == AppController.RouteEnded)
            app.MoveToLevel(SceneManager.GetActiveScene().buildIndex + 1, false, app.GetLocationOnRoute(false), true);
        else app.MoveToLevel(1, false, "", false);
    }

    /// <summary>Opens a panel as the current dialog, closing the one shown.</summary>
    public void OpenPanel(GameObject panel)
    {
        AudioManager.MenuClick();
        var holder = KeyInputManager.Instance;
        if (holder is null || !holder) return;
        holder.CloseActiveDialog(false);
        holder.ActivateDialog(panel);
    }

    /// <summary>Closes a panel through the dialog holder.</summary>
    public void ClosePanel(GameObject panel) => KeyInputManager.Instance?.DeactivateDialog(panel, false);

    /// <summary>The pause dialog's Continue button: the dialog closes and play goes on.</summary>
    public void ClosePauseDialog()
    {
        if (pausePanel) ClosePanel(pausePanel!);
    }

    /// <summary>Hides a dialog half a second later.</summary>
    public IEnumerator CloseDialog(GameObject dialog)
    {
        yield return Wait.Seconds(0.5f);
        if (dialog) dialog.SetActive(false);
    }
}
