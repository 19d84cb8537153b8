using System.Numerics;

namespace Engine;

/// <summary>The raw input a host hands the world before each frame (screen space, y up).</summary>
public sealed class InputFrame
{
    /// <summary>False when the host has no mouse (touch only).</summary>
    public bool MousePresent = true;
    /// <summary>Pointer position in screen pixels, origin lower left.</summary>
    public Vector2 MousePosition;
    /// <summary>Mouse buttons held: 0 left, 1 right, 2 middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel;
    /// <summary>Keys held.</summary>
    public readonly HashSet<KeyCode> Keys = new();
    /// <summary>Gamepad buttons held.</summary>
    public readonly HashSet<PadButton> Pad = new();
    /// <summary>True when a gamepad is connected.</summary>
    public bool PadPresent;
    /// <summary>Left stick, each axis in -1..1 (y up).</summary>
    public Vector2 PadStick;
    /// <summary>Extra fingers (a second one for pinch); the mouse is finger 0 by itself.</summary>
    public readonly List<(int id, Vector2 position)> ExtraTouches = new();
}

/// <summary>Input state of the current frame: what is held, what went down and what went up.</summary>
public sealed class InputSystem
{
    private readonly Runtime rt;
    private readonly HashSet<KeyCode> held = new(), down = new(), up = new(), prevKeys = new();
    private readonly HashSet<PadButton> padHeld = new(), padDown = new(), padUp = new(), prevPad = new();
    private readonly bool[] mouse = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3], prevMouse = new bool[3];
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> lastTouch = new();
    private readonly Dictionary<int, Vector2> currentTouch = new();

    /// <summary>The frame the host is filling in; read at the next step.</summary>
    public InputFrame Next { get; } = new();

    /// <summary>Pointer position in screen pixels this frame.</summary>
    public Vector2 MousePosition { get; private set; }
    /// <summary>Pointer movement since the previous frame, in screen pixels.</summary>
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }
    /// <summary>False when the host has no mouse.</summary>
    public bool MousePresent { get; private set; } = true;
    /// <summary>True when a gamepad is connected.</summary>
    public bool PadPresent { get; private set; }
    /// <summary>Left stick, each axis in -1..1 (y up).</summary>
    public Vector2 PadStick { get; private set; }

    internal InputSystem(Runtime rt) => this.rt = rt;

    internal void BeginFrame()
    {
        var f = Next;
        MouseDelta = f.MousePosition - MousePosition;
        MousePosition = f.MousePosition;
        MousePresent = f.MousePresent;
        Wheel = f.Wheel;
        f.Wheel = 0;
        PadPresent = f.PadPresent;
        PadStick = f.PadStick;
        Edge(f.Keys, held, down, up, prevKeys);
        Edge(f.Pad, padHeld, padDown, padUp, prevPad);
        for (var i = 0; i < 3; i++)
        {
            mouse[i] = f.MouseButtons[i];
            mouseDown[i] = mouse[i] && !prevMouse[i];
            mouseUp[i] = !mouse[i] && prevMouse[i];
            prevMouse[i] = mouse[i];
        }
        BuildTouches(f);
    }

    private static void Edge<T>(HashSet<T> now, HashSet<T> held, HashSet<T> down, HashSet<T> up, HashSet<T> prev)
    {
        held.Clear(); down.Clear(); up.Clear();
        held.UnionWith(now);
        foreach (var k in now) if (!prev.Contains(k)) down.Add(k);
        foreach (var k in prev) if (!now.Contains(k)) up.Add(k);
        prev.Clear();
        prev.UnionWith(now);
    }

    private void BuildTouches(InputFrame f)
    {
        touches.Clear();
        var current = currentTouch;
        current.Clear();
        if (mouse[0] || mouseUp[0]) current[0] = MousePosition;
        foreach (var (id, p) in f.ExtraTouches) current[id] = p;
        foreach (var (id, p) in current)
        {
            var ended = id == 0 && mouseUp[0];
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (!lastTouch.TryGetValue(id, out var last)) phase = TouchPhase.Began;
            else
            {
                delta = p - last;
                phase = ended ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            touches.Add(new Touch { fingerId = id, position = p, deltaPosition = delta, phase = phase });
        }
        foreach (var (id, last) in lastTouch)
            if (!current.ContainsKey(id)) touches.Add(new Touch { fingerId = id, position = last, phase = TouchPhase.Ended });
        lastTouch.Clear();
        foreach (var t in touches) if (t.phase != TouchPhase.Ended) lastTouch[t.fingerId] = t.position;
    }

    /// <summary>True while the key is held.</summary>
    public bool Key(KeyCode k) => held.Contains(k);
    /// <summary>True on the frame the key went down.</summary>
    public bool KeyDown(KeyCode k) => down.Contains(k);
    /// <summary>True on the frame the key went up.</summary>
    public bool KeyUp(KeyCode k) => up.Contains(k);
    /// <summary>True while mouse button b is held (0 left, 1 right, 2 middle).</summary>
    public bool Mouse(int b) => b is >= 0 and < 3 && mouse[b];
    /// <summary>True on the frame mouse button b went down.</summary>
    public bool MouseDown(int b) => b is >= 0 and < 3 && mouseDown[b];
    /// <summary>True on the frame mouse button b went up.</summary>
    public bool MouseUp(int b) => b is >= 0 and < 3 && mouseUp[b];
    /// <summary>This frame's fingers; the held left mouse button is finger 0.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Named buttons: "Fire1", "Cancel", "Submit", "Jump", "Gamepad_A/B/X/Y/Menu".</summary>
    public bool Button(string name, int mode)
    {
        bool K(KeyCode k) => mode switch { 0 => held.Contains(k), 1 => down.Contains(k), _ => up.Contains(k) };
        bool P(PadButton b) => mode switch { 0 => padHeld.Contains(b), 1 => padDown.Contains(b), _ => padUp.Contains(b) };
        bool Mo(int b) => mode switch { 0 => mouse[b], 1 => mouseDown[b], _ => mouseUp[b] };
        return name switch
        {
            "Fire1" => Mo(0) || K(KeyCode.LeftControl) || P(PadButton.A),
            "Fire2" => Mo(1) || K(KeyCode.LeftAlt),
            "Cancel" => K(KeyCode.Escape) || P(PadButton.B),
            "Submit" => K(KeyCode.Return) || K(KeyCode.Space) || P(PadButton.A),
            "Jump" => K(KeyCode.Space),
            "Gamepad_A" => P(PadButton.A),
            "Gamepad_B" => P(PadButton.B),
            "Gamepad_X" => P(PadButton.X),
            "Gamepad_Y" => P(PadButton.Y),
            "Gamepad_Menu" => P(PadButton.Menu),
            "Gamepad_View" => P(PadButton.View),
            _ => throw new ArgumentException($"Input button {name} is not set up")
        };
    }

    /// <summary>Named axes: "Horizontal", "Vertical", "Mouse ScrollWheel", "Mouse X", "Mouse Y".</summary>
    public float Axis(string name)
    {
        float Pair(KeyCode neg, KeyCode pos, KeyCode neg2, KeyCode pos2) =>
            (held.Contains(pos) || held.Contains(pos2) ? 1 : 0) - (held.Contains(neg) || held.Contains(neg2) ? 1 : 0);
        return name switch
        {
            "Horizontal" => Math.Clamp(Pair(KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D) + PadStick.X, -1, 1),
            "Vertical" => Math.Clamp(Pair(KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W) + PadStick.Y, -1, 1),
            "Mouse ScrollWheel" => Wheel * 0.1f,
            "Mouse X" => MouseDelta.X * 0.1f,
            "Mouse Y" => MouseDelta.Y * 0.1f,
            _ => throw new ArgumentException($"Input axis {name} is not set up")
        };
    }
}

