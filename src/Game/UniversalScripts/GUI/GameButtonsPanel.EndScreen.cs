using Engine;

namespace Game;

// The in-level panel's end-screen choices (replay, next, back to the map), which wait for the rewards.
public partial class GameButtonsPanel
{
    public bool delayReplay;
    public bool delayNext;

    /// <summary>Replays the location, at once or after the end screen's rewards.</summary>
    public void Replay()
    {
        AudioManager.MenuClick();
        TavUtils.TavDebugOut("GameButtonsPanel : Replay");
        if (RewardsDone()) InvokeReplay();
        else delayReplay = true;
    }

    /// <summary>Goes on, at once or after the end screen's rewards.</summary>
    public void Next()
    {
        AudioManager.MenuClick();
        TavUtils.TavDebugOut("GameButtonsPanel : Next");
        if (RewardsDone()) InvokeNext();
        else delayNext = true;
    }

    /// <summary>Loads the active location again.</summary>
    public void InvokeReplay()
    {
        var app = AppController.Instance;
        if (app is null || app.loadSceneInProgress) return;
        var scene = SceneManager.GetActiveScene();
        AnalyticsManager.LogEvent("ReplayLevel", new Dictionary<string, object?>
        {
            ["LevelName"] = scene.name,
            ["LevelIndex"] = scene.buildIndex,
            ["From"] = "WinScreen Replay",
        });
        app.MoveToLevel(scene.buildIndex, true, "", false);
    }

    /// <summary>The map, or the next location when the map is skipped after this one.</summary>
    public void InvokeNext()
    {
        var app = AppController.Instance;
        if (app is null || app.loadSceneInProgress) return;
        var step = app.CurrentStep;
        if ((!app.IsSkipMap && step != "routeEnded") || (step == "routeEnded" && PlayerPrefs.HasKey("finalScriptShown")))
        {
            AnalyticsManager.LogEvent("LoadMenu");
            app.MoveToLevel(1, true, "", false);
            return;
        }
        app.MoveToLevel(SceneManager.GetActiveScene().buildIndex + 1, true, app.GetLocationOnRoute(false), false);
    }

    /// <summary>The end screen's map button.</summary>
    public void MenuButtonClickAfterLevelEnd()
    {
        AudioManager.MenuClick();
        TavUtils.TavDebugOut("GameButtonsPanel : MenuButtonClickAfterLevelEnd");
        AnalyticsManager.LogEvent("LoadMenuAfterEndLevel");
        AppController.Instance?.MoveToLevel(1, true, "", false);
    }

    /// <summary>Back to the map at once.</summary>
    public void OpenMainMenu()
    {
        AudioManager.MenuClick();
        AppController.Instance?.MoveToLevel(1, false, "", false);
    }

    private static bool RewardsDone() => EndScreenController.Instance is not { lootboxFinished: false };
}
