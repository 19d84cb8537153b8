using System.Numerics;

namespace Engine;

/// <summary>Base of widgets that can be switched off for input.</summary>
public abstract class Selectable : Component
{
    /// <summary>When false the widget ignores pointer and code presses.</summary>
    public bool interactable = true;
    /// <summary>The graphic tinted by the widget's state; the object's own when not set.</summary>
    public Graphic? targetGraphic;
    /// <summary>Tint for the disabled state; kept for scene files, not applied.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True when input reaches it: interactable and every parent group interactable.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is { enabled: true })
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>Takes the object's own graphic when none is set.</summary>
    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();
}

/// <summary>A button: a click (pointer or code) calls its listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on each click or Press.</summary>
    public UIEvent onClick = new();

    /// <summary>Clicks the button when it is live and interactable.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code when it is live and interactable.</summary>
    public void Press()
    {
        if (isActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on = true;
    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic;
    /// <summary>Called with the new state when isOn changes (not by SetIsOnWithoutNotify).</summary>
    public UIEvent<bool> onValueChanged = new();

    /// <summary>The switch state; setting it shows or hides the mark and tells listeners on a change.</summary>
    public bool isOn { get => on; set => Set(value, true); }

    /// <summary>Sets the state and the mark without telling listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value) { Refresh(); return; }
        on = value;
        Refresh();
        if (notify) onValueChanged.Invoke(on);
    }

    private void Refresh() { if (graphic) graphic!.enabled = on; }

    /// <summary>Shows or hides the mark for the starting state.</summary>
    protected internal override void Start() => Refresh();

    /// <summary>Flips the switch when live and interactable.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (isActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }
}

/// <summary>A value between min and max set by dragging along the rect.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float val;
    /// <summary>Value at the rect's left edge.</summary>
    public float minValue;
    /// <summary>Value at the rect's right edge.</summary>
    public float maxValue = 1f;
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;
    /// <summary>Rect stretched from the left to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Rect placed at the value along the slider.</summary>
    public RectTransform? handleRect;
    /// <summary>Called with the new value when it changes (not by SetValueWithoutNotify).</summary>
    public UIEvent<float> onValueChanged = new();

    /// <summary>The value, clamped to min..max; a change tells listeners.</summary>
    public float value { get => val; set => Set(value, true); }
    /// <summary>The value as 0..1 between min and max.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (val - minValue) / (maxValue - minValue);
        set => this.value = minValue + Mathf.Clamp01(value) * (maxValue - minValue);
    }

    /// <summary>Sets the value and moves fill and handle without telling listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != val;
        val = v;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(val);
    }

    private void Refresh()
    {
        var n = normalizedValue;
        if (fillRect) { fillRect!.anchorMin = Vector2.Zero; fillRect.anchorMax = new Vector2(n, 1); }
        if (handleRect) { handleRect!.anchorMin = new Vector2(n, 0); handleRect.anchorMax = new Vector2(n, 1); }
    }

    /// <summary>Places fill and handle for the starting value.</summary>
    protected internal override void Start() => Refresh();

    private void FromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var local = transform.InverseTransformPoint(screen);
        var r = transform.rect;
        if (r.width <= 0) return;
        normalizedValue = (local.X - r.xMin) / r.width;
    }

    /// <summary>Jumps the value to the pressed point.</summary>
    public void OnPointerDown(PointerEventData e) => FromPointer(e.position);
    /// <summary>Follows the pointer as the drag starts.</summary>
    public void OnBeginDrag(PointerEventData e) => FromPointer(e.position);
    /// <summary>Follows the pointer along the rect's width.</summary>
    public void OnDrag(PointerEventData e) => FromPointer(e.position);
}

