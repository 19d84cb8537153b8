using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>One axis-aligned quad of one colour whose texture coordinates follow x and y.</summary>
public struct QuadBox
{
    /// <summary>Left, bottom, right and top edges (y up).</summary>
    public float X0, Y0, X1, Y1;
    /// <summary>Texture coordinates at the left, bottom, right and top edges.</summary>
    public float U0, V0, U1, V1;
    /// <summary>The quad's colour.</summary>
    public Color Color;
}

/// <summary>
/// Pictures copied without blending replace every pixel they cover, so what earlier draws put under them is
/// never seen: an earlier quad is drawn only outside such a rectangle (as up to four strips), and not at all
/// when it lies inside one. The puzzle's tiles over its frame and backdrop are the case this is for.
/// </summary>
public static class Occlusion
{
    // The grid check costs cells times quads: puzzles of up to this many pieces (beyond, only one quad covering all counts).
    private const int MostQuads = 16, MostQuadsOneCovering = 256;

    /// <summary>The rectangle a draw's quads (six indices each) cover with no gap, or null when they do not tile one.</summary>
    public static Rect? TiledRect(RenderList list, DrawCommand c)
    {
        if (c.IndexCount == 0 || c.IndexCount % 6 != 0 || c.IndexCount / 6 > MostQuadsOneCovering) return null;
        if (OneCovering(list, c) is { } whole) return whole;
        if (c.IndexCount / 6 > MostQuads) return null;
        Span<float> xs = stackalloc float[2 * MostQuads], ys = stackalloc float[2 * MostQuads];
        Span<(float x0, float y0, float x1, float y1)> quads = stackalloc (float, float, float, float)[MostQuads];
        var n = 0;
        for (var i = c.IndexStart; i < c.IndexStart + c.IndexCount; i += 6)
        {
            if (!Corners(list, i, out var q)) return null;
            quads[n] = (q.X0, q.Y0, q.X1, q.Y1);
            xs[2 * n] = q.X0; xs[2 * n + 1] = q.X1;
            ys[2 * n] = q.Y0; ys[2 * n + 1] = q.Y1;
            n++;
        }
        xs = xs[..(2 * n)];
        ys = ys[..(2 * n)];
        xs.Sort();
        ys.Sort();
        // Every cell of the grid the quads' edges make must lie in some quad.
        for (var a = 0; a + 1 < xs.Length; a++)
        {
            if (xs[a] == xs[a + 1]) continue;
            var cx = (xs[a] + xs[a + 1]) / 2;
            for (var b = 0; b + 1 < ys.Length; b++)
            {
                if (ys[b] == ys[b + 1]) continue;
                var cy = (ys[b] + ys[b + 1]) / 2;
                var inside = false;
                foreach (var q in quads[..n])
                    if (cx > q.x0 && cx < q.x1 && cy > q.y0 && cy < q.y1) { inside = true; break; }
                if (!inside) return null;
            }
        }
        return Rect.MinMax(xs[0], ys[0], xs[^1], ys[^1]);
    }

