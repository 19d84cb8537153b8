/*
 * Runs the pre-menu and the loading story screen in a headless world and checks when input is
 * accepted and which scene follows. Premenu and Story each build a CineWorld, load one scene and
 * hand it back; a test then steps time, sends input or calls the screen directly, and waits with
 * Reach for the next scene. Stored values have to be in place before the step that reads them, so
 * some go through beforeStart and others are written after loading. The Manager and Screen
 * shortcuts look up the live object, so they are of use only while their scene is loaded.
 */
using Engine;
using Game.Tests.EndMap;

namespace Game.Tests.Cinematics;

public class PremenuTests
{
    /// <summary>A pre-menu holding only the manager (and, when asked, the promotion panel under the dialog canvas).</summary>
    private static CineWorld Premenu(bool panel = false, Action? beforeStart = null, string? folderOf = null, CineWorld? previous = null)
    {
        var w = new CineWorld(beforeStart: beforeStart);
        w.W.Build("PreMenu", () =>
        {
            var manager = new GameObject("PremenuScreen").AddComponent<PremenuManager>();
            manager.activityIndicator = new GameObject("Busy");
            manager.activityIndicator.SetActive(false);
            // Without the panel, crossPromoPanel stays unset, so most pre-menu tests also show
            // that the manager runs without one.
            if (!panel) return;
            manager.crossPromoPanel = new GameObject("LaunchCrossPromoPanel", EndMapWorld.Canvas().transform);
            // The panel starts closed, so a panel found open after loading was opened by the code
            // under test.
            manager.crossPromoPanel.SetActive(false);
        });
        w.Load("PreMenu");
        return w;
    }

    /// <summary>
    /// Looked up on each access, because every world loads its own manager and a kept reference
    /// would point to the previous one.
    /// </summary>
    private static PremenuManager Manager => PremenuManager.Instance!;

    [Fact]
    public void AtTheFirstStartThePreMenuLeadsToTheFirstLocation()
    {
        using var w = Premenu();
        // Input counts only once two seconds have passed; 2.1 s is just beyond that.
        w.Host.StepSeconds(2.1f);
        w.Host.Tap(new System.Numerics.Vector2(300, 300));
        Assert.True(Manager.press);
        Assert.True(Manager.activityIndicator!.activeSelf);
        Assert.True(w.Reach("Garden", 30));
    }

    [Fact]
    public void ATapWithinTwoSecondsDoesNothingAndOneAfterThemLeavesAfterATenth()
    {
        using var w = Premenu();
        // Written after the scene has loaded, so arriving in Harbor instead of Garden shows that
        // the level is read later than the load.
        PlayerPrefs.SetInt("LastPlayedLevel", 4);
        w.Host.StepSeconds(1.5f);
        w.Host.PressKey(KeyCode.Return);
        Assert.False(Manager.press);
        // 1.5 s and 0.6 s make 2.1 s, just past the wait. The earlier key press must not have been
        // remembered.
        w.Host.StepSeconds(0.6f);
        Assert.True(Manager.readyToSkip);
        Manager.StartLoadNextScene();
        // Three steps fall short of the tenth of a second and six reach it, so the delay is held
        // from both sides.
        w.Step(3);
        Assert.False(w.Controller.loadSceneInProgress);
        w.Step(3);
        Assert.True(w.Controller.loadSceneInProgress);
        Assert.True(w.Reach("Harbor", 30));
    }

    [Fact]
    public void AfterTwentySecondsThePreMenuLeadsOnByItself()
    {
        using var w = Premenu();
        // Just short of the twenty-second timeout, with no input sent: the scene must still be the
        // pre-menu here and change soon after.
        w.Host.StepSeconds(19.8f);
        Assert.Equal("PreMenu", CineWorld.Active);
        Assert.True(w.Reach("Garden", 30));
    }

    /// <summary>
    /// Numbers past the last location (8 and 42) end at Attic, those before the first (0 and 1) at
    /// Garden, and 5 lies within the range and is kept.
    /// </summary>
    [Theory]
    [InlineData(42, "Attic")]
    [InlineData(8, "Attic")]
    [InlineData(1, "Garden")]
    [InlineData(0, "Garden")]
    [InlineData(5, "Library")]
    public void AStoredLastSceneThatIsNoLocationIsClampedToOne(int stored, string expected)
    {
        using var w = Premenu(beforeStart: () => PlayerPrefs.SetInt("LastPlayedLevel", stored));
        // The controller's field gets the same number as the preference, so the outcome does not
        // depend on which of the two is read.
        w.Controller.lastPlayedLevel = stored;
        w.Host.StepSeconds(2.1f);
        Manager.StartLoadNextScene();
        Assert.True(w.Reach(expected, 40));
    }

