/*
 * Checks the turning kind of puzzle, from the shuffled start through single taps to the solved
 * level. Rotate builds a world whose saved pass count selects the second puzzle of the plan, seeds
 * the random numbers and only then loads the scene, so each shuffle can be repeated. Most tests
 * force a known angle on a piece, tap it through the host and step frames until pushButton clears,
 * since a turn is spread over many frames. A piece counts as placed only when it is both upright
 * and in its place.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Puzzle;

public class PuzzleRotateTests
{
    private static PuzzleWorld Rotate(int seed = 1, string? plan = null)
    {
        // The count of 1 picks the plan's second puzzle, so a custom plan must keep a rotate
        // puzzle in that position. Play is held back so that the seed can be set before the
        // shuffle.
        var w = new PuzzleWorld(plan ?? PuzzleWorld.TwoKinds, prefs: p => p.SetInt("FindGameTower", 1), play: false);
        Rng.InitState(seed);
        w.Play();
        Assert.False(w.Mode.isSwapable);
        return w;
    }

    private static float Angle(PuzzlePick p) => p.transform.localEulerAngles.Z;

    [Fact]
    public void EverySquarePieceStartsTurnedByOneToThreeQuarterTurnsInItsPlace()
    {
        using var w = Rotate();
        Assert.Equal(90f, w.Mode.rotationAngle);
        Assert.All(w.Pieces, p =>
        {
            Assert.Contains(Angle(p), new[] { 90f, 180f, 270f });
            Assert.Equal(PuzzlePick.AwayScale, p.transform.localScale.X);
            Assert.Equal(p.startPosition, p.Position, new VectorNear(0.01f));
        });
        // No piece starts upright, so each flag is still 0.
        Assert.All(w.Mode.puzzlesRot, r => Assert.Equal(0, r));
    }

    /// <summary>
    /// The starts are the multiples of the step below 360, without 0: a step of 120 leaves 120 and
    /// 240, a step of 45 leaves seven angles.
    /// </summary>
    [Theory]
    [InlineData("triangle", 120f, new[] { 120f, 240f })]
    [InlineData("hexagonal", 60f, new[] { 60f, 120f, 180f, 240f, 300f })]
    [InlineData("circle", 45f, new[] { 45f, 90f, 135f, 180f, 225f, 270f, 315f })]
    public void TheFormSetsTheTurningStep(string form, float step, float[] starts)
    {
        var plan = PuzzleWorld.TwoKinds.Replace("puzzleSize=\"100\"", $"puzzleSize=\"100\" currentForm=\"{form}\"");
        using var w = Rotate(plan: plan);
        Assert.Equal(step, w.Mode.rotationAngle);
        Assert.All(w.Pieces, p => Assert.Contains(MathF.Round(Angle(p)), starts));
    }

    [Fact]
    public void ATapTurnsAPieceSmoothlyAndThreeTapsBringNinetyDegreesBackUpright()
    {
        using var w = Rotate();
        var p = w.Pieces.First();
        // From 90 the three taps give 180, 270 and 360, which reads back as 0.
        p.transform.localEulerAngles = new Vector3(0, 0, 90);
        var angles = new List<float>();
        for (var tap = 0; tap < 3; tap++)
        {
            w.Host.Tap(PuzzleWorld.At(p));
            Assert.True(p.pushButton);
            var frames = 0;
            // A quarter turn at five degrees a frame takes about 18 frames. A turn that never ends
            // leaves the loop with frames at 101, which the range check below rejects.
            while (p.pushButton && frames++ < 100)
            {
                angles.Add(Angle(p));
                w.Host.Step();
            }
            Assert.InRange(frames, 10, 30);
        }
        Assert.Equal(0f, Angle(p));
        Assert.Equal(1f, p.transform.localScale.X);
        Assert.Equal(1, w.Mode.puzzlesRot[int.Parse(p.name) - 1]);
        // Five degrees a step, never backwards within a turn.
        Assert.All(angles.Zip(angles.Skip(1)), a => Assert.True(a.Second - a.First is >= 0 and <= 5 || a.Second < 5));
    }

    [Fact]
    public void ATapWhileThePieceTurnsIsIgnored()
    {
        using var w = Rotate();
        var p = w.Pieces.First();
        // One counted tap ends at 270; a second one would have carried the piece on to 0.
        p.transform.localEulerAngles = new Vector3(0, 0, 180);
        w.Host.Tap(PuzzleWorld.At(p));
        w.Host.Tap(PuzzleWorld.At(p));
        w.Host.StepUntil(() => !p.pushButton, 100);
        Assert.Equal(270f, Angle(p));
    }

    [Fact]
    public void ATapBetweenPiecesTurnsTheNearest()
    {
        using var w = Rotate();
        var p = w.Piece(1);
        var before = Angle(p);
        // A point two local units inside the piece's corner, taken through its scale and turn, so
        // it is far from the centre that the other tests tap.
        var nearCorner = p.transform.TransformPoint(p.transform.rect.min + new Vector2(2, 2));
        w.Host.Tap(nearCorner);
        w.Host.StepUntil(() => !p.pushButton, 100);
        // The remainder covers a start at 270, where 270 + 90 must read as 0.
        Assert.Equal((before + 90) % 360, Angle(p));
    }

    [Fact]
    public void APieceUprightButOutOfItsPlaceIsNotPlaced()
    {
        using var w = Rotate();
        var p = w.Piece(1);
        p.transform.localEulerAngles = new Vector3(0, 0, 270);
        // One tap from 270 makes the piece upright, so the shift of 50 is all that keeps it from
        // being placed.
        p.Position += new Vector2(50, 0);
        w.Host.Tap(PuzzleWorld.At(p));
        w.Host.StepUntil(() => !p.pushButton, 100);
        Assert.Equal(0f, Angle(p));
        Assert.Equal(0, w.Mode.puzzlesRot[0]);
        Assert.Equal(PuzzlePick.AwayScale, p.transform.localScale.X);
    }

    [Fact]
    public void TurningEveryPieceUprightEndsTheLevelAndLaterTapsTurnNothing()
    {
        using var w = Rotate(seed: 3);
        var taps = w.SolveByTaps();
        // The 400 x 200 picture gives eight pieces, each needing one to three taps: 8 at least, 24
        // at most.
        Assert.InRange(taps, 8, 24);
        Assert.True(w.Mode.endGame);
        Assert.All(w.Pieces, p => Assert.Equal(0f, Angle(p)));
        var p1 = w.Piece(1);
        w.Host.Tap(PuzzleWorld.At(p1));
        // Calling the methods directly bypasses the pointer, so they must themselves refuse to
        // turn once the level has ended.
        p1.PuzzlePush();
        p1.RotatePuzzle();
        w.Host.Step(20);
        Assert.Equal(0f, Angle(p1));
        Assert.False(p1.pushButton);
        Assert.True(w.Host.StepUntil(() => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 300));
    }

    /// <summary>
    /// The limit of 2.5 is itself excluded, and angles wrap: 357.6 is 2.4 short of a full turn, and
    /// -1 is one degree away from upright.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.4f, true)]
    [InlineData(357.6f, true)]
    [InlineData(2.5f, false)]
    [InlineData(90f, false)]
    [InlineData(-1f, true)]
    [InlineData(360f, true)]
    public void UprightMeansWithinHalfATurningStep(float angle, bool upright)
        => Assert.Equal(upright, PuzzlePick.IsUpright(angle));
}
