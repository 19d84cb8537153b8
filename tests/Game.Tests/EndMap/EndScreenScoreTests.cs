using Game;
using LT = Game.GameSettings.LevelType;

namespace Game.Tests.EndMap;

public class EndScreenScoreTests
{
    [Theory]
    // no base values, 10 objects at item score 0, 60 s, play score 3000: 3000 + 10 * 1000 * 0.75
    [InlineData(-1, -1, 0, LT.Find, 3000, 10, 60f, false, 10500, 1)]
    // base values: target 1000, 60 s; thresholds 2200 and 1120 of the scene score
    [InlineData(1000, 60, 100, LT.Find, 2000, 8, 30f, false, 2533, 3)]
    [InlineData(1000, 60, 100, LT.Find, 600, 8, 30f, false, 1133, 2)]
    [InlineData(1000, 60, 100, LT.Find, 0, 8, 30f, false, 533, 1)]
    // panorama stretches the time base: T = 10 * 18 * 1.2
    [InlineData(-1, -1, 0, LT.Find, 0, 10, 60f, true, 7826, 1)]
    // pairs also default to 1000 per object; 2 stars at 1.2 of the target without base values
    [InlineData(-1, -1, 0, LT.FindPair, 4000, 5, 20f, false, 8090, 2)]
    // base target 0 (difference at item score 0): any positive score is three stars, zero is one
    [InlineData(-1, -1, 0, LT.Difference, 500, 5, 30f, false, 500, 3)]
    [InlineData(-1, -1, 0, LT.Difference, 0, 5, 30f, false, 0, 1)]
    // no mode at all: no objects and no time still scores the play score without NaN
    [InlineData(-1, -1, 0, LT.Find, 400, 0, 0f, false, 400, 3)]
    public void ScoresAndStarsByObjectsAndTime(int baseScore, int baseTime, int itemScore, LT type, int play,
        int items, float time, bool panorama, int score, int stars)
    {
        var r = EndScreenScore.Calculate(new ScoreInput(baseScore, baseTime, itemScore, type, play, items, time, panorama), false, 0.8f);
        Assert.False(r.TimeOnly);
        Assert.Equal(score, r.Score);
        Assert.Equal(stars, r.Stars);
    }

    [Theory]
    [InlineData(2000, 100, 20f, 12500, 3)]
    [InlineData(2000, 100, 40f, 6250, 2)]
    [InlineData(2000, 100, 150f, 1733, 1)]
    // no base values on a puzzle: 10000 and 180 s
    [InlineData(-1, -1, 30f, 75000, 3)]
    [InlineData(-1, -1, 180f, 10000, 1)]
    public void TimeOnlyLevelsScoreByTime(int baseScore, int baseTime, float time, int score, int stars)
    {
        var r = EndScreenScore.Calculate(new ScoreInput(baseScore, baseTime, -1, LT.Puzzle, 999, 0, time, false), false, 0.8f);
        Assert.True(r.TimeOnly);
        Assert.Equal(score, r.Score);
        Assert.Equal(stars, r.Stars);
    }

    [Fact]
    public void TimeOnlyWithoutMeasuredTimeStaysFinite()
    {
        var r = EndScreenScore.Calculate(new ScoreInput(2000, 100, -1, LT.Puzzle, 0, 0, 0f, false), false, 0.8f);
        Assert.Equal(2000 * 125 * 100 / 500, r.Score);
    }

    [Fact]
    public void LocationWithoutRecordIsTimeOnly()
    {
        var p = LevelParameters.Missing();
        var r = EndScreenScore.Calculate(new ScoreInput(p.BaseScore, p.BaseTime, p.ItemScore, p.LevelType, 0, 0, 0f, false), false, 0.8f);
        Assert.True(r.TimeOnly);
        Assert.Equal(0, r.Score);
        Assert.Equal(1, r.Stars);
    }

    [Theory]
    // the second logic drops the base score of levels paying per object: target falls back to 10000
    [InlineData(false, 20000)]
    [InlineData(true, 10000)]
    public void SecondLogicIgnoresBaseScoreOfPerObjectLevels(bool newLogic, float target)
    {
        var r = EndScreenScore.Calculate(new ScoreInput(20000, 60, 100, LT.Find, 0, 8, 30f, false), newLogic, 0.8f);
        Assert.Equal(target, r.BaseTarget);
    }

    [Theory]
    // time-only: 1.5 - t / T held between 0.2 and 1.2
    [InlineData(true, 0f, 30f, 2, 3, "1", 1.2f)]
    [InlineData(true, 0f, 200f, 2, 3, "1", 0.2f)]
    [InlineData(true, 0f, 80f, 2, 3, "1", 0.7f)]
    // first pass on scene 2 and elsewhere: N = 15, a = 5/15/1.5 * (2 * 13 / 15 + 1)
    [InlineData(false, 1f, 60f, 1, 2, "1", 1.17355f)]
    [InlineData(false, 1f, 60f, 1, 3, "1", 0.67355f)]
    // later pass beyond N/2: a = 5/15/1.5; difficulty that is no number counts as 0.2
    [InlineData(false, 1f, 60f, 10, 3, "1", 0.12698f)]
    [InlineData(false, 1f, 60f, 10, 3, "abc", 0.63492f)]
    [InlineData(false, 1f, 60f, 10, 3, "10", 0.1f)]
    // raised to 0.1 and cut to 0.4 * starsMax
    [InlineData(false, 0f, 60f, 10, 3, "1", 0.1f)]
    [InlineData(false, 20f, 60f, 10, 3, "1", 2f)]
    public void StarGainOfSecondLogic(bool timeOnly, float ratio, float time, int pass, int scene, string difficulty, float gain)
    {
        var result = new ScoreResult(timeOnly, 0, 0, 1, 1000, 100, timeOnly ? -1 : 100, 0.5f, ratio);
        var g = EndScreenScore.StarGain(result, time, pass, 999, scene, difficulty, 5f, 12f);
        Assert.Equal(gain, g, 3);
    }

    [Fact]
    public void StarGainWithoutRoundToMaxUsesAQuarterOfTheObjects()
    {
        var result = new ScoreResult(false, 0, 0, 1, 1000, 100, 100, 0.5f, 2f);
        // N = floor(0.25 * 100) = 25; pass 20 is past N/2
        var g = EndScreenScore.StarGain(result, 10, 20, 100, 3, "1", 5f, 0f);
        Assert.Equal(2f * 5f / 25 / 1.5f / 1.75f, g, 4);
    }

    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 3, 1)]
    [InlineData(0, 5, 1)]
    public void ShortfallIsAtLeastOne(int required, int have, int expected)
        => Assert.Equal(expected, EndScreenScore.StarsShortfall(required, have));

    [Fact]
    public void StarEscapeAndCounts()
    {
        Assert.Equal("You need 3 more \u2605", EndScreenScore.WithStars(EndScreenScore.FillCounts("You need %d more \\u2605", 3)));
        Assert.Equal("played 4 of 6 left", EndScreenScore.FillCounts("played %d of %d left", 4, 6));
    }
}
