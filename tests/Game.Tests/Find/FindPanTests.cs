/*
 * Checks that the picture can be dragged when the window shows only part of it, that it keeps
 * covering the view above the panel, and that a drag is never taken for a tap. Worlds are opened
 * at chosen window sizes and given three frames to settle before anything is measured.
 * AssertCoversView compares world rectangles after each move or resize, while countPress and
 * isPick show whether the gesture was read as a miss or a find.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Find;

public class FindPanTests
{
    private static RectTransform Art => GameObject.Find("BackgroundArt")!.transform;
    private static RectTransform View => GameObject.Find("LevelPanel")!.transform;

    /// <summary>
    /// Each edge of the picture must reach the matching edge of the view, with half a pixel allowed
    /// for rounding.
    /// </summary>
    private static void AssertCoversView()
    {
        Rect a = Art.WorldRect(), v = View.WorldRect();
        Assert.True(a.xMin <= v.xMin + 0.5f && a.xMax >= v.xMax - 0.5f && a.yMin <= v.yMin + 0.5f && a.yMax >= v.yMax - 0.5f,
            $"picture {a.min}..{a.max} does not cover the view {v.min}..{v.max} at {Screen.width}x{Screen.height}");
    }

    /// <summary>A point of the view where a press lands on the picture itself, not on an object.</summary>
    private static Vector2 BackgroundPoint()
    {
        // Scans a 17 pixel grid from 20 pixels inside the corner and returns the first point where
        // the picture is the topmost hit. It throws if objects cover the whole grid, since a press
        // there would test something else.
        var v = View.WorldRect();
        for (var y = v.yMin + 20; y < v.yMax; y += 17)
            for (var x = v.xMin + 20; x < v.xMax; x += 17)
                if (Runtime.Current.Events.RaycastTop(new Vector2(x, y)) == Art.gameObject) return new Vector2(x, y);
        throw new InvalidOperationException("no bare background in view");
    }

    /// <summary>
    /// Covers a tall window, a 16:9 one and a very wide 4:1 one, so the picture has to be fitted by
    /// height as well as by width.
    /// </summary>
    [Theory]
    [InlineData(600, 900)]
    [InlineData(1280, 720)]
    [InlineData(2400, 600)]
    public void ThePictureCoversTheViewAboveThePanel(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Garden", frames: 3);
        AssertCoversView();
    }

    [Fact]
    public void InAPortraitWindowEveryListedObjectCanBeDraggedIntoViewAndFound()
    {
        using var w = new FindWorld(width: 600, height: 900);
        w.Play("Garden", frames: 3);
        var mode = w.Mode;
        var found = 0;
        while (!mode.isNullItems && found < 20)
        {
            var next = mode.activeItems.First(o => !o.GetComponent<PickItem>()!.isPick);
            var from = View.WorldRect().center;
            // Drags by the offset from the object to the middle of the view. Near the picture's
            // border the clamp stops the move early, so the check below asks only that the object
            // is in view, not centred.
            w.Host.Drag(from, from + (from - HeadlessHost.ScreenPoint(next)), steps: 12);
            w.Host.Step();
            AssertCoversView();
            Assert.True(View.WorldRect().Contains(HeadlessHost.ScreenPoint(next)), next.name + " was not brought into view");
            w.Host.Tap(FindWorld.OpaquePoint(next));
            Assert.True(next.GetComponent<PickItem>()!.isPick, next.name + " was not found by a tap");
            // The drag that brought the object into view must not have been counted as a miss.
            Assert.Equal(0, mode.countPress);
            found++;
            w.Host.StepSeconds(2f);
        }
        Assert.Equal(8, found);
        Assert.True(mode.isNullItems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADragIsNeitherAMissNorAFind(bool startOnAnObject)
    {
        using var w = new FindWorld(width: 600, height: 900);
        w.Play("Garden", frames: 3);
        var mode = w.Mode;
        // The object must already be in view, or the press couldn't start on it.
        var listed = mode.activeItems.First(o => View.WorldRect().Contains(HeadlessHost.ScreenPoint(o)));
        var from = startOnAnObject ? FindWorld.OpaquePoint(listed) : BackgroundPoint();
        var before = Art.anchoredPosition;
        w.Host.Drag(from, from + new Vector2(-150, 0));
        w.Host.Step(2);
        // Proves that the drag really moved the picture; without this the checks below would pass
        // on a gesture that did nothing.
        Assert.NotEqual(before, Art.anchoredPosition);
        Assert.Equal(0, mode.countPress);
        Assert.DoesNotContain(mode.activeItems.Concat(mode.selectedItems), o => o.GetComponent<PickItem>()!.isPick);
        // A plain tap on the background still counts as a miss.
        w.Host.Tap(BackgroundPoint());
        Assert.Equal(1, mode.countPress);
    }

    [Fact]
    public void AfterAResizeThePictureStillCoversTheViewWithinTheClamps()
    {
        using var w = new FindWorld(width: 600, height: 900);
        w.Play("Garden", frames: 3);
        var from = View.WorldRect().center;
        // Far longer than the picture can travel, so it ends against its clamp, the position a
        // resize is most likely to upset.
        w.Host.Drag(from, from + new Vector2(-2000, 400));
        AssertCoversView();
        foreach (var (width, height) in new[] { (1280, 720), (2400, 600), (700, 1400), (1024, 768) })
        {
            w.Host.Resize(width, height);
            w.Host.StepSeconds(1f);
            AssertCoversView();
            var scroll = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
            var before = Art.anchoredPosition;
            // Clamping again must change nothing, which shows that the resize itself left the
            // picture within its limits.
            scroll.Clamp();
            Assert.Equal(before, Art.anchoredPosition);
            var f = View.WorldRect().center;
            // Pushes towards the opposite corner, so the limits for the new size are tried from
            // the other side too.
            w.Host.Drag(f, f + new Vector2(3000, -3000));
            AssertCoversView();
        }
    }
}
