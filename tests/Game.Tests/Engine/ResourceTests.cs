/*
 * Covers looking up game content by path, from files below a root folder and from entries added in
 * memory, and converting it to the type asked for. The constructor lays out a small content tree
 * in a temporary folder, and a HeadlessHost opened on that folder makes the static Resources calls
 * read from it. Tests needing further files write them before opening the host. FilteredPng, at
 * the end, builds PNG files from raw samples: Encode filters and compresses the rows, and Raw
 * wraps chunks in lengths and checksums.
 */
using System.IO.Compression;
using System.Text;
using Engine;

namespace Game.Tests.Engine;

public sealed class ResourceTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        Directory.CreateDirectory(Path.Combine(root, "Images", "Items"));
        File.WriteAllText(Path.Combine(root, "Levels", "garden.xml"), "<level name=\"garden\"/>");
        // The first four pixels' rows run from the bottom up: red and green below, blue and fully
        // transparent above. Four different pixels expose a flipped or mirrored decode.
        File.WriteAllBytes(Path.Combine(root, "Images", "Items", "key.png"), PngWriter.EncodeRgba(new byte[]
        {
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 0, 0, 0, 0,
        }, 2, 2, bottomRowFirst: true));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("Levels/garden")]
    [InlineData("Levels/garden.xml")]
    [InlineData("/Levels/garden")]
    public void TextIsFoundByPathWithoutExtension(string path)
    {
        using var host = new HeadlessHost(root);
        Assert.True(Resources.Exists(path));
        Assert.Equal("<level name=\"garden\"/>", Resources.Load<TextAsset>(path)!.text);
    }

    [Theory]
    [InlineData("Images/Items/key")]
    [InlineData("Images/Items/key.png")]
    public void PicturesAreFoundWithReadablePixelsBottomRowFirst(string path)
    {
        using var host = new HeadlessHost(root);
        var sprite = Resources.Load<Sprite>(path)!;
        Assert.Equal("key", sprite.name);
        Assert.Equal(2, sprite.texture.width);
        // Row 0 is the bottom one, so (0, 0) is red and (1, 1) the transparent pixel.
        Assert.Equal(Color.red, sprite.texture.GetPixel(0, 0));
        Assert.Equal(0f, sprite.texture.GetPixel(1, 1).a);
        // AlphaAt takes fractions of the picture: on two pixels 0.9 falls in the second and 0.1 in
        // the first.
        Assert.Equal(0f, sprite.AlphaAt(0.9f, 0.9f));
        Assert.Equal(1f, sprite.AlphaAt(0.1f, 0.1f));
    }

    /// <summary>
    /// Names must match in case, even where the file system itself would not care. A further
    /// extension is not stripped, and a folder is not an asset.
    /// </summary>
    [Theory]
    [InlineData("Levels/Garden")]
    [InlineData("Levels/garden.xml.bak")]
    [InlineData("Levels")]
    public void WrongPathsFindNothing(string path)
    {
        using var host = new HeadlessHost(root);
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void InMemoryEntriesServeTestsAndConvert()
    {
        using var host = new HeadlessHost(root);
        var tex = new Texture2D(4, 2, name: "mem");
        host.Runtime.ResourcesStore.Add("Images/mem", tex);
        host.Runtime.ResourcesStore.Add("Texts/t", "hello");
        // The sprite is made around the stored texture rather than a copy of it, hence Same.
        Assert.Same(tex, Resources.Load<Sprite>("Images/mem")!.texture);
        Assert.Same(tex, Resources.Load<Texture2D>("Images/mem.png"));
        Assert.Equal("hello", Resources.Load<TextAsset>("Texts/t")!.text);
        // Text cannot become a sound; the mismatch answers null instead of throwing.
        Assert.Null(Resources.Load<AudioClip>("Texts/t"));
    }

    [Theory]
    [InlineData("Images/photo")]
    [InlineData("Images/photo.jpg")]
    public void JpegPicturesAreFoundLikePngs(string path)
    {
        var rgba = new byte[16 * 16 * 4];
        // One flat colour keeps JPEG's losses small. Green 200 / 255 is about 0.784, inside the
        // range checked below.
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (40, 200, 90, 255);
        File.WriteAllBytes(Path.Combine(root, "Images", "photo.jpg"), TestJpeg.Encode(rgba, 16, 16, grey: false, progressive: false));
        using var host = new HeadlessHost(root);
        var sprite = Resources.Load<Sprite>(path)!;
        Assert.Equal((16, 16), (sprite.texture.width, sprite.texture.height));
        var c = sprite.texture.GetPixel(8, 8);
        Assert.InRange(c.g, 0.76f, 0.8f);
    }

    [Fact]
    public void AnUnreadablePictureIsLoggedAndAnswersNothing()
    {
        // The bytes open with the signature FilteredPng.Raw writes but stop ten bytes later, too
        // soon for a 13-byte header. The file is therefore found, and it is the decoding that
        // fails.
        File.WriteAllBytes(Path.Combine(root, "Images", "broken.png"), new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 2, 73, 72, 68, 82, 1, 2 });
        using var host = new HeadlessHost(root);
        Assert.Null(Resources.Load<Texture2D>("Images/broken"));
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Error && l.message.StartsWith("In: ") && l.message.Contains("Images/broken.png error: "));
    }
}