    // A quad as large as all of them together, as a board under its pieces is.
    private static Rect? OneCovering(RenderList list, DrawCommand c)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = c.IndexStart; i < c.IndexStart + c.IndexCount; i++)
        {
            var p = list.Vertices[list.Indices[i]].Position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        for (var i = c.IndexStart; i < c.IndexStart + c.IndexCount; i += 6)
            if (Corners(list, i, out var q) && q.X0 == x0 && q.Y0 == y0 && q.X1 == x1 && q.Y1 == y1) return Rect.MinMax(x0, y0, x1, y1);
        return null;
    }

    /// <summary>True when the draw is a single quad of one colour, axis-aligned, its texture following x and y.</summary>
    public static bool PlainQuad(RenderList list, DrawCommand c, out QuadBox q)
    {
        q = default;
        return c.IndexCount == 6 && Corners(list, c.IndexStart, out q);
    }

    // The six indices from start as one axis-aligned rectangle of one colour and straight texture mapping.
    private static bool Corners(RenderList list, int start, out QuadBox q)
    {
        q = default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var first = list.Vertices[list.Indices[start]];
        for (var i = start; i < start + 6; i++)
        {
            var p = list.Vertices[list.Indices[i]].Position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (!(x1 > x0 && y1 > y0)) return false;
        float u0 = float.NaN, u1 = float.NaN, v0 = float.NaN, v1 = float.NaN;
        for (var i = start; i < start + 6; i++)
        {
            var v = list.Vertices[list.Indices[i]];
            if (v.Color != first.Color) return false;
            if (v.Position.X == x0) { if (!Agree(ref u0, v.UV.X)) return false; }
            else if (v.Position.X == x1) { if (!Agree(ref u1, v.UV.X)) return false; }
            else return false;
            if (v.Position.Y == y0) { if (!Agree(ref v0, v.UV.Y)) return false; }
            else if (v.Position.Y == y1) { if (!Agree(ref v1, v.UV.Y)) return false; }
            else return false;
        }
        // Two triangles on the rectangle's corners covering it: each leaves out one corner, and those are opposite.
        if (!Missing(list, start, x0, y0, x1, y1, out var m0) || !Missing(list, start + 3, x0, y0, x1, y1, out var m1)) return false;
        if (m0.X == m1.X || m0.Y == m1.Y) return false;
        q = new QuadBox { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, U0 = u0, U1 = u1, V0 = v0, V1 = v1, Color = first.Color };
        return true;
    }

    // The corner a triangle on three distinct corners of the rectangle leaves out.
    private static bool Missing(RenderList list, int start, float x0, float y0, float x1, float y1, out Vector2 corner)
    {
        corner = default;
        var seen = 0;
        for (var i = start; i < start + 3; i++)
        {
            var p = list.Vertices[list.Indices[i]].Position;
            var bit = (p.X == x0 ? 0 : 1) + (p.Y == y0 ? 0 : 2);
            if ((seen & (1 << bit)) != 0) return false;
            seen |= 1 << bit;
        }
        var left = (~seen) & 15;
        var k = System.Numerics.BitOperations.TrailingZeroCount(left);
        corner = new Vector2(k % 2 == 0 ? x0 : x1, k < 2 ? y0 : y1);
        return true;
    }

    private static bool Agree(ref float at, float value)
    {
        if (float.IsNaN(at)) { at = value; return true; }
        return at == value;
    }

    /// <summary>
    /// Writes the parts of the quad outside the rectangle as quads (four corners each: lower-left, upper-left,
    /// upper-right, lower-right) into the span; returns how many (0 when the rectangle covers it).
    /// </summary>
    public static int Outside(in QuadBox q, Rect r, Span<Vertex> into)
    {
        float ix0 = MathF.Max(q.X0, r.xMin), iy0 = MathF.Max(q.Y0, r.yMin), ix1 = MathF.Min(q.X1, r.xMax), iy1 = MathF.Min(q.Y1, r.yMax);
        var n = 0;
        if (!(ix1 > ix0 && iy1 > iy0))
        {
            Put(in q, q.X0, q.Y0, q.X1, q.Y1, into, ref n);
            return n;
        }
        if (iy0 > q.Y0) Put(in q, q.X0, q.Y0, q.X1, iy0, into, ref n);
        if (iy1 < q.Y1) Put(in q, q.X0, iy1, q.X1, q.Y1, into, ref n);
        if (ix0 > q.X0) Put(in q, q.X0, iy0, ix0, iy1, into, ref n);
        if (ix1 < q.X1) Put(in q, ix1, iy0, q.X1, iy1, into, ref n);
        return n;
    }

    private static void Put(in QuadBox q, float x0, float y0, float x1, float y1, Span<Vertex> into, ref int n)
    {
        var at = n * 4;
        into[at] = Corner(in q, x0, y0);
        into[at + 1] = Corner(in q, x0, y1);
        into[at + 2] = Corner(in q, x1, y1);
        into[at + 3] = Corner(in q, x1, y0);
        n++;
    }

    // The texture coordinate the quad has at a point, exact on its own edges.
    private static Vertex Corner(in QuadBox q, float x, float y)
    {
        var u = x == q.X0 ? q.U0 : x == q.X1 ? q.U1 : q.U0 + (x - q.X0) / (q.X1 - q.X0) * (q.U1 - q.U0);
        var v = y == q.Y0 ? q.V0 : y == q.Y1 ? q.V1 : q.V0 + (y - q.Y0) / (q.Y1 - q.Y0) * (q.V1 - q.V0);
        return new Vertex(new Vector2(x, y), new Vector2(u, v), q.Color);
    }
}
