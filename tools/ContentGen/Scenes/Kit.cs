/*
 * Draws the scenery that the scene builders share, from skies and hills to bushes, boards, ribbons
 * and the closing vignette, and makes the bitmap and canvas they paint on. The pieces paint at
 * once, straight onto the canvas or through an Ink, so the order of calls decides what covers
 * what. Pieces with chance in them draw from the caller's Rng: the same seed and call order repeat
 * a picture, and one extra draw shifts the pieces after it. Tree builds its crown from Bush; the
 * others do not call one another.
 */
using ContentGen.Drawing;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>Scenery pieces shared by the backgrounds.</summary>
public static class Kit
{
    public static void Sky(SKCanvas c, float w, float h, params SKColor[] cols)
    {
        using var p = Ink.Fill();
        // With null positions the colours are spread evenly: three colours over a height of 480
        // sit at 0, 240 and 480.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), cols, null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    public static void Glow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = Ink.Fill();
        // The outer stop keeps the RGB of col and drops only the alpha, so the glow fades without
        // drifting towards another hue.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [col, col.WithAlpha(0)], null, SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
    }

    public static void Cloud(Ink k, float x, float y, float s)
    {
        var path = new SKPath();
        // Offsets and radii are for s = 1 and scale together. At that size the puffs reach 94 left
        // and 102 right of x, 70 above and 54 below y. Joining them into one path first lets a
        // single outline run round the whole cloud.
        foreach (var (dx, dy, r) in new[] { (-60f, 10f, 34f), (-22f, -14f, 44f), (24f, -20f, 50f), (66f, 0f, 36f), (0f, 16f, 38f), (40f, 18f, 30f) })
            path = P.Union(path, P.Circle(x + dx * s, y + dy * s, r * s));
        k.Grad(path, new SKPoint(x, y - 70 * s), new SKPoint(x, y + 50 * s), new SKColor(255, 255, 255, 245), new SKColor(232, 236, 246, 235));
        k.Stroke(path, new SKColor(170, 180, 205, 150), 2.2f);
        path.Dispose();
    }

    public static void Hills(Ink k, float w, float baseY, float amp, SKColor col, Rng r, int bumps = 5, float bottom = 2000)
    {
        var pts = new List<float>();
        // Points start one bump left of the picture and end one bump right of it, so the upright
        // sides of the shape stay out of view. With w = 1280 and bumps = 4, x runs from -320 to
        // 1600. bumps divides w, so it must be at least 1.
        for (int i = -1; i <= bumps + 1; i++)
        {
            pts.Add(i * w / bumps);
            pts.Add(baseY - amp * (0.4f + 0.6f * r.Next()));
        }
        using var p = P.Smooth(false, [.. pts]);
        // Closes the shape straight down below the outermost points. bottom has to lie under the
        // picture's lower edge, or the hills would end in a visible line.
        p.LineTo(w + w / bumps, bottom); p.LineTo(-w / bumps, bottom); p.Close();
        k.Grad(p, new SKPoint(0, baseY - amp), new SKPoint(0, baseY + amp * 2), Ink.Lighter(col, 0.12f), Ink.Darker(col, 0.08f));
        k.Stroke(p, Ink.Darker(col, 0.25f).WithAlpha(160), 2f);
    }

    /// <summary>A leafy clump; optional blossoms dotted on top.</summary>
    public static void Bush(Ink k, float x, float y, float rx, float ry, SKColor col, Rng r, SKColor? blossom = null)
    {
        using var b = P.Blob(x, y, rx, ry, r, 11, 0.14f);
        // The light is centred up and to the left. On a round bush of radius 1 that centre is 0.5
        // off the middle, so the far rim is 1.5 away, past the 1.3 radius, and gets the darkest
        // tone.
        k.Radial(b, x - rx * 0.3f, y - ry * 0.4f, Math.Max(rx, ry) * 1.3f, Ink.Lighter(col, 0.2f), col, Ink.Darker(col, 0.3f));
        k.Outline(b, col, 2.4f);
        // Leaf centres are picked in a box, whose corners lie outside the round blob, so the clip
        // trims the strays. It is lifted before the blossoms, which may overlap the rim.
        k.C.Save(); k.C.ClipPath(b);
        // The count grows with the area: rx = 36 and ry = 44 give 5 + 3 = 8 leaves, and a tiny
        // bush still gets 3.
        for (int i = 0; i < (int)(rx * ry / 300) + 3; i++)
        {
            float px = x + r.Signed(rx * 0.9f), py = y + r.Signed(ry * 0.9f);
            using var leaf = P.Arc(px, py, 9, 6, 200, 140);
            k.Stroke(leaf, Ink.Darker(col, 0.3f).WithAlpha(170), 1.6f, false);
        }
        k.C.Restore();
        // A bush without blossoms takes no draws here, so giving it some changes whatever uses r
        // afterwards.
        if (blossom is { } bc)
            for (int i = 0; i < (int)(rx * ry / 400) + 3; i++)
            {
                // The square root spreads the blossoms evenly over the area; a plain draw would
                // crowd them in the middle. The factor 0.8 holds them back from the rim.
                float a = r.Next() * MathF.Tau, d = MathF.Sqrt(r.Next()) * 0.8f;
                float px = x + MathF.Cos(a) * rx * d, py = y + MathF.Sin(a) * ry * d;
                using var f = P.Circle(px, py, r.Range(3.5f, 6));
                k.Shape(f, bc, 1.2f);
                k.Dot(px, py, 1.6f, new SKColor(255, 236, 140));
            }
    }

