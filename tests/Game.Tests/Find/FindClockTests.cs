/*
 * Checks the countdown, its text format and the play-time counter by running small Find levels in
 * a headless world. Each level test builds a FindWorld, seeds preferences where it needs them,
 * starts a level with PlayMini, then calls SetPrescriptEnd so that time starts to count before it
 * steps the host. Results are read from the mode object and from the static PlayerPrefs, so a
 * level must be started while its own world is alive.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Find;

public class FindClockTests
{
    /// <summary>
    /// Seconds are rounded before the split into fields, and a rounded 60 carries into the minutes:
    /// 1 min 59.5 s gives 02:00. A slightly negative rest rounds to zero, and minutes may grow to
    /// three digits.
    /// </summary>
    [Theory]
    [InlineData(1, 30f, "01:30")]
    [InlineData(0, 59f, "00:59")]
    [InlineData(0, 59.4f, "00:59")]
    [InlineData(0, 59.6f, "01:00")]
    [InlineData(1, 59.5f, "02:00")]
    [InlineData(12, 0.2f, "12:00")]
    [InlineData(0, -0.3f, "00:00")]
    [InlineData(99, 59f, "99:59")]
    [InlineData(99, 59.6f, "100:00")]
    [InlineData(123, 4f, "123:04")]
    public void TheClockShowsTwoDigitsAndNeverSixtySeconds(int min, float sec, string text)
    {
        Assert.Equal(text, GameLogicFind.FormatClock(min, sec));
    }

    [Fact]
    public void ATimerPlayCountsDownAndTurnsRedAtTheEnd()
    {
        // A player past the hint tutorial, which would pause the clock on this level.
        using var w = new FindWorld(prefs => { prefs.SetInt("timer", 90); prefs.SetInt(HintInfoManager.ShownKey, 1); });
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 200, 200), new MiniFind.Item("b", 500, 200) });
        Assert.True(m.Mode.isTimer);
        // The requested limit is used up by the start of the level, so it can't leak into the next
        // one.
        Assert.Equal(0, PlayerPrefs.GetInt("timer"));
        Assert.Equal("01:30", m.Mode.score!.text);
        HelpFunctions.SetPrescriptEnd();
        w.Host.StepSeconds(30.2f);
        Assert.Equal("00:59", m.Mode.score!.text);
        // 30.2 + 60 seconds exceed the 90 second limit.
        w.Host.StepSeconds(60f);
        Assert.True(m.Mode.stopTimer);
        Assert.Equal(Color.red, m.Mode.score!.color);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        // Running out of time doesn't end play: objects can still be found.
        Assert.True(m["a"].GetComponent<PickItem>()!.isPick);
    }

    [Fact]
    public void FindingEverythingInTimeRecordsOnlyTheLimitsBeaten()
    {
        using var w = new FindWorld(prefs => prefs.SetInt(HintInfoManager.ShownKey, 1));
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 200, 200), new MiniFind.Item("b", 500, 200) });
        Assert.Equal(120, m.Mode.time);
        HelpFunctions.SetPrescriptEnd();
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        w.Host.StepSeconds(70f);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["b"]));
        w.Host.StepSeconds(2f);
        Assert.True(m.Mode.stopTimer);
        // The key joins level number 2 and the limit 120. The 70 second wait between the finds
        // misses the 60 second limit but keeps this one.
        Assert.Equal(1, PlayerPrefs.GetInt("FindInTime2120"));
        Assert.False(PlayerPrefs.HasKey("FindInTime260"));
    }

    [Fact]
    public void WithoutLimitsTheClockStopsAtOnceAndRecordsNothing()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Nowhere", new[] { new MiniFind.Item("a", 200, 200) });
        HelpFunctions.SetPrescriptEnd();
        w.Host.Step();
        Assert.True(m.Mode.stopTimer);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        w.Host.StepSeconds(2f);
        Assert.DoesNotContain(w.Host.Runtime.Prefs.Snapshot().Keys, k => k.StartsWith("FindInTime"));
    }

    [Fact]
    public void PlayTimeRunsOnlyAfterTheOpeningScriptAndOutsidePauses()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 200, 200) });
        // Put the level back before its opening script ended, with the counter at zero, so that
        // the first second must add nothing.
        m.Mode.isPrescriptEnds = false;
        m.Mode.timeSpend = 0;
        w.Host.StepSeconds(1f);
        Assert.Equal(0f, m.Mode.timeSpend);
        HelpFunctions.SetPrescriptEnd();
        w.Host.StepSeconds(1f);
        HelpFunctions.PauseGame(true);
        w.Host.StepSeconds(1f);
        // Of three stepped seconds only the middle one counts; the tolerance allows for
        // frame-sized steps.
        Assert.InRange(m.Mode.timeSpend, 0.95f, 1.05f);
    }
}
