/*
 * Turns one puzzle plan into scene text. Write first reads and checks the puzzles and the area
 * size, then builds the attribute lists and emits nested elements through the XmlText that
 * Layouts.Begin returns. A plan it rejects raises a PlanException naming the plan file; the text
 * is returned only at the end, so even a late frame error yields no partial scene.
 */
using System.Globalization;
using System.Xml.Linq;

namespace SceneWriter;

/// <summary>
/// A picture-puzzle location: the room picture covering the screen, the board with one prepared puzzle per
/// &lt;puzzle&gt; of the plan (its picture, area offset and kind), and the shared puzzle level parts.
/// </summary>
public static class PuzzleLayout
{
    /// <summary>
    /// An empty kind is also accepted; Write tests for it separately.
    /// </summary>
    private static readonly string[] Kinds = { "swap", "rotate" };

    /// <summary>
    /// Offset stays as the plan's text because it is copied into the scene unchanged; parsing it
    /// only validates it.
    /// </summary>
    private sealed record Prepared(string Picture, string Offset, string Kind);

    /// <summary>The scene file text of a puzzle location.</summary>
    public static string Write(LocationPlan p)
    {
        var file = $"Images/{p.Folder}/{LocationPlan.PlanFile}";
        var root = p.Root ?? new XElement("location");
        // ToList runs the picture check here and fixes document order, which the lists below rely
        // on.
        var puzzles = root.Elements("puzzle").Select(e => new Prepared(
            e.Attribute("picture")?.Value ?? throw new PlanException($"{file}: a <puzzle> lacks 'picture'"),
            e.Attribute("offset")?.Value ?? "0,0",
            e.Attribute("kind")?.Value ?? "")).ToList();
        if (puzzles.Count == 0) throw new PlanException($"{file}: a puzzle location needs at least one <puzzle>");
        foreach (var z in puzzles)
        {
            if (z.Kind.Length > 0 && !Kinds.Contains(z.Kind)) throw new PlanException($"{file}: puzzle kind '{z.Kind}' is not one of {string.Join(", ", Kinds)}");
            if (Pair(z.Offset) is null) throw new PlanException($"{file}: puzzle offset '{z.Offset}' is not 'x,y'");
        }
        var sizeText = p.ModeValues.FirstOrDefault(a => a.Name == "puzzleFonSize")?.Value
                       ?? throw new PlanException($"{file}: <mode> lacks 'puzzleFonSize' (the puzzle area, 'w,h')");
        var size = Pair(sizeText) ?? throw new PlanException($"{file}: puzzleFonSize '{sizeText}' is not 'w,h'");
        if (size.w <= 0 || size.h <= 0) throw new PlanException($"{file}: puzzleFonSize '{sizeText}' has no area");

        // Numbered from 1 in plan order; the same names make the references in autoPuzzleList and
        // the objects under Items, so the two must stay in step.
        var names = puzzles.Select((_, i) => "Puzzle_" + (i + 1)).ToList();
        // Entry i of each joined list belongs to puzzle i. Offsets contain commas, so they are
        // joined with semicolons: "0,0;10,5". Kinds "swap" and empty give "swap,-", keeping
        // positions aligned; when all are empty the value is null and XmlText drops the attribute.
        var lists = new (string, string?)[]
        {
            ("fonTexturesList", string.Join(",", puzzles.Select(z => $"Images/{p.Folder}/{z.Picture}"))),
            ("fonOffsetList", string.Join(";", puzzles.Select(z => z.Offset))),
            ("puzzleKinds", puzzles.All(z => z.Kind.Length == 0) ? null : string.Join(",", puzzles.Select(z => z.Kind.Length == 0 ? "-" : z.Kind))),
            ("autoPuzzleList", Layouts.Refs(names)),
            ("pieceTemplate", "@PieceTemplate"),
            ("findText", "@TextPanel"),
            ("timer", "@ClockText"),
        };

        var x = Layouts.Begin(p);
        x.Open("object", ("name", "GameController"));
        x.Leaf("GameLogicPuzzle", Layouts.Values(p.ModeValues).Concat(lists).ToArray());
        x.Leaf("EndGame", ("dialog", "@EndScreen"));
        x.Close("object");

        x.Comment("The room: its picture covers the screen behind the board.");
        x.Open("object", ("name", "RoomCanvas"));
        x.Leaf("Canvas", ("sortingOrder", "-1"));
        x.Leaf("CanvasScaler", ("uiScaleMode", "ConstantPixelSize"), ("scaleFactor", "1"));
        x.Open("object", ("name", "Room"));
        x.Leaf("rect", ("size", $"{Layouts.F(p.Width)},{Layouts.F(p.Height)}"));
        x.Leaf("Image", ("sprite", $"Images/{p.Folder}/{p.Background}"), ("raycastTarget", "false"));
        x.Leaf("LevelController");
        x.Close("object").Close("object");

        x.Comment("The board: fitted above the panel; the pieces are cut into Items over the prepared picture.");
        x.Open("object", ("name", "LevelCanvas"));
        x.Leaf("Canvas");
        x.Leaf("CanvasScaler", ("uiScaleMode", "ScaleWithScreenSize"), ("referenceResolution", $"{Layouts.F(p.Width)},{Layouts.F(p.Height)}"), ("matchWidthOrHeight", "1"));
        x.Open("object", ("name", "LevelPanel"));
        x.Leaf("rect", ("stretch", "true"));
        // The board holds the frame, when there is one, around the puzzle area.
        var frame = root.Element("frame");
        var margin = 0f;
        // A frame without a margin counts as 0, and without a frame margin keeps its initial 0, so
        // the board equals the puzzle area.
        if (frame is not null && !(float.TryParse(frame.Attribute("margin")?.Value ?? "0", NumberStyles.Float, CultureInfo.InvariantCulture, out margin) && margin >= 0))
            throw new PlanException($"{file}: <frame> margin is not a number of units");
        // The margin is added on both sides: an 800 by 600 area with margin 50 gives a 900 by 700
        // board.
        float bw = size.w + 2 * margin, bh = size.h + 2 * margin;
        x.Open("object", ("name", "BackgroundArt"));
        x.Leaf("rect", ("size", $"{Layouts.F(bw)},{Layouts.F(bh)}"));
        x.Leaf("PuzzleResiser");
        if (frame is not null)
        {
            var picture = frame.Attribute("picture")?.Value ?? throw new PlanException($"{file}: <frame> lacks 'picture'");
            x.OneLine("object", [("name", "Frame")],
                [("rect", [("stretch", "true")]), ("Image", [("sprite", $"Images/{p.Folder}/{picture}"), ("raycastTarget", "false")])]);
        }
        x.Open("object", ("name", "Items"), ("tag", "Items"));
        // Margins as fractions of the board, which is never zero-sized because the area was
        // checked above. With 50 on 900 by 700 they are about 0.056 and 0.071, so Items spans
        // 0.056 to 0.944 across, which is the 800 wide puzzle area again.
        float mx = margin / bw, my = margin / bh;
        x.Leaf("rect", margin > 0 ? ("anchors", $"{Layouts.F(mx)},{Layouts.F(my)},{Layouts.F(1 - mx)},{Layouts.F(1 - my)}") : ("stretch", "true"), ("size", margin > 0 ? "0,0" : null));
        foreach (var n in names)
            x.OneLine("object", [("name", n)], [("rect", [("stretch", "true")]), ("Image", [("raycastTarget", "false")])]);
        // Closes Items, BackgroundArt, LevelPanel and LevelCanvas, in that order. XmlText does not
        // check balance, so a new Open above needs its own Close here.
        x.Close("object").Close("object").Close("object").Close("object");
        x.Leaf("include", ("path", "Scenes/Common/PuzzleLevel"));
        return x.Close("scene").ToString();
    }

    /// <summary>
    /// Gives null unless the text is exactly two numbers: "800,600" parses, "800" and "1,2,3" do
    /// not. The invariant culture keeps the point as decimal sign on every machine; sign and range
    /// are left to the caller.
    /// </summary>
    private static (float w, float h)? Pair(string text)
    {
        var parts = text.Split(',');
        return parts.Length == 2
               && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
               && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b)
            ? (a, b) : null;
    }
}
