/*
 * Builds cinematic scripts from short XML texts and checks the objects, layout and log lines that
 * result. Built registers the text as a resource, loads a scene holding only the script canvas and
 * calls the builder; Elements then reads the player's list of built objects. Most tests follow
 * that path and vary only the script. A few call the builder's static helpers or ScriptFile.Read
 * directly, without a world.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Cinematics;

public class ScriptBuilderTests
{
    /// <summary>Builds a script on the map from text (the map's own script choice stays out of the way).</summary>
    private static CineWorld Built(string script, string scene = "MainMenu", Action<ResourceStore>? more = null)
    {
        // Resources are added through the constructor's callback, so the script is in the store
        // before the scene that names it is loaded.
        var w = new CineWorld(r =>
        {
            r.Add("Images/Test/script", script);
            more?.Invoke(r);
        });
        w.ScriptScene(scene, preset: "Images/Test/script");
        w.Load(scene);
        // The preset path made the builder wait, so nothing is built until this call.
        CineWorld.Builder.SetupLoadscreen();
        return w;
    }

    /// <summary>
    /// Looks the player up in the loaded scene on each use, so it always shows the current list,
    /// including what a second build has added.
    /// </summary>
    private static List<GameObject> Elements => CineWorld.Player.activeElements;

    /// <summary>
    /// Rows three and four both carry image and text; the picture alone decides between an image
    /// with text and a title. When both are given, the object takes its name from the image.
    /// </summary>
    [Theory]
    [InlineData("image=\"UI/star_full\"", "star_full", "image")]
    [InlineData("text=\"map_title\"", "map_title", "text")]
    [InlineData("image=\"UI/panel\" text=\"map_title\"", "panel", "imageWithText")]
    [InlineData("image=\"Story/title_lcl.png\" text=\"map_title\"", "title_lcl", "title")]
    [InlineData("animation=\"Images/Story/Bird\"", "Bird", "frames")]
    public void EachObjectKindIsBuiltFromItsTemplate(string attributes, string name, string kind)
    {
        using var w = Built($"<script><object {attributes}/></script>");
        var go = Assert.Single(Elements);
        var a = go.GetComponent<AnimatedItemController>()!;
        Assert.Equal(name, go.name);
        // The order of the tests matters: the flags are asked first, then the Title child, then
        // the frames, and a plain image is what remains.
        Assert.Equal(kind, a.isText ? "text" : a.isImageWithText ? "imageWithText"
            : go.transform.Find("Title") is not null ? "title" : a.animationSpritesList.Count > 0 ? "frames" : "image");
        Assert.Same(a.xmlNode!.Document, Elements[0].GetComponent<AnimatedItemController>()!.xmlNode!.Document);
        if (kind == "imageWithText") Assert.Equal("Map", a.text!.GetComponent<Text>()!.text);
        if (kind == "title") Assert.Equal("title_lcl", go.GetComponent<Image>()!.sprite!.name);
        if (kind == "frames")
        {
            Assert.Equal(92, a.animationSpritesList.Count);
            // The delays belong to single frames: the first is held for 12, the next three for 8
            // each.
            Assert.Equal(new[] { 12, 8, 8, 8 }, a.frameDelayList.Take(4));
            Assert.Equal(0, a.objectIndex);
        }
    }

    [Fact]
    public void AnObjectWithNothingToShowBuildsNothingButCountsInTheIndex()
    {
        using var w = Built("<script><object image=\"UI/star_full\"/><object x=\"3\"/><object text=\"map_title\"/></script>");
        Assert.Equal(2, Elements.Count);
        // The index is the object's place in the script, not in the list: the empty object uses up
        // 1, so the third one keeps 2.
        Assert.Equal(new[] { 0, 2 }, Elements.Select(e => e.GetComponent<AnimatedItemController>()!.objectIndex));
    }

    [Fact]
    public void SizeScaleAndFontSizeTakeTheirDefaultsAndAValueFromTheGameMap()
    {
        // Puts a variable into the shipped game map, so that "#two#" in the script is looked up
        // there and becomes 2 on all three axes.
        using var w = Built("<script width=\"1280\" height=\"720\"><object text=\"map_title\"/><object image=\"UI/star_full\" scale=\"#two#\"/></script>",
            more: r => r.Add("Images/Map/gamemap", Resources.Load<TextAsset>("Images/Map/gamemap")!.text.Replace("<vars ", "<vars two=\"2\" ")));
        var text = Elements[0].GetComponent<Text>()!;
        // No fontsize and no scale were given for the text, so 24 and a scale of one are the
        // defaults.
        Assert.Equal(24, text.resizeTextMaxSize);
        Assert.Equal(Vector3.One, Elements[0].transform.localScale);
        Assert.Equal(new Vector3(2, 2, 2), Elements[1].transform.localScale);
    }

    /// <summary>
    /// Expected values are fractions of 1920 x 1080. For "down,right" the right edge is (1920 -
    /// 210) / 1920 = 0.89063 and the left edge lies 300 further in, 0.73438; the bottom is 100 /
    /// 1080 = 0.09259 and the top 300 / 1080 = 0.27778. With only "up" or "down" the object spans
    /// the full width, and its own width and side offsets do not count.
    /// </summary>
    [Theory]
    [InlineData("up", 0, 200, 0, 0.81481f, 1, 1)]
    [InlineData("down", 0, 200, 100, 0.09259f, 1, 0.27778f)]
    [InlineData("down,right", 0.73438f, 200, 100, 0.09259f, 0.89063f, 0.27778f)]
    [InlineData("down,left", 0.07813f, 200, 100, 0.09259f, 0.23438f, 0.27778f)]
    public void AlignObjectAnchorsTheObjectInTheScriptArea(string align, float minX, float h, int offsets, float minY, float maxX, float maxY)
    {
        using var w = Built($"<script width=\"1920\" height=\"1080\"><object image=\"UI/star_full\" alignobject=\"{align}\" width=\"300\" height=\"{h}\" offsetbottom=\"{offsets}\" offsetleft=\"{offsets + 50}\" offsetright=\"{offsets + 110}\"/></script>", scene: "PreMenu");
        var rect = Assert.Single(Elements).transform;
        Assert.Equal(minX, rect.anchorMin.X, 4);
        Assert.Equal(minY, rect.anchorMin.Y, 4);
        Assert.Equal(maxX, rect.anchorMax.X, 4);
        Assert.Equal(maxY, rect.anchorMax.Y, 4);
        // Zero offsets mean the anchors alone hold place and size, so the object scales with the
        // script area.
        Assert.Equal(Vector2.Zero, rect.offsetMin);
        Assert.Equal(Vector2.Zero, rect.offsetMax);
    }

    [Fact]
    public void WithoutAlignmentAnObjectSitsAtTheTopLeftAtItsOwnSizeAndMovesByScriptCoordinates()
    {
        using var w = Built("<script width=\"1280\" height=\"720\"><object image=\"UI/white\" width=\"128\" height=\"72\" x=\"100\" y=\"50\"/></script>", scene: "PreMenu");
        var rect = Assert.Single(Elements).transform;
        // The size becomes anchors: 128 / 1280 = 0.1 of the width and 72 / 720 = 0.1 of the
        // height, measured from the top left corner.
        Assert.Equal(new Vector2(0, 0.9f), rect.anchorMin);
        Assert.Equal(new Vector2(0.1f, 1), rect.anchorMax);
        w.Step(2);
        // Script y runs downwards and the canvas y upwards, so 50 becomes -50. The position is
        // checked after two frames, once the player has had time to apply it.
        Assert.Equal(new Vector2(100, -50), rect.anchoredPosition);
        Assert.True(Vector2.Distance(new Vector2(128, 72), rect.rect.size) < 0.01f);
    }

    [Fact]
    public void TheRootSetsTheBackdropTheNameAndTheDesignSize()
    {
        using var w = Built("<script blurStyle=\"light\" blurAlpha=\"0.25\" eventName=\"intro\" width=\"1000\" height=\"500\"><object image=\"UI/white\"/></script>", scene: "PreMenu");
        var back = CineWorld.Canvas.transform.Find("ScriptBackground")!.gameObject.GetComponent<Image>()!;
        // The light style gives white, and blurAlpha becomes its alpha.
        Assert.Equal(new Color(1, 1, 1, 0.25f), back.color);
        Assert.Equal("intro", CineWorld.Player.scriptName);
        var scaler = CineWorld.Canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(1000, 500), scaler.referenceResolution);
        Assert.Equal(new Vector2(1000, 500), CineWorld.Builder.transform.sizeDelta);
        // Half the design size to the left and up: -1000 / 2 and 500 / 2.
        Assert.Equal(new Vector2(-500, 250), CineWorld.Builder.transform.anchoredPosition);
        // The path is emptied by the build, so a caller who wants another build must set it again
        // first.
        Assert.Equal("", CineWorld.Builder.filepath);
    }

    /// <summary>
    /// Match 0 follows the width and 1 the height. A 2400 x 1000 screen is wider (2.4) than the
    /// 1000 x 500 script (2.0): fitted by width, the script would be 1200 high and overflow, so the
    /// height is matched. The other two screens are narrower than their scripts.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1000, 500, 0f)]
    [InlineData(2400, 1000, 1000, 500, 1f)]
    [InlineData(600, 900, 1280, 720, 0f)]
    public void TheScriptCanvasMatchesTheSideThatKeepsTheScriptOnScreen(int screenW, int screenH, float w, float h, float match)
    {
        using var world = Built($"<script width=\"{w}\" height=\"{h}\"><object image=\"UI/white\"/></script>", scene: "PreMenu");
        world.Host.Resize(screenW, screenH);
        world.Step(2);
        Assert.Equal(match, CineWorld.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
    }

    [Fact]
    public void OnTheMapALetterboxedScriptShowsItsBordersAndAnyOtherFillsTheScreenWidth()
    {
        using (var w = Built("<script cinematic=\"true\" width=\"1280\" height=\"720\"><object image=\"UI/white\"/></script>"))
        {
            // At this width the script is 720 high on a 1000 high screen, which leaves 280, or 140
            // for each border; hence the check for more than 100.
            w.Host.Resize(1280, 1000);
            w.Step(3);
            Assert.True(GameObject.Find("ScriptBorderTop")!.activeSelf);
            Assert.True(GameObject.Find("ScriptBorderBottom")!.transform.sizeDelta.Y > 100);
        }
        using (var w = Built("<script width=\"1280\" height=\"720\"><object image=\"UI/white\"/></script>"))
        {
            Assert.Null(GameObject.Find("ScriptBorderTop"));
            // The height follows from the screen width and the script's aspect: 1280 / (1280 /
            // 720) = 720.
            Assert.Equal(1280f / (1280f / 720f), CineWorld.Builder.transform.sizeDelta.Y, 2);
        }
    }

    [Fact]
    public void TextAttributesAreReadAndColoursReducedToTheirNamePart()
    {
        using var w = Built("<script><object text=\"dir/map_title.txt\" textcolor=\"#FF000080\" alignment=\"bottom right\" fontsize=\"40\" shadow=\"0.5\" alpha=\"0.3\" textoffsetleft=\"10\" textoffsettop=\"4\"/></script>");
        var go = Assert.Single(Elements);
        var text = go.GetComponent<Text>()!;
        Assert.Equal("map_title", go.name);
        Assert.Equal("Map", text.text);
        // The last two digits of the colour, 80, are not used: the alpha stays 1, and the object's
        // own alpha goes to the CanvasGroup instead.
        Assert.Equal(new Color(1, 0, 0, 1), text.color);
        Assert.Equal(TextAnchor.LowerRight, text.alignment);
        Assert.Equal(40, text.resizeTextMaxSize);
        Assert.Equal(0.3f, go.GetComponent<CanvasGroup>()!.alpha);
        var shadow = go.GetComponent<Shadow>()!;
        Assert.True(shadow.enabled);
        Assert.Equal(0.5f, shadow.effectColor.a);
        // The left offset moves the lower left corner by +10 in x; the top offset moves the upper
        // right corner by -4 in y, since y points up.
        Assert.Equal(new Vector2(10, 0), go.transform.offsetMin);
        Assert.Equal(new Vector2(0, -4), go.transform.offsetMax);
    }

    /// <summary>
    /// The order of the words does not decide: "right left bottom" still gives right. A missing
    /// direction falls back to the middle, and a comma separates as well as a space.
    /// </summary>
    [Theory]
    [InlineData("", TextAnchor.MiddleCenter)]
    [InlineData("left", TextAnchor.MiddleLeft)]
    [InlineData("top right", TextAnchor.UpperRight)]
    [InlineData("right left bottom", TextAnchor.LowerRight)]
    [InlineData("top,left", TextAnchor.UpperLeft)]
    public void AlignmentWordsChooseTheTextAnchor(string words, TextAnchor expected)
        => Assert.Equal(expected, SetupLoadscreenSceneManager.Alignment(words));

    /// <summary>
    /// Everything up to the last slash or backslash goes, then the last extension only: "a\b\c.d.e"
    /// becomes "c.d". A value with neither is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", "#FF0000")]
    [InlineData("colors/gold.png", "gold")]
    [InlineData("a\\b\\c.d.e", "c.d")]
    [InlineData("plain", "plain")]
    public void ValuesAreReducedToTheirFileName(string value, string expected) => Assert.Equal(expected, SetupLoadscreenSceneManager.FileNamePart(value));

    [Fact]
    public void AScriptThatDoesNotParseIsLoggedAndBuildsWhatCameBeforeTheFault()
    {
        // The text breaks off inside the third object's tag, so the two complete objects and the
        // root's attributes are all that can be used.
        using var w = Built("<script eventName=\"half\"><object image=\"UI/white\"><k dt=\"1\"/></object><object text=\"map_title\"/><object image=\"UI/star_full\"");
        Assert.Contains(w.Log(), l => l.StartsWith("In: Images/Test/script error: ", StringComparison.Ordinal));
        Assert.Equal(new[] { "white", "map_title" }, Elements.Select(e => e.name));
        Assert.Equal("half", CineWorld.Player.scriptName);
    }

    [Fact]
    public void AMalformedNumberIsLoggedAndTakesItsDefault()
    {
        using var w = Built("<script><object image=\"UI/white\" scale=\"big\" fontsize=\"1.5\"/></script>");
        // The bad scale falls back to one and the object is still built.
        Assert.Equal(Vector3.One, Assert.Single(Elements).transform.localScale);
        Assert.Contains(w.Log(), l => l.Contains("attribute scale: \"big\" is not a number", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingPictureLeavesTheObjectEmptyButBuildsIt()
    {
        using var w = Built("<script><object image=\"Nowhere/ghost.png\"/></script>");
        var go = Assert.Single(Elements);
        // The name comes from the path in the script, not from a loaded picture, so it is set even
        // though the sprite is null.
        Assert.Equal("ghost", go.name);
        Assert.Null(go.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void APictureIsLookedForUnderImagesThenTheLocationFolder()
    {
        using var w = Built("<script><object image=\"lamp\"/></script>", more: r => { });
        // With no location folder set, "lamp" is not found.
        Assert.Null(Assert.Single(Elements).GetComponent<Image>()!.sprite);
        CineWorld.Builder.folderName = "garden/";
        CineWorld.Builder.filepath = "Images/Test/script";
        CineWorld.Builder.SetupLoadscreen();
        // The second build adds to the list, so its object is at index 1 and the empty one from
        // the first build stays at 0.
        Assert.Equal("lamp", Elements[1].GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void EachBuildAppendsToThePlayersList()
    {
        using var w = Built("<script><object image=\"UI/white\"/></script>");
        CineWorld.Builder.filepath = "Images/Test/script";
        CineWorld.Builder.SetupLoadscreen();
        Assert.Equal(2, Elements.Count);
        // The key ends with the current step, and the value is still 1 after two builds, so it
        // works as a flag and not as a counter.
        Assert.Equal(1, PlayerPrefs.GetInt("ShowOnMapPrescript_" + w.Controller.CurrentStep));
    }

    [Fact]
    public void ScriptXmlElementsAreFoundAnywhereInTheDocument()
    {
        // The script element counts as the root wherever it stands. Objects are gathered from the
        // whole document in reading order, even though neither one here lies inside the script
        // element.
        var (root, objects) = ScriptFile.Read("<scripts><group><script eventName=\"deep\"/><object text=\"a\"/></group><object text=\"b\"/></scripts>", "x");
        Assert.Equal("deep", root!.Attribute("eventName")!.Value);
        Assert.Equal(new[] { "a", "b" }, objects.Select(o => o.Attribute("text")!.Value));
    }
}
