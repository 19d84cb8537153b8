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
    // Pictures of one resource folder up to this size share atlas pages, so a location's objects draw in one call.
    // A page is made only as large as the folder's pictures in the scene need, in steps of PageStep.
    private const int MaxPacked = 512, PageSize = 1024, PageStep = 64;

    private sealed class Uploaded
    {
        public required EngineTexture Source;
        public RlTexture Texture;
        public int Version;
        public Vector2 UvOffset, UvScale = Vector2.One;
        public Page? Page;
        public (int x, int y) At;
        public bool Opaque;
    }

    private sealed class Page(string group, ShelfPacker packer, RlTexture texture)
    {
        public readonly string Group = group;
        public readonly ShelfPacker Packer = packer;
        public readonly RlTexture Texture = texture;
        // Room kept, by picture id, for the scene's pictures of the group not drawn yet.
        public readonly Dictionary<int, (int x, int y)> Reserved = new();

        public (int x, int y)? Spot(EngineTexture t, int w, int h)
        {
            if (!Reserved.Remove(t.Id, out var at)) return Packer.Place(w, h);
            Packer.Take();
            return at;
        }
    }

    /// <summary>The pictures active objects show (of any folder); an atlas page for a folder is sized for those of it.</summary>
    public Func<string, IEnumerable<EngineTexture>>? GroupPictures { get; set; }

    private readonly Dictionary<int, Uploaded> textures = new();
    private readonly Dictionary<int, Uploaded> ownCopies = new();
    private readonly Dictionary<string, Page> openPages = new();
    private readonly List<int> releaseScratch = new();
    private readonly RaylibFonts fonts;
    private readonly Dictionary<uint, Vector2> pageWhite = new();
    private int frame;

    /// <summary>The render texture the frame is drawn into.</summary>
    public RenderTexture2D Target { get; private set; }
    /// <summary>Logical width of the render texture in pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Logical height of the render texture in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>A renderer drawing texts with these fonts; Resize makes its target.</summary>
    public RaylibRenderer(RaylibFonts fonts)
    {
        this.fonts = fonts;
        isPage = pageWhite.ContainsKey;
    }

    /// <summary>Makes the render texture match the logical size.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height && Target.Id != 0) return;
        if (Target.Id != 0) UnloadTarget();
        DropKept();
        history.Forget();
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Target = ColourOnly(Width, Height, TextureFilter.Bilinear);
        smoothPresent = true;
    }

    // A render texture without the depth buffer Raylib would attach: nothing here tests depth, and on a software
    // renderer the buffer costs as much memory as the picture and a fill every frame.
    private static RenderTexture2D ColourOnly(int width, int height, TextureFilter filter)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(target.Texture, filter);
        CardMemory.Add(CardMemory.Kind.RenderTarget, CardMemory.Rgba(width, height));
        return target;
    }

    private static void Unload(RenderTexture2D target)
    {
        Raylib.UnloadRenderTexture(target);
        CardMemory.Add(CardMemory.Kind.RenderTarget, -CardMemory.Rgba(target.Texture.Width, target.Texture.Height));
    }

    private void UnloadTarget()
    {
        Unload(Target);
        Target = default;
    }

    private bool smoothPresent = true;

    /// <summary>Samples the frame smoothly when it is shown scaled, pixel for pixel (cheaper) when not.</summary>
    public void PresentFilter(bool smooth)
    {
        if (smooth == smoothPresent) return;
        smoothPresent = smooth;
        Raylib.SetTextureFilter(Target.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    /// <summary>
    /// When true (the default) the start of the frame that has not changed for a few frames is kept as a picture
    /// and copied, and only the rest is drawn over it; false draws every frame whole.
    /// </summary>
    public bool ReuseUnchanged { get; set; } = true;

    private readonly FrameHistory history = new();
    private readonly FrameReuse reuse = new();
    private RenderTexture2D kept;
    private int reused;

    /// <summary>Draws the list into the render texture.</summary>
    public void Draw(RenderList list)
    {
        frame++;
        var count = list.Commands.Count;
        var cover = LastCover(list, count);
        var draws = new FrameDraws();
        var same = history.Compare(list, fonts.Version);
        var (keep, take) = ReuseUnchanged ? reuse.Next(same, Math.Max(cover, 0)) : (0, 0);
        if (keep > 0)
        {
            EnsureKept();
            var under = LastCover(list, keep);
            Pass(kept, list, Math.Max(under, 0), keep, under, copyKept: false, ref draws);
        }
        reused = take;
        if (take > 0) Pass(Target, list, take, count, -1, copyKept: true, ref draws);
        else Pass(Target, list, Math.Max(cover, 0), count, cover, copyKept: false, ref draws);
        draws.Reused = take;
        LastFrame = draws;
        fonts.EndFrame();
        CollectDropped(FewBytes);
    }

    // Draws commands [from, to) into a target, over the kept picture when asked; cover is the opaque quad
    // over the whole target that drawing starts at (-1: none).
    private void Pass(RenderTexture2D target, RenderList list, int from, int to, int cover, bool copyKept, ref FrameDraws draws)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        // Blend colour as usual but keep the target opaque, so the picture (and a screenshot) has no holes.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Turning y over reverses every triangle's winding, and mirrored objects reverse it again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (copyKept) CopyKept(ref draws);
        batcher.Clear();
        glyphCount = 0;
        stripCount = 0;
        FindOccluders(list, from, to, cover);
        var commands = list.Commands;
        for (var n = from; n < to; n++)
        {
            var cmd = commands[n];
            if (cmd.Kind == DrawKind.Text) AddText(cmd, n);
            else AddTriangles(list, cmd, n, n == cover);
        }
        Emit(list, ref draws);
        // Nothing of this pass's pictures is held on to past it.
        Array.Clear(resolved, from, Math.Min(to, resolved.Length) - from);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    // The kept picture, copied pixel for pixel without blending: the same pixels as drawing its draws again.
    private void CopyKept(ref FrameDraws draws)
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(kept.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        draws.Calls++;
    }

    private void EnsureKept()
    {
        if (kept.Id != 0 && kept.Texture.Width == Width && kept.Texture.Height == Height) return;
        DropKept();
        kept = ColourOnly(Width, Height, TextureFilter.Point);
    }

    private void DropKept()
    {
        reuse.Forget();
        if (kept.Id == 0) return;
        Unload(kept);
        kept = default;
    }

    private readonly DrawBatcher batcher = new();
    private Pending[] pending = new Pending[256];
    private GlyphQuad[] glyphs = new GlyphQuad[1024];
    private int glyphCount;
    private readonly Func<uint, bool> isPage;

    // What a draw needs once its run is emitted: its command, and how its coordinates map onto the texture.
    private struct Pending
    {
        public int Command;
        public bool Text, Plain;
        public Vector2 UvOffset, UvScale;
        public int GlyphStart, Glyphs;
        public int StripStart, Strips;
        public Color32 Color;
    }

    /// <summary>What the last frame drew: calls on the card and why each began.</summary>
    public FrameDraws LastFrame { get; private set; }

    private void AddTriangles(RenderList list, DrawCommand cmd, int n, bool cover)
    {
        var end = cmd.IndexStart + cmd.IndexCount - cmd.IndexCount % 3;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var seen = false;
        for (var i = cmd.IndexStart; i < end; i++)
        {
            var v = list.Vertices[list.Indices[i]];
            seen |= v.Color.a > 0f;
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        if (!seen) return;
        var (source, up, solid) = resolved[n].Up is { } known ? (resolved[n].Source, known, resolved[n].Solid) : Resolve(list, cmd, cover);
        int stripStart = 0, strips = 0;
        if (HiddenBy(n, x0, y0, x1, y1) is { } hider && Occlusion.PlainQuad(list, cmd, out var quad))
        {
            if (stripVertices.Length < (stripCount + 4) * 4) Array.Resize(ref stripVertices, stripVertices.Length * 2);
            strips = Occlusion.Outside(in quad, hider, stripVertices.AsSpan(stripCount * 4));
            if (strips == 0) return;
            stripStart = stripCount;
            stripCount += strips;
        }
        var plain = source == EngineTexture.whiteTexture;
        var item = batcher.Add(new DrawState(up.Texture.Id, cmd.Clip, solid), plain, x0, y0, x1, y1, isPage);
        Keep(item) = new Pending { Command = n, Plain = plain, UvOffset = up.UvOffset, UvScale = up.UvScale, StripStart = stripStart, Strips = strips };
    }

    // The texture a draw uses on the card, and whether it is copied without blending.
    private (EngineTexture source, Uploaded up, bool solid) Resolve(RenderList list, DrawCommand cmd, bool cover)
    {
        var end = cmd.IndexStart + cmd.IndexCount - cmd.IndexCount % 3;
        var source = cmd.Texture ?? EngineTexture.whiteTexture;
        var up = Upload(source);
        // Coordinates past the picture's edge would read its neighbours on a page: such draws use a copy of its own.
        if (up.Page is not null && !InsideUnitSquare(list, cmd.IndexStart, end)) up = OwnCopy(source);
        // A large opaque picture drawn untinted is copied without blending: the software renderer then skips
        // reading the frame under it.
        var solid = up.Opaque && (cover || (long)source.width * source.height >= (up.Page is null ? OpaqueWorthPixelsAlone : OpaqueWorthPixels))
                    && SolidColours(list, cmd.IndexStart, end);
        return (source, up, solid);
    }

    // What the occluder search resolved, by command, so the pass's draws do not resolve it again.
    private struct Resolved
    {
        public EngineTexture Source;
        public Uploaded? Up;
        public bool Solid;
    }

    private Resolved[] resolved = new Resolved[256];

    private readonly List<(int command, Engine.Rect rect)> occluders = new();
    private Vertex[] stripVertices = new Vertex[64];
    private int stripCount;
    // Smaller rectangles hide too little to be worth splitting the draws under them.
    private const float OccluderPixels = 256 * 256;

    // Rectangles that draws copied without blending fill whole, later in the pass.
    private void FindOccluders(RenderList list, int from, int to, int cover)
    {
        occluders.Clear();
        if (resolved.Length < to) Array.Resize(ref resolved, Math.Max(to, resolved.Length * 2));
        for (var n = from; n < to; n++)
        {
            var cmd = list.Commands[n];
            if (cmd.Kind != DrawKind.Triangles || cmd.Clip is not null || cmd.IndexCount < 6) continue;
            var (source, up, solid) = Resolve(list, cmd, n == cover);
            resolved[n] = new Resolved { Source = source, Up = up, Solid = solid };
            if (!solid) continue;
            if (Occlusion.TiledRect(list, cmd) is { } r && r.width * r.height >= OccluderPixels) occluders.Add((n, r));
        }
    }

    // The later occluder hiding most of a draw's rectangle, if any.
    private Engine.Rect? HiddenBy(int n, float x0, float y0, float x1, float y1)
    {
        Engine.Rect? best = null;
        var most = 0f;
        foreach (var (at, r) in occluders)
        {
            if (at <= n) continue;
            var w = MathF.Min(x1, r.xMax) - MathF.Max(x0, r.xMin);
            var h = MathF.Min(y1, r.yMax) - MathF.Max(y0, r.yMin);
            if (w > 0 && h > 0 && w * h > most) { most = w * h; best = r; }
        }
        return best;
    }

    private void AddText(DrawCommand cmd, int n)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0) return;
        var c = (Color32)cmd.Color;
        if (c.a == 0) return;
        var font = fonts.Glyphs(cmd.Font, cmd.FontSize, cmd.Text);
        var start = glyphCount;
        var made = font.Layout(cmd.Text, cmd.FontSize, RaylibFonts.Spacing, cmd.Origin.X, Height - cmd.Origin.Y, -cmd.Rotation, ref glyphs, start);
        if (made == 0) return;
        glyphCount += made;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var g = start; g < glyphCount; g++)
        {
            ref var q = ref glyphs[g];
            x0 = MathF.Min(x0, MathF.Min(MathF.Min(q.X0, q.X1), MathF.Min(q.X2, q.X3)));
            x1 = MathF.Max(x1, MathF.Max(MathF.Max(q.X0, q.X1), MathF.Max(q.X2, q.X3)));
            y0 = MathF.Min(y0, MathF.Min(MathF.Min(q.Y0, q.Y1), MathF.Min(q.Y2, q.Y3)));
            y1 = MathF.Max(y1, MathF.Max(MathF.Max(q.Y0, q.Y1), MathF.Max(q.Y2, q.Y3)));
        }
        // Glyphs are laid out with y down; the batcher compares in the list's own space (y up).
        var item = batcher.Add(new DrawState(font.Texture, cmd.Clip, false), false, x0, Height - y1, x1, Height - y0, isPage);
        Keep(item) = new Pending { Command = n, Text = true, GlyphStart = start, Glyphs = made, Color = c };
    }

    private ref Pending Keep(int item)
    {
        if (item >= pending.Length) Array.Resize(ref pending, pending.Length * 2);
        return ref pending[item];
    }

    private void Emit(RenderList list, ref FrameDraws draws)
    {
        Engine.Rect? clip = null;
        var blendOff = false;
        uint texture = 0;
        for (var r = 0; r < batcher.RunCount; r++)
        {
            var state = batcher.StateOf(r);
            draws.Calls++;
            if (state.Clip != clip)
            {
                draws.ClipChanges++;
                if (clip is not null) Raylib.EndScissorMode();
                clip = state.Clip;
                if (clip is { } c) BeginClip(c);
            }
            if (state.Solid != blendOff)
            {
                draws.BlendChanges++;
                Rlgl.DrawRenderBatchActive();
                if (state.Solid) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blendOff = state.Solid;
            }
            if (state.Texture != texture && r > 0) draws.TextureChanges++;
            texture = state.Texture;
            var white = pageWhite.TryGetValue(state.Texture, out var w) ? w : (Vector2?)null;
            for (var i = batcher.FirstOf(r); i >= 0; i = batcher.NextOf(i))
            {
                ref var p = ref pending[i];
                if (p.Text)
                {
                    EmitGlyphs(in p, state.Texture);
                    draws.Glyphs += p.Glyphs;
                    draws.Texts++;
                    continue;
                }
                var cmd = list.Commands[p.Command];
                if (p.Plain && white is { } spot)
                {
                    uvOffset = spot;
                    uvScale = Vector2.Zero;
                }
                else
                {
                    uvOffset = p.UvOffset;
                    uvScale = p.UvScale;
                }
                if (p.Strips > 0)
                {
                    draws.Quads += p.Strips;
                    EmitStrips(in p, state.Texture);
                    continue;
                }
                draws.Quads += cmd.IndexCount / 6;
                EmitTriangles(list, cmd, state.Texture);
            }
        }
        if (blendOff)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (clip is not null) Raylib.EndScissorMode();
    }

    private void EmitTriangles(RenderList list, DrawCommand cmd, uint texture)
    {
        var end = cmd.IndexStart + cmd.IndexCount - cmd.IndexCount % 3;
        const int trianglesPerBatch = 512;
        for (var start = cmd.IndexStart; start < end; start += trianglesPerBatch * 3)
        {
            var stop = Math.Min(end, start + trianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
            // Quads mode with the last corner repeated: Raylib keeps the texture for quads across calls.
            Rlgl.SetTexture(texture);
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

    // The visible parts of a draw that an occluder hides in part: four corners each.
    private void EmitStrips(in Pending p, uint texture)
    {
        Rlgl.CheckRenderBatchLimit(p.Strips * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = p.StripStart * 4; i < (p.StripStart + p.Strips) * 4; i++) Put(stripVertices[i]);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void EmitGlyphs(in Pending p, uint texture)
    {
        const int glyphsPerBatch = 512;
        var c = p.Color;
        for (var start = p.GlyphStart; start < p.GlyphStart + p.Glyphs; start += glyphsPerBatch)
        {
            var stop = Math.Min(p.GlyphStart + p.Glyphs, start + glyphsPerBatch);
            Rlgl.CheckRenderBatchLimit((stop - start) * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (var g = start; g < stop; g++)
            {
                ref var q = ref glyphs[g];
                // Corners in the order Raylib draws a character: top-left, bottom-left, bottom-right, top-right.
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f(q.U0, q.V0);
                Rlgl.Vertex2f(q.X0, q.Y0);
                Rlgl.TexCoord2f(q.U0, q.V1);
                Rlgl.Vertex2f(q.X1, q.Y1);
                Rlgl.TexCoord2f(q.U1, q.V1);
                Rlgl.Vertex2f(q.X2, q.Y2);
                Rlgl.TexCoord2f(q.U1, q.V0);
                Rlgl.Vertex2f(q.X3, q.Y3);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private const long FewBytes = 4L << 20, ManyBytes = 12L << 20;
    private long droppedBytes;

    // Decoded pictures are large arrays that only a full, compacting collection hands back. Collected while a
    // scene's pictures go up, so the decoded and the uploaded copies of all of them are never held at once; the
    // steady frame uploads nothing, so no collection falls in the middle of play.
    private void CollectDropped(long atLeast)
    {
        if (droppedBytes < atLeast) return;
        droppedBytes = 0;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    private void BeginClip(Engine.Rect c)
    {
        var x0 = (int)MathF.Floor(c.xMin);
        var x1 = (int)MathF.Ceiling(c.xMax);
        var yTop = (int)MathF.Floor(Height - c.yMax);
        var yBottom = (int)MathF.Ceiling(Height - c.yMin);
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    // Fades and backdrops stack whole-window quads; on a software renderer each costs a full blended fill, so
    // nothing under the last opaque one is drawn.
    private int LastCover(RenderList list, int end)
    {
        for (var n = end - 1; n >= 0; n--)
        {
            var cmd = list.Commands[n];
            if (cmd.Kind != DrawKind.Triangles || cmd.IndexCount != 6 || cmd.Clip is { } c && !(c.xMin <= 0 && c.yMin <= 0 && c.xMax >= Width && c.yMax >= Height)) continue;
            if (!CoversTarget(list, cmd.IndexStart) || !SolidColours(list, cmd.IndexStart, cmd.IndexStart + 6)) continue;
            if (Upload(cmd.Texture ?? EngineTexture.whiteTexture).Opaque) return n;
        }
        return -1;
    }

    // Two triangles making one axis-aligned rectangle over the whole target.
    private bool CoversTarget(RenderList list, int start)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = start; i < start + 6; i++)
        {
            var p = list.Vertices[list.Indices[i]].Position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (x0 > 0 || y0 > 0 || x1 < Width || y1 < Height) return false;
        var area = 0f;
        for (var i = start; i < start + 6; i += 3)
        {
            var a = list.Vertices[list.Indices[i]].Position;
            var b = list.Vertices[list.Indices[i + 1]].Position;
            var c = list.Vertices[list.Indices[i + 2]].Position;
            foreach (var p in (ReadOnlySpan<Vector2>)[a, b, c])
                if ((p.X != x0 && p.X != x1) || (p.Y != y0 && p.Y != y1)) return false;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        var whole = (x1 - x0) * (y1 - y0);
        return MathF.Abs(area - whole) <= whole * 1e-4f;
    }

    private static bool SolidColours(RenderList list, int start, int end)
    {
        for (var i = start; i < end; i++)
            if (list.Vertices[list.Indices[i]].Color.a < 1f) return false;
        return true;
    }

    // Only pictures this large are worth the two batch breaks a blend switch costs.
    private const int OpaqueWorthPixels = 512 * 512;
    // A picture with a texture of its own is a call of its own anyway, so the break costs less (panorama tiles).
    private const int OpaqueWorthPixelsAlone = 256 * 256;

    private static bool IsOpaque(EngineTexture t)
    {
        var px = t.Pixels;
        for (var i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    private Vector2 uvOffset, uvScale = Vector2.One;

    private static bool InsideUnitSquare(RenderList list, int start, int end)
    {
        const float slack = 1e-4f;
        for (var i = start; i < end; i++)
        {
            var uv = list.Vertices[list.Indices[i]].UV;
            if (uv.X < -slack || uv.Y < -slack || uv.X > 1 + slack || uv.Y > 1 + slack) return false;
        }
        return true;
    }

    private void Put(in Vertex v)
    {
        var c = (Color32)v.Color;
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        // Uploads keep the bottom row first, so texture v needs no turning; a packed picture maps into its page.
        var uv = uvOffset + v.UV * uvScale;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(v.Position.X, Height - v.Position.Y);
    }

    private Uploaded Upload(EngineTexture t)
    {
        if (textures.TryGetValue(t.Id, out var u))
        {
            if (u.Version != t.Version)
            {
                Write(u, t);
                u.Version = t.Version;
                u.Opaque = IsOpaque(t);
            }
            return u;
        }
        u = Packs(t) ? Pack(t, t.Group!) : null;
        u ??= Standalone(t);
        u.Opaque = IsOpaque(t);
        textures[t.Id] = u;
        // On the card now: the decoded copy goes (hit tests keep an alpha mask), unless it cannot be read again.
        if (t.ReleasePixels()) droppedBytes += (long)t.width * t.height * 4;
        CollectDropped(ManyBytes);
        return u;
    }

    /// <summary>True for pictures that go on their resource folder's atlas pages rather than a texture of their own.</summary>
    public static bool Packs(EngineTexture t) => t.Group is not null && t.width <= MaxPacked && t.height <= MaxPacked;

    private Uploaded? Pack(EngineTexture t, string group)
    {
        const int pad = AtlasPixels.Padding;
        int w = t.width + 2 * pad, h = t.height + 2 * pad;
        if (!openPages.TryGetValue(group, out var page) || page.Spot(t, w, h) is not { } at)
        {
            page = OpenPage(t, group);
            if (page.Spot(t, w, h) is not { } first) return null;
            at = first;
        }
        float side = page.Packer.Size;
        var u = new Uploaded
        {
            Source = t, Texture = page.Texture, Version = t.Version, Page = page, At = at,
            UvOffset = new Vector2((at.x + pad) / side, (at.y + pad) / side),
            UvScale = new Vector2(t.width / side, t.height / side),
        };
        Write(u, t);
        return u;
    }

    private const int WhiteSide = 4;

    // Each page holds a small white square, so plain-colour draws join the page's call instead of switching texture.
    private void PutWhite(Page page)
    {
        const int side = WhiteSide;
        if (page.Packer.Place(side, side) is not { } at) return;
        page.Packer.Pin();
        var white = new byte[side * side * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white) Raylib.UpdateTextureRec(page.Texture, new Rectangle(at.x, at.y, side, side), p);
        float size = page.Packer.Size;
        pageWhite[page.Texture.Id] = new Vector2((at.x + side / 2f) / size, (at.y + side / 2f) / size);
    }

    // A page as large as the folder's shown pictures not yet on the card need (a location thumbnail alone on the
    // map gets a page of its size, not a whole one), with their places kept in the tightest order.
    private Page OpenPage(EngineTexture first, string group)
    {
        var (side, waiting) = AtlasPlan.For(first, GroupPictures?.Invoke(group) ?? [], c => textures.ContainsKey(c.Id), MaxPacked, PageStep, PageSize, (WhiteSide, WhiteSide));
        // No pixels to start from: every picture placed on the page writes its own (padded) rectangle.
        var made = new RlTexture
        {
            Id = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(made, TextureWrap.Clamp);
        CardMemory.Add(CardMemory.Kind.AtlasPages, CardMemory.Rgba(side, side));
        var page = new Page(group, new ShelfPacker(side), made);
        foreach (var c in waiting)
        {
            var (w, h) = AtlasPlan.PaddedSize(c);
            if (page.Packer.Reserve(w, h) is { } at) page.Reserved[c.Id] = at;
        }
        PutWhite(page);
        openPages[group] = page;
        return page;
    }

    private static Uploaded Standalone(EngineTexture t, CardMemory.Kind kind = CardMemory.Kind.Pictures)
    {
        CardMemory.Add(kind, CardMemory.Rgba(t.width, t.height));
        RlTexture made;
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(made, TextureWrap.Clamp);
        return new Uploaded { Source = t, Texture = made, Version = t.Version };
    }

    private Uploaded OwnCopy(EngineTexture t)
    {
        if (ownCopies.TryGetValue(t.Id, out var own) && own.Version == t.Version) return own;
        if (own is not null) Unload(own.Texture, CardMemory.Kind.EdgeCopies);
        own = Standalone(t, CardMemory.Kind.EdgeCopies);
        ownCopies[t.Id] = own;
        return own;
    }

    // Reused for every picture placed on a page: a picture shown for the first time in play (a bubble) costs no copy.
    private byte[] padScratch = Array.Empty<byte>();

    private void Write(Uploaded u, EngineTexture t)
    {
        if (u.Page is null)
        {
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(u.Texture, p);
            return;
        }
        var bytes = AtlasPixels.PaddedBytes(t.width, t.height);
        if (padScratch.Length < bytes) padScratch = new byte[bytes];
        AtlasPixels.PadInto(t.Pixels, t.width, t.height, padScratch);
        const int pad = AtlasPixels.Padding;
        fixed (byte* p = padScratch)
            Raylib.UpdateTextureRec(u.Texture, new Rectangle(u.At.x, u.At.y, t.width + 2 * pad, t.height + 2 * pad), p);
    }

    /// <summary>Frees the card's copies of every picture not in the set (a scene was left); atlas pages go once empty.</summary>
    public void ReleaseExcept(IReadOnlySet<EngineTexture> keep)
    {
        releaseScratch.Clear();
        foreach (var (id, u) in textures)
            if (!keep.Contains(u.Source)) releaseScratch.Add(id);
        foreach (var id in releaseScratch)
        {
            var u = textures[id];
            textures.Remove(id);
            if (u.Page is not { } page) Unload(u.Texture, CardMemory.Kind.Pictures);
            else if (page.Packer.Release())
            {
                Unload(page.Texture, CardMemory.Kind.AtlasPages);
                pageWhite.Remove(page.Texture.Id);
                if (openPages.TryGetValue(page.Group, out var open) && open == page) openPages.Remove(page.Group);
            }
            if (ownCopies.Remove(id, out var own)) Unload(own.Texture, CardMemory.Kind.EdgeCopies);
        }
    }

    private static void Unload(RlTexture texture, CardMemory.Kind kind)
    {
        Raylib.UnloadTexture(texture);
        CardMemory.Add(kind, -CardMemory.Rgba(texture.Width, texture.Height));
    }

    /// <summary>The last frame's calls in order, each with its texture, what began it and how many draws it held, for the log.</summary>
    public string DescribeLastFrame()
    {
        var names = new Dictionary<uint, string>();
        foreach (var u in textures.Values)
            names.TryAdd(u.Texture.Id, u.Page is { } page ? $"page {page.Group}" : u.Source.name);
        foreach (var u in ownCopies.Values) names.TryAdd(u.Texture.Id, u.Source.name + " (own copy)");
        var parts = new List<string>();
        DrawState? last = null;
        for (var r = 0; r < batcher.RunCount; r++)
        {
            var state = batcher.StateOf(r);
            var name = names.GetValueOrDefault(state.Texture) ?? fonts.NameOf(state.Texture) ?? $"texture {state.Texture}";
            var why = last is not { } l ? "first" : l.Clip != state.Clip ? "clip" : l.Solid != state.Solid ? "blend" : "texture";
            parts.Add($"{name} x{batcher.CountOf(r)} ({why})");
            last = state;
        }
        if (reused > 0) parts.Insert(0, $"kept picture of the first {reused} draws (copy)");
        return $"{batcher.RunCount + (reused > 0 ? 1 : 0)} calls: " + string.Join(", ", parts);
    }

    /// <summary>Textures and atlas pages on the card, for the log.</summary>
    public (int pictures, int pages) Uploads
    {
        get
        {
            var pages = new HashSet<Page>();
            foreach (var u in textures.Values) if (u.Page is { } p) pages.Add(p);
            return (textures.Count, pages.Count);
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
        ReleaseExcept(new HashSet<EngineTexture>());
        foreach (var page in openPages.Values) Unload(page.Texture, CardMemory.Kind.AtlasPages);
        openPages.Clear();
        pageWhite.Clear();
        DropKept();
        if (Target.Id != 0) UnloadTarget();
    }
}

/// <summary>A frame's calls on the card, what began each, and what they drew.</summary>
public struct FrameDraws
{
    /// <summary>Runs of one state sent to the card.</summary>
    public int Calls;
    /// <summary>Calls begun by another texture, by another clip, by blending turned on or off.</summary>
    public int TextureChanges, ClipChanges, BlendChanges;
    /// <summary>Picture quads (two triangles each), texts and their characters drawn.</summary>
    public int Quads, Texts, Glyphs;
    /// <summary>Draws, from the first, taken from the kept picture of the unchanged start instead of drawn.</summary>
    public int Reused;
}
