using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A speech bubble with an arrow, placed beside a target, grown open and optionally closed after a time.</summary>
public class PopupInfoBubbleManager : Component
{
    /// <summary>Where the arrow sits on the balloon; centerBottom puts the balloon above the target.</summary>
    public enum BubbleArrowPosition { centerBottom = 0, centerTop = 1, left = 2, right = 3, leftBottom = 4, rightBottom = 5, leftTop = 6, rightTop = 7, auto = 8 }

    public Sprite? centerBottomSprite, centerTopSprite, leftSprite, rightSprite, leftBottomSprite, rightBottomSprite, leftTopSprite, rightTopSprite;
    public float bubbleSizeMultiplier = 0.4f;
    public Vector2 centerBottomPivot = new(0.5f, 0f);
    public Vector2 centerTopPivot = new(0.5f, 1f);
    public Vector2 leftPivot = new(0f, 0.5f);
    public Vector2 rightPivot = new(1f, 0.5f);
    public Vector2 leftBottomPivot = new(0.091f, 0f);
    public Vector2 rightBottomPivot = new(0.909f, 0f);
    public Vector2 leftTopPivot = new(0.091f, 1f);
    public Vector2 rightTopPivot = new(0.909f, 1f);
    public Vector4 textBottomPosition = new(0.1f, 0.1f, 0.9f, 0.65f);
    public Vector4 textTopPosition = new(0.1f, 0.35f, 0.9f, 0.9f);
    public Vector4 textLeftPosition = new(0.075f, 0.225f, 0.875f, 0.775f);
    public Vector4 textRightPosition = new(0.125f, 0.225f, 0.925f, 0.775f);
    public float localScale = 1f;
    public GameObject? thisText;

    protected override void Awake()
    {
        if (!thisText) thisText = GetComponentInChildren<Text>(true)?.gameObject;
    }

    /// <summary>Sizes, places, fills and opens the bubble beside its target; an automatic one also keeps clear of the given objects where it can.</summary>
    public void CreatePopupBubble(GameObject target, string textKey, float hideTime, BubbleArrowPosition position, float scale, bool parentToCanvas,
        IReadOnlyList<GameObject>? keepClear = null)
    {
        if (!thisText) thisText = GetComponentInChildren<Text>(true)?.gameObject;
        if (scale != -1) bubbleSizeMultiplier = scale;
        var canvas = transform.parent?.gameObject.GetComponentInParent<Canvas>();
        var canvasRect = canvas is not null ? canvas.transform.rect : new Rect(0, 0, Screen.width, Screen.height);
        float D = canvasRect.height, E = canvasRect.width;
        var image = GetComponent<Image>();
        // Sized from the shorter side, so a portrait window does not get a bubble half as wide as the screen.
        var L = Math.Min(D, E) * bubbleSizeMultiplier;
        var sprite = image?.sprite;
        var ratio = sprite is not null && sprite.rect.height > 0 ? sprite.rect.width / sprite.rect.height : 1f;
        var bubbleHeight = L / ratio;
        transform.anchorMin = transform.anchorMax = new Vector2(0.5f, 0.5f);
        transform.sizeDelta = new Vector2(L, bubbleHeight);
        transform.localScale = new Vector3(localScale, localScale, localScale);

        var t = target.transform;
        var W = t.rect.width;
        var H = t.rect.height;
        var tp = t.localPosition;
        var pv = t.pivot;
        // Placed where it will stay: on the canvas the bubble keeps its own scale, not the scale of the target's dialog.
        if (parentToCanvas)
        {
            var above = t.parent?.gameObject.GetComponentInParent<Canvas>();
            if (above is not null) transform.SetParent(above.transform, true);
            transform.localScale = new Vector3(localScale, localScale, localScale);
        }
        var frame = t.parent;
        Vector2 Point(float fx, float fy)
        {
            var local = new Vector2(tp.X + W * (fx - pv.X), tp.Y + H * (fy - pv.Y));
            return frame is null ? local : frame.TransformPoint(local);
        }

        BubbleArrowPosition chosen;
        if ((int)position is >= 0 and <= 7) chosen = position;
        else
        {
            transform.position = new Vector3(Point(0.5f, 1f), 0);
            var u = Screen.height > 0 ? D / Screen.height : 1f;
            var screenPos = transform.position;
            var edge = u * screenPos.X - L / 2 < 0 ? -1 : u * screenPos.X + L / 2 > E ? 1 : 0;
            chosen = u * screenPos.Y + bubbleHeight > 0.8f * D
                ? edge switch { -1 => BubbleArrowPosition.leftTop, 1 => BubbleArrowPosition.rightTop, _ => BubbleArrowPosition.centerTop }
                : edge switch { -1 => BubbleArrowPosition.leftBottom, 1 => BubbleArrowPosition.rightBottom, _ => BubbleArrowPosition.centerBottom };
        }
        var clear = (int)position is >= 0 and <= 7 ? null : keepClear;
        var (textAnchors, shown) = KeepOnScreen(chosen, Point, clear);
        if (image is not null && shown is not null) image.sprite = shown;

        if (thisText)
        {
            var tr = thisText!.transform;
            tr.anchorMin = new Vector2(textAnchors.X, textAnchors.Y);
            tr.anchorMax = new Vector2(textAnchors.Z, textAnchors.W);
            tr.offsetMin = Vector2.Zero;
            tr.offsetMax = Vector2.Zero;
            var text = thisText.GetComponent<Text>();
            var lc = LanguageController.Instance;
            if (text is not null) text.text = lc ? lc!.GetString(textKey) : textKey;
        }

        transform.localScale = new Vector3(localScale, 0, localScale);
        transform.TweenScaleY(localScale, 0.5f);
        if (hideTime != 0) StartCoroutine(HideBubble(hideTime));
    }

