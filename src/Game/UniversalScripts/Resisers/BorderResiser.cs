using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Letterbox borders around a script screen: top and bottom, or left and right when those do not fit.</summary>
public class BorderResiser : Component
{
    public GameObject[] topAndBottomBorders = Array.Empty<GameObject>();
    public GameObject[] leftAndRightBorders = Array.Empty<GameObject>();
    public bool topOrBottom = true;
    public float size;

    /// <summary>Shows the borders one frame later, when the screen's layout is known.</summary>
    public void ActivateBorders() => StartCoroutine(Activate());

    private IEnumerator Activate()
    {
        yield return null;
        var own = transform.rect.size;
        var parent = transform.parent?.rect.size ?? new Vector2(Screen.width, Screen.height);
        size = (parent.Y - own.Y) / 2;
        if (size > 0)
        {
            foreach (var b in topAndBottomBorders) Show(b, new Vector2(0, size));
            yield break;
        }
        topOrBottom = false;
        size = (parent.X - own.X) / 2;
        foreach (var b in leftAndRightBorders) Show(b, new Vector2(size, 0));
    }

    private static void Show(GameObject? border, Vector2 sizeDelta)
    {
        if (!border) return;
        border!.SetActive(true);
        border.transform.sizeDelta = sizeDelta;
    }

    /// <summary>Hides every border.</summary>
    public void DeactivateBorders()
    {
        foreach (var b in topAndBottomBorders.Concat(leftAndRightBorders)) if (b) b.SetActive(false);
    }
}
