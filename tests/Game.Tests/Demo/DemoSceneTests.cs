/*
 * Plays the Demo scene headless and checks that taps respect a picture's transparency, count each
 * object once and give the right sound and bounce. DemoWorld supplies generated disc pictures,
 * loads the scene and runs one step; the tests then find objects by name, tap them and read the
 * reaction, the counter and the title text.
 */
using System.Numerics;
using Engine;
using Game.Demo;

namespace Game.Tests.Demo;

public class DemoSceneTests
{
    /// <summary>A picture with an opaque disc and fully transparent corners.</summary>
    private static Texture2D Disc(int size = 64)
    {
        var t = new Texture2D(size, size, name: "disc");
        // The centre lies between pixels, at 31.5 for a size of 64, which keeps the disc
        // symmetric. Its radius is 28.8, while a corner is about 44.5 away and so stays clear.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) <= size * 0.45f ? Color.white : Color.clear);
        return t;
    }

    private static HeadlessHost DemoWorld()
    {
        var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null);
        // Added before the scene loads, so that its pictures can be found under these paths.
        foreach (var name in new[] { "star", "ball", "leaf" }) host.Runtime.ResourcesStore.Add("Images/demo/" + name, Disc());
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Demo") });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        return host;
    }

    [Theory]
    [InlineData("Star")]
    [InlineData("Ball")]
    [InlineData("Leaf")]
    public void ATapOnTheOpaquePictureCountsTheObjectOnceAndBounces(string name)
    {
        using var host = DemoWorld();
        var go = GameObject.Find(name)!;
        var reaction = go.GetComponent<DemoTapReaction>()!;
        var counter = GameObject.Find("Title")!.GetComponent<DemoCounter>()!;

        host.Tap(go);
        Assert.True(reaction.WasFound);
        Assert.Equal(1, counter.Found);
        Assert.Contains("Tap the objects", GameObject.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Contains("\u2605 1/3", GameObject.Find("Title")!.GetComponent<Text>()!.text);
        // The bounce is sampled twice: early, while the object is enlarged, and after half a
        // second, when it must be back at its normal size.
        host.Step(2);
        Assert.True(go.transform.localScale.X > 1.05f, "the object grows at first");
        host.StepSeconds(0.5f);
        Assert.Equal(1f, go.transform.localScale.X, 3);

        // A repeated tap still raises the object's own tap count but not the number found, and
        // plays "click" instead of "found".
        host.Tap(go);
        Assert.Equal(2, reaction.Taps);
        Assert.Equal(1, counter.Found);
        Assert.Equal(new[] { "found", "click" }, host.Runtime.Audio.History);
    }

    [Fact]
    public void ATapOnATransparentCornerFallsThrough()
    {
        using var host = DemoWorld();
        var star = GameObject.Find("Star")!;
        var rect = star.transform.rect;
        // Four units inside the rectangle's corner is within its bounds but outside the disc, so
        // only a test of the picture's alpha lets the tap through to Background.
        host.Tap(HeadlessHost.ScreenPoint(star, rect.min + new Vector2(4, 4)));
        host.Tap(HeadlessHost.ScreenPoint(star, new Vector2(rect.xMax - 4, rect.yMax - 4)));
        Assert.Equal(0, star.GetComponent<DemoTapReaction>()!.Taps);
        Assert.Equal("Background", host.Runtime.Events.RaycastTop(HeadlessHost.ScreenPoint(star, rect.min + new Vector2(4, 4)))!.name);
        Assert.Equal(0, GameObject.Find("Title")!.GetComponent<DemoCounter>()!.Found);
        Assert.Empty(host.Runtime.Audio.History);
    }

    [Fact]
    public void FindingAllThreeFillsTheCounter()
    {
        using var host = DemoWorld();
        // The fourth tap repeats Star, so a counter that counted taps instead of objects would go
        // past 3.
        foreach (var name in new[] { "Star", "Ball", "Leaf", "Star" }) host.Tap(GameObject.Find(name)!);
        Assert.EndsWith("\u2605 3/3", GameObject.Find("Title")!.GetComponent<Text>()!.text);
    }
}
