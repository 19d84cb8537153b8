/*
 * Tests stands and the lootbox reveal in an EndMapWorld, on the shipped scenes or on small ones
 * built in the test. Many tests start from MenuStands, which stores hints and progress, loads the
 * map and opens the stands panel; they then read the stands' components, PlayerPrefs and the log.
 * Progress has to be stored before the load, because feats are judged by stored keys. Scene 1 is
 * the map and scene 2 the Garden, whose level index is also 2.
 */
using System.Numerics;
using Engine;
using Game.Tests.EndMap;

namespace Game.Tests.Stands;

/// <summary>Stands and lootboxes: feats, one payment per stand, looks, replays, the confirmation, the reveal's failures, collection arrows.</summary>
public class StandTests
{
    private static StandItemController Stand(string name) => GameObject.FindObjectsOfType<StandItemController>(true).Single(s => s.gameObject.name == name);

    /// <summary>The shipped map with its stands panel open; progress is set before the map loads.</summary>
    private static EndMapWorld MenuStands(Action? progress = null)
    {
        var w = new EndMapWorld { SceneFiles = true };
        w.Controller.firstOpenMenu = false;
        PlayerPrefs.SetInt("PreviewHint", 3);
        // Makes FeaturePreviewHint read the 3 stored above, so that tests can count from a known
        // start.
        w.Controller.tavPlayer!.featurePreviewHint = -1;
        // Runs after the hints are stored and before the map loads, so the stands meet this
        // progress the first time they look.
        progress?.Invoke();
        w.Load(1);
        w.Step(3);
        GameObject.Find("MenuCanvas/StandsButton")!.GetComponent<Button>()!.Press();
        w.Host.StepSeconds(0.6f);
        return w;
    }

    /// <summary>
    /// FindGameGarden counts wins: 1 meets the first pass, 2 the second. A timer key is the level
    /// index followed directly by the seconds, so level 2 in 120 seconds is "FindInTime2120". A win
    /// stored for 60 seconds does not meet the 120 feat, while the key without seconds does.
    /// </summary>
    [Theory]
    [InlineData(StandItemController.StandItemType.FirstPass, "FindGameGarden", 0, 0, false)]
    [InlineData(StandItemController.StandItemType.FirstPass, "FindGameGarden", 1, 0, true)]
    [InlineData(StandItemController.StandItemType.SecondPass, "FindGameGarden", 1, 0, false)]
    [InlineData(StandItemController.StandItemType.SecondPass, "FindGameGarden", 2, 0, true)]
    [InlineData(StandItemController.StandItemType.Timer, "FindInTime2120", 1, 120, true)]
    [InlineData(StandItemController.StandItemType.Timer, "FindInTime260", 1, 120, false)]
    [InlineData(StandItemController.StandItemType.Timer, "FindInTime2", 1, 120, true)]
    public void AFeatIsMetByItsStoredKey(StandItemController.StandItemType type, string key, int value, int seconds, bool met)
    {
        using var w = new EndMapWorld();
        PlayerPrefs.SetInt(key, value);
        Assert.Equal(met, StandItemController.FeatMet(type, "Garden", 2, seconds));
    }

    /// <summary>
    /// The stored stars are compared without rounding, so 2.9 is not enough.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    public void ThreeStarsNeedsThreeStoredStars(float stars, bool met)
    {
        using var w = new EndMapWorld();
        HelpFunctions.SetStarsForLevel(2, stars);
        Assert.Equal(met, StandItemController.FeatMet(StandItemController.StandItemType.ThreeStars, "Garden", 2, 0));
    }

    [Fact]
    public void WaitingStandsShowTheirLootboxByRarityAndLockedLocationsStayLocked()
    {
        using var w = MenuStands();
        Assert.Equal("lootbox", Stand("StandGardenFirst").GetComponent<Image>()!.sprite!.name);
        Assert.Equal("lootbox_common", Stand("StandGardenStars").GetComponent<Image>()!.sprite!.name);
        Assert.Equal("stand", Stand("StandGardenTimer").GetComponent<Image>()!.sprite!.name);
        Assert.False(Stand("StandGardenFirst").locked);
        Assert.True(Stand("StandHarborFirst").locked);
        Assert.True(Stand("StandHarborFirst").LockImage!.activeSelf);
        Assert.True(GameObject.FindObjectsOfType<StandRowManager>(true).Single(r => r.gameObject.name == "HarborMenuRow").locked);
        // Showing a stand whose feat is not met must not write its key, since the key is what
        // marks it as paid.
        Assert.False(PlayerPrefs.HasKey("StandGardenFirst"));
    }

