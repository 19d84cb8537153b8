/*
 * Builds the XML text of each find scene from two sources: the positions in a location's
 * objects.xml and the plan in Locations, which says how its objects take part in play. Write loads
 * the placements, sorts the objects into their roles, and appends the controller, the canvas and
 * one entry per placed object to a string. ItemNames walks the same placements and plans to give
 * the names that need translating. Nothing here writes to disk; the caller stores or compares the
 * text.
 */
using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace Game.Tests.Find;

/// <summary>
/// Writes the find location scene files from the objects.xml placements and a short description of each
/// location. The files are committed; the test beside it fails when they are out of date, and rewrites
/// them when HIDDENROUTE_WRITE_SCENES=1 is set.
/// </summary>
public static class FindSceneWriter
{
    /// <summary>
    /// The defaults describe an ordinary active object, so a plan is needed only where an object
    /// differs from them.
    /// </summary>
    public sealed record ObjectPlan(string Name)
    {
        /// <summary>
        /// Null means that the object's own name is used as its item name.
        /// </summary>
        public string? ItemName { get; init; }
        public string Type { get; init; } = "active";
        /// <summary>
        /// Zero means no lower limit, and Write then leaves the attribute out. UntilPass works the
        /// same way for the upper limit.
        /// </summary>
        public int FromPass { get; init; }
        public int UntilPass { get; init; }
        public bool Prime { get; init; }
        public bool Collectible { get; init; }
        public bool Hidden { get; init; }
        public string RouteStep { get; init; } = "";
    }

    public sealed record GroupPlan(string Name, string[] Members, bool SaveInactive = false);

    public sealed record LocationPlan(string Scene, string Folder)
    {
        public bool Pictures { get; init; }
        /// <summary>
        /// Keyed by the object name in objects.xml. A placed object without an entry gets the
        /// defaults, and an entry that matches no placed object is never looked up, so a misspelt
        /// name changes nothing and raises no error.
        /// </summary>
        public Dictionary<string, ObjectPlan> Objects { get; init; } = new();
        /// <summary>
        /// Left out of allActiveItems and written to nonselectedItems instead.
        /// </summary>
        public string[] Decoys { get; init; } = Array.Empty<string>();
        public string[] Need { get; init; } = Array.Empty<string>();
        public string[] Route { get; init; } = Array.Empty<string>();
        /// <summary>
        /// One list of object names per play, in order. Write has attribute names for four lists,
        /// so a fifth would run past the end of its array.
        /// </summary>
        public string[][] Plays { get; init; } = Array.Empty<string[]>();
        public GroupPlan[] Groups { get; init; } = Array.Empty<GroupPlan>();
        /// <summary>Objects the rules bring into play: findable, but on no list of their own.</summary>
        public string[] ByRules { get; init; } = Array.Empty<string>();
        /// <summary>Scene text put into the picture after the objects (decorations the rules animate).</summary>
        public string Decoration { get; init; } = "";
    }

    private static ObjectPlan O(string name) => new(name);

