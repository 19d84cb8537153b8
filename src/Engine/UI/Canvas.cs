using System.Numerics;

namespace Engine;

/// <summary>A root of drawn interface; on a root object it covers the screen, scaled by scaleFactor.</summary>
public sealed class Canvas : Component
{
    private float scale = 1f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            // A root canvas with a scaler computes its scale with its layout.
            if (isRootCanvas && gameObject is not null) _ = transform.localMatrix;
            return scale;
        }
        set { var v = value <= 0 ? 0.0001f : value; if (v != scale) { scale = v; Runtime.Current.NotifyScreenChanged(); } }
    }

    /// <summary>Draw order among root canvases (higher on top); nested canvases may override it.</summary>
    public int sortingOrder;
    /// <summary>Drawing layer of a root canvas (see <see cref="SortingLayer"/>); the layer comes before the order.</summary>
    public string sortingLayerName = SortingLayer.Default;
    /// <summary>Kept for scene files; sortingOrder applies to root canvases only.</summary>
    public bool overrideSorting;

    /// <summary>True for a canvas on a root object, which covers the screen.</summary>
    public bool isRootCanvas => transform.parent is null;

    /// <summary>True when a scaler on this root canvas would now give another scale (its settings changed).</summary>
    internal bool ScalerChanged()
    {
        if (!isRootCanvas || gameObject.GetComponent<CanvasScaler>() is not { enabled: true } scaler) return false;
        var d = Runtime.Current.Device;
        return scaler.ComputeScale(d.ScreenWidth, d.ScreenHeight, d.Dpi) != scale;
    }

    internal void DriveRootTransform(RectTransform t)
    {
        if (t.parent is not null) return;
        var d = Runtime.Current.Device;
        var scaler = gameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) scale = scaler.ComputeScale(d.ScreenWidth, d.ScreenHeight, d.Dpi);
        var s = scale;
        t.SetRawLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f),
            new Vector2(d.ScreenWidth / 2f, d.ScreenHeight / 2f), new Vector2(d.ScreenWidth / s, d.ScreenHeight / s), new Vector3(s, s, 1));
    }

    /// <summary>Converts a screen point to a point in a rect's own space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        local = rect.InverseTransformPoint(screen);
        return true;
    }

    /// <summary>True when the screen point falls inside the rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) => rect.ContainsScreenPoint(screen);
}

/// <summary>Sets a root canvas's scale from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>Constant scale, scale from the reference resolution, or scale from the DPI (96 = 1).</summary>
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }

    /// <summary>How the scale is chosen.</summary>
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>Screen size the interface was laid out for, in pixels.</summary>
    public Vector2 referenceResolution = new(800, 600);
    /// <summary>0 matches the width, 1 the height, between them a log blend.</summary>
    public float matchWidthOrHeight;
    /// <summary>The scale in constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    internal float ComputeScale(int w, int h, float dpi)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ConstantPixelSize: return scaleFactor;
            case ScaleMode.ConstantPhysicalSize: return Math.Max(0.01f, dpi / 96f);
            default:
                if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || w <= 0 || h <= 0) return 1f;
                var lw = MathF.Log2(w / referenceResolution.X);
                var lh = MathF.Log2(h / referenceResolution.Y);
                return MathF.Pow(2, Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(matchWidthOrHeight)));
        }
    }
}

/// <summary>Fades and switches input for an object and its children.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity multiplied into every graphic below (0 hides them from drawing).</summary>
    public float alpha = 1f;
    /// <summary>When false no widget below takes input.</summary>
    public bool interactable = true;
    /// <summary>When false nothing below catches pointer hits.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Starts afresh instead of multiplying in the groups above.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips children to this object's rect.</summary>
public sealed class RectMask2D : Component { }

/// <summary>Clips children to this object's rect (the graphic itself still draws unless showMaskGraphic is off).</summary>
public sealed class Mask : Component
{
    /// <summary>Draws the mask's own graphic as well as clipping.</summary>
    public bool showMaskGraphic = true;
}
