/*
 * Drives an inventory level to its finish and checks what the finish does: the praise text, the
 * score, the end dialog, and the cases where rules take the end over. Each test builds its own
 * InventoryWorld, places keys by simulated pointer moves, then reads the Catcher, the EndGame
 * component on the scene's controller and the collected Events. Time passes only through the
 * Host's steps, so delays are checked by stepping to either side of them. Keys fill the bar in the
 * order they are added, so Key(0) is the first one. The later tests cover how a found object or a
 * rule action gets a key into the bar.
 */
using Engine;
using Game.Tests.Find;
using static Game.TransformKeys.ItemState;

namespace Game.Tests.Inventory;

public class InventoryEndTests
{
    /// <summary>
    /// Waits out the flight after the drop, so the landing is done before the caller asserts; a key
    /// still flying after 400 frames fails the test.
    /// </summary>
    private static void Place(InventoryWorld w, TransformKeys key, string slot)
    {
        w.DragTo(key, w.Centre(slot));
        w.Settle();
    }

    [Fact]
    public void FillingEverySlotPraisesThenEndsTheLevel()
    {
        using var w = new InventoryWorld();
        w.Add("ka", "kb");
        Place(w, w.Key(0), "LockA");
        Assert.False(w.Catcher.endGame);
        Place(w, w.Key(1), "LockB");

        var end = w.Scene.Controller.GetComponent<EndGame>()!;
        Assert.True(w.Catcher.endGame);
        var panel = w.Scene.Mode.TextPanel!.GetComponent<Text>()!;
        Assert.True(panel.enabled);
        Assert.Equal("Well done!", panel.text);
        // The end must come between 1.8 and 2.1 simulated seconds after the last key has settled.
        w.Host.StepSeconds(1.8f);
        Assert.False(end.levelEnded);
        w.Host.StepSeconds(0.3f);
        Assert.True(end.levelEnded);
        Assert.True(end.dialog!.activeSelf);
        Assert.Contains("didSceneCompleted, actor: ", w.Events);
    }

    [Fact]
    public void AnUnscoredLevelScoresItsElapsedSeconds()
    {
        using var w = new InventoryWorld();
        var c = w.Catcher;
        w.Find.App.Controller.ScoreValue = 0;
        c.sec = 5.7f;
        c.min = 1;
        // A score of zero is replaced by the time played, with the fraction dropped: 1 * 60 + 5.7
        // gives 65.
        c.SetScoreAndEndGame();
        Assert.Equal(65, w.Find.App.Controller.ScoreValue);
        Assert.True(w.Scene.Controller.GetComponent<EndGame>()!.levelEnded);

        // A score that is not zero is kept, although the clock still reads 65 seconds.
        w.Find.App.Controller.ScoreValue = 300;
        c.SetScoreAndEndGame();
        Assert.Equal(300, w.Find.App.Controller.ScoreValue);
    }

    [Fact]
    public void AMatchingInventorySnapsKeysInLocksThemAndLetsTheRulesTakeTheEnd()
    {
        using var w = new InventoryWorld(rules: "<rules><rule event=\"didLastHashPutOnPlace\" cancelstd=\"yes\"><action type=\"setflag\" actor=\"allIn\"/></rule></rules>");
        w.Catcher.isHashed = true;
        w.Add("ka", "kb");
        var a = w.Key(0);
        // Over the waiting slot the key snaps in before it is even dropped.
        w.Host.PointerDown(InventoryWorld.Centre(a.gameObject));
        var to = w.Centre("LockA");
        for (var i = 1; i <= 12; i++)
        {
            w.Host.MoveTo(System.Numerics.Vector2.Lerp(InventoryWorld.Centre(a.gameObject), to, i / 12f));
            w.Host.Step();
            // The snap changes the state while the pointer is still down, so the loop stops there
            // and the release follows only afterwards.
            if (a.currentState != isDragging) break;
        }
        Assert.Equal(isMoving, a.currentState);
        w.Host.PointerUp(to);
        w.Settle();
        Assert.Same(a.gameObject, w.Slots["LockA"].keyAtThePlace);
        Place(w, w.Key(1), "LockB");

        Assert.Contains("didPutOnPlace, actor: LockA", w.Events);
        Assert.DoesNotContain(w.Events, e => e.StartsWith("didPlugIntoSlot"));
        Assert.Single(w.Events, e => e.StartsWith("didLastHashPutOnPlace"));
        Assert.False(w.Key(0).isTargetable);
        Assert.False(w.Key(1).isTargetable);
        // Longer than the delay of the standard end, so a false endGame means the rule's cancelstd
        // held it back, not that it was still due.
        w.Host.StepSeconds(3f);
        Assert.True(GamePlayManager.Instance!.isFlag("allIn"));
        Assert.False(w.Catcher.endGame);
        Assert.False(w.Scene.Controller.GetComponent<EndGame>()!.levelEnded);
    }

