using System.Numerics;
using Engine;

namespace Game;

/// <summary>Lets a pointer hit an object's picture only where the picture is not transparent near the point.</summary>
public class RaycastMask : Component, ICanvasRaycastFilter
{
    /// <summary>Alpha above which a pixel counts as opaque; 0 accepts the whole rectangle.</summary>
    public float alphaThreshhold = 0.2f;
    public Image? image;
    public Sprite? sprite;
    public Vector2 size;

    protected override void Start() => image = GetComponent<Image>();

    /// <summary>The filter the interface asks for every pointer hit on the picture.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) => IsRaycastLocationValid(screenPoint, null, false);

    /// <summary>With isCalledFormBackCatherScript the point is already in the picture's rectangle, from its lower-left corner.</summary>
    public bool IsRaycastLocationValid(Vector2 point, object? eventCamera, bool isCalledFormBackCatherScript)
    {
        if (alphaThreshhold <= 0) return true;
        image ??= GetComponent<Image>();
        if (!image) return true;
        sprite = image!.sprite;
        if (sprite is null) return true;

        var r = transform.rect;
        float w = r.width, h = r.height;
        // A collapsed rectangle shows no pixels to hit.
        if (w <= 0 || h <= 0) return false;
        var local = isCalledFormBackCatherScript
            ? point
            : transform.InverseTransformPoint(point) + transform.pivot * new Vector2(w, h);

        var tr = sprite.textureRect;
        int px, py;
        if (image.type == Image.Type.Sliced)
        {
            var b = sprite.border;
            px = SlicedPixel(local.X, w, tr.x, tr.width, b.X, b.Z);
            py = SlicedPixel(local.Y, h, tr.y, tr.height, b.Y, b.W);
        }
        else
        {
            px = (int)MathF.Floor(tr.x + local.X * tr.width / w);
            py = (int)MathF.Floor(tr.y + local.Y * tr.height / h);
        }

        var k = BlockHalfSize();
        size = new Vector2(k, k);
        var ki = (int)k;

        var tex = sprite.texture;
        try
        {
            int x0 = Math.Max(px - ki, 0), x1 = Math.Min(px + ki, tex.width - 1);
            int y0 = Math.Max(py - ki, 0), y1 = Math.Min(py + ki, tex.height - 1);
            var threshold = alphaThreshhold * 255f;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    if (tex.Alpha(x, y) > threshold) return true;
            return false;
        }
        catch (Exception e)
        {
            Debug.LogError("RaycastMask: Texture " + tex.name + " is not readable with exeption: " + e.Message);
            Destroy(this);
            return false;
        }
    }

    private static int SlicedPixel(float l, float full, float origin, float texSize, float low, float high)
    {
        if (l < low) return (int)MathF.Floor(origin + l);
        if (l > full - high) return (int)MathF.Floor(origin + texSize - (full - l));
        var middle = full - low - high;
        // No stretched middle: the point sits on the seam of the two borders.
        if (middle <= 0) return (int)MathF.Floor(origin + low);
        return (int)MathF.Floor(origin + low + (l - low) / middle * (texSize - low - high));
    }

    /// <summary>Half the side of the pixel block tested around the point: 1 in a puzzle, elsewhere smaller as the zoom grows.</summary>
    public static float BlockHalfSize()
    {
        if (ModeInPlay.Is(GameModeKind.Puzzle)) return 1f;
        var dpi = GUIParameters.Instance is { } g && g ? g.dpi : Screen.dpi;
        var scale = LevelScaleFactor();
        return dpi / (5f * scale);
    }

    /// <summary>Scale factor of the canvas scaler above "LevelPanel"; 1 when there is none or it is not positive.</summary>
    public static float LevelScaleFactor()
    {
        var panel = GameObject.Find("LevelPanel");
        var scaler = panel ? panel!.GetComponentInParent<CanvasScaler>() : null;
        var s = scaler ? scaler!.scaleFactor : 1f;
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }
}
