/*
 * Follows the Garden's pictures through one session in a single ordered test: drawing, picking,
 * then leaving for another level. The steps build on each other, because pixels are deliberately
 * released or read in between to show which later action decodes or frees them.
 */
using Engine;

namespace Game.Tests.Find;

/// <summary>The shipped Garden drawn and played with pictures cropped to the view, decoded when read and released as the window's host does.</summary>
public class ShippedPicturesTests
{
    [Fact]
    public void TheGardenDrawsItsVisiblePartDecodesOnlyWhatIsReadPlaysOnAlphaMasksAndFreesItsPicturesWhenLeft()
    {
        using var w = new FindWorld();
        w.Play("Garden", frames: 3);
        var list = new RenderList();
        RenderContext.Build(w.Host.Runtime, list);

        // The width test picks out the location picture: its texture is wider than the 1280 pixel
        // view.
        var background = list.Commands.Where(c => c.Texture is { } t && t.width > 1280).ToList();
        Assert.NotEmpty(background);
        foreach (var cmd in background)
            for (var i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i++)
            {
                var p = list.Vertices[list.Indices[i]].Position;
                Assert.InRange(p.X, -0.01f, 1280.01f);
                Assert.InRange(p.Y, -0.01f, 720.01f);
            }

        var items = w.Mode.activeItems.Where(i => i && i.GetComponent<Image>() is not null).ToList();
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.True(i.GetComponent<Image>()!.sprite!.texture.KeepAlpha, i.name + " keeps no alpha"));

        // The item must lie wholly inside the view and have something hit by a raycast at its
        // screen point, otherwise the tap below could miss for reasons unrelated to masks.
        var item = items.First(i => { var r = i.transform.WorldRect(); return r.xMin >= 0 && r.yMin >= 0 && r.xMax <= 1280 && r.yMax <= 720 && w.Host.Runtime.Events.RaycastTop(HeadlessHost.ScreenPoint(i)) is not null; });
        // Taken before the pixels are released, so that HasPixels after the tap reflects what the
        // tap itself caused.
        var point = FindWorld.OpaquePoint(item);
        var tex = item.GetComponent<Image>()!.sprite!.texture;
        Assert.True(tex.ReleasePixels(), "a shipped picture can be read again");
        w.Host.Tap(point);
        Assert.True(item.GetComponent<PickItem>()!.isPick, item.name + " is found by its mask");
        Assert.False(tex.HasPixels);

        // Pictures the scene holds but does not show are never decoded: the end screen's other locations.
        Assert.False(Resources.Load<Texture2D>("Images/attic/thumb")!.HasPixels);

        var picture = background[0].Texture!;
        Assert.False(picture.HasPixels, "nothing headless reads the location picture");
        // The getter runs although its value is discarded. Without this read the picture would
        // have no pixels anyway, and the check after leaving would prove nothing.
        _ = picture.Pixels;
        w.Play("Bridge");
        Assert.False(picture.HasPixels);
        Assert.Contains(w.Host.Runtime.Log.Recent, l => l.message.StartsWith("Left Garden's pictures released", StringComparison.Ordinal));
    }
}