    [Fact]
    public void TheInventoryEndRunsOnce()
    {
        using var w = new InventoryWorld();
        w.Catcher.isHashed = true;
        w.Add("ka", "kb");
        Place(w, w.Key(0), "LockA");
        Place(w, w.Key(1), "LockB");
        // Both slots are already full, so these repeat the completion test on a finished
        // inventory; each event must still occur once.
        w.Catcher.CheckKeysAtPosition();
        w.Catcher.CheckKeysAtPosition();
        w.Host.StepSeconds(2.5f);
        Assert.Single(w.Events, e => e.StartsWith("didLastHashPutOnPlace"));
        Assert.Single(w.Events, e => e.StartsWith("didSceneCompleted"));
    }

    [Fact]
    public void AFoundObjectWithAnInventoryIdGoesIntoTheBar()
    {
        using var w = new InventoryWorld(configure: m => m["a"].GetComponent<PickItem>()!.repoID = "ka");
        var a = w.Scene["a"];
        w.Host.Tap(FindWorld.OpaquePoint(a));
        // After 1.2 seconds the key is in the bar and the picture is hidden, but the object still
        // exists; it is gone by 2.8 seconds.
        w.Host.StepSeconds(1.2f);
        Assert.True(w.Catcher.gameObject.activeSelf);
        Assert.Equal("ka", w.Key(0).repoID);
        Assert.True(w.Catcher.repoSlots[0].activeSelf);
        Assert.False(a.GetComponent<Image>()!.enabled);
        w.Host.StepSeconds(1.6f);
        Assert.False(a);
        Assert.DoesNotContain(w.Warnings, m => m.StartsWith("PickItem: no inventory"));
    }

    [Fact]
    public void AFoundObjectThatFindsNoRoomInTheBarFliesAway()
    {
        using var w = new InventoryWorld(configure: m => m["a"].GetComponent<PickItem>()!.repoID = "ke");
        // Four keys fill the bar, so "ke" gets no place and the object's picture stays enabled for
        // its flight.
        w.Add("k1", "k2", "k3", "k4");
        var a = w.Scene["a"];
        w.Host.Tap(FindWorld.OpaquePoint(a));
        w.Host.StepSeconds(1.5f);
        Assert.True(a.GetComponent<Image>()!.enabled);
        Assert.Contains(w.Warnings, m => m == "PickItem: no inventory for ke");
    }

    [Fact]
    public void TheTorepoActionPutsTheActorIntoTheBar()
    {
        // The rule cancels the normal pick-up of "b", so the key in the bar can come only from the
        // torepo action.
        using var w = new InventoryWorld(rules: "<rules><rule event=\"tapped\" item=\"b\" cancelstd=\"yes\"><action type=\"torepo\" actor=\"kb\"/></rule></rules>");
        w.Host.Tap(FindWorld.OpaquePoint(w.Scene["b"]));
        w.Host.Step(3);
        Assert.True(w.Catcher.gameObject.activeSelf);
        Assert.Equal("kb", w.Key(0).repoID);
        Assert.True(RuleTargets.Inventory!.IsObjectInRepo("kb"));
    }
}
