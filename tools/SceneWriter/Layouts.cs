/*
 * Turns a LocationPlan into the XML text of a scene. Write looks up the plan's mode in ByMode and
 * runs that layout, which starts the document with Begin, appends nodes to one XmlText and returns
 * its text once the scene element is closed. Find and pair share FindFamily, difference and
 * panorama have layouts of their own, and puzzle goes to PuzzleLayout. That writer is the state
 * the helpers share: call order is node order, and an object stays open, taking in whatever is
 * written next, until its Close.
 */
using System.Globalization;
using System.Xml.Linq;

namespace SceneWriter;

/// <summary>The scene text of a location, by the mode its data names.</summary>
public static class Layouts
{
    /// <summary>
    /// Modes and the error text of Write read their names from this table, so an entry added here
    /// is known to both at once. Keys match by exact case. A location.xml without a mode arrives as
    /// "find", which LocationPlan.Read fills in.
    /// </summary>
    private static readonly Dictionary<string, Func<LocationPlan, string>> ByMode = new()
    {
        ["find"] = p => FindFamily(p, "GameLogicFind", "FindController", "FindItem"),
        ["pair"] = p => FindFamily(p, "GameLogicFindPair", "PairController", "PairItem", restAtBottom: true),
        ["difference"] = Difference,
        ["puzzle"] = PuzzleLayout.Write,
        ["panorama"] = Panorama,
    };

    /// <summary>The modes a location may name.</summary>
    public static IEnumerable<string> Modes => ByMode.Keys;

    /// <summary>The scene file text of one location.</summary>
    public static string Write(LocationPlan plan)
        => ByMode.TryGetValue(plan.Mode, out var layout)
            ? layout(plan)
            : throw new PlanException($"Images/{plan.Folder}/{LocationPlan.PlanFile}: no layout for mode '{plan.Mode}' (known: {string.Join(", ", Modes)})");

    /// <summary>
    /// Callers build the sprite with doubled braces, which an interpolated string turns into
    /// literal single ones. For a folder "Attic" the scene therefore holds Images/Attic/{name}: the
    /// folder is filled in here, the name is left as a placeholder.
    /// </summary>
    private static void ItemTemplate(XmlText x, string name, string baseTemplate, string sprite)
    {
        x.Open("template", ("name", name), ("template", baseTemplate));
        x.Leaf("Image", ("sprite", sprite));
        x.Close("template");
    }

    /// <summary>
    /// Two halves side by side, each a view of its own over the same picture: the right one carries the
    /// differences (objects.xml), the left one their twins of the same names (pictures "&lt;name&gt;_left").
    /// The play lists name right-side differences.
    /// </summary>
    private static string Difference(LocationPlan p)
    {
        // These names are used twice, as the path prefix of the references and as the object names
        // Half creates. Half also compares against the same literals to choose background and
        // decoration, so a rename must reach it too.
        const string right = "BackgroundArt", left = "BackgroundLeft";
        IEnumerable<string> Side(IEnumerable<string> names, string side) => names.Select(n => side + "/" + n);
        var names = p.Objects.Select(o => o.Name).ToList();
        var x = Begin(p);
        ItemTemplate(x, "RightItem", "FindItem", $"Images/{p.Folder}/{{name}}");
        ItemTemplate(x, "LeftItem", "FindItem", $"Images/{p.Folder}/{{name}}_left");
        var lists = p.Lists.Select(l => (l.Field, Refs(Side(l.Names, right))));
        // The last Prepend ends up first, so the component gets the plan's mode values, then
        // levelRight, levelLeft and the plan's lists. Both level lists come from the same names in
        // the same order, so twins stand at the same position in each.
        ModeController(x, p, "GameLogicDifference", "DifferenceController",
            lists.Prepend(("levelLeft", Refs(Side(names, left)))).Prepend(("levelRight", Refs(Side(names, right)))));
        Half(x, p, "LevelCanvasLeft", "CameraLeft", "LevelPanel", left, "LeftBackground", "0,0,0.5,1", "ScrollFingerLeft", "LeftItem");
        Half(x, p, "LevelCanvasRight", "CameraRight", "SecondLevelPanel", right, "RightBackground", "0.5,0,1,1", "ScrollFingerRight", "RightItem");
        x.Comment("Both halves scroll together.");
        x.Open("object", ("name", "Twins"));
        x.Leaf("ScrollToFinger", ("levelLeft", "@CameraLeft"), ("levelRight", "@CameraRight"));
        x.Close("object");
        x.Comment("Above the pictures, below the panel: the divider and the ring a found difference gets.");
        x.Open("object", ("name", "SplitCanvas"));
        x.Leaf("Canvas", ("sortingOrder", "1"));
        x.Leaf("CanvasScaler", ("uiScaleMode", "ConstantPixelSize"), ("scaleFactor", "1"));
        x.Open("object", ("name", "SplitImage"), ("active", "false"));
        // Left and right anchors coincide at the middle, so the 6 in the size gives the divider
        // its width, while the vertical anchors 0 and 1 stretch it over the full height.
        x.Leaf("rect", ("anchors", "0.5,0,0.5,1"), ("size", "6,0"));
        x.Leaf("Image", ("sprite", "Images/UI/white"), ("color", "#4A2C12"), ("raycastTarget", "false"));
        x.Close("object");
        x.Open("object", ("name", "Circle"), ("active", "false"));
        x.Leaf("rect", ("size", "40,40"));
        x.Leaf("Image", ("sprite", "Images/UI/circle"), ("raycastTarget", "false"));
        x.Close("object");
        x.Close("object");
        x.Leaf("include", ("path", "Scenes/Common/FindLevel"));
        Includes(x, p);
        return x.Close("scene").ToString();
    }

