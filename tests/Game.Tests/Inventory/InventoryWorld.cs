using System.Numerics;
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Inventory;

/// <summary>
/// A small find scene made in code with the shared level panel (and so the real inventory bar) and scene slots on
/// its picture; the events the rules hear are collected.
/// </summary>
public sealed class InventoryWorld : IDisposable
{
    public sealed record Slot(string Name, float X0, float Y0, float X1, float Y1, string[] Wait)
    {
        public string[]? Accept { get; init; }
    }

    /// <summary>Two slots on the 1000 x 600 picture: "LockA" waits for "ka", "LockB" for "kb".</summary>
    public static readonly Slot[] TwoSlots =
    {
        new("LockA", 0.1f, 0.5f, 0.2f, 0.7f, new[] { "ka" }),
        new("LockB", 0.6f, 0.5f, 0.7f, 0.7f, new[] { "kb" }),
    };

    /// <summary>An inventory file giving both keys a picture in each slot.</summary>
    public const string Repository = """
        <repository>
          <item id="ka"><slot slot="LockA" image="test/ka_in"/><slot slot="LockB" image="test/ka_in"/></item>
          <item id="kb"><slot slot="LockA" image="test/kb_in"/><slot slot="LockB" image="test/kb_in"/></item>
        </repository>
        """;

    public FindWorld Find { get; }
    public HeadlessHost Host => Find.Host;
    public MiniFind Scene { get; private set; } = null!;
    public readonly Dictionary<string, PlaceKeysController> Slots = new();
    public readonly List<string> Events = new();
    public readonly List<string> Warnings = new();

    public static readonly Sprite KaBar = MiniFind.Square("ka_bar"), KbBar = MiniFind.Square("kb_bar"), KaIn = MiniFind.Square("ka_in"), KbIn = MiniFind.Square("kb_in");

    public InventoryWorld(IEnumerable<Slot>? slots = null, string? repository = Repository, string? rules = null,
        Action<ResourceStore>? resources = null, Action<MiniFind>? configure = null, Action<PrefStore>? prefs = null)
    {
        Find = new FindWorld(prefs: prefs, resources: store =>
        {
            store.Add("Images/Repository/ka", KaBar);
            store.Add("Images/Repository/kb", KbBar);
            store.Add("Images/test/ka_in", KaIn);
            store.Add("Images/test/kb_in", KbIn);
            // Null stands for a file that does not read.
            store.Add(RepositoryCatcher.RepositoryPath, repository ?? "<repository><item id=");
            store.Add("Images/garden/gameplay", rules ?? "<rules/>");
            resources?.Invoke(store);
        });
        Find.App.Controller.isDebugBuild = true;
        Application.logMessageReceived += Collect;
        var plan = (slots ?? TwoSlots).ToList();
        Scene = Find.PlayMini("Garden", new[] { new MiniFind.Item("a", 400, 100), new MiniFind.Item("b", 800, 100) }, m =>
        {
            foreach (var s in plan) Slots[s.Name] = MakeSlot(m.Background, s);
            configure?.Invoke(m);
        });
    }

    private void Collect(string message, string stack, LogType type)
    {
        if (message.StartsWith("event: ", StringComparison.Ordinal) && !message.Contains("didSceneLoad") && !message.Contains("beforeSceneShow"))
            Events.Add(message["event: ".Length..]);
        if (type == LogType.Warning) Warnings.Add(message);
    }

    private static PlaceKeysController MakeSlot(GameObject art, Slot s)
    {
        var go = new GameObject(s.Name, art.transform);
        go.transform.anchorMin = new Vector2(s.X0, s.Y0);
        go.transform.anchorMax = new Vector2(s.X1, s.Y1);
        go.transform.sizeDelta = Vector2.Zero;
        go.AddComponent<Image>().sprite = MiniFind.Square(s.Name, 0, 100);
        go.AddComponent<Button>();
        var p = go.AddComponent<PlaceKeysController>();
        p.waitID = s.Wait.ToList();
        if (s.Accept is not null) p.acceptID = s.Accept.ToList();
        return p;
    }

    public RepositoryCatcher Catcher => RepositoryCatcher.Instance!;

    /// <summary>The key of a bar slot (named after its id once it holds one).</summary>
    public TransformKeys Key(int barIndex) => Catcher.repoItems[barIndex].GetComponent<TransformKeys>()!;

    /// <summary>Puts keys into the bar as a found object does, and lets the layout settle.</summary>
    public void Add(params string[] ids)
    {
        foreach (var id in ids)
        {
            if (!Catcher.gameObject.activeSelf) Catcher.gameObject.SetActive(true);
            Catcher.AddItemToRepository(id, -1, null, null);
        }
        Host.Step(2);
    }

    public static Vector2 Centre(GameObject go) => HeadlessHost.ScreenPoint(go);
    public Vector2 Centre(string slot) => Centre(Slots[slot].gameObject);

    /// <summary>Drags a key from where it is to a screen point.</summary>
    public void DragTo(TransformKeys key, Vector2 to) => Host.Drag(Centre(key.gameObject), to, 12);

    /// <summary>Steps until no key is flying.</summary>
    public void Settle(int maxFrames = 400)
        => Assert.True(Host.StepUntil(() => Catcher.repoItems.All(i => i.GetComponent<TransformKeys>() is not { currentState: TransformKeys.ItemState.isMoving }), maxFrames), "a key kept flying");

    public void Dispose()
    {
        Application.logMessageReceived -= Collect;
        Find.Dispose();
    }
}