    /// <summary>
    /// Changing a plan here changes the generated text, so the committed scene files must be
    /// written again afterwards. The selection tests also rely on the garden lists, groups and pass
    /// limits.
    /// </summary>
    public static readonly LocationPlan[] Locations =
    {
        new("Garden", "garden")
        {
            // ToDictionary throws on a repeated name, so an object can have only one plan. The
            // flowers keep separate object names but share the item name flower.
            Objects = new[]
            {
                O("butterfly") with { FromPass = 2 },
                O("snail") with { UntilPass = 1 },
                O("mushroom") with { Prime = true },
                O("coin") with { Collectible = true },
                O("feather") with { Collectible = true },
                O("key") with { RouteStep = "s1" },
                O("flower_1") with { ItemName = "flower" },
                O("flower_2") with { ItemName = "flower" },
                O("flower_3") with { ItemName = "flower" },
                O("stone") with { Type = "passive" },
            }.ToDictionary(o => o.Name),
            Decoys = new[] { "stone" },
            ByRules = new[] { "coin" },
            Route = new[] { "key" },
            Plays = new[]
            {
                new[] { "lamp", "cup", "book", "clock", "bird", "flower_1", "flower_2", "umbrella" },
                new[] { "vase", "glasses", "candle", "bell", "hat", "butterfly", "apple", "flower_3" },
                new[] { "wateringcan", "shovel", "bell", "feather", "scissors", "mushroom", "cup", "lamp" },
                new[] { "bucket", "umbrella", "book", "clock", "bird", "apple", "snail", "flower_1" },
            },
            Groups = new[]
            {
                new GroupPlan("rainwear", new[] { "umbrella", "hat" }),
                new GroupPlan("tools", new[] { "shovel", "wateringcan", "bucket" }, SaveInactive: true),
            },
            Decoration = """
                          <!-- A decoration the rules start when the scene is shown (Images/garden/gameplay.xml). -->
                          <object name="GardenButterfly">
                            <rect anchors="0.55,0.52,0.63,0.626" size="0,0"/>
                            <Image sprite="Images/garden/butterfly" raycastTarget="false"/>
                            <AnimatedItemController xmlPath="Images/garden/animations" objectIndex="0" playOnStart="false"/>
                          </object>

                """,
        },
        new("Attic", "attic")
        {
            Pictures = true,
            Objects = new[]
            {
                O("ring") with { Collectible = true },
                O("spider") with { FromPass = 3 },
                O("globe") with { Prime = true },
                O("mask") with { Hidden = true },
                O("trunk") with { Type = "passive" },
            }.ToDictionary(o => o.Name),
            Decoys = new[] { "trunk" },
            ByRules = new[] { "key_2" },
            Plays = new[]
            {
                new[] { "key_1", "crown", "violin", "hourglass", "teapot", "globe", "mirror", "map" },
                new[] { "teddy", "mask", "candle", "doll", "broom", "lantern", "key_1", "letter" },
                new[] { "letter", "compass", "ring", "ball", "skates", "spider", "key_1", "teddy" },
                new[] { "crown", "violin", "hourglass", "teapot", "compass", "doll", "globe", "key_1" },
            },
            Groups = new[] { new GroupPlan("music", new[] { "violin", "skates" }), new GroupPlan("light", new[] { "lantern", "candle", "mirror" }, SaveInactive: true) },
        },
        new("Bridge", "bridge")
        {
            Plays = new[] { new[] { "basket", "oar", "frog" }, new[] { "boot", "fish", "bottle" } },
        },
    };

    /// <summary>
    /// Rounds to at most five decimals and drops trailing zeros, so 0.25 stays "0.25" and 0.123456
    /// becomes "0.12346". The invariant culture keeps the decimal point whatever the machine's
    /// settings; a decimal comma would clash with the commas between the values.
    /// </summary>
    private static string F(float v) => v.ToString("0.#####", CultureInfo.InvariantCulture);

    private static string Refs(IEnumerable<string> names) => string.Join(",", names.Select(n => "@" + n));