/// <summary>A PNG writer with a chosen filter per row, to check the decoder's unfiltering.</summary>
internal static class FilteredPng
{
    /// <summary>
    /// Samples are packed rows, top row first, with bpp whole bytes per pixel; bpp is also how far
    /// back the left neighbour lies.
    /// </summary>
    public static byte[] Encode(int w, int h, int colorType, int bpp, byte[] samples, Func<int, int> filterOfRow, byte[]? palette = null, byte[]? trns = null)
    {
        var stride = w * bpp;
        var raw = new MemoryStream();
        // The row above the first one counts as all zeros.
        var prev = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var line = samples.AsSpan(y * stride, stride).ToArray();
            var f = filterOfRow(y);
            raw.WriteByte((byte)f);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and upper-left neighbours come from the unfiltered samples, because
                // a decoder has restored those by the time it needs them.
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                var pred = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: sample 10 with prediction 250 is stored as 16,
                // and 250 + 16 wraps back to 10.
                raw.WriteByte((byte)(line[i] - pred));
            }
            prev = line;
        }
        var z = new MemoryStream();
        // The compressed data is complete once the ZLibStream is disposed, so z is read after
        // this; leaveOpen keeps it readable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var chunks = new List<(string, byte[])> { ("IHDR", Header(w, h, colorType)) };
        // List order is file order, and PNG wants the palette and then the transparency ahead of
        // the image data.
        if (palette is not null) chunks.Add(("PLTE", palette));
        if (trns is not null) chunks.Add(("tRNS", trns));
        chunks.Add(("IDAT", z.ToArray()));
        chunks.Add(("IEND", Array.Empty<byte>()));
        return Raw(chunks);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, with distances 8, 2 and 6, so 20 wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static byte[] Header(int w, int h, int colorType)
    {
        var b = new byte[13];
        BE(b, 0, w);
        BE(b, 4, h);
        // Eight bits per sample. The last three bytes stay zero: standard compression, standard
        // filtering, no interlacing.
        b[8] = 8;
        b[9] = (byte)colorType;
        return b;
    }

    /// <summary>
    /// Chunks are written as given, without checking their order or content, so a caller can also
    /// build malformed files.
    /// </summary>
    public static byte[] Raw(IEnumerable<(string type, byte[] body)> chunks)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        foreach (var (type, body) in chunks)
        {
            var head = new byte[8];
            BE(head, 0, body.Length);
            Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
            ms.Write(head);
            ms.Write(body);
            var crc = new byte[4];
            // The checksum covers type and body but not the length, which itself counts the body
            // alone.
            BE(crc, 0, (int)Crc(head.AsSpan(4, 4).ToArray().Concat(body).ToArray()));
            ms.Write(crc);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// PNG integers are big-endian: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void BE(byte[] b, int i, int v) { b[i] = (byte)(v >> 24); b[i + 1] = (byte)(v >> 16); b[i + 2] = (byte)(v >> 8); b[i + 3] = (byte)v; }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: starts from all ones, takes the low bit first and inverts the
    /// result.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in data)
        {
            c ^= x;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
