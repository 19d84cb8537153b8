using System.Text;
using Raylib_cs;
using EngineFont = Engine.Font;

namespace Desktop;

/// <summary>
/// TrueType fonts by file and size band. Raylib builds an atlas only for the characters it is given, so
/// the set grows with every new character met in a text and the atlases are rebuilt when it does.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>Atlas sizes; a text uses the smallest one at least as large as it is drawn.</summary>
    private static readonly int[] Bands = { 20, 32, 48, 72, 112 };

    private readonly HashSet<int> codepoints = new();
    private readonly Dictionary<(string path, int band), (Font font, int version, FontGlyphs glyphs)> loaded = new();
    private FontGlyphs? builtIn;
    private readonly List<Font> retired = new();
    private readonly Action<string> warn;
    private int version;

    /// <summary>Bumped whenever the atlases are to be made again (a text brought new characters).</summary>
    public int Version => version;
    private bool warnedNoFont;

    /// <summary>The font file used for texts without a font of their own, or null for Raylib's built-in one.</summary>
    public string? DefaultPath { get; }

    /// <summary>Pixels between characters, the same when drawing and measuring.</summary>
    public const float Spacing = 0f;

    /// <summary>Finds the default font and lists the characters loaded (Latin and a few signs); warn hears unreadable fonts.</summary>
    public RaylibFonts(string? contentRoot, Action<string> warn)
    {
        this.warn = warn;
        DefaultPath = FindDefault(contentRoot);
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        foreach (var c in "\u2605\u2606\u2013\u2014\u2018\u2019\u201A\u201C\u201D\u201E\u2022\u2026\u20AC\u2122\u2190\u2191\u2192\u2193") codepoints.Add(c);
    }

    /// <summary>
    /// The characters the atlases hold. Cyrillic comes in whole with its first letter met, so a Russian session
    /// rebuilds them once; until then every atlas is half the work to build (they are built before the first frame).
    /// </summary>
    public IReadOnlyCollection<int> Characters => codepoints;

    private static bool IsCyrillic(int c) => c is >= 0x400 and <= 0x4FF;

    // Cyrillic without its combining marks (U+0483..U+0489), which have no advance of their own.
    private void AddCyrillic()
    {
        for (var c = 0x400; c <= 0x4FF; c++) if (c is < 0x483 or > 0x489) codepoints.Add(c);
    }

    /// <summary>The system's DejaVu Sans where present, else the one the content ships.</summary>
    public static string? FindDefault(string? contentRoot)
    {
        var candidates = new List<string>
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        };
        if (contentRoot is not null) candidates.Add(Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf"));
        return candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>The Raylib font to draw or measure a text with at a size.</summary>
    public Font Get(EngineFont? font, float size, string text) => Entry(font, size, text).font;

    /// <summary>The metrics of the font a text draws with at a size, for laying its characters out.</summary>
    public FontGlyphs Glyphs(EngineFont? font, float size, string text) => Entry(font, size, text).glyphs;

    private (Font font, FontGlyphs glyphs) Entry(EngineFont? font, float size, string text)
    {
        Include(text);
        var path = font?.SourcePath is { } p && File.Exists(p) ? p : DefaultPath;
        if (path is null)
        {
            if (!warnedNoFont) warn("No TrueType font found (DejaVu Sans is missing); texts use Raylib's built-in font");
            warnedNoFont = true;
            return BuiltIn();
        }
        var band = Bands[^1];
        foreach (var b in Bands)
            if (b >= size) { band = b; break; }
        var key = (path, band);
        if (loaded.TryGetValue(key, out var entry))
        {
            if (entry.version == version) return (entry.font, entry.glyphs);
            retired.Add(entry.font);
            loaded.Remove(key);
        }
        var points = codepoints.ToArray();
        var made = Raylib.LoadFontEx(path, band, points, points.Length);
        if (made.Texture.Id == 0 || made.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            warn($"Font {path} cannot be loaded; texts use Raylib's built-in font");
            return BuiltIn();
        }
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        DropGlyphPictures(made);
        CardMemory.Add(CardMemory.Kind.FontAtlases, BytesOf(made));
        var glyphs = FontGlyphs.Of(made);
        loaded[key] = (made, version, glyphs);
        return (made, glyphs);
    }

    private (Font, FontGlyphs) BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        builtIn ??= FontGlyphs.Of(font);
        return (font, builtIn);
    }

    /// <summary>A name for the atlas texture with this id, for the draw log; null when it is no font's.</summary>
    public string? NameOf(uint texture)
    {
        foreach (var ((path, band), entry) in loaded)
            if (entry.font.Texture.Id == texture) return $"font {Path.GetFileNameWithoutExtension(path)} {band}";
        return builtIn?.Texture == texture ? "built-in font" : null;
    }

    /// <summary>
    /// The default font's atlases, one build per step, largest first. The window's thread builds them while it
    /// waits for the game's set-up, so the first frame and the screens after it find them made.
    /// </summary>
    public IEnumerable<Action> Prepare()
    {
        if (DefaultPath is null) yield break;
        for (var i = Bands.Length - 1; i >= 0; i--)
        {
            var band = Bands[i];
            yield return () => Get(null, band, "");
        }
    }

    /// <summary>Adds a text's characters to the atlases' set; true when it grew (the atlases are then built again as used).</summary>
    public bool Include(string text)
    {
        var before = version;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value < 32 || codepoints.Contains(r.Value)) continue;
            if (IsCyrillic(r.Value)) AddCyrillic();
            codepoints.Add(r.Value);
            version++;
        }
        return version != before;
    }

    /// <summary>Frees atlases replaced during the frame, once nothing drawn refers to them.</summary>
    public void EndFrame()
    {
        foreach (var f in retired) Unload(f);
        retired.Clear();
    }

    private static void Unload(Font font)
    {
        CardMemory.Add(CardMemory.Kind.FontAtlases, -BytesOf(font));
        Raylib.UnloadFont(font);
    }

    // Raylib keeps every glyph's picture beside the atlas; drawing and measuring read only the atlas and the
    // glyphs' metrics, so the pictures go (UnloadFont frees none that are gone).
    private static unsafe void DropGlyphPictures(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    // The atlas (grey and alpha) and any glyph pictures Raylib keeps beside it.
    private static unsafe long BytesOf(Font font)
    {
        long bytes = (long)font.Texture.Width * font.Texture.Height * 2;
        for (var i = 0; i < font.GlyphCount; i++) bytes += (long)font.Glyphs[i].Image.Width * font.Glyphs[i].Image.Height;
        return bytes;
    }

    /// <summary>Unloads every font.</summary>
    public void Dispose()
    {
        EndFrame();
        foreach (var (font, _, _) in loaded.Values) Unload(font);
        loaded.Clear();
    }
}

/// <summary>Measures texts with the fonts they are drawn with, so layout matches the pixels.</summary>
public sealed class RaylibTextMeasurer(RaylibFonts fonts, WindowThread window) : Engine.ITextMeasurer
{
    /// <summary>Width of one line in pixels, as the font draws it; from another thread the window's thread measures it.</summary>
    public float Width(EngineFont? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        // An atlas is built on the graphics card, which only the window's thread may touch.
        return window.IsOwner ? Measure(font, text, size) : window.Run(() => Measure(font, text, size));
    }

    private float Measure(EngineFont? font, string text, float size)
        => Raylib.MeasureTextEx(fonts.Get(font, size, text), text, size, RaylibFonts.Spacing).X;

    /// <summary>1.15 times the size.</summary>
    public float LineHeight(EngineFont? font, float size) => size * 1.15f;
}
