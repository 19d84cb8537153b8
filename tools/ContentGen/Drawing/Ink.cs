/*
 * Draws filled, shaded and outlined shapes on a Skia canvas, and builds the paths for them. Ink
 * holds the canvas, the default line width and the random state; its fills make a fresh paint per
 * call, and outlines and tubes go through Stroke, which adds the hand-drawn wobble. P is
 * stateless: each builder returns a new SKPath that the caller owns and should dispose, as Ink
 * does with the ones it makes itself. Coordinates follow the canvas, with y growing downwards.
 */
using SkiaSharp;

namespace ContentGen.Drawing;

/// <summary>
/// The pen every picture is drawn with: shaded fills and slightly wobbly dark
/// outlines, which is what gives the cartoon its hand-made feel.
/// </summary>
public sealed class Ink(SKCanvas canvas, ulong seed = 1)
{
    public SKCanvas C { get; } = canvas;
    /// <summary>
    /// Used when a caller passes a negative line width; Tube also sizes its rim from it.
    /// </summary>
    public float Line { get; set; } = 2.4f;
    public static readonly SKColor Brown = new(58, 36, 24);

    /// <summary>
    /// Goes up by one with each wobbly stroke, so no two neighbouring strokes share a wobble, yet
    /// the same drawing order repeats the same picture. Adding a stroke early on changes the wobble
    /// of those after it.
    /// </summary>
    uint _strokeSeed = (uint)(seed * 2654435761UL);
    /// <summary>
    /// Separate from the stroke seed, so drawing outlines does not advance it.
    /// </summary>
    public Rng R { get; } = new(seed);

    /// <summary>Soft top-to-bottom shaded fill plus outline.</summary>
    public void Shape(SKPath p, SKColor col, float line = -1, float shade = 0.2f)
    {
        var b = p.Bounds;
        using (var paint = Fill())
        {
            // The gradient line leans from 30% to 60% of the width, so the light seems to come
            // from the upper left. The plain colour sits at 45% of the way.
            paint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.Left + b.Width * 0.3f, b.Top), new SKPoint(b.Left + b.Width * 0.6f, b.Bottom),
                [Lighter(col, shade), col, Darker(col, shade)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            C.DrawPath(p, paint);
        }
        // Drawn after the fill, since the inner half of the outline lies over the shape. A line of
        // 0 gives no outline, because Stroke returns early.
        Outline(p, col, line);
    }

    public void Flat(SKPath p, SKColor col)
    {
        using var paint = Fill();
        paint.Color = col;
        C.DrawPath(p, paint);
    }

