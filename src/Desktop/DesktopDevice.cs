using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Device facts of the window: its size in logical pixels, the monitor's DPI, full screen, clipboard.</summary>
public sealed class DesktopDevice(string dataFolder, EngineLog log) : IDevice
{
    private NetworkReachability reachability = DesktopFacts.Reachability();
    private DateTime reachabilityAt = DateTime.UtcNow;

    public int ScreenWidth { get; internal set; } = 1280;
    public int ScreenHeight { get; internal set; } = 720;
    public float Dpi { get; internal set; } = DesktopFacts.FallbackDpi;

    /// <summary>The full-screen state the game asked for; the host applies it between frames.</summary>
    public bool FullScreen { get; set; }

    public int MemoryMB { get; } = DesktopFacts.MemoryMB();
    public SystemLanguage SystemLanguage { get; } = DesktopFacts.Language();

    public NetworkReachability Reachability
    {
        get
        {
            // Asking the system every frame is wasteful; a few seconds old is fresh enough.
            if (DateTime.UtcNow - reachabilityAt > TimeSpan.FromSeconds(5))
            {
                reachability = DesktopFacts.Reachability();
                reachabilityAt = DateTime.UtcNow;
            }
            return reachability;
        }
    }

    public string DeviceId { get; } = DeviceIds.ForThisMachine();
    public string Model => "Linux PC";
    public bool IsDebugBuild => DesktopFacts.IsDebugBuild();
    public string AppVersion { get; } = DesktopFacts.Version();
    public string AppIdentifier => "com.hiddenroute.game";
    public string DataFolder { get; } = dataFolder;

    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void OpenUrl(string url) => DesktopFacts.OpenUrl(url, log);
}
