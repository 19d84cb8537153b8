using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

/// <summary>Small worlds for engine tests: scenes built in code, a shared call log, probe components.</summary>
internal static class World
{
    /// <summary>A headless world whose build list holds one scene per builder ("S0", "S1"...).</summary>
    public static HeadlessHost WithScenes(params Action<Scene>[] builders)
    {
        Calls.Clear();
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetBuildList(builders.Select((b, i) => new SceneEntry("S" + i, b)));
        return host;
    }

    /// <summary>A world with one scene made by the builder, already loaded.</summary>
    public static HeadlessHost Loaded(Action<Scene> builder)
    {
        var host = WithScenes(builder);
        host.Runtime.Scenes.LoadNow(0);
        return host;
    }

    public static readonly List<string> Calls = new();

    /// <summary>A root canvas covering the 1280x720 headless screen with scale 1.</summary>
    public static GameObject Canvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        return go;
    }

    /// <summary>A child with a rect of the given size centred at a point given from the parent's lower-left.</summary>
    public static GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent.transform);
        var t = go.transform;
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.sizeDelta = new Vector2(w, h);
        t.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A texture whose pixels come from a function of x, y (row 0 is the bottom).</summary>
    public static Texture2D Texture(int w, int h, Func<int, int, Color> pixel)
    {
        var tex = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) tex.SetPixel(x, y, pixel(x, y));
        return tex;
    }
}

/// <summary>Writes every lifecycle call to World.Calls as "name.Call".</summary>
internal class Probe : Component
{
    private bool updated;
    public Action<Probe>? onAwake, onEnable, onUpdate;

    private void Note(string call) => World.Calls.Add(gameObject.name + "." + call);

    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        if (!updated) { updated = true; Note("Update"); }
        onUpdate?.Invoke(this);
    }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Writes pointer calls to World.Calls as "name.Down" etc.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private void Note(string call) => World.Calls.Add(gameObject.name + "." + call);
    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
    public void OnPointerEnter(PointerEventData e) => Note("Enter");
    public void OnPointerExit(PointerEventData e) => Note("Exit");
}
