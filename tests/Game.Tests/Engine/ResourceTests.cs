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
        File.WriteAllBytes(Path.Combine(root, "Images", "Items", "key.png"), Png.Encode(2, 2, new byte[]
        {
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 0, 0, 0, 0,
        }));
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
        Assert.Equal(Color.red, sprite.texture.GetPixel(0, 0));
        Assert.Equal(0f, sprite.texture.GetPixel(1, 1).a);
        Assert.Equal(0f, sprite.AlphaAt(0.9f, 0.9f));
        Assert.Equal(1f, sprite.AlphaAt(0.1f, 0.1f));
    }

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
        Assert.Same(tex, Resources.Load<Sprite>("Images/mem")!.texture);
        Assert.Same(tex, Resources.Load<Texture2D>("Images/mem.png"));
        Assert.Equal("hello", Resources.Load<TextAsset>("Texts/t")!.text);
        Assert.Null(Resources.Load<AudioClip>("Texts/t"));
    }

    [Fact]
    public void AnUnreadablePictureIsLoggedAndAnswersNothing()
    {
        File.WriteAllBytes(Path.Combine(root, "Images", "broken.png"), new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 2, 73, 72, 68, 82, 1, 2 });
        using var host = new HeadlessHost(root);
        Assert.Null(Resources.Load<Texture2D>("Images/broken"));
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Error && l.message.Contains("Images/broken"));
    }
}

public class PngTests
{
    private static byte[] Pixels(int w, int h, int seed)
    {
        var r = new Random(seed);
        var b = new byte[w * h * 4];
        r.NextBytes(b);
        return b;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(16, 9)]
    public void EncodeThenDecodeGivesThePixelsBack(int w, int h)
    {
        var px = Pixels(w, h, w * 31 + h);
        var tex = Png.Decode(Png.Encode(w, h, px));
        Assert.Equal(w, tex.width);
        Assert.Equal(h, tex.height);
        Assert.Equal(px, tex.Pixels.ToArray());
    }

    [Theory]
    [InlineData(6, 4)] // RGBA
    [InlineData(2, 3)] // RGB
    [InlineData(0, 1)] // grey
    [InlineData(4, 2)] // grey + alpha
    public void EveryRowFilterDecodes(int colorType, int channels)
    {
        const int w = 7, h = 10;
        var samples = new byte[w * h * channels];
        new Random(colorType).NextBytes(samples);
        var png = FilteredPng.Encode(w, h, colorType, channels, samples, row => row % 5);
        var tex = Png.Decode(png);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var s = (y * w + x) * channels;
                var c = tex.GetPixel(x, h - 1 - y);
                byte R = samples[s], G = channels >= 3 ? samples[s + 1] : R, B = channels >= 3 ? samples[s + 2] : R;
                byte A = channels == 4 ? samples[s + 3] : channels == 2 ? samples[s + 1] : (byte)255;
                Assert.Equal(new Color(R / 255f, G / 255f, B / 255f, A / 255f), c);
            }
    }

    [Fact]
    public void PalettePicturesUseTheirTransparency()
    {
        var palette = new byte[] { 255, 0, 0, 0, 0, 255 };
        var alpha = new byte[] { 0 };
        var png = FilteredPng.Encode(2, 1, 3, 1, new byte[] { 0, 1 }, _ => 1, palette, alpha);
        var tex = Png.Decode(png);
        Assert.Equal(new Color(1, 0, 0, 0), tex.GetPixel(0, 0));
        Assert.Equal(new Color(0, 0, 1, 1), tex.GetPixel(1, 0));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("no size")]
    [InlineData("huge")]
    [InlineData("cut data")]
    [InlineData("bad filter")]
    public void BrokenFilesFailAsInvalidData(string how)
    {
        byte[] png = how switch
        {
            "short" => new byte[] { 137, 80, 78 },
            "no size" => FilteredPng.Raw(new[] { ("IHDR", new byte[3]), ("IEND", Array.Empty<byte>()) }),
            "huge" => FilteredPng.Raw(new[] { ("IHDR", FilteredPng.Header(100000, 100000, 6)), ("IEND", Array.Empty<byte>()) }),
            "cut data" => FilteredPng.Encode(16, 16, 6, 4, Pixels(16, 16, 1), _ => 0)[..600],
            _ => FilteredPng.Encode(2, 2, 6, 4, new byte[16], _ => 7),
        };
        Assert.Throws<InvalidDataException>(() => Png.Decode(png));
    }
}

/// <summary>A PNG writer with a chosen filter per row, to check the decoder's unfiltering.</summary>
internal static class FilteredPng
{
    public static byte[] Encode(int w, int h, int colorType, int bpp, byte[] samples, Func<int, int> filterOfRow, byte[]? palette = null, byte[]? trns = null)
    {
        var stride = w * bpp;
        var raw = new MemoryStream();
        var prev = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var line = samples.AsSpan(y * stride, stride).ToArray();
            var f = filterOfRow(y);
            raw.WriteByte((byte)f);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                var pred = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                raw.WriteByte((byte)(line[i] - pred));
            }
            prev = line;
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var chunks = new List<(string, byte[])> { ("IHDR", Header(w, h, colorType)) };
        if (palette is not null) chunks.Add(("PLTE", palette));
        if (trns is not null) chunks.Add(("tRNS", trns));
        chunks.Add(("IDAT", z.ToArray()));
        chunks.Add(("IEND", Array.Empty<byte>()));
        return Raw(chunks);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static byte[] Header(int w, int h, int colorType)
    {
        var b = new byte[13];
        BE(b, 0, w);
        BE(b, 4, h);
        b[8] = 8;
        b[9] = (byte)colorType;
        return b;
    }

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
            BE(crc, 0, (int)Crc(head.AsSpan(4, 4).ToArray().Concat(body).ToArray()));
            ms.Write(crc);
        }
        return ms.ToArray();
    }

    private static void BE(byte[] b, int i, int v) { b[i] = (byte)(v >> 24); b[i + 1] = (byte)(v >> 16); b[i + 2] = (byte)(v >> 8); b[i + 3] = (byte)v; }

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
