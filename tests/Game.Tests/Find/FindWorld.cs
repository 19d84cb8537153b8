using System.Numerics;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Find;

/// <summary>The controller world with the sample content, where the locations are built from their scene files.</summary>
public sealed class FindWorld : IDisposable
{
    public AppWorld App { get; }
    public HeadlessHost Host => App.Host;

    public FindWorld(Action<PrefStore>? prefs = null, int width = 1280, int height = 720, float dpi = 96,
        Action<ResourceStore>? resources = null, string? remoteJson = null, bool zoomTutorial = false)
    {
        App = new AppWorld(resources: resources, remoteJson: remoteJson, zoomTutorial: zoomTutorial);
        Host.Device.ScreenWidth = width;
        Host.Device.ScreenHeight = height;
        Host.Device.Dpi = dpi;
        var entries = new List<SceneEntry> { new("PreMenu", _ => { }), new("MainMenu", _ => { }) };
        entries.AddRange(AppWorld.SampleLocations.Select(n => new SceneEntry(n)));
        entries.Add(new SceneEntry("LoadScreen", _ => { }));
        Host.Runtime.Scenes.SetBuildList(entries);
        prefs?.Invoke(Host.Runtime.Prefs);
        Host.Step();
    }

    /// <summary>Plays a scene made in code under a location's name (or a name of its own, appended to the build list).</summary>
    public MiniFind PlayMini(string sceneName, IEnumerable<MiniFind.Item> items, Action<MiniFind>? configure = null, int frames = 2)
    {
        MiniFind? made = null;
        var scenes = Host.Runtime.Scenes;
        var entries = scenes.BuildList.ToList();
        var entry = new SceneEntry(sceneName, _ => made = MiniFind.Build(items, configure));
        var i = entries.FindIndex(e => e.Name == sceneName);
        if (i >= 0) entries[i] = entry; else { entries.Add(entry); i = entries.Count - 1; }
        scenes.SetBuildList(entries);
        scenes.LoadNow(i);
        Host.Step(frames);
        return made!;
    }

    /// <summary>Resources that give a location a game-map pass value.</summary>
    public static Action<ResourceStore> GamemapPass(string location, int pass) => store =>
    {
        var file = Path.Combine(ContentPaths.Find()!, "Images", "Map", "gamemap.xml");
        var text = File.ReadAllText(file).Replace($"<location name=\"{location}\" ", $"<location name=\"{location}\" pass=\"{pass}\" ");
        store.Add("Images/Map/gamemap", text);
    };

    public GameLogicFind Mode => GameLogicFind.Instance!;
    public TextPanelWorker Worker => Mode.Worker!;

    /// <summary>Loads a location by name and runs its first frames.</summary>
    public void Play(string location, int frames = 2)
    {
        Host.Runtime.Scenes.LoadNow(Host.Runtime.Scenes.IndexOf(location));
        Host.Step(frames);
    }

    /// <summary>The task entries' item names in list order.</summary>
    public List<string> Listed => Worker.wordsList.Where(e => e).Select(e => e.GetComponent<TaskObjectScript>()!.ItemName).ToList();

    /// <summary>A screen point on an opaque pixel of an object's picture where nothing covers it.</summary>
    public static Vector2 OpaquePoint(GameObject item)
    {
        var events = Runtime.Current.Events;
        var tex = item.GetComponent<Image>()!.sprite!.texture;
        var r = item.transform.rect;
        var step = Math.Max(1, Math.Min(tex.width, tex.height) / 16);
        var points = new List<(int x, int y)>();
        for (var py = step / 2; py < tex.height; py += step)
            for (var px = step / 2; px < tex.width; px += step)
                if (tex.GetPixel(px, py).a >= 0.9f) points.Add((px, py));
        // Nearest the centre first: the middle of a picture is the likeliest to be uncovered.
        foreach (var (px, py) in points.OrderBy(p => Math.Abs(p.x - tex.width / 2) + Math.Abs(p.y - tex.height / 2)))
        {
            var local = new Vector2(r.xMin + (px + 0.5f) / tex.width * r.width, r.yMin + (py + 0.5f) / tex.height * r.height);
            var screen = item.transform.TransformPoint(local);
            if (screen.X < 0 || screen.Y < 0 || screen.X >= Screen.width || screen.Y >= Screen.height) continue;
            if (events.RaycastTop(screen) == item) return screen;
        }
        throw new InvalidOperationException(item.name + " has no uncovered opaque pixel on screen");
    }

    public void Dispose() => App.Dispose();
}
