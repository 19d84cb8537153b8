/*
 * Runs the garden scene and steps the end-of-level coroutine in simulated seconds, with the
 * opening script panel either shown or hidden.
 */
using Engine;

namespace Game.Tests.Cinematics;

public class LevelEndScriptTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLevelEndWaitsForTheOpeningScriptThenOneSecondElseThree(bool scriptShown)
    {
        using var w = new CineWorld();
        w.Load("Garden");
        w.Step(3);
        var end = GameObject.Find("GameController")!.GetComponent<EndGame>()!;
        var panel = GameButtonsPanel.Instance!.prescriptPanel!;
        panel.SetActive(scriptShown);
        end.StartCoroutine(end.SheduleOpenWinScreen());
        // 2.9 and 0.2 seconds bracket the three-second mark, which ends the level only when no
        // panel is shown.
        w.Host.StepSeconds(2.9f);
        Assert.False(end.levelEnded);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(!scriptShown, end.levelEnded);
        if (!scriptShown) return;
        w.Host.StepSeconds(5f);
        Assert.False(end.levelEnded);
        panel.SetActive(false);
        // The one-second wait starts when the panel closes, however long it was open: 0.9 is too
        // early, 1.1 is enough.
        w.Host.StepSeconds(0.9f);
        Assert.False(end.levelEnded);
        w.Host.StepSeconds(0.2f);
        Assert.True(end.levelEnded);
    }
}
