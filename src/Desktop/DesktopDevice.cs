using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Device facts of the window: its size in logical pixels, the monitor's DPI, full screen, clipboard.</summary>
public sealed class DesktopDevice(string dataFolder, EngineLog log, WindowFacts window) : IDevice
{
    // Listing the network interfaces and hashing the machine id take tens of milliseconds: they run beside the
    // start, and the first read waits for them.
    private Task<NetworkReachability>? firstReachability = Task.Run(DesktopFacts.Reachability);
    private readonly Task<string> deviceId = Task.Run(DeviceIds.ForThisMachine);
    private NetworkReachability reachability;
    private DateTime reachabilityAt = DateTime.UtcNow;

    /// <summary>Window width in pixels, updated by the host.</summary>
    public int ScreenWidth => window.Width;
    /// <summary>Window height in pixels, updated by the host.</summary>
    public int ScreenHeight => window.Height;
    /// <summary>The monitor's DPI, with a fallback when the system does not say.</summary>
    public float Dpi => window.Dpi;

    /// <summary>The full-screen state the game asked for; the host applies it between frames.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Installed memory in megabytes.</summary>
    public int MemoryMB { get; } = DesktopFacts.MemoryMB();
    /// <summary>The language from the user's locale.</summary>
    public SystemLanguage SystemLanguage { get; } = DesktopFacts.Language();

    /// <summary>Network reach, asked of the system at most every five seconds.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (firstReachability is { } first)
            {
                reachability = first.GetAwaiter().GetResult();
                firstReachability = null;
            }
            // Asking the system every frame is wasteful; a few seconds old is fresh enough.
            if (DateTime.UtcNow - reachabilityAt > TimeSpan.FromSeconds(5))
            {
                reachability = DesktopFacts.Reachability();
                reachabilityAt = DateTime.UtcNow;
            }
            return reachability;
        }
    }

    /// <summary>Id hashed from the machine id; the raw id never leaves.</summary>
    public string DeviceId => deviceId.GetAwaiter().GetResult();
    /// <summary>Always "Linux PC".</summary>
    public string Model => "Linux PC";
    /// <summary>True for a debug build of the program.</summary>
    public bool IsDebugBuild => DesktopFacts.IsDebugBuild();
    /// <summary>The program's version.</summary>
    public string AppVersion { get; } = DesktopFacts.Version();
    /// <summary>The game's reverse-domain identifier.</summary>
    public string AppIdentifier => "com.hiddenroute.game";
    /// <summary>The user's data folder for the game.</summary>
    public string DataFolder { get; } = dataFolder;

    /// <summary>The system clipboard through Raylib.</summary>
    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>Opens an http, https or mailto link with the desktop opener; anything else is logged and refused.</summary>
    public bool OpenUrl(string url) => DesktopFacts.OpenUrl(url, log);
}
