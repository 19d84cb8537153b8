using Desktop;

namespace Game.Tests.Desktop;

public class AtlasPackingTests
{
    [Fact]
    public void RectanglesFillRowsUpwardUntilThePageIsFullAndTheEmptyPageIsToldWhenAllAreReleased()
    {
        var page = new ShelfPacker(100);
        var placed = new[] { (60, 30), (40, 20), (30, 50), (100, 30), (10, 10), (100, 20) }.Select(s => page.Place(s.Item1, s.Item2)).ToList();
        // The third starts a row above the first row's tallest; the fourth finds no room above it, and the
        // row stays open for the fifth; the sixth fills the top.
        Assert.Equal(new (int, int)?[] { (0, 0), (60, 0), (0, 30), null, (30, 30), (0, 80) }, placed);
        Assert.Null(page.Place(101, 1));
        Assert.Null(page.Place(80, 30));
        Assert.Equal(5, page.Live);
        Assert.Equal(new[] { false, false, false, false, true }, Enumerable.Range(0, 5).Select(_ => page.Release()));
    }

    [Fact]
    public void ReservedRoomIsKeptForItsPictureAndCountsOnlyOnceTaken()
    {
        var page = new ShelfPacker(100);
        Assert.Equal((0, 0), page.Reserve(60, 40));
        Assert.Equal(0, page.Live);
        // A picture placed later goes beside the reserved room, not over it.
        Assert.Equal((60, 0), page.Place(40, 40));
        page.Take();
        Assert.Equal(2, page.Live);
        Assert.Null(page.Reserve(101, 10));
        Assert.Equal(new[] { false, true }, new[] { page.Release(), page.Release() });
    }

    public static TheoryData<(int w, int h)[], int> PageSides => new()
    {
        // A thumbnail alone gets a page just large enough, not a whole one.
        { [(516, 324)], 576 },
        // Small pictures share the smallest page that holds them all.
        { [(36, 36), (36, 36), (36, 36)], 128 },
        { [(68, 68), (68, 68), (68, 68), (68, 68)], 192 },
        { [(100, 100), (100, 40), (60, 40)], 192 },
        // More than fits on the largest page: the largest page.
        { [(516, 516), (516, 516), (516, 516), (516, 516), (516, 516)], 1024 },
        { [(10, 1200)], 1024 },
    };

    [Theory]
    [MemberData(nameof(PageSides))]
    public void APageIsTheSmallestStepThatHoldsItsPicturesTallestFirst((int w, int h)[] sizes, int side)
    {
        var ordered = sizes.ToList();
        ordered.Sort(ShelfPacker.TallestFirst);
        Assert.Equal(side, ShelfPacker.SideFor(ordered, 64, 1024));
        if (side == 1024) return;
        var page = new ShelfPacker(side);
        Assert.All(ordered, s => Assert.NotNull(page.Reserve(s.w, s.h)));
    }

    [Fact]
    public void APaddedPictureRepeatsItsEdgePixelsOutward()
    {
        // 2x1: a red and a green pixel.
        var padded = AtlasPixels.Padded(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 }, 2, 1);
        const int p = AtlasPixels.Padding, w = 2 + 2 * p, h = 1 + 2 * p;
        Assert.Equal(w * h * 4, padded.Length);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var red = x < p + 1;
                Assert.Equal(red ? (byte)255 : (byte)0, padded[i]);
                Assert.Equal(red ? (byte)0 : (byte)255, padded[i + 1]);
                Assert.Equal(255, padded[i + 3]);
            }
    }

    [Fact]
    public void PaddingIntoALargerUsedBufferWritesTheSameBytesAtItsStart()
    {
        var rgba = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 7)).ToArray();
        var fresh = AtlasPixels.Padded(rgba, 3, 2);
        var used = Enumerable.Repeat((byte)0xAB, AtlasPixels.PaddedBytes(5, 5)).ToArray();
        AtlasPixels.PadInto(rgba, 3, 2, used);
        Assert.Equal(fresh, used[..fresh.Length]);
    }
}
