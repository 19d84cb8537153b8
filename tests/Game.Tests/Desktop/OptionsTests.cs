/*
 * Tests the parts of the desktop program that can be checked without opening a window: command
 * line parsing, the timing and draw summaries of unpaced runs, pointer mapping, monitor density,
 * language choice and log keeping. Most are tables of input and expected result for a single call.
 * The tests that write files or change environment variables undo that in a finally block, because
 * both outlive the test.
 */
using System.Numerics;
using Desktop;
using Engine;

namespace Game.Tests.Desktop;

public class OptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // Parse refuses a --content folder or an --input file that does not exist, so these two
        // must be real; GetTempFileName creates the file, which is why it is deleted at the end.
        var dir = Path.GetTempPath();
        var script = Path.GetTempFileName();
        try
        {
            var o = Options.Parse(new[] { "--frames", "200", "--screenshot", "out/a.png", "--scene", "1", "--data-dir", "/tmp/d",
                "--windowed", "800x600", "--content", dir, "--input", script });
            Assert.Equal(200, o.Frames);
            Assert.Equal("out/a.png", o.Screenshot);
            Assert.Equal(1, o.Scene);
            Assert.Equal("/tmp/d", o.DataDir);
            Assert.Equal((800, 600), (o.Width, o.Height));
            Assert.Equal(dir, o.ContentDir);
            Assert.Equal(script, o.InputFile);
            Assert.False(o.Headless);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void DefaultsToAWindowOf1280By720AtSceneZero()
    {
        var o = Options.Parse(Array.Empty<string>());
        Assert.Equal((1280, 720, 0), (o.Width, o.Height, o.Scene));
        // Without --frames the count is null and not 0, a value that Parse refuses when it is
        // given.
        Assert.Null(o.Frames);
        Assert.True(Options.Parse(new[] { "--help" }).Help);
    }

    /// <summary>
    /// The first string is a part of the expected message, the rest is the command line. An option
    /// name is not taken as another option's value, so "--screenshot --headless" lacks one. A size
    /// can be well formed and still be refused, as 100x50 is, and a leading plus sign is not
    /// accepted. The rows with --headless and --unpaced fail on the combination, not on a single
    /// value.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a frame count", "--frames", "0")]
    [InlineData("--frames needs a frame count", "--frames", "many")]
    [InlineData("--scene needs a build index", "--scene", "-1")]
    [InlineData("--screenshot needs a value", "--screenshot", "--headless")]
    [InlineData("--windowed needs a size", "--windowed", "1280")]
    [InlineData("--windowed needs a size", "--windowed", "100x50")]
    [InlineData("--windowed needs a size", "--windowed", "+800x600")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--content: no folder", "--content", "/no/such/folder")]
    [InlineData("--input: no file", "--input", "/no/such/script.txt")]
    [InlineData("--unpaced needs --frames N", "--unpaced")]
    public void RejectsWhatItCannotFollow(string message, params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void UnpacedRunsEndWithOneSummaryLine()
    {
        Assert.True(Options.Parse(new[] { "--unpaced", "--frames", "10" }).Unpaced);
        // Headless is the other way to satisfy --unpaced, which is refused when it stands alone.
        Assert.True(Options.Parse(new[] { "--unpaced", "--headless" }).Unpaced);
        var stats = new UnpacedStats(10);
        for (var i = 0; i < 10; i++)
        {
            stats.BeginFrame();
            // Every phase is closed between BeginFrame and EndFrame, so that update, build and
            // present all have a time to average.
            foreach (var phase in Enum.GetValues<UnpacedStats.Phase>()) stats.EndPhase(phase);
            stats.EndFrame();
        }
        // Times differ from run to run, so the shape is matched: three decimals for milliseconds,
        // whole bytes, one decimal for the peak, and a point as the separator.
        Assert.Matches(@"^unpaced: frames=10 mean_ms=\d+\.\d{3} p95_ms=\d+\.\d{3} update_ms=\d+\.\d{3} build_ms=\d+\.\d{3} present_ms=\d+\.\d{3} alloc_bytes_per_frame=\d+ peak_mb=\d+\.\d$", stats.Summary());
    }

    [Fact]
    public void DrawnFramesAddALineOfTheirCallsAndHeadlessRunsDoNot()
    {
        Assert.True(Options.Parse(new[] { "--redraw" }).Redraw);
        var stats = new UnpacedStats(2);
        // No draws have been counted yet, which is how a headless run ends: null instead of a line
        // of zeros.
        Assert.Null(stats.DrawSummary());
        stats.CountDraws(new FrameDraws { Calls = 3, TextureChanges = 2, Quads = 10, Texts = 1, Glyphs = 4, Reused = 6 });
        stats.CountDraws(new FrameDraws { Calls = 1, BlendChanges = 2, ClipChanges = 1, Reused = 8 });
        // Values are means over the two frames, and a field left out counts as 0: calls (3 + 1) /
        // 2 = 2.0, clip changes (0 + 1) / 2 = 0.5, reused (6 + 8) / 2 = 7.0.
        Assert.Equal("unpaced draws: calls=2.0 texture_changes=1.0 clip_changes=0.5 blend_changes=1.0 quads=5.0 texts=0.5 glyphs=2.0 reused=7.0", stats.DrawSummary());
    }

    /// <summary>
    /// The picture keeps its shape and is centred, so a point loses the bar and is then divided by
    /// the scale. At 1920 by 1080 the scale is 1.5 and 960 becomes 640; at 1600 wide each bar is
    /// (1600 - 1280) / 2 = 160, and at 1000 high it is 140, so 860 becomes 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 1080, 1280, 720, 960, 540, 640, 360)]
    // A wider window: bars left and right.
    [InlineData(1600, 720, 1280, 720, 160, 0, 0, 0)]
    // A taller window: bars above and below.
    [InlineData(1280, 1000, 1280, 720, 1280, 860, 1280, 720)]
    public void MapsWindowPointsThroughTheLetterbox(float ww, float wh, float lw, float lh, float x, float y, float ex, float ey)
    {
        var p = RaylibInput.WindowToLogical(new Vector2(x, y), new Vector2(ww, wh), new Vector2(lw, lh));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    /// <summary>
    /// Density is pixels * 25.4 / millimetres: 1920 * 25.4 / 508 = 96. A zero on either side makes
    /// that meaningless and gives the fallback.
    /// </summary>
    [Theory]
    [InlineData(1920, 508, 96f)]
    [InlineData(3840, 344, 283.53f)]
    [InlineData(1920, 0, DesktopFacts.FallbackDpi)]
    [InlineData(0, 500, DesktopFacts.FallbackDpi)]
    public void DpiComesFromTheMonitorOrTheFallback(int pixels, int mm, float dpi)
        => Assert.Equal(dpi, DesktopFacts.Dpi(pixels, mm), 1);

    /// <summary>
    /// A measured size wins over the scale, so the first row stays at 96 in spite of its scale of
    /// 2. Without a size the result is 96 times the scale, 144 for 1.5, and a scale of 0 or NaN
    /// gives the fallback.
    /// </summary>
    [Theory]
    [InlineData(1920, 508, 2f, 96f)]
    [InlineData(1920, 0, 2f, 192f)]
    [InlineData(1920, 0, 1.5f, 144f)]
    [InlineData(0, 0, 0f, DesktopFacts.FallbackDpi)]
    [InlineData(0, 0, float.NaN, DesktopFacts.FallbackDpi)]
    public void AMonitorOfUnknownSizeTakesTheDesktopsContentScale(int pixels, int mm, float scale, float dpi)
        => Assert.Equal(dpi, DesktopFacts.Dpi(pixels, mm, scale), 1);

    [Fact]
    public void TheFullScreenKeyStaysWithTheWindow()
    {
        Assert.False(RaylibInput.ReachesGame(RaylibInput.HostFullScreenKey));
        Assert.True(RaylibInput.ReachesGame(Raylib_cs.KeyboardKey.F10));
        Assert.True(RaylibInput.ReachesGame(Raylib_cs.KeyboardKey.F12));
    }

    [Fact]
    public void EachStartKeepsThePreviousRunsLog()
    {
        // The folder is not created here, so opening the log has to make it.
        var dir = Path.Combine(Path.GetTempPath(), "hr-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var setup = new Setup { ContentRoot = dir, DataDir = dir, LogFile = Path.Combine(dir, "engine.log"), Scene = 0 };
            // Disposing each log before the next opens lets the file be moved to ".1". The third
            // start overwrites the copy of the first run, so a single older log remains.
            using (var first = setup.OpenLog()) first.Info("first run");
            using (var second = setup.OpenLog()) second.Info("second run");
            using (var third = setup.OpenLog()) third.Info("third run");
            Assert.Contains("third run", File.ReadAllText(setup.LogFile));
            var kept = File.ReadAllText(setup.LogFile + ".1");
            Assert.Contains("second run", kept);
            Assert.DoesNotContain("first run", kept);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", null, SystemLanguage.Russian)]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData(null, null, SystemLanguage.English)]
    [InlineData("C", null, SystemLanguage.English)]
    public void LanguageFollowsLcAllOverLang(string? lang, string? lcAll, SystemLanguage expected)
    {
        // An unset variable is saved as null, and setting null removes it again, so the finally
        // block restores both cases.
        var saved = new[] { "LANG", "LC_ALL", "LC_MESSAGES" }.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("LANG", lang);
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            // Cleared so that the value on the machine running the tests cannot decide the result.
            Environment.SetEnvironmentVariable("LC_MESSAGES", null);
            Assert.Equal(expected, DesktopFacts.Language());
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}
