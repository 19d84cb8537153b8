using System.Globalization;
using Engine;

namespace Game;

/// <summary>The confirmation before a stand replays its location: what the stand rewards, then play or cancel.</summary>
public class StandConfirmManager : Component
{
    public StandItemController.StandItemType currentType;
    public string levelName = "";
    public int time;
    public Text? infoText;

    /// <summary>Keeps the stand's type, location and time and writes what earns its reward.</summary>
    public void SetupDialog(StandItemController.StandItemType type, string name, bool completed, int timeForLevel)
    {
        currentType = type;
        levelName = name;
        time = timeForLevel;
        if (infoText) infoText!.text = InfoText(type, completed, timeForLevel);
    }

    /// <summary>The dialog's text: the reward is owned, or what the feat asks (the timer's limit as mm:ss).</summary>
    public static string InfoText(StandItemController.StandItemType type, bool completed, int seconds)
    {
        if (completed) return Translate("winscreen_reward_already");
        return type switch
        {
            StandItemController.StandItemType.FirstPass => Translate("Reward for exploring the scene"),
            StandItemController.StandItemType.SecondPass => Translate("Reward for replay the scene"),
            StandItemController.StandItemType.ThreeStars => EndScreenScore.WithStars(Translate("Reward for 3 star")),
            StandItemController.StandItemType.Timer => Translate("This is reward for speed. Complete the mission in %d:%02d to own it!")
                .Replace("%d:%02d", (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture)),
            _ => "",
        };
    }

    /// <summary>Plays: a timer stand with its time limit.</summary>
    public void PlayButton()
    {
        if (currentType == StandItemController.StandItemType.Timer) LoadLevelWithTimer();
        else LoadLevel();
    }

    /// <summary>Replays the location.</summary>
    public void LoadLevel() => Replay(false);

    /// <summary>Replays the location with the time limit.</summary>
    public void LoadLevelWithTimer() => Replay(true);

    private void Replay(bool withTimer)
    {
        AudioManager.MenuClick();
        if (!StandItemController.ReplayAllowed(levelName, false)) return;
        if (AppController.Instance is { loadSceneInProgress: true }) return;
        StandItemController.StartReplay(levelName, -1, withTimer, time);
        Close();
    }

    /// <summary>Closes and destroys the dialog.</summary>
    public void CancelButton() => Close();

    // Escape closes a dialog without destroying it; a copy made for one question would pile up hidden.
    protected override void OnDisable()
    {
        if (gameObject.name == "StandConfirmDialog") Destroy(gameObject);
    }

    private void Close() => KeyInputManager.Instance?.DeactivateDialog(gameObject, true);

    private static string Translate(string key) => LanguageController.Instance is { } lc && lc ? lc.GetString(key) : key;
}
