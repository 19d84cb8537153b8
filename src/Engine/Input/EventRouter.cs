using System.Numerics;

namespace Engine;

/// <summary>
/// Routes the pointer to the topmost ray target that is opaque at the point, and sends down, up,
/// click, enter, exit, drag and scroll calls to the nearest handler up the parents.
/// </summary>
public sealed class EventRouter
{
    private readonly Runtime rt;
    private PointerEventData? press;
    private readonly List<GameObject> hovered = new();

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no pointer events are sent (an input wall for the whole game).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The graphics met in the last ray pass, in draw order.</summary>
    public List<DrawnGraphic> LastGraphics { get; private set; } = new();

    internal EventRouter(Runtime rt) => this.rt = rt;

    /// <summary>The topmost object that takes rays at a screen point, or null.</summary>
    public GameObject? RaycastTop(Vector2 screen) => RaycastAll(screen).FirstOrDefault();

    /// <summary>Every object that takes rays at a point, topmost first.</summary>
    public IEnumerable<GameObject> RaycastAll(Vector2 screen)
    {
        var list = RenderContext.Build(rt, null);
        LastGraphics = list;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var d = list[i];
            var g = d.Graphic;
            if (!g.raycastTarget || !d.BlocksRaycasts || g.IsDestroyed || !g.isActiveAndEnabled) continue;
            if (d.Clip is { } c && !c.Contains(screen)) continue;
            if (!g.Raycast(screen)) continue;
            if (!PassesFilters(g.gameObject, screen)) continue;
            yield return g.gameObject;
        }
    }

    private static bool PassesFilters(GameObject go, Vector2 screen)
    {
        foreach (var c in go.Components)
            if (c is ICanvasRaycastFilter f && c.enabled && !c.IsDestroyed && !f.IsRaycastLocationValid(screen)) return false;
        return true;
    }

    /// <summary>True when the pointer is over an object that takes rays.</summary>
    public bool IsPointerOverGameObject() => RaycastTop(rt.Input.MousePosition) is not null;

    /// <summary>The nearest object up the parents with a component of the handler kind.</summary>
    public static GameObject? HandlerFor<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    private void Send<T>(GameObject? go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { rt.Log.Exception(ex, $"{c.GetType().Name} pointer call"); }
        }
    }

    internal void Process()
    {
        if (!Enabled) return;
        var input = rt.Input;
        var pos = input.MousePosition;
        var needRay = input.MouseDown(0) || input.MouseUp(0) || input.MouseDelta != Vector2.Zero || input.Wheel != 0 || press is not null;
        if (!needRay) return;
        var hit = RaycastTop(pos);

        UpdateHover(hit, pos);

        if (input.Wheel != 0)
        {
            var e = new PointerEventData { position = pos, scrollDelta = new Vector2(0, input.Wheel), pointerCurrentRaycast = hit };
            Send<IScrollHandler>(HandlerFor<IScrollHandler>(hit), e, (h, ev) => h.OnScroll(ev));
        }

        if (input.MouseDown(0))
        {
            var e = new PointerEventData
            {
                position = pos, pressPosition = pos, pointerCurrentRaycast = hit, rawPointerPress = hit,
                eligibleForClick = true, clickCount = 1
            };
            var downTarget = HandlerFor<IPointerDownHandler>(hit);
            Send<IPointerDownHandler>(downTarget, e, (h, ev) => h.OnPointerDown(ev));
            e.pointerPress = downTarget ?? HandlerFor<IPointerClickHandler>(hit);
            e.pointerDrag = HandlerFor<IDragHandler>(hit);
            press = e;
            return;
        }

        if (press is null) return;
        var p = press;
        p.delta = pos - p.position;
        p.position = pos;
        p.pointerCurrentRaycast = hit;

        if (p.pointerDrag is not null && !p.dragging && Vector2.Distance(pos, p.pressPosition) >= DragThreshold)
        {
            p.dragging = true;
            Send<IBeginDragHandler>(p.pointerDrag, p, (h, ev) => h.OnBeginDrag(ev));
            if (p.pointerPress != p.pointerDrag)
            {
                // A pan taken by a drag handler is not also a tap.
                Send<IPointerUpHandler>(p.pointerPress, p, (h, ev) => h.OnPointerUp(ev));
                p.eligibleForClick = false;
                p.pointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero) Send<IDragHandler>(p.pointerDrag, p, (h, ev) => h.OnDrag(ev));

        if (input.MouseUp(0) || !input.Mouse(0))
        {
            Send<IPointerUpHandler>(p.pointerPress, p, (h, ev) => h.OnPointerUp(ev));
            var clickTarget = HandlerFor<IPointerClickHandler>(hit);
            if (p.eligibleForClick && p.pointerPress is not null && clickTarget == p.pointerPress)
                Send<IPointerClickHandler>(clickTarget, p, (h, ev) => h.OnPointerClick(ev));
            if (p.dragging) Send<IEndDragHandler>(p.pointerDrag, p, (h, ev) => h.OnEndDrag(ev));
            press = null;
        }
    }

    private void UpdateHover(GameObject? hit, Vector2 pos)
    {
        var chain = new List<GameObject>();
        for (var t = hit?.transform; t is not null; t = t.parent) chain.Add(t.gameObject);
        var e = new PointerEventData { position = pos, pointerCurrentRaycast = hit };
        foreach (var old in hovered.ToArray())
            if (!chain.Contains(old)) Send<IPointerExitHandler>(old, e, (h, ev) => h.OnPointerExit(ev));
        foreach (var now in chain)
            if (!hovered.Contains(now)) Send<IPointerEnterHandler>(now, e, (h, ev) => h.OnPointerEnter(ev));
        hovered.Clear();
        hovered.AddRange(chain);
    }
}

/// <summary>The input module object of a scene; static access to the router.</summary>
public sealed class EventSystem : Component
{
    /// <summary>The live event system object, or null when the scene has none.</summary>
    public static EventSystem? current { get; private set; }

    static EventSystem() => StaticReset.Register(() => current = null);

    /// <summary>Becomes current and lets pointer events flow.</summary>
    protected internal override void OnEnable()
    {
        current = this;
        Runtime.Current.Events.Enabled = true;
    }

    /// <summary>Stops pointer events while the current one is disabled.</summary>
    protected internal override void OnDisable()
    {
        if (current == this) Runtime.Current.Events.Enabled = false;
    }

    /// <summary>Forgets itself and lets pointer events flow without it.</summary>
    protected internal override void OnDestroy()
    {
        if (current == this) { current = null; Runtime.Current.Events.Enabled = true; }
    }

    /// <summary>True when the pointer is over an object that takes rays.</summary>
    public bool IsPointerOverGameObject() => Runtime.Current.Events.IsPointerOverGameObject();

    /// <summary>Works without an EventSystem object in the scene too.</summary>
    public static bool PointerOverUI() => Runtime.Current.Events.IsPointerOverGameObject();
}
