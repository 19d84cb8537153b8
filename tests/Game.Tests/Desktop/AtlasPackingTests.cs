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