    /// <summary>
    /// Nests canvas, camera, viewport and picture, and closes all four at the end. Both halves use
    /// the same picture size and placements, so a difference and its twin get the same box within
    /// their pictures.
    /// </summary>
    private static void Half(XmlText x, LocationPlan p, string canvas, string camera, string viewport, string picture, string tag,
        string anchors, string follow, string template)
    {
        x.Open("object", ("name", canvas), ("template", "LevelCanvas"));
        x.Open("object", ("name", camera), ("template", "HalfView"));
        x.Leaf("rect", ("anchors", anchors), ("size", "0,0"));
        x.Leaf("ScrollRect", ("content", "@" + picture), ("viewport", "@" + viewport), ("onValueChanged", "@Twins:" + follow));
        x.Open("object", ("name", viewport));
        x.Leaf("rect", ("stretch", "true"));
        x.Leaf("RectMask2D");
        x.Open("object", ("name", picture), ("tag", tag));
        x.Leaf("rect", ("size", $"{F(p.Width)},{F(p.Height)}"));
        // When objects.xml names no left picture, both halves show the same background and differ
        // only in their items' sprites.
        var background = picture == "BackgroundLeft" ? p.LeftBackground ?? p.Background : p.Background;
        x.Leaf("Image", ("sprite", $"Images/{p.Folder}/{background}"));
        x.Leaf("LevelController");
        foreach (var o in p.Objects) Item(x, p, o, template);
        // Decoration goes into the right half only, so its nodes and their names occur once in the
        // scene.
        if (picture == "BackgroundArt") x.Nodes(p.Decoration);
        x.Close("object").Close("object").Close("object").Close("object");
    }

