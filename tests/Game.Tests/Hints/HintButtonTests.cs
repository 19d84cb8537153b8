/*
 * Presses the hint button in real levels and checks three things: what gets marked, how long it
 * stays, and whether the hint is charged. PressHint taps the button like a player, then the tests
 * read the state from GameButtonsPanel and collect visible lassos from the scene. AssertPaidOnce
 * holds the common rule for a charged hint. The levels stand for the different rules: Garden and
 * Attic for finding, Harbor for differences, Library for pairs and Tower for the puzzle. Cases
 * where nothing can be hinted must leave the counters and flags untouched.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;
using Game.Tests.Puzzle;

namespace Game.Tests.Hints;

/// <summary>The hint button of the shipped locations: what it shows in each mode, and what it costs.</summary>
public class HintButtonTests
{
    private static GameButtonsPanel Panel => GameButtonsPanel.Instance!;

    /// <summary>
    /// Filters by activeInHierarchy, so a lasso that is switched off itself or sits under a hidden
    /// parent does not count.
    /// </summary>
    private static List<GameObject> Lassos() => GameObject.FindObjectsOfType<RectTransform>()
        .Select(t => t.gameObject).Where(g => g.name == GameButtonsPanel.LassoName && g.activeInHierarchy).ToList();

    /// <summary>
    /// Goes through the host's tap instead of calling HintButton, so anything covering the button
    /// would show up as a failure. The two frames let the press take effect before the caller
    /// looks.
    /// </summary>
    private static void PressHint(FindWorld w)
    {
        w.Host.Tap(GameObject.Find("HintButton")!);
        w.Host.Step(2);
    }

    // The Tower opens behind its locked introduction; play starts once the wall is down.
    private static void PlayTower(FindWorld w)
    {
        w.Play("Tower", 4);
        // The reference is kept because the condition has to go on reading the wall after it has
        // been switched off.
        var wall = Panel.WallGO!;
        Assert.True(w.Host.StepUntil(() => !wall.activeInHierarchy, 400));
        w.Host.StepSeconds(0.6f);
    }

    /// <summary>
    /// Right after a charged press both flags are up. They fall at different times: blockUseHints
    /// at the end of the cooldown, useHints at the end of the longer recharge.
    /// </summary>
    private static void AssertPaidOnce()
    {
        Assert.Equal(1, Panel.countHint);
        Assert.True(Panel.useHints);
        Assert.True(Panel.blockUseHints);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    public void InTheGardenALassoMarksAnObjectStillToFindForThreeSeconds(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Garden", 4);
        PressHint(w);
        AssertPaidOnce();
        var lasso = Assert.Single(Lassos());
        var item = Panel.hintedObject!;
        Assert.Contains(item, w.Mode.activeItems);
        Assert.Same(lasso, item.GetComponent<PickItem>()!.lassoGO);
        // The lasso sits beside the object, over its centre, a square between a fifth and a half of the view.
        Assert.True(Vector2.Distance(HeadlessHost.ScreenPoint(lasso), HeadlessHost.ScreenPoint(item)) < 2f);
        // Two levels above the item is the panel that holds the picture, whose height is the
        // measure for the lasso's size.
        var h = item.transform.parent!.parent!.rect.height;
        Assert.InRange(lasso.transform.rect.width, h / 5 - 0.01f, h / 2 + 0.01f);
        // The picture scrolls the object into the view above the panel.
        w.Host.StepSeconds(LevelViewScroll.GlideSeconds + 0.1f);
        var at = HeadlessHost.ScreenPoint(item);
        Assert.InRange(at.X, 0, width);
        // Screen y counts from the bottom, so the lower bound is the height of the bottom panel:
        // an item behind that panel would fail.
        Assert.InRange(at.Y, height * Panel.Resizer!.bottomPanelHeightInPercent, height);
        // Together with the glide above, the wait exceeds LassoSeconds counted from the press, so
        // the lasso must be gone and the hinted object forgotten.
        w.Host.StepSeconds(GameButtonsPanel.LassoSeconds);
        Assert.Empty(Lassos());
        Assert.Null(Panel.hintedObject);
    }

    [Fact]
    public void TheCooldownIgnoresPressesAndTheRechargeGivesNoHintUntilItEnds()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        var charges = Panel.hintImages;
        PressHint(w);
        // The first charge image is left out on purpose of this check: only the later ones are
        // expected to be on straight after the press.
        Assert.All(charges.Skip(1), c => Assert.True(c.activeSelf));
        PressHint(w);
        Assert.Equal(1, Panel.countHint);

        w.Host.StepSeconds(GameSettings.hintCooldown + 0.1f);
        // The state between the two periods: the cooldown is over, but the recharge still runs,
        // which the next press depends on.
        Assert.False(Panel.blockUseHints);
        Assert.True(Panel.useHints);
        // During the recharge a press still closes an open drawer, but shows and costs nothing.
        Panel.MenuOpenOrClose();
        w.Host.StepSeconds(GameButtonsPanel.DrawerSeconds + 0.1f);
        Assert.True(Panel.drawerOpen);
        PressHint(w);
        Assert.False(Panel.drawerOpen);
        Assert.Equal(1, Panel.countHint);

        // Added to the waits above, this passes the end of the recharge. The images go off and the
        // next press is charged again, bringing the count to 2.
        w.Host.StepSeconds(1.2f);
        Assert.False(Panel.useHints);
        Assert.All(charges, c => Assert.False(c.activeSelf));
        PressHint(w);
        Assert.Equal(2, Panel.countHint);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void TheRechargeShadesOnlyTheRoundButton(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Garden", 4);
        PressHint(w);
        var button = GameObject.Find("HintButton")!.GetComponent<Image>()!;
        // Guards against an empty pass: without any sampled shade pixel the assertion in the loops
        // would never run.
        var shaded = 0;
        foreach (var charge in Panel.hintImages.Where(c => c.activeInHierarchy))
            foreach (var shade in charge.GetComponentsInChildren<Image>())
            {
                // What is drawn: the shade picture's solid pixels, clipped by the masks above it.
                var drawn = shade.transform.WorldRect();
                // Starts at the shade itself and climbs to the root, cutting the rectangle down at
                // each RectMask2D on the way.
                for (var t = shade.transform; t is not null; t = t.parent)
                    if (t.gameObject.GetComponent<RectMask2D>() is not null) drawn = drawn.Intersect(t.WorldRect());
                // Samples the centres of a 24 x 24 grid. On a rectangle 240 wide the first point
                // is 5 from the left edge and the last 235, so none lies on the border.
                for (var i = 0; i < 24; i++)
                    for (var j = 0; j < 24; j++)
                    {
                        var p = new Vector2(drawn.xMin + (i + 0.5f) * drawn.width / 24, drawn.yMin + (j + 0.5f) * drawn.height / 24);
                        if (AlphaAt(shade, p) < 0.5f) continue;
                        shaded++;
                        // A spread of one texel and a limit of 0.4 tolerate the soft rim of the
                        // round button; the shade counts from 0.5 on.
                        Assert.True(AlphaAt(button, p, 1) >= 0.4f, $"{shade.name} shades {p} outside the button {button.transform.WorldRect()}");
                    }
            }
        Assert.True(shaded > 0, "no shade drawn during the recharge");
    }

    /// <summary>The picture's alpha under a screen point, the most within spread texels (the edge's anti-aliasing).</summary>
    private static float AlphaAt(Image image, Vector2 screen, int spread = 0)
    {
        var sprite = image.sprite!;
        var r = image.transform.rect;
        var local = image.transform.InverseTransformPoint(screen);
        // Turns the local point into fractions of the image's rectangle, from 0 at the lower left
        // to 1 at the upper right, and then into texels within the sprite's part of the texture.
        // For a sprite at x = 10 with width 100, u = 0.5 reads texel 60.
        var u = (local.X - r.xMin) / r.width;
        var v = (local.Y - r.yMin) / r.height;
        // Points outside count as transparent. A fraction of exactly 1 is excluded too, as it
        // would read one texel past the sprite.
        if (u < 0 || v < 0 || u >= 1 || v >= 1) return 0;
        int x = (int)(sprite.rect.x + u * sprite.rect.width), y = (int)(sprite.rect.y + v * sprite.rect.height);
        var most = 0f;
        for (var dx = -spread; dx <= spread; dx++)
            for (var dy = -spread; dy <= spread; dy++)
                most = Math.Max(most, sprite.texture.GetPixel(x + dx, y + dy).a);
        return most;
    }

    [Fact]
    public void AHarborHintMarksBothTwinsOfOneDifference()
    {
        using var w = new FindWorld();
        w.Play("Harbor", 4);
        var d = GameLogicDifference.Instance!;
        PressHint(w);
        AssertPaidOnce();
        var marked = Lassos().Select(l => l.transform.parent!.gameObject).ToList();
        Assert.Equal(2, marked.Count);
        // The two lists run in parallel: twins share an index. The hinted object is the right one,
        // and IndexOf gives -1 if it is missing.
        var i = d.selectedItemsRight.IndexOf(Panel.hintedObject!);
        Assert.True(i >= 0);
        Assert.Same(d.selectedItemsLeft[i], Panel.anotherHintedObject);
    }

    [Fact]
    public void ALibraryHintShowsThePartnerOfAnOpenedCard()
    {
        using var w = new FindWorld();
        w.Play("Library", 4);
        var pair = GameLogicFindPair.Instance!;
        var first = pair.activeItems.First(o => o);
        // Opens a card first, because the hint depends on it: newItem is the open card whose
        // partner gets looked for.
        w.Host.Tap(FindWorld.OpaquePoint(first));
        w.Host.Step(2);
        Assert.Same(first, pair.newItem);
        PressHint(w);
        AssertPaidOnce();
        var hinted = Panel.hintObj!;
        Assert.NotSame(first, hinted);
        // Partners share a group, so another object of the same group is the matching card.
        Assert.Equal(first.GetComponent<PickItem>()!.group, hinted.GetComponent<PickItem>()!.group);
        Assert.Single(Lassos());
    }

    [Fact]
    public void ALibraryHintWithNoCardOpenMarksACardAndIsPaidFor()
    {
        using var w = new FindWorld();
        w.Play("Library", 4);
        PressHint(w);
        AssertPaidOnce();
        Assert.Single(Lassos());
    }

    [Fact]
    public void ATowerSwapHintSendsAPieceHomeAndTheOneThereToItsPlace()
    {
        using var w = new FindWorld();
        PlayTower(w);
        var view = new PuzzleView(w.Host);
        var placed = view.Pieces.Count(p => p.IsHome());
        PressHint(w);
        AssertPaidOnce();
        var piece = Panel.hintObj!.GetComponent<PuzzlePick>()!;
        // A swap moves two pieces, so both must have arrived before the count is taken.
        w.Host.StepUntil(() => view.Pieces.All(p => p.MoveTarget is null), 200);
        Assert.True(piece.IsHome());
        // The count must rise strictly. The piece pushed away stood in another piece's home, so it
        // was not home itself and its move cannot lower the count.
        Assert.True(view.Pieces.Count(p => p.IsHome()) > placed);
        Assert.Empty(Lassos());
    }

    [Fact]
    public void ATowerTurnHintTurnsAPieceUprightAndMarksIt()
    {
        // This stored value makes the Tower open with turning instead of swapping, which the
        // isSwapable check confirms before the hint is pressed.
        using var w = new FindWorld(prefs: p => p.SetInt("FindGameTower", 1));
        PlayTower(w);
        Assert.False(GameLogicPuzzle.Instance!.isSwapable);
        PressHint(w);
        AssertPaidOnce();
        var piece = Panel.hintObj!.GetComponent<PuzzlePick>()!;
        Assert.True(w.Host.StepUntil(() => !piece.pushButton, 200));
        Assert.True(piece.IsHome());
        // Pieces are named from 1 while the array starts at 0, so piece "5" is found at index 4.
        Assert.Equal(1, GameLogicPuzzle.Instance.puzzlesRot[int.Parse(piece.name) - 1]);
    }

    [Fact]
    public void AHintOnAFinishedPuzzleIsLoggedAndCostsNothing()
    {
        using var w = new FindWorld();
        PlayTower(w);
        // Solving first leaves no misplaced piece to choose. The press then ends in a logged
        // error, before a hint is counted or a flag set.
        new PuzzleView(w.Host).SolveBySwaps();
        Assert.True(GameLogicPuzzle.Instance!.endGame);
        PressHint(w);
        Assert.Equal(0, Panel.countHint);
        Assert.False(Panel.useHints || Panel.blockUseHints);
        Assert.Contains(w.App.LogLines(LogType.Error), l => l.Contains("notOnPositionItems index out of range"));
    }

    [Fact]
    public void WithNothingLeftToShowAFindHintCostsNothing()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        // The hint can draw on all three of these sources. Leaving one filled would give it
        // something to mark, and the press would be charged.
        w.Mode.activeItems.Clear();
        w.Mode.activatedItems.Clear();
        w.Mode.selectedItemToHint = null;
        PressHint(w);
        Assert.Equal(0, Panel.countHint);
        Assert.False(Panel.useHints || Panel.blockUseHints);
        Assert.Empty(Lassos());

        // The rules' own choice is the last fallback, and it is paid for.
        var chosen = GameObject.FindWithTag("Items")!;
        w.Mode.selectedItemToHint = chosen;
        PressHint(w);
        AssertPaidOnce();
        Assert.Same(chosen, Panel.hintObj);
    }

    [Fact]
    public void WithNothingLeftInTheAtticTheHintMarksTheEmptyLockAndTheKeyThatFitsIt()
    {
        using var w = new FindWorld();
        w.Play("Attic", 4);
        var key = GameObject.Find("LevelCanvas/LevelView/LevelPanel/BackgroundArt/key_1")!;
        // Scrolls to the key before tapping it. The middle of its anchors is its place as a
        // fraction of the picture; anchors 0.2 and 0.3 give 0.25.
        GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!.normalizedPosition = (key.transform.anchorMin + key.transform.anchorMax) / 2;
        w.Host.Step();
        w.Host.Tap(FindWorld.OpaquePoint(key));
        var bar = RepositoryCatcher.Instance!;
        // The picked key must have reached the bar and be visible there, as the hint can only pair
        // the lock with a key the player holds.
        Assert.True(w.Host.StepUntil(() => bar.repoItems.Any(i => i.name == "key_1" && i.activeInHierarchy), 600));
        w.Host.StepSeconds(2f);
        w.Mode.activeItems.Clear();
        w.Mode.activatedItems.Clear();
        w.Mode.selectedItemToHint = null;
        PressHint(w);
        AssertPaidOnce();
        // Keyed by the name of the lasso's parent: the lock's hangs in the picture, the key's on
        // its entry in the bar. Two lassos under equal names would throw here.
        var marked = Lassos().ToDictionary(l => l.transform.parent!.name);
        // The lock's lasso stands beside it in the picture, over its centre.
        var slot = GameObject.Find("TrunkLock")!;
        Assert.True(Vector2.Distance(HeadlessHost.ScreenPoint(marked["BackgroundArt"]), HeadlessHost.ScreenPoint(slot)) < 2f);
        var barLasso = marked["key_1"].transform;
        // Anchors from -0.2 to 1.2 let the lasso overlap its slot by a fifth on each side,
        // spanning 1.4 times the slot's size.
        Assert.Equal(new Vector2(-0.2f, -0.2f), barLasso.anchorMin);
        Assert.Equal(new Vector2(1.2f, 1.2f), barLasso.anchorMax);
    }

    /// <summary>
    /// The scale falls in steps as the photo gets wider, compared without tolerance. Height alone
    /// does not decide: 300 appears with 2, 1.5 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(40, 300, 2f)]
    [InlineData(90, 300, 1.5f)]
    [InlineData(300, 200, 1f)]
    [InlineData(800, 500, 0.5f)]
    [InlineData(1200, 300, 0.3f)]
    public void APhotoIsShownAtAScaleOfItsNativeSize(float w, float h, float scale)
        => Assert.Equal(scale, GameButtonsPanel.PhotoScale(new Vector2(w, h)));
}
