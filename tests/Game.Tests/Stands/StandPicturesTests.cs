/*
 * Goes from the Attic to the map and checks which pictures the runtime kept at the release and
 * which large ones it still holds, then looks at the small picture of each level row. The
 * PicturesReleased handler must be attached before the map loads, or kept stays null.
 */
using Engine;
using Game.Tests.EndMap;

namespace Game.Tests.Stands;

/// <summary>The map's level menu, built but hidden until opened, holds small copies of the location pictures, so a left location's picture leaves memory.</summary>
public class StandPicturesTests
{
    [Fact]
    public void BackOnTheShippedMapOnlyTheMapItselfIsLargerThanTheViewAndTheLeftLocationsPictureIsReleased()
    {
        using var w = new EndMapWorld { SceneFiles = true };
        w.Load(w.Host.Runtime.Scenes.IndexOf("Attic"));
        w.Step(30);
        var attic = Resources.Load<Texture2D>("Images/attic/background")!;
        IReadOnlySet<Texture2D>? kept = null;
        // A later release overwrites an earlier one, so the last set reported is the one checked.
        w.Host.Runtime.PicturesReleased += set => kept = set;
        w.Load(1);
        w.Step(3);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.NotNull(kept);
        Assert.DoesNotContain(attic, kept!);
        var held = new HashSet<Texture2D>();
        w.Host.Runtime.CollectPictures(held);
        // Compares area, not sides: the limit is 921600 pixels, and the cast to long keeps the
        // product from overflowing.
        Assert.Equal(new[] { "map" }, held.Where(t => (long)t.width * t.height > 1280 * 720).Select(t => t.name));

        var rows = w.Host.Runtime.Roots.First(r => r.name == "DialogCanvas").transform.Find("StandPanel/StandBoard")!.EnumerateChildren().Select(c => c.gameObject).Where(g => g.name.EndsWith("MenuRow")).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var picture = row.transform.Find("LevelImage")!.GetComponent<Image>()!.sprite!.texture;
            // Cuts the suffix off the row's name: "AtticMenuRow" gives "attic", so its picture
            // must belong to the group "Images/attic".
            var location = row.name[..^"MenuRow".Length].ToLowerInvariant();
            Assert.Equal("Images/" + location, picture.Group);
            Assert.InRange(picture.width, 1, 600);
        }
    }
}
