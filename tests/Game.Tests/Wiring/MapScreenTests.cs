/*
 * Opens the shipped map scene in a headless world at several window sizes and measures the
 * rectangles of what is on it. The tests start from OpenMap, which sets the size, boots the game
 * and dismisses the title, and then move the pointer, turn the wheel, centre the map or scroll the
 * carousel before measuring. The shared helpers check that the picture covers the screen and that
 * location labels are neither cut nor hidden. Time passes only when the host is stepped, so a test
 * has to step after an input before it reads positions.
 */
using System.Numerics;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Wiring;

/// <summary>The shipped map at the window sizes a player uses: the picture held over the screen, every carousel tile seen.</summary>
public class MapScreenTests
{
    /// <summary>
    /// The size is set before the boot and the scene load, so the map is laid out for it from the
    /// start. The caller owns the returned world and must dispose it.
    /// </summary>
    private static AppWorld OpenMap(int width, int height)
    {
        var w = new AppWorld(createController: false);
        w.Host.Device.ScreenWidth = width;
        w.Host.Device.ScreenHeight = height;
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(1);
        w.Host.Step(5);
        Menu.TitleMenu.Dismiss(w.Host);
        return w;
    }

    /// <summary>
    /// Looked up and measured anew at each read, so a value kept in a variable is a snapshot to
    /// compare later ones with.
    /// </summary>
    private static Rect MapRect => GameObject.Find("MenuCanvas/MapContent")!.transform.WorldRect();

