using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// A shipped scene in a state a player can leave it in: the player's preferences before the start, what brings the
/// scene there once loaded, and how to tell it is still in that state when the measured frames end.
/// </summary>
public sealed record ShippedState(string Name, string Scene)
{
    /// <summary>A player who has not seen the zoom and hint tutorials yet (they wait for input, which never comes).</summary>
    public bool FirstVisit { get; init; }
    /// <summary>Preferences and controller settings before the scene loads.</summary>
    public Action<HeadlessHost>? Before { get; init; }
    /// <summary>What the player does once the scene has run its first frames.</summary>
    public Action<HeadlessHost>? Reach { get; init; }
    /// <summary>True while the state still shows; the measurement is refused when it has moved on.</summary>
    public Func<bool>? Shown { get; init; }
    /// <summary>Frames stepped after <see cref="Reach"/> before the measured ones.</summary>
    public int Settle { get; init; } = 200;
    /// <summary>A state that moves on by itself within seconds (a script, a self-closing panel): measured over fewer frames.</summary>
    public bool Brief { get; init; }
    /// <summary>Frames measured in this state.</summary>
    public int Frames => Brief ? ShippedScene.BriefFrames : ShippedScene.MeasuredFrames;

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>The table of shipped scenes and states the benchmark steps: every screen, mode and dialog that stays open.</summary>
public static class ShippedStates
{
    private static AppController App => AppController.Instance!;
    private static bool Dialog(string name) => KeyInputManager.Instance is { } k && k && k.currentActiveDialog?.name == name;
    private static bool Active(string path) => GameObject.Find(path) is { activeInHierarchy: true };
    private static bool Scripted => App.prescriptInProgress;

    private static void Later(HeadlessHost host) => host.Runtime.Prefs.SetInt(SetupLoadscreenSceneManager.OnetimeKey, 1);

    private static void PastStartPanel(HeadlessHost host)
    {
        host.StepUntil(() => Dialog("LaunchCrossPromoPanel"), 10);
        host.StepSeconds(0.6f);
        host.PressKey(KeyCode.Escape);
        host.StepUntil(() => Scripted, 45);
    }

    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    private static void ThroughLoadScreen(HeadlessHost host, string step, string location)
    {
        App.CurrentStep = step;
        App.levelToLoad = host.Runtime.Scenes.IndexOf(location);
    }

    private static bool EndScreenShown => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy;

    // A location won at once: its end screen, once its scores have counted up.
    private static ShippedState EndScreen(string location) => new(location + ".EndScreen", location)
    {
        Reach = h => { h.StepSeconds(2f); DebugManager.PickUpAll(); h.StepUntil(() => EndScreenShown, 2500); },
        Settle = 45 * 8,
        Shown = () => EndScreenShown,
    };

    /// <summary>Every state, by name.</summary>
    public static readonly ShippedState[] All =
    {
        // The title: a first start waits on the start panel, then plays the one-time story; a later start plays the title.
        new("Title", HelpFunctions.PreMenuScene) { Shown = () => Dialog("LaunchCrossPromoPanel") },
        new("Title.Story", HelpFunctions.PreMenuScene) { Reach = PastStartPanel, Settle = 60, Brief = true, Shown = () => Scripted },
        new("Title.Later", HelpFunctions.PreMenuScene) { Before = Later, Reach = PastStartPanel, Settle = 60, Brief = true, Shown = () => Scripted },
        // The map with its first-visit title menu, its settings and stands panels, and a route step's script.
        new("Map", HelpFunctions.MainMenuScene),
        new("Map.Settings", HelpFunctions.MainMenuScene)
        {
            Before = h => App.firstOpenMenu = false,
            Reach = h => GameObject.Find("SettingsButton")!.GetComponent<MenuButtons>()!.OpenPanel(),
            Shown = () => KeyInputManager.Instance!.isDialogOpened(),
        },
        new("Map.Stands", HelpFunctions.MainMenuScene)
        {
            Before = h => App.firstOpenMenu = false,
            Reach = h => Press("MenuCanvas/StandsButton"),
            Shown = () => KeyInputManager.Instance!.isDialogOpened(),
        },
        new("Map.StepScript", HelpFunctions.MainMenuScene)
        {
            Before = h => { App.CurrentStep = "s2"; App.firstOpenMenu = false; },
            Settle = 60, Brief = true,
            Shown = () => GameObject.Find("ScriptCanvas") is not null,
        },
        // Each location of every mode, as a player past the tutorials finds it.
        new("Garden", "Garden"),
        new("Attic", "Attic"),
        new("Library", "Library"),
        new("Harbor", "Harbor"),
        new("Tower", "Tower"),
        new("Bridge", "Bridge"),
        // A first visit's tutorials: the zoom panel, then the hint tutorial's first bubble.
        new("Garden.ZoomInfo", "Garden") { FirstVisit = true, Settle = 60, Brief = true, Shown = () => Active("ZoomInfoPanel") },
        new("Garden.HintTutorial", "Garden")
        {
            FirstVisit = true,
            Before = h => h.Runtime.Prefs.SetInt("ZoomInfoWasShown", 1),
            Settle = 45 * 7,
            Shown = () => GameObject.FindObjectOfType<HintInfoManager>() is { isPhotoHintFirstInfoEnabled: true },
        },
        // The level's menu drawer, the pause dialog and the end screen.
        new("Garden.LevelMenu", "Garden") { Reach = h => h.PressKey(KeyCode.Escape), Shown = () => GameButtonsPanel.Instance is { drawerOpen: true } },
        new("Garden.Pause", "Garden") { Reach = h => h.Runtime.SetFocus(false), Shown = () => Dialog("PauseDialog") },
        EndScreen("Garden"),
        EndScreen("Tower"),
        // The bottle's letter read over the paused Bridge.
        new("Bridge.Letter", "Bridge")
        {
            Reach = h => h.Tap(GameObject.Find("bottle")!),
            Settle = 60, Brief = true,
            Shown = () => GameObject.Find("ScriptCanvas") is not null,
        },
        // The loading screen: the page with its compass, and a location's pre-scene story.
        new("LoadScreen", HelpFunctions.LoadScreenScene) { Before = h => ThroughLoadScreen(h, "s3", "Harbor"), Settle = 60, Brief = true },
        new("LoadScreen.Story", HelpFunctions.LoadScreenScene)
        {
            Before = h => ThroughLoadScreen(h, "s2", "Bridge"),
            Settle = 60, Brief = true,
            Shown = () => GameObject.Find("ScriptCanvas") is not null,
        },
    };

    /// <summary>The state of that name.</summary>
    public static ShippedState Get(string name)
        => All.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"no shipped state {name}");
}
