/*
 * Loads a scene by name, resizes the window to several shapes and reads the world corners of its
 * picture. The picture must keep its texture's proportions, reach all window edges and be no
 * larger than that takes.
 */
using System.Numerics;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Screens;

public class PictureCoverTests
{
    [Theory]
    [InlineData("PreMenu", "Background")]
    [InlineData("LoadScreen", "LoadscreenArt")]
    [InlineData("Tower", "Room")]
    public void TheScreenPictureCoversEveryWindowAtItsOwnProportions(string scene, string art)
    {
        using var w = new AppWorld();
        w.Host.Device.ScreenWidth = 1280;
        w.Host.Device.ScreenHeight = 720;
        var entries = new List<SceneEntry> { new("PreMenu"), new("MainMenu", _ => { }) };
        entries.AddRange(AppWorld.SampleLocations.Select(n => new SceneEntry(n)));
        entries.Add(new SceneEntry("LoadScreen"));
        w.Host.Runtime.Scenes.SetBuildList(entries);
        w.Host.Step();
        // The index is looked up by name because it shifts with the number of sample locations.
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf(scene));
        w.Host.Step(2);
        var picture = GameObject.Find(art)!;
        var tex = picture.GetComponent<Image>()!.sprite!.texture;
        var aspect = (float)tex.width / tex.height;
        foreach (var (x, y) in new[] { (800, 600), (600, 900), (2400, 1000), (1280, 720) })
        {
            w.Host.Resize(x, y);
            w.Host.Step(3);
            var c = new Vector3[4];
            picture.transform.GetWorldCorners(c);
            var width = c[2].X - c[0].X;
            var height = c[2].Y - c[0].Y;
            Assert.Equal(aspect, width / height, 2);
            Assert.True(c[0].X <= 0.5f && c[0].Y <= 0.5f && c[2].X >= x - 0.5f && c[2].Y >= y - 0.5f, $"{scene} at {x}x{y} leaves the screen uncovered");
            // Covering fits one side exactly and lets the other overflow. A 16:9 picture in
            // 800x600 would be 600 high and about 1067 wide.
            Assert.True(MathF.Abs(width - x) < 0.5f || MathF.Abs(height - y) < 0.5f, $"{scene} at {x}x{y} is larger than covering needs");
        }
    }
}
