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

/// <summary>A picture with readable pixels; row 0 is the bottom row.</summary>
public sealed class Texture2D
{
    private static int nextId;
    private readonly byte[] rgba;

    /// <summary>A picture of the given size from RGBA bytes, bottom row first (transparent black when none).</summary>
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba ?? new byte[width * height * 4];
        if (this.rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        this.name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; }
    /// <summary>Height in pixels.</summary>
    public int height { get; }
    /// <summary>The resource name, or what the maker called it.</summary>
    public string name { get; set; }

    /// <summary>Where the picture came from, for hosts that load it themselves.</summary>
    public string? SourcePath { get; internal set; }

    /// <summary>Process-unique id; hosts cache uploads by it and by <see cref="Version"/>.</summary>
    public int Id { get; }

    /// <summary>Bumped by Apply after pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> Pixels => rgba;

    /// <summary>The pixel at x, y (row 0 at the bottom), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var i = (y * width + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    /// <summary>The pixel at texture coordinates u, v in [0, 1] (nearest).</summary>
    public Color GetPixelBilinear(float u, float v)
        => GetPixel((int)MathF.Floor(u * width), (int)MathF.Floor(v * height));

    /// <summary>Sets the pixel at x, y; points outside are ignored. Call Apply afterwards.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        var i = (y * width + x) * 4;
        rgba[i] = (byte)(Mathf.Clamp01(c.r) * 255 + 0.5f);
        rgba[i + 1] = (byte)(Mathf.Clamp01(c.g) * 255 + 0.5f);
        rgba[i + 2] = (byte)(Mathf.Clamp01(c.b) * 255 + 0.5f);
        rgba[i + 3] = (byte)(Mathf.Clamp01(c.a) * 255 + 0.5f);
    }

    /// <summary>Marks changed pixels so hosts upload them again.</summary>
    public void Apply()
    {
        Version++;
        alphaMask = null;
    }

    private Texture2D? alphaMask;

    /// <summary>A white picture with this one's alpha: tinted, it draws the picture's silhouette in one colour. Made once.</summary>
    public Texture2D AlphaMask()
    {
        if (alphaMask is not null) return alphaMask;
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
        Array.Fill(t.rgba, (byte)255);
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
        return texture.GetPixel(x, y).a;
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
