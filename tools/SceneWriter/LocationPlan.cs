using System.Globalization;
using System.Xml.Linq;

namespace SceneWriter;

/// <summary>One object of a picture: centre and size in picture pixels, y up from the lower-left corner.</summary>
public sealed record Placement(string Name, float X, float Y, float W, float H);

/// <summary>A named list field of the mode component and the objects in it.</summary>
public sealed record ObjectList(string Field, IReadOnlyList<string> Names);

/// <summary>A group of objects of which one at most is found per play.</summary>
public sealed record Group(string Name, IReadOnlyList<string> Members, bool SaveInactive);

/// <summary>A picture on the location's picture that takes no taps (a state the rules show or hide); box in picture pixels, y up.</summary>
public sealed record Prop(string Name, string Picture, float X, float Y, float W, float H, string? Alpha);

/// <summary>A slot on the location's picture that takes inventory keys: the ids it waits for and those it lets in.</summary>
public sealed record KeySlot(string Name, string Picture, float X, float Y, float W, float H, IReadOnlyList<string> Wait, IReadOnlyList<string> Accept);

/// <summary>
/// A location as its data describes it: the placements of Images/&lt;folder&gt;/objects.xml (written by the
/// content generator) and how it is played, from location.xml beside it.
/// </summary>
public sealed class LocationPlan
{
    public const string PlanFile = "location.xml";

