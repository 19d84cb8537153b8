/*
 * Checks the content generator from the outside: sound encoding, drawn sprites, the location XML
 * and the synthesiser. Each test builds its own input and compares bytes, pixels or samples, so no
 * state passes between tests. The XML test alone writes to disk, in a temporary folder that it
 * removes itself.
 */
using System.Buffers.Binary;
using ContentGen.Audio;
using ContentGen.Drawing;
using ContentGen.Items;
using ContentGen.Output;
using ContentGen.Scenes;
using SkiaSharp;

namespace ContentGen.Tests;

public class GeneratorTests
{
    /// <summary>
    /// Samples are scaled by 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives
    /// 16383.5, which must round to 16384, and -2 and 3 are held to the limits.
    /// </summary>
    [Theory]
    [InlineData(-2f, -32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(1f, 32767)]
    [InlineData(3f, 32767)]
    public void Wav_is_16_bit_mono_22050_and_clamps(float sample, short expected)
    {
        var b = WavWriter.Encode([sample]);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));   // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        // One sample makes two data bytes, and they follow the 44-byte header.
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44)));
    }

    [Theory]
    [InlineData("key", 0f)]
    [InlineData("umbrella", -14f)]
    [InlineData("broom", -12f)]
    [InlineData("glasses", 0f)]
    public void Objects_are_trimmed_shapes_on_clear_ground_and_repeatable(string kind, float rot)
    {
        var it = Catalog.Get(kind);
        // Both renders get the same seed, 42, so any unseeded randomness in the drawing would show
        // as differing pixels.
        var a = Sprite.Render(it.W, it.H, 42, it.Draw, rot);
        var b = Sprite.Render(it.W, it.H, 42, it.Draw, rot);

        Assert.Equal(Pixels.Read(a.Bitmap), Pixels.Read(b.Bitmap));
        Assert.True(a.Width % 2 == 0 && a.Height % 2 == 0);
        var alpha = Pixels.AlphaOf(a.Bitmap);
        int w = a.Width, h = a.Height;
        // The indexes of the four corners in the row-by-row alpha array.
        foreach (var i in new[] { 0, w - 1, (h - 1) * w, h * w - 1 }) Assert.Equal(0f, alpha[i]);
        // The share of fully clear pixels: below 5 % the shape fills its box, above 95 % almost
        // nothing was drawn.
        float clear = alpha.Count(v => v == 0) / (float)alpha.Length;
        Assert.InRange(clear, 0.05f, 0.95f);

        using var contour = a.Contour();
        Assert.Equal((w, h), (contour.Width, contour.Height));
        // Compares where there is any coverage, not how strong it is, so the contour may use other
        // alpha values.
        Assert.Equal(alpha.Select(v => v > 0), Pixels.AlphaOf(contour).Select(v => v > 0));
    }

    [Fact]
    public void Objects_xml_puts_the_origin_bottom_left()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contentgen-test-" + Environment.ProcessId);
        try
        {
            // The bitmap is 2 by 2 while the items claim 96 by 150 and 20 by 20, so the sizes
            // expected below must come from the Placed records.
            using var bmp = Pixels.New(2, 2);
            Location.WriteXml(new Out(dir), "x", "background", 1600, 1000,
                [new Placed("lamp", 400, 100, 96, 150, bmp), new Placed("key", 10, 990, 20, 20, bmp)]);
            var xml = System.Xml.Linq.XDocument.Load(Path.Combine(dir, "Images/x/objects.xml")).Root!;
            Assert.Equal(("background", "1600", "1000"), ((string)xml.Attribute("background")!, (string)xml.Attribute("width")!, (string)xml.Attribute("height")!));
            var objs = xml.Elements("obj").Select(e => ((string)e.Attribute("name")!, (int)e.Attribute("x")!, (int)e.Attribute("y")!, (int)e.Attribute("w")!, (int)e.Attribute("h")!)).ToList();
            // Only y is turned over, against the height of 1000: 1000 - 100 = 900 and 1000 - 990 =
            // 10. The item's own height plays no part.
            Assert.Equal([("lamp", 400, 900, 96, 150), ("key", 10, 10, 20, 20)], objs);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Looping_music_wraps_tails_to_the_start()
    {
        // The note starts at 0.9 and lasts 0.3 in a buffer of length 1.0, so 0.2 of it lies past
        // the end.
        var loop = new Synth(1.0, loop: true);
        var once = new Synth(1.0);
        foreach (var s in new[] { loop, once }) s.Note(0.9, 0.3, 440, 0.5, Voice.Flute);

        // the part of the note past the end lands at the start of a loop, and is dropped otherwise
        Assert.True(loop.Buf.Take(Synth.Rate / 10).Max(Math.Abs) > 0.1f);
        Assert.All(once.Buf.Take(Synth.Rate / 10), v => Assert.Equal(0f, v));
    }
}
