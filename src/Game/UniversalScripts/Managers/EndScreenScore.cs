namespace Game;

/// <summary>What one win is scored from: the location's record, the play score, the objects and the time.</summary>
public readonly record struct ScoreInput(
    int BaseScore,
    int BaseTime,
    int ItemScore,
    GameSettings.LevelType LevelType,
    int PlayScore,
    int Items,
    float TimeSpend,
    bool Panorama);

/// <summary>The score and stars of one win, with the targets they were measured against.</summary>
public readonly record struct ScoreResult(
    bool TimeOnly,
    int Score,
    float SceneScore,
    int Stars,
    float BaseTarget,
    float BaseTime,
    float ItemScore,
    float TimeBonus,
    float Ratio);

/// <summary>The score, stars and star-gain rules of the end screen, free of scene objects.</summary>
public static class EndScreenScore
{
    /// <summary>Scores a win; the second star logic ignores the base score of levels that pay per object.</summary>
    public static ScoreResult Calculate(ScoreInput input, bool newStarsLogic, float starsMultiplier)
    {
        float baseScore = input.BaseScore;
        if (newStarsLogic && input.ItemScore >= 1) baseScore = 0;

        float n = input.Items, t = input.TimeSpend;
        float B, T, c, high, low;
        if (baseScore > 0 || input.BaseTime > 0 || input.LevelType == GameSettings.LevelType.Puzzle)
        {
            B = baseScore > 0 ? baseScore : 10000f;
            T = input.BaseTime > 0 ? input.BaseTime : 180f;
            high = 2.75f;
            low = 1.4f;
            c = input.ItemScore;
        }
        else
        {
            c = input.ItemScore;
            if (input.ItemScore <= 0 && input.LevelType is GameSettings.LevelType.Find or GameSettings.LevelType.FindPair)
                c = 1000f;
            B = n * c * 1.2f;
            T = input.Panorama ? n * 18f * 1.2f : n * 18f;
            high = 2.0f;
            low = 1.5f;
        }

        if (c < 0)
        {
            // Without a measured time (no mode) the shortest counted time stands in, so the score stays finite.
            var tt = t > 0 ? t : 5f;
            var b = (int)B;
            var score = tt < T ? (int)(b * 1.25f * T / tt) : (int)(b * (0.6f + 0.4f * T / tt));
            var stars = tt < 0.33f * T ? 3 : tt < 0.5f * T ? 2 : 1;
            return new ScoreResult(true, score, score, stars, B, T, c, 0f, 0f);
        }

        var k = T + t > 0 ? T / (T + t) : 0f;
        var s = input.PlayScore + n * c * k;
        var r = s / B;
        var st = r >= high * starsMultiplier ? 3 : r >= low * starsMultiplier ? 2 : 1;
        return new ScoreResult(false, (int)s, s, st, B, T, c, k, r);
    }

    /// <summary>The star gain of the second star logic for one win.</summary>
    public static float StarGain(ScoreResult result, float timeSpend, int pass, int maxItems, int sceneIndex,
        string? starsDifficulty, float starsMax, float roundToMax)
    {
        float g;
        if (result.TimeOnly)
        {
            g = Math.Clamp(1.5f - timeSpend / result.BaseTime, 0.2f, 1.2f);
        }
        else
        {
            var inner = roundToMax != 0 ? (int)roundToMax : (int)Math.Floor(0.25 * maxItems);
            var N = Math.Max(15, inner);
            var a = starsMax / N / 1.5f;
            if (pass < N / 2) a *= 2f * (N - 2 * pass) / N + 1f;
            g = result.Ratio * a / 1.75f;
        }

        g /= ParseDifficulty(starsDifficulty);
        if (pass == 1) g = sceneIndex == 2 ? g / 2f + 1f : g / 2f + 0.5f;
        g = Math.Max(g, 0.1f);
        return Math.Min(g, 0.4f * starsMax);
    }

    /// <summary>The remote difficulty as a number between 0.2 and 5; text that is no number counts as 0.2.</summary>
    public static float ParseDifficulty(string? value)
    {
        if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
            || float.IsNaN(d))
            d = 0.2f;
        return Math.Clamp(d, 0.2f, 5f);
    }

    /// <summary>Stars still missing for the next location: required minus what the player has, at least 1.</summary>
    public static int StarsShortfall(int required, int have) => Math.Max(1, required - have);

    /// <summary>Turns the "\u2605" and "\u2b50" escapes of a translation into the star character.</summary>
    public static string WithStars(string text) => text.Replace("\\u2605", "\u2605").Replace("\\u2b50", "\u2605");

    /// <summary>Fills "%d" placeholders in order; extra values are ignored.</summary>
    public static string FillCounts(string text, params int[] values)
    {
        foreach (var v in values)
        {
            var i = text.IndexOf("%d", StringComparison.Ordinal);
            if (i < 0) break;
            text = text[..i] + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + text[(i + 2)..];
        }
        return text;
    }
}
