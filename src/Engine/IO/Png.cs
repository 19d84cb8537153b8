/*
 * Turns PNG bytes into an RGBA texture and RGBA pixels back into PNG bytes. Decode walks the
 * chunks, collecting the header, palette and compressed data, and only then checks the size and
 * format, inflates the rows, undoes their filters through Unfilter and widens the pixels to four
 * bytes. Encode goes the other way with one fixed layout and passes its pieces to Chunk, which
 * frames them and adds the checksum. PNG stores the top row first while both methods' pixels have
 * the bottom row first, so each reverses the row order.
 */
using System.IO.Compression;

namespace Engine;

/// <summary>A small PNG decoder: 8-bit grey, grey+alpha, RGB, RGBA and palette pictures, not interlaced.</summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Decodes to RGBA with the bottom row first.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // Built by hand as a big-endian int, so a stored length with its top bit set comes out
            // negative.
            var len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = pos + 8;
            if (len < 0 || body + len > data.Length) throw new InvalidDataException("PNG chunk runs past the end");
            switch (type)
            {
                case "IHDR":
                    if (len < 13) throw new InvalidDataException("PNG header is too short");
                    width = BigEndian(data, body);
                    height = BigEndian(data, body + 4);
                    bitDepth = data[body + 8];
                    colorType = data[body + 9];
                    interlace = data[body + 12];
                    break;
                case "PLTE": palette = data[body..(body + len)]; break;
                case "tRNS": paletteAlpha = data[body..(body + len)]; break;
                // One compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the bodies are joined in file order before inflating.
                case "IDAT": idat.Write(data, body, len); break;
            }
            // The 4 steps over the checksum that follows the body.
            pos = body + len + 4;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG has no size");
        // The product is taken as a long because 65536x65536 would wrap to 0 in an int. The limit
        // of 67,108,864 pixels also keeps the int buffer sizes below in range: four bytes per
        // pixel come to at most 268,435,456.
        if ((long)width * height > 1L << 26) throw new InvalidDataException($"PNG of {width}x{height} is too large");
        if (bitDepth != 8 || interlace != 0) throw new InvalidDataException($"PNG with bit depth {bitDepth} or interlace is not supported");
        // Bytes per pixel, since only 8-bit samples get this far; a palette pixel is a single
        // index byte.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType}") };
        var stride = width * channels;
        // Each stored row is led by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the rows
            // are full; 0 means the stream ended first.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG data ends early");
                read += n;
            }
        }
        // Starts as zeros because the filters take the row above the first one as zero. The two
        // buffers swap after each row, so prev holds the restored bytes, not the filtered ones.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Buffer.BlockCopy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            // With a height of 3, stored row 0 lands in output row 2, which puts the bottom row
            // first.
            var outRow = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var o = outRow + x * 4;
                var i = x * channels;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[i]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[i]; rgba[o + 3] = line[i + 1]; break;
                    case 2: rgba[o] = line[i]; rgba[o + 1] = line[i + 1]; rgba[o + 2] = line[i + 2]; rgba[o + 3] = 255; break;
                    case 6: rgba[o] = line[i]; rgba[o + 1] = line[i + 1]; rgba[o + 2] = line[i + 2]; rgba[o + 3] = line[i + 3]; break;
                    case 3:
                        var p = line[i];
                        // Index 2 uses palette bytes 6 to 8, so it needs at least 9 bytes.
                        if (palette is null || p * 3 + 2 >= palette.Length) throw new InvalidDataException("PNG palette index out of range");
                        rgba[o] = palette[p * 3]; rgba[o + 1] = palette[p * 3 + 1]; rgba[o + 2] = palette[p * 3 + 2];
                        // The alpha list may be shorter than the palette; entries beyond its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha is not null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return new Texture2D(width, height, rgba, name);
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    /// <summary>
    /// Restores the row in place, left to right, so line[i - bpp] is already the finished byte of
    /// the pixel to the left. Additions rely on bytes wrapping at 256: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            case 1: for (var i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; return;
            case 2: for (var i = 0; i < line.Length; i++) line[i] += prev[i]; return;
            case 3:
                // The sum is made in int so its carry survives the halving: 255 and 254 average to
                // 254, rounded down.
                for (var i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                return;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    // Paeth: a is left, b above, c above left, and the one nearest a + b - c is
                    // added, ties going to a, then b. For a=10, b=20, c=12 the estimate is 18 and
                    // the distances are 8, 2 and 6, so b is used.
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default: throw new InvalidDataException($"PNG filter {filter}");
        }
    }

    /// <summary>Encodes RGBA (bottom row first) as a PNG; used for screenshots and tests.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp)
    {
        var ms = new MemoryStream();
        ms.Write(Signature);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, width); WriteBE(ihdr, 4, height);
        // 8 bits per sample and colour type 6, RGBA; the bytes left at zero include the interlace
        // flag.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var raw = new MemoryStream();
        // The stream has to be disposed before raw is read, since that writes out the end of the
        // compressed data.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = height - 1; y >= 0; y--)
            {
                // Filter 0: the row follows unchanged.
                z.WriteByte(0);
                z.Write(rgbaBottomUp.Slice(y * width * 4, width * 4));
            }
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void WriteBE(byte[] b, int i, int v) { b[i] = (byte)(v >> 24); b[i + 1] = (byte)(v >> 16); b[i + 2] = (byte)(v >> 8); b[i + 3] = (byte)v; }

    /// <summary>
    /// The length counts the body alone, whereas the checksum covers the type and the body but not
    /// the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        WriteBE(head, 0, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(body);
        var crcInput = new byte[4 + body.Length];
        Buffer.BlockCopy(head, 4, crcInput, 0, 4);
        Buffer.BlockCopy(body, 0, crcInput, 4, body.Length);
        var crc = new byte[4];
        WriteBE(crc, 0, (int)Crc32(crcInput));
        s.Write(crc);
    }

    /// <summary>
    /// Works bit by bit and gives the same value as Crc32.Of; inside this class the plain name
    /// Crc32 means this method.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
