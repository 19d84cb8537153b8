using System.Numerics;

namespace Engine;

/// <summary>One vertex of the draw list: screen position (y up), texture coordinate (v up), colour.</summary>
public struct Vertex(Vector2 position, Vector2 uv, Color color)
{
    /// <summary>Screen position in pixels (y up).</summary>
    public Vector2 Position = position;
    /// <summary>Texture coordinate (v up).</summary>
    public Vector2 UV = uv;
    /// <summary>Vertex colour, multiplied into the texture.</summary>
    public Color Color = color;
}

/// <summary>What a draw command holds: textured triangles or a line of text.</summary>
public enum DrawKind { Triangles, Text }

/// <summary>One draw: textured triangles or a line of text, with an optional clip rectangle.</summary>
public struct DrawCommand
{
    /// <summary>Triangles or text.</summary>
    public DrawKind Kind;
    /// <summary>The texture of the triangles; white when null.</summary>
    public Texture2D? Texture;
    /// <summary>The command's slice of the index list.</summary>
    public int IndexStart, IndexCount;
    /// <summary>Screen rectangle the draw is clipped to, or null for none.</summary>
    public Rect? Clip;
    // Text.
    /// <summary>The line of text to draw.</summary>
    public string? Text;
    /// <summary>The text's font; the host's default when null.</summary>
    public Font? Font;
    /// <summary>The text's size in screen pixels.</summary>
    public float FontSize;
    /// <summary>Top-left of the text in screen space.</summary>
    public Vector2 Origin;
    /// <summary>Counter-clockwise degrees.</summary>
    public float Rotation;
    /// <summary>The text's colour.</summary>
    public Color Color;
}

/// <summary>What a frame draws, in order; hosts turn it into pixels, the headless host ignores it.</summary>
public sealed class RenderList
{
    /// <summary>The draws in order, back to front.</summary>
    public readonly List<DrawCommand> Commands = new();
    /// <summary>Vertices of every triangle draw.</summary>
    public readonly List<Vertex> Vertices = new();
    /// <summary>Indices into Vertices, three per triangle.</summary>
    public readonly List<int> Indices = new();

    /// <summary>What the last build met in draw order; reused by the next build into this list.</summary>
    public List<DrawnGraphic> Graphics { get; } = new();

    internal readonly List<RenderContext.DrawRoot> RootScratch = new();
    internal RenderContext? Context;

    /// <summary>Empties commands, vertices and indices.</summary>
    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
        Indices.Clear();
    }

    /// <summary>Adds triangles; joins the previous draw when texture and clip match.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<Vertex> verts, ReadOnlySpan<int> indices, Rect? clip)
    {
        var baseIndex = Vertices.Count;
        foreach (var v in verts) Vertices.Add(v);
        var start = Indices.Count;
        foreach (var i in indices) Indices.Add(baseIndex + i);
        if (Commands.Count > 0)
        {
            var last = Commands[^1];
            if (last.Kind == DrawKind.Triangles && last.Texture == texture && last.Clip == clip && last.IndexStart + last.IndexCount == start)
            {
                last.IndexCount += indices.Length;
                Commands[^1] = last;
                return;
            }
        }
        Commands.Add(new DrawCommand { Kind = DrawKind.Triangles, Texture = texture, IndexStart = start, IndexCount = indices.Length, Clip = clip });
    }

    private static readonly int[] QuadIndices = { 0, 1, 2, 0, 2, 3 };

    /// <summary>A quad from four corners (lower-left, upper-left, upper-right, lower-right).</summary>
    public void AddQuad(Texture2D? texture, Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, Vector2 uvMin, Vector2 uvMax, Color color, Rect? clip)
    {
        Span<Vertex> v = stackalloc Vertex[4];
        v[0] = new Vertex(c0, uvMin, color);
        v[1] = new Vertex(c1, new Vector2(uvMin.X, uvMax.Y), color);
        v[2] = new Vertex(c2, uvMax, color);
        v[3] = new Vertex(c3, new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangles(texture, v, QuadIndices, clip);
    }

    /// <summary>Adds a line of text at a screen point, turned counter-clockwise by rotation degrees.</summary>
    public void AddText(string text, Font? font, float size, Vector2 origin, float rotation, Color color, Rect? clip)
        => Commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Font = font, FontSize = size, Origin = origin, Rotation = rotation, Color = color, Clip = clip });
}

/// <summary>A triangle mesh in local units: vertices, texture coordinates, 8-bit colours.</summary>
public sealed class Mesh
{
    /// <summary>Vertex positions in local units (z ignored).</summary>
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Texture coordinate per vertex.</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Colour per vertex.</summary>
    public Color32[] colors32 = Array.Empty<Color32>();
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles = Array.Empty<int>();
    /// <summary>The rectangle around the vertices, set by RecalculateBounds.</summary>
    public Rect bounds;

    /// <summary>Empties every array.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors32 = Array.Empty<Color32>();
        triangles = Array.Empty<int>();
    }

    /// <summary>Sets bounds to the rectangle around the vertices (empty when there are none).</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices) { x0 = Math.Min(x0, v.X); y0 = Math.Min(y0, v.Y); x1 = Math.Max(x1, v.X); y1 = Math.Max(y1, v.Y); }
        bounds = Rect.MinMax(x0, y0, x1, y1);
    }
}

/// <summary>An 8-bit colour.</summary>
public record struct Color32(byte r, byte g, byte b, byte a)
{
    /// <summary>The 0..255 channels as 0..1.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    /// <summary>The 0..1 channels, clamped, as 0..255.</summary>
    public static implicit operator Color32(Color c) => new((byte)(Mathf.Clamp01(c.r) * 255), (byte)(Mathf.Clamp01(c.g) * 255), (byte)(Mathf.Clamp01(c.b) * 255), (byte)(Mathf.Clamp01(c.a) * 255));
}

/// <summary>An interface element that draws a mesh with a texture (particles).</summary>
public class MeshGraphic : Graphic
{
    private Material? material_;

    /// <summary>The triangles to draw.</summary>
    public Mesh? mesh;
    /// <summary>The texture of the triangles; white when null.</summary>
    public Texture2D? texture;
    /// <summary>Kept for scene files; draw order follows the hierarchy.</summary>
    public int sortingOrder;
    /// <summary>True when the mesh's colours already hold this element's colour (an emitter writes it), so drawing leaves it out.</summary>
    public bool tintedMesh;

    /// <summary>The element's material; the default one (no texture) unless set, and again after null is set.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Material material { get => material_ ?? Material.defaultMaterial; set => material_ = value; }

    /// <summary>Meshes do not catch pointer hits.</summary>
    public MeshGraphic() => raycastTarget = false;

    internal override void Render(RenderContext ctx) => ctx.DrawMesh(this);
}
