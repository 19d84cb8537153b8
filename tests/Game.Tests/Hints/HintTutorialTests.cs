/*
 * Walks through the tutorial that interrupts the first location, and through the ways it ends
 * early. The full path goes from the photo tab by a tap on the scope to the word tab, then by a
 * tap on a word to the enlarged photo, and later to the hint tab. The game is paused while a tab
 * waits and must run again afterwards. Other tests use a hint early, win the level midway or open
 * another level, and check that no tab appears or stays behind. A stored key keeps the tutorial
 * from coming twice.
 */
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Hints;

/// <summary>The hint tutorial of the shipped first location: photo tab, word tab, hint tab, once.</summary>
public class HintTutorialTests
{
    private static GameButtonsPanel Panel => GameButtonsPanel.Instance!;
    private static HintInfoManager Tutorial => Panel.hintInfoScript!;

    /// <summary>
    /// Waits for a condition instead of a fixed time, and names the tab in the failure if it has
    /// not opened within 800 steps.
    /// </summary>
    private static void WaitForTab(FindWorld w, Func<bool> open, string step)
        => Assert.True(w.Host.StepUntil(open, 800), "the " + step + " did not open");

    [Fact]
    public void ThePhotoThenTheHintAreTaughtOnceWithTheGamePausedAndTheHintRechargesInThreeSeconds()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        Assert.Equal(GameSettings.hintTutorialLevel, SceneManager.GetActiveScene().buildIndex);
        WaitForTab(w, () => Tutorial.isPhotoHintFirstInfoEnabled, "photo tab");
        // The key is already stored when the first tab opens, not when the tutorial is finished,
        // so a player who leaves midway won't see it again.
        Assert.True(PlayerPrefs.HasKey(HintInfoManager.ShownKey));
        Assert.True(HelpFunctions.isGamePaused());
        Assert.NotNull(GameObject.Find("PhotoHintInfoTab"));

        w.Host.Tap(GameObject.Find("Scope")!);
        w.Host.Step(2);
        Assert.True(Tutorial.isPhotoHintSecondInfoEnabled);
        Assert.Null(GameObject.Find("PhotoHintInfoTab"));
        Assert.NotNull(GameObject.Find("SecondPhotoHintInfoTab"));

        // Read before the word is tapped; the equal value afterwards shows that the photo preview
        // costs nothing in the tutorial.
        var spent = AppController.Instance!.tavPlayer!.FeaturePreviewHint;
        w.Host.Tap(w.Worker.wordsList.First(e => e && e.activeInHierarchy));
        w.Host.Step(2);
        Assert.True(Panel.photoHintBG!.activeSelf);
        Assert.False(Tutorial.isPhotoHintSecondInfoEnabled);
        Assert.Equal(spent, AppController.Instance.tavPlayer.FeaturePreviewHint);
        Assert.False(HelpFunctions.isGamePaused());

