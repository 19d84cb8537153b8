/*
 * Tests how a puzzle board fits the window and how a puzzle takes part in the systems it shares
 * with other modes. Most tests build a PuzzleWorld, then resize, solve or step it, and compare
 * world rectangles or mode state. PuzzleResiser supplies the board's zoom, kZoom, which also
 * scales distances in rules. Tests that depend on the shuffle create the world without playing,
 * seed Rng and only then call Play.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Puzzle;

public class PuzzleBoardTests
{
    private static Rect World(GameObject o) => o.transform.WorldRect();

    /// <summary>
    /// The slack, in world units, keeps rounding in the layout from failing a rectangle that merely
    /// touches the edge.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f)
        => inner.xMin >= outer.xMin - slack && inner.yMin >= outer.yMin - slack && inner.xMax <= outer.xMax + slack && inner.yMax <= outer.yMax + slack;

    /// <summary>
    /// The sizes run from a tall 2:3 window to a very wide 12:5 one, so both the width and the
    /// height get to be the limiting side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void TheBoardIsWholeAboveThePanelAtEveryWindowSize(int width, int height)
    {
        using var w = new PuzzleWorld(width: width, height: height);
        var board = GameObject.Find("BackgroundArt")!;
        var area = World(GameObject.Find("LevelPanel")!);
        var rect = World(board);
        Assert.True(Inside(area, rect), $"board {rect} outside {area}");
        // It takes the full height or the full width of the area, keeping its proportions.
        Assert.True(MathF.Abs(rect.height - area.height) < 1 || MathF.Abs(rect.width - area.width) < 1);
        Assert.Equal(2f, rect.width / rect.height, 2);
        var resiser = board.GetComponent<PuzzleResiser>()!;
        // The zoom relates the window's height to the board's own unscaled height: a board 400
        // units high in an 800 pixel window would have a zoom of 2.
        Assert.Equal(height / board.transform.sizeDelta.Y, resiser.kZoom, 3);
        foreach (var p in w.Pieces) Assert.True(Inside(World(w.Mode.puzzleBack!), World(p.gameObject), 1f));
        Assert.True(Inside(rect, World(w.Mode.puzzleBack!)));
    }

    /// <summary>
    /// Shrinks and then enlarges the window with a few frames after each change so the layout can
    /// settle. Which pieces are home must not change, and solving afterwards proves that the
    /// positions used for swapping were moved along too.
    /// </summary>
    [Fact]
    public void AfterAWindowResizeThePiecesStillTileTheBackAndKeepTheirHomes()
    {
        using var w = new PuzzleWorld();
        var home = w.Pieces.Select(p => p.IsHome()).ToList();
        w.Host.Resize(800, 600);
        w.Host.Step(3);
        w.Host.Resize(1920, 1080);
        w.Host.Step(3);
        Assert.Equal(home, w.Pieces.Select(p => p.IsHome()));
        var back = World(w.Mode.puzzleBack!);
        var cell = back.width / 4;
        foreach (var p in w.Pieces)
        {
            var r = World(p.gameObject);
            Assert.True(Inside(back, r, 1f));
            // The default board has four columns, so a piece is a quarter of the back wide, times
            // its own scale. Precision 0 compares to the nearest whole unit.
            Assert.Equal(cell * p.transform.localScale.X, r.width, 0);
        }
        w.SolveBySwaps();
        Assert.True(w.Mode.endGame);
    }

    /// <summary>
    /// Adds the component by hand in a find location, where there is no puzzle to resize; it must
    /// be gone within three frames.
    /// </summary>
    [Fact]
    public void OutsideAPuzzleTheResiserRemovesItself()
    {
        using var w = new Find.FindWorld();
        w.Play("Garden");
        var art = GameObject.Find("BackgroundArt")!;
        art.AddComponent<PuzzleResiser>();
        w.Host.Step(3);
        Assert.Null(art.GetComponent<PuzzleResiser>());
    }

    /// <summary>
    /// The scene is loaded directly because the rule fires before the scene is shown. Delay and
    /// duration add up to 0.6 s, so after 1.5 s the move is complete.
    /// </summary>
    [Fact]
    public void RuleMovesInAPuzzleAreScaledByTheBoardsZoom()
    {
        const string rules = """
            <rules>
              <rule event="beforeSceneShow"><action type="moveby" actor="ClockHolder" x="10" y="0" duration="0.1" delay="0.5"/></rule>
            </rules>
            """;
        using var w = new PuzzleWorld(resources: s => s.Add("Images/tower/gameplay", rules), play: false);
        w.Host.Runtime.Scenes.LoadNow(PuzzleWorld.TowerIndex);
        var clock = GameObject.Find("ClockCanvas/ClockHolder")?.transform ?? w.Mode.timer!.transform.parent!;
        var start = clock.anchoredPosition;
        w.Host.StepSeconds(1.5f);
        var k = GameObject.Find("BackgroundArt")!.GetComponent<PuzzleResiser>()!.kZoom;
        // Ten rule units become ten times the zoom on screen: 15 if the zoom were 1.5.
        Assert.Equal(10 * k, clock.anchoredPosition.X - start.X, 2);
        Assert.DoesNotContain(w.App.LogLines(), l => l.Contains("Seam IRulePuzzlePicture"));
    }

    /// <summary>
    /// A half size of 1 means one pixel either side of the centre, so 2 x 1 + 1 = 3 pixels a side.
    /// The mask's size is read after a hit test has been made.
    /// </summary>
    [Fact]
    public void InAPuzzleTheOpacityBlockIsThreeByThreePixels()
    {
        using var w = new PuzzleWorld();
        Assert.Equal(1f, RaycastMask.BlockHalfSize());
        var piece = w.Pieces[0];
        var mask = piece.gameObject.AddComponent<RaycastMask>();
        Assert.True(mask.IsRaycastLocationValid(PuzzleWorld.At(piece)));
        Assert.Equal(new Vector2(1, 1), mask.size);
    }

    [Fact]
    public void TheEndScreenScoresAPuzzleByItsTimeWithNoObjects()
    {
        using var w = new PuzzleWorld(play: false);
        // Seeding between construction and Play makes the shuffle, and so the solve, repeatable.
        Rng.InitState(4);
        w.Play();
        w.SolveBySwaps();
        Assert.True(w.Host.StepUntil(() => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 300));
        w.Host.Step();
        var record = w.App.Controller.GetLevelParameters("Tower")!;
        // Recomputes the score from the level's own parameters with zero for the object counts.
        // Play time has a floor of 5 s, so a puzzle solved in 2 s is scored as 5.
        var expected = EndScreenScore.Calculate(new ScoreInput(record.BaseScore, record.BaseTime, record.ItemScore, record.LevelType,
            0, 0, Math.Max(w.Mode.timeSpend, 5f), false), GameSettings.useNewStarsLogic, GameSettings.scoreStarsMultiplier);
        Assert.Equal(expected.Score, EndScreenController.Instance!.score);
        Assert.Equal(expected.Stars, (int)HelpFunctions.GetStarsForLevel(PuzzleWorld.TowerIndex));
    }

    /// <summary>
    /// Flags set through HelpFunctions must reach the puzzle mode, except that click ignoring is
    /// reported as off.
    /// </summary>
    [Fact]
    public void ThePuzzleTakesTheSharedModeFlagsButNotMissCounting()
    {
        using var w = new PuzzleWorld();
        Assert.Equal(GameModeKind.Puzzle, ModeInPlay.Kind);
        HelpFunctions.CancelStandardLogic(true);
        Assert.True(w.Mode.cancelStandardLogic);
        HelpFunctions.IgnoreClicking(true);
        Assert.False(((IGameModeFlags)w.Mode).ClicksIgnored);
        w.Mode.skipable = true;
        Assert.True(HelpFunctions.isSkipable());
        // Turns an inactive panel into null, so a missing and a hidden count panel both pass.
        Assert.Null(GUIPanelResizer.FindItemCountPanel() is { } c && c.activeSelf ? c : null);
    }
}