    /// <summary>The scene parts the location's data asks for besides the shared ones (a tutorial panel).</summary>
    private static void Includes(XmlText x, LocationPlan p)
    {
        // Takes only includes directly under the plan's root, in their order there; a plan without
        // a root adds none. An empty path counts as missing.
        foreach (var e in p.Root?.Elements("include") ?? [])
            x.Leaf("include", ("path", e.Attribute("path")?.Value is { Length: > 0 } path
                ? path : throw new PlanException($"Images/{p.Folder}/{LocationPlan.PlanFile}: an <include> lacks a path")));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point. A decimal comma would run into the
    /// commas that separate the numbers in a size or an anchor box.
    /// </summary>
    internal static string F(float v) => v.ToString("0.#####", CultureInfo.InvariantCulture);

    internal static string? Refs(IEnumerable<string> names)
    {
        var list = names.ToList();
        return list.Count == 0 ? null : string.Join(",", list.Select(n => "@" + n));
    }

    /// <summary>
    /// Returns the writer with the scene element still open; the calling layout has to end with
    /// Close("scene").
    /// </summary>
    internal static XmlText Begin(LocationPlan p)
    {
        var x = new XmlText();
        x.Line("<?xml version=\"1.0\" encoding=\"utf-8\"?>");
        x.Comment($"The {p.Scene} location. Written by tools/SceneWriter from Images/{p.Folder}/{LocationPlan.PlanFile} and objects.xml: edit those, not this.");
        return x.Open("scene");
    }

    internal static (string, string?)[] Values(IEnumerable<XAttribute> attrs) => attrs.Select(a => (a.Name.LocalName, (string?)a.Value)).ToArray();

    // The anchor box of a centre and size in picture pixels.
    private static (string, (string, string?)[]) Anchors(LocationPlan p, float x, float y, float w, float h)
    {
        // Divides pixel edges by the picture's size to get fractions, with no flip, since y
        // already runs upward. On a 1000 by 500 picture, a 100 by 50 box centred at 200,150 gives
        // "0.15,0.25,0.25,0.35".
        var x0 = (x - w / 2) / p.Width; var y0 = (y - h / 2) / p.Height;
        var x1 = (x + w / 2) / p.Width; var y1 = (y + h / 2) / p.Height;
        return ("rect", [("anchors", $"{F(x0)},{F(y0)},{F(x1)},{F(y1)}")]);
    }

    /// <summary>An object made from a template: its anchor box in the picture and the values of its own.</summary>
    private static void Item(XmlText x, LocationPlan p, Placement o, string template, string component = "PickItem")
    {
        var children = new List<(string, (string, string?)[])> { Anchors(p, o.X, o.Y, o.W, o.H) };
        if (p.Items.TryGetValue(o.Name, out var own) && own.Count > 0) children.Add((component, Values(own)));
        x.OneLine("object", [("name", o.Name), ("template", template)], children);
    }

    /// <summary>The props, then the key slots, drawn over the objects in that order.</summary>
    private static void PropsAndSlots(XmlText x, LocationPlan p)
    {
        // Unlike Refs, this adds no "@": the values are ids of keys, not references to scene
        // objects.
        static string? Ids(IReadOnlyList<string> ids) => ids.Count == 0 ? null : string.Join(",", ids);
        // A prop without alpha gets a null colour. Otherwise the colour is white with the alpha as
        // its last two digits, so 0.5 gives #FFFFFF80.
        foreach (var o in p.Props)
            x.OneLine("object", [("name", o.Name), ("template", "Prop")],
                [Anchors(p, o.X, o.Y, o.W, o.H), ("Image", [("sprite", $"Images/{p.Folder}/{o.Picture}"), ("color", o.Alpha is null ? null : "#FFFFFF" + AlphaHex(p, o.Alpha))])]);
        foreach (var s in p.Slots)
            x.OneLine("object", [("name", s.Name), ("template", "KeySlot")],
                [Anchors(p, s.X, s.Y, s.W, s.H), ("Image", [("sprite", $"Images/{p.Folder}/{s.Picture}")]),
                 ("PlaceKeysController", [("waitID", Ids(s.Wait)), ("acceptID", Ids(s.Accept))])]);
    }

    /// <summary>
    /// Scales 0 to 1 onto 0 to 255 as two hex digits: 0 gives "00", 1 gives "FF", and 0.5 makes
    /// 127.5, which rounds to the even 128, "80". NaN fails the range test and throws like other
    /// bad text.
    /// </summary>
    private static string AlphaHex(LocationPlan p, string alpha)
        => float.TryParse(alpha, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) && a is >= 0 and <= 1
            ? ((int)MathF.Round(a * 255)).ToString("X2", CultureInfo.InvariantCulture)
            : throw new PlanException($"Images/{p.Folder}/{LocationPlan.PlanFile}: a prop's alpha '{alpha}' is not a number from 0 to 1");

    /// <summary>
    /// The callback writes the picture's children while BackgroundArt is open, so it must close
    /// whatever it opens.
    /// </summary>
    private static void Picture(XmlText x, LocationPlan p, string background, Action<XmlText> objects)
    {
        x.Open("object", ("name", "BackgroundArt"));
        x.Leaf("rect", ("size", $"{F(p.Width)},{F(p.Height)}"));
        x.Leaf("Image", ("sprite", $"Images/{p.Folder}/{background}"));
        x.Leaf("LevelController");
        objects(x);
        x.Close("object");
    }

    private static void ModeController(XmlText x, LocationPlan p, string component, string template, IEnumerable<(string, string?)> lists)
    {
        x.Open("object", ("name", "GameController"), ("template", template));
        x.Leaf(component, Values(p.ModeValues).Concat(lists).ToArray());
        foreach (var g in p.Groups)
            x.Leaf("ExclusiveGroupEntry", ("Group", g.Name), ("GroupItems", Refs(g.Members)), ("SaveInactive", g.SaveInactive ? "true" : "false"));
        x.Close("object");
    }

    /// <summary>
    /// Leaves out fields the caller works out itself. The find layouts exclude allActiveItems and
    /// prepend their own, so a list of that name in the data is not used.
    /// </summary>
    private static IEnumerable<(string, string?)> DataLists(LocationPlan p, params string[] except)
        => p.Lists.Where(l => !except.Contains(l.Field)).Select(l => (l.Field, Refs(l.Names)));

    /// <summary>
    /// The find mode on a 360-degree picture: the picture comes in vertical strips ("&lt;background&gt;_&lt;i&gt;") that,
    /// with the objects, wrap round as the panel scrolls without end; each &lt;layer&gt; of pictures follows at
    /// its own depth. Boxes are in picture pixels, placed from the picture's centre.
    /// </summary>
    private static string Panorama(LocationPlan p)
    {
        var root = p.Root!;
        var file = $"Images/{p.Folder}/{LocationPlan.PlanFile}";
        // A missing element, a missing attribute, text that is no whole number and a count below 2
        // all end in the same exception.
        var tiles = int.TryParse(root.Element("panorama")?.Attribute("tiles")?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 2
            ? n : throw new PlanException($"{file}: a panorama needs <panorama tiles=\"N\"/> with N of 2 or more");
        var tileW = p.Width / tiles;
        var decoys = p.List("nonselectedItems");
        var findable = p.Objects.Select(o => o.Name).Where(o => !decoys.Contains(o) && !p.ByRules.Contains(o));
        var tileNames = Enumerable.Range(0, tiles).Select(i => "Tile_" + i).ToList();
        // Centred measures from the picture's middle by taking off half its size: on a 4000 by
        // 1000 picture, a box centred at 500,600 gets the position -1500,100.
        var size = $"{F(p.Width)},{F(p.Height)}";
        (string, (string, string?)[]) Centred(float cx, float cy, float w, float h)
            => ("rect", [("anchors", "0.5,0.5,0.5,0.5"), ("pos", $"{F(cx - p.Width / 2)},{F(cy - p.Height / 2)}"), ("size", $"{F(w)},{F(h)}")]);

        var x = Begin(p);
        ItemTemplate(x, "Item", "FindItem", $"Images/{p.Folder}/{{name}}");
        ModeController(x, p, "GameLogicFind", "FindController", DataLists(p, "allActiveItems").Prepend(("allActiveItems", Refs(findable))));
        x.Open("object", ("name", "LevelCanvas"), ("template", "LevelCanvas"));
        x.Comment("The panel scrolls sideways without end; the strips and objects wrap round by one turn.");
        x.Open("object", ("name", "LevelPanel"), ("template", "PanoramaView"));
        // The strips are listed beside the objects because both must wrap. The names come from
        // tileNames, which also names the strip objects below, so references and objects stay in
        // step.
        x.Leaf("PanoramaScrollingManager", ("scrollPanel", "@ScrollPanel"), ("center", "@Center"), ("sizeBG", size),
            ("buttonsArray", Refs(tileNames.Concat(p.Objects.Select(o => o.Name)))));
        x.OneLine("object", [("name", "Center")], [("rect", [("anchors", "0.5,0.5,0.5,0.5"), ("size", "0,0")])]);
        x.Open("object", ("name", "ScrollPanel"), ("template", "PanoramaPanel"));
        x.Leaf("rect", ("anchors", "0.5,0.5,0.5,0.5"), ("size", size));
        // BackgroundArt is closed at once here: strips and objects become its siblings in
        // ScrollPanel, not its children as in the other layouts.
        x.OneLine("object", [("name", "BackgroundArt")], [("rect", [("anchors", "0.5,0.5,0.5,0.5"), ("size", size)]), ("LevelController", [])]);
        // Strip i is centred at i plus a half strip widths. With 4 strips on a 4096 wide picture
        // the centres are 512, 1536, 2560 and 3584, and the sprite numbers run from 0 to 3.
        for (var i = 0; i < tiles; i++)
            x.OneLine("object", [("name", tileNames[i]), ("template", "PanoramaStrip")],
                [Centred((i + 0.5f) * tileW, p.Height / 2, tileW, p.Height), ("Image", [("sprite", $"Images/{p.Folder}/{p.Background}_{i}")])]);
        foreach (var o in p.Objects)
        {
            var children = new List<(string, (string, string?)[])> { Centred(o.X, o.Y, o.W, o.H) };
            if (p.Items.TryGetValue(o.Name, out var own) && own.Count > 0) children.Add(("PickItem", Values(own)));
            x.OneLine("object", [("name", o.Name), ("template", "Item")], children);
        }
        // Closes ScrollPanel and LevelPanel but leaves LevelCanvas open, so the layers below
        // become its children.
        x.Close("object").Close("object");
        foreach (var layer in root.Elements("layer"))
        {
            // The layer's name is the stem of other object names: "front" also yields frontPanel,
            // front_0 and front_1, none of which may clash with another object.
            var name = layer.Attribute("name")?.Value ?? throw new PlanException($"{file}: a <layer> lacks a name");
            var depth = layer.Attribute("parallax")?.Value ?? throw new PlanException($"{file}: <layer name=\"{name}\"> lacks 'parallax'");
            var pictures = layer.Elements("picture").Select((e, i) => (Name: $"{name}_{i}", Picture: e.Attribute("name")?.Value
                ?? throw new PlanException($"{file}: a <picture> of layer {name} lacks a name"),
                X: Num(e, "x", file), Y: Num(e, "y", file), W: Num(e, "w", file), H: Num(e, "h", file))).ToList();
            x.Open("object", ("name", name), ("template", "ParallaxView"));
            x.Leaf("ParallaxScrollviewManager", ("parallaxValue", depth), ("scrollPanel", $"@{name}Panel"), ("center", "@Center"), ("sizeBG", size),
                ("buttonsArray", Refs(pictures.Select(q => q.Name))));
            x.Open("object", ("name", name + "Panel"));
            x.Leaf("rect", ("anchors", "0.5,0.5,0.5,0.5"), ("size", size));
            foreach (var q in pictures)
                x.OneLine("object", [("name", q.Name), ("template", "PanoramaStrip")],
                    [Centred(q.X, q.Y, q.W, q.H), ("Image", [("sprite", $"Images/{p.Folder}/{q.Picture}")])]);
            x.Close("object").Close("object");
        }
        x.Close("object");
        x.Leaf("include", ("path", "Scenes/Common/FindLevel"));
        Includes(x, p);
        return x.Close("scene").ToString();
    }

    private static float Num(XElement e, string name, string file)
        => float.TryParse(e.Attribute(name)?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : throw new PlanException($"{file}: <{e.Name}> needs a number '{name}'");

    /// <summary>The find mode and the modes built on it: one covering picture in a scroll view above the shared panel.</summary>
    // restAtBottom: the picture rests on its bottom edge (a pair tray along it stays above the panel).
    private static string FindFamily(LocationPlan p, string component, string controllerTemplate, string itemTemplate, bool restAtBottom = false)
    {
        var decoys = p.List("nonselectedItems");
        var findable = p.Objects.Select(o => o.Name).Where(n => !decoys.Contains(n) && !p.ByRules.Contains(n));
        var x = Begin(p);
        ItemTemplate(x, "Item", itemTemplate, $"Images/{p.Folder}/{{name}}");
        ModeController(x, p, component, controllerTemplate, DataLists(p, "allActiveItems").Prepend(("allActiveItems", Refs(findable))));
        x.Open("object", ("name", "LevelCanvas"), ("template", "LevelCanvas"));
        if (restAtBottom) x.Leaf("ZoomCanvas", ("restPosition", "0.5,0"));
        x.Comment("The scroll view: a drag pans the covering picture within the area above the panel.");
        x.Open("object", ("name", "LevelView"), ("template", "LevelView"));
        x.Open("object", ("name", "LevelPanel"));
        x.Leaf("rect", ("stretch", "true"));
        // The callback gets the same writer back as x2. Its order sets what lies on top: objects
        // first, then props and slots, then decoration.
        Picture(x, p, p.Background, x2 =>
        {
            foreach (var o in p.Objects) Item(x2, p, o, "Item");
            PropsAndSlots(x2, p);
            x2.Nodes(p.Decoration);
        });
        x.Close("object").Close("object").Close("object");
        x.Leaf("include", ("path", "Scenes/Common/FindLevel"));
        Includes(x, p);
        return x.Close("scene").ToString();
    }
}
