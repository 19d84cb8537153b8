/*
 * Checks how the engine turns raw pointer, touch, wheel and key state into events and polled
 * values. PointerRoutingTests builds small canvases, moves or taps through the headless host, and
 * compares the order of the calls that PointerProbe writes to World.Calls. That list is static and
 * is cleared when a world is made, so a test that wants only later calls must clear it itself.
 * PolledInputTests changes the next input state directly and reads Input after each step.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class PointerRoutingTests
{
    /// <summary>A texture: left half transparent, right half opaque.</summary>
    private static Sprite HalfSprite()
    {
        // Stretched over the 200 wide front box, which spans x 540..740, the edge between clear
        // and opaque falls at x 640.
        var tex = World.Texture(8, 8, (x, _) => x < 4 ? Color.clear : Color.white);
        return new Sprite(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), "half");
    }

    /// <summary>Back (full screen) under Front (200x200 at 640, 360 with the half-transparent picture).</summary>
    private static HeadlessHost TwoLayers(out GameObject back, out GameObject front, float threshold = 0.5f)
    {
        // A lambda cannot capture out parameters, so the builder fills locals that are copied out
        // after the load.
        GameObject b = null!, f = null!;
        var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            b = new GameObject("Back", canvas.transform);
            b.transform.StretchToParent();
            b.AddComponent<Image>();
            b.AddComponent<PointerProbe>();
            f = World.Box("Front", canvas, 640, 360, 200, 200);
            var img = f.AddComponent<Image>();
            img.sprite = HalfSprite();
            img.alphaHitTestMinimumThreshold = threshold;
            f.AddComponent<PointerProbe>();
        });
        host.Step();
        back = b;
        front = f;
        return host;
    }

    /// <summary>
    /// Front covers 540..740, so 580 lies in its clear half and 700 in its opaque half. A threshold
    /// of 0 turns the alpha test off, and the clear half then takes the tap too.
    /// </summary>
    [Theory]
    [InlineData(700f, 360f, 0.5f, "Front")]  // opaque half
    [InlineData(580f, 360f, 0.5f, "Back")]   // transparent half falls through
    [InlineData(580f, 360f, 0f, "Front")]    // no alpha test: the whole rect
    [InlineData(100f, 100f, 0.5f, "Back")]   // outside the front rect
    public void TapGoesToTheTopmostTargetOpaqueAtThePoint(float x, float y, float threshold, string expected)
    {
        using var host = TwoLayers(out _, out _, threshold);
        host.Tap(new Vector2(x, y));
        // Hover calls are filtered out, because a tap also moves the pointer onto the object.
        Assert.Equal(new[] { expected + ".Down", expected + ".Up", expected + ".Click" }, World.Calls.Where(c => !c.EndsWith("Enter") && !c.EndsWith("Exit")));
        Assert.Equal(expected, host.Runtime.Events.RaycastTop(new Vector2(x, y))?.name);
    }

    /// <summary>
    /// The release goes to the object that was pressed, even with the pointer over another one, and
    /// neither of the two gets a click.
    /// </summary>
    [Fact]
    public void ClickOnlyWhenReleasedOverTheSameHandler()
    {
        using var host = TwoLayers(out _, out _);
        host.PointerDown(new Vector2(700, 360));
        host.PointerUp(new Vector2(100, 100));
        Assert.Contains("Front.Down", World.Calls);
        Assert.Contains("Front.Up", World.Calls);
        Assert.DoesNotContain(World.Calls, c => c.EndsWith(".Click"));
    }

    /// <summary>
    /// An object is left before the next one is entered. A move takes effect in the following step,
    /// so each one is stepped on its own.
    /// </summary>
    [Fact]
    public void HoverEnterAndExitFollowThePointer()
    {
        using var host = TwoLayers(out _, out _);
        host.MoveTo(new Vector2(100, 100));
        host.Step();
        host.MoveTo(new Vector2(700, 360));
        host.Step();
        host.MoveTo(new Vector2(110, 100));
        host.Step();
        Assert.Equal(new[] { "Back.Enter", "Back.Exit", "Front.Enter", "Front.Exit", "Back.Enter" }, World.Calls);
    }

    /// <summary>
    /// Hover follows the pointer to Front during the press, but the release still belongs to Back,
    /// and no click follows.
    /// </summary>
    [Fact]
    public void EnterAndExitStillArriveWhileThePointerIsHeld()
    {
        using var host = TwoLayers(out _, out _);
        host.PointerDown(new Vector2(100, 100));
        host.MoveTo(new Vector2(700, 360));
        host.Step();
        host.PointerUp(new Vector2(700, 360));
        Assert.Equal(new[] { "Back.Enter", "Back.Down", "Back.Exit", "Front.Enter", "Back.Up" }, World.Calls);
    }

    /// <summary>
    /// No frame is stepped between the load and the tap, so the layout must be done before the
    /// pointer is routed.
    /// </summary>
    [Fact]
    public void ATapOnTheFirstFrameAfterALoadMeetsLaidOutObjects()
    {
        GameObject cell = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var grid = World.Box("Grid", canvas, 640, 360, 300, 300);
            grid.AddComponent<GridLayoutGroup>().cellSize = new Vector2(100, 100);
            new GameObject("First", grid.transform);
            cell = new GameObject("Second", grid.transform);
            cell.AddComponent<Image>();
            cell.AddComponent<PointerProbe>();
        });
        // The grid's upper-left is (490, 510); the second cell spans x 590..690, y 410..510.
        host.Tap(new Vector2(640, 460));
        Assert.Contains("Second.Click", World.Calls);
    }

    /// <summary>
    /// What takes no rays lets the tap reach Back. A group that is only not interactable still
    /// blocks rays, so the case "group on" must click Front.
    /// </summary>
    [Theory]
    [InlineData("group off", "Back")]
    [InlineData("group on", "Front")]
    [InlineData("raycastTarget off", "Back")]
    [InlineData("hidden", "Back")]
    [InlineData("image disabled", "Back")]
    public void TapsPassThroughWhatDoesNotTakeRays(string setup, string expected)
    {
        using var host = TwoLayers(out _, out var front);
        switch (setup)
        {
            case "group off": front.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "group on": front.AddComponent<CanvasGroup>().interactable = false; break;
            case "raycastTarget off": front.GetComponent<Image>()!.raycastTarget = false; break;
            case "hidden": front.SetActive(false); break;
            case "image disabled": front.GetComponent<Image>()!.enabled = false; break;
        }
        host.Tap(new Vector2(700, 360));
        Assert.Contains(expected + ".Click", World.Calls);
        // The tap must reach one object only, not both layers.
        Assert.Single(World.Calls, c => c.EndsWith(".Click"));
    }

    /// <summary>
    /// The group sits on the parent, and its setting has to reach the child as well, so the tap
    /// goes past both to Back.
    /// </summary>
    [Fact]
    public void ParentGroupThatBlocksNoRaysLetsTapsThroughItsChildren()
    {
        using var host = TwoLayers(out _, out var front);
        var kid = World.Box("Kid", front, 100, 100, 50, 50);
        kid.AddComponent<Image>();
        kid.AddComponent<PointerProbe>();
        front.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Tap(HeadlessHost.ScreenPoint(kid));
        Assert.Contains("Back.Click", World.Calls);
        Assert.DoesNotContain("Kid.Click", World.Calls);
    }

    /// <summary>
    /// The panel covers 50..150 on both axes, so (100, 100) is over it and (600, 600) is not. The
    /// answer is for the pointer of the last frame, hence a step after each move.
    /// </summary>
    [Fact]
    public void IsPointerOverUiAnswersForTheCurrentPointer()
    {
        GameObject panel = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            panel = World.Box("Panel", canvas, 100, 100, 100, 100);
            panel.AddComponent<Image>();
        });
        host.MoveTo(new Vector2(100, 100));
        host.Step();
        Assert.True(EventSystem.PointerOverUI());
        host.MoveTo(new Vector2(600, 600));
        host.Step();
        Assert.False(EventSystem.PointerOverUI());
    }

    [Fact]
    public void ButtonClickCallsListenersOnlyWhenInteractable()
    {
        Button button = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var go = World.Box("B", canvas, 200, 200, 100, 40);
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        });
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Tap(button.gameObject);
        Assert.Equal(1, clicks);
        button.interactable = false;
        host.Tap(button.gameObject);
        Assert.Equal(1, clicks);
        button.interactable = true;
        // The button itself is interactable again here, so only the group can stop the click.
        // Press called from code must respect it too.
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        host.Tap(button.gameObject);
        button.Press();
        Assert.Equal(1, clicks);
    }

    /// <summary>A scroll view over a background catcher; an item button inside the content.</summary>
    private static HeadlessHost ScrollWorld(out ScrollRect scroll, out Button item)
    {
        // The view covers x 440..840 and y 210..510. The content is 1200 tall in a view of 300, so
        // it can scroll by 900. It hangs from its top edge, which puts the item 100 below the top,
        // at screen y 410.
        ScrollRect s = null!;
        Button b = null!;
        var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var bg = new GameObject("Background", canvas.transform);
            bg.transform.StretchToParent();
            bg.AddComponent<Image>();
            bg.AddComponent<PointerProbe>();
            var view = World.Box("View", canvas, 640, 360, 400, 300);
            view.AddComponent<Image>();
            view.AddComponent<RectMask2D>();
            s = view.AddComponent<ScrollRect>();
            var content = new GameObject("Content", view.transform);
            content.transform.sizeDelta = new Vector2(400, 1200);
            content.transform.anchorMin = content.transform.anchorMax = new Vector2(0.5f, 1);
            content.transform.pivot = new Vector2(0.5f, 1);
            s.content = content.transform;
            s.horizontal = false;
            var itemGo = World.Box("Item", content, 200, 1100, 200, 80);
            itemGo.AddComponent<Image>();
            b = itemGo.AddComponent<Button>();
            World.Box("Mid", content, 200, 390, 200, 80).AddComponent<Image>();
            var below = World.Box("Below", content, 200, 100, 200, 80);
            below.AddComponent<Image>();
            below.AddComponent<PointerProbe>();
        });
        host.Step();
        scroll = s;
        item = b;
        return host;
    }

    [Fact]
    public void APanTakenByAScrollViewIsNotATap()
    {
        using var host = ScrollWorld(out var scroll, out var item);
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);
        var start = HeadlessHost.ScreenPoint(item.gameObject);
        // Kept from before the drag, because the distance moved is what gets checked.
        var contentY = scroll.content!.anchoredPosition.Y;
        host.Drag(start, start + new Vector2(0, 60));
        Assert.Equal(0, clicks);
        // The content follows the pointer from where the drag began (past the threshold).
        Assert.InRange(scroll.content.anchoredPosition.Y - contentY, 60 - host.Runtime.Events.DragThreshold, 60.01f);
        Assert.False(scroll.IsDragging);
        Assert.DoesNotContain("Background.Click", World.Calls);

        // The item has moved with the content, so its screen point is worked out again. This tap
        // shows that the pan left the button usable.
        host.Tap(HeadlessHost.ScreenPoint(item.gameObject));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The drag stops 2 short of the threshold, so the content must stay in place and the release
    /// counts as a click.
    /// </summary>
    [Fact]
    public void AMoveBelowTheDragThresholdIsStillATap()
    {
        using var host = ScrollWorld(out var scroll, out var item);
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);
        var start = HeadlessHost.ScreenPoint(item.gameObject);
        var contentY = scroll.content!.anchoredPosition.Y;
        host.Drag(start, start + new Vector2(0, host.Runtime.Events.DragThreshold - 2), steps: 3);
        Assert.Equal(1, clicks);
        Assert.Equal(contentY, scroll.content.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// A normalized position of 1 is the top and 0 the bottom. The first drag pulls down while
    /// already at the top, and the second asks for 2000 where only 900 are left, so both must stop
    /// at the limit.
    /// </summary>
    [Fact]
    public void ScrollViewClampsItsContentAndClipsTapsOutsideTheViewport()
    {
        using var host = ScrollWorld(out var scroll, out _);
        var start = new Vector2(640, 300);
        host.Drag(start, start + new Vector2(0, -200));
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        host.Drag(start, start + new Vector2(0, 2000), steps: 20);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // Drops the calls made by the drags, so that the click found below can only come from the
        // next tap.
        World.Calls.Clear();
        // "Below" now sits in the viewport; an item moved out above the viewport is clipped.
        var below = GameObject.Find("Below")!;
        Assert.True(scroll.transform.ContainsScreenPoint(HeadlessHost.ScreenPoint(below)));
        host.Tap(HeadlessHost.ScreenPoint(below));
        Assert.Contains("Below.Click", World.Calls);
        // "Mid" now lies above the viewport but still on screen: clipped, the tap reaches the background.
        var midPoint = HeadlessHost.ScreenPoint(GameObject.Find("Mid")!);
        // After scrolling by 900 the middle of Mid is at y 600, between the upper edge of the view
        // at 510 and that of the screen at 720.
        Assert.InRange(midPoint.Y, 511, 719);
        Assert.Equal("Background", host.Runtime.Events.RaycastTop(midPoint)?.name);
    }

    /// <summary>
    /// The content starts at its top, so there is room to move. One notch down raises it by
    /// scrollSensitivity.
    /// </summary>
    [Fact]
    public void WheelScrollsTheViewUnderThePointer()
    {
        using var host = ScrollWorld(out var scroll, out _);
        host.MoveTo(new Vector2(640, 360));
        host.Step();
        var y = scroll.content!.anchoredPosition.Y;
        host.Wheel(-1);
        Assert.Equal(y + scroll.scrollSensitivity, scroll.content.anchoredPosition.Y, 3);
    }
}

/// <summary>
/// Next is the state that the coming step reads. Keys, buttons and touches put there stay held
/// until the test removes them.
/// </summary>
public class PolledInputTests
{
    /// <summary>
    /// The press shows on the first frame only, while GetKey stays true until the key is removed,
    /// and the release then shows on the next step. The button name Cancel follows the Escape key.
    /// </summary>
    [Fact]
    public void KeysReportPressAndReleaseOnTheirFrames()
    {
        using var host = World.Loaded(_ => { });
        host.Runtime.Input.Next.Keys.Add(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetButtonDown("Cancel"));
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        host.Runtime.Input.Next.Keys.Remove(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Input.GetButtonUp("Cancel"));
        Assert.False(Input.GetKey(KeyCode.Escape));
    }

    /// <summary>
    /// The held mouse button counts as finger 0 and the extra touch as finger 1, so together they
    /// make a pinch.
    /// </summary>
    [Fact]
    public void TouchesCarryPhasesAndDeltasForAPinch()
    {
        using var host = World.Loaded(_ => { });
        var next = host.Runtime.Input.Next;
        next.MousePosition = new Vector2(100, 100);
        next.MouseButtons[0] = true;
        next.ExtraTouches.Add((1, new Vector2(300, 100)));
        host.Step();
        Assert.Equal(2, Input.touchCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(TouchPhase.Began, Input.GetTouch(i).phase));

        next.MousePosition = new Vector2(90, 100);
        // Keeping the id 1 makes this the same touch in a new place, so its delta is 320 - 300 =
        // 20.
        next.ExtraTouches[0] = (1, new Vector2(320, 100));
        host.Step();
        // Looked up by finger id, so the test does not depend on the order of the touches.
        var t0 = Enumerable.Range(0, 2).Select(Input.GetTouch).Single(t => t.fingerId == 0);
        var t1 = Enumerable.Range(0, 2).Select(Input.GetTouch).Single(t => t.fingerId == 1);
        Assert.Equal(TouchPhase.Moved, t0.phase);
        Assert.Equal(new Vector2(-10, 0), t0.deltaPosition);
        Assert.Equal(new Vector2(20, 0), t1.deltaPosition);

        next.ExtraTouches.Clear();
        next.MouseButtons[0] = false;
        host.Step();
        // Lifted touches are still counted for one frame, so that their Ended phase can be read,
        // and are gone a step later.
        Assert.Equal(2, Input.touchCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(TouchPhase.Ended, Input.GetTouch(i).phase));
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void WheelAndAxesAreNamed()
    {
        using var host = World.Loaded(_ => { });
        host.Runtime.Input.Next.Keys.Add(KeyCode.RightArrow);
        // Two notches give 2 as the scroll delta but 0.2 on the named axis, which is a tenth of
        // it.
        host.Wheel(2);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(2f, Input.mouseScrollDelta.Y);
        // Wheel movement belongs to a single frame, so a step without new input brings the axis
        // back to 0.
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }
}
