/*
 * Builds a find level in memory so that tests can place objects at known coordinates. Build makes
 * the controller first, then the canvas tree, then one clickable object per Item, and registers
 * each in both Items and the mode's allActiveItems. With withGui it also loads the shared scene
 * and hands its panel, texts and dialog to the mode and EndGame. The configure callback runs last,
 * when the objects can already be looked up by name. Tests then read the outcome as sets of names
 * through Chosen and Shown.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Find;

/// <summary>
/// A small find scene made in code: a 1000 x 600 picture with objects whose pictures are an opaque
/// square in a transparent frame, the task panel and the end dialog of the shared scene file.
/// </summary>
public sealed class MiniFind
{
    public GameObject Controller = null!;
    public GameLogicFind Mode = null!;
    public GameObject Background = null!;
    /// <summary>
    /// Keyed by Item.Name, which has to be unique: a second object of the same name replaces the
    /// first here, while allActiveItems keeps both.
    /// </summary>
    public readonly Dictionary<string, GameObject> Items = new();

    /// <summary>A 100 x 100 picture: opaque in the square [lo, hi) on both axes, transparent elsewhere.</summary>
    public static Sprite Square(string name, int lo = 30, int hi = 70)
    {
        // With the defaults the opaque part covers pixels 30 to 69 on both axes, 40 x 40 of 100 x
        // 100, so the centre is solid and the corners are clear. Since hi is exclusive, lo equal
        // to hi draws nothing.
        var tex = new Texture2D(100, 100, name: name);
        for (var y = lo; y < hi; y++)
            for (var x = lo; x < hi; x++)
                tex.SetPixel(x, y, Color.white);
        return new Sprite(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), name);
    }

    /// <summary>
    /// X and Y are pixels from the background's lower left corner, because Build anchors the object
    /// there; Size is used for both width and height.
    /// </summary>
    public sealed record Item(string Name, float X, float Y, float Size = 100)
    {
        /// <summary>
        /// Null falls back to Name. Setting it lets several objects share one item name while their
        /// keys in Items stay distinct.
        /// </summary>
        public string? ItemName { get; init; }
        public int FromPass { get; init; }
        public int UntilPass { get; init; }
        public bool Prime { get; init; }
        public GameSettings.ItemType Type { get; init; } = GameSettings.ItemType.active;
        public Sprite? Picture { get; init; }
    }

    /// <summary>Builds the scene; configure sets the mode's lists before anything wakes.</summary>
    public static MiniFind Build(IEnumerable<Item> items, Action<MiniFind>? configure = null, bool withGui = true)
    {
        var m = new MiniFind();
        m.Controller = new GameObject("GameController");
        m.Mode = m.Controller.AddComponent<GameLogicFind>();
        var end = m.Controller.AddComponent<EndGame>();

        var canvas = new GameObject("LevelCanvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var panel = new GameObject("LevelPanel", canvas.transform);
        panel.transform.StretchToParent();
        m.Background = new GameObject("BackgroundArt", panel.transform);
        // Coinciding anchors make sizeDelta the real size, so the picture stays 1000 x 600
        // whatever the size of the stretched panel around it.
        m.Background.transform.anchorMin = m.Background.transform.anchorMax = Vector2.Zero;
        m.Background.transform.pivot = Vector2.Zero;
        m.Background.transform.sizeDelta = new Vector2(1000, 600);
        m.Background.AddComponent<Image>();

        foreach (var it in items)
        {
            var go = new GameObject(it.Name, m.Background.transform) { tag = "Items" };
            go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
            go.transform.anchoredPosition = new Vector2(it.X, it.Y);
            go.transform.sizeDelta = new Vector2(it.Size, it.Size);
            var img = go.AddComponent<Image>();
            img.sprite = it.Picture ?? Square(it.Name);
            var pick = go.AddComponent<PickItem>();
            pick.itemName = it.ItemName ?? it.Name;
            pick.fromPass = it.FromPass;
            pick.untilPass = it.UntilPass;
            pick.isPrime = it.Prime;
            pick.type = it.Type;
            go.AddComponent<Button>().onClick.AddListener(pick.Pick);
            go.AddComponent<RaycastMask>();
            m.Items[it.Name] = go;
            m.Mode.allActiveItems.Add(go);
        }

        if (withGui)
        {
            SceneFile.Load("Scenes/Common/FindLevel", null);
            // These lookups depend on the scene loaded just above; a renamed object there ends in
            // a null reference here, not in a failed assertion.
            m.Mode.TextPanel = GameObject.Find("TextPanel");
            m.Mode.black = GameObject.Find("BlackCanvas")!.transform.Find("Black")!.gameObject;
            m.Mode.score = GameObject.Find("GuiPanel")!.transform.Find("ScoreHolder/ScoreText")!.gameObject.GetComponent<Text>();
            m.Mode.multi = GameObject.Find("GuiPanel")!.transform.Find("ScoreHolder/MultiText")!.gameObject.GetComponent<Text>();
            m.Mode.timerBar = GameObject.Find("GuiPanel")!.transform.Find("ScoreHolder/TimerBack/TimerBar")!.gameObject.GetComponent<Image>();
            end.dialog = GameObject.Find("DialogCanvas")!.transform.Find("EndScreen")!.gameObject;
            var popup = GameObject.Find("GuiPanel")!.transform.Find("TaskTemplates/PopUpScoreTemplate")!.gameObject;
            // Walks Items, so it must come after the loop that fills the dictionary.
            foreach (var item in m.Items.Values) item.GetComponent<PickItem>()!.popUpScoreTemplate = popup;
        }
        configure?.Invoke(m);
        return m;
    }

    /// <summary>
    /// The compiler would name an indexer "Item" by default, which collides with the nested record
    /// Item; this attribute avoids the clash. An unknown name throws KeyNotFoundException.
    /// </summary>
    [System.Runtime.CompilerServices.IndexerName("Object")]
    public GameObject this[string name] => Items[name];

    /// <summary>The chosen objects: listed ones and those waiting for room.</summary>
    public HashSet<string> Chosen => Mode.activeItems.Concat(Mode.selectedItems).Select(o => o.name).ToHashSet();

    /// <summary>
    /// The first test drops destroyed objects before activeSelf is read. It looks at the object's
    /// own flag, so an inactive parent makes no difference.
    /// </summary>
    public HashSet<string> Shown => Items.Values.Where(o => o && o.activeSelf).Select(o => o.name).ToHashSet();
}
