using System.Numerics;

namespace Engine;

/// <summary>What a pointer event knows: where, how far it moved, what it pressed and drags.</summary>
public sealed class PointerEventData
{
    /// <summary>Which pointer: 0 for the mouse or first finger, the finger id otherwise.</summary>
    public int pointerId;
    /// <summary>Where the pointer is, in screen pixels (y up).</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vector2 pressPosition;
    /// <summary>Wheel movement of a scroll event (y positive away from the user).</summary>
    public Vector2 scrollDelta;
    /// <summary>Mouse button: 0 left, 1 right, 2 middle.</summary>
    public int button;
    /// <summary>Clicks in this press; always 1, double clicks are not counted.</summary>
    public int clickCount;
    /// <summary>True once the pointer moved past the drag threshold.</summary>
    public bool dragging;
    /// <summary>True until a drag starts; a release then counts as a click.</summary>
    public bool eligibleForClick;
    /// <summary>True once a handler marked the event as handled.</summary>
    public bool used;
    /// <summary>The topmost object under the pointer.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object that took the press.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object the pointer went down on (before handler search).</summary>
    public GameObject? rawPointerPress;

    /// <summary>Marks the event as handled.</summary>
    public void Use() => used = true;
}

/// <summary>Told when a pointer goes down on the object.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down on this object.</summary>
    void OnPointerDown(PointerEventData e);
}

/// <summary>Told when a pointer pressed on the object goes up.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that pressed this object went up.</summary>
    void OnPointerUp(PointerEventData e);
}

/// <summary>Told when a press and release on the object make a click (no drag between).</summary>
public interface IPointerClickHandler
{
    /// <summary>The press and release on this object made a click.</summary>
    void OnPointerClick(PointerEventData e);
}

/// <summary>Told when the pointer moves onto the object.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer moved onto this object.</summary>
    void OnPointerEnter(PointerEventData e);
}

/// <summary>Told when the pointer leaves the object.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left this object.</summary>
    void OnPointerExit(PointerEventData e);
}

/// <summary>Told when a drag starts on the object.</summary>
public interface IBeginDragHandler
{
    /// <summary>A press on this object moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Told each frame a drag moves.</summary>
public interface IDragHandler
{
    /// <summary>The drag moved; delta holds this frame's movement in screen pixels.</summary>
    void OnDrag(PointerEventData e);
}

/// <summary>Told when a drag ends.</summary>
public interface IEndDragHandler
{
    /// <summary>The dragging pointer went up.</summary>
    void OnEndDrag(PointerEventData e);
}

/// <summary>Told when the wheel turns over the object.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel turned over this object; scrollDelta holds the amount.</summary>
    void OnScroll(PointerEventData e);
}

/// <summary>Key codes the game reads.</summary>
public enum KeyCode
{
    None, Escape, Return, Space, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Delete, Home, End, PageUp, PageDown,
    Mouse0, Mouse1, Mouse2
}

/// <summary>Gamepad buttons the host maps.</summary>
public enum PadButton { A, B, X, Y, Menu, View, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>Where a finger is in its press: down this frame, moving, still, lifted or lost.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen.</summary>
public struct Touch
{
    /// <summary>Which finger: 0 for the mouse, the host's id otherwise.</summary>
    public int fingerId;
    /// <summary>Where the finger is, in screen pixels (y up).</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 deltaPosition;
    /// <summary>Where the finger is in its press.</summary>
    public TouchPhase phase;
}
