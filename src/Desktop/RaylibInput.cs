using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Reads Raylib's mouse, wheel, keyboard and first gamepad into the engine's next input frame.</summary>
public static class RaylibInput
{
    /// <summary>The key the window keeps for switching full screen.</summary>
    public const KeyboardKey HostFullScreenKey = KeyboardKey.F11;

    private static readonly (KeyboardKey raylib, KeyCode engine)[] Keys = BuildKeys();

    /// <summary>True when the game is told about this key.</summary>
    public static bool ReachesGame(KeyboardKey key) => Keys.Any(k => k.raylib == key);

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
        };
        // F11 belongs to the window (full screen), so the game never sees it.
        for (var i = 0; i < 12; i++)
            if (KeyboardKey.F1 + i != HostFullScreenKey) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }

    private static readonly (GamepadButton raylib, PadButton engine)[] Pad =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Menu), (GamepadButton.MiddleLeft, PadButton.View),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    /// <summary>Where a window point falls on a picture drawn letterboxed into the window.</summary>
    public static Vector2 WindowToLogical(Vector2 window, Vector2 windowSize, Vector2 logicalSize)
    {
        var (scale, offset) = Letterbox(windowSize, logicalSize);
        return (window - offset) / scale;
    }

    /// <summary>Scale and top-left offset that fit a logical picture into the window, keeping its shape.</summary>
    public static (float scale, Vector2 offset) Letterbox(Vector2 windowSize, Vector2 logicalSize)
    {
        if (logicalSize.X <= 0 || logicalSize.Y <= 0) return (1, Vector2.Zero);
        var scale = MathF.Min(windowSize.X / logicalSize.X, windowSize.Y / logicalSize.Y);
        if (scale <= 0) scale = 1;
        return (scale, (windowSize - logicalSize * scale) / 2);
    }

    /// <summary>Fills the next frame from the devices; the pointer is mapped to engine space (y up).</summary>
    public static void Poll(InputFrame next, int logicalWidth, int logicalHeight)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var logical = WindowToLogical(Raylib.GetMousePosition(), window, new Vector2(logicalWidth, logicalHeight));
        next.MousePresent = Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(MouseButton.Left);
        next.MousePosition = new Vector2(logical.X, logicalHeight - logical.Y);
        next.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        next.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        next.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        next.Wheel += Raylib.GetMouseWheelMove();

        next.Keys.Clear();
        foreach (var (raylib, engine) in Keys)
            if (Raylib.IsKeyDown(raylib)) next.Keys.Add(engine);

        next.Pad.Clear();
        next.PadPresent = Raylib.IsGamepadAvailable(0);
        next.PadStick = Vector2.Zero;
        if (!next.PadPresent) return;
        foreach (var (raylib, engine) in Pad)
            if (Raylib.IsGamepadButtonDown(0, raylib)) next.Pad.Add(engine);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // A resting stick is seldom exactly at zero.
        next.PadStick = stick.Length() < 0.2f ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
    }
}
