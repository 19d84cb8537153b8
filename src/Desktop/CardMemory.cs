namespace Desktop;

/// <summary>
/// Bytes the graphics card holds for the game, by kind. Under a software renderer every one of them is
/// process memory, so memory reports read them (from any thread).
/// </summary>
public static class CardMemory
{
    /// <summary>What the card's bytes are spent on.</summary>
    public enum Kind { Pictures, AtlasPages, EdgeCopies, RenderTarget, FontAtlases }

    private static readonly long[] Bytes = new long[5];

    /// <summary>Counts bytes put on (positive) or taken off (negative) the card.</summary>
    public static void Add(Kind kind, long bytes) => Interlocked.Add(ref Bytes[(int)kind], bytes);

    /// <summary>Bytes now held for a kind.</summary>
    public static long Of(Kind kind) => Interlocked.Read(ref Bytes[(int)kind]);

    /// <summary>RGBA bytes of a w x h texture.</summary>
    public static long Rgba(int w, int h) => (long)w * h * 4;
}
