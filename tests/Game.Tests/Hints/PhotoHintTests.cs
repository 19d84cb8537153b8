/*
 * Follows the photo hint from button to picture: a press on the Scope button turns on lightItem,
 * and a word picked while it is on shows its object's sprite for PhotoSeconds. The hint is spent
 * by the word, not by the button, so the tests watch countScope and the player's
 * FeaturePreviewHint. Outside the find levels the button is absent and its handler must do
 * nothing.
 */
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Hints;

/// <summary>The photo hint of the shipped find locations: the button lights the task words, a word shows its object.</summary>
public class PhotoHintTests
{
    private static GameButtonsPanel Panel => GameButtonsPanel.Instance!;

    [Fact]
    public void AWordPickedAfterThePhotoButtonShowsItsObjectForFiveSeconds()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        w.Host.Tap(GameObject.Find("Scope")!);
        w.Host.Step(2);
        Assert.True(Panel.lightItem);
        var entry = w.Worker.wordsList.First(e => e && e.activeInHierarchy);
        var task = entry.GetComponent<TaskObjectScript>()!;
        Assert.True(task.ButtonScript!.interactable);
        w.Host.Tap(entry);
        w.Host.Step(2);
        Assert.False(Panel.lightItem);
        Assert.True(Panel.photoHintBG!.activeSelf);
        Assert.Equal(1, Panel.countScope);
        // Finds the object behind the word by the name the game uses: the PickItem's itemName, or
        // the object's own name where there is none. Its sprite must be the one in the hint
        // window.
        var item = w.Mode.activeItems.First(o => o && (o.GetComponent<PickItem>()?.itemName ?? o.name) == task.ItemName);
        Assert.Same(item.GetComponent<Image>()!.sprite, Panel.photoHintImage!.sprite);
        w.Host.StepSeconds(GameButtonsPanel.PhotoSeconds + 0.1f);
        Assert.False(Panel.photoHintBG.activeSelf);
    }

    [Fact]
    public void TwoPressesOfThePhotoButtonToggleTheHighlightAndSpendNothing()
    {
        using var w = new FindWorld();
        w.Play("Garden", 4);
        var count = AppController.Instance!.tavPlayer!.FeaturePreviewHint;
        Panel.OnButtonClickScope();
        Assert.True(Panel.lightItem);
        Panel.OnButtonClickScope();
        Assert.False(Panel.lightItem);
        // Turning the highlight on and off again must cost nothing: neither the level's count nor
        // the player's stock moves until a word is picked.
        Assert.Equal(0, Panel.countScope);
        Assert.Equal(count, AppController.Instance.tavPlayer.FeaturePreviewHint);
    }

    [Theory]
    [InlineData("Harbor")]
    [InlineData("Library")]
    [InlineData("Tower")]
    public void OutsideFindLevelsThePhotoButtonIsNotShown(string location)
    {
        using var w = new FindWorld();
        w.Play(location, 4);
        Assert.Null(GameObject.Find("Scope"));
        // The handler is called directly although no button is there, so the refusal is shown to
        // be in the handler and not only in the missing button.
        Panel.OnButtonClickScope();
        Assert.False(Panel.lightItem);
    }
}
