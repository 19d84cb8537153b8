using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace ContentGen.Output;

/// <summary>
/// Writes 8-bit RGBA, non-interlaced PNGs by hand: the engine's decoder only reads that
/// one flavour, and owning the bytes keeps the output identical run after run.
/// </summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static void Save(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encode(bmp));
    }

    public static byte[] Encode(SKBitmap bmp)
    {
        if (bmp.ColorType != SKColorType.Rgba8888)
            throw new ArgumentException("expected an Rgba8888 bitmap", nameof(bmp));
        var rgba = Unpremultiply(bmp);
        return Encode(rgba, bmp.Width, bmp.Height);
    }

    /// <summary>Straight (unpremultiplied) RGBA bytes, row by row.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("size mismatch", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", Compress(Filter(rgba, width, height)));
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static byte[] Unpremultiply(SKBitmap bmp)
    {
        var src = bmp.GetPixelSpan();
        var dst = new byte[bmp.Width * bmp.Height * 4];
        int stride = bmp.RowBytes;
        bool premul = bmp.AlphaType == SKAlphaType.Premul;
        for (int y = 0; y < bmp.Height; y++)
        {
            var row = src.Slice(y * stride, bmp.Width * 4);
            int o = y * bmp.Width * 4;
            for (int x = 0; x < bmp.Width; x++)
            {
                int i = x * 4;
                byte a = row[i + 3];
                if (a == 0) { o += 4; continue; }  // fully clear pixels stay 0,0,0,0
                if (premul && a != 255)
                {
                    dst[o] = Un(row[i], a); dst[o + 1] = Un(row[i + 1], a); dst[o + 2] = Un(row[i + 2], a);
                }
                else
                {
                    dst[o] = row[i]; dst[o + 1] = row[i + 1]; dst[o + 2] = row[i + 2];
                }
                dst[o + 3] = a;
                o += 4;
            }
        }
        return dst;
    }

    static byte Un(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);

    // Only filter types 0 (none) and 1 (sub), picked per row by the usual
    // smallest-sum-of-deltas rule; a minimal decoder needs nothing more.
    static byte[] Filter(byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        var outBuf = new byte[(stride + 1) * height];
        var sub = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            long costNone = 0, costSub = 0;
            for (int i = 0; i < stride; i++)
            {
                byte d = (byte)(row[i] - (i >= 4 ? row[i - 4] : 0));
                sub[i] = d;
                costNone += row[i] < 128 ? row[i] : 256 - row[i];
                costSub += d < 128 ? d : 256 - d;
            }
            int o = y * (stride + 1);
            if (costSub < costNone)
            {
                outBuf[o] = 1;
                sub.CopyTo(outBuf.AsSpan(o + 1));
            }
            else
            {
                outBuf[o] = 0;
                row.CopyTo(outBuf.AsSpan(o + 1));
            }
        }
        return outBuf;
    }

    static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(data);
        return ms.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
