using System.Numerics;
using Desktop;
using Raylib_cs;

namespace Game.Tests.Desktop;

public class GlyphLayoutTests
{
    // Three characters and the fallback: 'A' 10 wide, 'B' with no advance of its own (its rectangle's width counts), '?', ' '.
    private static FontGlyphs Made() => new(7, baseSize: 20, padding: 2, atlasWidth: 100, atlasHeight: 50,
        codepoints: ['A', 'B', '?', ' '], offsetX: [1, 2, 0, 0], offsetY: [3, 4, 0, 0], advanceX: [10, 0, 8, 5],
        recs: [new Rectangle(0, 0, 8, 12), new Rectangle(20, 0, 6, 12), new Rectangle(40, 0, 7, 12), new Rectangle(60, 0, 1, 1)]);

    private static GlyphQuad[] Lay(FontGlyphs f, string text, float size, float x, float y, float degrees, out int n)
    {
        var quads = Array.Empty<GlyphQuad>();
        n = f.Layout(text, size, 0, x, y, degrees, ref quads);
        return quads;
    }

    [Fact]
    public void CharactersAdvanceByTheirMetricsAndSpacesTakeRoomWithoutAQuad()
    {
        var q = Lay(Made(), "A B", 40, 100, 200, 0, out var n);
        Assert.Equal(2, n);
        // Twice the base size: 'A' at offset (1, 3) less its padding; its 8 by 12 rectangle padded to 12 by 16, doubled.
        Assert.Equal((100 + 2 - 4f, 200 + 6 - 4f), (q[0].X0, q[0].Y0));
        Assert.Equal((100 + 2 - 4 + 24f, 200 + 6 - 4 + 32f), (q[0].X2, q[0].Y2));
        // 'B' starts after 'A' (10) and the space (5), doubled.
        Assert.Equal(100 + 30 + 4 - 4f, q[1].X0);
        Assert.Equal((18 / 100f, 0 - 2 / 50f, 28 / 100f, 14 / 50f), (q[1].U0, q[1].V0, q[1].U1, q[1].V1));
    }

    [Fact]
    public void AMissingCharacterDrawsAsTheFallbackAndANewLineStartsBelow()
    {
        var f = Made();
        Assert.Equal(2, f.IndexOf('庭'));
        var q = Lay(f, "A\nB", 20, 0, 0, 0, out var n);
        Assert.Equal(2, n);
        Assert.Equal(2 - 2f, q[1].X0);
        Assert.Equal(20 + 2 + 4 - 2f, q[1].Y0);
        // 'B' has no advance: the next character moves by its rectangle.
        var r = Lay(f, "BA", 20, 0, 0, 0, out _);
        Assert.Equal(6 + 1 - 2f, r[1].X0);
    }

    [Fact]
    public void ATurnedTextTurnsEveryCornerAboutItsTopLeft()
    {
        var straight = Lay(Made(), "AB", 20, 0, 0, 0, out _);
        var turned = Lay(Made(), "AB", 20, 50, 60, 90, out var n);
        for (var i = 0; i < n; i++)
        {
            // A quarter turn clockwise on a y-down screen: (x, y) goes to (-y, x).
            Assert.Equal(50 - straight[i].Y0, turned[i].X0, 3);
            Assert.Equal(60 + straight[i].X0, turned[i].Y0, 3);
            Assert.Equal(50 - straight[i].Y2, turned[i].X2, 3);
            Assert.Equal(60 + straight[i].X2, turned[i].Y2, 3);
        }
    }

    [Fact]
    public unsafe void TheShippedFontLaysOutAsRaylibMeasuresIt()
    {
        var path = RaylibFonts.FindDefault(Path.Combine(ContentRoot(), "content"));
        Assert.NotNull(path);
        var bytes = File.ReadAllBytes(path);
        int[] points = [.. Enumerable.Range(32, 95), 'é', '–'];
        Font font;
        fixed (byte* data = bytes)
        fixed (int* cps = points)
        {
            // The atlas is made on the CPU alone, as the window's font loading makes it.
            var glyphs = Raylib.LoadFontData(data, bytes.Length, 32, cps, points.Length, FontType.Default);
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, points.Length, 32, 4, 0);
            font = new Font { BaseSize = 32, GlyphCount = points.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs,
                Texture = new Texture2D { Id = 1, Width = atlas.Width, Height = atlas.Height } };
            Raylib.UnloadImage(atlas);
        }
        var f = FontGlyphs.Of(font);
        foreach (var (text, size) in new[] { ("Hidden Route", 48f), ("Garden: 3/8 – café", 20f), ("Play", 32f) })
        {
            var q = Lay(f, text, size, 0, 0, 0, out var n);
            Assert.Equal(text.Count(c => c != ' '), n);
            var scale = size / 32;
            var last = text.TrimEnd()[^1];
            var info = Raylib.GetGlyphInfo(font, last);
            var rec = Raylib.GetGlyphAtlasRec(font, last);
            // The last character ends where Raylib measures the line's end (its advance after its left edge).
            var end = q[n - 1].X0 - info.OffsetX * scale + 4 * scale + info.AdvanceX * scale;
            Assert.Equal(Raylib.MeasureTextEx(font, text, size, 0).X, end, 2);
            Assert.Equal((rec.Width + 8) * scale, q[n - 1].X2 - q[n - 1].X0, 3);
            Assert.Equal((rec.X - 4) / AtlasSize(font).X, q[n - 1].U0, 5);
        }
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);

        static Vector2 AtlasSize(Font font) => new(font.Texture.Width, font.Texture.Height);
    }

    private static string ContentRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "content"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new DirectoryNotFoundException("content");
    }
}