    [Fact]
    public void ThePromotionPanelOpensEveryFewStartsAndHoldsThePreMenu()
    {
        var counts = new List<(bool open, int count)>();
        for (var start = 0; start < 5; start++)
        {
            // The count left by one start is carried into the next by hand. The first start begins
            // at 3, the configured limit, so it opens the panel at once.
            var stored = start == 0 ? 3 : counts[^1].count;
            // Declared inside the loop body, so each world is disposed before the next one is
            // built, also when continue ends the round.
            using var w = Premenu(panel: true, beforeStart: () =>
            {
                PlayerPrefs.SetString("feature_OpensBetweenStartCrossPromo", "3");
                PlayerPrefs.SetInt(PremenuManager.SessionsKey, stored);
            });
            counts.Add((Manager.crossPromoPanel!.activeSelf, PlayerPrefs.GetInt(PremenuManager.SessionsKey)));
            // Only the first start goes on to test the hold; the others just record their panel
            // state and count.
            if (start != 0) continue;
            Assert.Same(Manager.crossPromoPanel, KeyInputManager.Instance!.currentActiveDialog);
            // Longer than the twenty-second timeout, so staying in the pre-menu shows that the
            // open panel stops the timer's exit as well as the skip.
            w.Host.StepSeconds(25f);
            Assert.Equal("PreMenu", CineWorld.Active);
            Assert.False(Manager.readyToSkip);
            // The open panel has kept readyToSkip false; setting it by hand lifts the hold so that
            // the next call can leave.
            Manager.SetReadyToSkip(true);
            Manager.StartLoadNextScene();
            Assert.True(w.Reach("Garden", 30));
        }
        // With a limit of 3, a stored 3 opens the panel and resets the count to 0. The next starts
        // find 0, 1 and 2, stay closed and store 1, 2 and 3, and the fifth finds 3 and opens
        // again.
        Assert.Equal(new[] { (true, 0), (false, 1), (false, 2), (false, 3), (true, 0) }, counts);
    }

    /// <summary>
    /// The stored count is 1 in each case. With promotion off, even a limit of 0 opens nothing and
    /// the count grows to 2. "abc" reads as 0, which 1 has reached, so the panel opens and the
    /// count resets. " 2 " reads as 2 despite its spaces, so 1 is too few and becomes 2.
    /// </summary>
    [Theory]
    [InlineData("false", "0", false)]
    [InlineData("true", "abc", true)]
    [InlineData("true", " 2 ", false)]
    public void PromotionOffNeverOpensThePanelAndAnUnreadableCountReadsAsZero(string showPromo, string every, bool opens)
    {
        using var w = Premenu(panel: true, beforeStart: () =>
        {
            PlayerPrefs.SetString("showPromo", showPromo);
            PlayerPrefs.SetString("feature_OpensBetweenStartCrossPromo", every);
            PlayerPrefs.SetInt(PremenuManager.SessionsKey, 1);
        });
        Assert.Equal(opens, Manager.crossPromoPanel!.activeSelf);
        Assert.Equal(opens ? 0 : 2, PlayerPrefs.GetInt(PremenuManager.SessionsKey));
    }

    [Fact]
    public void TheStartScriptAndThePreMenuManagerAreTwoRoadsAndTheFirstRequestWins()
    {
        // The script ends at 3 s and goes to the map; a tap at 2.1 s goes to the last played location first.
        // Promotion off: the start panel would hold both roads back until its continue.
        static void NoPromo() => PlayerPrefs.SetString("showPromo", "false");
        using var w = new CineWorld(r => r.Add("Images/Map/StartScript_onetime", CineWorld.Fade(3)), NoPromo);
        w.Load("PreMenu");
        Assert.True(w.Controller.prescriptInProgress);
        w.Host.StepSeconds(2.1f);
        PremenuManager.Instance!.StartLoadNextScene();
        Assert.True(w.Reach("Garden", 60));

        // Here the script lasts 1 s and ends before the pre-menu accepts any skip, so the script's
        // road to the map comes first.
        using var other = new CineWorld(r => r.Add("Images/Map/StartScript_onetime", CineWorld.Fade(1)), NoPromo);
        other.Load("PreMenu");
        Assert.True(other.Reach("MainMenu", 120));
        // Uses the engine object's conversion to bool: the manager must be gone once its scene has
        // been left.
        Assert.False(PremenuManager.Instance);
    }
}

