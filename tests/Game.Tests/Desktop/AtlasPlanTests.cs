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
