using Desktop;
using Engine;
using Game.Tests.EndMap;

namespace Game.Tests.Desktop;

/// <summary>Atlas pages planned from what the shipped scenes show: sized for their folder's pictures, not a whole page each.</summary>
public class AtlasPlanTests
{
    private const int MaxPacked = 512, Step = 64, Max = 1024;

    private static List<Texture2D> Shown(HeadlessHost host)
    {
        var set = new HashSet<Texture2D>();
        host.Runtime.CollectShownPictures(set);
        return set.Where(t => t.Group is not null && t.width <= MaxPacked && t.height <= MaxPacked).ToList();
    }

    // Pages as the window opens them: the first picture drawn of a folder opens one for the folder's others.
    private static Dictionary<string, (int side, List<Texture2D> order)> Pages(List<Texture2D> shown)
    {
        var onCard = new HashSet<Texture2D>();
        var pages = new Dictionary<string, (int side, List<Texture2D> order)>();
        foreach (var t in shown)
        {
            if (onCard.Contains(t)) continue;
            var plan = AtlasPlan.For(t, shown, onCard.Contains, MaxPacked, Step, Max, (4, 4));
            pages[t.Group!] = plan;
            var packer = new ShelfPacker(plan.side);
            foreach (var p in plan.order)
            {
                var (w, h) = AtlasPlan.PaddedSize(p);
                if (packer.Reserve(w, h) is not null) onCard.Add(p);
            }
        }
        return pages;
    }

    [Fact]
    public void APageKeepsRoomOnlyForItsFoldersSmallPicturesNotOnTheCardTallestFirst()
    {
        var root = Path.Combine(Path.GetTempPath(), "atlas-plan-" + Guid.NewGuid().ToString("N"));
        try
        {
            void Png(string path, int w, int h)
            {
                var file = Path.Combine(root, path + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, PngWriter.EncodeRgba(new byte[w * h * 4], w, h));
            }
            Png("Images/a/first", 10, 10);
            Png("Images/a/tall", 20, 60);
            Png("Images/a/wide", 40, 20);
            Png("Images/a/large", 600, 10);
            Png("Images/a/drawn", 10, 10);
            Png("Images/b/other", 10, 10);
            using var host = new HeadlessHost(root);
            Texture2D P(string path) => Resources.Load<Texture2D>(path)!;
            var shown = new[] { "Images/a/tall", "Images/a/wide", "Images/a/large", "Images/a/drawn", "Images/b/other", "Images/a/tall", "Images/a/first" }.Select(P).ToList();
            var (side, order) = AtlasPlan.For(P("Images/a/first"), shown, t => t == P("Images/a/drawn"), MaxPacked, Step, Max, (4, 4));
            Assert.Equal(new[] { "tall", "wide", "first" }, order.Select(t => t.name));
            // Padded, the tall one fills a 64-pixel row and leaves no room beside it for the wide one.
            Assert.Equal(2 * Step, side);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("MainMenu", "Images/garden", 576)]
    [InlineData("MainMenu", "Images/harbor", 448)]
    [InlineData("Garden", "Images/garden", 0)]
    public void TheShippedScenesPagesHoldEveryShownPictureOfTheirFolderOnTheSmallestPage(string scene, string group, int side)
    {
        using var w = new EndMapWorld { SceneFiles = true };
        w.Load(w.Host.Runtime.Scenes.IndexOf(scene));
        w.Step(3);
        var shown = Shown(w.Host);
        var pages = Pages(shown);
        Assert.True(pages.ContainsKey(group), string.Join(", ", pages.Keys));
        foreach (var (name, (s, order)) in pages)
        {
            Assert.InRange(s, Step, Max);
            Assert.All(order, t => Assert.Equal(name, t.Group));
            // Everything shown of a folder has its room kept on a page once the first of it is drawn.
            Assert.All(shown.Where(t => t.Group == name), t => Assert.Contains(pages.Values, p => p.order.Contains(t)));
        }
        if (side > 0) Assert.Equal(side, pages[group].side);
        else Assert.True(pages[group].order.Count > 10, $"{pages[group].order.Count} pictures on the location's page");
        // The map's location pictures no longer take a whole page each.
        if (scene == "MainMenu") Assert.True(pages.Values.Sum(p => (long)p.side * p.side) < 4L * Max * Max, string.Join(", ", pages.Select(p => $"{p.Key} {p.Value.side}")));
    }
}
