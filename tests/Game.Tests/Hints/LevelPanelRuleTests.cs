/*
 * Checks what a location's rules can show through the level panel: the extra hint that slides up
 * from the bottom bar, and the task panel's text and hidden entries. The hint tests either wait
 * for a shipped rule to set a hint or call the hint manager directly, then follow the panel's
 * anchored Y, which is 0 when down and the panel's own height when fully raised. The task panel
 * test goes through the IRuleLevelPanel interface, the same object the rules get from RuleTargets.
 * Play must run first, since the objects are looked up in the loaded scene.
 */
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Hints;

/// <summary>What the shipped locations' rules show through the level panel: the extra hint, the task panel's texts and hidden entries.</summary>
public class LevelPanelRuleTests
{
    /// <summary>
    /// Looked up on each use, so a StepUntil condition sees the current scene's object and its
    /// current text.
    /// </summary>
    private static GameObject ExtraPanel => GameObject.Find("ExtraHintPanel")!;
    private static string ExtraText => ExtraPanel.GetComponentInChildren<Text>()!.text;

    [Theory]
    [InlineData("Harbor", "Compare the two pictures.", 1280, 720)]
    [InlineData("Harbor", "Compare the two pictures.", 600, 900)]
    [InlineData("Harbor", "Compare the two pictures.", 2400, 1000)]
    [InlineData("Tower", "Put the pieces back in order.", 2400, 1000)]
    [InlineData("Tower", "Put the pieces back in order.", 600, 900)]
    [InlineData("Tower", "Put the pieces back in order.", 1280, 720)]
    public void AnOpeningHintRisesReadableAboveThePanelAndGoesAgain(string location, string hint, int width, int height)
    {
        using var w = new FindWorld(width: width, height: height);
        w.Play(location, 4);
        Assert.True(w.Host.StepUntil(() => ExtraText.Contains(hint), 200));
        var t = ExtraPanel.transform;
        // Fully raised means that Y equals the panel's own height: a panel 90 units high stands at
        // 90. The geometry below is measured only after this, as during the slide the panel still
        // overlaps the bar.
        Assert.True(w.Host.StepUntil(() => Math.Abs(t.anchoredPosition.Y - t.rect.height) < 0.01f, 200), "the hint never stood fully raised");

        // Raised, it stands above the bottom bar, inside the window, clear of the buttons beside it.
        var r = t.WorldRect();
        var bar = GameButtonsPanel.Instance!.Resizer!.BottomPanel!.transform.WorldRect();
        Assert.True(r.yMin >= bar.yMax - 0.5f && r.xMin >= -0.5f && r.xMax <= Screen.width + 0.5f && r.yMax <= Screen.height + 0.5f, $"panel {r}, bar {bar}");
        // A button that is missing or inactive is passed over, since it can't cover the hint. The
        // photo button, for one, is not shown in Harbor or Tower.
        foreach (var name in new[] { "Scope", "ItemCountPanel" })
            if (GameObject.Find(name) is { activeInHierarchy: true } b)
                Assert.False(b.transform.WorldRect().Overlaps(r), $"{name} {b.transform.WorldRect()} covers the hint {r}");

        // The whole text is laid out inside its panel, at a size a player reads.
        var line = ExtraPanel.GetComponentInChildren<Text>()!;
        var shown = string.Concat(line.Layout(out var size).SelectMany(l => l.Runs).Select(run => run.Text));
        Assert.Equal(line.PlainText.Replace(" ", ""), shown.Replace(" ", ""));
        // Turns the font size into pixels by the panel's drawn height over its local height. Two
        // limits apply, 12 pixels and a fifth of the panel: a panel 100 pixels high needs 20 pixel
        // text, one 50 pixels high needs 12.
        var pixels = size * r.height / t.rect.height;
        Assert.True(pixels >= 12 && pixels >= r.height * 0.2f, $"text {pixels} px in a {r.height} px panel");

        // An empty text marks the end of the slide down, because the text is cleared only once the
        // panel is down. That is why Y can be checked right after, without further steps.
        Assert.True(w.Host.StepUntil(() => ExtraText.Length == 0, 600), "the hint never went down again");
        Assert.Equal(0, t.anchoredPosition.Y, 1);
        Assert.DoesNotContain(w.App.LogLines(LogType.Warning), l => l.Contains("Seam IRuleLevelPanel"));
    }

    [Fact]
    public void ALeavingHintKeepsItsTextUntilItIsDown()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        var manager = ExtraPanel.GetComponent<ExtraHintPanelManager>()!;
        manager.SetExtraHint("Look at the boats");
        // The hint must be fully up before it is cleared, otherwise the half-slide check below
        // would not start from a known height.
        w.Host.StepSeconds(ExtraHintPanelManager.SlideSeconds + 0.1f);
        manager.ClearExtraHint(false);
        // Half a slide down, the text has to be there still; clearing it at once would show an
        // empty panel sinking. The next wait is a whole slide, so 1.5 slide times pass in all.
        w.Host.StepSeconds(ExtraHintPanelManager.SlideSeconds / 2);
        Assert.Contains("Look at the boats", ExtraText);
        w.Host.StepSeconds(ExtraHintPanelManager.SlideSeconds);
        Assert.Equal("", ExtraText);
        Assert.Equal(0, ExtraPanel.transform.anchoredPosition.Y, 1);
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
        // The rules reach the panel through RuleTargets, so the calls below take the same way as a
        // rule's calls.
        Assert.Same(panel, RuleTargets.LevelPanel);
        // This is the Text on the worker object itself, not one of the word entries. DisplayText
        // switches the component on and off along with setting its text.
        var own = w.Worker.GetComponent<Text>()!;
        panel.DisplayText(true, "Look closer");
        Assert.True(own.enabled);
        Assert.Contains("Look closer", own.text);
        panel.DisplayText(false, "");
        Assert.False(own.enabled);

        var listed = w.Listed[0];
        // The result says whether the name was found in the list: true both when hiding and when
        // showing a listed word, false for an unknown one. The hidden state itself is read from
        // the entry's hiddenBackground.
        Assert.True(panel.SetTaskHidden(listed, true));
        var entry = w.Worker.GetElementWithName(listed, false)!;
        Assert.True(entry.GetComponent<TaskObjectScript>()!.hiddenBackground!.enabled);
        Assert.True(panel.SetTaskHidden(listed, false));
        Assert.False(entry.GetComponent<TaskObjectScript>()!.hiddenBackground!.enabled);
        Assert.False(panel.SetTaskHidden("no such thing", true));
    }
}
