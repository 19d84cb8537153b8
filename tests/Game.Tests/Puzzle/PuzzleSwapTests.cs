/*
 * Checks the swapping kind of puzzle: the shuffle, a drag and its possible outcomes, the presses
 * that are refused, and the end of the level. Swap seeds the random numbers between building the
 * world and loading the scene, which makes the shuffle repeatable. A press makes a piece the held
 * one, moving over another piece records it as the target, and the release gives the pieces a
 * MoveTarget that they travel to over later frames. Tests therefore wait until MoveTarget is null
 * before they compare final places.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Puzzle;

public class PuzzleSwapTests
{
    /// <summary>
    /// With no saved pass count the first puzzle of the plan is played, which is the swap one; the
    /// check on isSwapable guards that.
    /// </summary>
    private static PuzzleWorld Swap(int seed = 1, Action<PrefStore>? prefs = null)
    {
        var w = new PuzzleWorld(prefs: prefs, play: false);
        Rng.InitState(seed);
        w.Play();
        Assert.True(w.Mode.isSwapable);
        return w;
    }

    [Fact]
    public void TheShuffleRecordsHomesAndLeavesSomePiecesAwayAtSmallerSize()
    {
        using var w = Swap();
        var homes = w.Pieces.Select(p => p.startPosition).ToList();
        Assert.Equal(8, homes.Distinct().Count());
        // Both lists are sorted by place, so this compares the set of places and not who stands
        // where: the shuffle must only trade places, never invent or lose one.
        Assert.Equal(homes.OrderBy(h => h.X).ThenBy(h => h.Y), w.Pieces.Select(p => p.Position).OrderBy(h => h.X).ThenBy(h => h.Y), new VectorNear(0.01f));
        Assert.Contains(w.Pieces, p => !p.IsHome());
        foreach (var p in w.Pieces)
        {
            // Size and flag both follow from being home: full size and 1 at home, AwayScale and 0
            // elsewhere. The flag of piece "1" is at index 0.
            Assert.Equal(p.IsHome() ? 1f : PuzzlePick.AwayScale, p.transform.localScale.X);
            Assert.Equal(p.IsHome() ? 1 : 0, w.Mode.puzzlesRot[int.Parse(p.name) - 1]);
        }
        Assert.False(w.Mode.endGame);
    }

    [Fact]
    public void AShuffleNeverLeavesThePuzzleSolved()
    {
        // A 200 x 100 picture cut into 100-unit pieces gives just two, the smallest case in which
        // a shuffle can undo itself.
        const string two = """
            <location scene="Tower" mode="puzzle">
              <mode isAutopuzzle="true" puzzleFonSize="200,100" puzzleSize="100"/>
              <puzzle picture="p1" kind="swap"/>
            </location>
            """;
        // With two pieces half of all shuffles trade them back; none may leave them home.
        for (var seed = 0; seed < 8; seed++)
        {
            using var w = new PuzzleWorld(two, play: false);
            Rng.InitState(seed);
            w.Play();
            Assert.Equal(2, w.Pieces.Count);
            // Two pieces are either both home or both away, so a puzzle that is not solved has
            // neither at home.
            Assert.All(w.Pieces, p => Assert.False(p.IsHome()));
            Assert.False(w.Mode.endGame);
        }
    }

    [Fact]
    public void DraggingAPieceOntoAnotherTradesTheirPlacesAtAHundredUnitsAFrame()
    {
        using var w = Swap();
        var a = w.Pieces.First(p => !p.IsHome());
        // The piece that belongs at a's place is avoided as partner, so the trade does not bring b
        // home.
        var b = w.OwnerOfPlace(a) == a ? w.Pieces.First(p => p != a) : w.Pieces.First(p => p != a && p != w.OwnerOfPlace(a));
        // Both places are noted before the press, because holding and dropping change them.
        Vector2 fromA = a.Position, fromB = b.Position;
        w.Host.PointerDown(PuzzleWorld.At(a));
        Assert.Same(a, PuzzlePick.Instance);
        Assert.Same(a.gameObject, w.Mode.currentSwappingItem);
        // The held piece takes no raycasts, which lets the pointer find the piece underneath it;
        // the check on mouseOverPosition below relies on this.
        Assert.False(a.GetComponent<Image>()!.raycastTarget);
        Assert.NotSame(a.transform.parent, b.transform.parent);
        var over = PuzzleWorld.At(b);
        // The start point is read afresh on each pass, so the strides need not be equal, but at i
        // = 4 the factor is 1 and the pointer ends exactly over b. The step after each move lets
        // the game see it.
        for (var i = 1; i <= 4; i++)
        {
            w.Host.MoveTo(Vector2.Lerp(PuzzleWorld.At(a), over, i / 4f));
            w.Host.Step();
        }
        Assert.Same(b.gameObject, a.mouseOverPosition);
        w.Host.PointerUp(over);
        Assert.True(a.GetComponent<Image>()!.raycastTarget);

        // b travels from its place to a's old one, never more than 100 units a frame.
        var last = b.Position;
        var frames = 0;
        while (b.MoveTarget is not null && frames++ < 100)
        {
            w.Host.Step();
            // The extra 0.01 only absorbs rounding.
            Assert.True(Vector2.Distance(last, b.Position) <= PuzzlePick.MoveStep + 0.01f);
            last = b.Position;
        }
        // The loop above watched b alone, so a may still be on its way.
        w.Host.StepUntil(() => a.MoveTarget is null, 100);
        Assert.Equal(fromB, a.Position, new VectorNear(0.01f));
        Assert.Equal(fromA, b.Position, new VectorNear(0.01f));
        Assert.Null(w.Mode.currentSwappingItem);
        Assert.Same(a.rectBackground, a.transform.parent);
        Assert.Same(b.rectBackground, b.transform.parent);
        // The move takes several frames exactly when the places lie further apart than one step:
        // 100 units fit in one frame, 200 do not.
        Assert.Equal(Vector2.Distance(fromA, fromB) > PuzzlePick.MoveStep, frames > 1);
    }

    [Fact]
    public void APieceDroppedOnEmptySpaceSlidesBackToWhereItWasPickedUp()
    {
        using var w = Swap();
        var a = w.Pieces.First(p => !p.IsHome());
        var from = a.Position;
        // The board's minimum corner moved 30 further out on both axes, where no piece can lie
        // under the pointer.
        var outside = a.rectBackground!.TransformPoint(a.rectBackground.rect.min) + new Vector2(-30, -30);
        w.DragOnto(a, outside);
        Assert.Equal(from, a.Position, new VectorNear(0.01f));
        Assert.Null(w.Mode.currentSwappingItem);
    }

    [Fact]
    public void ADropOnAPieceStillMovingSendsTheHeldPieceBackInsteadOfOffTheGrid()
    {
        using var w = Swap();
        var pieces = w.Pieces;
        var places = pieces.Select(p => p.Position).ToList();
        var (b, c) = (pieces[1], pieces[2]);
        var fromC = c.Position;
        // b is sent somewhere and is still on its way when c is dropped on it.
        b.MoveToPosition(new Vector3(places[7], 0));
        // A single step leaves b between two places, which makes it no valid target for a drop.
        w.Host.Step();
        Assert.False(b.isTargetable);
        w.Host.PointerDown(PuzzleWorld.At(c));
        w.Host.MoveTo(PuzzleWorld.At(b));
        w.Host.Step();
        w.Host.PointerUp(PuzzleWorld.At(b));
        w.Host.StepUntil(() => w.Pieces.All(p => p.MoveTarget is null), 100);
        Assert.Equal(fromC, c.Position, new VectorNear(0.01f));
        // Another piece already stands at places[7], so b is only required to end on some place of
        // the grid, not stranded between two.
        Assert.Contains(places, p => Vector2.Distance(p, b.Position) < 0.01f);
    }

    [Fact]
    public void APressWhileAnotherPieceIsHeldOrMovingDoesNothing()
    {
        using var w = Swap();
        var (a, b) = (w.Pieces[0], w.Pieces[1]);
        w.Host.PointerDown(PuzzleWorld.At(a));
        // The handler is called directly because the pointer is already down on a.
        b.OnPointerDown(new PointerEventData());
        Assert.False(b.checkPress);
        Assert.Same(a, PuzzlePick.Instance);
        // Dropped far from where it was picked up, a slides back over a few frames: it is still the piece being swapped.
        w.Host.MoveTo(PuzzleWorld.At(a) + new Vector2(0, 300));
        w.Host.Step();
        w.Host.PointerUp(PuzzleWorld.At(a));
        // Releasing the pointer does not free the swap; only the end of the slide does, as the
        // accepted press at the end shows.
        Assert.NotNull(a.MoveTarget);
        b.OnPointerDown(new PointerEventData());
        Assert.False(b.checkPress);
        w.Host.StepUntil(() => a.MoveTarget is null, 100);
        b.OnPointerDown(new PointerEventData());
        Assert.True(b.checkPress);
    }

    [Fact]
    public void NewPiecesTakeNoPressForHalfASecond()
    {
        using var w = new PuzzleWorld(play: false);
        // The scene is loaded without Play, whose 1.6 seconds would run past the half second under
        // test.
        w.Host.Runtime.Scenes.LoadNow(PuzzleWorld.TowerIndex);
        w.Host.Step(3);
        var a = w.Pieces[0];
        Assert.False(a.isTargetable);
        w.Host.PointerDown(PuzzleWorld.At(a));
        Assert.False(a.checkPress);
        w.Host.PointerUp(PuzzleWorld.At(a));
        w.Host.StepSeconds(0.5f);
        Assert.True(a.isTargetable);
    }

    [Fact]
    public void SwappingEveryPieceHomeEndsTheLevelWithPraiseAndTheEndScreenTwoSecondsLater()
    {
        using var w = Swap(seed: 4);
        var drags = w.SolveBySwaps();
        // Each drag brings one piece home and displaces only a piece that was in the wrong place,
        // so eight pieces never need more than eight drags.
        Assert.InRange(drags, 1, 8);
        Assert.True(w.Mode.endGame);
        Assert.All(w.Mode.puzzlesRot, r => Assert.Equal(1, r));
        Assert.All(w.Pieces, p => Assert.False(p.GetComponent<Image>()!.raycastTarget));
        Assert.Equal("Well done!", w.Mode.findText!.text);
        var end = GameObject.Find("GameController")!.GetComponent<EndGame>()!;
        // 1.9 seconds is just short of the two-second delay, and the further 0.2 takes it to 2.1,
        // just past it.
        w.Host.StepSeconds(1.9f);
        Assert.False(end.levelEnded);
        w.Host.StepSeconds(0.2f);
        Assert.True(end.levelEnded);
        w.Host.Step();
        Assert.True(EndScreenController.Instance!.gameObject.activeInHierarchy);
        Assert.Equal(1, PlayerPrefs.GetInt("FindGameTower"));
    }

    [Fact]
    public void ARuleAnsweringTheLastPieceTakesTheEndOver()
    {
        // The rule answers the event for the last piece and cancels the standard reaction, so the
        // level still counts as ended but neither praise nor end screen follows.
        const string rules = """
            <rules>
              <rule event="didFindLastItem" cancelstd="yes"><action type="setflag" actor="solved"/></rule>
            </rules>
            """;
        var w = new PuzzleWorld(resources: s => s.Add("Images/tower/gameplay", rules), play: false);
        using (w)
        {
            Rng.InitState(4);
            w.Play();
            w.SolveBySwaps();
            Assert.True(w.Mode.endGame);
            Assert.False(GameObject.Find("GameController")!.GetComponent<EndGame>()!.readyToShowEndscreen);
            // Twice the usual two-second delay, so an end that was merely late would be noticed.
            w.Host.StepSeconds(4f);
            Assert.False(GameObject.Find("GameController")!.GetComponent<EndGame>()!.levelEnded);
            Assert.NotEqual("Well done!", w.Mode.findText!.text);
        }
    }
}
