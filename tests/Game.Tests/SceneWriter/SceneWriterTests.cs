/*
 * Tests the tool that turns location data into scene files, on the real content and on small
 * folders made in the temp directory. Folder() lays out placements and a plan, Writer.Scenes turns
 * them into scene text, Writer.Stale lists the files that are out of date and Writer.WriteAll
 * writes them. Where the result itself matters, the text is given to an AppWorld as the resource
 * Scenes/Pond and loaded, so the writer and the scene loader have to agree. Plans that cannot be
 * used must end in a PlanException that names the folder.
 */
using Engine;
using SceneWriter;

namespace Game.Tests.SceneWriterTool;

public class SceneWriterTests
{
    private static string Content => ContentPaths.Find() ?? throw new InvalidOperationException("no content folder");

    [Fact]
    public void LocationSceneFilesAreWrittenFromTheirData()
    {
        var stale = Writer.Stale(Content);
        Assert.True(stale.Count == 0, "Out of date (run: dotnet run --project tools/SceneWriter): " + string.Join(", ", stale));
        // Without this, a writer that found no locations would pass, since nothing would be stale
        // either.
        Assert.Contains(Path.Combine("Scenes", "Garden.xml"), Writer.Scenes(Content).Select(s => s.path));
    }

    [Fact]
    public void EveryItemNameHasATranslationInEveryTable()
    {
        var names = Writer.ItemNames(Content).Distinct().ToList();
        foreach (var table in Directory.GetFiles(Path.Combine(Content, "Texts"), "*.xml"))
        {
            // Names must match a key exactly, including case. An element without the k attribute
            // adds a null key, which matches no name.
            var keys = System.Xml.Linq.XDocument.Load(table).Descendants("t").Select(t => (string?)t.Attribute("k")).ToHashSet();
            var missing = names.Where(n => !keys.Contains(n)).ToList();
            Assert.True(missing.Count == 0, Path.GetFileName(table) + " lacks " + string.Join(", ", missing));
        }
    }

    /// <summary>
    /// Only cup and stone are placed here, so a plan that refers to any other object has to be
    /// refused. The 200 by 100 size is what positions are divided by when anchors are worked out.
    /// </summary>
    private const string Placements = """
        <objects background="background" width="200" height="100">
          <obj name="cup" x="50" y="50" w="20" h="10"/>
          <obj name="stone" x="150" y="50" w="20" h="10"/>
        </objects>
        """;

