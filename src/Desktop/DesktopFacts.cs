using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;
using Engine;

namespace Desktop;

/// <summary>Facts of the desktop machine that do not need the window.</summary>
public static class DesktopFacts
{
    /// <summary>The folder name under the user's data and state folders.</summary>
    public const string GameFolder = "HiddenRoute";

    /// <summary>Used when the monitor does not report its physical size.</summary>
    public const float FallbackDpi = 96f;

    /// <summary>The system language from LC_ALL, then LC_MESSAGES, then LANG.</summary>
    public static SystemLanguage Language()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrWhiteSpace(value) && value is not ("C" or "POSIX" or "C.UTF-8"))
                return DeviceIds.LanguageFromLocale(value);
        }
        return SystemLanguage.English;
    }

    /// <summary>Total memory in megabytes (from /proc/meminfo, else what the runtime sees).</summary>
    public static int MemoryMB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                {
                    var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
                    return (int)Math.Max(1, kb / 1024);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { }
        return (int)Math.Max(1, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>Reachable through a network when any interface other than loopback is up.</summary>
    public static NetworkReachability Reachability()
    {
        try
        {
            var up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
    }

    /// <summary>DPI from a monitor's pixel width and physical width in millimetres, else the usual DPI times the desktop's content scale; never 0.</summary>
    public static float Dpi(int pixelWidth, int physicalWidthMm, float contentScale = 1f)
        => pixelWidth > 0 && physicalWidthMm > 0 ? pixelWidth / (physicalWidthMm / 25.4f)
            : FallbackDpi * (contentScale > 0 && float.IsFinite(contentScale) ? contentScale : 1f);

    /// <summary>The program's version without build metadata (1.0.0 when unset).</summary>
    public static string Version()
        => typeof(DesktopFacts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>True for a debug build of the program.</summary>
    public static bool IsDebugBuild()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    /// <summary>Opens a web, mail or store address with the system opener; anything else is refused.</summary>
    public static void OpenUrl(string url, EngineLog log)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto" or "market" or "samsungapps" or "amzn"))
        {
            log.Warning($"Not opening '{url}': only web, mail and store addresses are opened");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    /// <summary>Fills a headless device with this machine's facts.</summary>
    public static HeadlessDevice HeadlessDevice(string dataFolder, int width, int height)
        => new()
        {
            ScreenWidth = width,
            ScreenHeight = height,
            Dpi = FallbackDpi,
            MemoryMB = MemoryMB(),
            SystemLanguage = Language(),
            Reachability = Reachability(),
            DeviceId = DeviceIds.ForThisMachine(),
            Model = "Linux PC",
            IsDebugBuild = IsDebugBuild(),
            AppVersion = Version(),
            DataFolder = dataFolder,
        };
}