    public static void Tree(Ink k, float x, float groundY, float trunkTop, float canopyR, Rng r, SKColor leaves)
    {
        var bark = new SKColor(124, 86, 56);
        using var trunk = P.Smooth(true, x - 34, groundY, x - 22, groundY - 60, x - 18, trunkTop, x + 18, trunkTop, x + 22, groundY - 60, x + 40, groundY, x, groundY + 10);
        k.Shape(trunk, bark, 3f);
        for (int i = 0; i < 6; i++)
        {
            // Spreads six bark marks down the trunk. With trunkTop = 200 and groundY = 500 they
            // start at 240, 280 and so on to 440, and the last ends at 480.
            float yy = trunkTop + 40 + i * (groundY - trunkTop - 60) / 6f;
            using var g = P.Quad(x - 10 + r.Signed(6), yy, x + r.Signed(4), yy + 18, x - 4 + r.Signed(6), yy + 40);
            k.Stroke(g, Ink.Darker(bark, 0.35f), 1.6f);
        }
        // The two side clumps go first, then the top one, then the two inner ones that hide the
        // joins. All come after the trunk and cover its upper end: the side clumps hang to about
        // 0.57 of canopyR below trunkTop.
        foreach (var (dx, dy, rr) in new[] { (-0.6f, 0.1f, 0.55f), (0.55f, 0.05f, 0.55f), (0f, -0.35f, 0.65f), (-0.3f, -0.1f, 0.6f), (0.3f, -0.15f, 0.6f) })
            Bush(k, x + dx * canopyR, trunkTop + dy * canopyR, rr * canopyR, rr * canopyR * 0.85f, leaves, r);
    }

    public static void GrassBlades(Ink k, SKRect area, int count, SKColor col, Rng r, float len = 14)
    {
        for (int i = 0; i < count; i++)
        {
            float x = r.Range(area.Left, area.Right), y = r.Range(area.Top, area.Bottom);
            // Blades grow towards the lower edge, as if nearer. For len = 14 the base length is
            // 8.4 at the top and 16.8 at the bottom, before the random factor. The Max guards the
            // division when the area has no height.
            float l = len * (0.6f + 0.6f * (y - area.Top) / Math.Max(1, area.Height)) * r.Range(0.7f, 1.2f);
            using var b = P.Quad(x, y, x + r.Signed(3), y - l * 0.6f, x + r.Signed(l * 0.5f), y - l);
            k.Stroke(b, r.Chance(0.5f) ? Ink.Darker(col, 0.2f).WithAlpha(200) : Ink.Lighter(col, 0.25f).WithAlpha(200), 1.6f, false);
        }
    }