    // The folder borrows the garden's pictures, so the written scene can be built.
    private static string Folder(string plan, string placements = Placements)
    {
        // The unique name keeps tests that run side by side apart. Scenes starts empty, so a scene
        // planned here begins as out of date.
        var root = Path.Combine(Path.GetTempPath(), "scenewriter-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Images", "garden"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Images", "garden", "objects.xml"), placements);
        File.WriteAllText(Path.Combine(root, "Images", "garden", "location.xml"), plan);
        return root;
    }

    /// <summary>
    /// The first three cases use a name that is not placed, in a list, an item and a group. Then
    /// come an unknown mode, a missing scene name and XML that is not closed. For the last one only
    /// the folder can be expected in the message.
    /// </summary>
    [Theory]
    [InlineData("""<location scene="Pond"><list name="firstElements">cup mug</list></location>""", "mug")]
    [InlineData("""<location scene="Pond"><item name="boat"/></location>""", "boat")]
    [InlineData("""<location scene="Pond"><group name="g">stone raft</group></location>""", "raft")]
    [InlineData("""<location scene="Pond" mode="racing"/>""", "racing")]
    [InlineData("""<location/>""", "scene")]
    [InlineData("""<location scene="Pond">""", "garden")]
    public void DataThatCannotBecomeASceneNamesItsFile(string plan, string word)
    {
        var root = Folder(plan);
        // Assert.Throws accepts only the exact type, so an XML parsing error must arrive wrapped
        // as a PlanException. The result is not enumerated, so the call itself has to throw.
        var e = Assert.Throws<PlanException>(() => Writer.Scenes(root));
        Assert.Contains("Images/garden", e.Message);
        Assert.Contains(word, e.Message);
    }

    [Fact]
    public void ANewLocationOfDataAloneIsWrittenOnceAndThenUpToDate()
    {
        var root = Folder("""
            <location scene="Pond" mode="find">
              <item name="stone" type="passive"/>
              <list name="nonselectedItems">stone</list>
              <list name="firstElements">cup</list>
            </location>
            """);
        // Order matters: Stale reports Pond without writing it, the first WriteAll writes one
        // file, and from then on there is nothing stale and nothing left to write.
        Assert.Equal(new[] { Path.Combine("Scenes", "Pond.xml") }, Writer.Stale(root));
        Assert.Single(Writer.WriteAll(root));
        Assert.Empty(Writer.Stale(root));
        Assert.Empty(Writer.WriteAll(root));
    }

    [Fact]
    public void AWrittenFindLocationBuildsWithTheSharedLevelParts()
    {
        var root = Folder("""
            <location scene="Pond" mode="find">
              <item name="stone" type="passive"/>
              <item name="cup" itemName="mug" isCollectible="true"/>
              <list name="nonselectedItems">stone</list>
              <list name="firstElements">cup</list>
            </location>
            """);
        var text = Writer.Scenes(root).Single().text;
        // The text is served from memory under the scene's resource path, and the build entry has
        // no callback, so the scene is built from what the writer produced.
        using var w = new AppCore.AppWorld(resources: s => s.Add("Scenes/Pond", text), locations: new[] { "Pond" });
        w.Host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Pond") });
        w.Host.Runtime.Scenes.LoadNow(0);
        var cup = GameObject.Find("cup")!;
        var pick = cup.GetComponent<PickItem>()!;
        // itemName changes only what the item is called: it becomes "mug", while the object and
        // its picture stay "cup".
        Assert.Equal(("mug", true, "Items"), (pick.itemName, pick.isCollectible, cup.tag));
        Assert.Equal("cup", cup.GetComponent<Image>()!.sprite!.name);
        var find = GameObject.Find("GameController")!.GetComponent<GameLogicFind>()!;
        Assert.Equal(new[] { "cup" }, find.allActiveItems.Select(o => o.name));
        Assert.Equal(new[] { "stone" }, find.nonselectedItems.Select(o => o.name));
        // The plan mentions no text panel, so it has to come from the level parts shared by find
        // locations.
        Assert.NotNull(find.TextPanel);
        Assert.Equal(GameSettings.ItemType.passive, GameObject.Find("stone")!.GetComponent<PickItem>()!.type);
    }

    [Fact]
    public void PropsAndKeySlotsAreWrittenOverTheObjects()
    {
        var root = Folder("""
            <location scene="Pond" mode="find">
              <item name="cup" repoID="mugkey"/>
              <list name="firstElements">cup stone</list>
              <prop name="lamp" x="100" y="50" w="40" h="20" alpha="0"/>
              <slot name="Hook" picture="cup" x="150" y="80" w="20" h="20" wait="mugkey" accept="mugkey, spoon"/>
            </location>
            """);
        var text = Writer.Scenes(root).Single().text;
        using var w = new AppCore.AppWorld(resources: s => s.Add("Scenes/Pond", text), locations: new[] { "Pond" });
        w.Host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Pond") });
        w.Host.Runtime.Scenes.LoadNow(0);
        var art = GameObject.Find("BackgroundArt")!.transform;
        // The child order is the check for "over": the prop and the slot follow the placed
        // objects.
        Assert.Equal(new[] { "cup", "stone", "lamp", "Hook" }, art.EnumerateChildren().Select(c => c.name));
        Assert.Equal("mugkey", GameObject.Find("cup")!.GetComponent<PickItem>()!.repoID);
        var lamp = GameObject.Find("lamp")!;
        // x and y give the centre. Across, 100 ± 20 is 80 to 120 of 200, so 0.4 to 0.6; in height,
        // 50 ± 10 is 40 to 60 of 100, again 0.4 to 0.6.
        Assert.Equal((0.4f, 0.4f, 0.6f, 0.6f), (lamp.transform.anchorMin.X, lamp.transform.anchorMin.Y, lamp.transform.anchorMax.X, lamp.transform.anchorMax.Y));
        Assert.Equal(0f, lamp.GetComponent<Image>()!.color.a);
        // A prop is only a picture: it takes no taps and cannot be picked.
        Assert.False(lamp.GetComponent<Image>()!.raycastTarget);
        Assert.Null(lamp.GetComponent<PickItem>());
        var hook = GameObject.Find("Hook")!.GetComponent<PlaceKeysController>()!;
        Assert.Equal(new[] { "mugkey" }, hook.waitID);
        // The accept list is split at commas and trimmed, so "mugkey, spoon" gives two ids without
        // a space.
        Assert.Equal(new[] { "mugkey", "spoon" }, hook.acceptID);
        Assert.NotNull(hook.GetComponent<Button>());
        Assert.Equal(new[] { "Hook" }, RepositoryCatcher.Instance!.slots.Select(s => s.name));
    }

    /// <summary>
    /// The cases are a slot named like a placed object, a slot without a picture, a prop without a
    /// height and an alpha that is no number. 'h' is quoted in the expected word because a bare h
    /// would match almost any message.
    /// </summary>
    [Theory]
    [InlineData("""<location scene="Pond"><slot name="cup" picture="cup" x="1" y="1" w="1" h="1"/></location>""", "name of its own")]
    [InlineData("""<location scene="Pond"><slot name="Hook" x="1" y="1" w="1" h="1"/></location>""", "picture")]
    [InlineData("""<location scene="Pond"><prop name="lamp" x="1" y="1" w="1"/></location>""", "'h'")]
    [InlineData("""<location scene="Pond"><prop name="lamp" x="1" y="1" w="1" h="1" alpha="half"/></location>""", "half")]
    public void PropsAndSlotsThatCannotBeWrittenNameTheirFile(string plan, string word)
    {
        var e = Assert.Throws<PlanException>(() => Writer.Scenes(Folder(plan)));
        Assert.Contains("Images/garden", e.Message);
        Assert.Contains(word, e.Message);
    }
}
