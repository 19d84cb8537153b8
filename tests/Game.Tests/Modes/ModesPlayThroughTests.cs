/*
 * Plays the Harbor and the Library by taps at four window sizes and checks their layout and their
 * way to the end screen. The Harbor runs on GameLogicDifference and borrows TapTwin from
 * DifferenceTests, while the Library runs on GameLogicFindPair, where two objects belong together
 * when their group is equal. Layout tests compare rectangles made by ScreenRect. The play loops
 * have a limit on turns, so a game that gets stuck fails at the assertion after the loop instead
 * of hanging.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Modes;

/// <summary>The shipped difference and pair locations played to their end screens by taps, at several window sizes.</summary>
public class ModesPlayThroughTests
{
    /// <summary>
    /// Two opposite corners, lower left and upper right, are enough because the views are not
    /// rotated.
    /// </summary>
    private static Rect ScreenRect(GameObject go)
    {
        var c = new Vector3[4];
        go.transform.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public static readonly TheoryData<int, int> WindowSizes = new() { { 1280, 720 }, { 800, 600 }, { 600, 900 }, { 2400, 1000 } };

    /// <summary>
    /// The pattern rules out null, and the second test of s uses the engine's own conversion, which
    /// is false for a destroyed object left in Instance.
    /// </summary>
    private static bool EndScreenShown => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy;

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void EachHalfOfTheHarborIsItsOwnViewAboveThePanel(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Harbor", 4);
        // Used as a fraction of the window's height despite its name: the views begin at height *
        // p.
        var p = GameObject.Find("GuiPanel")!.GetComponent<GUIPanelResizer>()!.bottomPanelHeightInPercent;
        var left = ScreenRect(GameObject.Find("LevelPanel")!);
        var right = ScreenRect(GameObject.Find("SecondLevelPanel")!);
        Assert.Equal(0, left.xMin, 1);
        Assert.Equal(width / 2f, left.xMax, 1);
        Assert.Equal(width / 2f, right.xMin, 1);
        Assert.Equal(width, right.xMax, 1);
        Assert.Equal(height * p, left.yMin, 1);
        Assert.Equal(height, right.yMax, 1);
        // Each picture covers its half at the same scale, so the twins line up.
        var lp = ScreenRect(GameObject.Find("BackgroundLeft")!);
        var rp = ScreenRect(GameObject.Find("BackgroundArt")!);
        Assert.Equal(lp.size.X, rp.size.X, 1);
        Assert.True(lp.width >= left.width - 0.5f && lp.height >= left.height - 0.5f, $"{lp} does not cover {left}");
        Assert.True(rp.xMin <= right.xMin + 0.5f && rp.xMax >= right.xMax - 0.5f);
        Assert.True(GameObject.Find("SplitImage")!.activeInHierarchy);
        // The smallest zoom is the larger of two needs: filling the height above the panel, 1 - p,
        // and covering half the width with a 1000 by 800 picture. At 2400x1000 the second is 2.4 /
        // 2.5 = 0.96; at 600x900 it is only about 0.27, so the height normally decides.
        Assert.Equal(GameObject.Find("LevelCanvasLeft")!.GetComponent<ZoomCanvas>()!.minScale,
            MathF.Max(1 - p, width / (float)height / (2 * 1000f / 800f)), 3);

        // Dragging one half moves the other with it.
        var camera = GameObject.Find("CameraLeft")!.GetComponent<ScrollRect>()!;
        var twin = GameObject.Find("CameraRight")!.GetComponent<ScrollRect>()!;
        camera.normalizedPosition = new Vector2(0.1f, 0.2f);
        // No step is taken in between, so the twin view has to follow within the assignment
        // itself.
        Assert.True(Vector2.Distance(camera.normalizedPosition, twin.normalizedPosition) < 1e-4f, $"{camera.normalizedPosition} vs {twin.normalizedPosition}");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheHarborIsPlayedToItsEndScreen(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Harbor", 4);
        var d = GameLogicDifference.Instance!;
        // Turns alternate between right and left, starting on the right. Six finds are enough, so
        // the limit of 20 leaves room for taps that miss.
        for (var turn = 0; d.selectedItemsCount > 0 && turn < 20; turn++)
            DifferenceTests.TapTwin(w, (turn % 2 == 0 ? d.selectedItemsRight : d.selectedItemsLeft)[0]);
        Assert.Equal(0, d.selectedItemsCount);
        Assert.True(w.Host.StepUntil(() => EndScreenShown, 400));
        // Score and stars are read only after the end screen has had four seconds to run.
        w.Host.StepSeconds(4f);
        var screen = EndScreenController.Instance!;
        Assert.True(screen.score > 0);
        Assert.InRange(HelpFunctions.GetStarsForLevel(SceneManager.GetActiveScene().buildIndex), 1f, 3f);
        Assert.Equal(1, PlayerPrefs.GetInt("FindGameHarbor"));
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheLibraryTrayLiesInsideTheViewAboveThePanel(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Library", 4);
        w.Host.StepSeconds(1f);
        var p = GameObject.Find("GuiPanel")!.GetComponent<GUIPanelResizer>()!.bottomPanelHeightInPercent;
        var view = ScreenRect(GameObject.Find("LevelPanel")!);
        Assert.Equal(height * p, view.yMin, 1);
        // The tray is the rug along the picture's bottom edge, from 1% to 15% of its height; its pieces lie on it.
        var picture = ScreenRect(GameObject.Find("BackgroundArt")!);
        var trayBottom = picture.yMin + 0.01f * picture.height;
        var trayTop = picture.yMin + 0.15f * picture.height;
        Assert.True(trayBottom >= view.yMin - 0.5f && trayTop <= view.yMax + 0.5f, $"tray {trayBottom}..{trayTop} outside the view {view}");
        foreach (var name in new[] { "scroll_b", "seal_b" })
        {
            // Inactive children are searched too, and Single fails if a name is missing or occurs
            // twice.
            var piece = ScreenRect(GameObject.Find("BackgroundArt")!.GetComponentsInChildren<PickItem>(true).Single(i => i.gameObject.name == name).gameObject);
            Assert.True(piece.xMin >= -0.5f && piece.xMax <= width + 0.5f && piece.yMin >= view.yMin - 0.5f && piece.yMax <= height + 0.5f,
                $"{name} at {piece} is not inside the view {view} at {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheLibraryIsPlayedToItsEndScreen(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Library", 4);
        var pair = GameLogicFindPair.Instance!;
        var view = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
        for (var turn = 0; !pair.isNullItems && turn < 40; turn++)
        {
            // Skips entries that are destroyed or hidden. When none is left to tap but the level
            // is not over, the turn is spent on waiting half a second.
            var a = pair.activeItems.FirstOrDefault(o => o && o.activeInHierarchy);
            if (a is null) { w.Host.StepSeconds(0.5f); continue; }
            // The partner is another object of the same group; First throws if there is none,
            // which would mean a broken pair.
            var b = pair.activeItems.First(o => o != a && o.GetComponent<PickItem>()!.group == a.GetComponent<PickItem>()!.group);
            foreach (var o in new[] { a, b })
            {
                // Pan the picture to the object, as a player drags it into view.
                view.normalizedPosition = (o.transform.anchorMin + o.transform.anchorMax) / 2;
                w.Host.Step();
                w.Host.Tap(FindWorld.OpaquePoint(o));
                w.Host.Step();
            }
            // Gives the matched pair time to leave before the next turn looks for an active
            // object.
            w.Host.StepSeconds(0.6f);
        }
        Assert.True(pair.isNullItems);
        Assert.True(w.Host.StepUntil(() => EndScreenShown, 400));
        w.Host.StepSeconds(4f);
        Assert.True(EndScreenController.Instance!.score > 0);
        Assert.Equal(1, PlayerPrefs.GetInt("FindGameLibrary"));
    }
}