    private (Vector2 pivot, Vector2 point, Vector4 text, Sprite? sprite) Layout(BubbleArrowPosition p) => p switch
    {
        BubbleArrowPosition.centerBottom => (centerBottomPivot, new Vector2(0.5f, 1f), textTopPosition, centerBottomSprite),
        BubbleArrowPosition.centerTop => (centerTopPivot, new Vector2(0.5f, 0f), textBottomPosition, centerTopSprite),
        BubbleArrowPosition.left => (leftPivot, new Vector2(1f, 0.5f), textRightPosition, leftSprite),
        BubbleArrowPosition.right => (rightPivot, new Vector2(0f, 0.5f), textLeftPosition, rightSprite),
        BubbleArrowPosition.leftBottom => (leftBottomPivot, new Vector2(0.5f, 1f), textTopPosition, leftBottomSprite),
        BubbleArrowPosition.rightBottom => (rightBottomPivot, new Vector2(0.5f, 1f), textTopPosition, rightBottomSprite),
        BubbleArrowPosition.leftTop => (leftTopPivot, new Vector2(0.5f, 0f), textBottomPosition, leftTopSprite),
        _ => (rightTopPivot, new Vector2(0.5f, 0f), textBottomPosition, rightTopSprite),
    };

    // The wanted arrow first, then the other arrows on the same side of the target, then the far side;
    // a bubble that must keep clear of other objects may also stand beside the target.
    private static BubbleArrowPosition[] Alternatives(BubbleArrowPosition p, bool besideToo)
    {
        BubbleArrowPosition[] above = { BubbleArrowPosition.centerBottom, BubbleArrowPosition.leftBottom, BubbleArrowPosition.rightBottom };
        BubbleArrowPosition[] below = { BubbleArrowPosition.centerTop, BubbleArrowPosition.leftTop, BubbleArrowPosition.rightTop };
        if (p is BubbleArrowPosition.left or BubbleArrowPosition.right)
            return new[] { p, p == BubbleArrowPosition.left ? BubbleArrowPosition.right : BubbleArrowPosition.left };
        var near = Array.IndexOf(above, p) >= 0 ? above : below;
        var far = near == above ? below : above;
        var i = Array.IndexOf(near, p);
        var order = new[] { p }.Concat(near.Where(x => x != p)).Concat(new[] { far[i] }).Concat(far.Where(x => x != far[i]));
        if (besideToo) order = order.Concat(new[] { BubbleArrowPosition.right, BubbleArrowPosition.left });
        return order.ToArray();
    }

