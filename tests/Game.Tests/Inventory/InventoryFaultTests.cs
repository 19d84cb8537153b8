/*
 * Puts the inventory into broken or interrupted situations and checks that keys, slots and the bar
 * agree again afterwards. The tests start a move, then disturb it midway by a second key, a
 * missing picture, lost focus or a destroyed component, and step the Host until the key has
 * settled. Recovery is read from the key's state, its parent and the slot's keyAtThePlace, and
 * often from the collected warnings. Most use InventoryWorld; the last builds a FindWorld
 * directly, because it needs a scene without the bar.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;
using static Game.TransformKeys.ItemState;

namespace Game.Tests.Inventory;

/// <summary>Moves that overlap, fail or are cut short, and parts of the scene that are missing.</summary>
public class InventoryFaultTests
{
    /// <summary>
    /// Each slot waits for one key but accepts both, so two keys can compete for LockA.
    /// </summary>
    private static readonly InventoryWorld.Slot[] Shared =
    {
        new("LockA", 0.1f, 0.5f, 0.2f, 0.7f, new[] { "ka" }) { Accept = new[] { "ka", "kb" } },
        new("LockB", 0.6f, 0.5f, 0.7f, 0.7f, new[] { "kb" }) { Accept = new[] { "ka", "kb" } },
    };

    [Fact]
    public void AKeySentHomeWhileFlyingToASlotTurnsBackSoTwoKeysNeverShareTheSlot()
    {
        using var w = new InventoryWorld(slots: Shared);
        w.Add("ka", "kb");
        TransformKeys a = w.Key(0), b = w.Key(1);
        w.Host.Tap(InventoryWorld.Centre(a.gameObject));
        // A press counts as a tap only after a fifth of a second, so the key must be given 0.25
        // seconds to become selected before the slot's button can send it off.
        w.Host.StepSeconds(0.25f);
        w.Slots["LockA"].ClickButton!.Press();
        w.Host.Step(2);
        Assert.Equal(isMoving, a.currentState);

        // The second key is dropped on the slot the first is still flying to.
        w.Host.MoveTo(w.Centre("LockA"));
        w.Host.Step();
        // The drag handlers are called directly with the target slot set by hand, so the drop hits
        // LockA while the first key is still in the air.
        b.OnBeginDrag();
        b.mouseOverPosition = w.Slots["LockA"];
        b.OnEndDrag();
        w.Settle();

        Assert.Equal(inSlot, b.currentState);
        Assert.Same(b.gameObject, w.Slots["LockA"].keyAtThePlace);
        Assert.Equal(inRepository, a.currentState);
        Assert.Same(w.Catcher.repoSlots[0].transform, a.transform.parent);
        // Passing true counts inactive children too, so a hidden second key would also be noticed.
        Assert.Single(w.Slots["LockA"].GetComponentsInChildren<TransformKeys>(true));
        Assert.True(a.isTargetable);
    }

    [Fact]
    public void AMoveThatFailsPutsTheKeyBackIntoTheBarAndFreesTheSlot()
    {
        // The file lists no picture of "ka" for LockA, which lets it in all the same.
        using var w = new InventoryWorld(slots: Shared, repository: "<repository><item id=\"ka\"><slot slot=\"LockB\" image=\"test/ka_in\"/></item></repository>");
        w.Add("ka");
        var key = w.Key(0);
        w.DragTo(key, w.Centre("LockA"));
        w.Settle();
        w.Host.Step(2);
        Assert.Contains(w.Warnings, m => m == "SafeMoveToStartAssync Exeption");
        Assert.Contains(Runtime.Current.Log.Recent, l => l.type == LogType.Error && l.message.StartsWith("Err:"));
        Assert.Equal(inRepository, key.currentState);
        Assert.Same(w.Catcher.repoSlots[0].transform, key.transform.parent);
        Assert.True(w.Catcher.repoSlots[0].activeSelf);
        Assert.Null(w.Slots["LockA"].keyAtThePlace);
        // No move may stay held after the failure, and the key must be targetable again, or it
        // could not be used any more.
        Assert.Null(key.SafeMoveToStartAssync);
        Assert.True(key.isTargetable);
        Assert.Equal("ka_bar", key.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void AKeyThatCannotFlyHomeAfterADropStopsFollowingThePointer()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        var from = InventoryWorld.Centre(key.gameObject);
        w.Host.PointerDown(from);
        w.Host.MoveTo(from + new Vector2(0, 200));
        w.Host.Step();
        Assert.Equal(isDragging, key.currentState);
        // Switched off in the middle of the drag, this keeps the flight home from starting; the
        // key must then be put back into its bar slot directly.
        key.isTargetable = false;
        w.Host.PointerUp(from + new Vector2(0, 200));
        // The pointer moves on after the release, which would carry along a key that still
        // believed it was dragged.
        w.Host.MoveTo(from + new Vector2(100, 250));
        w.Host.Step(3);
        Assert.Equal(inRepository, key.currentState);
        Assert.Same(w.Catcher.repoSlots[0].transform, key.transform.parent);
        Assert.True(w.Catcher.repoSlots[0].activeSelf);
        Assert.Null(TransformKeys.Instance);
        Assert.False(key.isTargetable);
    }

    [Fact]
    public void AKeyComesHomeWithTheBarPictureTheFileGaveIt()
    {
        // The file names a picture that differs from the id "kc", and no bar picture is stored
        // under that id. Seeing "kc_file_bar" after the return therefore shows that the file's
        // image was used again, not one looked up by id.
        var other = MiniFind.Square("kc_file_bar");
        using var w = new InventoryWorld(
            slots: new[] { new InventoryWorld.Slot("LockA", 0.1f, 0.5f, 0.2f, 0.7f, new[] { "kc" }) },
            repository: "<repository><item id=\"kc\" image=\"/kc_file\"><slot slot=\"LockA\" image=\"test/ka_in\"/></item></repository>",
            resources: s => s.Add("Images/Repository/kc_file", other));
        w.Add("kc");
        var key = w.Key(0);
        w.DragTo(key, w.Centre("LockA"));
        w.Settle();
        Assert.Equal("ka_in", key.GetComponent<Image>()!.sprite!.name);
        key.BackToStart();
        w.Settle();
        Assert.Equal("kc_file_bar", key.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void LosingFocusHoldsAFlyingKeyUntilFocusReturns()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        w.Host.Tap(InventoryWorld.Centre(key.gameObject));
        w.Host.StepSeconds(0.25f);
        w.Slots["LockA"].ClickButton!.Press();
        w.Host.Step();
        Assert.Equal(isMoving, key.currentState);
        w.Host.Runtime.SetFocus(false);
        // Taken after focus is lost, so the 20 steps that follow must not move the key at all; the
        // same flight then goes on to the slot once focus is back.
        var held = key.transform.position;
        w.Host.Step(20);
        Assert.Equal(held, key.transform.position);
        Assert.True(key.SafeMoveToStartAssync!.IsPaused);
        Assert.Contains(w.Warnings, m => m == "AppFocus False");
        w.Host.Runtime.SetFocus(true);
        w.Settle();
        Assert.Equal(inSlot, key.currentState);
        Assert.Contains(w.Warnings, m => m == "AppFocus True");
    }

    [Fact]
    public void WithoutALevelEndTheInventoryEndOnlyWarns()
    {
        using var w = new InventoryWorld();
        // Removed at once rather than at the end of the frame, so the call on the next line
        // already finds no EndGame.
        EngineObject.DestroyImmediate(w.Scene.Controller.GetComponent<EndGame>());
        w.Catcher.SetScoreAndEndGame();
        Assert.Contains(w.Warnings, m => m.Contains("no level end on GameController"));
    }

    [Fact]
    public void WithoutThePictureADropFindsNoNearSlotAndTheKeyGoesHome()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        // The new name is enough to hide the picture from the distance search, as the null from
        // CheckDistance shows.
        w.Scene.Background.name = "Art";
        Assert.Null(key.CheckDistance());
        // LockA is 100 picture units wide, so its edge is 50 from the centre. At one screen unit
        // to a picture unit this drop lies 10 outside, where only the distance search could still
        // match it.
        w.DragTo(key, w.Centre("LockA") + new Vector2(60, 0));
        w.Settle();
        Assert.Equal(inRepository, key.currentState);
    }

    [Fact]
    public void AKeyLandingWithoutAnInventoryOnlyWarns()
    {
        using var w = new InventoryWorld(slots: new[] { new InventoryWorld.Slot("LockA", 0.1f, 0.5f, 0.2f, 0.7f, new[] { "ka" }) });
        w.Add("ka");
        var key = w.Key(0);
        w.Host.Tap(InventoryWorld.Centre(key.gameObject));
        w.Host.StepSeconds(0.25f);
        w.Slots["LockA"].ClickButton!.Press();
        // Only the component is destroyed, while the key is flying. Settle reads the keys through
        // the Catcher, so the wait below watches the key fetched earlier, for at most 200 frames.
        EngineObject.Destroy(w.Catcher);
        Assert.True(w.Host.StepUntil(() => key.currentState != isMoving, 200));
        w.Host.Step(5);
        Assert.Equal(inSlot, key.currentState);
        Assert.Contains(w.Warnings, m => m.StartsWith("TransformKeys: no inventory"));
    }

    [Fact]
    public void AFoundObjectWithAnInventoryIdFliesAwayWhereThereIsNoBar()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("a", 400, 100), new MiniFind.Item("b", 800, 100) });
        EngineObject.DestroyImmediate(RepositoryCatcher.Instance!.gameObject);
        m["a"].GetComponent<PickItem>()!.repoID = "ka";
        var start = m["a"].transform.position;
        w.Host.Tap(FindWorld.OpaquePoint(m["a"]));
        w.Host.StepSeconds(2.5f);
        // The object may already be destroyed by now, so that is tested first; its transform is
        // read only if it still exists.
        Assert.True(!m["a"] || m["a"].transform.position != start);
    }
}
