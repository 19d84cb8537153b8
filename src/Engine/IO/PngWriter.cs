/*
 * Writes pictures as PNG bytes in the colour type, bit depth and interlacing a PngFormat asks for.
 * EncodeRgba is a front door for 8-bit RGBA that puts the rows in top-first order and hands over
 * to Encode. Encode validates the input, then for each pass packs the samples of a row into bytes
 * with Pack and lets FilterRow append the result to one buffer. That buffer is compressed whole
 * and written between the header and end chunks by WriteChunk. Bad arguments throw
 * ArgumentException before any output is made.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Engine;

/// <summary>PNG colour types.</summary>
public enum PngColour { Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6 }

/// <summary>How a PNG is written: colour type, bit depth, interlace, palette and transparency chunk.</summary>
public sealed record PngFormat
{
    /// <summary>The colour type.</summary>
    public PngColour Colour { get; init; } = PngColour.Rgba;
    /// <summary>Bits per sample: 1, 2, 4, 8 or 16 as the colour type allows.</summary>
    public int BitDepth { get; init; } = 8;
    /// <summary>Adam7 interlacing.</summary>
    public bool Interlaced { get; init; }
    /// <summary>RGB triples for palette pictures.</summary>
    public byte[]? Palette { get; init; }
    /// <summary>The tRNS chunk's body as stored: alphas per palette entry, or the transparent grey or RGB sample.</summary>
    public byte[]? Transparency { get; init; }
    /// <summary>How hard the data is squeezed; the content uses the smallest, screenshots a quicker one.</summary>
    public CompressionLevel Compression { get; init; } = CompressionLevel.SmallestSize;

    /// <summary>8-bit RGBA, not interlaced: what the content is made of.</summary>
    public static readonly PngFormat Rgba8 = new();

    /// <summary>Samples per pixel.</summary>
    public int Channels => Colour switch { PngColour.Rgb => 3, PngColour.GreyAlpha => 2, PngColour.Rgba => 4, _ => 1 };
}

/// <summary>
/// The one PNG writer: content, screenshots and tests. Rows take filter 0 or 1 by the usual smallest-sum
/// rule and the data is deflated in one go, so the same pixels always give the same bytes.
/// </summary>
public static class PngWriter
{
    /// <summary>
    /// Start column and row, then column and row step, of the seven interlace passes. Together they
    /// visit each pixel once, and their order is the order of the rows in the file.
    /// </summary>
    private static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
        { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };

    /// <summary>Straight (not premultiplied) 8-bit RGBA, top row first unless told otherwise.</summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height, bool bottomRowFirst = false, PngFormat? format = null)
    {
        // The format must also have four channels, or Encode refuses the sample count.
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        format ??= PngFormat.Rgba8;
        if (!bottomRowFirst) return Encode(rgba, width, height, format);
        var flipped = new byte[rgba.Length];
        for (var y = 0; y < height; y++) rgba.Slice(y * width * 4, width * 4).CopyTo(flipped.AsSpan((height - 1 - y) * width * 4));
        return Encode(flipped, width, height, format);
    }

    /// <summary>A picture from samples, top row first, one value per channel per pixel (palette pictures: the index).</summary>
    public static byte[] Encode<T>(ReadOnlySpan<T> samples, int width, int height, PngFormat format) where T : unmanaged, IBinaryInteger<T>
    {
        var channels = format.Channels;
        var depth = format.BitDepth;
        CheckDepth(format.Colour, depth);
        if (width <= 0 || height <= 0) throw new ArgumentException("a PNG needs a size of at least 1x1");
        if (samples.Length != width * height * channels) throw new ArgumentException("sample count does not match the size", nameof(samples));
        if (format.Colour == PngColour.Palette && format.Palette is not { Length: > 0 }) throw new ArgumentException("a palette picture needs a palette");

        var bitsPerPixel = channels * depth;
        // The distance in bytes to the matching byte of the pixel to the left, used by the filter.
        // Below 8 bits per pixel it is 1, the neighbouring byte: 1-bit grey gives 1 / 8 = 0,
        // raised to 1.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        var passes = format.Interlaced ? Adam7 : new[] { (0, 0, 1, 1) };
        // A dry run over the passes to size the buffer exactly; its arithmetic must stay in step
        // with the loop that fills it.
        var total = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Columns and rows this pass has, rounded up. For the pass starting at column 4 with
            // step 8, a width of 5 gives (5 - 4 + 7) / 8 = 1, and a width of 4 gives 0. An empty
            // pass adds nothing, not even filter bytes.
            int pw = (width - x0 + dx - 1) / dx, ph = (height - y0 + dy - 1) / dy;
            if (pw > 0 && ph > 0) total += ph * (1 + (pw * bitsPerPixel + 7) / 8);
        }
        var filtered = new byte[total];
        var o = 0;
        var row = new byte[(width * bitsPerPixel + 7) / 8];
        var sub = new byte[row.Length];
        foreach (var (x0, y0, dx, dy) in passes)
        {
            int pw = (width - x0 + dx - 1) / dx, ph = (height - y0 + dy - 1) / dy;
            if (pw <= 0 || ph <= 0) continue;
            var stride = (pw * bitsPerPixel + 7) / 8;
            for (var py = 0; py < ph; py++)
            {
                var line = row.AsSpan(0, stride);
                // The buffer is reused and Pack ORs samples shallower than 8 bits into it, so bits
                // of the previous row would otherwise show through.
                line.Clear();
                // The full picture row; Pack picks out the columns of the pass.
                var src = samples.Slice((y0 + py * dy) * width * channels, width * channels);
                Pack(src, line, x0, dx, pw, channels, depth);
                o = FilterRow(line, sub.AsSpan(0, stride), bpp, filtered, o);
            }
        }

        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11 stay zero, naming PNG's only compression and filter methods.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)format.Colour;
        ihdr[12] = (byte)(format.Interlaced ? 1 : 0);
        WriteChunk(ms, "IHDR", ihdr);
        // The order matters: PNG wants the palette before the transparency chunk, and both before
        // the image data.
        if (format.Palette is { } p) WriteChunk(ms, "PLTE", p);
        if (format.Transparency is { } t) WriteChunk(ms, "tRNS", t);
        WriteChunk(ms, "IDAT", Compress(filtered, format.Compression));
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void CheckDepth(PngColour colour, int depth)
    {
        var ok = colour switch
        {
            PngColour.Grey => depth is 1 or 2 or 4 or 8 or 16,
            PngColour.Palette => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!ok) throw new ArgumentException($"bit depth {depth} is not allowed for {colour}");
    }

    private static void Pack<T>(ReadOnlySpan<T> src, Span<byte> line, int x0, int dx, int pw, int channels, int depth) where T : unmanaged, IBinaryInteger<T>
    {
        // A column step of 1 comes only with start column 0, so the pass takes the whole row and
        // bytes can be copied as they are.
        if (depth == 8 && dx == 1 && typeof(T) == typeof(byte))
        {
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(src).CopyTo(line);
            return;
        }
        var bit = 0;
        var max = (1 << depth) - 1;
        for (var px = 0; px < pw; px++)
            for (var c = 0; c < channels; c++)
            {
                // Samples are clamped, not scaled: 300 at depth 8 becomes 255, while 255 at depth
                // 16 is stored as 0x00FF.
                var v = Math.Min(max, int.CreateTruncating(src[(x0 + px * dx) * channels + c]));
                if (depth == 16) { line[bit >> 3] = (byte)(v >> 8); line[(bit >> 3) + 1] = (byte)v; }
                else if (depth == 8) line[bit >> 3] = (byte)v;
                else line[bit >> 3] |= (byte)(v << (8 - depth - (bit & 7)));
                bit += depth;
            }
    }

    /// <summary>
    /// Appends the filter byte and the row at o and returns the offset after them. The differences
    /// go to sub because each needs the unfiltered byte to its left.
    /// </summary>
    private static int FilterRow(ReadOnlySpan<byte> row, Span<byte> sub, int bpp, byte[] outBuf, int o)
    {
        long costNone = 0, costSub = 0;
        for (var i = 0; i < row.Length; i++)
        {
            var d = (byte)(row[i] - (i >= bpp ? row[i - bpp] : 0));
            sub[i] = d;
            // Costs treat bytes as signed distances from zero, so 255 costs 1. The row 10, 11, 12,
            // 13 with bpp 1 costs 46 plain and 10 + 1 + 1 + 1 = 13 as differences, so filter 1
            // wins; a tie keeps the row plain.
            costNone += row[i] < 128 ? row[i] : 256 - row[i];
            costSub += d < 128 ? d : 256 - d;
        }
        var useSub = costSub < costNone;
        outBuf[o] = (byte)(useSub ? 1 : 0);
        (useSub ? (ReadOnlySpan<byte>)sub : row).CopyTo(outBuf.AsSpan(o + 1));
        return o + 1 + row.Length;
    }

    private static byte[] Compress(byte[] data, CompressionLevel level)
    {
        using var ms = new MemoryStream();
        // Disposing the compressor writes its last bytes, so it must close before ms is copied
        // out.
        using (var z = new ZLibStream(ms, level, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum runs over type and data as if joined, by carrying the running value from
        // one call to the next and inverting once at the end; the length is left out.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }
}
