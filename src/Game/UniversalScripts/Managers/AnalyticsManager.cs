using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>The event log: each event becomes crash-report context and one house-log warning; no analytics service is called.</summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The first live event-log component; later ones stay inert.</summary>
    public static AnalyticsManager? Instance { get; private set; }

    static AnalyticsManager() => StaticReset.Register(() => Instance = null);

    protected override void Awake()
    {
        if (!Instance) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Logs an event with optional named values (kept in the order they were added).</summary>
    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
        => LogEventAssync(eventName, parameters);

    /// <summary>Same as <see cref="LogEvent"/>; the ad service calls it directly.</summary>
    public static void LogEventAssync(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        // Until the reporter that takes context keys is ready, events are lost (not kept for later).
        if (!TAGsManager.IsCrashReporterReady) return;
        SetContextKeys();
        string text;
        try
        {
            var sb = new StringBuilder("Log Event ").Append(eventName).Append(" with parameters:\n");
            if (parameters is not null)
                foreach (var (key, value) in parameters)
                    sb.Append('{').Append(key).Append(", ").Append(ValueText(value)).Append("}\n");
            text = sb.ToString();
        }
        catch (Exception)
        {
            TavUtils.TavDebugError("Error AnalyticsManager log");
            return;
        }
        TavUtils.TavDebugWarning(text);
    }

    private static string ValueText(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? ""
    };

    private static void SetContextKeys()
    {
        var reporter = CrashReporter.Current;
        var c = AppController.Instance;
        var ads = c ? c!.adsManager : null;
        reporter.SetCustomKey("currentSceneName", HelpFunctions.GetSceneName(-1));
        reporter.SetCustomKey("currentRouteName", c ? c!.CurrentStep : "");
        reporter.SetCustomKey("levelToLoad", c ? HelpFunctions.GetSceneName(c!.levelToLoad) : "");
        reporter.SetCustomKey("loadSceneInProgress", Bool(c && c!.loadSceneInProgress));
        reporter.SetCustomKey("adsInProcess", Bool(ads && ads!.adsInProcess));
        reporter.SetCustomKey("requestIntInProcess", Bool(ads && ads!.isRequestInterstitialInProcess));
        reporter.SetCustomKey("requestRewVideoInProcess", Bool(ads && ads!.isRequestRewardedVideoInProcess));
    }

    private static string Bool(bool b) => b ? "True" : "False";
}