    public required string Folder { get; init; }
    public required string Scene { get; init; }
    public required string Mode { get; init; }
    public required string Background { get; init; }
    /// <summary>The second picture of a two-picture location, when it has one.</summary>
    public string? LeftBackground { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public required IReadOnlyList<Placement> Objects { get; init; }
    /// <summary>Per object, the findable-item values that differ from the defaults.</summary>
    public required IReadOnlyDictionary<string, IReadOnlyList<XAttribute>> Items { get; init; }
    /// <summary>Further values of the mode component.</summary>
    public required IReadOnlyList<XAttribute> ModeValues { get; init; }
    public required IReadOnlyList<ObjectList> Lists { get; init; }
    public required IReadOnlyList<Group> Groups { get; init; }
    /// <summary>Objects the rules bring into play: findable, but in no list of their own.</summary>
    public required IReadOnlySet<string> ByRules { get; init; }
    /// <summary>Pictures put over the objects, shown or hidden by the rules.</summary>
    public IReadOnlyList<Prop> Props { get; init; } = [];
    /// <summary>Slots for inventory keys, over the objects and props.</summary>
    public IReadOnlyList<KeySlot> Slots { get; init; } = [];
    /// <summary>Scene text put into the picture after the objects (decorations the rules animate).</summary>
    public required IReadOnlyList<XNode> Decoration { get; init; }
    /// <summary>The plan's own root element, for what only one mode's layout reads (a puzzle's pictures).</summary>
    public XElement? Root { get; init; }

    /// <summary>The item name an object is listed under: its own unless the data gives another.</summary>
    public string ItemName(string obj)
        => Items.TryGetValue(obj, out var a) && a.FirstOrDefault(x => x.Name == "itemName") is { } n ? n.Value : obj;

    /// <summary>The names of a list field, empty when the data has none.</summary>
    public IReadOnlyList<string> List(string field) => Lists.FirstOrDefault(l => l.Field == field)?.Names ?? Array.Empty<string>();

    private static float Num(XElement e, string name, string file)
    {
        var v = e.Attribute(name)?.Value ?? throw new PlanException($"{file}: <{e.Name}> lacks '{name}'");
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f : throw new PlanException($"{file}: '{v}' is not a number for '{name}'");
    }

    private static string[] Names(string text) => text.Split((char[])[' ', '\n', '\r', '\t', ','], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Reads the plan of one location folder (content/Images/&lt;folder&gt;).</summary>
    public static LocationPlan Read(string contentRoot, string folder)
    {
        var dir = Path.Combine(contentRoot, "Images", folder);
        var placementsFile = Path.Combine("Images", folder, "objects.xml");
        var planFile = Path.Combine("Images", folder, PlanFile);
        XElement placements, plan;
        try
        {
            placements = XDocument.Load(Path.Combine(dir, "objects.xml")).Root!;
            plan = XDocument.Load(Path.Combine(dir, PlanFile)).Root!;
        }
        catch (Exception e) when (e is IOException or System.Xml.XmlException)
        {
            throw new PlanException($"Images/{folder}: {e.Message}");
        }

        var objects = placements.Elements("obj").Select(e => new Placement(
            e.Attribute("name")?.Value ?? throw new PlanException($"{placementsFile}: an <obj> lacks a name"),
            Num(e, "x", placementsFile), Num(e, "y", placementsFile), Num(e, "w", placementsFile), Num(e, "h", placementsFile))).ToList();
        var known = objects.Select(o => o.Name).ToHashSet();
        void Check(IEnumerable<string> names, string where)
        {
            foreach (var n in names)
                if (!known.Contains(n)) throw new PlanException($"{planFile}: {where} names '{n}', which {placementsFile} does not place");
        }

        var items = new Dictionary<string, IReadOnlyList<XAttribute>>();
        foreach (var e in plan.Elements("item"))
        {
            var name = e.Attribute("name")?.Value ?? throw new PlanException($"{planFile}: an <item> lacks a name");
            Check([name], "<item>");
            if (items.ContainsKey(name)) throw new PlanException($"{planFile}: <item name=\"{name}\"> comes twice");
            items[name] = e.Attributes().Where(a => a.Name != "name").ToList();
        }
        var lists = plan.Elements("list").Select(e => new ObjectList(
            e.Attribute("name")?.Value ?? throw new PlanException($"{planFile}: a <list> lacks a name"), Names(e.Value))).ToList();
        foreach (var l in lists) Check(l.Names, $"<list name=\"{l.Field}\">");
        var groups = plan.Elements("group").Select(e => new Group(
            e.Attribute("name")?.Value ?? throw new PlanException($"{planFile}: a <group> lacks a name"), Names(e.Value),
            (string?)e.Attribute("saveInactive") == "true")).ToList();
        foreach (var g in groups) Check(g.Members, $"<group name=\"{g.Name}\">");
        var byRules = plan.Elements("byRules").SelectMany(e => Names(e.Value)).ToHashSet();
        Check(byRules, "<byRules>");
        string Named(XElement e) => e.Attribute("name")?.Value is { Length: > 0 } n && !known.Contains(n)
            ? n : throw new PlanException($"{planFile}: a <{e.Name}> needs a name of its own (not a placed object's)");
        var props = plan.Elements("prop").Select(e => new Prop(Named(e), e.Attribute("picture")?.Value ?? Named(e),
            Num(e, "x", planFile), Num(e, "y", planFile), Num(e, "w", planFile), Num(e, "h", planFile), e.Attribute("alpha")?.Value)).ToList();
        var slots = plan.Elements("slot").Select(e => new KeySlot(Named(e),
            e.Attribute("picture")?.Value ?? throw new PlanException($"{planFile}: <slot name=\"{Named(e)}\"> lacks 'picture'"),
            Num(e, "x", planFile), Num(e, "y", planFile), Num(e, "w", planFile), Num(e, "h", planFile),
            Names(e.Attribute("wait")?.Value ?? ""), Names(e.Attribute("accept")?.Value ?? ""))).ToList();

        return new LocationPlan
        {
            Folder = folder,
            Scene = plan.Attribute("scene")?.Value ?? throw new PlanException($"{planFile}: <location> lacks 'scene'"),
            Mode = plan.Attribute("mode")?.Value ?? "find",
            Background = placements.Attribute("background")?.Value ?? throw new PlanException($"{placementsFile}: no background"),
            LeftBackground = placements.Attribute("left")?.Value,
            Width = Num(placements, "width", placementsFile),
            Height = Num(placements, "height", placementsFile),
            Objects = objects,
            Items = items,
            ModeValues = plan.Element("mode")?.Attributes().ToList() ?? [],
            Lists = lists,
            Groups = groups,
            ByRules = byRules,
            Props = props,
            Slots = slots,
            Decoration = plan.Element("decoration")?.Nodes().ToList() ?? [],
            Root = plan,
        };
    }

    /// <summary>Every location folder of a content tree that has a plan.</summary>
    public static IEnumerable<string> Folders(string contentRoot)
        => Directory.Exists(Path.Combine(contentRoot, "Images"))
            ? Directory.GetDirectories(Path.Combine(contentRoot, "Images"))
                .Where(d => File.Exists(Path.Combine(d, PlanFile)))
                .Select(d => Path.GetFileName(d)!).Order(StringComparer.Ordinal)
            : [];
}

/// <summary>Location data that cannot be turned into a scene: names the file and what is wrong.</summary>
public sealed class PlanException(string message) : Exception(message);
