/*
 * Turns the world's root canvases and free mesh renderers into draw list entries, and records each
 * enabled graphic it meets for hit testing. Build sorts the roots and sends a canvas through Walk,
 * which goes parent before child and lets a graphic call back into a Draw method here. Those
 * methods reduce pictures, text and meshes to quads, triangles and text runs in screen space. The
 * group alpha and the clip rectangle are fields shared by the walk and the emitters, so Walk must
 * restore them before it returns.
 */
using System.Numerics;

namespace Engine;

/// <summary>A graphic as met in draw order, with what its parents say about clipping and input.</summary>
public readonly record struct DrawnGraphic(Graphic Graphic, Rect? Clip, bool BlocksRaycasts, bool Interactable);

/// <summary>Walks the shown canvases in draw order: fills a draw list and the list of ray targets.</summary>
public sealed partial class RenderContext
{
    /// <summary>
    /// Null when only the graphics are wanted; the emitters dereference it unchecked, so nothing
    /// may be rendered without it.
    /// </summary>
    private readonly RenderList? list;
    /// <summary>
    /// Both scratch arrays grow in EmitMesh and keep their size between meshes; only the part
    /// filled for the current mesh holds valid data.
    /// </summary>
    private Vertex[] meshScratch = Array.Empty<Vertex>();
    private int[] indexScratch = Array.Empty<int>();
    private readonly List<DrawnGraphic> drawn;
    /// <summary>
    /// Product of the enabled group alphas above the current object; Tint multiplies it into
    /// colours.
    /// </summary>
    private float alpha = 1f;
    /// <summary>
    /// Intersection of the masks above the current object, in screen space; null means unclipped,
    /// not empty.
    /// </summary>
    private Rect? clip;
    private Rect view;

    /// <summary>
    /// The context is bound to one list and one graphics collection for its whole life, which is
    /// why the collection is cleared and refilled rather than replaced.
    /// </summary>
    private RenderContext(RenderList? list, List<DrawnGraphic> drawn)
    {
        this.list = list;
        this.drawn = drawn;
    }

    /// <summary>
    /// Draws the world into a list (the host draws it) and answers the graphics in draw order. With a
    /// list the answer is the list's <see cref="RenderList.Graphics"/>, refilled by the next build.
    /// </summary>
    public static List<DrawnGraphic> Build(Runtime rt, RenderList? list)
    {
        list?.Clear();
        List<DrawnGraphic> drawn;
        RenderContext ctx;
        List<DrawRoot> roots;
        // Without a list every call gets its own collections, so the answer stays valid after
        // later builds.
        if (list is null)
        {
            drawn = new List<DrawnGraphic>();
            ctx = new RenderContext(null, drawn);
            roots = new List<DrawRoot>();
        }
        else
        {
            drawn = list.Graphics;
            drawn.Clear();
            // The context is kept on the list so its mesh scratch arrays survive from frame to
            // frame.
            ctx = list.Context ??= new RenderContext(list, drawn);
            roots = list.RootScratch;
            roots.Clear();
        }
        ctx.view = new Rect(0, 0, rt.Device.ScreenWidth, rt.Device.ScreenHeight);
        // Renderers outside canvases add no graphics, so they are collected only when there is a
        // list to draw into.
        CollectRoots(rt, roots, list is not null);
        foreach (var root in roots)
        {
            // Each root starts opaque and unclipped, as a reused context still holds values from
            // earlier work.
            ctx.alpha = 1f;
            ctx.clip = null;
            if (root.Canvas is { } canvas) ctx.Walk(canvas.gameObject, true, true);
            else ctx.DrawRenderer(root.Renderer!);
        }
        // Drops the references to canvases and renderers, so the kept scratch list does not hold
        // on to them until the next build.
        roots.Clear();
        return drawn;
    }