/// <summary>Static access to the frame's input.</summary>
public static class Input
{
    private static InputSystem S => Runtime.Current.Input;
    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode k) => S.Key(k);
    /// <summary>True on the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode k) => S.KeyDown(k);
    /// <summary>True on the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode k) => S.KeyUp(k);
    /// <summary>True while mouse button b is held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int b) => S.Mouse(b);
    /// <summary>True on the frame mouse button b went down.</summary>
    public static bool GetMouseButtonDown(int b) => S.MouseDown(b);
    /// <summary>True on the frame mouse button b went up.</summary>
    public static bool GetMouseButtonUp(int b) => S.MouseUp(b);
    /// <summary>True while the named button is held; unknown names throw.</summary>
    public static bool GetButton(string name) => S.Button(name, 0);
    /// <summary>True on the frame the named button went down.</summary>
    public static bool GetButtonDown(string name) => S.Button(name, 1);
    /// <summary>True on the frame the named button went up.</summary>
    public static bool GetButtonUp(string name) => S.Button(name, 2);
    /// <summary>The named axis: keys and stick in -1..1, mouse and wheel scaled by 0.1.</summary>
    public static float GetAxis(string name) => S.Axis(name);
    /// <summary>Pointer position in screen pixels (z is 0).</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0);
    /// <summary>Wheel movement this frame in y (positive away from the user).</summary>
    public static Vector2 mouseScrollDelta => new(0, S.Wheel);
    /// <summary>False when the host has no mouse.</summary>
    public static bool mousePresent => S.MousePresent;
    /// <summary>Number of fingers this frame, the held left mouse button included.</summary>
    public static int touchCount => S.Touches.Count;
    /// <summary>Finger i of this frame.</summary>
    public static Touch GetTouch(int i) => S.Touches[i];
    /// <summary>Always true: the mouse counts as a finger.</summary>
    public static bool touchSupported => true;
    /// <summary>True on the frame any key or the left mouse button went down.</summary>
    public static bool anyKeyDown => S.MouseDown(0) || Enum.GetValues<KeyCode>().Any(S.KeyDown);
    /// <summary>One "Gamepad" name while a pad is connected, else none.</summary>
    public static string[] GetJoystickNames() => S.PadPresent ? new[] { "Gamepad" } : Array.Empty<string>();
}
