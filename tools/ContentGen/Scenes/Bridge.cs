/*
 * Draws the river scene as a panorama that wraps around, and writes it as strips together with a
 * flat view, the objects, the location data and the parallax layers. Panorama paints W + B pixels,
 * and Seamless blends the extra B pixels into the start and returns a picture W wide. The wrap
 * works because the broad shapes, such as hills, banks and river, look alike at x and x + W.
 * Random details come from one seeded generator, so the order of calls shapes the picture.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

public static class Bridge
{
    /// <summary>One turn of the river panorama; B more pixels are drawn and cross-faded into the start, so the turn joins without a seam.</summary>
    public const int W = 2560, H = 800, B = 256, Strips = 8;

    /// <summary>
    /// Positions are in the finished turn of 2560 by 800. The frog at 2380, 668 sits on the stone
    /// that Panorama draws at 2380, 700, so the two must move together.
    /// </summary>
    public static readonly Spot[] Spots =
    [
        new("basket", "basket", 380, 436),
        new("oar", "oar", 2230, 500, 18),
        new("boot", "boot", 250, 690, -8),
        new("frog", "frog", 2380, 668),
        new("fish", "fish", 1480, 716, -12),
        new("bottle", "bottle", 760, 600, 64),
    ];

    public static void Build(Out o)
    {
        using var pano = Panorama();
        for (int i = 0; i < Strips; i++)
        {
            // Each strip is 320 px wide, and its right edge is the next one's left edge, so no
            // column is lost or repeated.
            using var strip = Pixels.Crop(pano, new SKRectI(i * W / Strips, 0, (i + 1) * W / Strips, H));
            o.Png($"Images/bridge/background_{i}.png", strip);
        }
        // The map and the end screen show a view of the bridge in the other pictures' shape.
        using (var view = Pixels.New(1600, 1000))
        using (var c = new SKCanvas(view))
        {
            // The source is 1280 by 800, the same 8 to 5 shape as the target, so it grows by 1.25
            // both ways without distortion.
            c.DrawBitmap(pano, new SKRect(860, 0, 2140, 800), new SKRect(0, 0, 1600, 1000));
            o.Png("Images/bridge/background.png", view);
        }
        var placed = Location.RenderObjects(o, "bridge", Spots, contours: true);
        // The size given is that of the whole turn, not of the 1600 by 1000 view saved above.
        Location.WriteXml(o, "bridge", "background", W, H, placed);
        Location.Preview("bridge", pano, placed);
        Layers(o);
    }

    // The parallax layers: clouds far off (slower than the picture) and reeds close by (faster).
    static void Layers(Out o)
    {
        for (int i = 0; i < 3; i++)
        {
            using var bmp = Pixels.New(300, 170);
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(SKColors.Transparent);
                Kit.Cloud(new Ink(c, 900 + (ulong)i) { Line = 2.4f }, 150, 95, 1.25f - i * 0.2f);
            }
            o.Png($"Images/bridge/cloud_{i}.png", bmp);
        }
        for (int i = 0; i < 2; i++)
        {
            using var bmp = Pixels.New(220, 240);
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(SKColors.Transparent);
                var k = new Ink(c, 950 + (ulong)i) { Line = 2.4f };
                var r = new Rng(4040 + (ulong)i);
                for (int j = 0; j < 11; j++)
                {
                    // Stems start from x 30 to 180, give or take the jitter, with their feet at y
                    // 236, just inside the 240 px picture.
                    float x = 30 + j * 15 + r.Signed(5), y = 236;
                    using var reed = P.Quad(x, y, x + r.Signed(10), y - 110, x + r.Signed(22), y - 190 + r.Signed(20));
                    k.Stroke(reed, new SKColor(78, 128, 52), 4f);
                    // The remainder test gives each picture four cattails on different stems: 0,
                    // 3, 6, 9 in the first and 1, 4, 7, 10 in the second.
                    if (j % 3 == i) { using var cat = P.RRect(x + r.Signed(12) - 5, y - 200 + r.Signed(14), 10, 34, 5); k.Shape(cat, new SKColor(116, 76, 46), 1.8f); }
                }
                // The bush comes last so it hides the feet of the stems.
                Kit.Bush(k, 110, 226, 96, 26, new SKColor(84, 140, 64), r);
            }
            o.Png($"Images/bridge/reeds_{i}.png", bmp);
        }
    }

    static SKBitmap Panorama()
    {
        var bmp = Kit.Canvas(W + B, H, out var c);
        var k = new Ink(c, 707) { Line = 2.6f };
        var r = new Rng(8080);
        float w = W + B;

        Kit.Sky(c, w, 440, new SKColor(120, 180, 230), new SKColor(200, 224, 240), new SKColor(250, 236, 206));
        RoundHills(k, 300, 70, new SKColor(150, 180, 190), r, 8);
        RoundHills(k, 370, 50, new SKColor(120, 170, 100), r, 10);
        // Nothing that stands out lies where the overhang fades into the start.
        for (int i = 0; i < 24; i++) Kit.Bush(k, r.Range(B + 50, W - 50), 372 + r.Signed(14), 50, 38, new SKColor(80, 136, 76), r);
        foreach (var x in new[] { 430f, 1000f, 1760f, 2330f }) Kit.Tree(k, x + r.Signed(30), 420, 170, 120 + r.Signed(20), r, new SKColor(110, 160, 80));

        // the far bank, then the river filling the front
        using (var bank = new SKPath())
        {
            // The bank has the same height all along, so the overhang and the start agree where
            // they are blended.
            bank.MoveTo(0, 400); bank.LineTo(w, 400); bank.LineTo(w, 470); bank.LineTo(0, 470); bank.Close();
            k.Shape(bank, new SKColor(120, 180, 84), 0f, 0.12f);
        }
        Kit.GrassBlades(k, new SKRect(0, 400, w, 468), 420, new SKColor(120, 180, 84), r, 16);
        using (var river = new SKPath())
        {
            river.MoveTo(0, 460); river.LineTo(w, 460); river.LineTo(w, H + 10); river.LineTo(0, H + 10); river.Close();
            k.Grad(river, new SKPoint(0, 460), new SKPoint(0, H), new SKColor(140, 200, 230), new SKColor(70, 140, 190), new SKColor(50, 110, 160));
            for (int i = 0; i < 150; i++)
            {
                // Waves lengthen towards the viewer: about 9 at y 480 and 29 at y 790.
                float y = r.Range(480, 790), x = r.Range(0, w), l = 8 + (y - 460) / 16;
                using var wv = P.Arc(x, y, l, l * 0.3f, 200, 140);
                k.Stroke(wv, new SKColor(230, 246, 255, 140), 1.8f, false);
            }
        }
        using (var edge = P.Smooth(false, 0, 462, w / 2, 458, w, 462)) k.Stroke(edge, new SKColor(90, 130, 70), 3f, false);

        // stones in the stream; the frog's sits beside the seam, where the turn joins
        Kit.Stone(k, 2380, 700, 70, 26, r, new SKColor(150, 146, 140));
        Kit.Stone(k, 1050, 690, 40, 15, r, new SKColor(150, 146, 140));
        Kit.Stone(k, 170, 730, 50, 18, r, new SKColor(150, 146, 140));

        c.Save();
        // StoneBridge draws in its own coordinates; this puts its body at x 860 to 2020. The
        // Restore keeps the reeds and bushes that follow from being shifted.
        c.Translate(640, 30);
        StoneBridge(k, r);
        c.Restore();

        // reeds along the far bank
        for (int g = 0; g < 6; g++)
        for (int i = 0; i < 9; i++)
        {
            float x = 100 + g * 470 + i * 14 + r.Signed(5), y = 470 + r.Signed(6);
            using var reed = P.Quad(x, y, x + r.Signed(8), y - 50, x + r.Signed(14), y - 90);
            k.Stroke(reed, new SKColor(90, 140, 60), 3f);
        }
        // Centres stay within 306 to 2510, so a bush reaching 50 px either way keeps clear of the
        // blended first 256 px and of the overhang.
        for (int i = 0; i < 8; i++) Kit.Bush(k, r.Range(B + 50, W - 50), 452, 46, 24, new SKColor(90, 150, 70), r, new SKColor(236, 96, 120));

        c.Dispose();
        Pixels.Texture(bmp, 29, 0.05f);
        // Seamless returns a new bitmap, so the wide one can be released here. The texture is
        // added before the blend so that the grain joins up as well.
        using (bmp)
            return Seamless(bmp);
    }

    // Hills whose crests repeat every turn, so the overhang drawn past W matches the start and fades into it unseen.
    static void RoundHills(Ink k, float baseY, float amp, SKColor col, Rng r, int bumps)
    {
        // One height is drawn per bump and kept, because the loop below reads some of them again
        // for the next turn.
        var heights = Enumerable.Range(0, bumps).Select(_ => baseY - amp * (0.4f + 0.6f * r.Next())).ToArray();
        float step = (float)W / bumps;
        // With 8 bumps the step is 320 and last is 9 + 1 = 10, which puts the final point at 3200,
        // beyond the 2816 px canvas.
        int last = (int)MathF.Ceiling((W + B) / step) + 1;
        var pts = new List<float>();
        for (int i = -1; i <= last; i++)
        {
            pts.Add(i * step);
            // In C# -1 % 8 is -1, so 8 is added first: point -1 takes height 7 and point 8 takes
            // height 0. The crest at x 2560 therefore equals the one at 0, with the same
            // neighbours.
            pts.Add(heights[((i % bumps) + bumps) % bumps]);
        }
        using var p = P.Smooth(false, [.. pts]);
        // The shape closes far below and to both sides of the picture, so the outline stroked
        // afterwards shows only along the crests.
        p.LineTo(last * step, 2000); p.LineTo(-step, 2000); p.Close();
        k.Grad(p, new SKPoint(0, baseY - amp), new SKPoint(0, baseY + amp * 2), Ink.Lighter(col, 0.12f), Ink.Darker(col, 0.08f));
        k.Stroke(p, Ink.Darker(col, 0.25f).WithAlpha(160), 2f);
    }

    // The first B pixels fade from the drawing's overhang into its start, so column W-1 meets column 0.
    static SKBitmap Seamless(SKBitmap wide)
    {
        // The indexing below expects rows of wide.Width * 4 bytes without padding, and a width of
        // at least W + B, since the blend reads up to column 2815.
        var src = Pixels.Read(wide);
        var dst = new byte[W * H * 4];
        int sw = wide.Width;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            int o = (y * W + x) * 4, a = (y * sw + x) * 4, b = x < B ? (y * sw + x + W) * 4 : a;
            // At x 0 the result is purely column 2560, the natural neighbour of column 2559. At x
            // 64, t is 0.25, so a start value of 100 and an overhang value of 200 give 175. From x
            // 256 on, pixels are copied unchanged.
            float t = x < B ? x / (float)B : 1f;
            for (int ch = 0; ch < 4; ch++)
                dst[o + ch] = (byte)MathF.Round(src[a + ch] * t + src[b + ch] * (1 - t));
        }
        var bmp = Pixels.New(W, H);
        Pixels.Write(bmp, dst);
        return bmp;
    }

    static void StoneBridge(Ink k, Rng r)
    {
        var stone = new SKColor(184, 168, 150);
        using var body = new SKPath();
        body.MoveTo(220, 640); body.LineTo(260, 440); body.QuadTo(800, 370, 1340, 440); body.LineTo(1380, 640);
        body.LineTo(1120, 640); body.CubicTo(1100, 470, 500, 470, 480, 640); body.Close();
        k.Shape(body, stone, 3f, 0.12f);
        // The courses below run past the outline and across the arch, so they are clipped to the
        // body.
        k.C.Save(); k.C.ClipPath(body);
        for (int row = 0; row < 8; row++)
        for (int i = 0; i < 24; i++)
        {
            // Odd rows shift by half the 50 px spacing, as in brickwork. The parabola lifts stones
            // by 60 px at x 800 and by nothing at 240 or 1360, following the hump of the bridge.
            float x = 220 + i * 50 + (row % 2) * 25, y = 440 + row * 26 - (1 - MathF.Pow((x - 800) / 560, 2)) * 60;
            using var b = P.RRect(x, y, 46, 22, 6);
            k.Stroke(b, Ink.Darker(stone, 0.25f).WithAlpha(170), 1.6f);
        }
        k.C.Restore();
        // the arch's shadowed inside
        using (var under = new SKPath())
        {
            // This is the body's arch curve taken in the opposite direction, so the shade fills
            // the opening exactly; change both curves together.
            under.MoveTo(480, 640); under.CubicTo(500, 470, 1100, 470, 1120, 640); under.Close();
            k.Grad(under, new SKColor(60, 80, 90, 200), new SKColor(90, 120, 140, 120));
        }
        // parapet with posts along the top
        using (var rail = P.Quad(250, 420, 800, 340, 1350, 420)) k.Tube(rail, Ink.Darker(stone, 0.1f), 14, false);
        for (int i = 0; i <= 10; i++)
        {
            // The formula gives the same curve as the rail above, y 420 at the ends and 380 in the
            // middle, so the posts stay on it only while both keep these numbers.
            float t = i / 10f, x = 250 + t * 1100, y = 420 - (1 - MathF.Pow(2 * t - 1, 2)) * 40;
            using var post = P.RRect(x - 10, y - 26, 20, 36, 4);
            k.Shape(post, stone, 2.4f);
        }
    }
}