    // A bubble at a screen edge takes the first arrow that keeps it whole on the screen and off the marked controls
    // while still pointing at the target (and off the objects it keeps clear of); when none does, the one sticking out least is slid inside.
    private (Vector4 text, Sprite? sprite) KeepOnScreen(BubbleArrowPosition wanted, Func<float, float, Vector2> point, IReadOnlyList<GameObject>? keepClear)
    {
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        BubbleArrowPosition best = wanted;
        var bestOut = float.MaxValue;
        var keepOut = GameObject.FindObjectsOfType<BubbleKeepOut>();
        var bestCover = float.MaxValue;
        foreach (var p in Alternatives(wanted, keepClear is { Count: > 0 }))
        {
            Place(p, point);
            var placed = transform.WorldRect();
            var o = Outside(placed, screen) + Covered(placed, keepOut);
            var c = CoveredArea(placed, keepClear);
            if (o < bestOut - 0.01f || (o <= bestOut + 0.01f && c < bestCover - 0.01f)) { best = p; bestOut = o; bestCover = c; }
            if (o <= 0.01f && c <= 0.01f) break;
        }
        var (_, _, text, sprite) = Place(best, point);
        var r = transform.WorldRect();
        var dx = r.width > screen.width ? screen.xMin - r.xMin : Math.Max(screen.xMin - r.xMin, 0) + Math.Min(screen.xMax - r.xMax, 0);
        var dy = r.height > screen.height ? screen.yMax - r.yMax : Math.Max(screen.yMin - r.yMin, 0) + Math.Min(screen.yMax - r.yMax, 0);
        if (dx != 0 || dy != 0) transform.position += new Vector3(dx, dy, 0);
        return (text, sprite);
    }

    // How deep the bubble lies over the marked controls, in the same units as Outside.
    private static float Covered(Rect bubble, BubbleKeepOut[] keepOut)
    {
        float depth = 0;
        foreach (var k in keepOut)
        {
            var r = k.transform.WorldRect().Intersect(bubble);
            depth += Math.Min(r.width, r.height);
        }
        return depth;
    }

    private (Vector2, Vector2, Vector4, Sprite?) Place(BubbleArrowPosition p, Func<float, float, Vector2> point)
    {
        var l = Layout(p);
        transform.pivot = l.pivot;
        transform.position = new Vector3(point(l.point.X, l.point.Y), 0);
        return l;
    }

    private static float CoveredArea(Rect r, IReadOnlyList<GameObject>? others)
    {
        if (others is null) return 0;
        var sum = 0f;
        foreach (var o in others)
        {
            if (!o || !o.activeInHierarchy) continue;
            var b = o.transform.WorldRect();
            sum += Math.Max(0, Math.Min(r.xMax, b.xMax) - Math.Max(r.xMin, b.xMin)) * Math.Max(0, Math.Min(r.yMax, b.yMax) - Math.Max(r.yMin, b.yMin));
        }
        return sum;
    }

    private static float Outside(Rect r, Rect screen) =>
        Math.Max(screen.xMin - r.xMin, 0) + Math.Max(r.xMax - screen.xMax, 0) + Math.Max(screen.yMin - r.yMin, 0) + Math.Max(r.yMax - screen.yMax, 0);

    /// <summary>Waits, then closes the bubble.</summary>
    public IEnumerator HideBubble(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        CloseBubble();
    }

    /// <summary>Destroys the bubble.</summary>
    public void CloseBubble() => Destroy(gameObject);
}
