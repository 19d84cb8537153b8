/*
 * Checks the offset LevelViewScroll gives for bringing a rectangle into a view.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Wiring;

public class LevelViewScrollTests
{
    // View 0..1000 x 0..500: the margin is 5 % of the shorter side, 25 units.
    [Theory]
    [InlineData(400, 200, 100, 100, 0, 0)]
    [InlineData(-60, 200, 100, 100, 85, 0)]
    [InlineData(950, 200, 100, 100, -75, 0)]
    [InlineData(400, -40, 100, 100, 0, 65)]
    [InlineData(400, 460, 100, 100, 0, -85)]
    [InlineData(-200, 100, 1200, 100, 100, 0)]
    public void TheOffsetPutsTheObjectInsideTheViewWithAMargin(float x, float y, float w, float h, float dx, float dy)
    {
        // Left edge -60 must reach 25, hence 85. The last case is wider than the view, so it is
        // centred: -200..1000 becomes -100..1100.
        var offset = LevelViewScroll.OffsetIntoView(new Rect(0, 0, 1000, 500), new Rect(x, y, w, h));
        Assert.Equal(new Vector2(dx, dy), offset);
    }
}
