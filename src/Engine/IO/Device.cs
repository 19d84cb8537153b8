namespace Engine;

/// <summary>Device facts and system requests, served by the host.</summary>
public interface IDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Dots per inch; never 0.</summary>
    float Dpi { get; }
    bool FullScreen { get; set; }
    int MemoryMB { get; }
    SystemLanguage SystemLanguage { get; }
    NetworkReachability Reachability { get; }
    /// <summary>A stable id: a hash of the machine id, 32 hex digits, never empty.</summary>
    string DeviceId { get; }
    string Model { get; }
    bool IsDebugBuild { get; }
    string AppVersion { get; }
    string AppIdentifier { get; }
    /// <summary>The game's data folder (saves and cached files).</summary>
    string DataFolder { get; }
    string ClipboardText { get; set; }
    void OpenUrl(string url);
}

/// <summary>Device facts with settable values, for the headless host and tests.</summary>
public sealed class HeadlessDevice : IDevice
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    private float dpi = 96;
    public float Dpi { get => dpi; set => dpi = value > 0 ? value : 96; }
    public bool FullScreen { get; set; }
    public int MemoryMB { get; set; } = 8192;
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string DeviceId { get; set; } = DeviceIds.FromMachineId("headless");
    public string Model { get; set; } = "Headless";
    public bool IsDebugBuild { get; set; }
    public string AppVersion { get; set; } = "1.0.0";
    public string AppIdentifier { get; set; } = "com.hiddenroute.game";
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "hiddenroute-headless");
    public string ClipboardText { get; set; } = "";
    public List<string> OpenedUrls { get; } = new();
    public void OpenUrl(string url) => OpenedUrls.Add(url);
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
