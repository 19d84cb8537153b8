using System.Runtime.InteropServices;
using SkiaSharp;

namespace ContentGen.Drawing;

/// <summary>Raw pixel access and the per-pixel passes Skia has no direct call for.</summary>
public static class Pixels
{
    public static SKBitmap New(int w, int h) =>
        new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static byte[] Read(SKBitmap bmp)
    {
        var a = new byte[bmp.Width * bmp.Height * 4];
        if (bmp.RowBytes != bmp.Width * 4) throw new InvalidOperationException("unexpected row padding");
        Marshal.Copy(bmp.GetPixels(), a, 0, a.Length);
        return a;
    }

    public static void Write(SKBitmap bmp, byte[] a) => Marshal.Copy(a, 0, bmp.GetPixels(), a.Length);

    /// <summary>
    /// Gently modulates brightness with layered noise so flat fills look painted on paper.
    /// Kept low-frequency on purpose: per-pixel grain would bloat the PNGs.
    /// </summary>
    public static void Texture(SKBitmap bmp, ulong seed, float amount = 0.06f, float scale = 90f)
    {
        var n = new Noise(seed);
        var px = Read(bmp);
        int w = bmp.Width, h = bmp.Height;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            float f = 1 + amount * (n.Fbm(x / scale, y / scale, 3) + 0.35f * n.At(x / 9f + 50, y / 14f + 90));
            byte a = px[i + 3];
            for (int c = 0; c < 3; c++)
            {
                // quantised in steps of 2 so neighbouring pixels repeat and compress well
                int v = (int)(px[i + c] * f);
                v = (v >> 1) << 1;
                px[i + c] = (byte)Math.Clamp(v, 0, a);
            }
        }
        Write(bmp, px);
    }

    public static SKBitmap Crop(SKBitmap src, SKRectI r)
    {
        var dst = New(r.Width, r.Height);
        using var c = new SKCanvas(dst);
        c.Clear(SKColors.Transparent);
        c.DrawBitmap(src, new SKRect(r.Left, r.Top, r.Right, r.Bottom), new SKRect(0, 0, r.Width, r.Height));
        return dst;
    }

    /// <summary>Bounding box of pixels with any alpha, or empty.</summary>
    public static SKRectI AlphaBounds(SKBitmap bmp, int threshold = 0)
    {
        var px = Read(bmp);
        int w = bmp.Width, h = bmp.Height;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (px[(y * w + x) * 4 + 3] <= threshold) continue;
            if (x < x0) x0 = x; if (x > x1) x1 = x;
            if (y < y0) y0 = y; if (y > y1) y1 = y;
        }
        return x1 < 0 ? SKRectI.Empty : new SKRectI(x0, y0, x1 + 1, y1 + 1);
    }

    /// <summary>Grey-scale morphology on one channel: max (dilate) or min (erode) over a disc.</summary>
    public static float[] Morph(float[] a, int w, int h, int radius, bool dilate)
    {
        var outA = new float[a.Length];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float best = dilate ? 0f : 1f;
            for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                if (dx * dx + dy * dy > radius * radius + radius) continue;
                int xx = x + dx, yy = y + dy;
                float v = xx < 0 || yy < 0 || xx >= w || yy >= h ? 0f : a[yy * w + xx];
                best = dilate ? Math.Max(best, v) : Math.Min(best, v);
            }
            outA[y * w + x] = best;
        }
        return outA;
    }

    public static float[] AlphaOf(SKBitmap bmp)
    {
        var px = Read(bmp);
        var a = new float[bmp.Width * bmp.Height];
        for (int i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3] / 255f;
        return a;
    }
}