/// <summary>A scrolled view: its content moves inside the viewport by drag and wheel.</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How the content may leave the viewport: freely, or held inside (Elastic holds like Clamped).</summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>The rect that moves.</summary>
    public RectTransform? content;
    /// <summary>The visible area; the scroll rect's own rect when not set.</summary>
    public RectTransform? viewport;
    /// <summary>Lets drag and wheel move the content sideways.</summary>
    public bool horizontal = true;
    /// <summary>Lets drag and wheel move the content up and down.</summary>
    public bool vertical = true;
    /// <summary>Whether the content is held to cover the viewport after a move.</summary>
    public MovementType movementType = MovementType.Clamped;
    /// <summary>Units of content movement per wheel step.</summary>
    public float scrollSensitivity = 20f;
    /// <summary>Kept for scene files; movement stops with the pointer.</summary>
    public bool inertia;
    /// <summary>Called with the normalised position after each move.</summary>
    public UIEvent<Vector2> onValueChanged = new();
    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging { get; private set; }

    private RectTransform View => viewport ?? transform;

    /// <summary>Marks the drag as the content's.</summary>
    public void OnBeginDrag(PointerEventData e) => IsDragging = true;
    /// <summary>Ends the content's drag.</summary>
    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    /// <summary>Moves the content with the pointer, in the content parent's units.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (content is null) return;
        var d = e.delta;
        var parentScale = content.parent?.lossyScale ?? Vector3.One;
        Move(new Vector2(d.X / (parentScale.X == 0 ? 1 : parentScale.X), d.Y / (parentScale.Y == 0 ? 1 : parentScale.Y)));
    }

    /// <summary>Moves the content by the wheel (sideways for a horizontal-only view).</summary>
    public void OnScroll(PointerEventData e)
    {
        var d = e.scrollDelta * scrollSensitivity;
        if (!vertical && horizontal) d = new Vector2(d.Y, 0);
        Move(new Vector2(-d.X, -d.Y));
    }

    /// <summary>Moves the content by a local offset, honouring the axes and clamping.</summary>
    public void Move(Vector2 delta)
    {
        if (content is null) return;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        content.anchoredPosition += delta;
        if (movementType != MovementType.Unrestricted) Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Keeps the content covering the viewport.</summary>
    public void Clamp()
    {
        if (content is null) return;
        var (cMin, cMax) = ContentBoundsInView();
        var v = View.rect;
        var off = Vector2.Zero;
        off.X = ClampOffset(cMin.X, cMax.X, v.xMin, v.xMax);
        off.Y = ClampOffset(cMin.Y, cMax.Y, v.yMin, v.yMax);
        if (off == Vector2.Zero) return;
        // The offset is in viewport units; anchoredPosition is in the content parent's.
        var ps = content.parent?.lossyScale ?? Vector3.One;
        var vs = View.lossyScale;
        content.anchoredPosition += new Vector2(off.X * vs.X / (ps.X == 0 ? 1 : ps.X), off.Y * vs.Y / (ps.Y == 0 ? 1 : ps.Y));
    }

    // Larger content must cover the view; content no larger than the view (equal sizes too) stays inside it.
    private static float ClampOffset(float cMin, float cMax, float vMin, float vMax)
    {
        if (cMax - cMin > vMax - vMin)
            return cMin > vMin ? vMin - cMin : cMax < vMax ? vMax - cMax : 0;
        return cMin < vMin ? vMin - cMin : cMax > vMax ? vMax - cMax : 0;
    }

    private readonly Vector3[] corners = new Vector3[4];

    private (Vector2 min, Vector2 max) ContentBoundsInView()
    {
        content!.GetWorldCorners(corners);
        var a = View.InverseTransformPoint(new Vector2(corners[0].X, corners[0].Y));
        var b = View.InverseTransformPoint(new Vector2(corners[2].X, corners[2].Y));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Scroll position: 0..1 on each axis (0 left/bottom).</summary>
    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            var movedX = SetNormalized(0, value.X);
            var movedY = SetNormalized(1, value.Y);
            if (movedX || movedY) onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>Horizontal scroll position: 0 puts the content's left edge at the viewport's, 1 its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set { if (SetNormalized(0, value)) onValueChanged.Invoke(normalizedPosition); }
    }

    /// <summary>Vertical scroll position: 0 puts the content's bottom edge at the viewport's, 1 its top edge.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set { if (SetNormalized(1, value)) onValueChanged.Invoke(normalizedPosition); }
    }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var (cMin, cMax) = ContentBoundsInView();
        var v = View.rect;
        var free = (cMax[axis] - cMin[axis]) - v.size[axis];
        return free <= 0 ? 0 : Mathf.Clamp01((v.min[axis] - cMin[axis]) / free);
    }

    // False when the content fits the viewport on that axis, so there is nothing to move.
    private bool SetNormalized(int axis, float value)
    {
        if (content is null) return false;
        var (cMin, cMax) = ContentBoundsInView();
        var v = View.rect;
        var free = (cMax[axis] - cMin[axis]) - v.size[axis];
        if (free <= 0) return false;
        var want = v.min[axis] - Mathf.Clamp01(value) * free;
        // The offset is in viewport units; anchoredPosition is in the content parent's.
        var ratio = content.parent?.lossyScale[axis] / View.lossyScale[axis] ?? 1;
        var step = Vector2.Zero;
        step[axis] = (want - cMin[axis]) / Math.Max(1e-6f, ratio);
        content.anchoredPosition += step;
        return true;
    }

    /// <summary>Nothing to stop: the content never coasts.</summary>
    public void StopMovement() { }
}

/// <summary>A one-line text entry; the host sends typed characters to the focused field.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>The text that shows what was typed.</summary>
    public Text? textComponent;
    /// <summary>What was typed so far.</summary>
    public string text = "";
    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>Called with the text after typed characters change it.</summary>
    public UIEvent<string> onValueChanged = new();
    /// <summary>Called with the text when Enter ends the edit.</summary>
    public UIEvent<string> onEndEdit = new();
    /// <summary>True between a click on the field and Enter.</summary>
    public bool isFocused { get; private set; }

    /// <summary>Focuses the field when it is interactable.</summary>
    public void OnPointerClick(PointerEventData e) => isFocused = IsInteractable();

    /// <summary>Types characters into the field (backspace removes one).</summary>
    public void Type(string chars)
    {
        if (!isFocused) return;
        var before = text;
        var ended = false;
        foreach (var ch in chars)
        {
            if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
            else if (ch == '\n') { ended = true; break; }
            else if (characterLimit <= 0 || text.Length < characterLimit) text += ch;
        }
        if (textComponent) textComponent!.text = text;
        if (text != before) onValueChanged.Invoke(text);
        if (!ended) return;
        isFocused = false;
        onEndEdit.Invoke(text);
    }
}

/// <summary>
/// Named animation triggers. The game's components listen and animate with tweens; the animator
/// remembers the triggers it received.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Kept for scene files; the tweens set their own pace.</summary>
    public float speed = 1f;
    /// <summary>Every trigger received, in order (tests read it).</summary>
    public readonly List<string> Received = new();
    /// <summary>Called with each trigger name.</summary>
    public event Action<string>? Triggered;

    /// <summary>Records the trigger and tells listeners.</summary>
    public void SetTrigger(string name)
    {
        Received.Add(name);
        Triggered?.Invoke(name);
    }

    /// <summary>Nothing to reset: triggers are not queued.</summary>
    public void ResetTrigger(string name) { }
    /// <summary>Sends the state name as a trigger.</summary>
    public void Play(string state) => SetTrigger(state);
    /// <summary>Sends "name=value" as a trigger.</summary>
    public void SetBool(string name, bool value) => SetTrigger(name + "=" + value);
}