    [Fact]
    public void AFeatFirstMetInTheMenuPaysOnceWithoutAnEndScreenAndShowsTheArtefact()
    {
        using var w = MenuStands(() =>
        {
            // The Garden is won once and not yet paid. The Library is won twice with its first
            // stand already paid, so only its second stand has something to pay.
            PlayerPrefs.SetInt("FindGameGarden", 1);
            PlayerPrefs.SetInt("FindGameLibrary", 2);
            PlayerPrefs.SetInt("StandLibraryFirst", 1);
        });
        var first = Stand("StandGardenFirst");
        Assert.Equal(1, PlayerPrefs.GetInt("StandGardenFirst"));
        // The 3 stored hints plus 2 from the Garden's stand. StandLibraryFirst was marked paid
        // beforehand, and a second payment from it would be seen here if it held hints.
        Assert.Equal(5, w.Controller.tavPlayer!.FeaturePreviewHint);
        Assert.Equal("vase", first.GetComponent<Image>()!.sprite!.name);
        Assert.True(first.GetComponent<Image>()!.enabled);
        Assert.False(first.goldLootboxLockedAnimation!.activeSelf, "no end screen here to reveal it");
        Assert.Equal("mark_firstpass_done", first.FirstPass!.GetComponent<Image>()!.sprite!.name);
        Assert.True(first.FirstPass.activeSelf);
        Assert.False(first.ClockImage!.activeSelf);
        // A second win: the replay stand pays; the first-pass stand, paid before, shows its earned look only.
        Assert.True(Stand("StandLibrarySecond").completed);
        Assert.Equal(1, PlayerPrefs.GetInt("StandLibrarySecond"));
        Assert.True(Stand("StandLibraryFirst").completed);
        Assert.Equal("book", Stand("StandLibraryFirst").GetComponent<Image>()!.sprite!.name);

        // Loading the map again creates the stands anew with the feat still met. The count stays
        // at 5 because the stored key, not the state of the old objects, stops a second payment.
        w.Load(1);
        w.Step(3);
        GameObject.Find("MenuCanvas/StandsButton")!.GetComponent<Button>()!.Press();
        w.Host.StepSeconds(0.6f);
        Assert.Equal(5, w.Controller.tavPlayer.FeaturePreviewHint);
        Assert.Equal("vase", Stand("StandGardenFirst").GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void APuzzleAwardUnlocksItsLocationAndTheMapOffersTheBonusLevel()
    {
        // Three stars on level 2 meet the feat of the Garden's stars stand, and paying its puzzle
        // award stores the unlock of the Tower.
        using var w = MenuStands(() => HelpFunctions.SetStarsForLevel(2, 3));
        Assert.Equal(1, PlayerPrefs.GetInt("location_Tower_unlocked"));
        // The unlock was stored while the first map was already up, so the map is loaded once more
        // to be built with it.
        w.Load(1);
        w.Step(3);
        Assert.True(GameObject.Find("MenuCanvas/PlayPuzzleButton") is not null);
        Assert.NotNull(GameObject.Find("PlayPuzzleButtonInfo"));
    }

    [Theory]
    [InlineData("StandGardenFirst", 0)]
    [InlineData("StandGardenTimer", 120)]
    public void AMenuStandAsksFirstThenStartsItsLocationTheTimerStandWithItsLimit(string stand, int timer)
    {
        using var w = MenuStands();
        w.App.WaitForCrashReporter();
        w.Host.Tap(Stand(stand).gameObject);
        w.Step(20);
        var dialog = GameObject.Find("DialogCanvas/StandConfirmDialog")!;
        Assert.Same(dialog, KeyInputManager.Instance!.currentActiveDialog);
        // The wording follows the kind of stand: the first-pass one speaks of exploring, and the
        // timer one shows its 120 seconds as 02:00.
        var info = dialog.GetComponent<StandConfirmManager>()!.infoText!.text;
        Assert.Contains(timer == 0 ? "exploring" : "02:00", info);
        w.Host.Tap(dialog.transform.Find("Panel/StandPlay")!.gameObject);
        // The limit is stored as soon as Play is tapped, before the Garden has loaded. For the
        // first-pass stand, 0 and a missing key count the same.
        Assert.Equal(timer, PlayerPrefs.GetInt("timer", 0));
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Garden", 400));
        // No win is stored in this test, so the start must not be logged as a replay.
        Assert.DoesNotContain(w.Log(), l => l.StartsWith("Log Event ReplayLevel"));
    }

    [Fact]
    public void EscapeClosesTheConfirmationAndLeavesNoCopyBehind()
    {
        using var w = MenuStands();
        // The second round shows that the dialog can be opened again after Escape, and would add
        // another copy if closing only hid the first.
        for (var i = 0; i < 2; i++)
        {
            Stand("StandGardenFirst").LoadLevel();
            w.Step(20);
            Assert.Equal("StandConfirmDialog", KeyInputManager.Instance!.currentActiveDialog!.name);
            w.Host.PressKey(KeyCode.Escape);
            w.Host.StepSeconds(0.7f);
        }
        // Inactive objects are included, so a hidden leftover counts too. The filter by name lets
        // a StandConfirmManager on an object with another name remain.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<StandConfirmManager>(true), m => m.gameObject.name == "StandConfirmDialog");
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ReplayingALocationOffTheRouteLogsItAndALockedStandOnlySaysSo()
    {
        using var w = MenuStands(() =>
        {
            PlayerPrefs.SetInt("FindGameGarden", 1);
            HelpFunctions.SetStarsForLevel(2, 3);
        });
        w.Controller.SetCurrentStep();
        w.App.WaitForCrashReporter();
        Stand("StandHarborFirst").LoadLevel();
        w.Step(5);
        Assert.Equal("Dialog", KeyInputManager.Instance!.currentActiveDialog!.name);
        // The text is matched exactly as the game logs it, spelling included, so a change to the
        // message must be made here too.
        Assert.Contains(w.Log(), l => l.Contains("SelectLevel : not enought stars"));
        KeyInputManager.Instance.DeactivateDialog(KeyInputManager.Instance.currentActiveDialog, true);
        // Gives a wrongly started load time to show itself before the scene is checked.
        w.Step(20);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        // The row's LoadLevel goes to the Garden without a confirmation, unlike a stand's, so
        // nothing is tapped here.
        GameObject.FindObjectsOfType<StandRowManager>(true).Single(r => r.gameObject.name == "GardenMenuRow").LoadLevel();
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Garden", 400));
        // One log entry must hold all three parts; the win stored at the start is what makes this
        // a replay.
        Assert.Contains(w.Log(), l => l.StartsWith("Log Event ReplayLevel") && l.Contains("{From, Map Stand}") && l.Contains("{LevelIndex, 2}"));
        Assert.True(w.Controller.forceLoadMap, "after a replay off the route the map comes next");
    }

    /// <summary>
    /// Seconds are written as minutes and seconds with two digits each: 90 gives 01:30 and 600
    /// gives 10:00. A completed stand says the reward is owned whatever its type, so the limit of
    /// 90 does not matter in the last case.
    /// </summary>
    [Theory]
    [InlineData(StandItemController.StandItemType.FirstPass, false, 0, "Reward for exploring the scene")]
    [InlineData(StandItemController.StandItemType.Timer, false, 90, "01:30")]
    [InlineData(StandItemController.StandItemType.Timer, false, 600, "10:00")]
    [InlineData(StandItemController.StandItemType.ThreeStars, false, 0, "\u2605")]
    [InlineData(StandItemController.StandItemType.Timer, true, 90, "You already own this reward.")]
    public void TheConfirmationSaysWhatEarnsTheReward(StandItemController.StandItemType type, bool completed, int seconds, string part)
    {
        using var w = new EndMapWorld();
        var text = StandConfirmManager.InfoText(type, completed, seconds);
        Assert.Contains(part, text);
        Assert.DoesNotContain("%d", text);
        // Looks for a literal backslash and u, which would mean that an escaped character such as
        // the star had been left undecoded.
        Assert.DoesNotContain("\\u", text);
    }

    [Fact]
    public void AwardsReadFromSceneDataSkipWhatDoesNotRead()
    {
        using var w = new EndMapWorld();
        // Seven entries, of which four read and keep their order. An unknown name, an empty name
        // and a bare number each log one error; the number needs its own refusal, because .NET's
        // enum parsing accepts digits.
        var list = Award.ParseList("Artefact:Images/Artefacts/vase, PreviewHints:2, Nonsense:1, Puzzle:Tower, Energy:5, : x, 9:1");
        Assert.Equal(new[] { GameSettings.AwardType.Artefact, GameSettings.AwardType.PreviewHints, GameSettings.AwardType.Puzzle, GameSettings.AwardType.Energy },
            list.Select(a => a.Type));
        // The part after the colon lands in Image for an artefact but in Value for a puzzle.
        Assert.Equal("Images/Artefacts/vase", list[0].Image);
        Assert.Equal("Tower", list[2].Value);
        Assert.Equal(3, w.Log(LogType.Error).Count(l => l.Contains("does not read")));
        Assert.Equal("Type: PreviewHints\nValue: 2\nGameType: \nImage: ", list[1].ToString());
        var box = new Lootbox { LootboxID = "b", Rarity = GameSettings.LootboxRarity.Silver, Type = StandItemController.StandItemType.Timer, Awards = { list[1] } };
        // Each award ends with a line break, the last one included, and empty fields keep the
        // space after their colon.
        Assert.Equal("LootboxID: b\nRarity: Silver\nType: Timer\nAwards: \nType: PreviewHints\nValue: 2\nGameType: \nImage: \n", box.ToString());
    }

    [Fact]
    public void HintsThatAreNotACountAreLoggedAndGrantNothing()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        PlayerPrefs.SetInt("PreviewHint", 3);
        w.Controller.tavPlayer!.featurePreviewHint = -1;
        // The stand built below is given no feat type, and this stored win is what meets its feat.
        PlayerPrefs.SetInt("FindGameGarden", 1);
        w.Build("Garden", () =>
        {
            var row = new GameObject("Row");
            row.AddComponent<StandRowManager>().levelName = "Garden";
            var stand = new GameObject("OddStand", row.transform);
            stand.AddComponent<Image>();
            var c = stand.AddComponent<StandItemController>();
            c.isLootbox = true;
            // "many" is not a number and -4 is below zero, so both are logged and the hints stay
            // at 3. Energy:3 logs no such error, which leaves the count at two.
            c.awards = "PreviewHints:many, PreviewHints:-4, Energy:3";
        });
        w.Load(2);
        w.Step(3);
        // The stand is marked as paid even though its hints could not be read, so they are not
        // tried again on the next visit.
        Assert.Equal(1, PlayerPrefs.GetInt("OddStand"));
        Assert.Equal(3, w.Controller.tavPlayer.FeaturePreviewHint);
        Assert.Equal(2, w.Log(LogType.Error).Count(l => l.Contains("is not a count")));
    }

    [Fact]
    public void CollectionArrowsMoveByOneItemAndStayWithinTheContent()
    {
        using var w = new EndMapWorld();
        var canvas = EndMapWorld.Canvas("Collections");
        var view = EndMapWorld.Child(canvas, "View", size: new Vector2(300, 100));
        var content = EndMapWorld.Child(view, "Content", size: new Vector2(600, 100));
        // With anchors and pivot at the left edge, x = 0 lines up the left edges of content and
        // view. The content is 600 wide and the view 300, so x may run from -300 to 0.
        content.transform.anchorMin = content.transform.anchorMax = content.transform.pivot = new Vector2(0, 0.5f);
        view.transform.pivot = new Vector2(0.5f, 0.5f);
        content.transform.anchoredPosition = Vector2.Zero;
        for (var i = 0; i < 6; i++) EndMapWorld.Child(content, "Item" + i, size: new Vector2(85, 85));
        w.Step();
        float X() => content.transform.anchoredPosition.X;
        // Each press moves by 100, which is the width of 600 shared by six items, not the 85 of
        // one item. The fourth press left stays at -300 and the last press right stays at 0.
        var steps = new (int dir, float x)[] { (-1, -100), (-1, -200), (-1, -300), (-1, -300), (1, -200), (1, -100), (1, 0), (1, 0) };
        foreach (var (dir, x) in steps)
        {
            EndScreenController.MoveCollection(content.transform, dir);
            Assert.Equal(x, X(), 2);
        }
    }

    [Fact]
    public void AMissingLootboxIsLoggedAndTheRevealStillCloses()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        EndScreenParts? parts = null;
        w.Build("Garden", () =>
        {
            // The callback fills parts, so it can be used only once the scene has been loaded.
            parts = EndScreenParts.Build();
            var overlay = EndMapWorld.Child(parts.Dialog, "LootboxPanel");
            // Switched off before the component is added, so LootboxReveal is not enabled until
            // the panel is opened.
            overlay.SetActive(false);
            overlay.AddComponent<LootboxReveal>();
            parts.Screen.lootboxOverlayPanel = overlay;
        });
        w.Load(2);
        // Marks the teaching as already seen, so that the tap below opens the reveal and not a
        // bubble.
        PlayerPrefs.SetInt("endscreenInfoPanelShown", 1);
        var screen = parts!.Screen;
        KeyInputManager.Instance!.ActivateDialog(parts.Dialog);
        screen.ScoreAndStarsCalculation();
        // A null entry stands for the missing box. Setting lootboxFinished to false is also
        // needed, as it tells the screen that a reveal is still due.
        screen.lootboxes.Add(null!);
        screen.lootboxFinished = false;
        w.Step();
        w.Host.Tap(new Vector2(5, 5));
        w.Step(2);
        Assert.True(screen.lootboxOpened);
        Assert.Contains(w.Log(LogType.Error), l => l == "lootboxes[0] doesn't exist");
        Assert.False(screen.lootboxReadyToSkip);
        // Even with nothing to show, the reveal becomes skippable only after a delay: not after
        // two frames, but within 1.6 seconds.
        w.Host.StepSeconds(1.6f);
        Assert.True(screen.lootboxReadyToSkip);
        // The queue has a single entry, so moving on closes the panel and ends the reveal.
        screen.NextLootboxOrClosePanel();
        Assert.True(screen.lootboxFinished);
    }
}
