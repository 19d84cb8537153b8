/*
 * Plays shipped locations in a headless world and checks the ways out of a level: the sliding
 * drawer, its map and time-jump buttons, and skip. A test builds its own FindWorld, calls Play,
 * and only then reads the panel and drawer, because both are reached through static Instance
 * properties of the running level. Input goes in either as a tap or key press on the host or as a
 * direct call on the panel or drawer, and the host is then stepped so that slides, shakes and
 * scene changes can happen. Leaving a level is recognised by the active scene becoming MainMenu.
 */
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Hints;

/// <summary>The level menu of the shipped locations: the drawer, its map and time-jump buttons, and skip.</summary>
public class LevelMenuTests
{
    private static GameButtonsPanel Panel => GameButtonsPanel.Instance!;
    private static GameButtonsScrollBar Drawer => GameButtonsScrollBar.Instance!;
    private static AppController App => AppController.Instance!;

    /// <summary>
    /// Waits the full slide time plus 0.2 seconds, so that positions and drawerOpen are read with
    /// the drawer at rest and not halfway.
    /// </summary>
    private static void Settle(FindWorld w) => w.Host.StepSeconds(GameButtonsPanel.DrawerSeconds + 0.2f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void EscapeAndTheMenuButtonSlideTheDrawerOutAboveThePanelAndBack(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Garden", 4);
        // Taken before the first key press, so the last assertion can demand a return to exactly
        // this screen point at the given window size.
        var closed = HeadlessHost.ScreenPoint(Drawer.gameObject);
        w.Host.PressKey(KeyCode.Escape);
        Settle(w);
        Assert.Equal("Garden", SceneManager.GetActiveScene().name);
        Assert.True(Panel.drawerOpen);
        Assert.Equal(Drawer.OpenY, Drawer.transform.anchoredPosition.Y, 1);
        // Open, both buttons stand above the panel and inside the window.
        var panelTop = Screen.height * Panel.Resizer!.bottomPanelHeightInPercent;
        foreach (var name in new[] { "Map", "TimeJump" })
        {
            var p = HeadlessHost.ScreenPoint(GameObject.Find(name)!);
            Assert.InRange(p.Y, panelTop, Screen.height);
            Assert.InRange(p.X, 0, Screen.width);
            // A button can be inside the window and still lie under something else. The topmost
            // raycast hit must be the button itself, or a tap there would go elsewhere.
            Assert.Same(GameObject.Find(name), w.Host.Runtime.Events.RaycastTop(p));
        }
        w.Host.Tap(GameObject.Find("MenuButton")!);
        Settle(w);
        Assert.False(Panel.drawerOpen);
        Assert.Equal(closed, HeadlessHost.ScreenPoint(Drawer.gameObject));
    }

    /// <summary>
    /// The second tap comes three frames after the first, before the drawer is given time to
    /// settle. Were it taken as another toggle, the drawer would end up closed and drawerOpen would
    /// be false.
    /// </summary>
    [Fact]
    public void TwoQuickPressesOfTheMenuButtonOpenTheDrawerOnce()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        w.Host.Tap(GameObject.Find("MenuButton")!);
        w.Host.Step(3);
        w.Host.Tap(GameObject.Find("MenuButton")!);
        Settle(w);
        Assert.True(Panel.drawerOpen);
        Assert.Equal(Drawer.OpenY, Drawer.transform.anchoredPosition.Y, 1);
    }

