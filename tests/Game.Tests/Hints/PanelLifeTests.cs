/*
 * Checks how the level panel, the pause dialog and the play clock work together when the window
 * loses focus, and whether a win without a hint is counted. Focus is switched through the host's
 * runtime; a loss makes the panel's pausePanel the active dialog in KeyInputManager, which pauses
 * the game until the dialog is closed. Some tests use the dialog that the scene ships with, others
 * replace it through the PauseDialog helper after Play. The clock tests compare readings taken
 * before, during and after the pause.
 */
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
        // Needs a level already playing, because it attaches to the scene's DialogCanvas and
        // changes the current panel. The dialog starts inactive, so that opening it can be
        // observed.
        var dialog = new GameObject("PauseDialog");
        dialog.transform.SetParent(GameObject.Find("DialogCanvas")!.transform, false);
        dialog.SetActive(false);
        Panel.pausePanel = dialog;
        // With this flag set, the menu button opens the closed dialog before it works the drawer.
        // The shipped dialog leaves the button to the drawer, as a later test shows.
        Panel.pauseFromMenu = true;
        return dialog;
    }

    [Fact]
    public void LosingFocusOpensThePauseDialogUnlessADialogIsOpen()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        var holder = KeyInputManager.Instance!;
        // A level without a pause dialog opens nothing.
        Panel.pausePanel = null;
        w.Host.Runtime.SetFocus(false);
        Assert.Null(holder.currentActiveDialog);

        var dialog = PauseDialog();
        // Focus is already gone from the step above, so it is given back first; otherwise the next
        // call would be no change from focused to unfocused.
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
        // The same dialog must stay current with no previous one noted. A dialog opened over
        // itself would be recorded as its own predecessor.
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

    // The clock each mode keeps: the find modes' play time, the puzzle's count-up clock.
    private static float Clock()
        => GameLogicPuzzle.Instance is { } p && p ? p.min * 60 + p.sec : ModeInPlay.FindFamily!.timeSpend;

    /// <summary>
    /// The last argument but two picks how the dialog is closed, by the Escape key or by a tap on
    /// Continue. The locations cover different modes, because the clock that must stop is kept in
    /// different places.
    /// </summary>
    [Theory]
    [InlineData("Garden", "Continue", 1280, 720)]
    [InlineData("Harbor", "Escape", 1280, 720)]
    [InlineData("Tower", "Continue", 600, 900)]
    [InlineData("Library", "Escape", 2400, 1000)]
    public void TheShippedPauseDialogHoldsTheClockWhileTheWindowIsAway(string location, string closeBy, int width, int height)
    {
        // The Garden's hint tutorial, seen, pauses nothing here.
        using var w = new FindWorld(prefs => prefs.SetInt(HintInfoManager.ShownKey, 1), width, height);
        w.Play(location, 4);
        w.Host.StepSeconds(2f);
        var holder = KeyInputManager.Instance!;
        var dialog = Panel.pausePanel!;
        Assert.Equal("DialogCanvas/PauseDialog", dialog.transform.parent!.name + "/" + dialog.name);
        Assert.False(dialog.activeSelf);
        var before = Clock();
        w.Host.StepSeconds(0.5f);
        // Shows that the clock was running. Without this, the equality during the pause would also
        // hold for a clock that never started.
        Assert.True(Clock() > before, "the clock runs before the focus goes");

        w.Host.Runtime.SetFocus(false);
        w.Host.StepSeconds(1f);
        Assert.Same(dialog, holder.currentActiveDialog);
        Assert.True(dialog.activeInHierarchy);
        Assert.True(HelpFunctions.isGamePaused());
        // Read one second after the focus loss, once the dialog is up, so time that ran while it
        // was opening does not count. From here the value must not change at all.
        var held = Clock();
        w.Host.StepSeconds(1f);
        Assert.Equal(held, Clock());
        var panel = dialog.transform.Find("Panel")!.WorldRect();
        Assert.True(panel.xMin >= 0 && panel.xMax <= Screen.width && panel.yMin >= 0 && panel.yMax <= Screen.height, $"{panel} outside {Screen.width}x{Screen.height}");
        var title = dialog.transform.Find("Panel/Title")!.GetComponent<Text>()!.text;
        Assert.Equal(LanguageController.Instance!.GetString("pause_title"), title);
        // Guards the comparison above: if the lookup handed back the key itself for a missing
        // text, both sides would match and the player would see the raw key.
        Assert.NotEqual("pause_title", title);

        w.Host.Runtime.SetFocus(true);
        w.Host.Step(2);
        Assert.True(dialog.activeInHierarchy, "the dialog waits for the player");
        if (closeBy == "Escape") w.Host.PressKey(KeyCode.Escape);
        else w.Host.Tap(GameObject.Find("PauseDialog/Panel/Continue")!);
        w.Host.StepSeconds(1f);
        Assert.False(dialog.activeInHierarchy);
        Assert.Null(holder.currentActiveDialog);
        Assert.False(HelpFunctions.isGamePaused());
        var after = Clock();
        w.Host.StepSeconds(0.5f);
        Assert.True(Clock() > after, "the clock runs again");
    }

    [Fact]
    public void TheHintTutorialWaitsUntilThePauseDialogCloses()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        w.Host.StepSeconds(1f);
        w.Host.Runtime.SetFocus(false);
        // Waits two seconds longer than the tutorial's delay with the dialog open. The tutorial's
        // key must still be unset, then be set within a second of closing, so the tutorial is put
        // off and not lost.
        w.Host.StepSeconds(GameSettings.timeBeforeShowPhotoHintTutorial + 2f);
        Assert.False(PlayerPrefs.HasKey(HintInfoManager.ShownKey));
        w.Host.Runtime.SetFocus(true);
        w.Host.PressKey(KeyCode.Escape);
        w.Host.StepSeconds(1f);
        Assert.Equal(1, PlayerPrefs.GetInt(HintInfoManager.ShownKey));
    }

    [Fact]
    public void WithTheShippedPauseDialogTheMenuButtonStillWorksTheDrawer()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        Assert.NotNull(Panel.pausePanel);
        w.Host.Tap(GameObject.Find("MenuButton")!);
        w.Host.Step(2);
        Assert.True(Panel.drawerOpen);
        Assert.False(Panel.pausePanel!.activeSelf);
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
        // Taps one remaining difference per turn, taking its object from the right list on even
        // turns and the left on odd ones. The limit of 20 turns ends the loop if a tap removes
        // nothing; the end screen then never opens and the next assertion fails.
        for (var turn = 0; d.selectedItemsCount > 0 && turn < 20; turn++)
            DifferenceTests.TapTwin(w, (turn % 2 == 0 ? d.selectedItemsRight : d.selectedItemsLeft)[0]);
        Assert.True(w.Host.StepUntil(() => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 400));
        Assert.Equal(counted, AppController.Instance!.AchivLevelsWithoutHint);
    }
}
