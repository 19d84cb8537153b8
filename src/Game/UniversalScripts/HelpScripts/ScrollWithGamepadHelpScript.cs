/*
 * Shifts the panel each frame by the input axes of the enabled directions, with Start taking the
 * component's own transform as that panel.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Scrolls its panel with the gamepad's axes.</summary>
public class ScrollWithGamepadHelpScript : Component
{
    public bool scrollHorizontal;
    public float horizontalSpeed = 1000f;
    public bool scrollVertical;
    public float verticalSpeed = 1000f;
    public float h, v;
    public RectTransform? scrollPanel;

    protected override void Start() => scrollPanel = transform;

    protected override void Update()
    {
        if (scrollPanel is null) return;
        if (scrollHorizontal) h = horizontalSpeed * Input.GetAxis("Horizontal") * Time.deltaTime;
        if (scrollVertical) v = verticalSpeed * Input.GetAxis("Vertical") * Time.deltaTime;
        // Negated, so content moves against the input: a full axis at 1000 for 0.02 s gives -20.
        scrollPanel.anchoredPosition += new Vector2(-h, -v);
    }
}
