using System.Collections;
using Engine;

namespace Game;

/// <summary>Closes a completed level: waits, locks the screen, tells the rules, then opens the end screen or moves on.</summary>
public class EndGame : Component, IRuleLevelEnd
{
    public GameObject? dialog;
    public GameObject? steamDialog;
    public GameObject? stand;
    public bool readyToShowEndscreen = true;
    public bool atStand;
    public bool stop;
    public bool levelEnded;

    protected override void Awake()
    {
        if (!steamDialog) steamDialog = dialog;
    }

    private static string SceneName => SceneManager.GetActiveScene().name;

    protected override void Update()
    {
        if (stand && atStand && Input.GetButtonDown("Fire1"))
        {
            atStand = false;
            stand!.SetActive(false);
            OpenWinscreen();
        }
        if (stop || !readyToShowEndscreen) return;
        if (ModeInPlay.FindFamily is { IsComplete: true } find && find) StartCoroutine(SheduleOpenWinScreen());
    }

    /// <summary>Ends the level a moment after completion.</summary>
    public IEnumerator SheduleOpenWinScreen()
    {
        stop = true;
        HelpFunctions.LockScreen(true);
        // An opening script still playing is let finish first.
        var script = GameButtonsPanel.Instance is { } panel && panel ? panel.prescriptPanel : null;
        if (script && script!.activeInHierarchy)
        {
            while (script && script.activeInHierarchy) yield return null;
            yield return new WaitForSeconds(1f);
        }
        else yield return new WaitForSeconds(3f);
        DialogTrue();
    }

    /// <summary>Ends the level once: records the play, tells the rules, then stand, end screen or next location.</summary>
    public void DialogTrue()
    {
        if (levelEnded) return;
        levelEnded = true;
        HelpFunctions.IgnoreClicking(true);
        var find = ModeInPlay.FindFamily;
        if (find) find!.SavePlayedItemsToPrefs();

        GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didSceneCompleted, null);
        TavUtils.TavDebugWarning("EndGame: LevelEnded");

        var app = AppController.Instance;
        // A stand reward without its dialog goes straight on to the end screen.
        if (app && app!.foundStandItem > 0 && stand)
        {
            StartCoroutine(EnableSkipStand());
            KeyInputManager.Instance?.ActivateDialog(stand!);
            return;
        }

        if (!app || app!.ShowEndscreen(SceneName))
        {
            if (app)
            {
                if (find && find!.countBlackScreen == 0) app!.AchivLevelsWithoutBlackScreen++;
                if (GameButtonsPanel.Instance is { countHint: 0 } panel && panel) app!.AchivLevelsWithoutHint++;
            }
            OpenWinscreen();
            return;
        }

        MoveOnFromBridge(app!);
    }

    private static void MoveOnFromBridge(AppController app)
    {
        var index = SceneManager.GetActiveScene().buildIndex;
        HelpFunctions.SetStarsForLevel(index, 3);
        if (app.MaxPlayedLevel < app.LastPlayedLevel + 1) app.MaxPlayedLevel = app.LastPlayedLevel + 1;
        if (app.CheckOnRoute && !app.SetCurrentStep())
        {
            app.MoveToLevel(HelpFunctions.GetSceneCountInGame() - 1, false, "", false);
            return;
        }
        if (app.IsSkipMap) app.MoveToLevel(index + 1, false, app.GetLocationOnRoute(false), false);
        else app.MoveToLevel(1, false, "", false);
    }

    /// <summary>Opens the end-of-level dialog.</summary>
    public void OpenWinscreen()
    {
        if (dialog) KeyInputManager.Instance?.ActivateDialog(dialog!);
        var screen = dialog ? dialog!.GetComponent<EndScreenController>() : null;
        if (screen) screen!.ScoreAndStarsCalculation();
        var app = AppController.Instance;
        if (!app) return;
        app!.PlayedLevelsRateCount++;
        app.CheckRateDialog();
    }

    /// <summary>Lets the stand dialog be dismissed by a tap after 2 s.</summary>
    public IEnumerator EnableSkipStand()
    {
        yield return new WaitForSeconds(2f);
        atStand = true;
    }
}
