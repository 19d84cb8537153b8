using Engine;
using Game.Tests.Find;
using Game.Tests.Modes;

namespace Game.Tests.Hints;

/// <summary>The level panel around play: the pause dialog on focus loss, and the levels won without a hint.</summary>
public class PanelLifeTests
{
    private static GameButtonsPanel Panel => GameButtonsPanel.Instance!;

    // A pause dialog as a level's scene may bring one.
    private static GameObject PauseDialog()
    {
        var dialog = new GameObject("PauseDialog");
        dialog.transform.SetParent(GameObject.Find("DialogCanvas")!.transform, false);
        dialog.SetActive(false);
        Panel.pausePanel = dialog;
        return dialog;
    }

    [Fact]
    public void LosingFocusOpensThePauseDialogUnlessADialogIsOpen()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        var holder = KeyInputManager.Instance!;
        w.Host.Runtime.SetFocus(false);
        Assert.Null(holder.currentActiveDialog);

        var dialog = PauseDialog();
        w.Host.Runtime.SetFocus(true);
        w.Host.Runtime.SetFocus(false);
        w.Host.Step(2);
        Assert.Same(dialog, holder.currentActiveDialog);
        Assert.True(dialog.activeSelf);
        Assert.True(HelpFunctions.isGamePaused());

        // With the dialog shown, the menu button toggles the drawer; a second focus loss opens nothing more.
        Panel.Menu();
        Assert.True(Panel.drawerOpen);
        w.Host.Runtime.SetFocus(true);
        w.Host.Runtime.SetFocus(false);
        Assert.Same(dialog, holder.currentActiveDialog);
        Assert.Null(holder.previousActiveDialog);
    }

    [Fact]
    public void WithAPauseDialogTheMenuButtonOpensItFirst()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        var dialog = PauseDialog();
        Panel.Menu();
        w.Host.Step(2);
        Assert.True(dialog.activeSelf);
        Assert.False(Panel.drawerOpen);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ALevelWonWithoutAHintCountsTowardsItsAchievement(bool useHint, int counted)
    {
        using var w = new FindWorld();
        w.Play("Harbor", 4);
        if (useHint) Panel.HintButton();
        var d = GameLogicDifference.Instance!;
        for (var turn = 0; d.selectedItemsCount > 0 && turn < 20; turn++)
            DifferenceTests.TapTwin(w, (turn % 2 == 0 ? d.selectedItemsRight : d.selectedItemsLeft)[0]);
        Assert.True(w.Host.StepUntil(() => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 400));
        Assert.Equal(counted, AppController.Instance!.AchivLevelsWithoutHint);
    }
}
