using System.Numerics;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using EngineTexture = Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>
/// Draws a frame's draw list into a render texture of the logical screen size. Engine space has y up,
/// Raylib's y runs down, so every y is turned over here and nowhere else.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int FramesBeforeUnload = 600;

    private sealed class Uploaded
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<int, Uploaded> textures = new();
    private readonly RaylibFonts fonts;
    private byte[] utf8 = new byte[256];
    private int frame;

    /// <summary>The render texture the frame is drawn into.</summary>
    public RenderTexture2D Target { get; private set; }
    /// <summary>Logical width of the render texture in pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Logical height of the render texture in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>A renderer drawing texts with these fonts; Resize makes its target.</summary>
    public RaylibRenderer(RaylibFonts fonts) => this.fonts = fonts;

    /// <summary>Makes the render texture match the logical size.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height && Target.Id != 0) return;
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Draws the list into the render texture.</summary>
    public void Draw(RenderList list)
    {
        frame++;
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Color.Black);
        // Blend colour as usual but keep the target opaque, so the picture (and a screenshot) has no holes.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Turning y over reverses every triangle's winding, and mirrored objects reverse it again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Engine.Rect? clip = null;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Clip != clip)
            {
                if (clip is not null) Raylib.EndScissorMode();
                clip = cmd.Clip;
                if (clip is { } c) BeginClip(c);
            }
            if (cmd.Kind == DrawKind.Triangles) DrawTriangles(list, cmd);
            else DrawText(cmd);
        }
        if (clip is not null) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        fonts.EndFrame();
        if (frame % 120 == 0) UnloadUnused();
    }

    private void BeginClip(Engine.Rect c)
    {
        var x0 = (int)MathF.Floor(c.xMin);
        var x1 = (int)MathF.Ceiling(c.xMax);
        var yTop = (int)MathF.Floor(Height - c.yMax);
        var yBottom = (int)MathF.Ceiling(Height - c.yMin);
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    private void DrawTriangles(RenderList list, DrawCommand cmd)
    {
        var tex = Upload(cmd.Texture ?? EngineTexture.whiteTexture);
        var end = cmd.IndexStart + cmd.IndexCount - cmd.IndexCount % 3;
        const int trianglesPerBatch = 512;
        for (var start = cmd.IndexStart; start < end; start += trianglesPerBatch * 3)
        {
            var stop = Math.Min(end, start + trianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
            // Quads mode with the last corner repeated: Raylib keeps the texture for quads across calls.
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i < stop; i += 3)
            {
                Put(list.Vertices[list.Indices[i]]);
                Put(list.Vertices[list.Indices[i + 1]]);
                var last = list.Vertices[list.Indices[i + 2]];
                Put(last);
                Put(last);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void Put(in Vertex v)
    {
        var c = (Color32)v.Color;
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        // Uploads keep the bottom row first, so texture v needs no turning.
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, Height - v.Position.Y);
    }

    private void DrawText(DrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0) return;
        var font = fonts.Get(cmd.Font, cmd.FontSize, cmd.Text);
        var c = (Color32)cmd.Color;
        if (c.a == 0) return;
        // Encoded into one reused buffer: the string overload converts every text of every frame anew.
        var need = System.Text.Encoding.UTF8.GetMaxByteCount(cmd.Text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        var n = System.Text.Encoding.UTF8.GetBytes(cmd.Text, utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8)
            Raylib.DrawTextPro(font, (sbyte*)p, new Vector2(cmd.Origin.X, Height - cmd.Origin.Y), Vector2.Zero,
                -cmd.Rotation, cmd.FontSize, RaylibFonts.Spacing, new Color(c.r, c.g, c.b, c.a));
    }

    private RlTexture Upload(EngineTexture t)
    {
        if (textures.TryGetValue(t.Id, out var u))
        {
            if (u.Version != t.Version)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(u.Texture, p);
                u.Version = t.Version;
            }
            u.LastUsed = frame;
            return u.Texture;
        }
        RlTexture made;
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(made, TextureWrap.Clamp);
        textures[t.Id] = new Uploaded { Texture = made, Version = t.Version, LastUsed = frame };
        return made;
    }

    private readonly List<int> unusedScratch = new();

    private void UnloadUnused()
    {
        unusedScratch.Clear();
        foreach (var (id, u) in textures)
            if (frame - u.LastUsed > FramesBeforeUnload) unusedScratch.Add(id);
        foreach (var id in unusedScratch)
        {
            Raylib.UnloadTexture(textures[id].Texture);
            textures.Remove(id);
        }
    }

    /// <summary>The render texture's pixels, bottom row first, fully opaque.</summary>
    public byte[] ReadPixels()
    {
        var image = Raylib.LoadImageFromTexture(Target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static readonly PngFormat ScreenshotFormat = new() { Compression = System.IO.Compression.CompressionLevel.Optimal };

    /// <summary>Saves the last drawn frame as a PNG file.</summary>
    public void SaveScreenshot(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, PngWriter.EncodeRgba(ReadPixels(), Width, Height, bottomRowFirst: true, ScreenshotFormat));
    }

    /// <summary>Unloads the uploaded textures and the render texture.</summary>
    public void Dispose()
    {
        foreach (var u in textures.Values) Raylib.UnloadTexture(u.Texture);
        textures.Clear();
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
    }
}