public class LoadScreenStoryTests
{
    /// <summary>
    /// The number in the key is the target minus 2, so target 4 gives Level2text. With a count of 9
    /// the last location is 7; from 8 upward the end message is used, and anything below 2,
    /// negative numbers included, gives the loading text.
    /// </summary>
    [Theory]
    [InlineData(2, 9, "Level0text")]
    [InlineData(4, 9, "Level2text")]
    [InlineData(7, 9, "Level5text")]
    [InlineData(8, 9, "common_message_end")]
    [InlineData(12, 9, "common_message_end")]
    [InlineData(1, 9, "loading")]
    [InlineData(0, 9, "loading")]
    [InlineData(-3, 9, "loading")]
    public void TheStoryKeyNamesTheTargetLocation(int target, int count, string key)
        => Assert.Equal(key, LoadScreenController.StoryKey(target, count));

    /// <summary>The shipped loading screen with a target and no script due (the story screen leads on).</summary>
    private static CineWorld Story(int target, string step = "s3")
    {
        var w = new CineWorld();
        // Step and target are set before the load, since the screen's text depends on them as soon
        // as it is shown.
        w.Controller.CurrentStep = step;
        w.Controller.levelToLoad = target;
        w.Load("LoadScreen");
        return w;
    }

    private static LoadScreenController Screen => GameObject.Find("AnimationPanel")!.GetComponent<LoadScreenController>()!;

    [Fact]
    public void TheStoryOfTheTargetShowsInThePlayersLanguage()
    {
        using var w = Story(4);
        // Target 4 has the key Level2text; comparing with the full sentence proves that the key
        // was translated.
        Assert.Equal("Two pictures of the same harbour. Can you spot what has changed?", GameObject.Find("StoryText")!.GetComponent<Text>()!.text);
        Assert.Equal(Screen.textScript, GameObject.Find("StoryText")!.GetComponent<Text>()!.text);
        Assert.False(GameObject.Find("ScriptCanvas"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-5)]
    public void AScreenWithoutATargetLocationShowsTheLoadingTextNotAKey(int target)
    {
        using var w = Story(target);
        var shown = GameObject.Find("StoryText")!.GetComponent<Text>()!.text;
        Assert.Equal("Loading…", shown);
        // Location keys end in "text", so a raw key on the screen would be caught here.
        Assert.DoesNotContain("text", shown);
    }

    [Fact]
    public void ASkipWithinTwoSecondsDoesNothingAndAfterThemLoadsTheTarget()
    {
        using var w = Story(4);
        w.Host.StepSeconds(1f);
        w.Host.PressKey(KeyCode.Space);
        w.Step(5);
        Assert.False(Screen.press);
        Assert.Equal("LoadScreen", CineWorld.Active);
        w.Host.StepSeconds(1.2f);
        w.Host.PressKey(KeyCode.Space);
        Assert.True(Screen.press);
        // An accepted skip clears readyToSkip again.
        Assert.False(Screen.readyToSkip);
        Assert.True(w.Reach("Harbor", 20));
    }

    [Fact]
    public void AfterTwentySecondsTheStoryLoadsTheTarget()
    {
        using var w = Story(4);
        w.Host.StepSeconds(19.9f);
        Assert.Equal("LoadScreen", CineWorld.Active);
        Assert.True(w.Reach("Harbor", 20));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PastTheLastLocationTheSkipAndTheTimeoutBothGoToTheMapThroughTheSceneChange(bool skip)
    {
        using var w = Story(8);
        Assert.Equal("The journey is over, but there is more to find. Back to the map!", Screen.textScript);
        PlayerPrefs.SetInt("isLastDialogShown", 1);
        // 2.1 s only unlocks the skip, while 20 s lets the timeout act without one.
        w.Host.StepSeconds(skip ? 2.1f : 20f);
        if (skip) Screen.SkipStory();
        // Stops as soon as the change begins, so that levelToLoad can be checked while it runs:
        // the target 8 must have been replaced by 1, the map.
        Assert.True(w.StepUntil(() => w.Controller.loadSceneInProgress, 20));
        Assert.Equal(1, w.Controller.levelToLoad);
        Assert.True(w.Reach("MainMenu", 30));
    }

    [Fact]
    public void TheStoryDoesNotLoadWhileAnotherChangeRuns()
    {
        using var w = Story(4);
        w.Host.StepSeconds(2.1f);
        // The order matters: the move to the map must already be running when the skip asks for
        // Harbor, so that the later request is the one dropped.
        w.Controller.MoveToLevel(1);
        Screen.SkipStory();
        Assert.True(w.Reach("MainMenu", 30));
        // Gives a delayed load of Harbor time to show itself after the map has been reached.
        w.Step(30);
        Assert.Equal("MainMenu", CineWorld.Active);
    }
}
