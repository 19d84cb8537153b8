/*
 * Plays the shipped scenes with their own components to check three links: the map's carousel to
 * the last played location, the activity indicator to a scene change, and the screen lock to taps.
 * The first two also read the log, where a warning that starts with the seam's name fails the
 * test. Game builds the world for them, while the lock test uses FindWorld.
 */
using Engine;
using Game.Tests.AppCore;
using Game.Tests.Find;

namespace Game.Tests.Wiring;

/// <summary>The seams of the scene flow and the screen lock, played through the shipped scenes with the real components.</summary>
public class ShippedSeamTests
{
    /// <summary>
    /// Preferences are written before Boot.Configure, so whatever reads them from configuration
    /// onwards sees the test's values.
    /// </summary>
    private static AppWorld Game(Action<PrefStore>? prefs = null)
    {
        var w = new AppWorld(createController: false);
        prefs?.Invoke(w.Host.Runtime.Prefs);
        Boot.Configure(w.Host.Runtime);
        return w;
    }

    /// <summary>
    /// Levels 2 to 6 stand two above their tile, so 5 rests on tile 3 and 6 on tile 4; level 7 has
    /// no such tile here and rests on tile 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(7, 0)]
    public void TheMapsCarouselComesToRestOnTheLastPlayedLocation(int lastPlayed, int tile)
    {
        using var w = Game(p => p.SetInt("LastPlayedGameLevel", lastPlayed));
        w.Host.Runtime.Scenes.LoadNow(1);
        w.Host.StepSeconds(2f);
        var flow = GameObject.Find("MapScrollPanel/SelectLevelScrollView")!.GetComponent<CoverFlowScroll>()!;
        Assert.Equal(tile, flow.minDistanceButtonIndex);
        Assert.Equal(-(int)flow.buttonsArray[tile].anchoredPosition.X, flow.scrollPanel!.anchoredPosition.X, 0.5f);
        Assert.DoesNotContain(w.LogLines(LogType.Warning), l => l.StartsWith("Seam ICoverFlowTarget"));
    }

    [Theory]
    [InlineData(1, "DialogCanvas")]
    [InlineData(2, "GuiCanvas/GuiPanel")]
    public void TheActivityIndicatorShowsWhileTheNextSceneLoads(int from, string holder)
    {
        using var w = Game();
        w.Host.Runtime.Scenes.LoadNow(from);
        w.Host.Step(3);
        var shown = GameObject.Find(holder)!.transform.Find("ActivityIndicator")!.gameObject;
        Assert.False(shown.activeSelf);
        AppController.Instance!.MoveToLevel(from == 1 ? 2 : 1);
        w.Host.Step();
        Assert.True(shown.activeSelf);
        // The indicator was checked one step after the move was asked for; only now may the scene
        // change, within 200 steps.
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex != from, 200));
        Assert.DoesNotContain(w.LogLines(LogType.Warning), l => l.StartsWith("Seam IActivityIndicatorOwner"));
    }

    [Fact]
    public void WhileTheScreenIsLockedATapOnAListedObjectFindsNothing()
    {
        using var f = new FindWorld();
        f.Play("Garden", 3);
        var item = f.Mode.activeItems.First(o => o && o.activeInHierarchy);
        var point = FindWorld.OpaquePoint(item);
        var wall = GameButtonsPanel.Instance!.WallGO!;

        HelpFunctions.LockScreen(true);
        Assert.True(wall.activeInHierarchy);
        Assert.True(AppController.Instance!.gamepadButtonsBlocked);
        var misses = f.Mode.countPress;
        f.Host.Tap(point);
        f.Host.StepSeconds(0.5f);
        Assert.Contains(item, f.Mode.activeItems);
        // Both checks are needed: a find would take the item off the list, and a miss would raise
        // the count. A locked tap does neither.
        Assert.Equal(misses, f.Mode.countPress);

        HelpFunctions.LockScreen(false);
        Assert.False(wall.activeInHierarchy);
        f.Host.Tap(point);
        f.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(item, f.Mode.activeItems);
    }
}
