using System.Numerics;
using Engine;

namespace Game;

/// <summary>Keeps the two picture halves of a difference location at the same scroll position.</summary>
public class ScrollToFinger : Component
{
    public ScrollRect? levelLeft;
    public ScrollRect? levelRight;

    private bool copying;

    /// <summary>Bound to the left view's value change: the right view follows.</summary>
    public void ScrollFingerLeft(Vector2 position) => Copy(levelRight, position);

    /// <summary>Bound to the right view's value change: the left view follows.</summary>
    public void ScrollFingerRight(Vector2 position) => Copy(levelLeft, position);

    // Any move of one half (drag, wheel, a hint's scroll) moves the other; the copy's own change event stops here.
    private void Copy(ScrollRect? to, Vector2 position)
    {
        if (copying || !to) return;
        copying = true;
        try { to!.normalizedPosition = position; }
        finally { copying = false; }
    }
}
