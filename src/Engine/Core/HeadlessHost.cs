using System.Numerics;

namespace Engine;

/// <summary>
/// The engine without a window: frames step at a fixed delta and input is injected. Tests and the
/// desktop program's --headless run use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The world this host steps.</summary>
    public Runtime Runtime { get; }
    /// <summary>The settable screen and system facts the world sees.</summary>
    public HeadlessDevice Device { get; }

    /// <summary>Seconds per frame (1/45 by default).</summary>
    public float FrameTime { get; set; } = 1f / 45f;

    /// <summary>Starts a world over a content folder (null for in-memory resources) and a prefs file (null for memory), seeded for repeatable runs.</summary>
    public HeadlessHost(string? contentRoot = null, string? prefsFile = null, HeadlessDevice? device = null, int seed = 12345, EngineLog? log = null)
    {
        Device = device ?? new HeadlessDevice();
        var engineLog = log ?? new EngineLog(null);
        Runtime = new Runtime(new RuntimeOptions
        {
            Device = Device,
            ContentRoot = contentRoot,
            Log = engineLog,
            Prefs = new PrefStore(prefsFile, engineLog),
            Seed = seed,
        });
        Runtime.Scenes.DefaultBuilder = SceneFile.BuildDefault;
    }

    /// <summary>Steps a number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Steps frames until at least the given game seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Runtime.Time + seconds - 1e-6f;
        while (Runtime.Time < end) Runtime.Step(FrameTime);
    }

    /// <summary>Steps until a condition holds; false if it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Puts the pointer at a screen point for the next frame (no step).</summary>
    public void MoveTo(Vector2 screen) => Runtime.Input.Next.MousePosition = screen;

    /// <summary>Moves there and presses the left button, stepping one frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        MoveTo(screen);
        Runtime.Input.Next.MouseButtons[0] = true;
        Step();
    }

    /// <summary>Moves there and releases the left button, stepping one frame.</summary>
    public void PointerUp(Vector2 screen)
    {
        MoveTo(screen);
        Runtime.Input.Next.MouseButtons[0] = false;
        Step();
    }

    /// <summary>Presses and releases at a screen point over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Taps the centre of an object's rect, or a point given in its own space.</summary>
    public void Tap(GameObject go, Vector2? local = null) => Tap(ScreenPoint(go, local));

    /// <summary>An object's point in screen space: its rect's centre unless a local point is given.</summary>
    public static Vector2 ScreenPoint(GameObject go, Vector2? local = null)
        => go.transform.TransformPoint(local ?? go.transform.rect.center);

    /// <summary>Drags from one point to another in a number of steps.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
    }

    /// <summary>Holds a key for one frame and releases it on the next.</summary>
    public void PressKey(KeyCode key)
    {
        Runtime.Input.Next.Keys.Add(key);
        Step();
        Runtime.Input.Next.Keys.Remove(key);
        Step();
    }

    /// <summary>Holds a pad button for one frame and releases it on the next.</summary>
    public void PressPad(PadButton button)
    {
        Runtime.Input.Next.Pad.Add(button);
        Step();
        Runtime.Input.Next.Pad.Remove(button);
        Step();
    }

    /// <summary>Turns the wheel by an amount for one frame (positive away from the user).</summary>
    public void Wheel(float amount)
    {
        Runtime.Input.Next.Wheel = amount;
        Step();
    }

    /// <summary>Changes the screen size, as a window resize does.</summary>
    public void Resize(int width, int height)
    {
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
        Runtime.NotifyScreenChanged();
    }

    /// <summary>Ends the world.</summary>
    public void Dispose() => Runtime.Dispose();
}

/// <summary>Finds the content folder of a checkout or an installed game.</summary>
public static class ContentPaths
{
    /// <summary>The first "content" folder beside the program or up its parents.</summary>
    public static string? Find(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (; dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && (File.Exists(Path.Combine(dir.FullName, "HiddenRoute.slnx")) || Directory.Exists(Path.Combine(c, "Images"))))
                return c;
        }
        return null;
    }
}
