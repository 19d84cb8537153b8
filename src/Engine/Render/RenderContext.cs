using System.Numerics;

namespace Engine;

/// <summary>A graphic as met in draw order, with what its parents say about clipping and input.</summary>
public readonly record struct DrawnGraphic(Graphic Graphic, Rect? Clip, bool BlocksRaycasts, bool Interactable);

/// <summary>Walks the shown canvases in draw order: fills a draw list and the list of ray targets.</summary>
public sealed class RenderContext
{
    private readonly RenderList? list;
    private readonly List<DrawnGraphic> drawn;
    private float alpha = 1f;
    private Rect? clip;

    private RenderContext(RenderList? list, List<DrawnGraphic> drawn)
    {
        this.list = list;
        this.drawn = drawn;
    }

    /// <summary>Draws the world into a list (the host draws it) and answers the graphics in draw order.</summary>
    public static List<DrawnGraphic> Build(Runtime rt, RenderList? list)
    {
        list?.Clear();
        var drawn = new List<DrawnGraphic>();
        var ctx = new RenderContext(list, drawn);
        var canvases = new List<(Canvas canvas, int order)>();
        var i = 0;
        foreach (var root in rt.Roots)
        {
            if (root.IsDestroyed || !root.activeSelf) continue;
            var c = root.GetComponent<Canvas>();
            if (c is not null && c.enabled) canvases.Add((c, i++));
        }
        canvases.Sort((a, b) => a.canvas.sortingOrder != b.canvas.sortingOrder ? a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder) : a.order.CompareTo(b.order));
        foreach (var (canvas, _) in canvases)
        {
            ctx.alpha = 1f;
            ctx.clip = null;
            ctx.Walk(canvas.gameObject, true, true);
        }
        return drawn;
    }

    private void Walk(GameObject go, bool blocks, bool interactable)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var savedAlpha = alpha;
        var savedClip = clip;
        foreach (var comp in go.Components)
        {
            if (comp is CanvasGroup g && g.enabled)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable; }
            }
        }
        foreach (var comp in go.Components)
        {
            if (comp is Graphic gr && gr.enabled)
            {
                if (list is not null && alpha > 0.001f && Visible(gr)) gr.Render(this);
                drawn.Add(new DrawnGraphic(gr, clip, blocks, interactable));
            }
        }
        var mask = go.GetComponent<RectMask2D>() is { enabled: true } || go.GetComponent<Mask>() is { enabled: true };
        if (mask)
        {
            var r = go.transform.WorldRect();
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, blocks, interactable);
        alpha = savedAlpha;
        clip = savedClip;
    }

    private bool Visible(Graphic g)
    {
        if (clip is not { } c) return true;
        if (g is MeshGraphic) return true;
        return c.Overlaps(g.transform.WorldRect());
    }

    private Color Tint(Color c) => c with { a = c.a * alpha };

    internal void DrawImage(Image img)
    {
        var s = img.activeSprite;
        var tex = s?.texture;
        var color = Tint(img.color);
        var m = img.transform.worldMatrix;
        var r = img.DrawnRect();
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (s is not null && tex is not null)
        {
            uv0 = new Vector2(s.rect.xMin / tex.width, s.rect.yMin / tex.height);
            uv1 = new Vector2(s.rect.xMax / tex.width, s.rect.yMax / tex.height);
        }
        switch (img.type)
        {
            case Image.Type.Sliced when s is not null && s.border != Vector4.Zero:
                DrawSliced(img, s, r, m, color);
                return;
            case Image.Type.Filled:
                DrawFilled(img, tex, r, uv0, uv1, m, color);
                return;
            default:
                Quad(tex, r, uv0, uv1, m, color);
                return;
        }
    }

    internal void DrawRaw(RawImage raw)
    {
        var u = raw.uvRect;
        Quad(raw.texture, raw.transform.rect, u.min, u.max, raw.transform.worldMatrix, Tint(raw.color));
    }

    private void Quad(Texture2D? tex, Rect r, Vector2 uv0, Vector2 uv1, Matrix3x2 m, Color color)
    {
        list!.AddQuad(tex,
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m), Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m), Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
            uv0, uv1, color, clip);
    }

    private void DrawSliced(Image img, Sprite s, Rect r, Matrix3x2 m, Color color)
    {
        var tex = s.texture;
        var b = s.border; // left, bottom, right, top
        float[] xs = { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        float[] ys = { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        if (xs[1] > xs[2]) xs[1] = xs[2] = r.center.X;
        if (ys[1] > ys[2]) ys[1] = ys[2] = r.center.Y;
        float[] us = { s.rect.xMin, s.rect.xMin + b.X, s.rect.xMax - b.Z, s.rect.xMax };
        float[] vs = { s.rect.yMin, s.rect.yMin + b.Y, s.rect.yMax - b.W, s.rect.yMax };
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
                if (f >= 1) { Quad(tex, r, uv0, uv1, m, color); return; }
                // A fan from the centre; the start angle follows the origin (0 bottom, 1 right, 2 top, 3 left).
                var start = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                var sweep = 360f * f * (img.fillClockwise ? -1 : 1);
                var steps = Math.Max(2, (int)(64 * f));
                var verts = new Vertex[steps + 2];
                var idx = new int[steps * 3];
                var c = r.center;
                verts[0] = new Vertex(Vector2.Transform(c, m), Lerp(uv0, uv1, new Vector2(0.5f, 0.5f)), color);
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

    private static float RayToRect(Vector2 dir, float hw, float hh)
    {
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
        return Math.Min(tx, ty);
    }

    internal void DrawText(Text t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        currentFont = t.font;
        var lines = t.Layout(out var size);
        var m = t.transform.worldMatrix;
        var scale = t.transform.lossyScale.Y;
        var rot = t.transform.rotationZ;
        var baseColor = Tint(t.color);
        var effects = t.gameObject.GetComponents<Shadow>().Where(s => s.enabled).ToArray();
        foreach (var effect in effects)
        {
            var ec = Tint(effect.effectColor) with { a = effect.effectColor.a * baseColor.a };
            var d = effect.effectDistance;
            var offsets = effect is Outline ? new[] { d, -d, new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y) } : new[] { d };
            foreach (var o in offsets) EmitText(lines, size, m, scale, rot, _ => ec, o);
        }
        EmitText(lines, size, m, scale, rot, run => run.Color == Color.white ? baseColor : run.Color with { a = run.Color.a * baseColor.a }, Vector2.Zero);
    }

    private void EmitText(List<TextLine> lines, int size, Matrix3x2 m, float scale, float rot, Func<TextRun, Color> color, Vector2 offset)
    {
        foreach (var line in lines)
            foreach (var run in line.Runs)
            {
                if (run.Text.Length == 0) continue;
                var origin = Vector2.Transform(new Vector2(run.X + offset.X, line.Top + offset.Y), m);
                list!.AddText(run.Text, null, size * scale, origin, rot, color(run), clip);
                var cmd = list.Commands[^1];
                cmd.Font = FontOf(run);
                list.Commands[^1] = cmd;
            }
        Font? FontOf(TextRun _) => currentFont;
    }

    private Font? currentFont;

    internal void DrawMesh(MeshGraphic g)
    {
        var mesh = g.mesh;
        if (mesh is null || mesh.vertices.Length == 0 || mesh.triangles.Length == 0) return;
        var m = g.transform.worldMatrix;
        var tint = Tint(g.color);
        var verts = new Vertex[mesh.vertices.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            var c = i < mesh.colors32.Length ? (Color)mesh.colors32[i] * tint : tint;
            var uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
            verts[i] = new Vertex(Vector2.Transform(new Vector2(mesh.vertices[i].X, mesh.vertices[i].Y), m), uv, c);
        }
        var tris = mesh.triangles.Where(i => i >= 0 && i < verts.Length).ToArray();
        list!.AddTriangles(g.texture, verts, tris.Length - tris.Length % 3 == tris.Length ? tris : tris[..(tris.Length - tris.Length % 3)], clip);
    }
}
