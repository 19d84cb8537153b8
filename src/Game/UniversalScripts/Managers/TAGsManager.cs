using System.Collections.Concurrent;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>Remote configuration values with built-in defaults, and the crash reporter's start.</summary>
public sealed partial class TAGsManager : Component
{
    public static readonly string feature_ScenesBetweenADs = "feature_ScenesBetweenADs";
    public static readonly string feature_SecondsBetweenADs = "feature_SecondsBetweenADs";
    public static readonly string feature_TimeBetwenAds = "feature_TimeBetweenAds";
    public static readonly string useTestAds = "useTestAds";
    public static readonly string feature_ADsTestDeviceIDs = "ADsTestDeviceIDs";
    public static readonly string feature_OpensBetweenStartCrossPromo = "feature_OpensBetweenStartCrossPromo";
    public static readonly string feature_ScenesBetweenRateDialog = "feature_ScenesBetweenRateDialog";
    public static readonly string feature_ScenesWithRateDialog = "feature_ScenesWithRateDialog";
    public static readonly string openAllScenes = "openAllScenes";
    public static readonly string feature_ItemsOnScene = "feature_ItemsOnScene";
    public static readonly string starsDifficulty = "starsDifficulty";
    public static readonly string varRequiredPreviousStars = "varRequiredPreviousStars";
    public static readonly string daysBetweenPushes = "daysBetweenPushes";
    public static readonly string adsLimitRam = "adsLimitRam";
    public static readonly string admobInitDelay = "admobInitDelay";
    public static readonly string showAdmobConsent = "showAdmobConsent";
    public static readonly string counterToSkipBeforeLandscapeAds = "counterToSkipBeforeLandscapeAds";
    public static readonly string showPromo = "showPromo";
    public static readonly string showFinalScript = "showFinalScript";
    public static readonly string showFinalCrossPromo = "showFinalCrossPromo";
    public static readonly string showBanner = "showBanner";
    public static readonly string useVungle = "useVungle";
    public static readonly string useLifeStreet = "useLifeStreet";
    public static readonly string firstUseVungle = "firstUseVungle";
    public static readonly string promo_galleryGamesInfo = "promo_galleryGamesInfo";
    public static readonly string promo_galleryGameID = "promo_galleryGameID";
    public static readonly string dimmingByVisibility = "dimmingByVisibility";
    public static readonly string useCrashReporter = "useCrashReporter";
    public static readonly string openLocationPoints = "openLocationPoints";

    /// <summary>The defaults table: the value stored by an earlier run's fetch, else the built-in one.</summary>
    public Dictionary<string, string> defaultValues = new();

    /// <summary>The fetch has completed in this run, whatever its origin.</summary>
    public bool isConfigFetched;

    /// <summary>Set once, off the main loop, when the crash reporter collects; read by the event log.</summary>
    public volatile bool crashReporterIsInitialized;

    /// <summary>The origin of this run's completed fetch, or null before it.</summary>
    public ConfigOrigin? fetchOrigin;

    /// <summary>The crash reporter's start, for whoever must wait for it.</summary>
    public Task? CrashReporterStart { get; private set; }

    private RemoteConfigService service = null!;
    private readonly ConcurrentQueue<string> offLoopErrors = new();

    // A host may keep one service across worlds; no world's handler may stay on it.
    private static readonly List<(RemoteConfigService service, Action<FetchResponse> handler)> subscriptions = new();

    static TAGsManager() => StaticReset.Register(() =>
    {
        foreach (var (s, h) in subscriptions) s.FetchCompleted -= h;
        subscriptions.Clear();
    });

    /// <summary>True when the running controller's crash reporter is ready.</summary>
    public static bool IsCrashReporterReady
    {
        get
        {
            var c = AppController.Instance;
            var t = c ? c!.TAGsManager : null;
            return t && t!.crashReporterIsInitialized;
        }
    }

    /// <summary>The remote-configuration service this component reads.</summary>
    public RemoteConfigService Service => service;

    protected override void Awake()
    {
        defaultValues = new Dictionary<string, string>();
        AddDefaultValues();
        service = RemoteConfigService.Current ?? RemoteConfigService.ForDataFolder(Application.persistentDataPath);
        service.FetchCompleted += ApplyRemoteSettings;
        subscriptions.Add((service, ApplyRemoteSettings));
        TestDevice.Decide(this);
        service.Fetch(new Dictionary<string, object>(), new Dictionary<string, object>
        {
            ["isXbox"] = false, ["isWinStore"] = false, ["isHuawei"] = false, ["isAmazon"] = false,
            ["isGooglePlay"] = true, ["isStandalone"] = false, ["isSteam"] = false, ["isMacStore"] = false, ["isIOS"] = false,
        });
    }

    protected override void Start() => StartCrashReporter();

    protected override void Update()
    {
        service.Pump(Time.deltaTime);
        while (offLoopErrors.TryDequeue(out var line)) TavUtils.TavDebugError(line);
    }

    protected override void OnDestroy()
    {
        if (service is not null)
        {
            service.FetchCompleted -= ApplyRemoteSettings;
            subscriptions.RemoveAll(x => x.service == service && x.handler.Target == this);
        }
        if (Runtime.HasCurrent) Application.logMessageReceived -= ForwardException;
    }

