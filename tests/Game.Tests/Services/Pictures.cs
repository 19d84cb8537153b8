using Engine;
using StbImageWriteSharp;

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
        return global::Engine.Png.Encode(w, h, bottomUp);
    }

    public static byte[] Jpeg(int w = 16, int h = 12, (byte, byte, byte)? colour = null)
    {
        var rgba = Pixels(w, h, colour ?? (40, 160, 60));
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, w, h, ColorComponents.RedGreenBlueAlpha, ms, 90);
        return ms.ToArray();
    }

    /// <summary>A PNG whose header says a size far larger than its data.</summary>
    public static byte[] HugePngHeader(int side)
    {
        var png = Png(2, 2);
        WriteBE(png, 16, side);
        WriteBE(png, 20, side);
        return png;
    }

    private static void WriteBE(byte[] d, int at, int v)
    {
        d[at] = (byte)(v >> 24); d[at + 1] = (byte)(v >> 16); d[at + 2] = (byte)(v >> 8); d[at + 3] = (byte)v;
    }
}
