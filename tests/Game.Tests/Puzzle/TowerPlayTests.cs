/*
 * Starts the game through Boot.Configure, loads the Tower by name and plays it with PuzzleView
 * until the end screen opens. The saved count FindGameTower selects the picture, and finishing a
 * pass raises it, so a replay brings the next puzzle. After loading, the tests that play wait
 * three frames and 1.6 seconds before they touch a piece, since new pieces refuse presses at
 * first. Step turns a false condition into a failure that names the stage and the frame.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Puzzle;

/// <summary>The shipped Tower played through the real scene, panel, rules and end screen.</summary>
public class TowerPlayTests
{
    /// <summary>
    /// The bare s asks the engine object's own conversion to bool, a test beyond the null check,
    /// before its gameObject is read.
    /// </summary>
    private static bool EndScreenShown => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy;

    /// <summary>
    /// The condition is worked out before the call, so when it plays the puzzle itself, the frame
    /// reported is the one on which that play stopped.
    /// </summary>
    private static void Step(string name, bool ok, HeadlessHost host)
    {
        if (!ok) throw new Xunit.Sdk.XunitException($"step '{name}' failed on frame {host.Runtime.FrameCount}");
    }

    [Fact]
    public void TheTowerPlaysItsSwapPuzzleThenOnReplayItsRotatePuzzleToTheEnd()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        var tower = w.Host.Runtime.Scenes.IndexOf("Tower");
        w.Host.Runtime.Scenes.LoadNow(tower);
        w.Host.Step(3);
        w.Host.StepSeconds(1.6f);

        var first = new PuzzleView(w.Host);
        Step("first pass is the swapped valley", first.Mode.isSwapable && first.Mode.currentfonTexture!.name == "puzzle_1", w.Host);
        Step("15 pieces at 16:9", first.Pieces.Count == 15, w.Host);
        // One drag settles at least one piece, so 15 pieces allow at most 15 drags. The second
        // condition is needed because the solver also returns when it reaches its own limit.
        Step("solved by dragging", first.SolveBySwaps() <= 15 && first.Mode.endGame, w.Host);
        Step("end screen opens", w.Host.StepUntil(() => EndScreenShown, 400), w.Host);
        w.Host.StepSeconds(4f);
        Step("the pass is recorded", PlayerPrefs.GetInt("FindGameTower") == 1, w.Host);
        Step("the stars are given", HelpFunctions.GetStarsForLevel(tower) >= 1, w.Host);
        Step("the stand limit was beaten", PlayerPrefs.GetInt("FindInTime" + tower + "200") == 1, w.Host);

        Stands.EndScreenRewards.Collect(w.Host);
        w.Host.Tap(GameObject.Find("EndScreen/Panel/Replay")!);
        // The finished level also has an instance with pieces; requiring endGame to be false keeps
        // it from being taken for the reloaded one.
        Step("the tower loads again", w.Host.StepUntil(() => GameLogicPuzzle.Instance is { } m && m && !m.endGame && m.Pieces().Any(), 400), w.Host);
        w.Host.Step(3);
        w.Host.StepSeconds(1.6f);
        var second = new PuzzleView(w.Host);
        Step("second pass turns the harbour", !second.Mode.isSwapable && second.Mode.currentfonTexture!.name == "puzzle_2", w.Host);
        // Three quarter turns at most for each of 15 pieces make 45 taps.
        Step("solved by tapping", second.SolveByTaps() <= 45 && second.Mode.endGame, w.Host);
        Step("end screen opens again", w.Host.StepUntil(() => EndScreenShown, 400), w.Host);
        w.Host.StepSeconds(4f);
        Step("the second pass is recorded", PlayerPrefs.GetInt("FindGameTower") == 2, w.Host);
        // Only messages from these two sources fail the test; other logged errors are let through.
        Assert.DoesNotContain(w.LogLines(LogType.Error), l => l.StartsWith("GameLogicPuzzle") || l.StartsWith("PuzzleResiser"));
    }

    [Theory]
    [InlineData(0, "puzzle_1")]
    [InlineData(1, "puzzle_2")]
    [InlineData(2, "puzzle_3")]
    public void TheEndScreenPreviewsThePictureOfThePassJustPlayed(int pass, string picture)
    {
        using var w = new AppWorld(createController: false);
        // The count must be stored before the scene loads, as it decides which picture is cut.
        PlayerPrefs.SetInt("FindGameTower", pass);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf("Tower"));
        w.Host.Step(3);
        w.Host.StepSeconds(1.6f);
        var view = new PuzzleView(w.Host);
        Step("the pass's picture is played", view.Mode.currentfonTexture!.name == picture, w.Host);
        // The limit depends on the kind: one drag for each piece, or three taps for each.
        var solved = view.Mode.isSwapable ? view.SolveBySwaps() <= view.Pieces.Count : view.SolveByTaps() <= 3 * view.Pieces.Count;
        Step("solved", solved && view.Mode.endGame, w.Host);
        Step("end screen opens", w.Host.StepUntil(() => EndScreenShown, 400), w.Host);
        w.Host.StepSeconds(1f);
        var preview = EndScreenController.Instance!.locationPreviewImage!;
        Step("the preview is shown", preview.gameObject.activeInHierarchy && preview.sprite is not null, w.Host);
        // By now the finished pass has raised the count, so the preview must not simply follow it:
        // after pass 0 the count is 1, which would select puzzle_2, yet puzzle_1 is expected.
        Assert.Equal(picture, preview.sprite!.texture.name);
    }

    /// <summary>
    /// The first three rows keep the window as it was during play; the last two change its shape
    /// with the end screen already open, so the screen must adapt to a new size too.
    /// </summary>
    [Theory]
    [InlineData(600, 900, 600, 900)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(2400, 1000, 2400, 1000)]
    [InlineData(1280, 720, 600, 900)]
    [InlineData(600, 900, 2400, 1000)]
    public void TheTowersEndScreenAndItsButtonsLieInsideTheWindow(int width, int height, int endWidth, int endHeight)
    {
        using var w = new AppWorld(createController: false);
        w.Host.Device.ScreenWidth = width;
        w.Host.Device.ScreenHeight = height;
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf("Tower"));
        w.Host.Step(3);
        w.Host.StepSeconds(1.6f);
        var view = new PuzzleView(w.Host);
        Step("solved by dragging", view.SolveBySwaps() <= view.Pieces.Count && view.Mode.endGame, w.Host);
        Step("end screen opens", w.Host.StepUntil(() => EndScreenShown, 400), w.Host);
        w.Host.StepSeconds(1f);
        w.Host.Device.ScreenWidth = endWidth;
        w.Host.Device.ScreenHeight = endHeight;
        // A few frames let the layout follow the new window size before it is measured.
        w.Host.Step(3);
        Assert.Empty(Screens.EndScreenFit.PartsOutsideTheWindow());
    }

    [Fact]
    public void TheShippedTowersClockIsDrawnWithEachSecondsTextAsItCounts()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf("Tower"));
        w.Host.Step(3);
        var clock = GameLogicPuzzle.Instance!.timer!;
        var list = new RenderList();
        string Drawn()
        {
            RenderContext.Build(w.Host.Runtime, list);
            // The clock is recognised by its shape, five characters with a colon in the middle, as
            // in "01:23". Any second text of that shape would be joined on with a bar and so fail
            // the comparison.
            return string.Join("|", list.Commands.Where(c => c.Kind == DrawKind.Text && c.Text is { Length: 5 } t && t[2] == ':').Select(c => c.Text));
        }
        var seen = new List<string>();
        // 180 frames, which is four seconds at 45 frames a second.
        for (var i = 0; i < 45 * 4; i++)
        {
            w.Host.Step();
            var drawn = Drawn();
            Step($"the clock draws its text {clock.text}", drawn == clock.text, w.Host);
            // A text is added only when it differs from the last one, so seen holds the sequence
            // of changes; the final check that all are distinct shows the clock never returned to
            // an earlier value.
            if (seen.Count == 0 || seen[^1] != drawn) seen.Add(drawn);
        }
        Step("it counted four seconds", seen.Count >= 4 && seen.Distinct().Count() == seen.Count, w.Host);
    }
}
