/*
 * Drives the Garden scene through a FindWorld and checks how the zoom panel opens, blocks input
 * and closes. Each test gets its own world from FirstVisit, then moves time and input through
 * w.Host. Panel, Info and Open look the panel up afresh on each use, so they follow it as it
 * closes.
 */
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Zoom;

/// <summary>The zoom tutorial of the shipped Garden: shown once, as a dialog, closed by itself, by hand or by Escape.</summary>
public class ZoomInfoTests
{
    private static FindWorld FirstVisit()
    {
        var w = new FindWorld(zoomTutorial: true);
        w.Play("Garden", 3);
        return w;
    }

    private static GameObject? Panel => GameObject.Find("ZoomInfoPanel");
    private static ZoomInfoManager Info => Panel!.GetComponent<ZoomInfoManager>()!;
    /// <summary>
    /// The pattern rules out a null reference, and the bare p then applies the object's own bool
    /// conversion, so a non-null reference can still count as not open.
    /// </summary>
    private static bool Open => Panel is { } p && p && KeyInputManager.Instance!.currentActiveDialog == p;

    [Fact]
    public void TheFirstVisitOpensItAsADialogThatClosesItselfAfterFiveSeconds()
    {
        using var w = FirstVisit();
        Assert.True(Open);
        Assert.Equal(1, PlayerPrefs.GetInt("zoomInfoPanelWasShown"));
        // Checked first because Assert.Same would also pass if both sprites were null.
        Assert.NotNull(Info.wheelZoom);
        Assert.Same(Info.wheelZoom, GameObject.Find("ZoomImage")!.GetComponent<Image>()!.sprite);
        Assert.True(Panel!.GetComponent<Image>()!.enabled);
        Assert.False(Info.CanClose);
        w.Host.StepSeconds(1.6f);
        Assert.True(Info.CanClose, "closable by hand from 1.5 s");
        Assert.False(Info.CanNext);
        // 1.6 s plus 4 s makes 5.6 s, past the five-second limit.
        w.Host.StepSeconds(4f);
        Assert.False(Panel, "gone after five seconds");
        Assert.Null(KeyInputManager.Instance!.currentActiveDialog);
    }

    [Fact]
    public void WhileItIsOpenTheCameraIgnoresTheWheel()
    {
        using var w = FirstVisit();
        var z = GameObject.Find("LevelCanvas")!.GetComponent<ZoomCanvas>()!;
        var before = z.Zoom;
        w.Host.Wheel(3);
        Assert.Equal(before, z.Zoom, 4);
    }

    [Fact]
    public void EscapeReachesThePanelByItsNameAndClosesItOnceReady()
    {
        using var w = FirstVisit();
        w.Host.PressKey(KeyCode.Escape);
        Assert.True(Open, "nothing to press before it is ready");
        w.Host.StepSeconds(1.6f);
        w.Host.PressKey(KeyCode.Escape);
        w.Host.StepSeconds(0.6f);
        Assert.False(Panel);
        Assert.Equal("Garden", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AWheelTurnOnceItIsReadyClosesIt()
    {
        using var w = FirstVisit();
        w.Host.StepSeconds(1.1f);
        w.Host.Wheel(1);
        // Info needs a live panel, so this has to be read before the next step removes it.
        Assert.True(Info.isClosing);
        w.Host.StepSeconds(0.6f);
        Assert.False(Panel);
    }

    [Fact]
    public void TheSecondVisitShowsNoPanel()
    {
        using var w = FirstVisit();
        // Lets the first panel time out, so that a panel found later could come only from the
        // second visit.
        w.Host.StepSeconds(6f);
        w.Play("Bridge", 3);
        w.Play("Garden", 3);
        Assert.False(Panel is { } p && p.activeInHierarchy);
        Assert.Null(KeyInputManager.Instance!.currentActiveDialog);
    }
}
