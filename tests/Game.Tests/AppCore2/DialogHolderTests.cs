/*
 * Checks how KeyInputManager opens, stacks and closes dialogs, and how PanelFadeAnimationScript
 * animates them. The holder remembers two dialogs, the current one and the one beneath it. Closing
 * updates these references at once, but the object is hidden, or destroyed when the second
 * argument is true, only after a delay of about 0.5 s with a fade script and 0.1 s without. Tests
 * therefore check the references right after a call and step the host before they check the
 * objects.
 */
using Engine;

namespace Game.Tests.AppCore2;

public class DialogHolderTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Holder and Canvas are filled by the scene builder while LoadNow runs, so they can be
        /// used once the constructor has returned.
        /// </summary>
        public KeyInputManager Holder = null!;
        public GameObject Canvas = null!;

        public Fixture()
        {
            Host = new HeadlessHost(ContentPaths.Find(), prefsFile: null);
            Host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Main", _ =>
            {
                Holder = new GameObject("EventSystem").AddComponent<KeyInputManager>();
                Canvas = new GameObject("DialogCanvas");
                Canvas.AddComponent<Canvas>();
            }) });
            Host.Runtime.Scenes.LoadNow(0);
            Host.Step();
        }

        /// <summary>A hidden dialog with a panel child, a picture and a text, optionally fading.</summary>
        public GameObject Dialog(string name, bool fade = true)
        {
            var d = new GameObject(name, Canvas.transform);
            // Made inactive first, so the dialog stays hidden until ActivateDialog shows it. The
            // fade script goes on last, when the panel, picture and text it animates are already
            // in place.
            d.SetActive(false);
            d.transform.StretchToParent();
            var panel = new GameObject("Panel", d.transform);
            panel.AddComponent<Image>();
            new GameObject("Label", panel.transform).AddComponent<Text>().text = name;
            if (fade) d.AddComponent<PanelFadeAnimationScript>();
            return d;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ClosingTheTopDialogBringsBackTheOneBeneath()
    {
        using var f = new Fixture();
        GameObject a = f.Dialog("A"), b = f.Dialog("B");
        f.Holder.ActivateDialog(a);
        f.Holder.ActivateDialog(b);
        Assert.Same(b, f.Holder.currentActiveDialog);
        Assert.Same(a, f.Holder.previousActiveDialog);
        // The reference to a returns to the top immediately, while b stays active until its fade
        // has run out.
        f.Holder.DeactivateDialog(b, false);
        Assert.Same(a, f.Holder.currentActiveDialog);
        Assert.Null(f.Holder.previousActiveDialog);
        f.Host.StepSeconds(0.6f);
        Assert.False(b.activeSelf);
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void AThirdDialogForgetsTheFirst()
    {
        using var f = new Fixture();
        GameObject a = f.Dialog("A"), b = f.Dialog("B"), c = f.Dialog("C");
        f.Holder.ActivateDialog(a);
        f.Holder.ActivateDialog(b);
        // Two dialogs are remembered at most: opening c makes b the previous one and drops a.
        // Closing c and then b therefore leaves none open for the holder, although a was never
        // closed.
        f.Holder.ActivateDialog(c);
        Assert.Same(c, f.Holder.currentActiveDialog);
        Assert.Same(b, f.Holder.previousActiveDialog);
        f.Holder.DeactivateDialog(c, false);
        f.Holder.DeactivateDialog(b, false);
        Assert.False(f.Holder.isDialogOpened());
    }

    [Fact]
    public void AHiddenCurrentDialogDoesNotBecomePrevious()
    {
        using var f = new Fixture();
        GameObject a = f.Dialog("A"), b = f.Dialog("B");
        f.Holder.ActivateDialog(a);
        // Hidden behind the holder's back, so the holder still has it as current. Opening b must
        // check that it is active, or closing b would bring back an invisible dialog.
        a.SetActive(false);
        f.Holder.ActivateDialog(b);
        Assert.Null(f.Holder.previousActiveDialog);
    }

    [Fact]
    public void SecondCloseWithinTheFadeStillClosesItsDialog()
    {
        using var f = new Fixture();
        GameObject a = f.Dialog("A"), b = f.Dialog("B");
        f.Holder.ActivateDialog(a);
        f.Holder.ActivateDialog(b);
        f.Host.StepSeconds(0.5f);
        f.Holder.DeactivateDialog(b, false);
        // Only a few steps into b's close, so the close of a starts while the first is still
        // running. Both must finish, and closeDialogInProcess may drop only after that.
        f.Host.Step(3);
        f.Holder.DeactivateDialog(a, false);
        Assert.True(f.Holder.closeDialogInProcess);
        f.Host.StepSeconds(0.7f);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.False(f.Holder.isDialogOpened());
        Assert.False(f.Holder.closeDialogInProcess);
    }

    [Fact]
    public void ClosingTheLowerDialogForgetsThatOneAndKeepsTheTop()
    {
        using var f = new Fixture();
        GameObject a = f.Dialog("A"), b = f.Dialog("B");
        f.Holder.ActivateDialog(a);
        f.Holder.ActivateDialog(b);
        f.Holder.DeactivateDialog(a, true);
        Assert.Same(b, f.Holder.currentActiveDialog);
        Assert.Null(f.Holder.previousActiveDialog);
        f.Host.StepSeconds(0.6f);
        // A destroyed engine object converts to false, so this shows that the true passed above
        // destroyed the dialog instead of hiding it.
        Assert.False(a);
        Assert.True(b.activeSelf);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.1f)]
    public void CloseWaitsForTheFadeOnlyWhenThereIsOne(bool fade, float delay)
    {
        using var f = new Fixture();
        var d = f.Dialog("D", fade);
        f.Holder.ActivateDialog(d);
        f.Host.Step(30);
        f.Holder.DeactivateDialog(d, true);
        // Checks just before and just after the expected moment. With a fade the dialog still
        // exists at 0.45 s and is gone by 0.55 s; without one the times are 0.05 s and 0.15 s.
        f.Host.StepSeconds(delay - 0.05f);
        Assert.True(d);
        f.Host.StepSeconds(0.1f);
        Assert.False(d);
    }

    [Fact]
    public void ReopeningADialogWhileItClosesKeepsItOpen()
    {
        using var f = new Fixture();
        var d = f.Dialog("D");
        f.Holder.ActivateDialog(d);
        f.Host.Step(5);
        f.Holder.DeactivateDialog(d, false);
        f.Host.Step(3);
        // Opening must cancel the pending close; otherwise the close would hide the dialog during
        // the second that follows.
        f.Holder.ActivateDialog(d);
        f.Host.StepSeconds(1f);
        Assert.True(d.activeSelf);
        Assert.Same(d, f.Holder.currentActiveDialog);
    }

    [Fact]
    public void DialogFadesOpenInFourteenStepsAndOutInFifteen()
    {
        using var f = new Fixture();
        var d = f.Dialog("D");
        var panel = d.transform.GetChild(0);
        var image = panel.gameObject.GetComponent<Image>()!;
        var label = panel.GetChild(0).gameObject.GetComponent<Text>()!;
        f.Holder.ActivateDialog(d);
        // The panel is set to its small starting scale by the activation itself, before any step,
        // so it never shows at full size first.
        Assert.Equal(0.3f, panel.localScale.X, 4);
        var scales = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            f.Host.Step();
            // Repeated values are skipped, so the count is the number of scale changes and not the
            // 20 steps taken.
            if (scales.Count == 0 || scales[^1] != panel.localScale.X) scales.Add(panel.localScale.X);
        }
        Assert.Equal(14, scales.Count);
        Assert.Equal(1f, scales[^1]);

        f.Holder.DeactivateDialog(d, false);
        var steps = 0;
        // The limit of 40 keeps a fade that never finishes from hanging the test; the range below
        // leaves one step of room on either side of fifteen.
        while (image.color.a > 0 && steps < 40) { f.Host.Step(); steps++; }
        Assert.InRange(steps, 14, 16);
        Assert.Equal(0f, label.color.a);
        f.Host.StepSeconds(0.6f);
        Assert.False(d.activeSelf);

        // Opening again restores the alphas the dialog had when it woke.
        f.Holder.ActivateDialog(d);
        f.Host.Step(2);
        Assert.Equal(1f, image.color.a);
        Assert.Equal(1f, label.color.a);
    }

    [Fact]
    public void ACanvasGroupDialogHidesAtOnceAndComesBackWhole()
    {
        using var f = new Fixture();
        var d = f.Dialog("D", fade: false);
        // Set before the fade script is added, so that 0.9 is the alpha the script finds and has
        // to restore, and not a plain 1.
        d.AddComponent<CanvasGroup>().alpha = 0.9f;
        d.AddComponent<PanelFadeAnimationScript>();
        f.Holder.ActivateDialog(d);
        f.Host.Step(20);
        f.Holder.DeactivateDialog(d, false);
        f.Host.Step();
        // With a CanvasGroup there is no gradual fade-out: a single step takes the alpha to 0 and
        // the panel back to its starting scale.
        Assert.Equal(0f, d.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(0.3f, d.transform.GetChild(0).localScale.X, 4);
        f.Host.StepSeconds(0.6f);
        f.Holder.ActivateDialog(d);
        f.Host.Step();
        Assert.Equal(0.9f, d.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void ClearForgetsWithoutClosing()
    {
        using var f = new Fixture();
        var d = f.Dialog("D");
        f.Holder.ActivateDialog(d);
        // Only the holder's references are dropped. No close is started, so the dialog is still
        // active 30 steps later.
        f.Holder.ClearActiveDialogs();
        f.Host.Step(30);
        Assert.False(f.Holder.isDialogOpened());
        Assert.True(d.activeSelf);
    }

    [Fact]
    public void SecondHolderRemovesItself()
    {
        using var f = new Fixture();
        var other = new GameObject("Other").AddComponent<KeyInputManager>();
        // The first holder stays the Instance, and the step gives the second one time to destroy
        // itself.
        f.Host.Step();
        Assert.Same(f.Holder, KeyInputManager.Instance);
        Assert.False(other);
    }
}
