using SkiaSharp;

namespace ContentGen.Drawing;

/// <summary>A drawn object: its picture and where its top-left sits relative to the design box.</summary>
public sealed record Sprite(SKBitmap Bitmap, int OffsetX, int OffsetY)
{
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    const int BaseMargin = 24;
    static readonly SKColor OutlineColor = new(40, 26, 18);

    /// <summary>
    /// Draws an object inside a w x h design box, adds the soft dark rim that makes it
    /// read on busy backgrounds, and trims to the visible pixels (kept to even sizes so
    /// centres land on whole pixels).
    /// </summary>
    public static Sprite Render(int w, int h, ulong seed, Action<Ink> draw, float rotateDeg = 0, bool rim = true)
        => Render(w, h, seed, draw, rotateDeg, rim, trim: true);

    /// <summary>
    /// The same drawing, rim and all, on its whole canvas: the design box with the margin on every side
    /// (w + 2 x margin by h + 2 x margin), so data can place it by the design box alone.
    /// </summary>
    public static SKBitmap RenderBox(int w, int h, ulong seed, Action<Ink> draw, int margin = BaseMargin)
        => Render(w, h, seed, draw, 0, true, trim: false, margin).Bitmap;

    static Sprite Render(int w, int h, ulong seed, Action<Ink> draw, float rotateDeg, bool rim, bool trim, int margin = BaseMargin)
    {
        // rotated drawings need room for their corners
        int Margin = margin + (rotateDeg != 0 ? Math.Max(w, h) / 2 : 0);
        int bw = w + 2 * Margin, bh = h + 2 * Margin;
        using var raw = Pixels.New(bw, bh);
        using (var c = new SKCanvas(raw))
        {
            c.Clear(SKColors.Transparent);
            c.Translate(Margin, Margin);
            if (rotateDeg != 0) c.RotateDegrees(rotateDeg, w / 2f, h / 2f);
            draw(new Ink(c, seed));
        }

        using var full = Pixels.New(bw, bh);
        using (var c = new SKCanvas(full))
        {
            c.Clear(SKColors.Transparent);
            using var img = SKImage.FromBitmap(raw);
            if (rim)
            {
                using var dil = SKImageFilter.CreateDilate(2, 2);
                using var tint = SKColorFilter.CreateBlendMode(OutlineColor.WithAlpha(210), SKBlendMode.SrcIn);
                using var col = SKImageFilter.CreateColorFilter(tint, dil);
                using var blur = SKImageFilter.CreateBlur(1.1f, 1.1f, col);
                using var rimPaint = new SKPaint { ImageFilter = blur };
                c.DrawImage(img, 0, 0, rimPaint);
            }
            c.DrawImage(img, 0, 0);
        }

        if (!trim)
        {
            ClearFaint(full);
            return new Sprite(full.Copy(), -Margin, -Margin);
        }
        var b = Pixels.AlphaBounds(full, 2);
        if (b.IsEmpty) throw new InvalidOperationException("drawing produced no pixels");
        int l = Math.Max(0, b.Left - 1), t = Math.Max(0, b.Top - 1);
        int r = Math.Min(bw, b.Right + 1), btm = Math.Min(bh, b.Bottom + 1);
        if ((r - l) % 2 == 1) { if (r < bw) r++; else l--; }
        if ((btm - t) % 2 == 1) { if (btm < bh) btm++; else t--; }
        var cropped = Pixels.Crop(full, new SKRectI(l, t, r, btm));
        ClearFaint(cropped);
        return new Sprite(cropped, l - Margin, t - Margin);
    }

    // Near-invisible blur tails would make hit boxes feel bigger than the object.
    static void ClearFaint(SKBitmap bmp)
    {
        var px = Pixels.Read(bmp);
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 3] <= 2) { px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0; }
        Pixels.Write(bmp, px);
    }

    /// <summary>The task-list picture: a flat dark silhouette with a lighter rim, same size as the object.</summary>
    public SKBitmap Contour()
    {
        int w = Width, h = Height;
        var a = Pixels.AlphaOf(Bitmap);
        var inner = Pixels.Morph(a, w, h, 3, dilate: false);
        var outPx = new byte[w * h * 4];
        var fill = new SKColor(48, 40, 58);
        var edge = new SKColor(150, 132, 160);
        for (int i = 0; i < a.Length; i++)
        {
            float al = a[i];
            if (al <= 0) continue;
            float e = Math.Clamp((al - inner[i]) / Math.Max(al, 1e-3f), 0, 1);
            var c = Ink.Mix(fill, edge, e * 0.9f);
            byte A = (byte)MathF.Round(al * 255);
            outPx[i * 4] = (byte)(c.Red * A / 255);
            outPx[i * 4 + 1] = (byte)(c.Green * A / 255);
            outPx[i * 4 + 2] = (byte)(c.Blue * A / 255);
            outPx[i * 4 + 3] = A;
        }
        var bmp = Pixels.New(w, h);
        Pixels.Write(bmp, outPx);
        return bmp;
    }
}
