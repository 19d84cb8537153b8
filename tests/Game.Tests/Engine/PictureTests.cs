/*
 * Tests the PNG and JPEG decoder by encoding known samples, decoding them with Pictures and
 * comparing pixels. Valid pictures come from PngWriter, FilteredPng and TestJpeg; random ones use
 * fixed seeds, so a failing case repeats. Decoded pixels are stored bottom row first, while most
 * sources here are built top row first, hence the recurring h - 1 - y. PNG results must match
 * exactly and JPEG results within a tolerance. Damaged data must raise InvalidDataException from
 * Decode, while TryDecode and IsValid turn the same refusal into a log line.
 */
using Engine;

namespace Game.Tests.Engine;

public class PictureTests
{
    // Odd sizes: every Adam7 pass is partial and sub-byte rows end mid-byte.
    private const int W = 13, H = 11;

    /// <summary>
    /// The 15 pairs of colour type and depth, plain and interlaced, make 30 cases. Grey, Rgb and
    /// Palette repeat theirs with transparency, adding 22 for a total of 52.
    /// </summary>
    public static TheoryData<PngColour, int, bool, bool> PngKinds()
    {
        var data = new TheoryData<PngColour, int, bool, bool>();
        // These are the bit depths the PNG standard allows for each colour type.
        var depths = new Dictionary<PngColour, int[]>
        {
            [PngColour.Grey] = new[] { 1, 2, 4, 8, 16 },
            [PngColour.Rgb] = new[] { 8, 16 },
            [PngColour.Palette] = new[] { 1, 2, 4, 8 },
            [PngColour.GreyAlpha] = new[] { 8, 16 },
            [PngColour.Rgba] = new[] { 8, 16 },
        };
        foreach (var (colour, list) in depths)
            foreach (var depth in list)
                foreach (var interlaced in new[] { false, true })
                {
                    data.Add(colour, depth, interlaced, false);
                    // A transparency chunk is allowed where the picture has no alpha channel of its own.
                    if (colour is PngColour.Grey or PngColour.Rgb or PngColour.Palette) data.Add(colour, depth, interlaced, true);
                }
        return data;
    }

