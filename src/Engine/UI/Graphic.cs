using System.Numerics;

namespace Engine;

/// <summary>Something drawn on a canvas that may catch pointer rays.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint multiplied into the picture or text; alpha fades it.</summary>
    public Color color = Color.white;
    /// <summary>Catches pointer rays when true.</summary>
    public bool raycastTarget = true;

    /// <summary>Fades the colour's alpha over a duration.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true)
        => Runtime.Current.Tweens.To(this, () => color.a, a => color = color with { a = a }, alpha, duration);

    /// <summary>True when the screen point should hit this graphic (rect and picture tests).</summary>
    public virtual bool Raycast(Vector2 screen)
    {
        if (!Matrix3x2.Invert(transform.worldMatrix, out var inv)) return false;
        return transform.rect.Contains(Vector2.Transform(screen, inv));
    }

    /// <summary>Adds this graphic's shapes to the draw list.</summary>
    internal abstract void Render(RenderContext ctx);
}

/// <summary>A filter an object may carry to refine where rays hit it.</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>True when a ray at the screen point should hit; false lets it pass through.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}

/// <summary>A picture: simple, sliced or filled.</summary>
public sealed class Image : Graphic, ICanvasRaycastFilter
{
    /// <summary>How the picture fills the rect: stretched, nine-sliced by the sprite border, tiled (drawn stretched) or partly filled.</summary>
    public enum Type { Simple, Sliced, Tiled, Filled }
    /// <summary>Which way a filled picture grows: along an axis or around the centre.</summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>The picture drawn.</summary>
    public Sprite? sprite;
    /// <summary>Drawn instead of sprite when set.</summary>
    public Sprite? overrideSprite;
    /// <summary>How the picture fills the rect.</summary>
    public Type type = Type.Simple;
    /// <summary>Which way a filled picture grows.</summary>
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>0..1 share drawn when filled.</summary>
    public float fillAmount = 1f;
    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool fillClockwise = true;
    /// <summary>0: left/bottom; for radial 360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Keeps the sprite's aspect inside the rect (simple and filled pictures).</summary>
    public bool preserveAspect;
    /// <summary>Rays hit only where the picture's alpha reaches this (0 = the whole rect).</summary>
    public float alphaHitTestMinimumThreshold;

    /// <summary>The sprite drawn: overrideSprite when set, else sprite.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        transform.anchorMax = transform.anchorMin;
        transform.sizeDelta = new Vector2(s.rect.width, s.rect.height);
    }

    /// <summary>The rect the picture covers in local space (smaller when the aspect is kept).</summary>
    public Rect DrawnRect()
    {
        var r = transform.rect;
        var s = activeSprite;
        if (!preserveAspect || s is null || type is not (Type.Simple or Type.Filled) || s.rect.width <= 0 || s.rect.height <= 0 || r.width <= 0 || r.height <= 0)
            return r;
        var spriteAspect = s.rect.width / s.rect.height;
        var rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            var h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * transform.pivot.Y, r.width, h);
        }
        var w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * transform.pivot.X, r.y, w, r.height);
    }

    /// <summary>With a threshold, hits only where the picture's alpha reaches it.</summary>
    public bool IsRaycastLocationValid(Vector2 screen)
    {
        if (alphaHitTestMinimumThreshold <= 0) return true;
        var s = activeSprite;
        if (s is null) return true;
        var local = transform.InverseTransformPoint(screen);
        var d = DrawnRect();
        if (d.width <= 0 || d.height <= 0 || !d.Contains(local)) return false;
        return s.AlphaAt((local.X - d.x) / d.width, (local.Y - d.y) / d.height) >= alphaHitTestMinimumThreshold;
    }

    internal override void Render(RenderContext ctx) => ctx.DrawImage(this);
}

/// <summary>A texture drawn with a chosen part of it.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture drawn; white when null.</summary>
    public Texture2D? texture;
    /// <summary>The part of the texture drawn, in 0..1 texture coordinates.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Render(RenderContext ctx) => ctx.DrawRaw(this);
}

/// <summary>A copy of a text, or of a picture's silhouette, drawn behind it in one colour.</summary>
public class Shadow : Component
{
    /// <summary>Colour of the copy drawn behind the text or picture.</summary>
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Offset of that copy in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1, -1);
}

/// <summary>An outline drawn around a text on all four sides, or around a picture's opaque shape on all eight.</summary>
public sealed class Outline : Shadow { }