    /// <summary>Wooden boards with grain lines and nail dots.</summary>
    public static void Planks(Ink k, SKRect area, int count, bool vertical, SKColor col, Rng r)
    {
        float size = (vertical ? area.Width : area.Height) / count;
        for (int i = 0; i < count; i++)
        {
            var tone = i % 3 == 0 ? Ink.Darker(col, 0.06f) : i % 3 == 1 ? col : Ink.Lighter(col, 0.05f);
            var rect = vertical
                ? new SKRect(area.Left + i * size, area.Top, area.Left + (i + 1) * size, area.Bottom)
                : new SKRect(area.Left, area.Top + i * size, area.Right, area.Top + (i + 1) * size);
            using var p = new SKPath(); p.AddRect(rect);
            k.Grad(p, new SKPoint(rect.Left, rect.Top), vertical ? new SKPoint(rect.Right, rect.Top) : new SKPoint(rect.Left, rect.Bottom),
                Ink.Lighter(tone, 0.06f), tone, Ink.Darker(tone, 0.1f));
            // Uses col, not the board's own tone, so the seams look alike across the three
            // alternating tones.
            k.Stroke(p, Ink.Darker(col, 0.45f).WithAlpha(200), 2f);
            int grains = 3;
            for (int g = 0; g < grains; g++)
            {
                // Each grain line keeps to its own third of the board: with a jitter of up to 0.2,
                // the first lies between 0.1 and 0.23 of the width.
                float t = (g + 0.5f + r.Signed(0.2f)) / grains;
                if (vertical)
                {
                    float gx = rect.Left + t * size;
                    using var gp = P.Smooth(false, gx, rect.Top, gx + r.Signed(3), rect.MidY - rect.Height / 4, gx + r.Signed(3), rect.MidY + rect.Height / 4, gx, rect.Bottom);
                    k.Stroke(gp, Ink.Darker(tone, 0.18f).WithAlpha(120), 1.2f, false);
                }
                else
                {
                    float gy = rect.Top + t * size;
                    using var gp = P.Smooth(false, rect.Left, gy, rect.Left + rect.Width / 3, gy + r.Signed(3), rect.Left + rect.Width * 2 / 3, gy + r.Signed(3), rect.Right, gy);
                    k.Stroke(gp, Ink.Darker(tone, 0.18f).WithAlpha(120), 1.2f, false);
                }
            }
            if (r.Chance(0.5f))
            {
                // Keeps the knot's centre 10 from each edge, so boards should be at least 20
                // across.
                float kx = r.Range(rect.Left + 10, rect.Right - 10), ky = r.Range(rect.Top + 10, rect.Bottom - 10);
                using var knot = P.Oval(kx, ky, vertical ? 4 : 8, vertical ? 8 : 4);
                k.Stroke(knot, Ink.Darker(tone, 0.3f).WithAlpha(150), 1.4f, false);
            }
        }
    }

    /// <summary>An empty red title ribbon from left to right, its upper edge at top (curving 30 up in the middle), 100 deep, forked tails.</summary>
    public static void Ribbon(Ink k, float left, float right, float top)
    {
        float mid = (left + right) / 2, bottom = top + 100;
        using var ribbon = P.Smooth(false, left, top, mid, top - 30, right, top);
        // The lower edge is a quadratic curve, so a control point 30 up lifts its middle by only
        // 15.
        ribbon.LineTo(right, bottom); ribbon.QuadTo(mid, bottom - 30, left, bottom); ribbon.Close();
        using var tailL = P.Poly(left, top + 20, left - 80, top + 30, left - 50, top + 70, left - 80, top + 110, left, bottom);
        using var tailR = P.Poly(right, top + 20, right + 80, top + 30, right + 50, top + 70, right + 80, top + 110, right, bottom);
        // Tails go first, so that the ribbon's outline lies over the joins. They reach 80 past
        // each end, which a caller must leave free.
        k.Shape(tailL, new SKColor(160, 50, 50), 3f);
        k.Shape(tailR, new SKColor(160, 50, 50), 3f);
        k.Shape(ribbon, new SKColor(200, 70, 60), 3f);
        using var trim = P.Smooth(false, left + 10, top + 16, mid, top - 14, right - 10, top + 16);
        k.Stroke(trim, new SKColor(240, 200, 110), 3f);
        using var trim2 = P.Smooth(false, left + 10, top + 86, mid, top + 56, right - 10, top + 86);
        k.Stroke(trim2, new SKColor(240, 200, 110), 3f);
    }

    /// <summary>Warm darkening toward the edges, pulling the eye into the scene.</summary>
    public static void Vignette(SKCanvas c, float w, float h, byte alpha = 90)
    {
        using var p = Ink.Fill();
        // Half the diagonal, so full alpha is met only in the corners. At 1600 by 1000 this is
        // about 943 and the clear centre reaches 566, which leaves the middle of the top and
        // bottom edges untouched.
        float r = MathF.Sqrt(w * w + h * h) / 2;
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), r,
            [new SKColor(40, 20, 10, 0), new SKColor(40, 20, 10, 0), new SKColor(40, 20, 10, alpha)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    public static void Stone(Ink k, float x, float y, float rx, float ry, Rng r, SKColor col)
    {
        using var s = P.Blob(x, y, rx, ry, r, 9, 0.12f);
        k.Radial(s, x - rx * 0.3f, y - ry * 0.4f, Math.Max(rx, ry) * 1.4f, Ink.Lighter(col, 0.2f), col, Ink.Darker(col, 0.25f));
        k.Outline(s, col, 2f);
    }

    /// <summary>
    /// Hands over both the bitmap and a canvas that paints into it. The caller owns both and
    /// disposes of the canvas when the painting is done.
    /// </summary>
    public static SKBitmap Canvas(int w, int h, out SKCanvas c)
    {
        var bmp = Pixels.New(w, h);
        c = new SKCanvas(bmp);
        c.Clear(SKColors.White);
        return bmp;
    }
}
