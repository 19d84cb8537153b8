/*
 * Plays the shipped Bridge, whose eight picture strips wrap round into an endless view with two
 * layers moving at their own speeds. Most tests open it through Bridge, then drag, zoom, press
 * keys or set panel positions, step the host and compare positions. Panel positions are in canvas
 * units and world rectangles in screen pixels, so currentScaleFactor converts between them; kZoom
 * turns picture sizes into panel sizes. One turn is therefore sizeBG.X times kZoom.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Zoom;

/// <summary>The shipped Bridge, a panorama with two parallax layers: wrap, vertical limit, layer speeds and taps.</summary>
public class PanoramaTests
{
    /// <summary>
    /// The preference marks the zoom tutorial as already shown, so it does not hold the input these
    /// tests send.
    /// </summary>
    private static FindWorld Bridge(int width = 1280, int height = 720)
    {
        var w = new FindWorld(prefs => prefs.SetInt("ZoomInfoWasShown", 1), width, height);
        w.Play("Bridge", 6);
        return w;
    }

    /// <summary>
    /// Live is read anew on each call, so it has a value only while a world made by Bridge is
    /// loaded.
    /// </summary>
    private static PanoramaScrollingManager Pano => PanoramaScrollingManager.Live!;
    private static ParallaxScrollviewManager Layer(string name) => GameObject.Find(name)!.GetComponent<ParallaxScrollviewManager>()!;

    [Fact]
    public void TheLastStripJoinsTheFirstAsNeighbouringColumnsDo()
    {
        Texture2D Strip(int i) => Pictures.Decode(File.ReadAllBytes(Path.Combine(ContentPaths.Find()!, "Images", "bridge", $"background_{i}.png")));
        var first = Strip(0);
        var last = Strip(7);
        // Gives the mean difference of two pixel columns: the red, green and blue differences are
        // added for each row and divided by the number of rows.
        float Gap(Texture2D a, int ax, Texture2D b, int bx)
        {
            var sum = 0f;
            for (var y = 0; y < a.height; y++)
            {
                Color p = a.GetPixel(ax, y), q = b.GetPixel(bx, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
            }
            return sum / a.height;
        }
        // The last column of strip 7 meets the first column of strip 0 where the turn closes. Two
        // neighbouring columns inside strip 0 set the measure: if they differ by 0.03, the seam
        // may differ by up to 0.07.
        var seam = Gap(last, last.width - 1, first, 0);
        var inside = Gap(first, 0, first, 1);
        Assert.True(seam <= inside * 2 + 0.01f, $"the turn's seam differs by {seam} per pixel, neighbouring columns by {inside}");
    }

    /// <summary>
    /// The expected values fit half the height times (1 - minZoom / scale), cut off at 0. For 1536,
    /// 0.85 and 1.5 that is 768 * 0.4333 = 332.8; for 800 and 0.7 it would be about -86 and becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.85f, 1536f, 1.5f, 332.8f)]
    [InlineData(1f, 1f, 1536f, 1f, 0f)]
    [InlineData(1f, 0.85f, 800f, 0.7f, 0f)]   // zoomed out past the fit: no room, never a negative limit
    public void TheVerticalLimitFollowsTheCanvasScale(float kZoom, float minZoom, float height, float scale, float expected)
        => Assert.Equal(expected, PanoramaLayer.VerticalLimit(height * kZoom, scale, minZoom), 3);

    [Fact]
    public void TheShippedBridgeIsAPanoramaForEveryReader()
    {
        using var w = Bridge();
        Assert.NotNull(PanoramaScrollingManager.Live);
        Assert.Same(Pano, RuleTargets.Panorama);
        Assert.True(w.Mode.isPanorama);
        Assert.True(GameObject.Find("ScrollPanel")!.GetComponent<BackCatcher>()!.isPanorama);
        Assert.Equal(GUIParameters.Instance!.minZoom, GameObject.Find("LevelCanvas")!.GetComponent<ZoomCanvas>()!.minScale, 4);
        // The speeds are rounded to three places because the arrays are compared for exact
        // equality.
        Assert.Equal(new[] { 0.55f, 1.32f }, new[] { Layer("Clouds").speed, Layer("Reeds").speed }.Select(s => MathF.Round(s, 3)));
    }

    [Fact]
    public void ASecondManagerLeavesTheFirstInCharge()
    {
        using var w = Bridge();
        var first = Pano;
        var extra = new GameObject("Extra").AddComponent<PanoramaScrollingManager>();
        w.Host.Step();
        Assert.Same(first, PanoramaScrollingManager.Live);
        // The extra component must convert to false after one step, as a destroyed object does;
        // the first one stays in Live.
        Assert.False(extra);
    }

    [Fact]
    public void ObjectsMoreThanHalfATurnFromTheCentreJumpATurn()
    {
        using var w = Bridge();
        var p = Pano;
        // The turn is in canvas units, while the gaps below are in pixels, hence the factor scale.
        // With a turn of 2560 pixels, a gap of 1279 stays and 1281 jumps.
        var turn = p.sizeBG.X * p.kZoom;
        var scale = p.currentScaleFactor;
        var tile = GameObject.Find("Tile_0")!.transform;
        var cx = p.center!.position.X;
        // Just inside half a turn to the left it stays; just past it, it jumps right by a turn.
        foreach (var (gap, jumps) in new[] { (0.5f * turn * scale - 1, false), (0.5f * turn * scale + 1, true) })
        {
            // Shifts the tile so that its world position lies exactly gap pixels left of the
            // centre; the pixel distance is divided by scale to become an anchored one.
            var x = tile.anchoredPosition.X + (cx - gap - tile.position.X) / scale;
            tile.anchoredPosition = tile.anchoredPosition with { X = x };
            w.Host.Step();
            Assert.Equal(jumps ? x + turn : x, tile.anchoredPosition.X, 1);
        }
    }

    [Fact]
    public void TheViewScrollsRoundAWholeTurnWithoutAGapAndTheLayersKeepTheirSpeed()
    {
        using var w = Bridge();
        var p = Pano;
        var view = GameObject.Find("LevelPanel")!.transform.WorldRect();
        var clouds = Layer("Clouds").scrollPanel!;
        var reeds = Layer("Reeds").scrollPanel!;
        var tiles = Enumerable.Range(0, 8).Select(i => GameObject.Find("Tile_" + i)!.transform).ToList();
        var turn = p.sizeBG.X * p.kZoom;
        for (var step = 0; step < 30; step++)
        {
            w.Host.Drag(new Vector2(view.xMax - 40, view.center.Y), new Vector2(view.xMin + 40, view.center.Y), 6);
            w.Host.Step();
            // The strips side by side cover the view: no gap anywhere along it.
            var spans = tiles.Select(t => t.WorldRect()).OrderBy(r => r.xMin).ToList();
            // Sweeps the strips from left to right: covered moves on only when the next strip
            // starts no more than a pixel past it, so a gap stops it short of the view's right
            // edge.
            var covered = view.xMin;
            foreach (var r in spans)
                if (r.xMin <= covered + 1) covered = Math.Max(covered, r.xMax);
            Assert.True(covered >= view.xMax - 1, $"step {step}: the strips cover up to {covered} of {view.xMax}");
            var x = p.scrollPanel!.anchoredPosition.X;
            // Each layer sits at the main panel's x times its speed: at -1000 the clouds stand at
            // -550 and the reeds at -1320.
            Assert.Equal(x * 0.55f, clouds.anchoredPosition.X, 0);
            Assert.Equal(x * 1.32f, reeds.anchoredPosition.X, 0);
            Assert.True(Math.Abs(x) <= 3 * turn, $"the panel stays near its start ({x})");
        }
    }

    [Fact]
    public void ThePanelIsHeldWithinTheVerticalLimitAndTheArrowsScrollIt()
    {
        using var w = Bridge();
        var p = Pano;
        var zoom = GameObject.Find("LevelCanvas")!.GetComponent<ZoomCanvas>()!;
        // Zooming in comes first, because at the smallest scale the vertical limit is 0 and the
        // panel would have no room to move up or down.
        for (var i = 0; i < 10; i++) w.Host.Wheel(2);
        w.Host.Step(2);
        Assert.True(p.offset > 0);
        var x0 = p.scrollPanel!.anchoredPosition.X;
        // Keys added here stay held on each step until they are cleared.
        w.Host.Runtime.Input.Next.Keys.Add(KeyCode.UpArrow);
        w.Host.Runtime.Input.Next.Keys.Add(KeyCode.LeftArrow);
        w.Host.StepSeconds(1f);
        w.Host.Runtime.Input.Next.Keys.Clear();
        w.Host.Step();
        Assert.Equal(-p.offset, p.scrollPanel.anchoredPosition.Y, 2);
        Assert.True(p.scrollPanel.anchoredPosition.X > x0 + 500, "the left arrow scrolls the panel once, not twice over");
        // The upper bound is 1800 units for one second. At 1500 units a second, a scroll applied
        // twice would reach 3000 and fail.
        Assert.True(p.scrollPanel.anchoredPosition.X < x0 + 1500 * 1.2f);
        _ = zoom;
    }

    [Fact]
    public void GetLevelPanelOffsetNamesTheTurnTheViewIsOn()
    {
        using var w = Bridge();
        var p = Pano;
        var turn = p.sizeBG.X * p.kZoom;
        // The borders are in zoomed panel units but the answer is in unzoomed picture units. With
        // sizeBG.X 2560 and kZoom 0.5 a turn is 1280: 639 and -640 give 0, 641 gives -2560 and
        // -641 gives 2560.
        foreach (var (x, expected) in new[] { (0f, 0f), (-turn / 2, 0f), (turn / 2 - 1, 0f), (turn / 2 + 1, -p.sizeBG.X), (-turn / 2 - 1, p.sizeBG.X) })
        {
            p.scrollPanel!.anchoredPosition = new Vector2(x, 0);
            Assert.Equal(expected, p.GetLevelPanelOffset(0.5f), 2);
        }
    }
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void TheBridgeIsPlayedRoundByDragsAndTaps(int width, int height)
    {
        using var w = Bridge(width, height);
        var view = GameObject.Find("LevelPanel")!.transform.WorldRect();
        // The list is copied because a find takes its object out of activeItems while the loop
        // runs.
        var asked = w.Mode.activeItems.Where(o => o).ToList();
        Assert.NotEmpty(asked);
        foreach (var item in asked)
        {
            // Drag the river round until the object is well inside the view, as a player looks for it.
            for (var i = 0; i < 40 && !Inside(item.transform.WorldRect(), view); i++)
            {
                // Each drag pulls the picture left by half the view's width; wrapping brings
                // objects from either side into view, and after 40 drags the check below fails.
                w.Host.Drag(new Vector2(view.center.X + view.width / 4, view.center.Y), new Vector2(view.center.X - view.width / 4, view.center.Y), 6);
                w.Host.Step();
            }
            Assert.True(Inside(item.transform.WorldRect(), view), item.name + " comes into view");
            w.Host.Tap(FindWorld.OpaquePoint(item));
            Assert.True(item.GetComponent<PickItem>()!.isPick, item.name + " is found by a tap");
            w.Host.StepSeconds(0.3f);
        }
        Assert.True(w.Host.StepUntil(() => w.Mode.isNullItems, 400), "every asked object is found");
    }

    [Fact]
    public void EdgeScrollingHoldsThePanelWithinTheVerticalLimitAndStopsForTheEndScreen()
    {
        using var w = Bridge();
        var p = Pano;
        for (var i = 0; i < 10; i++) w.Host.Wheel(2);
        w.Host.Step(2);
        Assert.True(p.offset > 0);
        // Two pixels below the top edge lies in the top band, so the panel sinks until it rests at
        // -offset; three seconds give it time to get there.
        w.Host.MoveTo(new Vector2(Screen.width / 2f, Screen.height - 2));
        w.Host.StepSeconds(3f);
        Assert.Equal(-p.offset, p.scrollPanel!.anchoredPosition.Y, 2);

        // With the end screen shown the edge scroll stops and the arrows move nothing.
        w.Host.MoveTo(new Vector2(2, Screen.height / 2f));
        w.Host.StepSeconds(1f);
        GameObject.Find("GameController")!.GetComponent<EndGame>()!.dialog!.SetActive(true);
        w.Host.Step();
        // The position is read one step after the dialog opens, so a last move in that step does
        // not count. The pointer still rests at the left edge, so an edge scroll that went on
        // would show up too.
        var x = p.scrollPanel.anchoredPosition.X;
        w.Host.Runtime.Input.Next.Keys.Add(KeyCode.LeftArrow);
        w.Host.StepSeconds(0.5f);
        w.Host.Runtime.Input.Next.Keys.Clear();
        Assert.Equal(x, p.scrollPanel.anchoredPosition.X, 2);
    }

    [Fact]
    public void ALayerScrolledByAHintLeadsTheMainPanel()
    {
        using var w = Bridge();
        var reeds = Layer("Reeds");
        // While paused, the layer does not follow the main panel, so the position set next
        // survives until MoveMainScrollPanel passes it on.
        reeds.pauseScrolling = true;
        reeds.scrollPanel!.anchoredPosition = new Vector2(660, 0);
        reeds.MoveMainScrollPanel();
        w.Host.Step();
        // The main panel gets the layer's x divided by its speed: 660 / 1.32 = 500. Once the pause
        // ends, 500 * 1.32 gives 660 again, so the layer does not jump.
        Assert.Equal(500, Pano.scrollPanel!.anchoredPosition.X, 1);
        Assert.Equal(660, reeds.scrollPanel.anchoredPosition.X, 1);
        reeds.pauseScrolling = false;
        w.Host.Step();
        Assert.Equal(660, reeds.scrollPanel.anchoredPosition.X, 1);
    }

    [Fact]
    public void ATapBesideAnObjectCountsWithinTwoThirdsOfACentimetre()
    {
        using var w = Bridge();
        var frog = w.Mode.activeItems.First(o => o && o.name == "frog");
        var panel = GameObject.Find("ScrollPanel")!;
        var catcher = panel.GetComponent<BackCatcher>()!;
        var mask = frog.GetComponent<RaycastMask>()!;
        var t = frog.transform;
        // The mask is asked half a unit inside the right edge at each twentieth of the height; the
        // first opaque row is taken, since the distance must be measured from visible picture.
        var r = t.rect;
        // A point on the frog's right edge where its picture is opaque, in the panel's space.
        var edgeY = Enumerable.Range(1, 19).Select(i => r.height * i / 20f)
            .First(y => mask.IsRaycastLocationValid(new Vector2(r.width - 0.5f, y), null, true));
        // Local position minus pivot times size is the lower left corner. With x 300, pivot 0.5
        // and width 102, the right edge lies at 300 - 51 + 102 = 351.
        var edge = new Vector2(t.localPosition.X - t.pivot.X * r.width + r.width, t.localPosition.Y - t.pivot.Y * r.height + edgeY);
        // Panel units for one screen pixel, measured between two screen points 100 pixels apart.
        var u = Vector2.Distance(panel.transform.InverseTransformPoint(new Vector2(100, 200)), panel.transform.InverseTransformPoint(new Vector2(200, 200))) / 100f;
        // Panel units for one centimetre: an inch has 2.54 cm, so dpi / 2.54 is pixels per
        // centimetre.
        var cm = u * BackCatcher.TapDpi(Screen.dpi) / 2.54f;
        Assert.True(catcher.isPanorama);
        w.Mode.ignoreClickCounting = false;
        // The miss has to come first, because the second tap finds the frog. The reach passed
        // below is 0.66 cm, which 0.7 exceeds and 0.6 does not.
        foreach (var (gap, clicks) in new[] { (0.7f, false), (0.6f, true) })
        {
            var misses = w.Mode.countPress;
            catcher.ProcessForFindScene(edge + new Vector2(gap * cm, 0), cm * 0.66f);
            // A miss counts; a find clears the count.
            Assert.Equal(clicks ? 0 : misses + 1, w.Mode.countPress);
            w.Host.Step();
            Assert.True(frog.GetComponent<PickItem>()!.isPick == clicks, $"{gap} cm");
        }
    }

    [Fact]
    public void AfterAResizeTheObjectsFollowThePicturesZoomAndTheStripsStillCoverTheView()
    {
        using var w = Bridge();
        var p = Pano;
        var tile = GameObject.Find("Tile_3")!.transform;
        var frog = GameObject.Find("frog")!.transform;
        var before = p.kZoom;
        w.Host.Resize(1920, 1080);
        // The new zoom arrives some steps after the resize, so the test waits for kZoom to change
        // before it measures.
        Assert.True(w.Host.StepUntil(() => p.kZoom != before, 20));
        var art = GameObject.Find("BackgroundArt")!.GetComponent<LevelController>()!;
        Assert.Equal(art.cummulativeZoom, p.kZoom, 4);
        Assert.NotEqual(before, p.kZoom, 3);
        // Sizes are the picture's own times kZoom: at 1.5 a strip would be 480 wide and the frog
        // 153 by 120.
        Assert.Equal(320 * p.kZoom, tile.sizeDelta.X, 2);
        Assert.Equal(new Vector2(102, 80) * p.kZoom, frog.sizeDelta);
        var view = GameObject.Find("LevelPanel")!.transform.WorldRect();
        var spans = Enumerable.Range(0, 8).Select(i => GameObject.Find("Tile_" + i)!.transform.WorldRect()).OrderBy(r => r.xMin).ToList();
        var covered = view.xMin;
        foreach (var r in spans)
            if (r.xMin <= covered + 1) covered = Math.Max(covered, r.xMax);
        Assert.True(covered >= view.xMax - 1, $"the strips cover up to {covered} of {view.xMax}");
    }

    /// <summary>
    /// Left and right need a margin of 10 pixels, while top and bottom may touch the view's edge.
    /// </summary>
    private static bool Inside(Rect r, Rect view)
        => r.xMin >= view.xMin + 10 && r.xMax <= view.xMax - 10 && r.yMin >= view.yMin && r.yMax <= view.yMax;
}
