namespace Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh drawn; nothing is drawn without one.</summary>
    public Mesh? mesh;
    /// <summary>Same as mesh.</summary>
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>
/// Draws its object's mesh (from the <see cref="MeshFilter"/>) in the object's space. Under a canvas it is drawn
/// where the canvas walk meets it, between the pictures before and after it, clipped by the masks above it.
/// Outside every canvas its vertices are screen pixels through its transform, and its layer and order place it
/// among the root canvases.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The material drawn with; its main texture is used unless <see cref="mainTextureOverride"/> is set.</summary>
    public Material? sharedMaterial;
    /// <summary>A texture for this renderer only, drawn instead of the material's.</summary>
    public Texture2D? mainTextureOverride;
    /// <summary>Drawing layer among the root canvases (see <see cref="SortingLayer"/>).</summary>
    public string sortingLayerName = SortingLayer.Default;
    /// <summary>Order within the layer; higher draws on top.</summary>
    public int sortingOrder;

    /// <summary>The texture the renderer draws with; white when none.</summary>
    public Texture2D? drawnTexture => mainTextureOverride ?? sharedMaterial?.mainTexture;
}

/// <summary>The named drawing layers, back to front, that root canvases and renderers outside canvases are sorted by.</summary>
public static class SortingLayer
{
    /// <summary>The layer everything is in unless it says otherwise.</summary>
    public const string Default = "Default";

    private static readonly List<string> names = new() { Default };
    private static readonly HashSet<string> warned = new();

    static SortingLayer() => StaticReset.Register(() =>
    {
        names.Clear();
        names.Add(Default);
        warned.Clear();
    });

    /// <summary>The layers, back to front.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>Sets the layers back to front; "Default" is kept (at the front of the list when not named).</summary>
    public static void Define(params string[] layers)
    {
        names.Clear();
        foreach (var l in layers) if (!string.IsNullOrEmpty(l) && !names.Contains(l)) names.Add(l);
        if (!names.Contains(Default)) names.Insert(0, Default);
        warned.Clear();
    }

    /// <summary>The place of a layer back to front; an unknown name is logged once and counts as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == Default) return names.IndexOf(Default);
        var i = names.IndexOf(name);
        if (i >= 0) return i;
        if (warned.Add(name)) Debug.LogWarning($"No sorting layer '{name}'; drawn in '{Default}'");
        return names.IndexOf(Default);
    }
}
