using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps a centred panel at its design width, narrowed to fit its parent on a narrow screen; only the size
/// changes, so a dialog's scale animation is left alone.
/// </summary>
public class FitWidthToParent : Component
{
    /// <summary>Share of the parent's width kept free on each side.</summary>
    public float margin = 0.03f;

    private float designWidth;

    protected override void Awake() => designWidth = transform.sizeDelta.X;

    protected override void LateUpdate()
    {
        var parent = transform.parent;
        if (parent is null || designWidth <= 0) return;
        var width = MathF.Min(designWidth, parent.rect.width * (1 - 2 * margin));
        if (MathF.Abs(transform.sizeDelta.X - width) > 0.01f) transform.sizeDelta = new Vector2(width, transform.sizeDelta.Y);
    }
}
