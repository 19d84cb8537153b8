/*
 * Checks what the end screen records and shows when a location is won. Each test loads a location
 * scene whose builder creates the screen, prepares preferences or controller values, then opens
 * the screen, which scores in the same frame. The first class has no game mode and covers pass
 * counters, route, stars and the star counter. The second registers a find mode with chosen item
 * count and time, and covers its score and the replay prompt.
 */
using Engine;

namespace Game.Tests.EndMap;

public class EndScreenPassTests
{
    /// <summary>
    /// The builder runs inside Load, so the parts exist only after it. The caller owns the returned
    /// world and must dispose it.
    /// </summary>
    private static (EndMapWorld w, EndScreenParts p) Location(string name, Action<global::Engine.ResourceStore>? resources = null)
    {
        var w = new EndMapWorld(resources);
        EndScreenParts? parts = null;
        w.Build(name, () => parts = EndScreenParts.Build());
        w.Load(w.Host.Runtime.Scenes.IndexOf(name));
        return (w, parts!);
    }

    [Fact]
    public void FirstAndSecondWinWithoutRoute()
    {
        var (w, p) = Location("Garden", EndMapWorld.NoRoute);
        using (w)
        {
            Assert.False(w.Controller.hasRoute);
            p.Open();
            Assert.Equal(1, PlayerPrefs.GetInt("FindGameGarden"));
            Assert.Equal(1, PlayerPrefs.GetInt("PassedLevelsCount"));
            w.Load(2);
            // The reload discarded the first screen, and the tuple still points to its parts, so a
            // new screen is built for the second win. That win raises the pass to 2 but not the
            // count of passed levels.
            p = EndScreenParts.Build();
            p.Open();
            Assert.Equal(2, PlayerPrefs.GetInt("FindGameGarden"));
            Assert.Equal(1, PlayerPrefs.GetInt("PassedLevelsCount"));
        }
    }

    [Fact]
    public void FirstWinWithRouteStartsThePassCounterAndAdvancesTheRoute()
    {
        var (w, p) = Location("Garden");
        using (w)
        {
            Assert.Equal("s1", w.Controller.CurrentStep);
            w.Controller.levelToLoad = 2; // the scene change that brought the player here
            p.Open();
            // The default of -1 tells a missing counter from one left at 0.
            Assert.Equal(1, PlayerPrefs.GetInt("FindGameGarden", -1));
            Assert.Equal("s2", w.Controller.CurrentStep);
        }
    }

    [Fact]
    public void ReplayOffTheRouteLeavesRouteAndPassedCountAlone()
    {
        var (w, p) = Location("Library");
        using (w)
        {
            var passed = PlayerPrefs.GetInt("PassedLevelsCount", 0);
            // Library has index 5 in the build list and is not the place of step s1. Its own pass
            // counter still rises, while the route and the passed count stay.
            w.Controller.levelToLoad = 5;
            p.Open();
            Assert.Equal("s1", w.Controller.CurrentStep);
            Assert.Equal(passed, PlayerPrefs.GetInt("PassedLevelsCount", 0));
            Assert.Equal(1, PlayerPrefs.GetInt("FindGameLibrary", -1));
        }
    }

    [Fact]
    public void HighestLevelRisesToTheNextLocation()
    {
        var (w, p) = Location("Harbor", EndMapWorld.NoRoute);
        using (w)
        {
            // Harbor has index 4, so winning it opens index 5.
            w.Controller.LastPlayedLevel = 4;
            p.Open();
            Assert.Equal(5, w.Controller.MaxPlayedLevel);
        }
    }

    [Fact]
    public void PassIsRecordedBeforeTheScore()
    {
        var (w, p) = Location("Garden", EndMapWorld.NoRoute);
        // A static switch shared with other tests, so it is put back even when an assertion fails.
        var was = GameSettings.useNewStarsLogic;
        GameSettings.useNewStarsLogic = true;
        try
        {
            using (w)
            {
                p.Open();
                // a first pass on scene 2 gains g / 2 + 1: a pass count still at 0 would give the floor of 0.1
                Assert.Equal(1f, HelpFunctions.GetStarsForLevel(2), 3);
            }
        }
        finally { GameSettings.useNewStarsLogic = was; }
    }

    [Fact]
    public void EveryWinAddsItsStarsWhileTheLocationKeepsTheBest()
    {
        var (w, p) = Location("Garden", EndMapWorld.NoRoute);
        using (w)
        {
            PlayerPrefs.SetInt("starsCount", 10);
            HelpFunctions.SetStarsForLevel(2, 3);
            w.Controller.scoreValue = 1200; // target 1000: ratio 1.2 is two stars
            p.Open();
            Assert.Equal(1200, p.Screen.score);
            // The total grows by this win's two stars, 10 to 12, though the location's best of
            // three is not beaten and stays.
            Assert.Equal(12, PlayerPrefs.GetInt("starsCount"));
            Assert.Equal(3f, HelpFunctions.GetStarsForLevel(2));
        }
    }

