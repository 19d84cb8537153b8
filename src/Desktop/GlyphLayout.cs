using Raylib_cs;

namespace Desktop;

/// <summary>One character's quad: window corners (y down) and texture coordinates on its font's atlas.</summary>
public struct GlyphQuad
{
    /// <summary>Top-left, bottom-left, bottom-right and top-right corners in window pixels.</summary>
    public float X0, Y0, X1, Y1, X2, Y2, X3, Y3;
    /// <summary>Texture coordinates of the left, top, right and bottom edges.</summary>
    public float U0, V0, U1, V1;
}

/// <summary>
/// A font atlas's metrics in managed memory, and the quads a line of text makes with it: the places and the
/// arithmetic Raylib's text drawing uses, so a text drawn from these quads lands on the same pixels, while
/// its quads can be batched with other draws of the same atlas.
/// </summary>
public sealed class FontGlyphs
{
    // Raylib's line spacing default, added on every line break.
    private const float LineSpacing = 2f;
    private const float Deg2Rad = MathF.PI / 180f;

    private readonly Dictionary<int, int> index = new();
    private readonly int[] offsetX, offsetY, advanceX;
    private readonly Rectangle[] recs;
    private readonly int fallback;

    /// <summary>The atlas texture on the card.</summary>
    public uint Texture { get; }
    /// <summary>Size the atlas was made for.</summary>
    public int BaseSize { get; }
    /// <summary>Pixels kept around each character on the atlas.</summary>
    public int Padding { get; }
    /// <summary>Atlas width in pixels.</summary>
    public int AtlasWidth { get; }
    /// <summary>Atlas height in pixels.</summary>
    public int AtlasHeight { get; }

    /// <summary>Metrics from raw arrays (per character: code point, offsets, advance, atlas rectangle).</summary>
    public FontGlyphs(uint texture, int baseSize, int padding, int atlasWidth, int atlasHeight,
        int[] codepoints, int[] offsetX, int[] offsetY, int[] advanceX, Rectangle[] recs)
    {
        Texture = texture; BaseSize = baseSize; Padding = padding; AtlasWidth = atlasWidth; AtlasHeight = atlasHeight;
        this.offsetX = offsetX; this.offsetY = offsetY; this.advanceX = advanceX; this.recs = recs;
        // The first of a code point wins, and a missing one draws as '?' (the last one), else as the first glyph.
        for (var i = 0; i < codepoints.Length; i++)
        {
            index.TryAdd(codepoints[i], i);
            if (codepoints[i] == '?') fallback = i;
        }
    }

    /// <summary>Copies a loaded Raylib font's metrics.</summary>
    public static unsafe FontGlyphs Of(Font font)
    {
        var n = font.GlyphCount;
        int[] cps = new int[n], ox = new int[n], oy = new int[n], adv = new int[n];
        var recs = new Rectangle[n];
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            cps[i] = g.Value; ox[i] = g.OffsetX; oy[i] = g.OffsetY; adv[i] = g.AdvanceX;
            recs[i] = font.Recs[i];
        }
        return new FontGlyphs(font.Texture.Id, font.BaseSize, font.GlyphPadding, font.Texture.Width, font.Texture.Height, cps, ox, oy, adv, recs);
    }

    /// <summary>The glyph a code point draws with.</summary>
    public int IndexOf(int codepoint) => index.TryGetValue(codepoint, out var i) ? i : fallback;

    /// <summary>
    /// Writes the quads of a text drawn with its top-left at (x, y) in window pixels (y down), turned by degrees
    /// clockwise about that point, into the list from index <paramref name="at"/> (grown when short); returns how
    /// many. Spaces and tabs make none.
    /// </summary>
    public int Layout(string text, float size, float spacing, float x, float y, float degrees, ref GlyphQuad[] quads, int at = 0)
    {
        var scale = size / BaseSize;
        float sin = MathF.Sin(Deg2Rad * degrees), cos = MathF.Cos(Deg2Rad * degrees);
        float penX = 0, penY = 0;
        var count = at;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var i = IndexOf(cp);
            if (cp == '\n')
            {
                penY += size + LineSpacing;
                penX = 0;
                continue;
            }
            if (cp != ' ' && cp != '\t')
            {
                if (count == quads.Length) Array.Resize(ref quads, Math.Max(16, quads.Length * 2));
                var r = recs[i];
                // Raylib's order of operations, so the corners come out bit for bit the same.
                var left = penX + offsetX[i] * scale - Padding * scale;
                var top = penY + offsetY[i] * scale - Padding * scale;
                var w = (r.Width + 2f * Padding) * scale;
                var h = (r.Height + 2f * Padding) * scale;
                float sx = r.X - Padding, sy = r.Y - Padding, sw = r.Width + 2f * Padding, sh = r.Height + 2f * Padding;
                ref var q = ref quads[count++];
                Turn(left, top, cos, sin, x, y, out q.X0, out q.Y0);
                Turn(left, top + h, cos, sin, x, y, out q.X1, out q.Y1);
                Turn(left + w, top + h, cos, sin, x, y, out q.X2, out q.Y2);
                Turn(left + w, top, cos, sin, x, y, out q.X3, out q.Y3);
                q.U0 = sx / AtlasWidth; q.V0 = sy / AtlasHeight;
                q.U1 = (sx + sw) / AtlasWidth; q.V1 = (sy + sh) / AtlasHeight;
            }
            penX += advanceX[i] == 0 ? recs[i].Width * scale + spacing : advanceX[i] * scale + spacing;
        }
        return count - at;
    }

    // The matrix Raylib builds for a turned text (translate, then rotate about z) applied to one corner.
    private static void Turn(float lx, float ly, float cos, float sin, float x, float y, out float ox, out float oy)
    {
        ox = cos * lx + -sin * ly + x;
        oy = sin * lx + cos * ly + y;
    }
}
