using System.Numerics;

namespace Engine;

/// <summary>What a pointer event knows: where, how far it moved, what it pressed and drags.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int button;
    public int clickCount;
    public bool dragging;
    public bool eligibleForClick;
    public bool used;
    /// <summary>The topmost object under the pointer.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object that took the press.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object the pointer went down on (before handler search).</summary>
    public GameObject? rawPointerPress;

    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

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

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}
