using System.Numerics;

namespace Engine;

/// <summary>A text resource.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    /// <summary>The resource's file name without folder or extension.</summary>
    public string name { get; } = name;
    /// <summary>The raw file bytes.</summary>
    public byte[] bytes { get; } = bytes;
    /// <summary>The bytes read as UTF-8, without a leading byte-order mark.</summary>
    public string text => System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
}

/// <summary>
/// A picture with readable pixels; row 0 is the bottom row. A picture read from a file is decoded when its pixels
/// are first read, and may drop them once the host has them on the graphics card (<see cref="ReleasePixels"/>);
/// reading them again decodes the file anew. Pictures that hit tests read keep an alpha mask instead
/// (<see cref="KeepAlpha"/>).
/// </summary>
public sealed class Texture2D
{
    private static int nextId;
    private static long decodedBytes, maskBytes;
    private byte[]? rgbaField;
    private byte[]? alphaField;

    // Stores go through these so the counters match what file pictures hold; made pictures are not counted,
    // as nothing tells when they are dropped.
    private byte[]? rgba
    {
        get => rgbaField;
        set { Count(ref decodedBytes, rgbaField, value); rgbaField = value; }
    }

    private byte[]? alphaBytes
    {
        get => alphaField;
        set { Count(ref maskBytes, alphaField, value); alphaField = value; }
    }

    private void Count(ref long counter, byte[]? was, byte[]? now)
    {
        if (SourcePath is not null) Interlocked.Add(ref counter, (now?.LongLength ?? 0) - (was?.LongLength ?? 0));
    }

    /// <summary>Bytes of decoded RGBA pixels that pictures read from files hold, for memory reports.</summary>
    public static long DecodedBytes => Interlocked.Read(ref decodedBytes);

    /// <summary>Bytes of alpha masks that pictures read from files hold, for memory reports.</summary>
    public static long MaskBytes => Interlocked.Read(ref maskBytes);
    private readonly object gate = new();
    private bool changed;

    /// <summary>A picture of the given size from RGBA bytes, bottom row first (transparent black when none).</summary>
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba ?? new byte[width * height * 4];
        if (this.rgba!.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        this.name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    private Texture2D(int width, int height, string file, string name)
    {
        this.width = width;
        this.height = height;
        this.name = name;
        SourcePath = file;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A picture of a checked file whose pixels are decoded when first read.</summary>
    internal static Texture2D FromFile(int width, int height, string file, string name) => new(width, height, file, name);

    /// <summary>Width in pixels.</summary>
    public int width { get; }
    /// <summary>Height in pixels.</summary>
    public int height { get; }
    /// <summary>The resource name, or what the maker called it.</summary>
    public string name { get; set; }

    /// <summary>Where the picture came from; its pixels can be read again from there.</summary>
    public string? SourcePath { get; internal set; }

    /// <summary>The resource folder the picture was loaded from ("Images/garden"), or null; hosts pack a folder's pictures together.</summary>
    public string? Group { get; internal set; }

    /// <summary>Process-unique id; hosts cache uploads by it and by <see cref="Version"/>.</summary>
    public int Id { get; }

    /// <summary>Bumped by Apply after pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Set when hit tests read the picture's alpha: released pixels then leave an alpha mask behind.</summary>
    public bool KeepAlpha { get; set; }

    /// <summary>True when the pixels can be dropped and read again: the picture came from a file and was never changed.</summary>
    public bool CanRelease => SourcePath is not null && Version == 0 && !changed;

    /// <summary>True while the RGBA pixels are in memory.</summary>
    public bool HasPixels => rgba is not null;

    /// <summary>RGBA bytes, bottom row first; read again from the file when they were released.</summary>
    public ReadOnlySpan<byte> Pixels => EnsurePixels();

    /// <summary>Drops the RGBA pixels of a picture that can read them again (an alpha mask stays when hit tests need it); false when it cannot.</summary>
    public bool ReleasePixels()
    {
        lock (gate)
        {
            if (!CanRelease || rgba is null) return false;
            if (KeepAlpha) alphaBytes ??= MaskOf(rgba);
            rgba = null;
            ahead = null;
            return true;
        }
    }

    private Task<byte[]?>? ahead;
    private static readonly SemaphoreSlim AheadSlots = new(2);

    /// <summary>True while a decode started by <see cref="DecodeAhead"/> waits to be read.</summary>
    public bool DecodingAhead => ahead is not null;

    /// <summary>Starts decoding a picture from a file on a worker thread, so its first read need not wait for all of it.</summary>
    public void DecodeAhead()
    {
        lock (gate)
        {
            if (rgba is not null || ahead is not null || SourcePath is not { } file) return;
            int w = width, h = height;
            ahead = Task.Run(async () =>
            {
                // Two at a time: each decode holds its file, its unpacked rows and its pixels at once.
                await AheadSlots.WaitAsync().ConfigureAwait(false);
                try { return DecodeQuietly(file, w, h); }
                finally { AheadSlots.Release(); }
            });
        }
    }

    // Off the game's thread nothing is logged: a picture that fails here is decoded again when read, and reported then.
    private static byte[]? DecodeQuietly(string file, int w, int h)
    {
        try
        {
            var t = Pictures.Decode(File.ReadAllBytes(file));
            return t.width == w && t.height == h ? t.rgba : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { return null; }
    }

    private byte[] EnsurePixels()
    {
        var p = rgba;
        if (p is not null) return p;
        lock (gate)
        {
            if (rgba is not null) return rgba;
            if (ahead is { } started)
            {
                ahead = null;
                if (started.Result is { } done) return rgba = done;
            }
            var file = SourcePath;
            var again = file is not null && File.Exists(file) ? Pictures.TryDecode(File.ReadAllBytes(file), file, name) : null;
            // A file that cannot be decoded, changed to another size or gone leaves a clear picture rather than a crash.
            if (again is not null && (again.width != width || again.height != height))
            {
                Pictures.ReportBad(file!, $"changed from {width}x{height} to {again.width}x{again.height}");
                again = null;
            }
            if (again is null && file is not null && !File.Exists(file)) Pictures.ReportBad(file, "the file is gone");
            rgba = again?.rgba ?? new byte[width * height * 4];
            return rgba;
        }
    }

    private static byte[] MaskOf(byte[] pixels)
    {
        var mask = new byte[pixels.Length / 4];
        for (var i = 0; i < mask.Length; i++) mask[i] = pixels[i * 4 + 3];
        return mask;
    }

    /// <summary>The alpha (0..255) at x, y (row 0 at the bottom), clamped to the edges; reads the mask when the pixels are released.</summary>
    public byte Alpha(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var i = y * width + x;
        if (rgba is { } p) return p[i * 4 + 3];
        if (alphaBytes is { } m) return m[i];
        KeepAlpha = true;
        lock (gate)
        {
            // Released pixels stay released: the file is read for its mask only.
            if (alphaBytes is null)
            {
                var released = rgba is null;
                alphaBytes = MaskOf(EnsurePixels());
                if (released) rgba = null;
            }
            return alphaBytes[i];
        }
    }

    /// <summary>The pixel at x, y (row 0 at the bottom), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var p = EnsurePixels();
        var i = (y * width + x) * 4;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    /// <summary>The pixel at texture coordinates u, v in [0, 1] (nearest).</summary>
    public Color GetPixelBilinear(float u, float v)
        => GetPixel((int)MathF.Floor(u * width), (int)MathF.Floor(v * height));

    /// <summary>Sets the pixel at x, y; points outside are ignored. Call Apply afterwards.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        var p = EnsurePixels();
        var i = (y * width + x) * 4;
        p[i] = (byte)(Mathf.Clamp01(c.r) * 255 + 0.5f);
        p[i + 1] = (byte)(Mathf.Clamp01(c.g) * 255 + 0.5f);
        p[i + 2] = (byte)(Mathf.Clamp01(c.b) * 255 + 0.5f);
        p[i + 3] = (byte)(Mathf.Clamp01(c.a) * 255 + 0.5f);
        changed = true;
        alphaBytes = null;
        alphaMask = null;
    }

    /// <summary>Marks changed pixels so hosts upload them again.</summary>
    public void Apply()
    {
        Version++;
        alphaBytes = null;
        alphaMask = null;
    }

    private Texture2D? alphaMask;

    /// <summary>A white picture with this one's alpha: tinted, it draws the picture's silhouette in one colour. Made once.</summary>
    public Texture2D AlphaMask()
    {
        if (alphaMask is not null) return alphaMask;
        var rgba = EnsurePixels();
        var px = new byte[rgba.Length];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = rgba[i + 3];
        }
        return alphaMask = new Texture2D(width, height, px, name + " (mask)");
    }

    /// <summary>A plain opaque white picture.</summary>
    public static readonly Texture2D whiteTexture = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(4, 4, name: "white");
        Array.Fill(t.rgba!, (byte)255);
        return t;
    }
}

