/*
 * Checks how the end dialog, the level picture and an item's particle are scaled to their
 * surroundings. The dialog tests build a bare canvas with a panel and call ResizeDialog directly,
 * while the picture and particle tests let stepped frames do the work. In both cases a FindWorld
 * of known size is opened first, since the expected numbers derive from it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Find;

public class ResizerTests
{
    private static EndScreenResizer Dialog(Vector2 panelSize)
    {
        var parent = new GameObject("DialogRoot");
        parent.AddComponent<Canvas>();
        var host = new GameObject("EndScreenHost", parent.transform);
        host.transform.StretchToParent();
        var panel = new GameObject("Panel", host.transform);
        panel.transform.sizeDelta = panelSize;
        var r = host.AddComponent<EndScreenResizer>();
        r.Panel = panel;
        r.ResizeDialog();
        return r;
    }

    /// <summary>
    /// The smaller of the two ratios wins. For 540 x 400 in 800 x 450 the width allows 720 / 540 =
    /// 1.33 and the height 405 / 400 = 1.0125; for 1000 x 200 the width decides with 720 / 1000 =
    /// 0.72.
    /// </summary>
    [Theory]
    [InlineData(540, 400, 1.0125f)]
    [InlineData(1000, 200, 0.72f)]
    public void TheEndDialogTakesAtMostNinetyPercentOfItsParent(float w, float h, float scale)
    {
        using var world = new FindWorld(width: 800, height: 450);
        var r = Dialog(new Vector2(w, h));
        Assert.Equal(scale, r.Panel!.transform.localScale.X, 3);
        Assert.Equal(Vector2.Zero, r.Panel.transform.anchoredPosition);
    }

    [Fact]
    public void ABannerLeavesItsShareFree()
    {
        using var world = new FindWorld(width: 800, height: 450, remoteJson: """{ "showBanner": "True" }""");
        world.Host.StepSeconds(1f);
        var r = Dialog(new Vector2(540, 400));
        // This equals 0.78 of the 1.0125 reached without a banner, about 0.79. The panel also
        // moves up by half the freed strip, 0.22 * 450 / 2 = 49.5.
        Assert.Equal(1.35f * 0.78f * 450 * 0.9f / 540, r.Panel!.transform.localScale.X, 3);
        Assert.Equal(0.22f * 450 * 0.5f, r.Panel.transform.anchoredPosition.Y, 3);
    }

    [Fact]
    public void ThePictureCoversTheScreenAndFollowsItsChanges()
    {
        using var w = new FindWorld();
        w.Play("Garden");
        var art = GameObject.Find("BackgroundArt")!;
        var level = art.GetComponent<LevelController>()!;
        Assert.Equal(0.8f, level.zoom, 3);
        Assert.Equal(new Vector2(1280, 800), art.transform.sizeDelta);
        w.Host.Resize(1600, 1200);
        w.Host.Step(2);
        Assert.Equal(1.5f, level.zoom, 3);
        // Covering 1600 x 1200 takes scale 1.2 of the native picture, while zoom is the change
        // since the last size: 1.2 / 0.8 = 1.5.
        Assert.Equal(1.2f, level.cummulativeZoom, 3);
        Assert.Equal(new Vector2(1920, 1200), art.transform.sizeDelta);
    }

    [Fact]
    public void AnObjectsParticleTakesTheObjectsSize()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 200, 200, 100) });
        var a = m["a"].transform;
        a.anchorMin = new Vector2(0.1f, 0.1f);
        a.anchorMax = new Vector2(0.2f, 0.15f);
        var fx = new GameObject("Sparkle", a);
        var p = fx.AddComponent<ParticleResizer>();
        w.Host.Step();
        Assert.True(p.isItemParticle);
        // The x anchors span 0.1 of the 1000 wide picture, so the scale is 100 / 100 = 1. The y
        // span of 0.05 * 600 = 30 would have given 0.3.
        Assert.Equal(1000 * 0.1f / 100, fx.transform.localScale.X, 3);
    }
}
