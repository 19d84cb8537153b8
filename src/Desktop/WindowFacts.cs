using System.Globalization;

namespace Desktop;

/// <summary>
/// The window's size in pixels and its monitor's DPI. They are known only once the window is open; the game's
/// set-up runs beside the opening, so a thread asking before then waits for them, unless the last run's
/// facts were given as a guess.
/// </summary>
public sealed class WindowFacts
{
    private readonly ManualResetEventSlim known = new();
    private int width, height;
    private float dpi = DesktopFacts.FallbackDpi;
    private bool guessed;

    /// <summary>Width in pixels.</summary>
    public int Width { get { Await(); return width; } }
    /// <summary>Height in pixels.</summary>
    public int Height { get { Await(); return height; } }
    /// <summary>The monitor's DPI.</summary>
    public float Dpi { get { Await(); return dpi; } }

    /// <summary>True once the window has said its size, or a guess stands in for it.</summary>
    public bool Known => known.IsSet;

    /// <summary>True when the window's facts turned out other than the guess the set-up ran on.</summary>
    public bool GuessMissed { get; private set; }

    /// <summary>Answers readers at once with the last run's facts until the window says its own.</summary>
    public void Guess(int w, int h, float monitorDpi)
    {
        if (known.IsSet) return;
        (width, height, dpi, guessed) = (w, h, monitorDpi, true);
        known.Set();
    }

    /// <summary>Sets the size (ignored when not positive) and, when given, the DPI; the first call lets waiting readers go. True when the size changed.</summary>
    public bool Set(int w, int h, float? monitorDpi = null)
    {
        if (guessed)
        {
            guessed = false;
            GuessMissed = (w > 0 && h > 0 && (w != width || h != height)) || (monitorDpi is { } m && m != dpi);
        }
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

    /// <summary>The state folder's file with the window's facts of the last run.</summary>
    public const string FileName = "window-facts.txt";

    /// <summary>The facts the last run's window had when opened at the same size, or null (none kept, another size, unreadable).</summary>
    public static (int Width, int Height, float Dpi)? Last(string folder, int requestedWidth, int requestedHeight)
    {
        try
        {
            var parts = File.ReadAllText(Path.Combine(folder, FileName)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 5
                && Whole(parts[0]) == requestedWidth && Whole(parts[1]) == requestedHeight
                && Whole(parts[2]) is > 0 and var w && Whole(parts[3]) is > 0 and var h
                && float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite(d) && d > 0)
                return (w, h, d);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Keeps the facts for the next run's guess (written only when they changed).</summary>
    public void Keep(string folder, int requestedWidth, int requestedHeight)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{requestedWidth} {requestedHeight} {width} {height} {dpi:R}");
        var file = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(file) && File.ReadAllText(file) == line) return;
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static int Whole(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1;
}