/// <summary>A part of a texture drawn by images, with a pivot and nine-slice borders.</summary>
public sealed class Sprite
{
    /// <summary>A sprite over a texture's sub-rectangle with a normalised pivot; named after the texture unless given a name.</summary>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.name = name ?? texture.name;
    }

    /// <summary>The sprite's name (the texture's by default).</summary>
    public string name { get; set; }
    /// <summary>The picture the sprite is cut from.</summary>
    public Texture2D texture { get; }
    /// <summary>The sprite's rectangle in texture pixels (y up).</summary>
    public Rect rect { get; }
    /// <summary>Pivot in normalised sprite coordinates.</summary>
    public Vector2 pivot { get; }
    /// <summary>Left, bottom, right, top borders in pixels for sliced drawing.</summary>
    public Vector4 border { get; set; }
    /// <summary>Same as rect.</summary>
    public Rect textureRect => rect;

    /// <summary>Makes a sprite of a texture's sub-rectangle; pivot is normalised.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new(texture, rect, pivot);

    /// <summary>Alpha of the sprite at normalised coordinates (0..1 over the sprite rect).</summary>
    public float AlphaAt(float nx, float ny)
    {
        var x = (int)MathF.Floor(rect.x + Mathf.Clamp01(nx) * (rect.width - 0.001f));
        var y = (int)MathF.Floor(rect.y + Mathf.Clamp01(ny) * (rect.height - 0.001f));
        return texture.Alpha(x, y) / 255f;
    }
}

/// <summary>A sound clip; the host plays it from its source file.</summary>
public sealed class AudioClip(string name, float length, string? sourcePath)
{
    /// <summary>The resource's file name without folder or extension.</summary>
    public string name { get; } = name;
    /// <summary>Length in seconds.</summary>
    public float length { get; } = length;
    /// <summary>The sound file the host plays, or null for an in-memory clip.</summary>
    public string? SourcePath { get; } = sourcePath;
}

/// <summary>A TrueType font resource.</summary>
public sealed class Font(string name, string? sourcePath)
{
    /// <summary>The resource's file name without folder or extension.</summary>
    public string name { get; } = name;
    /// <summary>The font file the host loads, or null for the host's default.</summary>
    public string? SourcePath { get; } = sourcePath;
}
