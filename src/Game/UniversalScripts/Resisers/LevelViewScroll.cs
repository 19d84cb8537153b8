using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Pans the level's scroll view so that an object of the picture comes into the view above the panel.</summary>
public static class LevelViewScroll
{
    /// <summary>Seconds the pan takes.</summary>
    public const float GlideSeconds = 0.5f;

    /// <summary>Starts a pan (a routine of the owner) that brings the target inside the view; nothing when it is already in.</summary>
    public static void BringIntoView(Component owner, GameObject? target, float seconds = GlideSeconds)
    {
        if (!owner || !owner.isActiveAndEnabled || !target) return;
        var scroll = target!.GetComponentInParent<ScrollRect>();
        if (scroll is null || scroll.content is null) return;
        var offset = OffsetIntoView((scroll.viewport ?? scroll.transform).WorldRect(), target.transform.WorldRect());
        if (offset == Vector2.Zero) return;
        owner.StartCoroutine(Glide(scroll, offset, seconds));
    }

    /// <summary>The screen offset that puts a rectangle inside a view with a small margin (centred when it cannot fit); zero when it is inside.</summary>
    public static Vector2 OffsetIntoView(Rect view, Rect target)
    {
        var margin = Math.Min(view.width, view.height) * 0.05f;
        return new Vector2(Axis(view.xMin + margin, view.xMax - margin, target.xMin, target.xMax),
            Axis(view.yMin + margin, view.yMax - margin, target.yMin, target.yMax));
    }

    private static float Axis(float vMin, float vMax, float tMin, float tMax)
    {
        if (tMax - tMin > vMax - vMin) return (vMin + vMax) / 2 - (tMin + tMax) / 2;
        if (tMin < vMin) return vMin - tMin;
        if (tMax > vMax) return vMax - tMax;
        return 0;
    }

    // Steps through the view's own clamped move, so the picture never leaves the view; a drag takes over.
    private static IEnumerator Glide(ScrollRect scroll, Vector2 screenOffset, float seconds)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(seconds * 45));
        var ps = scroll.content!.parent?.lossyScale ?? Vector3.One;
        var step = new Vector2(screenOffset.X / (ps.X == 0 ? 1 : ps.X), screenOffset.Y / (ps.Y == 0 ? 1 : ps.Y)) / steps;
        for (var i = 0; i < steps; i++)
        {
            if (!scroll || scroll.IsDragging) yield break;
            scroll.Move(step);
            yield return null;
        }
    }
}
