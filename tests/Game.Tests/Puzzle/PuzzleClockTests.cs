/*
 * Covers the puzzle's clock in its two forms, counting up by default and counting down when the
 * "timer" preference holds a number of seconds, and the reward key stored for a fast solve. The
 * mode keeps the clock in min and sec, separate from timeSpend, the total play time. The reward
 * key joins "FindInTime", the level index and the limit: level 6 with 200 s gives FindInTime6200.
 * It is examined a couple of frames after the puzzle is solved.
 */
using Engine;

namespace Game.Tests.Puzzle;

public class PuzzleClockTests
{
    private static GameObject ClockHolder => GameObject.Find("ClockHolder")!;

    [Fact]
    public void TheClockIsShownAndCountsUpFromTheLargestStandLimitWithoutEverShowingSixtySeconds()
    {
        using var w = new PuzzleWorld();
        Assert.True(ClockHolder.activeSelf);
        Assert.Equal(200, w.Mode.time);
        Assert.False(w.Mode.isTimer);
        var shown = new HashSet<string>();
        // Steps 62 s at 45 frames a second and collects the text of each frame, so even a single
        // frame showing ":60" would be caught.
        for (var i = 0; i < 45 * 62; i++)
        {
            w.Host.Step();
            shown.Add(w.Mode.timer!.text);
        }
        Assert.DoesNotContain(shown, t => t.EndsWith(":60"));
        Assert.Contains("01:00", shown);
        Assert.Equal(1, w.Mode.min);
        // Exceeds the 62 s stepped here because play time was already running when the loop began.
        Assert.InRange(w.Mode.timeSpend, 63f, 64f);
    }

    /// <summary>
    /// Pausing holds the seconds on the clock but not timeSpend, so the two must not be derived
    /// from one another.
    /// </summary>
    [Fact]
    public void APausedClockStandsStillWhileThePlayTimeGoesOn()
    {
        using var w = new PuzzleWorld();
        HelpFunctions.PauseGame(true);
        Assert.True(w.Mode.pauseTimer);
        var (sec, spent) = (w.Mode.sec, w.Mode.timeSpend);
        w.Host.StepSeconds(3f);
        Assert.Equal(sec, w.Mode.sec);
        Assert.True(w.Mode.timeSpend > spent + 2.9f);
        HelpFunctions.PauseGame(false);
        w.Host.StepSeconds(1f);
        Assert.True(w.Mode.sec > sec + 0.9f);
    }

    /// <summary>
    /// The challenge is used up on entry: the preference goes back to 0, so a later puzzle does not
    /// inherit it. The wait takes the display across the minute boundary.
    /// </summary>
    [Fact]
    public void ATimedPuzzleCountsDownFromTheStandChallengeAndClearsIt()
    {
        using var w = new PuzzleWorld(prefs: p => p.SetInt("timer", 90));
        Assert.True(w.Mode.isTimer);
        Assert.Equal(0, PlayerPrefs.GetInt("timer"));
        Assert.Equal(90, w.Mode.time);
        Assert.StartsWith("01:", w.Mode.timer!.text);
        w.Host.StepSeconds(30.2f);
        Assert.Equal("00:59", w.Mode.timer.text);
    }

    /// <summary>
    /// Three seconds overrun a limit of two. The text stays at 00:00 rather than going negative,
    /// the puzzle can still be finished, and no reward key is written.
    /// </summary>
    [Fact]
    public void ACountdownThatRunsOutTurnsRedTheGameGoesOnWithoutTimeRewards()
    {
        using var w = new PuzzleWorld(prefs: p => p.SetInt("timer", 2), play: false);
        Rng.InitState(4);
        w.Play();
        w.Host.StepSeconds(3f);
        Assert.Equal("00:00", w.Mode.timer!.text);
        Assert.Equal(new Color(1, 0, 0, 1), w.Mode.timer.color);
        w.SolveBySwaps();
        Assert.True(w.Mode.endGame);
        w.Host.Step(2);
        Assert.True(w.Mode.checkForTime);
        Assert.False(PlayerPrefs.HasKey("FindInTime6200"));
    }

    [Fact]
    public void BeatingTheStandLimitStoresItsKeyOnce()
    {
        using var w = new PuzzleWorld(play: false);
        Rng.InitState(4);
        w.Play();
        w.SolveBySwaps();
        w.Host.Step(2);
        Assert.Equal(1, PlayerPrefs.GetInt("FindInTime" + PuzzleWorld.TowerIndex + "200"));
        // Deleting the key exposes a repeated write: if the check ran again in the next five
        // frames, the key would come back.
        PlayerPrefs.DeleteKey("FindInTime6200");
        w.Host.Step(5);
        Assert.False(PlayerPrefs.HasKey("FindInTime6200"));
    }

    [Fact]
    public void ASlowSolveStoresNoTimeReward()
    {
        using var w = new PuzzleWorld(play: false);
        Rng.InitState(4);
        w.Play();
        // Sets the clock to 3:30, which is 210 s and so past the 200 s limit, without waiting that
        // long.
        w.Mode.min = 3;
        w.Mode.sec = 30;
        w.SolveBySwaps();
        w.Host.Step(2);
        Assert.True(w.Mode.checkForTime);
        Assert.False(PlayerPrefs.HasKey("FindInTime6200"));
    }
}
