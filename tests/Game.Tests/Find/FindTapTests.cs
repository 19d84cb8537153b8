/*
 * Checks how a tap is matched to an object, from the opacity test on a picture to the search
 * around a near miss. Most tests build a small scene, tap a point computed from an object's
 * rectangle, and read isPick on the object and countPress, the miss counter, on the mode. Others
 * call RaycastMask or BackCatcher directly, for the cases where exact coordinates, densities or
 * scales matter.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Find;

public class FindTapTests
{
    /// <summary>
    /// Used where an object must be opaque right up to its edge, so that distances can be measured
    /// from the rectangle.
    /// </summary>
    private static MiniFind.Item Full(string name, float x, float y) => new(name, x, y) { Picture = MiniFind.Square(name, 0, 100) };

    /// <summary>
    /// lx and ly count from the rectangle's minimum corner. On an object 100 wide, (50, 50) is the
    /// middle and (100, 50) the right edge.
    /// </summary>
    private static Vector2 Screen(GameObject go, float lx, float ly) => go.transform.TransformPoint(go.transform.rect.min + new Vector2(lx, ly));

    [Fact]
    public void ATapOnOpaquePixelsFindsTheObject()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 200, 200), new MiniFind.Item("b", 600, 200) });
        w.Host.Tap(Screen(m["a"], 50, 50));
        Assert.True(m["a"].GetComponent<PickItem>()!.isPick);
        // isPick is set by the tap itself, but the removal from activeItems is checked only after
        // another frame.
        w.Host.Step();
        Assert.DoesNotContain(m["a"], m.Mode.activeItems);
        Assert.Equal(0, m.Mode.countPress);
    }

    /// <summary>
    /// The point (3, 3) lies near the corner, where this picture is transparent. The tap neither
    /// picks the object nor counts as a miss.
    /// </summary>
    [Fact]
    public void ATapOnATransparentSpotOfAnObjectDoesNothing()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 200, 200), new MiniFind.Item("b", 600, 200) });
        w.Host.Tap(Screen(m["a"], 3, 3));
        Assert.False(m["a"].GetComponent<PickItem>()!.isPick);
        Assert.Equal(0, m.Mode.countPress);
    }

    /// <summary>
    /// The world reports 96 dots per inch, so half a centimetre is about 18.9 pixels. A tap 0.4 cm
    /// away is 15.1 pixels off and finds the object; 0.6 cm is 22.7 pixels off and counts as a
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void ANearTapBesideAnOpaqueEdgeFindsWithinHalfACentimetre(float cm, bool found)
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { Full("a", 200, 200), Full("b", 700, 200) });
        var edge = Screen(m["a"], 100, 50);
        w.Host.Tap(edge + new Vector2(cm * 96 / 2.54f, 0));
        Assert.Equal(found, m["a"].GetComponent<PickItem>()!.isPick);
        Assert.Equal(found ? 0 : 1, m.Mode.countPress);
    }

    /// <summary>
    /// A report of exactly zero gives 240. Other values are held between 40 and 640, so 800 becomes
    /// 640, and both 20 and -3 become 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 240f)]
    [InlineData(800f, 640f)]
    [InlineData(20f, 40f)]
    [InlineData(-3f, 40f)]
    [InlineData(160f, 160f)]
    public void TheTapRadiusUsesABoundedDensity(float reported, float used)
    {
        Assert.Equal(used, BackCatcher.TapDpi(reported));
    }

    /// <summary>
    /// The objects are 100 wide with centres 120 apart, which leaves a gap of 20 pixels. Its middle
    /// is 10 pixels from each, well inside the tap radius.
    /// </summary>
    [Fact]
    public void OfTwoObjectsAtTheSameDistanceTheFirstListedWins()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { Full("a", 200, 200), Full("b", 320, 200) });
        // Read from the mode because the selection need not keep the order in which the items were
        // given.
        var first = m.Mode.activeItems[0];
        var gapMiddle = (Screen(m["a"], 100, 50) + Screen(m["b"], 0, 50)) / 2;
        w.Host.Tap(gapMiddle);
        Assert.True(first.GetComponent<PickItem>()!.isPick);
        Assert.False(m.Mode.activeItems.Contains(first) && !first.GetComponent<PickItem>()!.isPick);
        var other = first == m["a"] ? m["b"] : m["a"];
        Assert.False(other.GetComponent<PickItem>()!.isPick);
    }

    /// <summary>
    /// Equal anchors and a zero sizeDelta give a rectangle without area, which must reject the
    /// point. A canvas scale of zero is read as 1, so the block size stays finite.
    /// </summary>
    [Fact]
    public void ACollapsedPictureOrAZeroScaleNeverDividesByZero()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { Full("a", 200, 200) });
        var mask = m["a"].GetComponent<RaycastMask>()!;
        m["a"].transform.anchorMin = m["a"].transform.anchorMax;
        m["a"].transform.sizeDelta = Vector2.Zero;
        Assert.False(mask.IsRaycastLocationValid(Vector2.Zero, null, true));
        GameObject.Find("LevelCanvas")!.GetComponent<CanvasScaler>()!.scaleFactor = 0;
        Assert.Equal(1f, RaycastMask.LevelScaleFactor());
        Assert.True(float.IsFinite(RaycastMask.BlockHalfSize()));
    }

    /// <summary>
    /// Half the block is the density divided by 5 and by the zoom: at a density of 100 it is 20 at
    /// scale 1 and 10 at scale 2.
    /// </summary>
    [Fact]
    public void TheOpacityBlockShrinksAsTheZoomGrows()
    {
        using var w = new FindWorld();
        w.PlayMini("Garden", new[] { Full("a", 200, 200) });
        var scaler = GameObject.Find("LevelCanvas")!.GetComponent<CanvasScaler>()!;
        scaler.scaleFactor = 1;
        var atOne = RaycastMask.BlockHalfSize();
        scaler.scaleFactor = 2;
        Assert.Equal(atOne / 2, RaycastMask.BlockHalfSize(), 3);
        Assert.Equal(GUIParameters.Instance!.dpi / 5, atOne, 3);
    }

    /// <summary>
    /// Only the left 10 of 30 columns are opaque, and the borders are 10 wide. Drawn 300 wide, x 5
    /// falls in the left border and hits an opaque column. x 150 lies in the stretched middle,
    /// about column 15, and x 295 in the right border at column 25, both transparent.
    /// </summary>
    [Fact]
    public void ASlicedPictureMapsItsBordersAndStretchedMiddle()
    {
        using var w = new FindWorld();
        var tex = new Texture2D(30, 30, name: "sliced");
        for (var y = 0; y < 30; y++) for (var x = 0; x < 10; x++) tex.SetPixel(x, y, Color.white);
        var sprite = new Sprite(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), "sliced") { border = new Vector4(10, 10, 10, 10) };
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 100, 200, 300) { Picture = sprite } });
        m["a"].GetComponent<Image>()!.type = Image.Type.Sliced;
        // Shrinks the sampled block to a fraction of a pixel, so neighbouring columns cannot
        // affect the result.
        GUIParameters.Instance!.dpi = 0.1f;
        var mask = m["a"].GetComponent<RaycastMask>()!;
        Assert.True(mask.IsRaycastLocationValid(new Vector2(5, 150), null, true));
        Assert.False(mask.IsRaycastLocationValid(new Vector2(150, 150), null, true));
        Assert.False(mask.IsRaycastLocationValid(new Vector2(295, 150), null, true));
    }

    /// <summary>
    /// Taps the same corner spot that does nothing at the normal threshold. At zero the transparent
    /// pixels pass as well, so the object is picked.
    /// </summary>
    [Fact]
    public void AThresholdOfZeroAcceptsTheWholeRectangle()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 200, 200), new MiniFind.Item("b", 600, 200) });
        m["a"].GetComponent<RaycastMask>()!.alphaThreshhold = 0;
        w.Host.Tap(Screen(m["a"], 3, 3));
        Assert.True(m["a"].GetComponent<PickItem>()!.isPick);
    }
}
