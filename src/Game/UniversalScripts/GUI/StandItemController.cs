using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A reward stand: earned by one feat on its row's location. Each time it is shown it checks the feat; the
/// first time the feat is met it hands out its lootbox's awards, marks itself given and queues the lootbox on
/// the live end screen. A tap replays the location (the timer stand with its time limit).
/// </summary>
public class StandItemController : Component
{
    public enum StandItemType { FirstPass = 0, SecondPass = 1, ThreeStars = 2, Timer = 3 }

    public StandItemType currentType;
    public Sprite? CompletedItemSprite;
    public Sprite? CompletedFirstPassSprite;
    public Sprite? CompletedSecondPassSprite;
    public Sprite? CompletedStarsSprite;
    public Sprite? CompletedClockSprite;
    public GameObject? FirstPass;
    public GameObject? SecondPass;
    public GameObject? StarsImage;
    public GameObject? ClockImage;
    public GameObject? LockImage;
    public GameObject? Particle;
    /// <summary>The time limit in seconds of a Timer stand.</summary>
    public int time;
    public bool isLootbox;
    public Lootbox lootbox = new();
    /// <summary>The lootbox's awards as scene data writes them ("Artefact:picture, PreviewHints:2, Puzzle:Tower").</summary>
    public string awards = "";
    public GameObject? bronzeLootboxLockedAnimation;
    public GameObject? silverLootboxLockedAnimation;
    public GameObject? goldLootboxLockedAnimation;
    public GameObject? confirmDialogTemplate;

    public string levelName = "";
    public bool completed;
    public bool locked;

    /// <summary>The default stand picture of a waiting gold lootbox.</summary>
    public const string GoldLootboxPicture = "Images/Artefacts/lootbox.png";
    /// <summary>The default stand picture of a waiting silver lootbox.</summary>
    public const string SilverLootboxPicture = "Images/Artefacts/lootbox_common.png";

    private static AppController? App => AppController.Instance is { } a && a ? a : null;

    protected override void Awake()
    {
        lootbox.StandItem = gameObject;
        if (lootbox.LootboxID.Length == 0) lootbox.LootboxID = gameObject.name;
        if (lootbox.Awards.Count == 0) lootbox.Awards = Award.ParseList(awards);
        // Only the mark of this stand's feat shows.
        foreach (var (mark, type) in Marks())
            if (mark) mark!.SetActive(type == currentType);
    }

    private IEnumerable<(GameObject? mark, StandItemType type)> Marks()
    {
        yield return (FirstPass, StandItemType.FirstPass);
        yield return (SecondPass, StandItemType.SecondPass);
        yield return (StarsImage, StandItemType.ThreeStars);
        yield return (ClockImage, StandItemType.Timer);
    }

    protected override void OnEnable() => StartCoroutine(CheckWhenShown());

    // One frame later: the end screen records the pass and the stars first.
    private IEnumerator CheckWhenShown()
    {
        yield return null;
        CheckStand();
    }

    /// <summary>Reads the row's location, its lock and the feat, and shows the matching look (rewards on the first success).</summary>
    public void CheckStand()
    {
        var row = GetComponentInParent<StandRowManager>();
        levelName = row?.levelName ?? "";
        var app = App;
        var position = app?.GetIndexByLevelName(levelName) ?? 0;
        if (LockImage)
        {
            if (LocationOpen(app, levelName, position))
            {
                var button = GetComponent<Button>();
                if (button) button!.interactable = true;
                LockImage!.SetActive(false);
                locked = false;
            }
            else locked = true;
        }
        if (FeatMet(currentType, levelName, position + 1, time)) ShowEarned(row);
        else ShowWaiting();
    }

    /// <summary>Whether a location is open: by the route when there is one, else by the highest level reached.</summary>
    public static bool LocationOpen(AppController? app, string name, int position)
    {
        if (app is null) return false;
        return app.hasRoute ? app.IsLocationOpened(name) : position < app.MaxPlayedLevel;
    }

