using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Wiring;

/// <summary>What a player sees in the shipped find locations: nothing that is not to be found looks like something that is.</summary>
public class ShippedDecorationTests
{
    [Theory]
    [InlineData("Garden")]
    [InlineData("Bridge")]
    [InlineData("Attic")]
    public void NoDecorationWearsAFindableObjectsPicture(string location)
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf(location));
        w.Host.Step(3);
        // A panorama's objects lie on its scrolling panel, beside the picture's strips.
        var art = PanoramaScrollingManager.Live?.scrollPanel?.gameObject ?? GameObject.Find("BackgroundArt")!;
        var findable = art.GetComponentsInChildren<PickItem>(true).Select(p => p.gameObject).ToHashSet();
        var pictures = findable.Select(f => f.GetComponent<Image>()?.sprite).Where(s => s is not null).ToHashSet();
        Assert.NotEmpty(pictures);
        var decorations = art.GetComponentsInChildren<Image>(true)
            .Where(i => !findable.Contains(i.gameObject) && i.gameObject != art && !findable.Any(f => i.transform.IsChildOf(f.transform)))
            .ToList();
        // Keyframes may change a decoration's picture in flight, so the whole of its first flights is watched.
        for (var frame = 0; frame < 45 * 12; frame += 3)
        {
            foreach (var image in decorations)
                Assert.False(image.sprite is not null && pictures.Contains(image.sprite),
                    $"{location}: {image.gameObject.name} shows the picture of a findable object at frame {frame}");
            w.Host.Step(3);
        }
    }
}
