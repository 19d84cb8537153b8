using Engine;
using Game.Tests.Find;

namespace Game.Tests.Hints;

/// <summary>What the shipped locations' rules show through the level panel: the extra hint, the task panel's texts and hidden entries.</summary>
public class LevelPanelRuleTests
{
    private static GameObject ExtraPanel => GameObject.Find("ExtraHintPanel")!;
    private static string ExtraText => ExtraPanel.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void TheHarborsOpeningHintRisesAboveThePanelAndGoesAgain()
    {
        const string hint = "Compare the two pictures.";
        using var w = new FindWorld();
        w.Play("Harbor", 4);
        Assert.True(w.Host.StepUntil(() => ExtraText.Contains(hint), 200));
        w.Host.StepSeconds(ExtraHintPanelManager.SlideSeconds + 0.1f);
        var t = ExtraPanel.transform;
        Assert.Equal(t.rect.height, t.anchoredPosition.Y, 1);
        // Raised, it stands above the panel, inside the window.
        var p = HeadlessHost.ScreenPoint(ExtraPanel);
        Assert.InRange(p.Y, Screen.height * GameButtonsPanel.Instance!.Resizer!.bottomPanelHeightInPercent, Screen.height);
        Assert.True(w.Host.StepUntil(() => ExtraText.Length == 0, 600));
        w.Host.StepSeconds(ExtraHintPanelManager.SlideSeconds + 0.1f);
        Assert.Equal(0, t.anchoredPosition.Y, 1);
        Assert.DoesNotContain(w.App.LogLines(LogType.Warning), l => l.Contains("Seam IRuleLevelPanel"));
    }

    [Fact]
    public void TappingTheLockedTrunkInTheAtticExplainsItsLock()
    {
        using var w = new FindWorld();
        w.Play("Attic", 4);
        w.Host.StepSeconds(1.5f);
        var trunk = GameObject.Find("trunk")!;
        w.Host.Tap(FindWorld.OpaquePoint(trunk));
        Assert.True(w.Host.StepUntil(() => ExtraText.Contains("The trunk is locked"), 200));
    }

    [Fact]
    public void TheTaskPanelShowsRuleTextsAndHidesListedEntries()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        IRuleLevelPanel panel = GameButtonsPanel.Instance!;
        Assert.Same(panel, RuleTargets.LevelPanel);
        var own = w.Worker.GetComponent<Text>()!;
        panel.DisplayText(true, "Look closer");
        Assert.True(own.enabled);
        Assert.Contains("Look closer", own.text);
        panel.DisplayText(false, "");
        Assert.False(own.enabled);

        var listed = w.Listed[0];
        Assert.True(panel.SetTaskHidden(listed, true));
        var entry = w.Worker.GetElementWithName(listed, false)!;
        Assert.True(entry.GetComponent<TaskObjectScript>()!.hiddenBackground!.enabled);
        Assert.True(panel.SetTaskHidden(listed, false));
        Assert.False(entry.GetComponent<TaskObjectScript>()!.hiddenBackground!.enabled);
        Assert.False(panel.SetTaskHidden("no such thing", true));
    }
}
