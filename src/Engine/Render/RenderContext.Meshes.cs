using System.Numerics;

namespace Engine;

public sealed partial class RenderContext
{
    /// <summary>What the frame draws at the top level: a root canvas or a renderer outside every canvas.</summary>
    internal readonly record struct DrawRoot(Canvas? Canvas, MeshRenderer? Renderer, int Layer, int Order, int Sequence);

    private static readonly Comparison<DrawRoot> ByLayerAndOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Sequence.CompareTo(b.Sequence);

    /// <summary>The shown root canvases and, when drawing, the renderers outside canvases, in draw order.</summary>
    private static void CollectRoots(Runtime rt, List<DrawRoot> roots, bool withRenderers)
    {
        var seq = 0;
        var all = rt.Roots;
        for (var i = 0; i < all.Count; i++)
        {
            var root = all[i];
            if (root.IsDestroyed || !root.activeSelf) continue;
            var c = root.GetComponent<Canvas>();
            if (c is not null)
            {
                if (c.enabled) roots.Add(new DrawRoot(c, null, SortingLayer.IndexOf(c.sortingLayerName), c.sortingOrder, seq++));
            }
            else if (withRenderers) CollectRenderers(root, roots, ref seq);
        }
        roots.Sort(ByLayerAndOrder);
    }

    // Objects below a canvas belong to that canvas's walk; a canvas that is not a root is not drawn at all.
    private static void CollectRenderers(GameObject go, List<DrawRoot> roots, ref int seq)
    {
        foreach (var comp in go.Components)
        {
            if (comp is Canvas) return;
            if (comp is MeshRenderer { enabled: true } mr)
                roots.Add(new DrawRoot(null, mr, SortingLayer.IndexOf(mr.sortingLayerName), mr.sortingOrder, seq++));
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf && !child.IsDestroyed) CollectRenderers(child, roots, ref seq);
        }
    }

    private void DrawRenderer(MeshRenderer r)
    {
        if (r.GetComponent<MeshFilter>() is not { enabled: true, mesh: { } mesh }) return;
        EmitMesh(mesh, r.transform.worldMatrix, r.drawnTexture, Tint(Color.white));
    }

    private void EmitMesh(Mesh mesh, Matrix3x2 m, Texture2D? texture, Color tint)
    {
        if (mesh.vertices.Length == 0 || mesh.triangles.Length == 0) return;
        var n = mesh.vertices.Length;
        if (meshScratch.Length < n) meshScratch = new Vertex[Math.Max(n, meshScratch.Length * 2)];
        var verts = mesh.vertices;
        var colors = mesh.colors32;
        var uvs = mesh.uv;
        for (var i = 0; i < n; i++)
        {
            var c = i < colors.Length ? (Color)colors[i] * tint : tint;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            meshScratch[i] = new Vertex(Vector2.Transform(new Vector2(verts[i].X, verts[i].Y), m), uv, c);
        }
        // Whole triangles only, and only those whose corners exist; those with no area (unused slots) are left out.
        var tris = mesh.triangles;
        if (indexScratch.Length < tris.Length) indexScratch = new int[Math.Max(tris.Length, indexScratch.Length * 2)];
        var count = 0;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (verts[a] == verts[b] && verts[b] == verts[c]) continue;
            indexScratch[count++] = a;
            indexScratch[count++] = b;
            indexScratch[count++] = c;
        }
        if (count > 0) list!.AddTriangles(texture, meshScratch.AsSpan(0, n), indexScratch.AsSpan(0, count), clip);
    }
}