    /// <summary>Whether the stored progress meets a feat on a location (scene index = game-map position + 1).</summary>
    public static bool FeatMet(StandItemType type, string name, int sceneIndex, int seconds) => type switch
    {
        StandItemType.FirstPass => PlayerPrefs.GetInt("FindGame" + name, 0) > 0,
        StandItemType.SecondPass => PlayerPrefs.GetInt("FindGame" + name, 0) >= 2,
        StandItemType.ThreeStars => HelpFunctions.GetStarsForLevel(sceneIndex) >= 3,
        StandItemType.Timer => PlayerPrefs.GetInt("FindInTime" + sceneIndex + seconds, 0) == 1 || PlayerPrefs.GetInt("FindInTime" + sceneIndex, 0) == 1,
        _ => false,
    };

    private void ShowEarned(StandRowManager? row)
    {
        completed = true;
        var queued = false;
        if (!PlayerPrefs.HasKey(gameObject.name))
        {
            if (Particle) Particle!.SetActive(true);
            // Paid with or without a particle, and the key written last: a half-done payout is paid again.
            if (isLootbox) queued = HandOutRewards();
            PlayerPrefs.SetInt(gameObject.name, 1);
        }
        if (row is not null && row.levelImage && isLootbox) CompletedItemSprite = ArtefactPicture(CompletedItemSprite);
        var image = GetComponent<Image>();
        if (image) image!.sprite = CompletedItemSprite;
        SetMarkSprite();
        if (queued) ShowLocked();
    }

    private void SetMarkSprite()
    {
        var (mark, sprite) = currentType switch
        {
            StandItemType.FirstPass => (FirstPass, CompletedFirstPassSprite),
            StandItemType.SecondPass => (SecondPass, CompletedSecondPassSprite),
            StandItemType.ThreeStars => (StarsImage, CompletedStarsSprite),
            _ => (ClockImage, CompletedClockSprite),
        };
        var markImage = mark ? mark!.GetComponent<Image>() : null;
        if (markImage && sprite is not null) markImage!.sprite = sprite;
    }

    private void ShowWaiting()
    {
        if (!isLootbox) return;
        var path = lootbox.Rarity switch
        {
            GameSettings.LootboxRarity.Gold => GoldLootboxPicture,
            GameSettings.LootboxRarity.Silver => SilverLootboxPicture,
            _ => null,
        };
        var image = GetComponent<Image>();
        if (path is null || !image || !HelpFunctions.CheckForExist(path)) return;
        image!.sprite = HelpFunctions.LoadAsset<Sprite>(path);
    }

    /// <summary>Grants the awards and queues the lootbox on the live end screen; true when it was queued.</summary>
    private bool HandOutRewards()
    {
        var screen = EndScreenController.Instance;
        var queued = screen && screen!.isActiveAndEnabled && HelpFunctions.IsPlayLevel();
        if (queued)
        {
            screen!.lootboxes.Add(lootbox);
            screen.lootboxFinished = false;
        }
        else TavUtils.TavDebugOut("Stand " + gameObject.name + ": no end screen here, the lootbox is not revealed");
        foreach (var award in lootbox.Awards) Grant(award);
        return queued;
    }

    private void Grant(Award award)
    {
        switch (award.Type)
        {
            case GameSettings.AwardType.PreviewHints:
                if (int.TryParse(award.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var hints) && hints > 0)
                {
                    var player = App?.tavPlayer;
                    if (player) player!.AddPreviewHint(hints);
                }
                else TavUtils.TavDebugError("Stand " + gameObject.name + ": preview hints '" + award.Value + "' is not a count");
                break;
            case GameSettings.AwardType.Puzzle:
                if (award.Value.Length > 0) PlayerPrefs.SetInt("location_" + award.Value + "_unlocked", 1);
                break;
            case GameSettings.AwardType.Artefact:
                if (HelpFunctions.CheckForExist(award.Image)) CompletedItemSprite = HelpFunctions.LoadAsset<Sprite>(award.Image);
                break;
        }
    }

    /// <summary>The picture of the lootbox's last existing artefact award, else the given one.</summary>
    private Sprite? ArtefactPicture(Sprite? current)
    {
        foreach (var award in lootbox.Awards)
            if (award.Type == GameSettings.AwardType.Artefact && HelpFunctions.CheckForExist(award.Image))
                current = HelpFunctions.LoadAsset<Sprite>(award.Image);
        return current;
    }