    /// <summary>The scene file text of one location.</summary>
    public static string Write(LocationPlan loc, string contentRoot)
    {
        // A missing file, attribute or number stops the method with an exception, so no partial
        // scene text is returned.
        var placements = XDocument.Load(Path.Combine(contentRoot, "Images", loc.Folder, "objects.xml")).Root!;
        var bw = float.Parse(placements.Attribute("width")!.Value, CultureInfo.InvariantCulture);
        var bh = float.Parse(placements.Attribute("height")!.Value, CultureInfo.InvariantCulture);
        var bg = placements.Attribute("background")!.Value;
        // x and y are the centre of an object and w and h its full size, in the same units as the
        // background's width and height.
        var objs = placements.Elements("obj").Select(e => (
            name: e.Attribute("name")!.Value,
            x: float.Parse(e.Attribute("x")!.Value, CultureInfo.InvariantCulture),
            y: float.Parse(e.Attribute("y")!.Value, CultureInfo.InvariantCulture),
            w: float.Parse(e.Attribute("w")!.Value, CultureInfo.InvariantCulture),
            h: float.Parse(e.Attribute("h")!.Value, CultureInfo.InvariantCulture))).ToList();
        // What is left once decoys and rule-driven objects are taken out, in placement order. A
        // rule-driven object still gets its scene entry below, but the controller does not list it
        // here.
        var findable = objs.Select(o => o.name).Where(n => !loc.Decoys.Contains(n) && !loc.ByRules.Contains(n)).ToList();

        // The XML is put together as plain text, so names must not contain characters that XML
        // would need escaped. Explicit \n line ends keep these lines the same on each platform,
        // which the exact comparison in the test needs.
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append($"<!-- The {loc.Scene} location. Written by tests/Game.Tests/Find/FindSceneWriter.cs from Images/{loc.Folder}/objects.xml: edit that, not this. -->\n");
        sb.Append("<scene>\n");
        sb.Append("  <object name=\"GameController\">\n");
        // Opens the GameLogicFind tag and leaves it open. The optional attributes below each start
        // with their own line break, and the line with the score reference closes the tag.
        sb.Append($"    <GameLogicFind isFindImage=\"{(loc.Pictures ? "true" : "false")}\" allActiveItems=\"{Refs(findable)}\"");
        if (loc.Decoys.Length > 0) sb.Append($"\n                   nonselectedItems=\"{Refs(loc.Decoys)}\"");
        if (loc.Need.Length > 0) sb.Append($"\n                   needItems=\"{Refs(loc.Need)}\"");
        if (loc.Route.Length > 0) sb.Append($"\n                   routeItems=\"{Refs(loc.Route)}\"");
        // The order matches Plays: the first list goes to firstElements, the fourth to
        // fourthElements. Bridge has two lists, so it gets only the first two attributes.
        string[] listNames = { "firstElements", "secondElements", "thirdElements", "fourthElements" };
        for (var i = 0; i < loc.Plays.Length; i++) sb.Append($"\n                   {listNames[i]}=\"{Refs(loc.Plays[i])}\"");
        sb.Append("\n                   score=\"@ScoreText\" multi=\"@MultiText\" timerBar=\"@TimerBar\" TextPanel=\"@TextPanel\" black=\"@Black\"/>\n");
        foreach (var g in loc.Groups)
            sb.Append($"    <ExclusiveGroupEntry Group=\"{g.Name}\" GroupItems=\"{Refs(g.Members)}\" SaveInactive=\"{(g.SaveInactive ? "true" : "false")}\"/>\n");
        sb.Append("    <EndGame dialog=\"@EndScreen\"/>\n");
        sb.Append("  </object>\n");
        sb.Append("  <object name=\"LevelCanvas\">\n");
        sb.Append("    <Canvas/>\n");
        sb.Append("    <CanvasScaler uiScaleMode=\"ConstantPixelSize\" scaleFactor=\"1\"/>\n");
        sb.Append("    <ZoomCanvas/>\n");
        sb.Append("    <!-- The scroll view: a drag pans the covering picture within the area above the panel. -->\n");
        sb.Append("    <object name=\"LevelView\">\n");
        sb.Append("      <rect stretch=\"true\"/>\n");
        sb.Append("      <RectMask2D enabled=\"false\"/>\n");
        sb.Append("      <ScrollRect content=\"@BackgroundArt\" viewport=\"@LevelPanel\" movementType=\"Clamped\"/>\n");
        sb.Append("      <object name=\"LevelPanel\">\n");
        sb.Append("        <rect stretch=\"true\"/>\n");
        sb.Append("        <object name=\"BackgroundArt\">\n");
        sb.Append($"          <rect size=\"{F(bw)},{F(bh)}\"/>\n");
        sb.Append($"          <Image sprite=\"Images/{loc.Folder}/{bg}\"/>\n");
        sb.Append("          <LevelController/>\n");
        // Decoys and rule-driven objects are written here too, so the loop runs over all
        // placements and not over the findable names.
        foreach (var o in objs)
        {
            // Falls back on a default plan, which makes the object active, with no pass limits and
            // no flags.
            var plan = loc.Objects.TryGetValue(o.name, out var s) ? s : new ObjectPlan(o.name);
            // Converts centre and size to corner fractions of the background. With a background
            // 1000 wide, an object at x 300 with width 100 gets x0 = (300 - 50) / 1000 = 0.25 and
            // x1 = 0.35.
            var x0 = (o.x - o.w / 2) / bw; var y0 = (o.y - o.h / 2) / bh;
            var x1 = (o.x + o.w / 2) / bw; var y1 = (o.y + o.h / 2) / bh;
            sb.Append($"          <object name=\"{o.name}\" tag=\"Items\">\n");
            // With a size of 0,0 the anchors alone define the rectangle, so the object keeps its
            // place and proportion when the background is scaled.
            sb.Append($"            <rect anchors=\"{F(x0)},{F(y0)},{F(x1)},{F(y1)}\" size=\"0,0\"/>\n");
            sb.Append($"            <Image sprite=\"Images/{loc.Folder}/{o.name}\"/>\n");
            sb.Append("            <Button onClick=\"@.:Pick\"/>\n");
            sb.Append("            <RaycastMask alphaThreshhold=\"0.2\"/>\n");
            sb.Append($"            <PickItem itemName=\"{plan.ItemName ?? o.name}\" type=\"{plan.Type}\"");
            // Only values that differ from the defaults are written. The snail therefore gets
            // untilPass="1" and no fromPass, the butterfly the reverse.
            if (plan.FromPass != 0) sb.Append($" fromPass=\"{plan.FromPass}\"");
            if (plan.UntilPass != 0) sb.Append($" untilPass=\"{plan.UntilPass}\"");
            if (plan.Prime) sb.Append(" isPrime=\"true\"");
            if (plan.Collectible) sb.Append(" isCollectible=\"true\"");
            if (plan.Hidden) sb.Append(" isHidden=\"true\"");
            if (plan.RouteStep.Length > 0) sb.Append($" routeStep=\"{plan.RouteStep}\"");
            // Closes the PickItem tag opened above, so new optional attributes must be appended
            // before this line.
            sb.Append(" popUpScoreTemplate=\"@PopUpScoreTemplate\"/>\n");
            sb.Append("          </object>\n");
        }
        // Appended as it stands inside BackgroundArt, so the text must bring its own indentation
        // and final line break. The blank line before the closing quotes of the garden text
        // supplies that break. An empty decoration adds nothing.
        sb.Append(loc.Decoration);
        sb.Append("        </object>\n");
        sb.Append("      </object>\n");
        sb.Append("    </object>\n");
        sb.Append("  </object>\n");
        sb.Append("  <include path=\"Scenes/Common/FindLevel\"/>\n");
        sb.Append("</scene>\n");
        return sb.ToString();
    }

    /// <summary>Every item name of the locations, for the translation tables.</summary>
    public static IEnumerable<string> ItemNames(string contentRoot)
    {
        // Runs lazily, so the placement files are loaded only while the caller enumerates. Names
        // can repeat, and decoys are included because each placed object is visited.
        foreach (var loc in Locations)
        {
            var placements = XDocument.Load(Path.Combine(contentRoot, "Images", loc.Folder, "objects.xml")).Root!;
            foreach (var e in placements.Elements("obj"))
            {
                var n = e.Attribute("name")!.Value;
                yield return loc.Objects.TryGetValue(n, out var s) && s.ItemName is not null ? s.ItemName : n;
            }
        }
    }
}