    public void Grad(SKPath p, SKColor top, SKColor bottom)
    {
        var b = p.Bounds;
        Grad(p, new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom), top, bottom);
    }

    public void Grad(SKPath p, SKPoint a, SKPoint b, params SKColor[] cols)
    {
        using var paint = Fill();
        // Null positions spread the colours evenly: three colours sit at 0, 0.5 and 1.
        paint.Shader = SKShader.CreateLinearGradient(a, b, cols, null, SKShaderTileMode.Clamp);
        C.DrawPath(p, paint);
    }

    public void Radial(SKPath p, float cx, float cy, float r, params SKColor[] cols)
    {
        using var paint = Fill();
        // The lower bound keeps the gradient radius positive when a shape shrinks to nothing.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.5f), cols, null, SKShaderTileMode.Clamp);
        C.DrawPath(p, paint);
    }

    /// <summary>Outline in a darkened, warm version of the fill colour.</summary>
    public void Outline(SKPath p, SKColor fill, float line = -1)
        => Stroke(p, OutlineOf(fill), line < 0 ? Line : line);

    public void Stroke(SKPath p, SKColor col, float width, bool sketch = true)
    {
        if (width <= 0) return;
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = col,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        // Strokes thinner than 1 stay smooth, as the wobble would be large next to their width.
        if (sketch && width >= 1f)
        {
            using var corner = SKPathEffect.CreateCorner(3f);
            // Cuts the path into pieces of about 7 units and shifts them by up to 0.45 + 0.08 *
            // width, so a 2.4 wide line strays by about 0.64.
            using var discrete = SKPathEffect.CreateDiscrete(7f, 0.45f + width * 0.08f, _strokeSeed++);
            // The second effect is applied first: the path is broken up, then its corners are
            // rounded. Swapped, the jagged corners would stay sharp.
            paint.PathEffect = SKPathEffect.CreateCompose(corner, discrete);
        }
        C.DrawPath(p, paint);
    }

    /// <summary>A rod, handle or stem: outlined thick stroke with a faint highlight down the middle.</summary>
    public void Tube(SKPath p, SKColor col, float width, bool gloss = true)
    {
        Stroke(p, OutlineOf(col), width + Line * 1.6f);
        Stroke(p, col, width, false);
        if (gloss) Stroke(p, Lighter(col, 0.4f).WithAlpha(150), Math.Max(1f, width * 0.28f), false);
    }

    public void Tube(float x1, float y1, float x2, float y2, SKColor col, float width, bool gloss = true)
    {
        using var p = P.Line(x1, y1, x2, y2);
        Tube(p, col, width, gloss);
    }

    public void Dot(float cx, float cy, float r, SKColor col)
    {
        using var p = P.Circle(cx, cy, r);
        Flat(p, col);
    }

    public void Line2(float x1, float y1, float x2, float y2, SKColor col, float width, bool sketch = true)
    {
        using var p = new SKPath();
        p.MoveTo(x1, y1); p.LineTo(x2, y2);
        Stroke(p, col, width, sketch);
    }

    /// <summary>A soft white gloss spot.</summary>
    public void Shine(float cx, float cy, float rx, float ry, byte alpha = 150)
    {
        using var p = P.Oval(cx, cy, rx, ry);
        using var paint = Fill();
        // The gradient is a circle of the larger radius clipped by the oval. With rx 10 and ry 5
        // the gloss still has about half its alpha at the top edge, and fades out fully just at
        // the sides.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(rx, ry),
            [new SKColor(255, 255, 250, alpha), new SKColor(255, 255, 250, 0)], null, SKShaderTileMode.Clamp);
        C.DrawPath(p, paint);
    }

    /// <summary>Soft dark blob, for contact shadows inside scenes.</summary>
    public void ShadowBlob(float cx, float cy, float rx, float ry, byte alpha = 90)
    {
        C.Save();
        C.Translate(cx, cy);
        // Squashes a circle into the ellipse, so unlike in Shine the shadow fades to nothing all
        // round. For rx 40 and ry 10 the scale is 0.25. Save and Restore keep this out of later
        // drawing.
        C.Scale(1, ry / Math.Max(rx, 0.5f));
        using var paint = Fill();
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), rx,
            [new SKColor(30, 20, 10, alpha), new SKColor(30, 20, 10, 0)], null, SKShaderTileMode.Clamp);
        C.DrawCircle(0, 0, rx, paint);
        C.Restore();
    }

    public static SKPaint Fill() => new() { IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// White is darkened to about 102 per channel, then moved 55% towards Brown, giving a red of
    /// about 78. Mix blends alpha as well, and Brown is opaque, so a fully transparent fill still
    /// gets an outline with alpha 140.
    /// </summary>
    public static SKColor OutlineOf(SKColor c) => Mix(Darker(c, 0.6f), Brown, 0.55f);

    /// <summary>
    /// f must lie between 0 and 1: 0 keeps the colour and 1 gives white. Alpha is carried over, and
    /// fractions are cut off by the cast.
    /// </summary>
    public static SKColor Lighter(SKColor c, float f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    public static SKColor Darker(SKColor c, float f) =>
        new((byte)(c.Red * (1 - f)), (byte)(c.Green * (1 - f)), (byte)(c.Blue * (1 - f)), c.Alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Alpha(SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>
    /// Wraps any hue into 0 to 360, so -30 becomes 330; s and v are given from 0 to 1 and scaled to
    /// Skia's percentages.
    /// </summary>
    public static SKColor Hsv(float h, float s, float v) => SKColor.FromHsv(((h % 360) + 360) % 360, s * 100, v * 100);
}

/// <summary>Path builders used by all drawings.</summary>
public static class P
{
    public static SKPath Circle(float cx, float cy, float r) { var p = new SKPath(); p.AddCircle(cx, cy, r); return p; }
    public static SKPath Oval(float cx, float cy, float rx, float ry) { var p = new SKPath(); p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry)); return p; }
    public static SKPath Rect(float x, float y, float w, float h) { var p = new SKPath(); p.AddRect(new SKRect(x, y, x + w, y + h)); return p; }
    public static SKPath RRect(float x, float y, float w, float h, float r) { var p = new SKPath(); p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r); return p; }

    /// <summary>Straight polygon through x,y pairs.</summary>
    public static SKPath Poly(params float[] xy) => Poly(true, xy);

    /// <summary>
    /// Needs at least one x,y pair and an even count; an empty or odd array fails with an index
    /// error.
    /// </summary>
    public static SKPath Poly(bool closed, params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        if (closed) p.Close();
        return p;
    }

    /// <summary>Smooth curve through x,y pairs (Catmull-Rom turned into cubics).</summary>
    public static SKPath Smooth(bool closed, params float[] xy)
    {
        int n = xy.Length / 2;
        var p = new SKPath();
        SKPoint Pt(int i)
        {
            // Neighbours of the end points: a closed curve wraps, so -1 of 5 points is point 4,
            // while an open one repeats its first or last point.
            if (closed) i = ((i % n) + n) % n; else i = Math.Clamp(i, 0, n - 1);
            return new SKPoint(xy[i * 2], xy[i * 2 + 1]);
        }
        p.MoveTo(Pt(0));
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var p0 = Pt(i - 1); var p1 = Pt(i); var p2 = Pt(i + 1); var p3 = Pt(i + 2);
            // The handle leaves p1 parallel to the line from p0 to p2. With X at 0, 6 and 12, c1.X
            // is 6 + 12 / 6 = 8. The next segment uses the same direction at its start, so the
            // joins have no kink.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        if (closed) p.Close();
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Even steps are tips and odd steps are notches. Five points give steps of 36 degrees,
            // starting at -90, which is straight up.
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Line(float x1, float y1, float x2, float y2) { var p = new SKPath(); p.MoveTo(x1, y1); p.LineTo(x2, y2); return p; }

    public static SKPath Quad(float x1, float y1, float cx, float cy, float x2, float y2) { var p = new SKPath(); p.MoveTo(x1, y1); p.QuadTo(cx, cy, x2, y2); return p; }

    /// <summary>Arc on the ellipse box, angles in degrees, clockwise from +x.</summary>
    public static SKPath Arc(float cx, float cy, float rx, float ry, float start, float sweep)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), start, sweep);
        return p;
    }

    /// <summary>Closed pie/segment shape.</summary>
    public static SKPath Pie(float cx, float cy, float rx, float ry, float start, float sweep)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy);
        // With the last argument false, the arc is joined to the centre by a straight edge; Close
        // then adds the second edge.
        p.ArcTo(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), start, sweep, false);
        p.Close();
        return p;
    }

    /// <summary>A lumpy round blob (bushes, clouds, stones).</summary>
    public static SKPath Blob(float cx, float cy, float rx, float ry, Rng r, int lumps = 9, float wobble = 0.12f)
    {
        var pts = new float[lumps * 2];
        for (int i = 0; i < lumps; i++)
        {
            float a = i * MathF.Tau / lumps;
            // One factor scales both axes, so a point moves along its own ray and the points keep
            // their order around the centre. Each lump takes one draw from r, so changing lumps
            // shifts what r yields afterwards.
            float k = 1 + r.Signed(wobble);
            pts[i * 2] = cx + MathF.Cos(a) * rx * k;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * ry * k;
        }
        return Smooth(true, pts);
    }

    /// <summary>
    /// Falls back to a copy of a when Skia cannot combine the paths, so the result can be disposed
    /// without touching a.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);
    public static SKPath Diff(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
}
