/*
 * Pins the layout arithmetic of RectTransform: how anchors, pivot, position and size become a
 * screen rectangle, and how scale, rotation, reparenting and canvas scaling change it. Most tests
 * take a parent and child from Pair, set the child's properties and compare its world rectangle,
 * corners or position with numbers worked out by hand. The y axis points up and the origin is the
 * lower-left corner of the screen. Hosts that come from Pair belong to the caller, which has to
 * dispose them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class RectTransformTests
{
    /// <summary>A 400x200 parent whose lower-left corner sits at screen (100, 50).</summary>
    private static (HeadlessHost host, RectTransform parent, RectTransform child) Pair()
    {
        RectTransform parent = null!, child = null!;
        var host = World.Loaded(_ =>
        {
            var p = new GameObject("P");
            parent = p.transform;
            // With anchors and pivot all at zero, anchoredPosition is the lower-left corner
            // itself, which keeps the expected numbers below easy to add up.
            parent.anchorMin = parent.anchorMax = Vector2.Zero;
            parent.pivot = Vector2.Zero;
            parent.anchoredPosition = new Vector2(100, 50);
            parent.sizeDelta = new Vector2(400, 200);
            child = new GameObject("C", parent).transform;
        });
        return (host, parent, child);
    }

    /// <summary>
    /// Size is the anchor span times the parent size, plus sizeDelta. The pivot lies at the same
    /// fraction of the anchor span, moved by anchoredPosition. In the last row the width is (0.75 -
    /// 0.25) * 400 = 200 and the left edge 100 + 0.25 * 400 + 10 = 210; pivot y is 1, so the top
    /// sits at 250 and the bottom at 50.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world lower-left x, y, width, height
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 60f, 250f, 120f, 100f, 60f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 110f, 70f, 30f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 50f, 50f, 450f, 200f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 400f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 110f, 55f, 380f, 190f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, 100f, 55f, 400f, 30f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 1f, 10f, 0f, 0f, 0f, 210f, 50f, 200f, 200f)]
    public void AnchorsPivotAndSizeGiveTheRect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var (host, _, c) = Pair();
        using (host)
        {
            c.anchorMin = new Vector2(aMinX, aMinY);
            c.anchorMax = new Vector2(aMaxX, aMaxY);
            c.pivot = new Vector2(pivX, pivY);
            c.anchoredPosition = new Vector2(posX, posY);
            c.sizeDelta = new Vector2(sizeX, sizeY);
            var r = c.WorldRect();
            Assert.Equal(new Rect(x, y, w, h), Round(r));
            Assert.Equal(w, c.rect.width, 3);
            Assert.Equal(h, c.rect.height, 3);
            // The local rect is measured from the pivot, so a centred pivot on a width of 100 puts
            // its left edge at -50.
            Assert.Equal(-pivX * w, c.rect.x, 3);
        }
    }

    [Fact]
    public void OffsetsMoveTheEdgesAndKeepTheOtherSide()
    {
        var (host, _, c) = Pair();
        using (host)
        {
            c.anchorMin = Vector2.Zero;
            c.anchorMax = Vector2.One;
            // With stretched anchors the offsets are distances from the parent's corners: left 100
            // + 10, bottom 50 + 20, width 400 - 10 - 30, height 200 - 20 - 40. Setting offsetMax
            // second must leave the edges set by offsetMin where they are.
            c.offsetMin = new Vector2(10, 20);
            c.offsetMax = new Vector2(-30, -40);
            Assert.Equal(new Rect(110, 70, 360, 140), Round(c.WorldRect()));
            Assert.Equal(new Vector2(10, 20), c.offsetMin);
            Assert.Equal(new Vector2(-30, -40), c.offsetMax);
            c.StretchToParent();
            Assert.Equal(new Rect(100, 50, 400, 200), Round(c.WorldRect()));
        }
    }

    [Fact]
    public void WorldCornersFollowParentScaleAndCounterClockwiseRotationWithYUp()
    {
        var (host, p, c) = Pair();
        using (host)
        {
            c.sizeDelta = new Vector2(20, 10);
            c.anchoredPosition = new Vector2(50, 0);
            p.localScale = new Vector3(2, 2, 1);
            p.localEulerAngles = new Vector3(0, 0, 90);
            // Parent pivot is its lower-left corner at (100, 50); the child's centre is (250, 100) in parent
            // space, scaled by 2 and turned a quarter counter-clockwise about the pivot.
            var corners = new Vector3[4];
            c.GetWorldCorners(corners);
            // Corners 0 and 2 are diagonal opposites, so their average is the centre whatever the
            // rotation.
            var centre = (corners[0] + corners[2]) / 2;
            ObjectTests.AssertNear(new Vector3(100 - 2 * 100, 50 + 2 * 250, 0), centre);
            // Lower-left corner of the child before turning: (-10, -5) from its centre, scaled and turned.
            ObjectTests.AssertNear(centre + new Vector3(10, -20, 0), corners[0]);
            // Corner 1 is the upper-left one: (-10, 5) from the centre, scaled to (-20, 10), then
            // turned to (-10, -20).
            ObjectTests.AssertNear(centre + new Vector3(-10, -20, 0), corners[1]);
            Assert.Equal(90f, c.rotationZ, 3);
            Assert.Equal(new Vector3(2, 2, 1), c.lossyScale);
            // Going back undoes both scale and turn, so the upper-right corner is half the child's
            // own size, (10, 5).
            var back = c.InverseTransformPoint(new Vector2(corners[2].X, corners[2].Y));
            Assert.Equal(10f, back.X, 3);
            Assert.Equal(5f, back.Y, 3);
        }
    }

    [Fact]
    public void RotationReadsBackInZeroTo360()
    {
        var (host, _, c) = Pair();
        using (host)
        {
            // Angles are wrapped when read: -90 + 360 = 270, and 725 - 2 * 360 = 5.
            c.localEulerAngles = new Vector3(0, 0, -90);
            Assert.Equal(270f, c.localEulerAngles.Z, 3);
            c.localEulerAngles = new Vector3(0, 0, 725);
            Assert.Equal(5f, c.localEulerAngles.Z, 3);
        }
    }

    [Fact]
    public void YRotationForeshortensHorizontally()
    {
        var (host, _, c) = Pair();
        using (host)
        {
            c.sizeDelta = new Vector2(100, 50);
            // Seen from the front, a turn about y shrinks the width by its cosine: 100 * cos 60° =
            // 50. The height is untouched.
            c.localEulerAngles = new Vector3(0, 60, 0);
            var r = c.WorldRect();
            Assert.Equal(50f, r.width, 3);
            Assert.Equal(50f, r.height, 3);
        }
    }

    [Fact]
    public void CachedPlacesFollowAChangedOrNewParent()
    {
        var (host, p, c) = Pair();
        using (host)
        {
            var before = c.position;
            p.anchoredPosition += new Vector2(10, 0);
            Assert.Equal(before.X + 10, c.position.X, 3);

            var other = new GameObject("Other").transform;
            other.anchorMin = other.anchorMax = Vector2.Zero;
            other.anchoredPosition = new Vector2(700, 500);
            // Read and thrown away on purpose: it leaves a computed place behind, so the next
            // lines fail if reparenting does not discard it.
            _ = c.position;
            c.SetParent(other, worldPositionStays: false);
            // The child keeps its zero anchoredPosition and centred anchors, so it lands on the
            // centre of its new parent. That is also the parent's pivot, hence (700, 500).
            Assert.Equal(700f, c.position.X, 3);
            Assert.Equal(500f, c.position.Y, 3);
            other.localScale = new Vector3(3, 3, 1);
            // The child's size was not set, so this is the default width of 100 times the new
            // scale of 3.
            Assert.Equal(300f, c.WorldRect().width, 3);
        }
    }

    [Fact]
    public void SetParentKeepingTheWorldPlace()
    {
        var (host, p, c) = Pair();
        using (host)
        {
            c.anchoredPosition = new Vector2(40, 30);
            var other = new GameObject("Other").transform;
            other.localScale = new Vector3(0.5f, 0.5f, 1);
            other.localEulerAngles = new Vector3(0, 0, 30);
            var world = c.position;
            // To stay in place under a parent scaled by 0.5 and turned by 30 degrees, the child
            // has to take a local scale of 2 and a local turn of -30 degrees.
            c.SetParent(other, worldPositionStays: true);
            ObjectTests.AssertNear(world, c.position);
            ObjectTests.AssertNear(Vector3.One, c.lossyScale);
            Assert.Equal(0f, c.rotationZ, 3);
            Assert.Same(other, c.parent);
        }
    }

    [Fact]
    public void RootCanvasCoversTheScreenAndFollowsAResize()
    {
        GameObject canvas = null!, child = null!;
        using var host = World.Loaded(_ =>
        {
            canvas = World.Canvas();
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(800, 600);
            // Zero matches the width alone: 1280 / 800 = 1.6, and 1600 / 800 = 2 after the resize.
            // World rectangles are in screen pixels while rect is in canvas units, so the
            // full-width child is 1280 in one and 800 in the other.
            scaler.matchWidthOrHeight = 0;
            child = new GameObject("Full", canvas.transform);
            child.transform.StretchToParent();
        });
        Assert.Equal(1280f / 800f, canvas.GetComponent<Canvas>()!.scaleFactor, 3);
        Assert.Equal(new Rect(0, 0, 1280, 720), Round(child.transform.WorldRect()));
        Assert.Equal(800f, child.transform.rect.width, 3);
        host.Resize(1600, 900);
        Assert.Equal(2f, canvas.GetComponent<Canvas>()!.scaleFactor, 3);
        Assert.Equal(new Rect(0, 0, 1600, 900), Round(child.transform.WorldRect()));
    }

    [Fact]
    public void ChangedScalerSettingsTakeEffectOnTheNextFrame()
    {
        CanvasScaler scaler = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            scaler = canvas.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(800, 600);
        });
        var canvas = scaler.GetComponent<Canvas>()!;
        Assert.Equal(1.6f, canvas.scaleFactor, 3);
        // One matches the height instead: 720 / 600 = 1.2. The new factor is looked for after one
        // more frame.
        scaler.matchWidthOrHeight = 1;
        host.Step();
        Assert.Equal(1.2f, canvas.scaleFactor, 3);
        Assert.Equal(1280f / 1.2f, canvas.transform.rect.width, 1);
    }

    [Fact]
    public void ContainsScreenPointUsesTheTurnedRect()
    {
        var (host, _, c) = Pair();
        using (host)
        {
            // Turned upright, the strip reaches 50 up and down but 5 to each side. Testing against
            // the unturned rectangle would give the opposite answer for both points.
            c.sizeDelta = new Vector2(100, 10);
            c.localEulerAngles = new Vector3(0, 0, 90);
            var centre = c.position;
            Assert.True(c.ContainsScreenPoint(new Vector2(centre.X, centre.Y + 40)));
            Assert.False(c.ContainsScreenPoint(new Vector2(centre.X + 40, centre.Y)));
        }
    }

    /// <summary>
    /// Assert.Equal takes no tolerance for a whole Rect, so float noise is rounded off to two
    /// decimals first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
