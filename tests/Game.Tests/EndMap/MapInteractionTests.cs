/*
 * Exercises the map's moving parts on scenes built in code: location buttons, button groups with
 * their panel, the carousel, and zooming and edge scrolling. OpenMap and ZoomWorld register a
 * "MainMenu" builder, load it as scene 1 and hand back the components under test, which exist only
 * once the builder has run. The tests then tap, press keys, turn the wheel or call the component
 * directly, and step time where a result needs frames. Results are read from the scene objects,
 * the controller and the log.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.EndMap;

public class MapInteractionTests
{
    /// <summary>
    /// Buttons are centred at x = i * 150 - 500, so Level1Button is at -350, Level4Button at 100
    /// and Level5Button at 250. The group panel test relies on these numbers. The list counts from
    /// 0, so b[3] is Level4Button.
    /// </summary>
    private static List<SelectLevel> BuildButtons(GameObject content, int count = 6)
    {
        var list = new List<SelectLevel>();
        for (var i = 1; i <= count; i++)
        {
            var b = EndMapWorld.Child(content, $"Level{i}Button", new Vector2(i * 150 - 500, 0), new Vector2(80, 80), image: true);
            var s = b.AddComponent<SelectLevel>();
            s.isScrollMap = false;
            // The click is wired by hand because these buttons are made in code, not read from a
            // scene file.
            b.AddComponent<Button>().onClick.AddListener(s.OpenSelectedLevel);
            list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// The extra callback runs after the buttons exist, so it can find and change them, and still
    /// inside the builder, before the first step.
    /// </summary>
    private static List<SelectLevel> OpenMap(EndMapWorld w, Action<GameObject>? extra = null)
    {
        List<SelectLevel>? buttons = null;
        w.Build("MainMenu", () =>
        {
            var canvas = EndMapWorld.Canvas();
            var content = EndMapWorld.Child(canvas, "MapContent", size: new Vector2(1200, 720));
            buttons = BuildButtons(content);
            extra?.Invoke(content);
        });
        w.Load(1);
        w.Step();
        return buttons!;
    }

    [Fact]
    public void TappingAClosedLocationOpensTheLockedMessageAndLoadsNothing()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var b = OpenMap(w);
        w.Host.Tap(b[3].gameObject);
        w.Step(5);
        Assert.Contains("SelectLevel : level is closed", w.Log());
        Assert.Equal("Dialog", KeyInputManager.Instance!.currentActiveDialog?.name);
        // The refusal has to stop before a load is started, so both the progress flag and the
        // active scene are checked after five frames.
        Assert.False(w.Controller.loadSceneInProgress);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void TappingAnOpenLocationStartsIt()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var b = OpenMap(w);
        w.Host.Tap(b[0].gameObject);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Garden", 300));
    }

    [Fact]
    public void ReplayingAWonLocationIsLoggedAndTheRoutesOwnIsNot()
    {
        using var w = new EndMapWorld();
        w.App.WaitForCrashReporter();
        PlayerPrefs.SetInt("FindGameGarden", 1);
        PlayerPrefs.SetFloat("Stars_L2", 2);
        // The stars are stored first, so that the step worked out here already lies past Garden.
        // Picking Garden then counts as a replay.
        w.Controller.SetCurrentStep();
        var b = OpenMap(w);
        w.Host.Tap(b[0].gameObject);
        Assert.Contains(w.Log(), l => l.StartsWith("Log Event ReplayLevel") && l.Contains("{LevelName, Garden}") && l.Contains("{LevelIndex, 2}") && l.Contains("{From, Map LevelClick}"));
        // the replay is off the route: the map comes back after it
        Assert.True(w.Controller.forceLoadMap);
    }

    [Fact]
    public void ChoosingTheRoutesLocationSendsNoReplay()
    {
        using var w = new EndMapWorld();
        w.App.WaitForCrashReporter();
        // Garden has been played once but no stars are stored, so it is still the route's
        // location. A recorded play alone must not make the pick a replay.
        PlayerPrefs.SetInt("FindGameGarden", 1);
        var b = OpenMap(w);
        w.Host.Tap(b[0].gameObject);
        Assert.DoesNotContain(w.Log(), l => l.StartsWith("Log Event ReplayLevel"));
        Assert.False(w.Controller.forceLoadMap);
    }

    /// <summary>
    /// Level1 must not match inside Level10 or Level12. The Library row holds although the list
    /// names buttons, so a location is matched through its button too, and the space after the
    /// comma does no harm. An empty location belongs to no group.
    /// </summary>
    [Theory]
    [InlineData("Level10,Level12", "Level1", false)]
    [InlineData("Level1,Level12", "Level1", true)]
    [InlineData("Level4Button, Level5Button", "Library", true)]
    [InlineData("Level4Button, Level5Button", "Garden", false)]
    [InlineData("Level4Button", "", false)]
    public void GroupMembershipComparesWholeNames(string items, string location, bool holds)
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        BunchButtonManager? group = null;
        OpenMap(w, content =>
        {
            var g = EndMapWorld.Child(content, "Group", image: true);
            // The group stays inactive until its list is set, so that the component starts up with
            // the list in place. The other group tests build theirs in the same order.
            g.SetActive(false);
            group = g.AddComponent<BunchButtonManager>();
            group.itemsList = items;
            g.SetActive(true);
        });
        Assert.Equal(holds, group!.HoldsLocation(location, w.Controller));
    }

    [Fact]
    public void AGroupOnTheRoutesLocationShowsItsPointerAndCentresTheMap()
    {
        using var w = new EndMapWorld();
        BunchButtonManager? group = null;
        GameObject? pointer = null, content = null;
        OpenMap(w, c =>
        {
            content = c;
            foreach (var n in new[] { "Level1Button", "Level2Button" })
                c.transform.Find(n)!.GetComponent<SelectLevel>()!.levelInBunch = true;
            var g = EndMapWorld.Child(c, "Group", new Vector2(200, 100), image: true);
            g.SetActive(false);
            pointer = EndMapWorld.Child(g, "Pointer");
            pointer.SetActive(false);
            group = g.AddComponent<BunchButtonManager>();
            group.itemsList = "Level1Button,Level2Button";
            group.currentLocationPointer = pointer;
            g.SetActive(true);
        });
        Assert.True(pointer!.activeSelf);
        Assert.Equal(2, group!.itemsButtonsList.Count);
        // The content moves by the opposite of the group's position, so a group at (200, 100)
        // gives (-200, -100). There is no MapZoom on this content, so no scale enters the sum.
        Assert.Equal(new Vector2(-200, -100), content!.transform.anchoredPosition);
    }

    [Fact]
    public void TheGroupPanelOpensAroundItsButtonsAndClosesAgain()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        BunchButtonManager? group = null;
        BunchPanelManager? panel = null;
        List<SelectLevel>? buttons = null;
        w.Build("MainMenu", () =>
        {
            var canvas = EndMapWorld.Canvas();
            var content = EndMapWorld.Child(canvas, "MapContent", size: new Vector2(1200, 720));
            buttons = BuildButtons(content);
            buttons[3].levelInBunch = buttons[4].levelInBunch = true;
            var p = EndMapWorld.Child(content, "BunchPanel");
            p.SetActive(false);
            panel = p.AddComponent<BunchPanelManager>();
            panel.backImage = EndMapWorld.Child(p, "Back", image: true).GetComponent<Image>();
            var g = EndMapWorld.Child(content, "Group", image: true);
            g.SetActive(false);
            group = g.AddComponent<BunchButtonManager>();
            // The third name has no button and must be skipped, which leaves two entries in the
            // group's list.
            group.itemsList = "Level4Button,Level5Button,NoSuchButton";
            group.bunchPanel = p;
            // The 400 by 200 picture sets the 2:1 shape that the panel's back image has to keep.
            group.backImageSprite = new Sprite(new Texture2D(400, 200), new Rect(0, 0, 400, 200), new Vector2(0.5f, 0.5f));
            g.SetActive(true);
        });
        w.Load(1);
        w.Step();
        Assert.Equal(2, group!.itemsButtonsList.Count);
        Assert.False(buttons![3].gameObject.activeSelf);

        group.OpenBunch();
        // buttons at x 100 and 250, 80 wide: box 60..290 plus a margin of 20 on each side; the picture's 2:1 is kept
        var back = panel!.backImage!.transform;
        // The width is 230 + 2 * 20 = 270 and the height follows from the picture as 270 / 2 =
        // 135. The centre is (60 + 290) / 2 = 175.
        Assert.Equal(new Vector2(270, 135), back.sizeDelta);
        Assert.Equal(new Vector2(175, 0), back.anchoredPosition);
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(buttons[3].gameObject.activeSelf);
        Assert.Same(panel.gameObject, KeyInputManager.Instance!.currentActiveDialog);

        // The same call closes an open group. Closing takes some time, so the state is read 0.3
        // seconds later.
        group.OpenBunch();
        w.Host.StepSeconds(0.3f);
        Assert.False(buttons[3].gameObject.activeSelf);
        Assert.Empty(panel.items);
        Assert.False(panel.gameObject.activeSelf);

        // Back closes the group like its button
        group.OpenBunch();
        Assert.True(buttons[4].gameObject.activeSelf);
        w.Host.PressKey(KeyCode.Escape);
        w.Host.StepSeconds(0.3f);
        Assert.False(buttons[4].gameObject.activeSelf);
        Assert.False(panel.gameObject.activeSelf);
    }

    /// <summary>
    /// The rows fit a turn of -1.5 degrees per unit of distance, held at 89: 10 gives -15, while
    /// 59.4 would give -89.1 and is cut to -89.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, -15f)]
    [InlineData(-10f, 15f)]
    [InlineData(59.4f, -89f)]
    [InlineData(200f, -89f)]
    public void CarouselTurnsButtonsWithDistance(float d, float angle)
        => Assert.Equal(angle, CoverFlowScroll.TurnAngle(d, 89, 10), 3);

    [Fact]
    public void CarouselSettlesOnTheChosenButtonAndHoldsAStaleIndex()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        CoverFlowScroll? flow = null;
        RectTransform? strip = null;
        w.Build("MainMenu", () =>
        {
            var canvas = EndMapWorld.Canvas();
            var view = EndMapWorld.Child(canvas, "SelectLevelScrollView", size: new Vector2(800, 200));
            var s = EndMapWorld.Child(view, "Strip", size: new Vector2(800, 200));
            strip = s.transform;
            flow = view.AddComponent<CoverFlowScroll>();
            flow.scrollPanel = strip;
            flow.center = view.transform;
            for (var i = 0; i < 5; i++)
            {
                var b = EndMapWorld.Child(s, "Level" + (i + 1) + "Button", size: new Vector2(100, 100), image: true);
                b.AddComponent<SelectLevel>();
                flow.buttonsArray.Add(b.transform);
            }
        });
        w.Load(1);
        w.Step(2);
        // The carousel spaces its buttons by their width of 100, so index 3 lies at 300.
        Assert.Equal(300f, flow!.buttonsArray[3].anchoredPosition.X);
        // Index 9 is beyond the five buttons and is held to the last one, 4. The index changes at
        // once, while the strip needs time to slide to -4 * 100 = -400.
        flow.GoToButton(9);
        Assert.Equal(4, flow.minDistanceButtonIndex);
        Assert.Equal(4, flow.buttonsArray[4].GetSiblingIndex());
        w.Host.StepSeconds(3f);
        Assert.Equal(-400f, strip!.anchoredPosition.X);
        // the middle button faces the player at full size; its neighbour turns away and shrinks
        Assert.Equal(0f, flow.buttonsArray[4].localEulerAngles.Y, 3);
        Assert.Equal(1f, flow.buttonsArray[4].localScale.X, 3);
        // The neighbour is 100 away, well past the distance where the turn reaches its limit. Its
        // -89 degrees read back as 271.
        Assert.Equal(360f - 89f, flow.buttonsArray[3].localEulerAngles.Y, 3);
        Assert.Equal(0.4f, flow.buttonsArray[1].localScale.X, 3);
    }

    /// <summary>
    /// The lower limit is the larger of 1.15 and the scale at which the map fills the screen. At
    /// 1280 wide that is 1280 / 1200 = 1.07, so 1.15 wins; at 2560 it is 2.1333.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.15f)]
    [InlineData(2560, 720, 2.1333f)]
    public void MapScaleLimitsFollowTheScreenShape(int sw, int sh, float min)
    {
        var (lo, hi) = MapZoom.ScaleLimits(sw, sh, 1200, 720, 1.15f);
        Assert.Equal(min, lo, 3);
        Assert.Equal(2 * min, hi, 3);
    }

    private static MapZoom ZoomWorld(EndMapWorld w)
    {
        MapZoom? zoom = null;
        w.Build("MainMenu", () =>
        {
            var canvas = EndMapWorld.Canvas();
            var content = EndMapWorld.Child(canvas, "MapContent", size: new Vector2(1200, 720));
            zoom = content.AddComponent<MapZoom>();
        });
        w.Load(1);
        return zoom!;
    }

    [Fact]
    public void WheelZoomsByAWentiethPerNotchWithinTheLimits()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var zoom = ZoomWorld(w);
        // The map opens at one and a half times the lower limit, 1.725.
        Assert.Equal(1.15f * 1.5f, zoom.currentScale, 3);
        w.Host.Wheel(1); // one notch
        Assert.Equal(1.15f * 1.5f + 0.05f, zoom.currentScale, 3);
        // Forty more notches would add 2 and pass 3.7, so the scale must stop at the upper limit,
        // 2 * 1.15 = 2.3.
        for (var i = 0; i < 40; i++) w.Host.Wheel(1);
        Assert.Equal(2.3f, zoom.currentScale, 3);
    }

    [Fact]
    public void WithoutAMouseTheMapZoomsByPinchOnly()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var zoom = ZoomWorld(w);
        var input = w.Host.Runtime.Input.Next;
        input.MousePresent = false;
        input.ExtraTouches.Add((1, new Vector2(500, 300)));
        input.ExtraTouches.Add((2, new Vector2(600, 300)));
        // The first frame with two touches only gives the pinch its starting distance, 100. The
        // next frame has them 140 apart, and that growth is what zooms in.
        w.Step();
        var before = zoom.currentScale;
        input.ExtraTouches.Clear();
        input.ExtraTouches.Add((1, new Vector2(480, 300)));
        input.ExtraTouches.Add((2, new Vector2(620, 300)));
        w.Step();
        Assert.True(zoom.currentScale > before);
        Assert.True(zoom.currentScale <= zoom.maxScale);
    }

    [Fact]
    public void EdgeAreasMoveTheMapAfterHalfASecond()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var zoom = ZoomWorld(w);
        var start = zoom.transform.anchoredPosition;
        zoom.PointerEnterLeftEdgeTrigger();
        w.Host.StepSeconds(0.4f);
        // At 0.4 seconds the delay is still running, so nothing may move yet. At 0.9 the content
        // has moved right, which uncovers its left side.
        Assert.Equal(start, zoom.transform.anchoredPosition);
        w.Host.StepSeconds(0.5f);
        Assert.True(zoom.transform.anchoredPosition.X > start.X);
        zoom.PointerExitLeftEdgeTrigger();
        // Two frames let the exit take effect before the resting position is taken.
        w.Step(2);
        var stopped = zoom.transform.anchoredPosition;
        w.Step(5);
        Assert.Equal(stopped, zoom.transform.anchoredPosition);
        Assert.False(zoom.moveDelayed);
    }
}