    private static void AssertCovers(string when)
    {
        // Half a unit of slack absorbs rounding: at 1280x720 the picture may start at 0.5 and must
        // reach at least 1279.5 and 719.5.
        var r = MapRect;
        Assert.True(r.xMin <= 0.5f && r.yMin <= 0.5f && r.xMax >= Screen.width - 0.5f && r.yMax >= Screen.height - 0.5f,
            $"{when}: the map {r} leaves sea on a {Screen.width}x{Screen.height} screen");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void TheMapPictureStaysOverTheScreenAtEveryEdgeAndZoom(int width, int height)
    {
        using var w = OpenMap(width, height);
        AssertCovers("first start");
        foreach (var edge in new[] { "LeftEdgeArea", "RightEdgeArea", "TopEdgeArea", "BottomEdgeArea" })
        {
            var before = MapRect;
            // Scrolling comes from the pointer resting there, without a press, so time has to pass
            // for the map to travel towards that edge.
            w.Host.MoveTo(HeadlessHost.ScreenPoint(GameObject.Find("MenuCanvas/" + edge)!));
            w.Host.StepSeconds(3f);
            AssertCovers("pointer resting on " + edge);
            // Back to the middle, so that this edge does not go on scrolling while the next one is
            // tried.
            w.Host.MoveTo(new Vector2(Screen.width / 2f, Screen.height / 2f));
            w.Host.Step(2);
            _ = before;
        }
        for (var i = 0; i < 20; i++)
        {
            w.Host.Wheel(-10);
            w.Host.Step();
        }
        AssertCovers("zoomed out as far as the wheel goes");
        // Width and height change places, 1280x720 becoming 720x1280, while the map is still
        // zoomed out: a picture that just covered the old shape has to be fitted again for the new
        // one.
        w.Host.Resize(height, width);
        w.Host.Step(3);
        AssertCovers("after turning the window");
    }

    [Fact]
    public void RestingAtAnEdgeScrollsTheMapThatWay()
    {
        using var w = OpenMap(1280, 720);
        var before = MapRect;
        w.Host.MoveTo(HeadlessHost.ScreenPoint(GameObject.Find("MenuCanvas/RightEdgeArea")!));
        w.Host.StepSeconds(2f);
        // The pointer is on the right, so the picture itself travels left and its xMin falls.
        Assert.True(MapRect.xMin < before.xMin - 50, "the map moves left to show its right part");
        // Two seconds are enough to reach the end, where the picture's right edge must stop at the
        // screen's right edge and not beyond.
        Assert.Equal(Screen.width, MapRect.xMax, 0.5f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void EveryCarouselTileShowsInsideTheStrip(int width, int height)
    {
        using var w = OpenMap(width, height);
        w.Host.StepSeconds(1f);
        var flow = GameObject.Find("MapScrollPanel/SelectLevelScrollView")!.GetComponent<CoverFlowScroll>()!;
        var strip = flow.transform.WorldRect();
        Assert.Equal(6, flow.buttonsArray.Count);
        foreach (var tile in flow.buttonsArray)
        {
            var r = tile.WorldRect();
            Assert.True(r.xMin >= strip.xMin - 0.5f && r.xMax <= strip.xMax + 0.5f, $"{tile.name} {r} leaves the strip {strip}");
            // A tile shrunk to almost nothing would pass the check above, so it must keep a
            // twentieth of the strip's width: 50 units in a strip of 1000.
            Assert.True(r.width >= strip.width / 20, $"{tile.name} is only {r.width} wide");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void WhicheverTileIsInTheMiddleNoTwoTilesCoverEachOther(int width, int height)
    {
        using var w = OpenMap(width, height);
        w.Host.StepSeconds(1f);
        var flow = GameObject.Find("MapScrollPanel/SelectLevelScrollView")!.GetComponent<CoverFlowScroll>()!;
        var strip = flow.transform.WorldRect();
        for (var centred = 0; centred < flow.buttonsArray.Count; centred++)
        {
            // GoToButton takes an index from zero, while the messages count tiles from one. The
            // two seconds that follow let the carousel come to rest before it is measured.
            flow.GoToButton(centred);
            w.Host.StepSeconds(2f);
            var middle = flow.buttonsArray[centred].WorldRect();
            Assert.True(Math.Abs(middle.center.X - strip.center.X) < 1f, $"Tile{centred + 1} {middle} rests off the middle of {strip}");
            var tiles = flow.buttonsArray.Select(t => t.WorldRect()).ToList();
            for (var i = 0; i < tiles.Count; i++)
            {
                Assert.True(tiles[i].xMin >= strip.xMin - 0.5f && tiles[i].xMax <= strip.xMax + 0.5f,
                    $"Tile{centred + 1} in the middle: Tile{i + 1} {tiles[i]} leaves the strip {strip} at {width}x{height}");
                // Starting at i + 1 takes each pair once and never compares a tile with itself;
                // six tiles give 15 pairs.
                for (var j = i + 1; j < tiles.Count; j++)
                    Assert.False(tiles[i].Overlaps(tiles[j]), $"Tile{centred + 1} in the middle: Tile{i + 1} and Tile{j + 1} cover each other at {width}x{height}");
            }
        }
    }

    // What stays on the screen over the map: a level button must not lie under any of them.
    private static readonly string[] FixedOnTop = { "MenuCanvas/Title", "MenuCanvas/PlayButton", "MenuCanvas/ExitButton", "MapScrollPanel/SelectLevelScrollView" };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void OnAFirstStartNoLevelButtonLiesUnderTheMenu(int width, int height)
    {
        using var w = OpenMap(width, height);
        w.Host.StepSeconds(1f);
        // The welcome bubble of a first start stays until the map is left.
        var names = FixedOnTop.Append("map_welcome").ToArray();
        // Kept in the same order as names, so that an index found here also gives the name for the
        // message.
        var onTop = names.Select(p => GameObject.Find(p)!.transform.WorldRect()).ToList();
        for (var i = 1; i <= 6; i++)
        {
            var r = GameObject.Find($"MenuCanvas/MapContent/Level{i}Button")!.transform.WorldRect();
            var hit = onTop.FindIndex(o => o.Overlaps(r));
            // FindIndex gives -1 when nothing overlaps, which is the pass. The message is built
            // even then, so the inner condition keeps names from being read at -1.
            Assert.True(hit < 0, $"Level{i}Button lies under {(hit < 0 ? "" : names[hit])} at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void OnAFirstStartTheWelcomeBubbleShowsWholeBesideThePlayButtonAndClearOfTheStrip(int width, int height)
    {
        using var w = OpenMap(width, height);
        w.Host.StepSeconds(1f);
        var bubble = GameObject.Find("map_welcome")!.transform.WorldRect();
        var strip = GameObject.Find("MapScrollPanel/SelectLevelScrollView")!.transform.WorldRect();
        var play = GameObject.Find("MenuCanvas/PlayButton")!.transform.WorldRect();
        Assert.True(bubble.xMin >= -0.5f && bubble.yMin >= -0.5f && bubble.xMax <= Screen.width + 0.5f && bubble.yMax <= Screen.height + 0.5f,
            $"the bubble {bubble} is cut by the {width}x{height} window");
        Assert.False(bubble.Overlaps(strip), $"the bubble {bubble} covers the carousel {strip} at {width}x{height}");
        // The y axis points up, so the first half means below the button and the second above it.
        // One unit of overlap is allowed: with the button at 100..200, a bubble ending at 101 or
        // starting at 199 passes.
        Assert.True(bubble.yMax <= play.yMin + 1f || bubble.yMin >= play.yMax - 1f, $"the bubble {bubble} is not above or below the play button {play}");
        // Nor does it hide how far a location has been explored.
        for (var i = 1; i <= 6; i++)
        {
            // Only a shown counter is found.
            var counter = GameObject.Find($"MenuCanvas/MapContent/Level{i}Button/CountPanel");
            if (counter is null) continue;
            var r = counter.transform.WorldRect();
            // Both sides of the shared area must exceed half a unit to count as covering, so edges
            // that merely touch pass.
            var over = r.Intersect(bubble);
            Assert.False(over.width > 0.5f && over.height > 0.5f, $"the bubble {bubble} covers Level{i}Button's counter {r} at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void EveryLevelButtonCanBeBroughtOnScreenClearOfTheMenu(int width, int height)
    {
        using var w = OpenMap(width, height);
        var map = GameObject.Find("MenuCanvas/MapContent")!;
        var zoom = map.GetComponent<MapZoom>()!;
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        var onTop = FixedOnTop.Select(p => GameObject.Find(p)!.transform.WorldRect()).ToList();
        for (var i = 1; i <= 6; i++)
        {
            var button = GameObject.Find($"MenuCanvas/MapContent/Level{i}Button")!;
            // Where the map goes when it is centred on the button and held over the screen, as the route marker does.
            SelectLevel.CenterMapOn(button.transform.anchoredPosition, map.transform);
            // Centring comes first and holding second: a button near the picture's edge would
            // otherwise pull the map off part of the screen. What is measured next is therefore
            // the position a player can really get.
            zoom.HoldOverScreen();
            foreach (var part in new[] { button.transform, button.transform.Find("Name")!, button.transform.Find("CountPanel")! })
            {
                // The name and the counter are measured on their own because they may reach
                // outside the button's rectangle.
                var r = part.WorldRect();
                Assert.True(r.xMin >= screen.xMin && r.xMax <= screen.xMax && r.yMin >= screen.yMin && r.yMax <= screen.yMax,
                    $"{button.name}/{part.name} {r} is cut by the {width}x{height} screen");
                var hit = onTop.FindIndex(o => o.Overlaps(r));
                Assert.True(hit < 0, $"{button.name}/{part.name} lies under {(hit < 0 ? "" : FixedOnTop[hit])} at {width}x{height}");
            }
        }
    }

    // Everything that stays over the map: the title, every control and the carousel strip.
    private static List<(string name, Rect rect)> ControlsOverTheMap()
    {
        var canvas = GameObject.Find("MenuCanvas")!.transform;
        var list = new List<(string, Rect)>();
        for (var i = 0; i < canvas.childCount; i++)
        {
            var c = canvas.GetChild(i);
            // The welcome bubble of a first start is checked against the level buttons above.
            if (!c.gameObject.activeInHierarchy || c.name is "Sea" or "MapContent" or "map_welcome" || c.name.EndsWith("EdgeArea")) continue;
            // The panel is replaced by the scroll view inside it, so the list holds the strip's
            // own rectangle and name.
            if (c.name == "MapScrollPanel") c = c.Find("SelectLevelScrollView")!;
            list.Add((c.name, c.WorldRect()));
        }
        return list;
    }

    /// <summary>
    /// Checks the name and counter of the six level buttons as the map lies now, skipping what is
    /// inactive. A label wholly off the screen is allowed, one that is partly on it is not: in a
    /// window 1280 wide, 1290..1350 is passed over while 1250..1310 fails.
    /// </summary>
    private static void AssertLabelsShowWhole(string when)
    {
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        // Collected afresh at each call, because it holds only controls that are active now and
        // rectangles as they are now.
        var controls = ControlsOverTheMap();
        for (var i = 1; i <= 6; i++)
        {
            var button = GameObject.Find($"MenuCanvas/MapContent/Level{i}Button")!.transform;
            if (!button.gameObject.activeInHierarchy) continue;
            foreach (var part in new[] { button.Find("Name")!, button.Find("CountPanel")! })
            {
                if (!part.gameObject.activeInHierarchy) continue;
                var r = MapLabelClearance.DrawnRect(part);
                if (!r.Overlaps(screen)) continue;
                Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.xMax && r.yMax <= screen.yMax,
                    $"{when}: {button.name}/{part.name} {r} is cut by the {Screen.width}x{Screen.height} window");
                var hit = controls.FindIndex(c => c.rect.Overlaps(r));
                Assert.True(hit < 0, $"{when}: {button.name}/{part.name} lies under {(hit < 0 ? "" : controls[hit].name)} at {Screen.width}x{Screen.height}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void WhereTheMapIsCentredEveryLabelInSightShowsWholeAndClearOfTheControls(int width, int height)
    {
        using var w = OpenMap(width, height);
        w.Host.StepSeconds(1f);
        AssertLabelsShowWhole("first start");
        var map = GameObject.Find("MenuCanvas/MapContent")!;
        for (var i = 1; i <= 6; i++)
        {
            // As the route marker centres the map on the next location once one is won.
            var button = GameObject.Find($"MenuCanvas/MapContent/Level{i}Button")!.transform;
            // This call is also given the button itself, and no HoldOverScreen follows: the map is
            // judged where the centring and the next two frames leave it.
            SelectLevel.CenterMapOn(button.anchoredPosition, map.transform, button);
            w.Host.Step(2);
            AssertLabelsShowWhole($"centred on Level{i}Button");
        }
    }

    [Fact]
    public void ALockedLocationSaysHowToOpenIt()
    {
        using var w = OpenMap(1280, 720);
        w.Host.StepSeconds(1f);
        // First throws when no location is closed, so the test relies on a fresh start having at
        // least one.
        var locked = Enumerable.Range(1, 6).Select(i => GameObject.Find($"MenuCanvas/MapContent/Level{i}Button")!.GetComponent<SelectLevel>()!)
            .First(b => b.levelIsClosed);
        // Called directly instead of tapped, so the button need not be in view.
        locked.OpenSelectedLevel();
        w.Host.Step(2);
        var dialog = GameObject.Find("DialogCanvas/Dialog")!.GetComponent<DialogPanelManager>()!;
        Assert.Equal(LanguageController.Instance!.GetString("level_locked"), dialog.titleTextText!.text);
        Assert.Equal(LanguageController.Instance!.GetString("level_locked_text"), dialog.infoTextText!.text);
        Assert.True(dialog.infoText!.activeInHierarchy);
        // Should the text be missing and the lookup hand back its key, the comparison above would
        // still hold; this one would not.
        Assert.NotEqual("level_locked_text", dialog.infoTextText.text);
    }
}
