namespace Engine;

/// <summary>Device facts and system requests, served by the host.</summary>
public interface IDevice
{
    /// <summary>Screen width in pixels.</summary>
    int ScreenWidth { get; }
    /// <summary>Screen height in pixels.</summary>
    int ScreenHeight { get; }
    /// <summary>Dots per inch; never 0.</summary>
    float Dpi { get; }
    /// <summary>Whether the window covers the whole screen.</summary>
    bool FullScreen { get; set; }
    /// <summary>Installed memory in megabytes.</summary>
    int MemoryMB { get; }
    /// <summary>The language the system reports.</summary>
    SystemLanguage SystemLanguage { get; }
    /// <summary>How the device reaches the network.</summary>
    NetworkReachability Reachability { get; }
    /// <summary>A stable id: a hash of the machine id, 32 hex digits, never empty.</summary>
    string DeviceId { get; }
    /// <summary>A short name for the kind of device.</summary>
    string Model { get; }
    /// <summary>True for a debug build.</summary>
    bool IsDebugBuild { get; }
    /// <summary>The game's version string.</summary>
    string AppVersion { get; }
    /// <summary>The game's reverse-domain identifier.</summary>
    string AppIdentifier { get; }
    /// <summary>The game's data folder (saves and cached files).</summary>
    string DataFolder { get; }
    /// <summary>Text on the system clipboard.</summary>
    string ClipboardText { get; set; }
    /// <summary>Opens a link in the system browser; false when it was refused or the opener could not start.</summary>
    bool OpenUrl(string url);
}

/// <summary>Device facts with settable values, for the headless host and tests.</summary>
public sealed class HeadlessDevice : IDevice
{
    /// <summary>Screen width in pixels (1280 unless a test sets it).</summary>
    public int ScreenWidth { get; set; } = 1280;
    /// <summary>Screen height in pixels (720 unless a test sets it).</summary>
    public int ScreenHeight { get; set; } = 720;
    private float dpi = 96;
    /// <summary>Dots per inch; a value of 0 or less falls back to 96.</summary>
    public float Dpi { get => dpi; set => dpi = value > 0 ? value : 96; }
    /// <summary>Full-screen flag; only remembered.</summary>
    public bool FullScreen { get; set; }
    /// <summary>Installed memory in megabytes (8192 by default).</summary>
    public int MemoryMB { get; set; } = 8192;
    /// <summary>Reported language (English by default).</summary>
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    /// <summary>Reported network reach (local network by default).</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>Device id hashed from a fixed machine id.</summary>
    public string DeviceId { get; set; } = DeviceIds.FromMachineId("headless");
    /// <summary>Device model name.</summary>
    public string Model { get; set; } = "Headless";
    /// <summary>Debug-build flag.</summary>
    public bool IsDebugBuild { get; set; }
    /// <summary>Version string.</summary>
    public string AppVersion { get; set; } = "1.0.0";
    /// <summary>Reverse-domain identifier.</summary>
    public string AppIdentifier { get; set; } = "com.hiddenroute.game";
    /// <summary>Data folder under the system temp folder.</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "hiddenroute-headless");
    /// <summary>An in-memory clipboard.</summary>
    public string ClipboardText { get; set; } = "";
    /// <summary>Links the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Whether the pretend opener succeeds (true unless a test says otherwise).</summary>
    public bool OpensUrls { get; set; } = true;
    /// <summary>Records the link instead of opening it; only links it opened are recorded.</summary>
    public bool OpenUrl(string url)
    {
        if (OpensUrls) OpenedUrls.Add(url);
        return OpensUrls;
    }
}

/// <summary>Device ids and the standard folders of a desktop user.</summary>
public static class DeviceIds
{
    /// <summary>A 32-hex-digit id hashed from a machine id; never the raw id, never empty.</summary>
    public static string FromMachineId(string? machineId)
    {
        var raw = string.IsNullOrWhiteSpace(machineId) ? Environment.MachineName + Environment.UserName : machineId.Trim();
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("hiddenroute:" + raw));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    /// <summary>Reads /etc/machine-id (or the D-Bus one) and hashes it.</summary>
    public static string ForThisMachine()
    {
        foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try { if (File.Exists(p)) return FromMachineId(File.ReadAllText(p)); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return FromMachineId(null);
    }

    /// <summary>$XDG_DATA_HOME or ~/.local/share, then the game's folder.</summary>
    public static string DataHome(string game) => Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), game);

    /// <summary>$XDG_STATE_HOME or ~/.local/state, then the game's folder.</summary>
    public static string StateHome(string game) => Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), game);

    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }

    /// <summary>Maps a locale such as "de_DE.UTF-8" to a system language.</summary>
    public static SystemLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.English;
        var l = locale.ToLowerInvariant();
        if (l.StartsWith("zh")) return l.Contains("tw") || l.Contains("hk") || l.Contains("hant") ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return l[..Math.Min(2, l.Length)] switch
        {
            "en" => SystemLanguage.English, "ru" => SystemLanguage.Russian, "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish, "it" => SystemLanguage.Italian, "fr" => SystemLanguage.French,
            "ko" => SystemLanguage.Korean, "ja" => SystemLanguage.Japanese, "nl" => SystemLanguage.Dutch,
            "pt" => SystemLanguage.Portuguese, "pl" => SystemLanguage.Polish, "tr" => SystemLanguage.Turkish,
            "sv" => SystemLanguage.Swedish, "uk" => SystemLanguage.Ukrainian,
            _ => SystemLanguage.English
        };
    }
}