    /// <summary>
    /// The two flags are passed by value and so fall back by themselves on return, while alpha and
    /// clip are fields and need saving.
    /// </summary>
    private void Walk(GameObject go, bool blocks, bool interactable)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var savedAlpha = alpha;
        var savedClip = clip;
        var filtered = false;
        // Groups and raycast filters are read in a pass of their own, so they affect every graphic
        // on the object whatever the component order. Nested groups multiply: 0.5 inside 0.5 gives
        // 0.25, unless the inner one ignores its parents and starts afresh.
        foreach (var comp in go.Components)
        {
            if (comp is CanvasGroup g && g.enabled)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable; }
            }
            else if (comp is ICanvasRaycastFilter and not Image) filtered = true;
        }
        foreach (var comp in go.Components)
        {
            if (comp is Graphic gr && gr.enabled)
            {
                // Pictures that hit tests read keep their alpha when the host drops the decoded pixels.
                if (gr is Image { raycastTarget: true } im && (filtered || im.alphaHitTestMinimumThreshold > 0) && im.activeSprite is { } hit)
                    hit.texture.KeepAlpha = true;
                // Graphics that are nearly transparent or wholly clipped emit nothing, yet are
                // still recorded below with their clip and flags.
                if (list is not null && alpha > 0.001f && Visible(gr)) gr.Render(this);
                // A text under a faded-out group is laid out already, so the frames it fades in on lay out nothing.
                else if (list is not null && gr is Text text && Visible(gr)) text.LayOutAhead();
                drawn.Add(new DrawnGraphic(gr, clip, blocks, interactable));
            }
            else if (comp is MeshRenderer mr && mr.enabled && list is not null && alpha > 0.001f) DrawRenderer(mr);
        }
        // The mask is applied after the object's own graphics, so it clips only the children;
        // nested masks can only narrow the area.
        var mask = go.GetComponent<RectMask2D>() is { enabled: true } || go.GetComponent<Mask>() is { enabled: true };
        if (mask)
        {
            var r = go.transform.WorldRect();
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, blocks, interactable);
        // Siblings visited next must see the parent's alpha and clip, not this object's.
        alpha = savedAlpha;
        clip = savedClip;
    }

    /// <summary>
    /// A mesh is drawn from its vertices, not from its object's rectangle, so that rectangle cannot
    /// rule it out; the clip still travels with its triangles.
    /// </summary>
    private bool Visible(Graphic g)
    {
        if (clip is not { } c) return true;
        if (g is MeshGraphic) return true;
        return c.Overlaps(g.transform.WorldRect());
    }

    /// <summary>
    /// Changes alpha only: a colour at 0.8 under a group at 0.5 comes out at 0.4.
    /// </summary>
    private Color Tint(Color c) => c with { a = c.a * alpha };

    internal void DrawImage(Image img)
    {
        var s = img.activeSprite;
        var tex = s?.texture;
        var color = Tint(img.color);
        var m = img.transform.worldMatrix;
        var r = img.DrawnRect();
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        // The sprite's pixel rectangle becomes texture fractions; without a sprite the whole 0..1
        // range stands.
        if (s is not null && tex is not null)
        {
            uv0 = new Vector2(s.rect.xMin / tex.width, s.rect.yMin / tex.height);
            uv1 = new Vector2(s.rect.xMax / tex.width, s.rect.yMax / tex.height);
        }
        switch (img.type)
        {
            // A sliced picture whose border is all zero falls through to the plain quad. Effects
            // are drawn only on that default path, and before the quad so that they lie behind it.
            case Image.Type.Sliced when s is not null && s.border != Vector4.Zero:
                DrawSliced(img, s, r, m, color);
                return;
            case Image.Type.Filled:
                DrawFilled(img, tex, r, uv0, uv1, m, color);
                return;
            default:
                if (tex is not null) DrawPictureEffects(img, tex, r, uv0, uv1, m, color.a);
                Quad(tex, r, uv0, uv1, m, color);
                return;
        }
    }

    // Shadows and outlines of a simple picture: its silhouette in the effect's colour, offset behind it.
    private void DrawPictureEffects(Image img, Texture2D tex, Rect r, Vector2 uv0, Vector2 uv1, Matrix3x2 m, float alpha)
    {
        foreach (var comp in img.gameObject.Components)
        {
            if (comp is not Shadow effect || !effect.enabled || effect.IsDestroyed) continue;
            // The alpha passed in already holds the group alpha, so the one Tint applied is
            // overwritten to avoid counting it twice. Effect 0.5, picture 0.8 and group 0.5 give
            // 0.5 * 0.4 = 0.2.
            var c = Tint(effect.effectColor) with { a = effect.effectColor.a * alpha };
            if (c.a <= 0) continue;
            var mask = tex.AlphaMask();
            var d = effect.effectDistance;
            // An outline is a kind of shadow, so this test must separate them: a plain shadow is
            // one copy, an outline a ring of eight.
            if (effect is not Outline)
            {
                Quad(mask, Offset(r, d), uv0, uv1, m, c);
                continue;
            }
            for (var i = 0; i < OutlineSteps.Length; i++)
                Quad(mask, Offset(r, OutlineSteps[i] * d), uv0, uv1, m, c);
        }
    }

    /// <summary>
    /// Diagonal steps use 0.7071, about 1/√2, so that with equal x and y distances all eight copies
    /// lie equally far out.
    /// </summary>
    private static readonly Vector2[] OutlineSteps =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>
    /// Shifts in the picture's own space, before the matrix, so the distance scales and turns with
    /// the picture.
    /// </summary>
    private static Rect Offset(Rect r, Vector2 d) => new(r.x + d.X, r.y + d.Y, r.width, r.height);

    internal void DrawRaw(RawImage raw)
    {
        var u = raw.uvRect;
        Quad(raw.texture, raw.transform.rect, u.min, u.max, raw.transform.worldMatrix, Tint(raw.color));
    }

    /// <summary>
    /// Corners go lower left, upper left, upper right, lower right, with uv0 at the first and uv1
    /// at the third. Cropping needs edges parallel to the screen, so a matrix with rotation or skew
    /// skips it and relies on the clip alone.
    /// </summary>
    private void Quad(Texture2D? tex, Rect r, Vector2 uv0, Vector2 uv1, Matrix3x2 m, Color color)
    {
        if (m.M12 == 0 && m.M21 == 0 && CropToView(tex, r, uv0, uv1, m, color)) return;
        list!.AddQuad(tex,
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m), Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m), Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
            uv0, uv1, color, clip);
    }

    /// <summary>
    /// An upright quad reaching past the view is drawn only where it shows, so a picture larger than the screen
    /// costs its visible pixels only; one wholly outside is not drawn. False when the quad lies inside.
    /// </summary>
    private bool CropToView(Texture2D? tex, Rect r, Vector2 uv0, Vector2 uv1, Matrix3x2 m, Color color)
    {
        // A negative scale can put a beyond b; the sorted x0..x1 and y0..y1 serve the tests, while
        // a and b keep the direction.
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        var v = clip is { } c ? c.Intersect(view) : view;
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        if (x0 >= v.xMin && x1 <= v.xMax && y0 >= v.yMin && y1 <= v.yMax) return false;
        // Touching an edge counts as outside. Quads without width or height stop here too, which
        // keeps Param from dividing by zero.
        if (x1 <= v.xMin || x0 >= v.xMax || y1 <= v.yMin || y0 >= v.yMax || a.X == b.X || a.Y == b.Y) return true;
        // Parameters along the quad's own x and y (0 at r.min, 1 at r.max), mirrored quads included.
        float Param(float p, float from, float to) => Mathf.Clamp01((p - from) / (to - from));
        // With a.X = -100, b.X = 300 and a view from 0 to 200, the parameters are 0.25 and 0.75,
        // so the middle half is drawn with the middle half of the texture. Mirrored, they come out
        // as 0.75 and 0.25 and are swapped below.
        float tx0 = Param(Math.Max(x0, v.xMin), a.X, b.X), tx1 = Param(Math.Min(x1, v.xMax), a.X, b.X);
        float ty0 = Param(Math.Max(y0, v.yMin), a.Y, b.Y), ty1 = Param(Math.Min(y1, v.yMax), a.Y, b.Y);
        if (tx0 > tx1) (tx0, tx1) = (tx1, tx0);
        if (ty0 > ty1) (ty0, ty1) = (ty1, ty0);
        Vector2 At(float tx, float ty) => new(a.X + (b.X - a.X) * tx, a.Y + (b.Y - a.Y) * ty);
        Vector2 Uv(float tx, float ty) => new(uv0.X + (uv1.X - uv0.X) * tx, uv0.Y + (uv1.Y - uv0.Y) * ty);
        list!.AddQuad(tex, At(tx0, ty0), At(tx0, ty1), At(tx1, ty1), At(tx1, ty0), Uv(tx0, ty0), Uv(tx1, ty1), color, clip);
        return true;
    }

    private void DrawSliced(Image img, Sprite s, Rect r, Matrix3x2 m, Color color)
    {
        var tex = s.texture;
        var b = s.border; // left, bottom, right, top
        // Three columns and three rows: borders keep their size in sprite pixels as local units,
        // and the middle takes the rest.
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        // When the borders overlap, both inner lines move to the centre and the middle vanishes.
        // Width 20 with borders of 15 gives 0, 15, 5, 20, which becomes 0, 10, 10, 20; the texture
        // lines stay, so the borders are squeezed, not cut.
        if (xs[1] > xs[2]) xs[1] = xs[2] = r.center.X;
        if (ys[1] > ys[2]) ys[1] = ys[2] = r.center.Y;
        Span<float> us = stackalloc float[] { s.rect.xMin, s.rect.xMin + b.X, s.rect.xMax - b.Z, s.rect.xMax };
        Span<float> vs = stackalloc float[] { s.rect.yMin, s.rect.yMin + b.Y, s.rect.yMax - b.W, s.rect.yMax };
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var cell = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                if (cell.width <= 0 || cell.height <= 0) continue;
                Quad(tex, cell, new Vector2(us[i] / tex.width, vs[j] / tex.height), new Vector2(us[i + 1] / tex.width, vs[j + 1] / tex.height), m, color);
            }
    }

    private void DrawFilled(Image img, Texture2D? tex, Rect r, Vector2 uv0, Vector2 uv1, Matrix3x2 m, Color color)
    {
        var f = Mathf.Clamp01(img.fillAmount);
        if (f <= 0) return;
        switch (img.fillMethod)
        {
            case Image.FillMethod.Horizontal:
            {
                // The texture range shrinks with the quad, so the picture is uncovered rather than
                // squashed. A fill of 0.25 from the right on a width of 200 draws the last 50
                // units with the last quarter of the range.
                var fromRight = img.fillOrigin == 1;
                var w = r.width * f;
                var du = (uv1.X - uv0.X) * f;
                if (fromRight) Quad(tex, new Rect(r.xMax - w, r.y, w, r.height), new Vector2(uv1.X - du, uv0.Y), uv1, m, color);
                else Quad(tex, new Rect(r.x, r.y, w, r.height), uv0, new Vector2(uv0.X + du, uv1.Y), m, color);
                return;
            }
            case Image.FillMethod.Vertical:
            {
                var fromTop = img.fillOrigin == 1;
                var h = r.height * f;
                var dv = (uv1.Y - uv0.Y) * f;
                if (fromTop) Quad(tex, new Rect(r.x, r.yMax - h, r.width, h), new Vector2(uv0.X, uv1.Y - dv), uv1, m, color);
                else Quad(tex, new Rect(r.x, r.y, r.width, h), uv0, new Vector2(uv1.X, uv0.Y + dv), m, color);
                return;
            }
            default:
            {
                // A full fill needs no fan, and as a quad it can be cropped to the view.
                if (f >= 1) { Quad(tex, r, uv0, uv1, m, color); return; }
                // A fan from the centre; the start angle follows the origin (0 bottom, 1 right, 2 top, 3 left).
                var start = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                // Angles grow anticlockwise with y up, so a clockwise fill sweeps negative.
                var sweep = 360f * f * (img.fillClockwise ? -1 : 1);
                // A quarter fill takes 16 steps, 18 vertices and 48 indices; tiny fills still get
                // two steps.
                var steps = Math.Max(2, (int)(64 * f));
                var verts = new Vertex[steps + 2];
                var idx = new int[steps * 3];
                var c = r.center;
                verts[0] = new Vertex(Vector2.Transform(c, m), Lerp(uv0, uv1, new Vector2(0.5f, 0.5f)), color);
                // Runs one past the last step because n triangles need n + 1 rim points; the final
                // point closes the last triangle and starts none.
                for (var k = 0; k <= steps; k++)
                {
                    var a = (start + sweep * k / steps) * Mathf.Deg2Rad;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var t = RayToRect(dir, r.width / 2, r.height / 2);
                    var p = c + dir * t;
                    var n = new Vector2((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
                    verts[k + 1] = new Vertex(Vector2.Transform(p, m), Lerp(uv0, uv1, n), color);
                    if (k < steps) { idx[k * 3] = 0; idx[k * 3 + 1] = k + 1; idx[k * 3 + 2] = k + 2; }
                }
                list!.AddTriangles(tex, verts, idx, clip);
                return;
            }
        }
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;

    /// <summary>
    /// Distance from the centre to the rectangle's edge along dir, the nearer of the two sides it
    /// could hit. Half sizes 50 and 20 at 45 degrees give 70.7 and 28.3, so the ray ends at 28.3. A
    /// direction almost parallel to a side counts as never reaching it, which avoids dividing by
    /// zero.
    /// </summary>
    private static float RayToRect(Vector2 dir, float hw, float hh)
    {
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
        return Math.Min(tx, ty);
    }

    internal void DrawText(Text t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var lines = t.CachedLayout(out var size);
        var m = t.transform.worldMatrix;
        var scale = t.transform.lossyScale.Y;
        var rot = t.transform.rotationZ;
        var baseColor = Tint(t.color);
        // Effects are emitted before the text so that they lie behind it; an outline is four
        // diagonal copies, a shadow only the first.
        foreach (var comp in t.gameObject.Components)
        {
            if (comp is not Shadow effect || !effect.enabled || effect.IsDestroyed) continue;
            // As with pictures, the text's alpha already includes the group's, so Tint's alpha is
            // replaced.
            var ec = Tint(effect.effectColor) with { a = effect.effectColor.a * baseColor.a };
            var d = effect.effectDistance;
            EmitText(lines, t.font, size, m, scale, rot, ec, true, d);
            if (effect is not Outline) continue;
            EmitText(lines, t.font, size, m, scale, rot, ec, true, -d);
            EmitText(lines, t.font, size, m, scale, rot, ec, true, new Vector2(d.X, -d.Y));
            EmitText(lines, t.font, size, m, scale, rot, ec, true, new Vector2(-d.X, d.Y));
        }
        EmitText(lines, t.font, size, m, scale, rot, baseColor, false, Vector2.Zero);
    }

    /// <summary>Emits the runs; an effect draws all in one colour, the text keeps the runs' own colours.</summary>
    private void EmitText(List<TextLine> lines, Font? font, int size, Matrix3x2 m, float scale, float rot, Color color, bool oneColour, Vector2 offset)
    {
        foreach (var line in lines)
        {
            var runs = line.Runs;
            for (var ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                if (run.Text.Length == 0) continue;
                var origin = Vector2.Transform(new Vector2(run.X + offset.X, line.Top + offset.Y), m);
                // A white run counts as having no colour of its own and takes the text's; any
                // other run keeps its colour and only has its alpha multiplied.
                var c = oneColour || run.Color == Color.white ? color : run.Color with { a = run.Color.a * color.a };
                // Text is placed by point, angle and size instead of a matrix, so the vertical
                // scale has to go into the font size.
                list!.AddText(run.Text, font, size * scale, origin, rot, c, clip);
            }
        }
    }

    internal void DrawMesh(MeshGraphic g)
    {
        // A tinted mesh gets white, so its graphic's colour is left out and only the group alpha
        // reaches the vertex colours.
        if (g.mesh is { } mesh) EmitMesh(mesh, g.transform.worldMatrix, g.texture, g.tintedMesh ? Tint(Color.white) : Tint(g.color));
    }
}
