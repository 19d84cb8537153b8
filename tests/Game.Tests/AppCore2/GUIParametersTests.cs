/*
 * Tests how GUIParameters turns screen size and density into device class, zoom limits and text
 * sizes, and how it reports later changes. Tests that need a running component start a headless
 * world through CoreWorld.Start and read the static Instance that startup sets; the density
 * fallback is a plain static call. Resizes are made on the host and are noticed only when frames
 * are stepped, so each change is followed by a Step before the assertions.
 */
using Engine;

namespace Game.Tests.AppCore2;

public class GUIParametersTests
{
    /// <summary>
    /// The class follows width and height in inches, not pixels: 1280x720 has a diagonal of about
    /// 1469 pixels, which is 4.7 inches at 312.5 dpi but 15.3 at 96.
    /// </summary>
    [Theory]
    // 1280x720 at 312.5 dpi is a 4.7-inch phone.
    [InlineData(1280, 720, 312.5f, false, 3f, 30, "Fonts/NotoSans-Regular")]
    // 7-inch tablet.
    [InlineData(1280, 720, 209.8f, true, 2f, 20, "Fonts/NotoSans-Regular")]
    // 6 x 8 inches: a diagonal of exactly 10 is a large screen, its font under Fonts/ as well.
    [InlineData(600, 800, 100f, true, 2f, 15, "Fonts/NotoSans-Regular")]
    // 15-inch desktop window.
    [InlineData(1280, 720, 96f, true, 2f, 15, "Fonts/NotoSans-Regular")]
    public void DeviceClassFollowsDiagonal(int w, int h, float dpi, bool tablet, float maxZoom, int words, string font)
    {
        using var host = CoreWorld.Start(go => go.AddComponent<GUIParameters>(),
            new HeadlessDevice { ScreenWidth = w, ScreenHeight = h, Dpi = dpi });
        var g = GUIParameters.Instance!;
        Assert.Equal(tablet, g.IsTablet);
        Assert.Equal(maxZoom, GUIParameters.maxZoom);
        Assert.Equal(words, g.TextParams.WordsTextSize);
        Assert.Equal(words, g.TextParams.TaskPanelTextSize);
        Assert.Equal(font, g.TextParams.DefaultFont);
        Assert.Equal(0.85f, g.minZoom);
        Assert.Equal(2u, g.StringsCount);
    }

    [Fact]
    public void ResizeRaisesOnceWithNewSizeAndKeepsFirstDensity()
    {
        using var host = CoreWorld.Start(go => go.AddComponent<GUIParameters>());
        var g = GUIParameters.Instance!;
        var seen = new List<ScreenSizeEventArgs>();
        g.ScreenSizeChanged += (_, e) => seen.Add(e);
        host.Step(3);
        Assert.Empty(seen);

        // The density changes together with the size, yet the event and DPI must still say 96, the
        // value read at startup.
        host.Device.Dpi = 200;
        host.Resize(720, 1280);
        host.Step(3);
        var e = Assert.Single(seen);
        Assert.Equal(720, e.width);
        Assert.Equal(1280, e.height);
        Assert.Equal(96, e.dpi);
        Assert.Equal(96, g.DPI);
        Assert.Equal(720f / 1280f, g.Aspect);
    }

    [Fact]
    public void RepeatedResizesDoNotDrift()
    {
        using var host = CoreWorld.Start(go => go.AddComponent<GUIParameters>());
        var g = GUIParameters.Instance!;
        var first = g.ToString();
        var count = 0;
        g.ScreenSizeChanged += (_, _) => count++;
        for (var i = 0; i < 20; i++)
        {
            // Sizes run from 800x600 to 1503x809, each different from the one before, so the 20
            // passes and the return to 1280x720 give 21 events.
            host.Resize(800 + i * 37, 600 + i * 11);
            host.Step();
        }
        host.Resize(1280, 720);
        host.Step();
        Assert.Equal(21, count);
        Assert.Equal(first, g.ToString());
    }

    [Fact]
    public void FullScreenSwitchAloneRaisesTheEvent()
    {
        using var host = CoreWorld.Start(go => go.AddComponent<GUIParameters>());
        var count = 0;
        GUIParameters.Instance!.ScreenSizeChanged += (_, _) => count++;
        host.Device.FullScreen = true;
        host.Step();
        Assert.Equal(1, count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void ZeroOrBrokenDensityFallsBack(float reported)
    {
        var dpi = GUIParameters.SafeDpi(reported);
        Assert.True(dpi > 0 && float.IsFinite(dpi));
    }

    [Fact]
    public void SecondInstanceRemovesItself()
    {
        using var host = CoreWorld.Start(go => go.AddComponent<GUIParameters>());
        var first = GUIParameters.Instance;
        var other = new GameObject("Other").AddComponent<GUIParameters>();
        // The duplicate is gone only after a frame; a destroyed engine object then converts to
        // false.
        host.Step();
        Assert.Same(first, GUIParameters.Instance);
        Assert.False(other);
    }

    [Fact]
    public void SummaryText()
    {
        using var host = CoreWorld.Start(go => go.AddComponent<GUIParameters>(),
            new HeadlessDevice { ScreenWidth = 600, ScreenHeight = 800, Dpi = 100 });
        // 600 / 100 = 6 and 800 / 100 = 8 inches, so the diagonal is the root of 36 + 64, which is
        // 10; the aspect is 600 / 800 = 0.75.
        Assert.Equal("GUIParameters:\nDPI: 100\nW+H: (600:800)\nW 6 inches\nH 8 inches\nDiagonal 10 inches\nIsTablet: True\nAspect: 0.75\n",
            GUIParameters.Instance!.ToString());
    }
}
