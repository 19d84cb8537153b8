using Engine;

namespace Desktop;

/// <summary>What both the window and the headless run share: folders, content, script and the game's start.</summary>
public sealed class Setup
{
    public required string ContentRoot { get; init; }
    public required string DataDir { get; init; }
    public required string LogFile { get; init; }
    public required int Scene { get; init; }
    public InputScript? Script { get; init; }
    /// <summary>The JSON file playing the remote-configuration server, or null for the data folder's.</summary>
    public string? RemoteConfigFile { get; init; }
    public string PrefsFile => Path.Combine(DataDir, "prefs.json");

    public EngineLog OpenLog() => new(LogFile);

    /// <summary>Sets the game up in a new world and loads the first scene: 0, or the exit code after a message.</summary>
    public int Start(Runtime rt)
    {
        Engine.Services.RemoteConfigService.Current = Engine.Services.RemoteConfigService.ForDataFolder(DataDir, RemoteConfigFile);
        Game.Boot.Configure(rt);
        if (Scene >= rt.Scenes.Count)
        {
            Console.Error.WriteLine($"HiddenRoute: --scene {Scene} is outside the build list (scenes 0 to {rt.Scenes.Count - 1})");
            return 2;
        }
        rt.Log.Info($"Content {ContentRoot}, preferences {PrefsFile}, log {LogFile}");
        try
        {
            rt.Scenes.LoadNow(Scene);
            return 0;
        }
        catch (SceneFileException e)
        {
            rt.Log.Error($"Scene {Scene} cannot be built: {e.Message}");
            Console.Error.WriteLine($"HiddenRoute: scene {Scene} cannot be built: {e.Message}");
            return 1;
        }
    }

    /// <summary>The closing line of a run, for whoever runs it from the command line.</summary>
    public void Report(int frames, string how)
        => Console.WriteLine($"HiddenRoute: {how} after {frames} frames; log in {LogFile}");
}
