/*
 * Checks PngWriter by decoding its output in two ways: with the small strict reader here, and with
 * Skia. Decode fails the calling test itself when the chunk order, header or row filters differ
 * from what it expects, and otherwise returns the size and the plain RGBA bytes. The first test
 * compares those bytes with computed colours, the second with Skia's reading of the same file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Tests;

public class PngWriterTests
{
    // Reads back the content format the writer promises: IHDR, one IDAT, IEND; RGBA8; filters 0/1.
    static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        // The fixed eight-byte PNG signature; chunks start right after it.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int pos = 8;
        var types = new List<string>();
        byte[]? ihdr = null, idat = null;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len).ToArray();
            types.Add(type);
            if (type == "IHDR") ihdr = data;
            // A second IDAT would replace the first here, but the chunk list check below rejects
            // such a file.
            if (type == "IDAT") idat = data;
            // 12 is the length field, the type and the checksum, four bytes each. The checksum is
            // stepped over, not verified.
            pos += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        Assert.NotNull(ihdr);
        int w = BinaryPrimitives.ReadInt32BigEndian(ihdr), h = BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4));
        // Eight bits per channel, colour type 6 (RGBA), standard compression and filtering, no
        // interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..13]);

        using var z = new ZLibStream(new MemoryStream(idat!), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var r = raw.ToArray();
        int stride = w * 4;
        // Each row has one filter byte in front of its pixels: a 5 by 3 image gives (20 + 1) * 3 =
        // 63 bytes.
        Assert.Equal((stride + 1) * h, r.Length);
        var px = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte f = r[y * (stride + 1)];
            Assert.True(f is 0 or 1, $"row {y} uses filter {f}");
            for (int i = 0; i < stride; i++)
            {
                byte v = r[y * (stride + 1) + 1 + i];
                // Filter 1 stores the difference from the same channel one pixel to the left, so
                // four bytes back in the decoded row. The sum wraps at 256, as 250 + 10 gives 4,
                // and the first pixel has no left neighbour.
                px[y * stride + i] = (byte)(f == 1 && i >= 4 ? v + px[y * stride + i - 4] : v);
            }
        }
        return (w, h, px);
    }

    /// <summary>
    /// The colours are given premultiplied, so no channel exceeds its alpha.
    /// </summary>
    [Theory]
    [InlineData(255, 200, 100, 50)]   // opaque
    [InlineData(128, 100, 50, 25)]    // half covered: stored premultiplied, written straight
    [InlineData(0, 0, 0, 0)]          // clear
    [InlineData(51, 51, 0, 51)]       // 20 % white-ish magenta
    public void Writes_straight_alpha_rgba(byte a, byte r, byte g, byte b)
    {
        using var bmp = Pixels.New(5, 3);
        var px = new byte[5 * 3 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        Pixels.Write(bmp, px);

        var (w, h, back) = Decode(PngWriter.Encode(bmp));

        Assert.Equal((5, 3), (w, h));
        // Undoes the premultiplication with rounding: at alpha 128, 100 becomes (25500 + 64) / 128
        // = 199. Alpha 0 is answered apart, as it would divide by zero.
        byte Un(byte c) => a == 0 ? (byte)0 : (byte)Math.Min(255, (c * 255 + a / 2) / a);
        for (int i = 0; i < back.Length; i += 4)
            Assert.Equal(new[] { Un(r), Un(g), Un(b), a }, back[i..(i + 4)]);
    }

    [Fact]
    public void A_gradient_round_trips_through_skia_too()
    {
        using var bmp = Pixels.New(64, 32);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(64, 0), [SKColors.Red, SKColors.Blue], null, SKShaderTileMode.Clamp) };
            c.DrawCircle(32, 16, 14, p);
        }
        var png = PngWriter.Encode(bmp);
        var (_, _, ours) = Decode(png);
        using var skia = SKBitmap.Decode(png);
        using var straight = skia.Copy(SKColorType.Rgba8888);
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 64; x++)
        {
            var col = skia.GetPixel(x, y);
            int i = (y * 64 + x) * 4;
            Assert.Equal(ours[i + 3], col.Alpha);
            // Colours are compared at full alpha alone, because partly covered pixels lose
            // precision when they pass through premultiplied form.
            if (col.Alpha == 255) Assert.Equal((ours[i], ours[i + 1], ours[i + 2]), (col.Red, col.Green, col.Blue));
        }
    }
}
