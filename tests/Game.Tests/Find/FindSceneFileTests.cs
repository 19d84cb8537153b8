/*
 * Checks the committed find content against the code and the text tables. One test regenerates
 * each location's scene text and compares it with the file on disk, or rewrites the file when an
 * environment variable asks for it; the other looks up the item names in the translation tables.
 */
using Engine;

namespace Game.Tests.Find;

public class FindSceneFileTests
{
    private static string Content => ContentPaths.Find() ?? throw new InvalidOperationException("no content folder");

    [Fact]
    public void LocationSceneFilesAreWrittenFromTheirPlacements()
    {
        // In write mode nothing is compared, so the stale list stays empty and the test passes.
        var write = Environment.GetEnvironmentVariable("HIDDENROUTE_WRITE_SCENES") == "1";
        var stale = new List<string>();
        foreach (var loc in FindSceneWriter.Locations)
        {
            var path = Path.Combine(Content, "Scenes", loc.Scene + ".xml");
            var text = FindSceneWriter.Write(loc, Content);
            // The comparison is exact, so a difference in white space or line ends also makes a
            // file stale.
            if (write) File.WriteAllText(path, text);
            else if (!File.Exists(path) || File.ReadAllText(path) != text) stale.Add(loc.Scene);
        }
        Assert.True(stale.Count == 0, "Out of date (run the tests with HIDDENROUTE_WRITE_SCENES=1): " + string.Join(", ", stale));
    }

    [Fact]
    public void EveryItemNameHasATranslationInEveryTable()
    {
        // Several objects can share one item name, as the three garden flowers do, so duplicates
        // are removed first.
        var names = FindSceneWriter.ItemNames(Content).Distinct().ToList();
        foreach (var table in Directory.GetFiles(Path.Combine(Content, "Texts"), "*.xml"))
        {
            var keys = System.Xml.Linq.XDocument.Load(table).Descendants("t").Select(t => (string?)t.Attribute("k")).ToHashSet();
            var missing = names.Where(n => !keys.Contains(n)).ToList();
            Assert.True(missing.Count == 0, Path.GetFileName(table) + " lacks " + string.Join(", ", missing));
        }
    }
}