    /// <summary>Builds the defaults table, in the table's order.</summary>
    public void AddDefaultValues()
    {
        void Add(string key, string builtIn) => defaultValues[key] = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, builtIn) : builtIn;
        Add(feature_ScenesBetweenADs, "1");
        Add(feature_SecondsBetweenADs, "0");
        Add(feature_TimeBetwenAds, "0");
        Add(useTestAds, "false");
        Add(feature_ADsTestDeviceIDs, GameSettings.testDeviceIDs);
        Add(feature_OpensBetweenStartCrossPromo, "0");
        Add(feature_ScenesBetweenRateDialog, "7");
        Add(feature_ScenesWithRateDialog, "5,10,15");
        Add(openAllScenes, "NO");
        Add(feature_ItemsOnScene, "");
        Add(starsDifficulty, GameSettings.starsDifficulty.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Add(varRequiredPreviousStars, "");
        Add(daysBetweenPushes, "1,2,5,10,15,20,28,35,49,63,77");
        Add(adsLimitRam, "1792");
        Add(admobInitDelay, "0");
        Add(showAdmobConsent, "true");
        Add(counterToSkipBeforeLandscapeAds, "0");
        Add(showPromo, GameSettings.showCrossPromo.ToString().ToLowerInvariant());
        Add(showFinalScript, GameSettings.showFinalScript.ToString().ToLowerInvariant());
        Add(showFinalCrossPromo, GameSettings.showFinalCrossPromo.ToString().ToLowerInvariant());
        Add(showBanner, GameSettings.showBanner.ToLowerInvariant());
        Add(useVungle, GameSettings.useVungle.ToLowerInvariant());
        Add(useLifeStreet, GameSettings.useLifeStreet.ToLowerInvariant());
        Add(firstUseVungle, GameSettings.firstUseVungle.ToLowerInvariant());
        Add(promo_galleryGamesInfo, "");
        Add(promo_galleryGameID, OtherGamesList());
        Add(dimmingByVisibility, "false");
        Add(useCrashReporter, GameSettings.useCrashReporter);
    }

    private static string OtherGamesList()
    {
        // Never promote this game to itself.
        var own = GameSettings.currentGameBundleID;
        var ids = HelpFunctions.SplitList(GameSettings.otherGamesPackageIDs, ',').Where(id => id != own);
        return string.Concat(ids.Select(id => id + ","));
    }

    /// <summary>The value of a key: this run's fetched or the service's kept value, else the default (null for an unknown key).</summary>
    public string? getTAGsValue(string key)
    {
        var value = service?.GetValue(key) ?? "";
        if (value.Length == 0) value = GetDefaultValue(key)!;
        TavUtils.TavDebugOut("TAGsManager : TAGs was loaded | currTAG:key = " + value + ":" + key);
        return value;
    }

    /// <summary>The defaults table's value, or null for a key it does not hold.</summary>
    public string? GetDefaultValue(string key)
    {
        TavUtils.TavDebugOut("TAGsManager : TAGs not updated -> load default");
        if (defaultValues.TryGetValue(key, out var v))
        {
            TavUtils.TavDebugOut("TAGsManager : _defaultValues | currTAG:key = " + v + ":" + key);
            return v;
        }
        TavUtils.TavDebugOut("ERROR : HALCYON TAGsManager : getTAGsValue - " + key + " - no such key in _defaultValues");
        return null;
    }

    /// <summary>A remote value through the running controller, or the built-in answer when there is none.</summary>
    public static string? Value(string key)
    {
        var c = AppController.Instance;
        var t = c ? c!.TAGsManager : null;
        return t ? t!.getTAGsValue(key) : null;
    }

    /// <summary>The fetch-completed handler.</summary>
    public void ApplyRemoteSettings(FetchResponse response)
    {
        if (!this)
        {
            // A world that ended without destroy calls may leave this handler on a shared service.
            service.FetchCompleted -= ApplyRemoteSettings;
            return;
        }
        isConfigFetched = true;
        fetchOrigin = response.Origin;
        switch (response.Origin)
        {
            case ConfigOrigin.Default:
                TavUtils.TavDebugOut("No settings loaded this session; using default values.");
                break;
            case ConfigOrigin.Cached:
                TavUtils.TavDebugOut("No settings loaded this session; using cached values from a previous session.");
                SetCrossPromoGames(promo_galleryGamesInfo);
                break;
            case ConfigOrigin.Remote:
                TavUtils.TavDebugOut("New settings loaded this session; update values accordingly.");
                SetCrossPromoGames(promo_galleryGamesInfo);
                SaveRemoteSettings();
                break;
        }
        TestDevice.Decide(this);
    }

    /// <summary>Stores every non-empty fetched value under its key for the next run (the store is not saved here).</summary>
    public void SaveRemoteSettings()
    {
        foreach (var key in defaultValues.Keys)
        {
            var v = service.GetValue(key);
            if (!string.IsNullOrEmpty(v)) PlayerPrefs.SetString(key, v);
        }
    }

    private void StartCrashReporter()
    {
        var reporter = CrashReporter.Current;
        CrashReporterStart = reporter.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            // Runs on a worker thread: only the reporter's switches and the flag are touched here.
            var status = t.Status == TaskStatus.RanToCompletion ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                reporter.ReportUncaughtExceptionsAsFatal = true;
                reporter.CollectionEnabled = true;
                crashReporterIsInitialized = true;
            }
            else
            {
                offLoopErrors.Enqueue("Could not resolve all crash reporter dependencies: " + status);
            }
        }, TaskScheduler.Default);
        Application.logMessageReceived += ForwardException;
    }

    private void ForwardException(string message, string stack, LogType type)
    {
        if (type == LogType.Exception) CrashReporter.Current.ReportException(message, stack, uncaught: true);
    }
}
