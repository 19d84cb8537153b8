namespace Desktop;

/// <summary>
/// Places rectangles on a square page in rows ("shelves"): left to right, a new row above when one is full.
/// Room can be reserved for pictures not drawn yet. Holes left by released pictures are not reused; a page is
/// freed whole once nothing on it is drawn.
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
        var at = Reserve(w, h);
        if (at is not null) Live++;
        return at;
    }

    /// <summary>Keeps room for a rectangle that is not on the page yet (<see cref="Take"/> counts it when it comes).</summary>
    public (int x, int y)? Reserve(int w, int h)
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
        x = px + w;
        y = py;
        rowHeight = Math.Max(row, h);
        return (px, py);
    }

    /// <summary>Counts a reserved rectangle as placed.</summary>
    public void Take() => Live++;

    /// <summary>Rectangles in the order that packs them tightest on shelves: tallest first, then widest.</summary>
    public static int TallestFirst((int w, int h) a, (int w, int h) b) => a.h != b.h ? b.h.CompareTo(a.h) : b.w.CompareTo(a.w);

    /// <summary>
    /// The side of the smallest square page, a multiple of step and at most max, that holds all the rectangles
    /// placed in the given order (max when even that one does not).
    /// </summary>
    public static int SideFor(IReadOnlyList<(int w, int h)> sizes, int step, int max)
    {
        var widest = 0;
        foreach (var (w, h) in sizes) widest = Math.Max(widest, Math.Max(w, h));
        for (var side = Math.Max(step, (widest + step - 1) / step * step); side < max; side += step)
        {
            var page = new ShelfPacker(side);
            var all = true;
            foreach (var (w, h) in sizes)
                if (page.Reserve(w, h) is null) { all = false; break; }
            if (all) return side;
        }
        return max;
    }

    /// <summary>Counts one placed picture as gone; true when the page holds none any more.</summary>
    public bool Release() => --Live - pinned <= 0;

    private int pinned;

    /// <summary>Marks the last placed rectangle as the page's own (never released), so it does not keep the page alive.</summary>
    public void Pin() => pinned++;
}

/// <summary>What a new atlas page holds: its first picture and the folder's other shown pictures not on the card yet.</summary>
public static class AtlasPlan
{
    /// <summary>A picture's size on a page, padding included.</summary>
    public static (int w, int h) PaddedSize(Engine.Texture2D t) => (t.width + 2 * AtlasPixels.Padding, t.height + 2 * AtlasPixels.Padding);

    /// <summary>
    /// The page's side and the pictures to keep room for, in the order they are placed (the first one among them);
    /// the page's own rectangle, if any, goes after them.
    /// </summary>
    public static (int side, List<Engine.Texture2D> order) For(Engine.Texture2D first, IEnumerable<Engine.Texture2D> shown, Func<Engine.Texture2D, bool> onCard,
        int maxPacked, int step, int max, (int w, int h)? own = null)
    {
        var waiting = new List<Engine.Texture2D> { first };
        foreach (var c in shown)
            if (c.Group == first.Group && c.width <= maxPacked && c.height <= maxPacked && !onCard(c) && !waiting.Contains(c))
                waiting.Add(c);
        waiting.Sort((a, b) => ShelfPacker.TallestFirst(PaddedSize(a), PaddedSize(b)));
        var sizes = waiting.ConvertAll(PaddedSize);
        if (own is { } o) sizes.Add(o);
        return (ShelfPacker.SideFor(sizes, step, max), waiting);
    }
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