    [Fact]
    public void StarsAppearOneByOneAndTheCounterCountsUp()
    {
        var (w, p) = Location("Garden", EndMapWorld.NoRoute);
        using (w)
        {
            PlayerPrefs.SetInt("starsCount", 7);
            // The counter starts from this value, not from the stored total, which is already 10
            // when the screen opens. It shows 8 with the first star and 10 with the third, and
            // only then has this value caught up.
            PlayerPrefs.SetInt("startStarsCount", 7);
            w.Controller.scoreValue = 5000; // three stars
            w.Step();
            p.Open();
            w.Step();
            Assert.Equal(7, p.Counter.starsCount);
            Assert.Equal(10, PlayerPrefs.GetInt("starsCount"));
            w.Host.StepSeconds(1.1f);
            Assert.Same(p.One, p.Screen.placeStar!.sprite);
            Assert.Equal(8, p.Counter.starsCount);
            w.Host.StepSeconds(2f);
            Assert.Same(p.Three, p.Screen.placeStar.sprite);
            Assert.Equal(10, p.Counter.starsCount);
            Assert.Equal(10, PlayerPrefs.GetInt("startStarsCount"));
        }
    }

    [Fact]
    public void ScoringTwiceInOneSceneCountsOnce()
    {
        var (w, p) = Location("Garden", EndMapWorld.NoRoute);
        using (w)
        {
            w.Controller.scoreValue = 5000;
            p.Open();
            p.Screen.ScoreAndStarsCalculation();
            // Three stars, not six: the second call in the same scene adds nothing.
            Assert.Equal(3, PlayerPrefs.GetInt("starsCount"));
        }
    }
}

public class EndScreenModeTests : IDisposable
{
    /// <summary>
    /// Runs after each test. The mode is held in a static field and would otherwise still be there
    /// for the next one.
    /// </summary>
    public void Dispose() => GameLogicFind.Instance = null;

    private static (EndMapWorld w, EndScreenParts p) WithFind(string location, int items, float time)
    {
        var w = new EndMapWorld(EndMapWorld.NoRoute);
        EndScreenParts? parts = null;
        w.Build(location, () =>
        {
            parts = EndScreenParts.Build();
            var holder = new GameObject("GameController");
            // Switched off before the component is added, so that its fields can be set before
            // anything runs on it.
            holder.SetActive(false);
            var find = holder.AddComponent<GameLogicFind>();
            find.itemsToFind = items;
            find.timeSpend = time;
            // Inactive, so it never woke to register itself.
            HelpFunctions.RegisterMode(GameModeKind.Find, find);
        });
        w.Load(w.Host.Runtime.Scenes.IndexOf(location));
        return (w, parts!);
    }

    [Theory]
    // garden: target 1000, 300 s, 50 per object; under 5 s counts as 5 s: 10 * 50 * 300 / 305
    [InlineData(2f, 491)]
    [InlineData(5f, 491)]
    [InlineData(60f, 416)]
    public void AWinUnderFiveSecondsCountsAsFive(float time, int score)
    {
        var (w, p) = WithFind("Garden", 10, time);
        using (w)
        {
            p.Open();
            // Fractions are cut off, not rounded: 150000 / 305 is 491.8 and gives 491, and 150000
            // / 360 is 416.7 and gives 416.
            Assert.Equal(score, p.Screen.score);
        }
    }

    [Fact]
    public void ReplayPromptCountsSeenAndHiddenObjects()
    {
        var (w, p) = WithFind("Garden", 8, 60f);
        using (w)
        {
            // The keys end in the scene index, 2 for Garden. Of 24 objects 8 were seen, which
            // leaves the 16 in the prompt.
            PlayerPrefs.SetInt("MaxPlayedItemsCount_2", 24);
            PlayerPrefs.SetInt("PlayedItemsCount_2", 8);
            p.Open();
            Assert.True(p.Screen.scoreMessage!.activeSelf);
            Assert.Equal("You have seen 8 objects here. 16 more are still hidden: play again!", p.Screen.scoreMessage.GetComponent<Text>()!.text);
            Assert.False(p.Screen.endscreenImage!.activeSelf);
        }
    }

    /// <summary>
    /// In the first row 24 - 24 leaves nothing hidden. In the second, 999 counts as no recorded
    /// maximum, so no prompt may promise 996 more objects.
    /// </summary>
    [Theory]
    [InlineData(24, 24)]
    [InlineData(999, 3)]
    public void WithEverythingSeenOrNothingRecordedThePictureShowsInstead(int max, int played)
    {
        var (w, p) = WithFind("Garden", 8, 60f);
        using (w)
        {
            PlayerPrefs.SetInt("MaxPlayedItemsCount_2", max);
            PlayerPrefs.SetInt("PlayedItemsCount_2", played);
            p.Open();
            Assert.False(p.Screen.scoreMessage!.activeSelf);
            Assert.True(p.Screen.endscreenImage!.activeSelf);
        }
    }

    [Fact]
    public void ATimeOnlyLevelSendsNoLevelEndAndShowsNoPrompt()
    {
        var (w, p) = WithFind("Tower", 0, 0f);
        using (w)
        {
            // Destroyed at once rather than at the end of the frame, so no find mode is left when
            // the screen opens.
            EngineObject.DestroyImmediate(ModeInPlay.FindFamily);
            // Waits before the win, so that a missing event line cannot come from a reporter that
            // is still starting.
            w.App.WaitForCrashReporter();
            p.Open();
            Assert.True(p.Screen.endscreenImage!.activeSelf);
            Assert.False(p.Screen.scoreMessage!.activeSelf);
            Assert.DoesNotContain(w.Log(), l => l.StartsWith("Log Event EventLevelEnd"));
        }
    }
}
