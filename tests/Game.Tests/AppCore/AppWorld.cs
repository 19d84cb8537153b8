using Engine;
using Engine.Services;

namespace Game.Tests.AppCore;

/// <summary>A headless world with the persistent controller, private data and state folders and the service stand-ins.</summary>
public sealed class AppWorld : IDisposable
{
    public static readonly string[] SampleLocations = { "Garden", "Bridge", "Harbor", "Library", "Tower", "Attic" };

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public CrashReporter Reporter { get; }
    public RemoteConfigService Remote { get; }
    public AppController Controller => AppController.Instance!;
    public TAGsManager Tags => Controller.TAGsManager!;

    /// <summary>
    /// Makes the world. With sampleContent false only in-memory resources exist (add them in <paramref name="resources"/>).
    /// The controller is created before the first scene, as the game's start does.
    /// </summary>
    public AppWorld(bool sampleContent = true, Action<ResourceStore>? resources = null, string? remoteJson = null,
        bool debugBuild = false, Func<DependencyStatus>? crashProbe = null, string? folder = null, bool createController = true,
        float remoteDelay = 0.5f, bool remoteFails = false, IEnumerable<string>? locations = null, bool zoomTutorial = false)
    {
        DebugBuild = debugBuild;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "appcore-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        if (remoteJson is not null) File.WriteAllText(Path.Combine(data, RemoteConfigService.DataFolderSourceName), remoteJson);
        InstalledApps.Clear();
        ReviewService.Reset();
        PushService.Reset();
        Reporter = new CrashReporter(Path.Combine(Folder, "state"), crashProbe);
        CrashReporter.Current = Reporter;
        Remote = new RemoteConfigService(new RemoteConfigOptions
        {
            SourceFile = Path.Combine(data, RemoteConfigService.DataFolderSourceName),
            CacheFile = Path.Combine(data, RemoteConfigService.CacheName),
            DelaySeconds = remoteDelay,
            Fail = remoteFails,
        });
        RemoteConfigService.Current = Remote;
        var device = new HeadlessDevice { DataFolder = data, IsDebugBuild = debugBuild };
        Host = new HeadlessHost(sampleContent ? ContentPaths.Find() : null, Path.Combine(Folder, "prefs.json"), device);
        resources?.Invoke(Host.Runtime.ResourcesStore);
        // A player who has seen the zoom tutorial, unless the test is about it: its panel holds the first location's input.
        if (!zoomTutorial && !Host.Runtime.Prefs.HasKey("ZoomInfoWasShown")) Host.Runtime.Prefs.SetInt("ZoomInfoWasShown", 1);
        var names = (locations ?? SampleLocations).ToList();
        var entries = new List<SceneEntry> { new("PreMenu", _ => { }), new("MainMenu", _ => { }) };
        entries.AddRange(names.Select(n => new SceneEntry(n, _ => { })));
        entries.Add(new SceneEntry("LoadScreen", _ => { }));
        Host.Runtime.Scenes.SetBuildList(entries);
        if (createController) AppController.CreateControllerObject();
    }

    /// <summary>Whether the device says this is a debug build (kept by the next run).</summary>
    public bool DebugBuild { get; }

    public string PrefsFile => Path.Combine(Folder, "prefs.json");

    /// <summary>Loads a scene by build index and runs one frame.</summary>
    public void Load(int index)
    {
        Host.Runtime.Scenes.LoadNow(index);
        Host.Step();
    }

    /// <summary>Waits (off the clock) for the crash reporter's start to finish, then runs a frame.</summary>
    public void WaitForCrashReporter()
    {
        Host.Step();
        Tags.CrashReporterStart!.Wait(TimeSpan.FromSeconds(10));
        Host.Step();
    }

    public IEnumerable<string> LogLines(LogType? type = null)
        => Host.Runtime.Log.Recent.Where(l => type is null || l.type == type).Select(l => l.message);

    /// <summary>Ends this world and starts the next run on the same preferences and folders.</summary>
    public AppWorld NextRun(Action<ResourceStore>? resources = null, bool sampleContent = true, bool remoteFails = false, float remoteDelay = 0.5f)
    {
        Host.Runtime.Shutdown();
        Host.Dispose();
        return new AppWorld(sampleContent, resources, folder: Folder, remoteFails: remoteFails, remoteDelay: remoteDelay, debugBuild: DebugBuild);
    }

    public void Dispose()
    {
        Host.Dispose();
        CrashReporter.Current = new CrashReporter(Path.Combine(Folder, "after"));
        RemoteConfigService.Current = null;
        AdsSdk.Current = null;
        NotificationService.Current = null;
        InstalledApps.Clear();
        ReviewService.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