    [Fact]
    public void TheMapButtonLeavesForTheMap()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        Panel.Menu();
        Settle(w);
        w.Host.Tap(GameObject.Find("Map")!);
        // The number is a limit in frames: StepUntil returns false when the scene has not changed
        // by then, which fails the test instead of hanging it.
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
    }

    [Fact]
    public void ATimeJumpOnTheRoutesLocationPassesItOnceWithNoStarsAndShakesBeforeTheMap()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        // The precondition for the whole test: a jump moves the route on only when the location
        // played is the one the route stands at. The replay test below covers the other case.
        Assert.Equal("Garden", App.GetLocationOnRoute(true));
        var step = App.CurrentStepIndex;
        var level = GameObject.Find("LevelPanel")!.transform;
        // The shake moves the level panel itself, so its resting position is kept to show three
        // frames after the tap that it has been displaced.
        var rest = level.position;
        Panel.Menu();
        Settle(w);
        w.Host.Tap(GameObject.Find("TimeJump")!);
        w.Host.Step(3);
        Assert.NotEqual(rest, level.position);
        // A second press during the shake passes nothing more.
        Drawer.JumpTimeInGame();
        // One second on, the step has already risen by one while Garden is still the active scene,
        // so progress is recorded before the map loads, not by loading it.
        w.Host.StepSeconds(1f);
        Assert.Equal(step + 1, App.CurrentStepIndex);
        Assert.Equal(0f, HelpFunctions.GetStarsForLevel(HelpFunctions.GetSceneIndex("Garden")));
        Assert.Equal("Garden", SceneManager.GetActiveScene().name);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
        // Checked again on the map, because the scene change must not count the same jump a second
        // time.
        Assert.Equal(step + 1, App.CurrentStepIndex);
    }

    [Fact]
    public void ATimeJumpOnAReplayedLocationLeavesTheRouteAlone()
    {
        using var w = new FindWorld();
        // Set before Play, so that Garden is entered as a replay while the route stands at another
        // step.
        App.CurrentStep = "s3";
        w.Play("Garden", 4);
        var step = App.CurrentStepIndex;
        Drawer.JumpTimeInGame();
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
        Assert.Equal(step, App.CurrentStepIndex);
        // The default of -1 tells a missing entry from a stored 0. A jump on the route's own
        // location leaves 0 stars, a jump on a replay must write nothing.
        Assert.Equal(-1f, PlayerPrefs.GetFloat("Stars_L" + HelpFunctions.GetSceneIndex("Garden"), -1));
    }

    [Fact]
    public void SkipPassesTheRoutesLocationOnceAndLeavesASecondLater()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        Assert.False(Panel.skipButton!.activeSelf);
        var step = App.CurrentStepIndex;
        // Both calls come in the same frame, while the level is still loaded. The step must rise
        // by one, not two, so the second call has to be ignored.
        Panel.Skip();
        Panel.Skip();
        Assert.Equal(step + 1, App.CurrentStepIndex);
        Assert.Equal(0f, HelpFunctions.GetStarsForLevel(HelpFunctions.GetSceneIndex("Garden")));
        // Half a second after the skip the level must still be up; the change to the map is
        // delayed, although the progress is already stored.
        w.Host.StepSeconds(0.5f);
        Assert.Equal("Garden", SceneManager.GetActiveScene().name);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void TheBridgeTeachesTheDrawerUntilAPressDismissesIt(int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play("Bridge", 4);
        // Ties the location to the setting: if another scene became the drawer tutorial's level,
        // this would fail here rather than as a missing bubble further down.
        Assert.Equal(GameSettings.drawerTutorialLevel, SceneManager.GetActiveScene().buildIndex);
        Assert.True(w.Host.StepUntil(() => Drawer.readyToSkip, 600));
        Assert.True(Panel.drawerOpen);
        w.Host.StepSeconds(0.5f);
        // Both bubbles readable at once: inside the window, neither covering the other, each text whole.
        var bubbles = new[] { "MapInfo", "TimeJumpInfo" }.Select(n => GameObject.Find(n)!).ToList();
        // Half a unit of slack on each side keeps rounding in the layout from failing a bubble
        // that touches the window's edge.
        var window = Rect.MinMax(-0.5f, -0.5f, Screen.width + 0.5f, Screen.height + 0.5f);
        foreach (var b in bubbles)
        {
            Assert.NotNull(b);
            var r = b.transform.WorldRect();
            Assert.True(r.xMin >= window.xMin && r.yMin >= window.yMin && r.xMax <= window.xMax && r.yMax <= window.yMax, $"{b.name} {r}");
            var text = b.GetComponentInChildren<Text>()!;
            // Joins the text runs that were really laid out. If the bubble were too small and
            // dropped words, the result would be shorter than PlainText; spaces are removed from
            // both because line breaks may swallow them.
            var shown = string.Concat(text.Layout(out var size).SelectMany(l => l.Runs).Select(run => run.Text));
            Assert.Equal(text.PlainText.Replace(" ", ""), shown.Replace(" ", ""));
            // The font size is in the text's local units, so it is scaled by drawn height over
            // local height. A size of 24 in a rect 100 units high drawn 50 pixels high gives 12
            // pixels, which just passes.
            var pixels = size * text.transform.WorldRect().height / text.transform.rect.height;
            Assert.True(pixels >= 12, $"{b.name}'s text is {pixels} px");
        }
        var (map, jump) = (bubbles[0].transform.WorldRect(), bubbles[1].transform.WorldRect());
        Assert.False(map.Overlaps(jump), $"MapInfo {map} covers TimeJumpInfo {jump}");
        // The tap goes to the middle of the window, not to a button, since a press anywhere there
        // should dismiss the tutorial. It comes only after readyToSkip was seen.
        w.Host.Tap(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        Settle(w);
        Assert.True(PlayerPrefs.HasKey(GameButtonsScrollBar.TutorialKey + "Bridge"));
        Assert.False(Panel.drawerOpen);
        Assert.Null(GameObject.Find("MapInfo"));
        Assert.Null(GameObject.Find("TimeJumpInfo"));

        // Played again in the same world, so the key stored under the location's name is still set
        // and the drawer must stay shut.
        w.Play("Bridge", 4);
        w.Host.StepSeconds(3f);
        Assert.False(Panel.drawerOpen);
    }
}