    [Theory]
    [MemberData(nameof(PngKinds))]
    public void EveryPngKindDecodesToItsPixels(PngColour colour, int depth, bool interlaced, bool transparency)
    {
        var channels = new PngFormat { Colour = colour }.Channels;
        // The largest sample at this depth: 1 for one bit, 15 for four, 65535 for sixteen. For a
        // palette picture it is also the highest index.
        var max = (1 << depth) - 1;
        // The seed differs for each colour, depth and interlacing: depth * 2 + 1 is at most 33, so
        // it stays below the step of 100.
        var rng = new Random((int)colour * 100 + depth * 2 + (interlaced ? 1 : 0));
        var samples = new ushort[W * H * channels];
        // The upper bound of Next is exclusive, so max + 1 lets the largest sample occur.
        for (var i = 0; i < samples.Length; i++) samples[i] = (ushort)rng.Next(max + 1);
        byte[]? palette = null, trns = null;
        var key = new ushort[channels];
        if (colour == PngColour.Palette)
        {
            palette = new byte[(max + 1) * 3];
            rng.NextBytes(palette);
            // Made shorter than the palette on purpose: at depth 8 it has 255 / 2 + 1 = 128
            // entries for 256 colours. Indexes past its end must decode as opaque.
            if (transparency) trns = Enumerable.Range(0, (max + 1) / 2 + 1).Select(i => (byte)(i * 37)).ToArray();
        }
        else if (transparency)
        {
            // The key colour is written into a few pixels, which must come out clear.
            for (var c = 0; c < channels; c++) key[c] = (ushort)rng.Next(max + 1);
            // Pixels 0, 7, 14 and so on up to 140 get the key, 21 of the 143, so the clear case is
            // certain to occur.
            for (var p = 0; p < W * H; p += 7) key.CopyTo(samples, p * channels);
            // A PNG stores each key sample as two bytes, high byte first, even when the picture's
            // depth is below 16.
            trns = key.SelectMany(k => new[] { (byte)(k >> 8), (byte)k }).ToArray();
        }
        var format = new PngFormat { Colour = colour, BitDepth = depth, Interlaced = interlaced, Palette = palette, Transparency = trns };
        var tex = Pictures.Decode(PngWriter.Encode<ushort>(samples, W, H, format));

        Assert.Equal((W, H), (tex.width, tex.height));
        // Sixteen-bit samples keep their high byte. Smaller ones are stretched to the full range:
        // at depth 2, max is 3 and the value 1 becomes 255 / 3 = 85.
        byte To8(int v) => depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var s = samples.AsSpan((y * W + x) * channels, channels);
                byte r, g, b, a = 255;
                switch (colour)
                {
                    case PngColour.Palette:
                        (r, g, b) = (palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2]);
                        // An index beyond the transparency table keeps the alpha of 255 set above.
                        if (trns is not null && s[0] < trns.Length) a = trns[s[0]];
                        break;
                    case PngColour.Grey or PngColour.GreyAlpha:
                        r = g = b = To8(s[0]);
                        if (channels == 2) a = To8(s[1]);
                        break;
                    default:
                        (r, g, b) = (To8(s[0]), To8(s[1]), To8(s[2]));
                        if (channels == 4) a = To8(s[3]);
                        break;
                }
                // Compares full samples, not the 8-bit results, so two 16-bit values sharing a
                // high byte stay distinct. Random pixels that happen to equal the key are expected
                // to be clear too.
                if (transparency && colour != PngColour.Palette && s.SequenceEqual(key)) a = 0;
                // Rows come out bottom first.
                var i = ((H - 1 - y) * W + x) * 4;
                Assert.True(tex.Pixels.Slice(i, 4).SequenceEqual(new[] { r, g, b, a }),
                    $"pixel {x},{y}: {string.Join(",", tex.Pixels.Slice(i, 4).ToArray())} instead of {r},{g},{b},{a}");
            }
    }

    [Theory]
    [InlineData(6, 4)] // RGBA
    [InlineData(2, 3)] // RGB
    [InlineData(0, 1)] // grey
    [InlineData(4, 2)] // grey + alpha
    [InlineData(3, 1)] // palette
    public void EveryRowFilterDecodes(int colorType, int channels)
    {
        // With filter type row % 5, ten rows use each of PNG's five filters twice, and the first
        // row has filter 0.
        const int w = 7, h = 10;
        var samples = new byte[w * h * channels];
        new Random(colorType).NextBytes(samples);
        // All 256 entries exist, so any random index byte is valid. The cast wraps values: entry
        // byte 37 is 259, stored as 3.
        var palette = colorType == 3 ? Enumerable.Range(0, 256 * 3).Select(i => (byte)(i * 7)).ToArray() : null;
        var png = FilteredPng.Encode(w, h, colorType, channels, samples, row => row % 5, palette);
        var tex = Pictures.Decode(png);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var s = (y * w + x) * channels;
                // For one or two channels the grey level fills all three colours. In a palette
                // picture R first holds the index, which the next line replaces with the colour.
                byte R = samples[s], G = channels >= 3 ? samples[s + 1] : R, B = channels >= 3 ? samples[s + 2] : R;
                if (palette is not null) (R, G, B) = (palette[R * 3], palette[R * 3 + 1], palette[R * 3 + 2]);
                // Alpha is the last channel where there is one; RGB and palette pictures are
                // opaque here.
                byte A = channels == 4 ? samples[s + 3] : channels == 2 ? samples[s + 1] : (byte)255;
                Assert.Equal(new Color(R / 255f, G / 255f, B / 255f, A / 255f), tex.GetPixel(x, h - 1 - y));
            }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(16, 9)]
    public void WrittenRgbaComesBackBottomRowFirst(int w, int h)
    {
        var px = new byte[w * h * 4];
        new Random(w * 31 + h).NextBytes(px);
        // Input and decoded pixels are both bottom row first, so the arrays compare without a
        // flip. Alpha is random as well, so colour must survive under low alpha.
        Assert.Equal(px, Pictures.Decode(PngWriter.EncodeRgba(px, w, h, bottomRowFirst: true)).Pixels.ToArray());
    }

    // Regions of flat colour, 16 pixels square so even subsampled chroma is flat inside each.
    private static readonly byte[][] Swatches =
    {
        new byte[] { 200, 30, 40 }, new byte[] { 20, 180, 60 }, new byte[] { 40, 60, 220 },
        new byte[] { 250, 250, 250 }, new byte[] { 10, 10, 10 }, new byte[] { 128, 100, 30 },
    };

    private static byte[] SwatchPicture(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Three swatches to a row of blocks. The pixel (20, 20) gives 1 * 3 + 1 = 4, the
                // near-black one; a 40x32 picture shows all six once.
                var c = Swatches[(y / 16 * 3 + x / 16) % Swatches.Length];
                var i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c[0], c[1], c[2], 255);
            }
        return rgba;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    public void JpegsDecodeToTheirColours(bool grey, bool progressive, bool subsample)
    {
        const int w = 40, h = 32; // the last column of blocks is cut: a partial MCU
        var rgba = SwatchPicture(w, h);
        var tex = Pictures.Decode(TestJpeg.Encode(rgba, w, h, grey, progressive, subsample));
        Assert.Equal((w, h), (tex.width, tex.height));
        // Of each 16-pixel region only positions 3 to 12 are compared in both directions, and the
        // last two columns are left out.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Chroma upsampling blends across a region's edge; its inside is flat.
                if (x % 16 is < 3 or > 12 || y % 16 is < 3 or > 12 || x > w - 3) continue;
                var i = (y * w + x) * 4;
                var got = tex.Pixels.Slice(((h - 1 - y) * w + x) * 4, 4);
                for (var c = 0; c < 3; c++)
                {
                    // A grey picture must show the source's red byte in all three channels.
                    var want = grey ? rgba[i] : rgba[i + c];
                    // JPEG is lossy, so even flat areas may be off by a little, here up to 2.
                    Assert.True(Math.Abs(got[c] - want) <= 2, $"pixel {x},{y} channel {c}: {got[c]} instead of {want}");
                }
                Assert.Equal(255, got[3]);
            }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJpegGradientKeepsItsShape(bool progressive)
    {
        const int w = 24, h = 20;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The largest products are 23 * 10 = 230 and 19 * 12 = 228, and blue falls no
                // lower than 140, so the byte casts do not wrap and the ramps stay smooth.
                var i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 10), (byte)(y * 12), (byte)(255 - x * 5), 255);
            }
        var tex = Pictures.Decode(TestJpeg.Encode(rgba, w, h, grey: false, progressive));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var c = 0; c < 3; c++)
                {
                    var want = rgba[(y * w + x) * 4 + c];
                    var got = tex.Pixels[((h - 1 - y) * w + x) * 4 + c];
                    // Unlike the swatch test, this one compares all pixels, edges included, and
                    // allows a wider error of 6.
                    Assert.True(Math.Abs(got - want) <= 6, $"pixel {x},{y} channel {c}: {got} instead of {want}");
                }
    }

    /// <summary>
    /// Each call encodes afresh from the same input, so a length taken from one call can be used to
    /// cut the result of another.
    /// </summary>
    private static byte[] GoodPng() => PngWriter.EncodeRgba(SwatchPicture(20, 20), 20, 20);
    /// <summary>
    /// Progressive on purpose: its frame marker is 0xC2, the byte that the JPEG case with no size
    /// searches for.
    /// </summary>
    private static byte[] GoodJpeg() => TestJpeg.Encode(SwatchPicture(20, 20), 20, 20, grey: false, progressive: true);

    /// <summary>
    /// Works on a clone, so the array passed in stays as it was.
    /// </summary>
    private static byte[] Changed(byte[] data, Action<byte[]> change)
    {
        var copy = (byte[])data.Clone();
        change(copy);
        return copy;
    }

    private static byte[] Deflate(byte[] raw)
    {
        var ms = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because the end of the zlib data
        // is written then.
        using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// Gives the position of a chunk's type name; the chunk's data begins four bytes later.
    /// </summary>
    private static int IndexOf(byte[] data, string ascii) => data.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(ascii));

    /// <summary>
    /// Each row pairs damaged data with a fragment of the expected reason. An empty IEND chunk is 4
    /// + 4 + 4 = 12 bytes, so cutting 12 removes just that. The short data holds 8 of 16 rows, each
    /// a filter byte plus 16 * 4 bytes. Cutting two bytes from a JPEG removes its end marker. Past
    /// 0xC2 come two length bytes and one precision byte, so offset 4 is where the height begins,
    /// and zeroing it gives a picture without a size.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptPictures() => new()
    {
        { "empty", Array.Empty<byte>(), "not a PNG or JPEG" },
        { "another format", "GIF89a\x01\x00\x01\x00"u8.ToArray(), "not a PNG or JPEG" },
        { "png cut in half", GoodPng()[..(GoodPng().Length / 2)], "PNG" },
        { "png without its end", GoodPng()[..^12], "IEND" },
        { "png data changed", Changed(GoodPng(), d => d[IndexOf(d, "IDAT") + 10] ^= 0x55), "checksum" },
        { "png header checksum", Changed(GoodPng(), d => d[IndexOf(d, "IHDR") + 4] ^= 1), "checksum" },
        { "png bad colour type", FilteredPng.Raw(new[] { ("IHDR", FilteredPng.Header(2, 2, 5)), ("IDAT", new byte[] { 0x78, 0x9c, 3, 0 }), ("IEND", Array.Empty<byte>()) }), "PNG" },
        { "png no size", FilteredPng.Raw(new[] { ("IHDR", FilteredPng.Header(0, 4, 6)), ("IDAT", new byte[] { 0x78, 0x9c, 3, 0 }), ("IEND", Array.Empty<byte>()) }), "no size" },
        { "png huge", FilteredPng.Raw(new[] { ("IHDR", FilteredPng.Header(100000, 100000, 6)), ("IDAT", new byte[] { 0x78, 0x9c, 3, 0 }), ("IEND", Array.Empty<byte>()) }), "too large" },
        { "png short header", FilteredPng.Raw(new[] { ("IHDR", new byte[3]), ("IEND", Array.Empty<byte>()) }), "header" },
        { "png data short", FilteredPng.Raw(new[] { ("IHDR", FilteredPng.Header(16, 16, 6)), ("IDAT", Deflate(new byte[(16 * 4 + 1) * 8])), ("IEND", Array.Empty<byte>()) }), "PNG" },
        { "jpeg cut", GoodJpeg()[..(GoodJpeg().Length * 2 / 3)], "JPEG" },
        { "jpeg without its end", GoodJpeg()[..^2], "ends early" },
        { "jpeg without a frame", new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 }, "no frame" },
        { "jpeg bad segment length", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x40, 0x00, 1, 2 }, "past the end" },
        { "jpeg no size", Changed(GoodJpeg(), d => { var sof = Array.IndexOf(d, (byte)0xC2) + 4; d[sof] = d[sof + 1] = 0; }), "no size" },
    };

    [Theory]
    [MemberData(nameof(CorruptPictures))]
    public void CorruptPicturesAreRefusedWithAReason(string what, byte[] data, string reason)
    {
        // Throws accepts this exact exception type, so an index or stream error escaping from the
        // decoder fails the test.
        var e = Assert.Throws<InvalidDataException>(() => Pictures.Decode(data, what));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ARefusedPictureGivesTheHouseErrorLineAndNothingElse()
    {
        // The cast picks the overload taking a string. The host is needed for its log, since these
        // pictures come from memory and the paths serve as names in the messages.
        using var host = new HeadlessHost((string?)null);
        Assert.Null(Pictures.TryDecode(GoodJpeg()[..^2], "Cache/promo/1.jpg"));
        Assert.False(Pictures.IsValid(Array.Empty<byte>(), "Cache/promo/2.png"));
        Assert.True(Pictures.IsValid(GoodPng(), "Cache/promo/3.png"));
        var errors = host.Runtime.Log.Recent.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();
        // Comparing the full list shows two things at once: each refusal logs one error, and the
        // valid third picture adds none.
        Assert.Equal(new[] { "In: Cache/promo/1.jpg error: JPEG data ends early", "In: Cache/promo/2.png error: not a PNG or JPEG picture" }, errors);
    }
}
