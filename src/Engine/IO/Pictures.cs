using System.Buffers.Binary;
using StbImageSharp;

namespace Engine;

/// <summary>
/// Decodes PNG (every bit depth, colour type, interlace and transparency chunk) and JPEG (baseline and
/// progressive) pictures. The file's structure is checked first, because the decoding library reads past
/// bad checksums and pads a cut JPEG with grey rather than failing.
/// </summary>
public static class Pictures
{
    /// <summary>The largest picture accepted, in pixels; a hostile header must not make us allocate gigabytes.</summary>
    public const long MaxPixels = 1L << 26;

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The kind of picture the bytes start like, or null for neither PNG nor JPEG.</summary>
    public static string? Kind(ReadOnlySpan<byte> data)
        => data.StartsWith(PngSignature) ? "PNG" : data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? "JPEG" : null;

    /// <summary>Decodes to RGBA with the bottom row first; a corrupt or unknown picture throws <see cref="InvalidDataException"/>.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        var (width, height) = Check(data);
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or OverflowException or NullReferenceException)
        {
            throw new InvalidDataException($"{Kind(data)} cannot be decoded: {e.Message}", e);
        }
        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            throw new InvalidDataException($"{Kind(data)} decoded to {image.Width}x{image.Height}, not the {width}x{height} of its header");
        FlipRows(image.Data, width * 4, height);
        return new Texture2D(width, height, image.Data, name);
    }

    /// <summary>
    /// Decodes a picture read from a file or the network; on failure logs "In: " + path + " error: " + message
    /// and answers null, so the caller goes on without it.
    /// </summary>
    public static Texture2D? TryDecode(byte[] data, string path, string? name = null)
    {
        try { return Decode(data, name ?? Path.GetFileNameWithoutExtension(path)); }
        catch (InvalidDataException e)
        {
            ReportBad(path, e.Message);
            return null;
        }
    }

    /// <summary>True when the bytes are a whole, readable PNG or JPEG; otherwise logs the house error line for path.</summary>
    public static bool IsValid(byte[] data, string path) => TryDecode(data, path) is not null;

    /// <summary>Writes the house error line for a picture that cannot be used.</summary>
    internal static void ReportBad(string path, string message) => Runtime.Current.Log.Error("In: " + path + " error: " + message);

    /// <summary>Checks the file's structure and answers the size its header gives.</summary>
    public static (int width, int height) Check(ReadOnlySpan<byte> data)
    {
        var (w, h) = Kind(data) switch
        {
            "PNG" => CheckPng(data),
            "JPEG" => CheckJpeg(data),
            _ => throw new InvalidDataException("not a PNG or JPEG picture"),
        };
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{Kind(data)} has no size");
        if ((long)w * h > MaxPixels) throw new InvalidDataException($"{Kind(data)} of {w}x{h} is too large");
        return (w, h);
    }

    private static (int, int) CheckPng(ReadOnlySpan<byte> data)
    {
        int pos = 8, width = 0, height = 0;
        var first = true;
        var idat = false;
        while (true)
        {
            if (pos + 12 > data.Length) throw new InvalidDataException("PNG ends before its IEND chunk");
            var len = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (len > int.MaxValue || pos + 12L + len > data.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var typeAndBody = data.Slice(pos + 4, 4 + (int)len);
            var type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)len)..]);
            if (Crc32.Of(typeAndBody) != stored) throw new InvalidDataException($"PNG chunk {type} has a bad checksum");
            if (first)
            {
                if (type != "IHDR" || len != 13) throw new InvalidDataException("PNG does not start with its header");
                width = BinaryPrimitives.ReadInt32BigEndian(typeAndBody[4..]);
                height = BinaryPrimitives.ReadInt32BigEndian(typeAndBody[8..]);
                first = false;
            }
            idat |= type == "IDAT";
            pos += 12 + (int)len;
            if (type == "IEND") break;
        }
        if (!idat) throw new InvalidDataException("PNG has no image data");
        return (width, height);
    }

    /// <summary>Walks the markers from start to end of image; a file cut anywhere before its end marker is refused.</summary>
    private static (int, int) CheckJpeg(ReadOnlySpan<byte> data)
    {
        int pos = 2, width = 0, height = 0;
        var frame = false;
        while (true)
        {
            while (pos < data.Length && data[pos] == 0xFF) pos++; // fill bytes
            if (pos >= data.Length) throw new InvalidDataException("JPEG data ends early");
            var marker = data[pos++];
            if (marker == 0xD9) break;
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue; // markers without a length
            if (pos + 2 > data.Length) throw new InvalidDataException("JPEG data ends early");
            var len = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (len < 2 || pos + len > data.Length) throw new InvalidDataException("JPEG segment runs past the end");
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (len < 8) throw new InvalidDataException("JPEG frame header is too short");
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 3)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                frame = true;
            }
            pos += len;
            if (marker != 0xDA) continue;
            if (!frame) throw new InvalidDataException("JPEG scan comes before its frame header");
            // Entropy-coded data runs to the next marker that is neither a stuffed zero nor a restart.
            while (true)
            {
                var ff = data[pos..].IndexOf((byte)0xFF);
                if (ff < 0) throw new InvalidDataException("JPEG data ends early");
                pos += ff;
                if (pos + 1 >= data.Length) throw new InvalidDataException("JPEG data ends early");
                var next = data[pos + 1];
                if (next == 0 || next is >= 0xD0 and <= 0xD7 || next == 0xFF) { pos += next == 0xFF ? 1 : 2; continue; }
                break;
            }
        }
        if (!frame) throw new InvalidDataException("JPEG has no frame header");
        return (width, height);
    }

    private static void FlipRows(byte[] pixels, int stride, int height)
    {
        Span<byte> small = stackalloc byte[Math.Min(stride, 4096)];
        var row = stride <= small.Length ? small[..stride] : new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.AsSpan(top * stride, stride);
            var b = pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}

/// <summary>The CRC-32 of PNG chunks and zip files.</summary>
public static class Crc32
{
    private static readonly uint[] Table = Build();

    /// <summary>Continues a running CRC (start with 0xFFFFFFFF, finish by inverting).</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>The finished CRC of the bytes.</summary>
    public static uint Of(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
