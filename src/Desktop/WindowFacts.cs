namespace Desktop;

/// <summary>
/// The window's size in pixels and its monitor's DPI. They are known only once the window is open; the game's
/// set-up runs beside the opening, so a thread asking before then waits for them.
/// </summary>
public sealed class WindowFacts
{
    private readonly ManualResetEventSlim known = new();
    private int width, height;
    private float dpi = DesktopFacts.FallbackDpi;

    /// <summary>Width in pixels.</summary>
    public int Width { get { Await(); return width; } }
    /// <summary>Height in pixels.</summary>
    public int Height { get { Await(); return height; } }
    /// <summary>The monitor's DPI.</summary>
    public float Dpi { get { Await(); return dpi; } }

    /// <summary>True once the window has said its size.</summary>
    public bool Known => known.IsSet;

    /// <summary>Sets the size (ignored when not positive) and, when given, the DPI; the first call lets waiting readers go. True when the size changed.</summary>
    public bool Set(int w, int h, float? monitorDpi = null)
    {
        if (monitorDpi is { } d) dpi = d;
        var resized = w > 0 && h > 0 && (w != width || h != height);
        if (resized)
        {
            width = w;
            height = h;
        }
        known.Set();
        return resized;
    }

    private void Await()
    {
        if (!known.IsSet) known.Wait();
    }
}
