using System.Numerics;

namespace Engine;

/// <summary>Base of widgets that can be switched off for input.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the widget's state; the object's own when not set.</summary>
    public Graphic? targetGraphic;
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

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();
}

/// <summary>A button: a click (pointer or code) calls its listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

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
    public UIEvent<bool> onValueChanged = new();

    public bool isOn { get => on; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value) { Refresh(); return; }
        on = value;
        Refresh();
        if (notify) onValueChanged.Invoke(on);
    }

    private void Refresh() { if (graphic) graphic!.enabled = on; }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (isActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }
}

/// <summary>A value between min and max set by dragging along the rect.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float val;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();

    public float value { get => val; set => Set(value, true); }
    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (val - minValue) / (maxValue - minValue);
        set => this.value = minValue + Mathf.Clamp01(value) * (maxValue - minValue);
    }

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

    protected internal override void Start() => Refresh();

    private void FromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var local = transform.InverseTransformPoint(screen);
        var r = transform.rect;
        if (r.width <= 0) return;
        normalizedValue = (local.X - r.xMin) / r.width;
    }

    public void OnPointerDown(PointerEventData e) => FromPointer(e.position);
    public void OnBeginDrag(PointerEventData e) => FromPointer(e.position);
    public void OnDrag(PointerEventData e) => FromPointer(e.position);
}

/// <summary>A scrolled view: its content moves inside the viewport by drag and wheel.</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public float scrollSensitivity = 20f;
    public bool inertia;
    public UIEvent<Vector2> onValueChanged = new();
    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging { get; private set; }

    private RectTransform View => viewport ?? transform;

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;
    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnDrag(PointerEventData e)
    {
        if (content is null) return;
        var d = e.delta;
        var parentScale = content.parent?.lossyScale ?? Vector3.One;
        Move(new Vector2(d.X / (parentScale.X == 0 ? 1 : parentScale.X), d.Y / (parentScale.Y == 0 ? 1 : parentScale.Y)));
    }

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
        if (cMax.X - cMin.X <= v.width) off.X = 0;
        else if (cMin.X > v.xMin) off.X = v.xMin - cMin.X;
        else if (cMax.X < v.xMax) off.X = v.xMax - cMax.X;
        if (cMax.Y - cMin.Y <= v.height) off.Y = 0;
        else if (cMin.Y > v.yMin) off.Y = v.yMin - cMin.Y;
        else if (cMax.Y < v.yMax) off.Y = v.yMax - cMax.Y;
        if (off != Vector2.Zero) content.anchoredPosition += off;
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

    public void StopMovement() { }
}

/// <summary>A one-line text entry; the host sends typed characters to the focused field.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? textComponent;
    public string text = "";
    public int characterLimit;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public bool isFocused { get; private set; }

    public void OnPointerClick(PointerEventData e) => isFocused = IsInteractable();

    /// <summary>Types characters into the field (backspace removes one).</summary>
    public void Type(string chars)
    {
        if (!isFocused) return;
        foreach (var ch in chars)
        {
            if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
            else if (ch == '\n') { isFocused = false; onEndEdit.Invoke(text); return; }
            else if (characterLimit <= 0 || text.Length < characterLimit) text += ch;
        }
        if (textComponent) textComponent!.text = text;
        onValueChanged.Invoke(text);
    }
}

/// <summary>
/// Named animation triggers. The game's components listen and animate with tweens; the animator
/// remembers the triggers it received.
/// </summary>
public sealed class Animator : Component
{
    public float speed = 1f;
    public readonly List<string> Received = new();
    public event Action<string>? Triggered;

    public void SetTrigger(string name)
    {
        Received.Add(name);
        Triggered?.Invoke(name);
    }

    public void ResetTrigger(string name) { }
    public void Play(string state) => SetTrigger(state);
    public void SetBool(string name, bool value) => SetTrigger(name + "=" + value);
}