        WaitForTab(w, () => Tutorial.isHintInfoEnabled, "hint tab");
        Assert.NotNull(GameObject.Find("HintInfoTab"));
        w.Host.Tap(GameObject.Find("HintButton")!);
        w.Host.Step(2);
        Assert.Equal(1, Panel.countHint);
        // The tutorial's hint is charged like any other, but its recharge is set to 3 seconds.
        Assert.Equal(3, Panel.timeout);
        Assert.False(Tutorial.isHintInfoEnabled);
        Assert.False(HelpFunctions.isGamePaused());
        Assert.Null(GameObject.Find("HintInfoTab"));
    }

    [Fact]
    public void APlayerWhoUsedAHintGetsNoHintTabAndTheTutorialComesOnlyOnce()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        WaitForTab(w, () => Tutorial.isPhotoHintFirstInfoEnabled, "photo tab");
        // Lets the skip delay pass before SkipPhotoHintButton is called. The hint is used in
        // between, while the photo tab is still open, and that is what cancels the later hint tab.
        w.Host.StepSeconds(HintInfoManager.SkipDelay + 0.1f);
        Panel.HintButton();
        Tutorial.SkipPhotoHintButton();
        Assert.False(Tutorial.isPhotoHintFirstInfoEnabled);
        // Waits a second beyond the time at which the hint tab would be due, so its absence is not
        // just a matter of looking too early.
        w.Host.StepSeconds(GameSettings.timeBeforeShowHintTutorial + 1f);
        Assert.False(Tutorial.isHintInfoEnabled);
        Assert.False(HelpFunctions.isGamePaused());

        // Played again in the same world, where the stored key is still present; a new FindWorld
        // would not test the repeat.
        w.Play("Garden", 4);
        w.Host.StepSeconds(GameSettings.timeBeforeShowPhotoHintTutorial + 1f);
        Assert.Null(GameObject.Find("HintInfoPanel"));
        Assert.False(HelpFunctions.isGamePaused());
    }

    /// <summary>
    /// The pattern handles a missing instance and the second test a destroyed one, both before
    /// gameObject is touched.
    /// </summary>
    private static bool EndScreenShown => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy;

    private static readonly string[] Tabs = { "PhotoHintInfoTab", "SecondPhotoHintInfoTab", "HintInfoTab" };

    /// <summary>
    /// The text is both label and switch. The word tab case is the one that matches neither
    /// comparison exactly, so a mistyped text would silently run that case.
    /// </summary>
    [Theory]
    [InlineData("with the photo tab open")]
    [InlineData("with the word tab open")]
    [InlineData("before the hint tab is due")]
    public void ALevelWonMidwayEndsTheTutorialAndNoTabIsLeftBehindTheEndScreen(string when)
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        WaitForTab(w, () => Tutorial.isPhotoHintFirstInfoEnabled, "photo tab");
        if (when != "with the photo tab open")
        {
            w.Host.Tap(GameObject.Find("Scope")!);
            w.Host.Step(2);
        }
        if (when == "before the hint tab is due")
        {
            w.Host.Tap(w.Worker.wordsList.First(e => e && e.activeInHierarchy));
            w.Host.Step(2);
            w.Host.Tap(new System.Numerics.Vector2(640, 400));
            w.Host.Step(3);
        }
        // Held from before the win, so the checks behind the end screen look at this same tutorial
        // object.
        var tutorial = Tutorial;
        // One call need not finish the level, so it repeats up to five times with half a second
        // between for the game to react, and stops once the mode is complete.
        for (var i = 0; i < 5 && !w.Mode.IsComplete; i++)
        {
            DebugManager.PickUpAll();
            w.Host.StepSeconds(0.5f);
        }
        Assert.True(w.Mode.IsComplete);
        Assert.True(w.Host.StepUntil(() => EndScreenShown, 600), "the end screen did not open");
        w.Host.Step(2);
        // Looks four times, half the hint tab's delay apart: at 0, 0.5, 1 and 1.5 delays. A timer
        // that survived the win would show its tab by the later checks.
        foreach (var _ in Enumerable.Range(0, 4))
        {
            Assert.All(Tabs, t => Assert.Null(GameObject.Find(t)));
            Assert.False(tutorial.gameObject.activeSelf);
            // Blockers that are null or destroyed pass; an existing one must be hidden, as it
            // could otherwise stay over the end screen.
            Assert.All(tutorial.PhotoHintInfoBlockers.Concat(tutorial.HintInfoBlockers), b => Assert.False(b && b.activeInHierarchy));
            w.Host.StepSeconds(GameSettings.timeBeforeShowHintTutorial / 2);
        }
        // The end screen still goes on as usual.
        Stands.EndScreenRewards.Collect(w.Host);
        w.Host.Tap(GameObject.Find("EndScreen/Panel/Next")!);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name != "Garden", 600), "Next did not leave the Garden");
    }

    [Fact]
    public void TheTutorialStaysAwayFromOtherLevels()
    {
        using var w = new FindWorld();
        w.Play("Attic", 4);
        w.Host.StepSeconds(GameSettings.timeBeforeShowPhotoHintTutorial + 1f);
        // Another level must not store the key either, or the player would lose the tutorial
        // without having seen it.
        Assert.False(PlayerPrefs.HasKey(HintInfoManager.ShownKey));
        Assert.Null(GameObject.Find("HintInfoPanel"));
    }
}
