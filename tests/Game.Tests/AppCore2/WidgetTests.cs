/*
 * Runs small UI widgets (info bubbles, message dialogs, sliders, the score popup and self-hiding
 * objects) in a headless host and checks where they end up and when they vanish. World builds a
 * one-scene game with a controller, an input manager and an empty canvas; Bubble and MessageDialog
 * hang a widget on that canvas. A test then calls the widget, advances frames with Step or
 * StepSeconds, and reads transforms, texts or whether the object still lives. Openings, closings
 * and slides take game time, so the amount stepped before an assertion is part of the check. The
 * test that calls World disposes the host.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.AppCore2;

public class WidgetTests
{
    private static HeadlessHost World(out GameObject canvas, Action<GameObject>? controller = null)
    {
        // A lambda cannot capture an out parameter, so the scene builder stores the canvas in this
        // local. It stays null until LoadNow runs the builder, which is why it is copied to canvas
        // only after that.
        GameObject? c = null;
        var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null);
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Main", _ =>
        {
            var ctrl = new GameObject("Controller");
            ctrl.AddComponent<LanguageController>();
            new GameObject("EventSystem").AddComponent<KeyInputManager>();
            // The hook runs while the scene is being built, before the canvas exists, so a test
            // can put its own components on the controller, as the OK-button test does with
            // AudioManager.
            controller?.Invoke(ctrl);
            c = new GameObject("DialogCanvas");
            c.AddComponent<Canvas>();
        }) });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        canvas = c!;
        return host;
    }

    /// <summary>
    /// The sprite covers its whole texture, so w and h alone set the proportions that the bubble's
    /// size is checked against.
    /// </summary>
    private static Sprite Balloon(int w, int h) => new(new Texture2D(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), "balloon");

    /// <summary>
    /// Places a 100 by 50 target and a bubble that is not yet opened; the caller still has to call
    /// CreatePopupBubble. Anchoring the target to the canvas's lower left corner makes targetPos
    /// count from that corner, so a test can name a spot near a screen edge directly. The Image,
    /// its sprite and the child Text are in place before the manager is added.
    /// </summary>
    private static (PopupInfoBubbleManager bubble, GameObject target) Bubble(GameObject canvas, Vector2 targetPos)
    {
        var target = new GameObject("Target", canvas.transform);
        target.transform.anchorMin = target.transform.anchorMax = Vector2.Zero;
        target.transform.sizeDelta = new Vector2(100, 50);
        target.transform.anchoredPosition = targetPos;
        var b = new GameObject("Bubble", canvas.transform);
        b.AddComponent<Image>().sprite = Balloon(200, 100);
        new GameObject("Text", b.transform).AddComponent<Text>();
        var m = b.AddComponent<PopupInfoBubbleManager>();
        m.bubbleSizeMultiplier = 0.25f;
        return (m, target);
    }

    [Fact]
    public void FixedPositionPutsTheArrowTipOnTheTarget()
    {
        using var host = World(out var canvas);
        var (bubble, target) = Bubble(canvas, new Vector2(640, 300));
        bubble.CreatePopupBubble(target, "alert_ok", 0, PopupInfoBubbleManager.BubbleArrowPosition.centerBottom, -1, false);
        var t = bubble.transform;
        // A pivot in the middle of the bottom edge puts the bubble above the target and makes
        // transform.position the arrow's tip. The scale argument of -1 leaves the multiplier at
        // 0.25, and 180 by 90 keeps the 2:1 shape of the 200 by 100 sprite.
        Assert.Equal(new Vector2(0.5f, 0f), t.pivot);
        Assert.Equal(180f, t.sizeDelta.X, 3);
        Assert.Equal(90f, t.sizeDelta.Y, 3);
        // The target is 50 high, so 25 above its centre is the middle of its top edge, where the
        // tip has to touch.
        var tip = target.transform.TransformPoint(new Vector2(0, 25));
        Assert.Equal(tip.X, t.position.X, 2);
        Assert.Equal(tip.Y, t.position.Y, 2);
        Assert.Equal("OK", bubble.thisText!.GetComponent<Text>()!.text);
        // The bubble starts flat and grows to full height, so a size on screen means nothing until
        // the opening has been stepped through.
        Assert.Equal(0f, t.localScale.Y);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, t.localScale.Y, 3);
    }

    /// <summary>
    /// The pivot's Y picks the side: 1 hangs the bubble below a high target, 0 stands it above a
    /// low one. Its X shifts the body sideways while the arrow stays at the target's x. At 180
    /// wide, a centred bubble at x = 30 would start at -60; with pivot 0.091 only about 16 lies
    /// left of the arrow, so it starts near 14. At 1250 the mirrored 0.909 does the same on the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(640f, 650f, 0.5f, 1f)]
    [InlineData(640f, 200f, 0.5f, 0f)]
    [InlineData(30f, 200f, 0.091f, 0f)]
    [InlineData(1250f, 650f, 0.909f, 1f)]
    public void AutoChoosesSideFromTheScreenEdges(float x, float y, float pivotX, float pivotY)
    {
        using var host = World(out var canvas);
        var (bubble, target) = Bubble(canvas, new Vector2(x, y));
        bubble.CreatePopupBubble(target, "k", 0, PopupInfoBubbleManager.BubbleArrowPosition.auto, -1, false);
        Assert.Equal(new Vector2(pivotX, pivotY), bubble.transform.pivot);
        Assert.Equal(x, bubble.transform.position.X, 2);
    }

    /// <summary>
    /// Targets sit at fractions of a landscape and a portrait screen, and several requested sides
    /// point straight off the nearest edge, so the request has to give way to fitting on the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0.5f, 0.97f, PopupInfoBubbleManager.BubbleArrowPosition.centerBottom)]
    [InlineData(800, 600, 0.5f, 0.03f, PopupInfoBubbleManager.BubbleArrowPosition.centerTop)]
    [InlineData(800, 600, 0.97f, 0.1f, PopupInfoBubbleManager.BubbleArrowPosition.centerTop)]
    [InlineData(800, 600, 0.03f, 0.5f, PopupInfoBubbleManager.BubbleArrowPosition.right)]
    [InlineData(800, 600, 0.97f, 0.5f, PopupInfoBubbleManager.BubbleArrowPosition.left)]
    [InlineData(800, 600, 0.97f, 0.97f, PopupInfoBubbleManager.BubbleArrowPosition.auto)]
    [InlineData(800, 600, 0.03f, 0.03f, PopupInfoBubbleManager.BubbleArrowPosition.auto)]
    [InlineData(600, 900, 0.5f, 0.98f, PopupInfoBubbleManager.BubbleArrowPosition.centerBottom)]
    [InlineData(600, 900, 0.9f, 0.05f, PopupInfoBubbleManager.BubbleArrowPosition.centerTop)]
    [InlineData(600, 900, 0.03f, 0.4f, PopupInfoBubbleManager.BubbleArrowPosition.centerTop)]
    [InlineData(600, 900, 0.5f, 0.5f, PopupInfoBubbleManager.BubbleArrowPosition.right)]
    [InlineData(600, 900, 0.97f, 0.03f, PopupInfoBubbleManager.BubbleArrowPosition.auto)]
    public void BubbleNearAnEdgeStaysOnTheScreen(int w, int h, float fx, float fy, PopupInfoBubbleManager.BubbleArrowPosition position)
    {
        using var host = World(out var canvas);
        host.Resize(w, h);
        // The step lets the new screen size take effect before the target is placed in it.
        host.Step();
        var (bubble, target) = Bubble(canvas, new Vector2(fx * w, fy * h));
        bubble.CreatePopupBubble(target, "k", 0, position, 0.4f, false);
        host.StepSeconds(0.6f);
        var r = bubble.transform.WorldRect();
        // Checking the lower left corner against the screen size less the bubble's own size covers
        // both opposite edges at once, with 0.01 of slack for rounding.
        Assert.InRange(r.xMin, -0.01f, w - r.width + 0.01f);
        Assert.InRange(r.yMin, -0.01f, h - r.height + 0.01f);
        // Without a minimum size, a bubble that was still flat or had shrunk to nothing would pass
        // the edge checks.
        Assert.True(r.width > 100 && r.height > 50);
    }

    [Fact]
    public void BubbleAtTheBottomRightTurnsAboveWithItsArrowOnTheTarget()
    {
        using var host = World(out var canvas);
        host.Resize(800, 600);
        host.Step();
        var (bubble, target) = Bubble(canvas, new Vector2(760, 60));
        bubble.CreatePopupBubble(target, "k", 0, PopupInfoBubbleManager.BubbleArrowPosition.centerTop, 0.35f, false);
        // centerTop was requested, but a target at (760, 60) has little room below or to the
        // right. The result is a bubble above it, with about 91% of its width to the left of the
        // arrow.
        Assert.Equal(new Vector2(0.909f, 0f), bubble.transform.pivot);
        var tip = target.transform.TransformPoint(new Vector2(0, 25));
        Assert.Equal(tip.X, bubble.transform.position.X, 2);
        Assert.Equal(tip.Y, bubble.transform.position.Y, 2);
    }

    [Fact]
    public void ScaleReplacesTheSizeMultiplier()
    {
        using var host = World(out var canvas);
        var (bubble, target) = Bubble(canvas, new Vector2(640, 300));
        bubble.CreatePopupBubble(target, "k", 0, PopupInfoBubbleManager.BubbleArrowPosition.left, 0.5f, false);
        Assert.Equal(0.5f, bubble.bubbleSizeMultiplier);
        // Doubling the multiplier from 0.25 to 0.5 doubles the width from 180 to 360.
        Assert.Equal(360f, bubble.transform.sizeDelta.X, 3);
    }

    /// <summary>
    /// A hide time of 0 keeps the bubble open, a positive one closes it after that many seconds
    /// (alive at 4.9, gone at 5.1 for 5), and -1 closes it almost at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, true)]
    [InlineData(5f, 4.9f, true)]
    [InlineData(5f, 5.1f, false)]
    [InlineData(-1f, 0.05f, false)]
    public void HideTimeClosesTheBubble(float hide, float after, bool alive)
    {
        using var host = World(out var canvas);
        var (bubble, target) = Bubble(canvas, new Vector2(640, 300));
        bubble.CreatePopupBubble(target, "k", hide, PopupInfoBubbleManager.BubbleArrowPosition.centerTop, -1, false);
        host.StepSeconds(after);
        // Converting an engine object to bool tells whether it still exists, so false here means
        // destroyed and not merely hidden.
        Assert.Equal(alive, (bool)bubble.gameObject);
    }

    /// <summary>
    /// Builds the dialog while it is inactive and activates it last, so its components start up
    /// with the title, info and button fields already set. Without withBig, bigText stays null,
    /// which selects the dialog's other layout for an empty text.
    /// </summary>
    private static DialogPanelManager MessageDialog(GameObject canvas, bool withBig)
    {
        var d = new GameObject("Dialog", canvas.transform);
        d.SetActive(false);
        var panel = new GameObject("Panel", d.transform);
        var m = d.AddComponent<DialogPanelManager>();
        m.titleText = new GameObject("Title", panel.transform);
        m.titleText.AddComponent<Text>();
        m.infoText = new GameObject("Info", panel.transform);
        m.infoText.AddComponent<Text>();
        if (withBig)
        {
            m.bigText = new GameObject("Big", panel.transform);
            m.bigText.AddComponent<Text>();
        }
        m.okButton = new GameObject("Ok", panel.transform);
        m.okButton.AddComponent<Button>();
        new GameObject("Caption", m.okButton.transform).AddComponent<Text>();
        d.AddComponent<PanelFadeAnimationScript>();
        d.SetActive(true);
        return m;
    }

    [Fact]
    public void EmptyTextShowsOnlyTheBigTitle()
    {
        using var host = World(out var canvas);
        var m = MessageDialog(canvas, true);
        // The caption was never handed to the manager; it finds the Text under okButton and fills
        // it in itself.
        Assert.Equal("OK", m.okButtonText!.text);
        m.SetDialog("level_locked", "");
        Assert.True(m.bigText!.activeSelf);
        Assert.False(m.titleText!.activeSelf);
        Assert.False(m.infoText!.activeSelf);
        Assert.Equal("Level locked", m.bigTextText!.text);
        // A second call with a real text has to undo the first layout, so one dialog can be reused
        // for both kinds of message.
        m.SetDialog("level_locked", "level_locked_text");
        Assert.False(m.bigText.activeSelf);
        Assert.True(m.titleText.activeSelf);
        Assert.Equal("Finish the previous location to open this one.", m.infoTextText!.text);
    }

    [Fact]
    public void EmptyTextWithoutBigTextFillsTitleAndText()
    {
        using var host = World(out var canvas);
        var m = MessageDialog(canvas, false);
        // With no big text to switch to, an empty text must leave the title visible, or the dialog
        // would show nothing.
        m.SetDialog("level_locked", "");
        Assert.True(m.titleText!.activeSelf);
        Assert.Equal("Level locked", m.titleTextText!.text);
    }

    [Fact]
    public void OkPlaysTheClickThenClosesAndDestroysTheDialog()
    {
        using var host = World(out var canvas, ctrl =>
        {
            var click = new GameObject("Click", ctrl.transform).AddComponent<AudioSource>();
            click.clip = new AudioClip("click", 0.1f, null);
            ctrl.AddComponent<AudioManager>().MenuButonSource = click;
        });
        var m = MessageDialog(canvas, true);
        // Registers the dialog as open, so that the later isDialogOpened check shows OkButton
        // releasing it.
        KeyInputManager.Instance!.ActivateDialog(m.gameObject);
        host.Step(20);
        m.OkButton();
        Assert.Equal("click", host.Runtime.Audio.History.Last());
        // Input is released at once, while the object lives on for its closing and is destroyed
        // within the next 0.6 seconds.
        Assert.False(KeyInputManager.Instance.isDialogOpened());
        Assert.True(m.gameObject);
        host.StepSeconds(0.6f);
        Assert.False(m.gameObject);
    }

    [Fact]
    public void SliderRunsFromOneLengthBeforeToOneAfter()
    {
        using var host = World(out var canvas);
        var el = new GameObject("Slide", canvas.transform);
        el.transform.anchorMin = el.transform.anchorMax = Vector2.Zero;
        el.transform.sizeDelta = new Vector2(100, 20);
        el.transform.anchoredPosition = new Vector2(300, 100);
        var s = el.AddComponent<SliderController>();
        s.duration = 0.1f;
        host.Step(2);
        // The element is 100 wide and rests at x = 300, so its path runs from 200 to 400 at an
        // unchanged height.
        Assert.Equal(new Vector2(400, 100), s.toPosition);
        var xs = new List<float>();
        for (var i = 0; i < 120; i++) { host.Step(); xs.Add(el.transform.anchoredPosition.X); }
        Assert.Equal(2, s.lenght);
        Assert.Equal(200f, s.startPosition.X, 2);
        // Positions are sampled once a frame and may miss the exact ends. The outer bounds are
        // therefore tight, since 200 and 400 must not be passed, while the inner ones only ask
        // that it comes near both.
        Assert.InRange(xs.Min(), 199.9f, 260f);
        Assert.InRange(xs.Max(), 340f, 400.1f);
    }

    /// <summary>
    /// Passes when ten frames run without an exception and the element survives; no position is
    /// checked.
    /// </summary>
    [Fact]
    public void SliderWithZeroDurationStillAdvancesFrameByFrame()
    {
        using var host = World(out var canvas);
        var el = new GameObject("Slide", canvas.transform);
        el.transform.sizeDelta = new Vector2(50, 50);
        var s = el.AddComponent<SliderController>();
        s.duration = 0;
        host.Step(10);
        Assert.True(el);
    }

    [Fact]
    public void ScorePopupFliesAwayAndIsGoneAfterFourSeconds()
    {
        using var host = World(out var canvas);
        var p = new GameObject("Score", canvas.transform);
        var text = p.AddComponent<Text>();
        p.AddComponent<AddToScoreScript>();
        host.StepSeconds(3.1f);
        // After 3.1 seconds the popup has reached 88% of the 1280 width, x = 1126.4, and is fully
        // transparent. It still exists, and is gone by 4.1 seconds.
        Assert.Equal(0.88f * 1280, p.transform.position.X, 1);
        Assert.Equal(0f, text.color.a, 3);
        host.StepSeconds(1f);
        Assert.False(p);
    }

    [Fact]
    public void HidersHideTheirObjects()
    {
        using var host = World(out var canvas);
        var a = new GameObject("A", canvas.transform);
        // The flag has to be set before the component starts, so the object is inactive while it
        // is added. B needs no flag and hides without being told to.
        a.SetActive(false);
        a.AddComponent<PlatformDependentElementHider>().hideForGooglePlay = true;
        a.SetActive(true);
        var b = new GameObject("B", canvas.transform);
        b.AddComponent<EnergyPanelManager>();
        host.Step();
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
    }
}
