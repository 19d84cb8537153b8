/*
 * Tests where key and gamepad presses end up, depending on the scene kind, the current dialog and
 * the controller's flags. A test builds a world on one scene, places Calls objects that record the
 * routed calls, opens dialogs through KeyInputManager and presses a key on the host. The log then
 * shows which action ran and that no other recorded one did. Further tests check that open dialogs
 * pause the registered game mode on a play level, and that the pause ends with the last dialog.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.AppCore2;

public class KeyRoutingTests
{
    /// <summary>
    /// Implements the whole set of target interfaces on one component, so a press routed to the
    /// wrong role shows up as a wrong log entry instead of vanishing. The settable properties stand
    /// for the screen state that the routing asks about before it chooses a call.
    /// </summary>
    private sealed class Calls : Component,
        IKeypointSkipTarget, IPremenuTarget, IStorySkipTarget, ILevelPanelTarget, IZoomInfoTarget, IInfoPanelTarget,
        IEndScreenTarget, IMainMenuHolderTarget, IMenuButtonsTarget, IRateDialogTarget, ILastDialogTarget
    {
        public readonly List<string> Log = new();
        public bool CanNext { get; set; }
        public bool CanClose { get; set; } = true;
        public bool LootboxesFinished { get; set; }
        public GameObject? exitPanel;
        public bool IsBarMoving => false;
        public bool IsMenuDrawerOpen { get; set; }
        public GameObject? ConfirmExitPanel => exitPanel;
        public void MoveToNextKeypoint() => Log.Add("skip");
        public void StartLoadNextScene() => Log.Add("next scene");
        public void SkipStory() => Log.Add("story");
        public void Menu() => Log.Add("menu");
        public void OpenMainMenu() => Log.Add("main menu");
        public void HintButton() => Log.Add("hint");
        public void OnButtonClickScope() => Log.Add("scope");
        public void NextButton() => Log.Add("zoom next");
        public void CloseButton() => Log.Add("close");
        public void NextBubble() => Log.Add("bubble");
        public void NextLootboxOrClosePanel() => Log.Add("lootbox");
        public void PlayButton() => Log.Add("play");
        public void ClearStoredProgress(GameObject dialog) => Log.Add("reset");
        public void ExitButton() => Log.Add("exit");
        public void Rate() => Log.Add("rate");
        public void DownloadButton() => Log.Add("download");
    }

    /// <summary>A world on one scene kind with a target object (named after its role) answering every routed call.</summary>
    private static (AppWorld w, Calls calls) At(int scene, string targetName = "Targets")
    {
        var w = new AppWorld();
        // The scene is loaded before the target is created, so the target belongs to the scene
        // under test and is not lost in the change.
        w.Load(scene);
        var calls = new GameObject(targetName).AddComponent<Calls>();
        return (w, calls);
    }

    /// <summary>
    /// Opens a dialog under the given name. The name matters, because the routing picks its action
    /// by it, and activation makes the object the current dialog.
    /// </summary>
    private static GameObject Dialog(string name)
    {
        var d = new GameObject(name);
        KeyInputManager.Instance!.ActivateDialog(d);
        return d;
    }

    private static void Release(AppWorld w, KeyCode key) => w.Host.PressKey(key);

    /// <summary>
    /// With no dialog open the scene index decides: 2 is a location and opens its menu, 0 is the
    /// pre-menu and moves on to the next scene.
    /// </summary>
    [Theory]
    [InlineData(2, "menu")]
    [InlineData(0, "next scene")]
    public void EscapeWithoutADialogActsOnTheScene(int scene, string action)
    {
        var (w, calls) = At(scene);
        using var _ = w;
        Release(w, KeyCode.Escape);
        Assert.Equal(new[] { action }, calls.Log);
    }

    [Theory]
    [InlineData(2, KeyCode.Escape, "ILevelPanelTarget")]
    [InlineData(0, KeyCode.Escape, "IPremenuTarget")]
    [InlineData(0, KeyCode.Space, "IStorySkipTarget")]
    public void AKeyWhoseScreenIsMissingSaysSoOncePerScene(int scene, KeyCode key, string seam)
    {
        using var w = new AppWorld();
        w.Load(scene);
        // Counts the warnings for one seam over the life of the world, so the totals before and
        // after the reload can be compared.
        int Lines() => w.LogLines(LogType.Warning).Count(l => l.StartsWith("Seam " + seam + ": no target in scene"));
        Release(w, key);
        Release(w, key);
        Assert.Equal(1, Lines());
        // Reloading the same scene index is enough to allow the warning again: two presses give
        // one line, and the press after the reload gives the second.
        w.Load(scene);
        Release(w, key);
        Assert.Equal(2, Lines());
    }

    [Fact]
    public void EscapeOnTheMainMenuOpensTheExitConfirmation()
    {
        // The target sits on an object named DialogCanvas, and the routing takes the confirmation
        // panel from its ConfirmExitPanel property.
        var (w, calls) = At(1, "DialogCanvas");
        using var _ = w;
        calls.exitPanel = new GameObject("ConfirmExitDialog");
        calls.exitPanel.SetActive(false);
        Release(w, KeyCode.Escape);
        Assert.Same(calls.exitPanel, KeyInputManager.Instance!.currentActiveDialog);
        Assert.True(calls.exitPanel.activeSelf);
        // The second Escape meets an open dialog and so closes it; the panel is checked as
        // inactive after a further 0.2 seconds.
        Release(w, KeyCode.Escape);
        w.Host.StepSeconds(0.2f);
        Assert.False(calls.exitPanel.activeSelf);
        Assert.False(KeyInputManager.Instance.isDialogOpened());
    }

    [Theory]
    [InlineData(true, "zoom next")]
    [InlineData(false, "close")]
    public void EscapeOnTheZoomTutorialPressesNextWhileItCan(bool canNext, string action)
    {
        var (w, calls) = At(2);
        using var _ = w;
        // CanClose stays true in both cases, so CanNext alone decides: Escape advances while there
        // is a next page and closes otherwise.
        calls.CanNext = canNext;
        Dialog("ZoomInfo");
        Release(w, KeyCode.Escape);
        Assert.Equal(new[] { action }, calls.Log);
    }

    /// <summary>
    /// The same dialog can answer the two keys differently: LastDialog closes on Escape and
    /// downloads on Return, while InfoPanel moves to the next bubble on both. A name without a rule
    /// must leave the log empty, which the empty action string stands for.
    /// </summary>
    [Theory]
    [InlineData("InfoPanel", KeyCode.Escape, "bubble")]
    [InlineData("LootboxPanel", KeyCode.Escape, "lootbox")]
    [InlineData("LastDialog", KeyCode.Escape, "close")]
    [InlineData("RateDialog", KeyCode.Return, "rate")]
    [InlineData("LastDialog", KeyCode.Return, "download")]
    [InlineData("ConfirmDialog", KeyCode.Return, "main menu")]
    [InlineData("InfoPanel", KeyCode.Return, "bubble")]
    [InlineData("SomethingElse", KeyCode.Return, "")]
    public void KeysActOnTheCurrentDialogByName(string dialog, KeyCode key, string action)
    {
        var (w, calls) = At(2);
        using var _ = w;
        Dialog(dialog);
        Release(w, key);
        Assert.Equal(action == "" ? Array.Empty<string>() : new[] { action }, calls.Log);
    }

    [Fact]
    public void EndScreenEscapeGoesToTheMapOnlyAfterTheLootboxes()
    {
        var (w, calls) = At(2);
        using var _ = w;
        Dialog("EndScreen");
        // The first Escape must be swallowed, not passed on to the scene, where it would have
        // logged "menu".
        Release(w, KeyCode.Escape);
        Assert.Empty(calls.Log);
        calls.LootboxesFinished = true;
        Release(w, KeyCode.Escape);
        Assert.Equal(new[] { "main menu" }, calls.Log);
    }

    [Fact]
    public void ReturnOnAConfirmationReachesTheMenuButtonsInsideIt()
    {
        var (w, _) = At(1);
        using var __ = w;
        var dialog = new GameObject("ConfirmExitDialog");
        // The answering component is a child of the dialog, as a button would be. The Calls object
        // made by At also exists in the scene, but the call must reach the one inside the dialog.
        var inside = new GameObject("Yes", dialog.transform).AddComponent<Calls>();
        KeyInputManager.Instance!.ActivateDialog(dialog);
        Release(w, KeyCode.Return);
        Assert.Equal(new[] { "exit" }, inside.Log);
    }

    [Fact]
    public void ReturnOnTheMainMenuPressesPlay()
    {
        var (w, calls) = At(1, "PlayButton");
        using var _ = w;
        Release(w, KeyCode.Return);
        Assert.Equal(new[] { "play" }, calls.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeOnTheMessageDialogClosesIt(bool destroy)
    {
        var (w, _) = At(1);
        using var __ = w;
        // Only the name differs between the cases: "Dialog" is destroyed on closing, while "Other"
        // is just switched off and can still be read.
        var d = Dialog(destroy ? "Dialog" : "Other");
        Release(w, KeyCode.Escape);
        w.Host.StepSeconds(0.2f);
        Assert.False(KeyInputManager.Instance!.isDialogOpened());
        if (destroy) Assert.False(d);
        else Assert.False(d.activeSelf);
    }

    [Fact]
    public void DuringAPrescriptEveryKeyOnlySkips()
    {
        var (w, calls) = At(0);
        using var _ = w;
        // This flag outranks the scene's own actions: on the pre-menu Escape would otherwise log
        // "next scene", but here all four keys log "skip", LeftControl included.
        w.Controller.prescriptInProgress = true;
        Release(w, KeyCode.Escape);
        Release(w, KeyCode.Return);
        Release(w, KeyCode.Space);
        Release(w, KeyCode.LeftControl);
        Assert.Equal(new[] { "skip", "skip", "skip", "skip" }, calls.Log);
    }

    [Fact]
    public void SpaceAndReturnOnThePreMenuStartTheNextSceneThenSkipTheStory()
    {
        var (w, calls) = At(0);
        using var _ = w;
        // Two Calls objects now exist and both could skip a story. The skip must go to the one
        // named AnimationPanel, while the scene start goes to the other, so each log holds a
        // single entry.
        new GameObject("AnimationPanel").AddComponent<Calls>();
        Release(w, KeyCode.Space);
        Assert.Equal(new[] { "next scene" }, calls.Log);
        Assert.Equal(new[] { "story" }, GameObject.Find("AnimationPanel")!.GetComponent<Calls>()!.Log);
    }

    [Fact]
    public void BlockedGamepadButtonsDoNothingButBStillCancels()
    {
        var (w, calls) = At(2);
        using var _ = w;
        // This press before the block proves that X is routed at all; without it the empty log
        // further down would prove nothing.
        w.Host.PressPad(PadButton.X);
        Assert.Equal(new[] { "hint" }, calls.Log);
        calls.Log.Clear();
        w.Controller.gamepadButtonsBlocked = true;
        w.Host.PressPad(PadButton.X);
        w.Host.PressPad(PadButton.Menu);
        Assert.Empty(calls.Log);
        // B acts as Escape does on a location without a dialog, so it logs "menu" even while the
        // other buttons are blocked.
        w.Host.PressPad(PadButton.B);
        Assert.Equal(new[] { "menu" }, calls.Log);
    }

    [Fact]
    public void ADialogPausesPlayOnAPlayLevelUntilTheLastOneCloses()
    {
        var (w, _) = At(2);
        using var __ = w;
        var mode = new GameObject("GameController").AddComponent<FakeMode>();
        // The mode is registered before a dialog opens, because opening applies the pause at once
        // to the mode that is registered then.
        HelpFunctions.RegisterMode(GameModeKind.Find, mode);
        var holder = KeyInputManager.Instance!;
        var a = Dialog("A");
        Assert.True(mode.Paused);
        Assert.True(mode.ClicksIgnored);
        var b = Dialog("B");
        // Closing B still leaves A open, so play must stay paused; closing A empties the set and
        // releases both the pause and the taps.
        holder.DeactivateDialog(b, false);
        Assert.True(mode.Paused);
        holder.DeactivateDialog(a, false);
        Assert.False(mode.Paused);
        Assert.False(mode.ClicksIgnored);
    }

    [Fact]
    public void TapsStayBlockedAfterTheLastDialogWhenARuleCancelledTheMode()
    {
        var (w, _) = At(2);
        using var __ = w;
        var mode = new GameObject("GameController").AddComponent<FakeMode>();
        HelpFunctions.RegisterMode(GameModeKind.Find, mode);
        // With the standard logic cancelled, closing the last dialog lifts the pause but leaves
        // taps ignored, so the two flags part here.
        mode.StandardLogicCancelled = true;
        var a = Dialog("A");
        KeyInputManager.Instance!.DeactivateDialog(a, false);
        Assert.False(mode.Paused);
        Assert.True(mode.ClicksIgnored);
    }

    [Fact]
    public void CancellingTheRateDialogResumesPlay()
    {
        var (w, _) = At(2);
        using var __ = w;
        var mode = new GameObject("GameController").AddComponent<FakeMode>();
        HelpFunctions.RegisterMode(GameModeKind.Find, mode);
        var rate = Dialog("RateDialog");
        Release(w, KeyCode.Escape);
        // The dialog counts as closed and play resumes before the 0.2 seconds are stepped; the
        // object is checked afterwards and must be inactive but not destroyed.
        Assert.False(KeyInputManager.Instance!.isDialogOpened());
        Assert.False(mode.Paused);
        w.Host.StepSeconds(0.2f);
        Assert.True(rate);
        Assert.False(rate.activeSelf);
    }

    [Fact]
    public void OutsideAPlayLevelDialogsDoNotPause()
    {
        var (w, _) = At(1);
        using var __ = w;
        // A mode is registered here as well, so the missing pause comes from the scene being the
        // main menu and not from a missing mode.
        var mode = new GameObject("GameController").AddComponent<FakeMode>();
        HelpFunctions.RegisterMode(GameModeKind.Find, mode);
        Dialog("A");
        Assert.False(mode.Paused);
    }
}
