using System.Numerics;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.EndMap;

/// <summary>The application world with scenes built by the test: the map scene and location scenes with an end screen.</summary>
internal sealed class EndMapWorld : IDisposable
{
    public AppWorld App { get; }
    public HeadlessHost Host => App.Host;
    public AppController Controller => App.Controller;

    private readonly Dictionary<string, Action> builders = new();

    /// <summary>No route: the route resource is replaced by text that does not parse.</summary>
    public static Action<ResourceStore> NoRoute => store => store.Add("Images/Map/route", "not xml");

    /// <summary>Makes the world; <paramref name="beforeStart"/> runs on the empty store before the controller is created.</summary>
    public EndMapWorld(Action<ResourceStore>? resources = null, bool debugBuild = true, Action? beforeStart = null)
    {
        App = new AppWorld(resources: resources, debugBuild: debugBuild, createController: false);
        beforeStart?.Invoke();
        AppController.CreateControllerObject();
        var names = new List<string> { "PreMenu", "MainMenu" };
        names.AddRange(Controller.GetEachLocationsName());
        names.Add("LoadScreen");
        Host.Runtime.Scenes.SetBuildList(names.Select(n => new SceneEntry(n, _ =>
        {
            if (builders.TryGetValue(n, out var b)) b();
            else if (SceneFiles && Resources.Exists("Scenes/" + n)) SceneFile.Load("Scenes/" + n, null);
        })));
    }

    /// <summary>Scenes without a builder come from the game's scene files.</summary>
    public bool SceneFiles { get; set; }

    /// <summary>Sets what a scene holds when it loads.</summary>
    public void Build(string scene, Action build) => builders[scene] = build;

    public void Load(int index) => App.Load(index);

    public void Step(int frames = 1) => Host.Step(frames);

    public IEnumerable<string> Log(LogType? type = null) => App.LogLines(type);

    public void Dispose() => App.Dispose();

    public static GameObject Canvas(string name = "DialogCanvas")
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        return go;
    }

    public static GameObject Child(GameObject parent, string name, Vector2? pos = null, Vector2? size = null, bool image = false)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.anchorMin = go.transform.anchorMax = new Vector2(0.5f, 0.5f);
        go.transform.sizeDelta = size ?? new Vector2(100, 100);
        go.transform.anchoredPosition = pos ?? Vector2.Zero;
        if (image) go.AddComponent<Image>();
        return go;
    }

    public static Text Label(GameObject parent, string name)
    {
        var go = Child(parent, name);
        return go.AddComponent<Text>();
    }
}

/// <summary>The end screen of a location, built in code the way the shared scene file lays it out.</summary>
internal sealed class EndScreenParts
{
    public GameObject Dialog = null!;
    public EndScreenController Screen = null!;
    public GameObject InfoPanel = null!;
    public GameObject Next = null!;
    public GameObject Reward1 = null!;
    public GameObject Reward2 = null!;
    public StarsCounterManager Counter = null!;
    public Sprite One = null!, Two = null!, Three = null!;

    /// <summary>Builds the end screen, inactive, under a dialog canvas; leave out targets by name to test their absence.</summary>
    public static EndScreenParts Build(params string[] without)
    {
        var p = new EndScreenParts();
        var canvas = EndMapWorld.Canvas();
        var dialog = new GameObject("EndScreen", canvas.transform);
        dialog.SetActive(false);
        dialog.transform.StretchToParent();
        p.Dialog = dialog;
        var tex = new Texture2D(4, 4);
        p.One = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "one");
        p.Two = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "two");
        p.Three = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "three");

        bool Want(string n) => !without.Contains(n);
        if (Want("ScorePanel")) EndMapWorld.Child(dialog, "ScorePanel");
        if (Want("Replay")) EndMapWorld.Child(dialog, "Replay", image: true);
        p.Next = EndMapWorld.Child(dialog, "Next", image: true);
        if (Want("HelpButton")) EndMapWorld.Child(dialog, "HelpButton", image: true);
        var stand = EndMapWorld.Child(dialog, "StandInLinePanel");
        var viewport = EndMapWorld.Child(stand, "ViewportPanel");
        var content = EndMapWorld.Child(viewport, "ContentPanel");
        var row = EndMapWorld.Child(content, "Row");
        p.Reward1 = EndMapWorld.Child(row, "Stand1");
        p.Reward2 = EndMapWorld.Child(row, "Stand2");
        var star = EndMapWorld.Child(dialog, "PlaceStar", image: true);
        var scores = EndMapWorld.Label(dialog, "Scores");
        var prompt = EndMapWorld.Child(dialog, "ReplayPrompt");
        prompt.AddComponent<Text>();
        prompt.SetActive(false);
        var end = EndMapWorld.Child(dialog, "EndImage");
        end.SetActive(false);
        var counter = EndMapWorld.Child(dialog, "StarsCounter");
        p.Counter = counter.AddComponent<StarsCounterManager>();
        p.Counter.firstDigit = EndMapWorld.Child(counter, "Hundreds", size: new Vector2(20, 260)).transform;
        p.Counter.secondDigit = EndMapWorld.Child(counter, "Tens", size: new Vector2(20, 260)).transform;
        p.Counter.thirdDigit = EndMapWorld.Child(counter, "Units", size: new Vector2(20, 260)).transform;
        p.InfoPanel = EndMapWorld.Child(dialog, "InfoPanel");
        p.InfoPanel.SetActive(false);
        p.InfoPanel.AddComponent<InfoPanelManager>();

        var s = dialog.AddComponent<EndScreenController>();
        s.placeStar = star.GetComponent<Image>();
        s.oneStar = p.One;
        s.twoStar = p.Two;
        s.theerStar = p.Three;
        s.scores = scores;
        s.scoreMessage = prompt;
        s.endscreenImage = end;
        s.infoPanel = p.InfoPanel;
        p.Screen = s;
        return p;
    }

    /// <summary>Opens the end screen the way the level end does: show it, then score in the same frame.</summary>
    public void Open()
    {
        Dialog.SetActive(true);
        Screen.ScoreAndStarsCalculation();
    }
}