    // The picture waits under the locked lootbox until the reveal shows the artefact.
    private void ShowLocked()
    {
        var image = GetComponent<Image>();
        if (image) image!.enabled = false;
        var anim = lootbox.Rarity switch
        {
            GameSettings.LootboxRarity.Gold => goldLootboxLockedAnimation,
            GameSettings.LootboxRarity.Silver => silverLootboxLockedAnimation,
            _ => bronzeLootboxLockedAnimation,
        };
        if (anim) anim!.SetActive(true);
    }

    /// <summary>The reveal showed this stand's artefact: the locked animations go and the picture comes back.</summary>
    public void SetStandArtefactImage(Sprite? artefactImage)
    {
        foreach (var anim in new[] { bronzeLootboxLockedAnimation, silverLootboxLockedAnimation, goldLootboxLockedAnimation })
            if (anim && anim!.activeSelf) anim.SetActive(false);
        var image = GetComponent<Image>();
        if (image) image!.enabled = true;
    }

    /// <summary>Replays the stand's location.</summary>
    public void LoadLevel() => Replay(false);

    /// <summary>Replays the stand's location with its time limit for the play scene.</summary>
    public void LoadLevelWithTimer() => Replay(true);

    private void Replay(bool withTimer)
    {
        AudioManager.MenuClick();
        if (!ReplayAllowed(levelName, locked)) return;
        if (confirmDialogTemplate)
        {
            OpenConfirmation(withTimer);
            return;
        }
        if (App is { loadSceneInProgress: true }) return;
        StartReplay(levelName, -1, withTimer, time);
    }

    private void OpenConfirmation(bool withTimer)
    {
        var canvas = GameObject.Find("DialogCanvas");
        if (!canvas) return;
        var dialog = Instantiate(confirmDialogTemplate!, canvas!.transform);
        dialog.name = "StandConfirmDialog";
        var t = dialog.transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.One;
        t.offsetMin = t.offsetMax = Vector2.Zero;
        t.localScale = Vector3.One;
        dialog.SetActive(true);
        KeyInputManager.Instance?.ActivateDialog(dialog);
        dialog.GetComponent<StandConfirmManager>()?.SetupDialog(currentType, levelName, completed, withTimer ? time : 0);
    }

    /// <summary>False (with the locked dialog) when the location is not open by stars or the stand or row is locked.</summary>
    public static bool ReplayAllowed(string levelName, bool locked)
    {
        var app = App;
        if (app is null) return false;
        if (!app.LevelAvailableByStars(app.GetIndexByLevelName(levelName)) || locked)
        {
            TavUtils.TavDebugOut("SelectLevel : not enought stars");
            app.DisplayDialog("level_locked", "");
            return false;
        }
        return true;
    }

    /// <summary>Starts a location from a stand or row: the timer, the replay event, the map after it, the scene change.</summary>
    public static void StartReplay(string levelName, int levelIndex, bool withTimer, int seconds)
    {
        var app = App;
        if (app is null) return;
        var position = app.GetIndexByLevelName(levelName);
        if (withTimer) PlayerPrefs.SetInt("timer", seconds);
        if (levelName != app.GetLocationOnRoute(false))
            AnalyticsManager.LogEvent("ReplayLevel", new Dictionary<string, object?>
            {
                ["LevelName"] = levelName,
                ["LevelIndex"] = levelIndex >= 0 ? levelIndex : position + 1,
                ["From"] = HelpFunctions.IsMenu() ? "Map Stand" : "WinScreen Stand",
            });
        if (app.hasRoute && app.CurrentStep != AppController.RouteEnded && !StaysOnRoute(app, levelName))
            app.forceLoadMap = true;
        app.MoveToLevel(position + 1, !HelpFunctions.IsPreMenu() && !HelpFunctions.IsMenu(), levelName, false);
    }

    // Replaying the scene the route is on needs no detour over the map.
    private static bool StaysOnRoute(AppController app, string levelName)
    {
        var scene = SceneManager.GetActiveScene().name;
        if (levelName != scene) return false;
        var index = app.CurrentStepIndex;
        return index <= 0 || app.GetRouteByStep(app.CurrentStep)?.location == scene
               || (index - 1 < app.route.Count && app.route[index - 1].location == scene);
    }
}
