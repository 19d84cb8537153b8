using Engine;

namespace Game.Tests.Rules;

/// <summary>
/// A headless world with the rule engine on a persistent object and a small location scene built in code.
/// Rule files live in memory under their resource paths.
/// </summary>
internal sealed class RulesWorld : IDisposable
{
    public const string Scene = "Garden";
    public const string Folder = "garden";

    public HeadlessHost Host { get; }
    public GamePlayManager Gm { get; private set; } = null!;

    private RulesWorld(HeadlessHost host) => Host = host;

    /// <summary>
    /// Starts a world: global rules (if any) are in place before the engine is created; the location scene
    /// (index 2) is built by the callback and its rules are loaded as the scene set-up does.
    /// </summary>
    public static RulesWorld Start(string? globalRules = null, string? sceneRules = null, Action<GameObject>? build = null,
        string? prefsFile = null, Action<HeadlessHost>? beforeStart = null)
    {
        var host = new HeadlessHost(null, prefsFile: prefsFile);
        var world = new RulesWorld(host);
        if (globalRules is not null) host.Runtime.ResourcesStore.Add("Images/Map/gameplay", globalRules);
        if (sceneRules is not null) host.Runtime.ResourcesStore.Add("Images/" + Folder + "/gameplay", sceneRules);
        beforeStart?.Invoke(host);
        host.Runtime.Scenes.SetBuildList(new[]
        {
            new SceneEntry("PreMenu", _ =>
            {
                var controller = new GameObject("Controller");
                world.Gm = controller.AddComponent<GamePlayManager>();
                EngineObject.DontDestroyOnLoad(controller);
            }),
            new SceneEntry("MainMenu", _ => new GameObject("MenuRoot")),
            new SceneEntry(Scene, _ =>
            {
                var root = new GameObject("LevelRoot");
                build?.Invoke(root);
            }),
            new SceneEntry("Bridge", _ => new GameObject("BridgeRoot")),
        });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        host.Runtime.Scenes.LoadNow(2);
        world.Gm.LoadRulesForScene(Scene, Folder);
        host.Step();
        return world;
    }

    /// <summary>Raises an event in the active scene.</summary>
    public bool Raise(Rule.EventType e, string? actor = null)
        => Gm.RiseEvent(e, SceneManager.GetActiveScene(), actor);

    /// <summary>The log lines written so far.</summary>
    public IEnumerable<string> Log => Host.Runtime.Log.Recent.Select(l => l.message);

    /// <summary>Error lines written so far.</summary>
    public IEnumerable<string> Errors => Host.Runtime.Log.Recent.Where(l => l.type == LogType.Error).Select(l => l.message);

    public static string Rules(params string[] rules) => "<rules>" + string.Concat(rules) + "</rules>";

    public void Dispose() => Host.Dispose();
}
