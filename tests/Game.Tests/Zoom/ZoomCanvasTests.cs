/*
 * Drives the camera of the shipped Garden by keys, wheel, pointer and rule calls, and checks the
 * zoom it settles on and how far the picture moves. Garden opens the scene in an upright window,
 * where the smallest scale, the fit, lies below 1; several tests rely on that. Camera and Picture
 * are looked up in the loaded scene, so they work only after Garden has run. The pinch and clamp
 * tests call the static PinchZoom and need no scene.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Zoom;

/// <summary>The shipped Garden's camera: zoom limits of keys, wheel and pinch, edge bands and the zoom back.</summary>
public class ZoomCanvasTests
{
    // The zoom tutorial is over, so nothing holds the camera's input.
    // Upright, so the picture is wider than the view and the fit lies below 1.
    private static FindWorld Garden(int width = 600, int height = 900)
    {
        var w = new FindWorld(prefs => prefs.SetInt("ZoomInfoWasShown", 1), width, height);
        w.Play("Garden", 4);
        return w;
    }

    private static ZoomCanvas Camera => GameObject.Find("LevelCanvas")!.GetComponent<ZoomCanvas>()!;
    private static RectTransform Picture => GameObject.Find("BackgroundArt")!.transform;

    [Fact]
    public void KeysStopAtOneWhileTheWheelGoesDownToTheFit()
    {
        using var w = Garden();
        var z = Camera;
        var min = z.minScale;
        Assert.True(min < 1f, $"the fit {min} lies below 1");
        // From 1.05 a key press must stop at exactly 1 instead of stepping past it, and a second
        // press must change nothing.
        z.SetScaleFactor(1.05f);
        w.Host.PressKey(KeyCode.Z);
        Assert.Equal(1f, z.Zoom, 4);
        w.Host.PressKey(KeyCode.Z);
        Assert.Equal(1f, z.Zoom, 4);
        w.Host.Wheel(1);
        Assert.Equal(1.05f, z.Zoom, 4);
        // One notch up raised 1 to 1.05; ten notches down would go well past the fit, so they test
        // that the zoom is held there.
        for (var i = 0; i < 10; i++) w.Host.Wheel(-1);
        Assert.Equal(min, z.Zoom, 4);
        for (var i = 0; i < 40; i++) w.Host.PressKey(KeyCode.X);
        Assert.Equal(GUIParameters.maxZoom, z.Zoom, 4);
        w.Host.Wheel(5);
        Assert.Equal(GUIParameters.maxZoom, z.Zoom, 4);
    }

    [Fact]
    public void AZoomKeepsThePictureCoveringTheView()
    {
        using var w = Garden();
        var z = Camera;
        var view = GameObject.Find("LevelPanel")!.transform;
        for (var i = 0; i < 8; i++) w.Host.Wheel(2);
        var scroll = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
        // The view is put in the upper right corner before zooming out. There the shrinking
        // picture would draw away from the view's edges if its position were not corrected.
        scroll.normalizedPosition = new Vector2(1, 1);
        for (var i = 0; i < 8; i++) w.Host.Wheel(-2);
        w.Host.Step();
        var p = Picture.WorldRect();
        var v = view.WorldRect();
        Assert.True(p.xMin <= v.xMin + 0.5f && p.xMax >= v.xMax - 0.5f && p.yMin <= v.yMin + 0.5f && p.yMax >= v.yMax - 0.5f, $"{p} does not cover {v} at {z.Zoom}");
    }

    /// <summary>
    /// A corner sets two bands at once, as 0.02, 0.96 does with top and left. No row expects the
    /// bottom band, which has its own test below.
    /// </summary>
    public static readonly TheoryData<float, float, bool, bool, bool, bool> Bands = new()
    {
        // x, y as shares of the screen; then bottom, top, left, right
        { 0.5f, 0.5f, false, false, false, false },
        { 0.02f, 0.5f, false, false, true, false },
        { 0.98f, 0.5f, false, false, false, true },
        { 0.5f, 0.96f, false, true, false, false },
        { 0.02f, 0.96f, false, true, true, false },
        { 0.02f, 0.01f, false, false, false, false }, // on the panel: no band
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void TheEdgeBandsLieAtTheScreensEdgesAboveThePanel(float x, float y, bool bottom, bool top, bool left, bool right)
    {
        using var w = Garden();
        var z = Camera;
        z.ReadBands(new Vector2(x * Screen.width, y * Screen.height));
        Assert.Equal((bottom, top, left, right), (z.moveBottom, z.moveTop, z.moveLeft, z.moveRight));
    }

    [Fact]
    public void TheBottomBandCoversTheMiddleOfTheStripAboveThePanel()
    {
        using var w = Garden();
        var z = Camera;
        // Half way up the bottom band, which starts at the panel's upper edge and is 5 percent of
        // the screen high: 45 pixels on a screen of 900.
        var strip = (z.bottomPanelHeight + z.bottom) / 2;
        // The side limits lie between 0.17 and 0.18 and between 0.82 and 0.83; on a width of 600,
        // x = 102 is outside and 108 inside.
        foreach (var (x, inBand) in new[] { (0.17f, false), (0.18f, true), (0.5f, true), (0.82f, true), (0.83f, false) })
        {
            z.ReadBands(new Vector2(x * Screen.width, strip));
            Assert.True(z.moveBottom == inBand, $"x = {x}");
        }
        z.ReadBands(new Vector2(Screen.width / 2f, z.bottom + 1));
        Assert.False(z.moveBottom);
        Assert.Equal(0.05f * Screen.height, z.bottom - z.bottomPanelHeight, 2);
    }

    [Fact]
    public void AMouseRestingAtTheLeftEdgeScrollsAfterHalfASecondAndTheButtonStopsIt()
    {
        using var w = Garden();
        var z = Camera;
        var scroll = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
        // The view starts at the picture's right end, so there is room to scroll left.
        scroll.normalizedPosition = new Vector2(1, 0.5f);
        var x0 = Picture.anchoredPosition.X;
        var edge = new Vector2(2, Screen.height / 2f);

        // Away within half a second: nothing moves.
        w.Host.MoveTo(edge);
        w.Host.StepSeconds(0.3f);
        w.Host.MoveTo(new Vector2(Screen.width / 2f, Screen.height / 2f));
        // Waiting on past the half second shows that leaving the edge cancels the pending scroll
        // and does not merely delay it.
        w.Host.StepSeconds(0.6f);
        Assert.Equal(x0, Picture.anchoredPosition.X, 2);

        w.Host.MoveTo(edge);
        w.Host.StepSeconds(0.45f);
        Assert.Equal(x0, Picture.anchoredPosition.X, 2);
        w.Host.StepSeconds(0.25f);
        var moved = Picture.anchoredPosition.X - x0;
        // The pointer has rested for 0.45 + 0.25 = 0.7 seconds, so about 0.2 seconds of scrolling
        // are done. At 400 units a second that is 80; 40 to 120 is accepted.
        Assert.True(moved is > 0.1f * 400 and < 0.3f * 400, $"moved {moved}");

        // Holding the button clears every edge scroll at once.
        w.Host.PointerDown(edge);
        w.Host.Step();
        // The && binds first: moveLeft must be off, and a delayed move may remain only with no
        // horizontal part.
        Assert.False(z.moveLeft || z.moveDelayed && z.horizontalMove != 0);
        var held = Picture.anchoredPosition.X;
        w.Host.StepSeconds(0.3f);
        Assert.Equal(held, Picture.anchoredPosition.X, 2);
        w.Host.PointerUp(edge);
    }

    [Fact]
    public void AnOpenDialogStopsTheEdgeScrollAndTheAxes()
    {
        using var w = Garden();
        var scroll = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
        scroll.normalizedPosition = new Vector2(1, 0.5f);
        w.Host.MoveTo(new Vector2(2, Screen.height / 2f));
        // 0.8 seconds is past the half-second delay, so the edge scroll is already running when
        // the dialog opens.
        w.Host.StepSeconds(0.8f);
        var dialog = new GameObject("Dialog");
        KeyInputManager.Instance!.ActivateDialog(dialog);
        var x = Picture.anchoredPosition.X;
        w.Host.StepSeconds(0.5f);
        Assert.Equal(x, Picture.anchoredPosition.X, 2);
        Assert.False(Camera.moveDelayed);
    }

    [Fact]
    public void TheArrowKeysPanThePicture()
    {
        using var w = Garden();
        var scroll = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        var x0 = Picture.anchoredPosition.X;
        w.Host.Runtime.Input.Next.Keys.Add(KeyCode.RightArrow);
        w.Host.StepSeconds(0.1f);
        w.Host.Runtime.Input.Next.Keys.Remove(KeyCode.RightArrow);
        w.Host.Step();
        // The right arrow moves the view right, so the picture itself goes left and its x falls.
        Assert.True(Picture.anchoredPosition.X < x0 - 50, $"{Picture.anchoredPosition.X} vs {x0}");
    }

    [Fact]
    public void AScreenChangeCentresAndReturnsToTheFitAndAZeroTimeSetsItAtOnce()
    {
        using var w = Garden();
        var z = Camera;
        var fit = z.minScale;
        z.SetScaleFactor(1.6f);
        ((IRuleZoomCanvas)z).AdjustZooming();
        w.Host.StepSeconds(0.25f);
        // After a quarter of a second the zoom must be on its way, clear of both 1.6 and the fit;
        // this tells a gradual return from a jump.
        Assert.InRange(z.Zoom, fit + 0.05f, 1.55f);
        w.Host.StepSeconds(0.4f);
        Assert.Equal(fit, z.Zoom, 4);
        var scroll = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
        Assert.InRange(scroll.normalizedPosition.X, 0.4f, 0.6f);

        z.SetScaleFactor(1.6f);
        ((IRuleZoomCanvas)z).ZoomOut(-1);
        // The time passed above is -1, and a single step must be enough to reach the fit.
        w.Host.Step();
        Assert.Equal(fit, z.Zoom, 4);
    }

    /// <summary>
    /// The second finger stays at zero, so before and now are the distances themselves: from 100 to
    /// 101 the change is 1, half of it 0.5, and 1 becomes 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 190f, 2f)]        // apart by 90 over a second: held at the maximum
    [InlineData(1f, 100f, 101f, 1.5f)]      // apart by 1 over a second: +0.5
    [InlineData(1f, 101f, 100f, 0.85f)]     // closer by 1: -0.5, held at the fit
    [InlineData(1.2f, 100f, 100f, 1.2f)]    // no change
    public void APinchZoomsByHalfTheChangeOfTheFingersDistance(float zoom, float before, float now, float expected)
        => Assert.Equal(expected, ZoomCanvas.PinchZoom(zoom, new Vector2(now, 0), Vector2.Zero, new Vector2(before, 0), Vector2.Zero, 1f, 0.85f, 2f), 4);

    /// <summary>
    /// With bounds 1 and 0.6, applying the upper bound last would turn 1.2 into 0.6; the lower one
    /// must win. Math.Clamp would throw for such bounds.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f, 2f, 1.2f)]      // within
    [InlineData(0.2f, 0.5f, 2f, 0.5f)]      // below
    [InlineData(3f, 0.5f, 2f, 2f)]          // above
    [InlineData(1.2f, 1f, 0.6f, 1f)]        // crossed bounds: the lower one wins
    [InlineData(0.2f, 1f, 0.6f, 1f)]
    [InlineData(-5f, 3f, -3f, 3f)]
    public void AClampWhoseBoundsCrossHoldsTheLowerOne(float v, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(v, min, max), 4);
        // With the fingers unmoved the pinch adds nothing, so only its clamp is left to test.
        Assert.Equal(expected, ZoomCanvas.PinchZoom(v, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, 1f, min, max), 4);
    }

    [Fact]
    public void AMaximumZoomBelowOneAndBelowTheFitThrowsNothing()
    {
        using var w = Garden();
        var z = Camera;
        var fit = z.minScale;
        // maxZoom is static and outlives this world, so it is kept here and put back in the
        // finally block, even when a check fails.
        var max = GUIParameters.maxZoom;
        try
        {
            // Both ranges now cross. Keys have 1 as their lower bound and the wheel has the fit,
            // so each must end on its own lower bound whichever way it turns.
            GUIParameters.maxZoom = fit / 2;
            w.Host.PressKey(KeyCode.X);
            Assert.Equal(1f, z.Zoom, 4);
            w.Host.PressKey(KeyCode.Z);
            Assert.Equal(1f, z.Zoom, 4);
            w.Host.Wheel(-1);
            Assert.Equal(fit, z.Zoom, 4);
            w.Host.Wheel(3);
            Assert.Equal(fit, z.Zoom, 4);
            // An exception that was logged instead of reaching the test would show here.
            Assert.Empty(w.App.LogLines(LogType.Exception));
            Assert.Empty(w.App.LogLines(LogType.Error));
        }
        finally { GUIParameters.maxZoom = max; }
    }

    [Fact]
    public void TheZoomOutRuleActionReachesTheCamera()
    {
        using var w = Garden();
        var z = Camera;
        // Zooming in first gives the action something to undo; it takes 0.2 seconds, so the camera
        // is back at the fit well within the 0.4 waited.
        z.SetScaleFactor(1.5f);
        var act = new GPAction(GPAction.ActType.AT_ZoomOut, null, GPAction.SoundType.ST_None, 0) { actDuration = 0.2f };
        GamePlayManager.Instance!.DoAction(new GPAct(act, null), SceneManager.GetActiveScene().name);
        w.Host.StepSeconds(0.4f);
        Assert.Equal(z.minScale, z.Zoom, 4);
        Assert.DoesNotContain(w.App.LogLines(LogType.Warning), l => l.StartsWith("Seam IRuleZoomCanvas"));
    }
}
