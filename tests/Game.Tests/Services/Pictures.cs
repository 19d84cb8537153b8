using Engine;

namespace Game.Tests.Services;

/// <summary>Small picture files made in memory for the download tests.</summary>
public static class Pictures
{
    /// <summary>RGBA pixels, top row first, of one colour with a darker square in the lower left.</summary>
    private static byte[] Pixels(int w, int h, (byte r, byte g, byte b) colour)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var mark = x < w / 2 && y >= h / 2;
                px[i] = (byte)(mark ? colour.r / 2 : colour.r);
                px[i + 1] = (byte)(mark ? colour.g / 2 : colour.g);
                px[i + 2] = (byte)(mark ? colour.b / 2 : colour.b);
                px[i + 3] = 255;
            }
        return px;
    }

    public static byte[] Png(int w = 8, int h = 6, (byte, byte, byte)? colour = null)
    {
        var top = Pixels(w, h, colour ?? (200, 40, 40));
        var bottomUp = new byte[top.Length];
        for (var y = 0; y < h; y++) Buffer.BlockCopy(top, y * w * 4, bottomUp, (h - 1 - y) * w * 4, w * 4);
        return PngWriter.EncodeRgba(bottomUp, w, h, bottomRowFirst: true);
    }

    public static byte[] Jpeg(int w = 16, int h = 12, (byte, byte, byte)? colour = null)
    {
        return Game.Tests.Engine.TestJpeg.Encode(Pixels(w, h, colour ?? (40, 160, 60)), w, h, grey: false, progressive: false);
    }

    /// <summary>A whole PNG of a large size whose pixels pack small (one colour).</summary>
    public static byte[] Large(int side) => PngWriter.EncodeRgba(new byte[side * side * 4], side, side);
}
