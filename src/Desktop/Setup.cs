using Engine;

namespace Desktop;

/// <summary>What both the window and the headless run share: folders, content, script and the game's start.</summary>
public sealed class Setup
{
    /// <summary>The content folder resources are read from.</summary>
    public required string ContentRoot { get; init; }
    /// <summary>The folder for preferences and cached files.</summary>
    public required string DataDir { get; init; }
    /// <summary>The engine log file in the user's state folder.</summary>
    public required string LogFile { get; init; }
    /// <summary>Build index of the first scene.</summary>
    public required int Scene { get; init; }
    /// <summary>The input script to play, or null.</summary>
    public InputScript? Script { get; init; }
    /// <summary>The JSON file playing the remote-configuration server, or null for the data folder's.</summary>
    public string? RemoteConfigFile { get; init; }
    /// <summary>Whether locations come from asset packs.</summary>
    public bool AssetPacks { get; init; }
    /// <summary>The on-demand packs' server on this machine, or null.</summary>
    public string? PackServer { get; init; }
    /// <summary>The user's state folder the log is in, where the host keeps its own small files.</summary>
    public string StateDir => Path.GetDirectoryName(Path.GetFullPath(LogFile))!;
    /// <summary>The preferences file in the data folder.</summary>
    public string PrefsFile => Path.Combine(DataDir, "prefs.json");

    /// <summary>Opens the engine log at LogFile, the previous run's kept beside it as engine.log.1.</summary>
    public EngineLog OpenLog()
    {
        EngineLog.KeepPrevious(LogFile);
        return new EngineLog(LogFile);
    }

    private static volatile bool interrupted;

    /// <summary>True after Ctrl+C: the run stops at the end of the frame and saves like a closed window.</summary>
    public static bool Interrupted => interrupted;

    /// <summary>Turns Ctrl+C into an orderly stop instead of killing the process with unsaved preferences.</summary>
    public static void CatchInterrupt()
        => Console.CancelKeyPress += (_, e) =>
        {
            if (interrupted) return; // a second Ctrl+C ends the process at once
            e.Cancel = true;
            interrupted = true;
        };

    /// <summary>Logs a failure that ended the run and tells the user where the log is.</summary>
    public int Crashed(EngineLog log, Exception e)
    {
        log.Exception(e, "The game stopped");
        Console.Error.WriteLine($"HiddenRoute: the game stopped on an error: {e}");
        Console.Error.WriteLine($"The log is in {LogFile}");
        return 1;
    }

    /// <summary>Sets the game up in a new world and loads the first scene: 0, or the exit code after a message.</summary>
    public int Start(Runtime rt)
    {
        Engine.Services.RemoteConfigService.Current = Engine.Services.RemoteConfigService.ForDataFolder(DataDir, RemoteConfigFile, sourceKnownAtStart: true);
        Game.GameSettings.useAssetBundles = AssetPacks;
        Game.LoadingSceneTransition.ServerOverride = PackServer;
        Game.Boot.Configure(rt);
        if (Scene >= rt.Scenes.Count)
        {
            Console.Error.WriteLine($"HiddenRoute: --scene {Scene} is outside the build list (scenes 0 to {rt.Scenes.Count - 1})");
            return 2;
        }
        rt.Log.Info($"Content {ContentRoot}, preferences {PrefsFile}, log {LogFile}");
        // A start scene that cannot be built gives way to the map, then the title; only when none builds does the run stop.
        var reasons = new List<string>();
        foreach (var index in new[] { Scene, MapScene, TitleScene }.Distinct())
        {
            if (index >= rt.Scenes.Count) continue;
            try
            {
                Game.Boot.StartOn(rt, index);
                if (index != Scene) rt.Log.Warning($"Started on scene {index} instead of scene {Scene}");
                return 0;
            }
            catch (SceneFileException e)
            {
                rt.Log.Error($"Scene {index} cannot be built: {e.Message}");
                reasons.Add($"scene {index}: {e.Message}");
            }
        }
        Console.Error.WriteLine("HiddenRoute: no scene can be shown (" + string.Join("; ", reasons) + ")");
        Console.Error.WriteLine($"The log is in {LogFile}");
        return 1;
    }

    private const int TitleScene = 0;
    private const int MapScene = 1;

    /// <summary>The closing line of a run, for whoever runs it from the command line.</summary>
    public void Report(int frames, string how)
        => Console.WriteLine($"HiddenRoute: {how} after {frames} frames; log in {LogFile}");
}
