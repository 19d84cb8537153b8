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

    /// <summary>Opens a web or mail address, or a store page as its web page, with the system opener (no shell); anything else is refused.</summary>
    public static bool OpenUrl(string url, EngineLog log)
    {
        var page = DesktopPage(url);
        if (page is null)
        {
            log.Warning($"Not opening '{url}': only web, mail and store addresses are opened");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(page);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {page}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The address a desktop opener can show: web and mail addresses as they are, the phone stores' app links as
    /// the stores' web pages; null for anything else (a desktop has no handler for the store schemes).
    /// </summary>
    public static string? DesktopPage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        switch (uri.Scheme)
        {
            case "http" or "https" or "mailto":
                return uri.AbsoluteUri;
            case "market" when uri.Host == "details" && Query(uri, "id") is { } id:
                return "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(id);
            case "samsungapps" when uri.Host.Equals("ProductDetail", StringComparison.OrdinalIgnoreCase) && uri.AbsolutePath.Trim('/') is { Length: > 0 } id:
                return "https://galaxystore.samsung.com/detail/" + Uri.EscapeDataString(id);
            case "amzn" when uri.Host == "apps" && Query(uri, "p") is { } id:
                return "https://www.amazon.com/gp/mas/dl/android?p=" + Uri.EscapeDataString(id);
            default:
                return null;
        }
    }

    private static string? Query(Uri uri, string name)
    {
        foreach (var part in uri.Query.TrimStart('?').Split('&'))
        {
            var eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == name && eq + 1 < part.Length) return Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        return null;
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
