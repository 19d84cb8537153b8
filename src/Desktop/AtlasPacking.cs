namespace Desktop;

/// <summary>
/// Places rectangles on a square page in rows ("shelves"): left to right, a new row above when one is full.
/// Holes left by released pictures are not reused; a page is freed whole once nothing on it is drawn.
/// </summary>
public sealed class ShelfPacker(int size)
{
    private int x, y, rowHeight;

    /// <summary>The page's side in pixels.</summary>
    public int Size { get; } = size;

    /// <summary>Pictures placed and not yet released.</summary>
    public int Live { get; private set; }

    /// <summary>The lower-left corner for a w x h rectangle, or null when the page has no room left.</summary>
    public (int x, int y)? Place(int w, int h)
    {
        if (w > Size || h > Size) return null;
        int px = x, py = y, row = rowHeight;
        if (px + w > Size)
        {
            py += row;
            px = 0;
            row = 0;
        }
        // One that does not fit leaves the row open for smaller ones.
        if (py + h > Size) return null;
        var at = (px, py);
        x = px + w;
        y = py;
        rowHeight = Math.Max(row, h);
        Live++;
        return at;
    }

    /// <summary>Counts one placed picture as gone; true when the page holds none any more.</summary>
    public bool Release() => --Live - pinned <= 0;

    private int pinned;

    /// <summary>Marks the last placed rectangle as the page's own (never released), so it does not keep the page alive.</summary>
    public void Pin() => pinned++;
}

/// <summary>Pictures as they go onto an atlas page.</summary>
public static class AtlasPixels
{
    /// <summary>Pixels kept around each picture on a page: bilinear sampling at its edge then reads its own edge, never a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>The picture (RGBA, rows in memory order) with its edge pixels repeated outwards by <see cref="Padding"/>.</summary>
    public static byte[] Padded(ReadOnlySpan<byte> rgba, int w, int h)
    {
        var o = new byte[PaddedBytes(w, h)];
        PadInto(rgba, w, h, o);
        return o;
    }

    /// <summary>Bytes of a picture of that size with its padding.</summary>
    public static int PaddedBytes(int w, int h) => (w + 2 * Padding) * (h + 2 * Padding) * 4;

    /// <summary>Writes the padded picture into the start of a buffer of at least <see cref="PaddedBytes"/> bytes.</summary>
    public static void PadInto(ReadOnlySpan<byte> rgba, int w, int h, Span<byte> o)
    {
        const int p = Padding;
        int pw = w + 2 * p, ph = h + 2 * p;
        for (var row = 0; row < ph; row++)
        {
            var sy = Math.Clamp(row - p, 0, h - 1);
            var src = rgba.Slice(sy * w * 4, w * 4);
            var dst = o.Slice(row * pw * 4, pw * 4);
            src.CopyTo(dst[(p * 4)..]);
            for (var k = 0; k < p; k++)
            {
                src[..4].CopyTo(dst[(k * 4)..]);
                src[^4..].CopyTo(dst[((p + w + k) * 4)..]);
            }
        }
    }
}
