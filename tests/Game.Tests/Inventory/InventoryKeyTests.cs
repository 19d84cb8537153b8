/*
 * Checks the life of a single key: picked up by drag, tap or a press on the bar, flown to a slot
 * or back home, and reported to the rules. Each test sets up slots in an InventoryWorld, moves the
 * pointer, calls Settle so that no key is in flight, and then compares the whole end state through
 * AssertHome or AssertIn. TransformKeys.Instance holds the key selected by a tap and is null again
 * once that key has been placed or sent home. Tests that compare the event list exactly clear it
 * first, so that it holds only the last move.
 */
using System.Numerics;
using Engine;
using static Game.TransformKeys.ItemState;

namespace Game.Tests.Inventory;

public class InventoryKeyTests
{
    /// <summary>
    /// The slot always waits for "ka", whatever it accepts, and takes a tenth of the picture's
    /// width from x0: 0.1 gives 0.1 to 0.2.
    /// </summary>
    private static InventoryWorld.Slot Accepting(string name, float x0, params string[] accept)
        => new(name, x0, 0.5f, x0 + 0.1f, 0.7f, new[] { "ka" }) { Accept = accept };

    /// <summary>
    /// Home means more than the state: the key hangs under its own bar slot, that slot is shown
    /// again, the link to the scene slot is cleared and the anchors are back to the bar's inset of
    /// 0.1.
    /// </summary>
    private static void AssertHome(InventoryWorld w, TransformKeys key, int barIndex)
    {
        Assert.Equal(inRepository, key.currentState);
        Assert.Same(w.Catcher.repoSlots[barIndex].transform, key.transform.parent);
        Assert.True(w.Catcher.repoSlots[barIndex].activeSelf);
        Assert.Null(key.myCurrentPlace);
        Assert.True(key.isTargetable);
        Assert.Equal(new Vector2(0.1f, 0.1f), key.transform.anchorMin);
    }

    /// <summary>
    /// The link must hold in both directions, slot to key and key to slot. The key's own bar slot,
    /// found by its index, stays hidden while it is away, and the key's upper anchor reaches the
    /// slot's corner.
    /// </summary>
    private static void AssertIn(InventoryWorld w, TransformKeys key, string slot)
    {
        var s = w.Slots[slot];
        Assert.Equal(inSlot, key.currentState);
        Assert.Same(s.transform, key.transform.parent);
        Assert.Same(key.gameObject, s.keyAtThePlace);
        Assert.Same(s, key.myCurrentPlace);
        Assert.False(w.Catcher.repoSlots[key.index].activeSelf);
        Assert.Equal(Vector2.One, key.transform.anchorMax);
    }

    [Fact]
    public void ADraggedKeyFliesIntoTheSlotThatTakesItThirtyUnitsAStep()
    {
        using var w = new InventoryWorld();
        w.Add("ka", "kb");
        var key = w.Key(0);
        var slot = w.Centre("LockA");
        w.Host.PointerDown(InventoryWorld.Centre(key.gameObject));
        for (var i = 1; i <= 12; i++)
        {
            // The start of the Lerp is read again on each pass from the key, which has moved by
            // then; at i = 12 the pointer is exactly on the slot.
            w.Host.MoveTo(Vector2.Lerp(InventoryWorld.Centre(key.gameObject), slot, i / 12f));
            w.Host.Step();
        }
        // Hovering over the waiting slot does not snap the key in here, because isHashed is not
        // set; only the release sends it off.
        Assert.Equal(isDragging, key.currentState);
        Assert.Same(w.Slots["LockA"], key.mouseOverPosition);
        // Drawn above the bar while dragged: lifted out of its bar slot and the strip.
        Assert.Equal("BottomPanel", key.transform.parent!.name);
        Assert.False(w.Catcher.repoSlots[0].activeSelf);
        Assert.Equal(slot.X, key.transform.position.X, 2);

        // A drop a little off the slot: the key flies the rest.
        var drop = slot + new Vector2(80, 0);
        w.Host.MoveTo(drop);
        w.Host.Step();
        var last = key.transform.position;
        w.Host.PointerUp(drop);
        // Measured right after the release, without a step in between, so any movement made by the
        // release itself is held to the limit too.
        var steps = new List<float> { Vector3.Distance(last, key.transform.position) };
        last = key.transform.position;
        while (key.currentState == isMoving)
        {
            w.Host.Step();
            steps.Add(Vector3.Distance(last, key.transform.position));
            last = key.transform.position;
        }
        // No step may be longer than StepDistance, and the next check wants at least one full
        // step, so a flight made only of short hops would fail. The 1e-3 allows for float
        // rounding.
        Assert.All(steps, d => Assert.True(d <= TransformKeys.StepDistance + 1e-3f, $"a step of {d}"));
        Assert.Contains(steps, d => d > TransformKeys.StepDistance - 1e-3f);
        AssertIn(w, key, "LockA");
        // A key counts as arrived once it is within ArriveDistance, so its position need not equal
        // the centre exactly.
        Assert.True(Vector2.Distance(new Vector2(key.transform.position.X, key.transform.position.Y), w.Centre("LockA")) <= TransformKeys.ArriveDistance);
        Assert.Equal("ka_in", key.GetComponent<Image>()!.sprite!.name);
        Assert.Contains("didPlugIntoSlot, actor: LockA", w.Events);
        Assert.Equal("ka", RuleTargets.Inventory!.GetObjectInSlotName("LockA"));
        Assert.False(RuleTargets.Inventory.IsObjectInRepo("ka"));
    }

    public static TheoryData<string, float, float> Refusals => new()
    {
        // where the key is dropped: a slot that does not accept it, or far from every slot
        { "LockB", 0, 0 },
        { "", 500, 330 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedOrAimlessDropSendsTheKeyHomeWithItsBarPicture(string slot, float x, float y)
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        // A named slot is aimed at by its centre; x and y count only when no name is given, as in
        // the row with 500 and 330.
        var to = slot.Length > 0 ? w.Centre(slot) : new Vector2(x, y);
        w.DragTo(key, to);
        w.Settle();
        AssertHome(w, key, 0);
        Assert.Equal("ka_bar", key.GetComponent<Image>()!.sprite!.name);
        // Holds for both rows: LockB refused the key in one, and the drop was nowhere near a slot
        // in the other.
        Assert.Null(w.Slots["LockB"].keyAtThePlace);
        Assert.DoesNotContain(w.Events, e => e.StartsWith("didPlugIntoSlot"));
        Assert.Null(TransformKeys.Instance);
    }

    [Fact]
    public void ADropJustOutsideAWaitingSlotStillPlacesTheKey()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var art = w.Scene.Background.transform;
        var slotRect = w.Slots["LockA"].transform;
        // One picture unit left of the slot's left edge, at its middle height.
        var local = new Vector2(art.rect.xMin + slotRect.anchorMin.X * art.rect.width - 1, art.rect.yMin + 0.6f * art.rect.height);
        // On the 1000 x 600 picture the point is 99 units from the left, where LockA begins at
        // 100, and 360 from the bottom, midway between 0.5 and 0.7 of the height.
        var screen = art.TransformPoint(local);
        w.DragTo(w.Key(0), screen);
        w.Settle();
        AssertIn(w, w.Key(0), "LockA");
    }

    [Fact]
    public void ASlotThatAcceptsButDoesNotWaitTakesTheKeyWithoutEndingTheLevel()
    {
        // The slot accepts "ka" but waits for "kb", so the key lands properly and yet the only
        // slot is not filled as the level needs.
        using var w = new InventoryWorld(slots: new[] { new InventoryWorld.Slot("LockA", 0.1f, 0.5f, 0.2f, 0.7f, new[] { "kb" }) { Accept = new[] { "ka", "kb" } } });
        w.Add("ka");
        w.DragTo(w.Key(0), w.Centre("LockA"));
        w.Settle();
        AssertIn(w, w.Key(0), "LockA");
        // Gives a level end that was wrongly started the time to show itself.
        w.Host.StepSeconds(3f);
        Assert.False(w.Catcher.endGame);
        Assert.False(w.Scene.Controller.GetComponent<EndGame>()!.levelEnded);
    }

    [Fact]
    public void DraggingASecondKeyIntoAnOccupiedSlotSendsTheFirstHome()
    {
        var slots = new[] { Accepting("LockA", 0.1f, "ka", "kb"), Accepting("LockB", 0.6f, "ka", "kb") };
        using var w = new InventoryWorld(slots: slots);
        w.Add("ka", "kb");
        TransformKeys a = w.Key(0), b = w.Key(1);
        w.DragTo(a, w.Centre("LockA"));
        w.Settle();
        w.DragTo(b, w.Centre("LockB"));
        w.Settle();
        // Drops the events of the two setup drags, so the exact list below covers the last drag
        // alone.
        w.Events.Clear();

        w.DragTo(b, w.Centre("LockA"));
        w.Settle();
        AssertIn(w, b, "LockA");
        AssertHome(w, a, 0);
        Assert.Null(w.Slots["LockB"].keyAtThePlace);
        // The order matters: the key leaves LockB before it enters LockA. The list is complete, so
        // the first key being pushed out of LockA raises no event of its own.
        Assert.Equal(new[] { "didUnplugFromSlot, actor: LockB", "didPlugIntoSlot, actor: LockA" }, w.Events);
    }

    [Fact]
    public void DroppingAKeyOnItsOwnSlotSendsItHome()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        w.DragTo(key, w.Centre("LockA"));
        w.Settle();
        w.Events.Clear();
        // Three units off the centre is still inside the slot the key came from. This counts as
        // taking the key out: one unplug event and no new plug event.
        w.DragTo(key, w.Centre("LockA") + new Vector2(3, 3));
        w.Settle();
        AssertHome(w, key, 0);
        Assert.Equal(new[] { "didUnplugFromSlot, actor: LockA" }, w.Events);
    }

    [Fact]
    public void ATappedKeyIsSelectedAndATapOnAnAcceptingSlotPlacesIt()
    {
        var slots = new[] { Accepting("LockA", 0.1f, "ka", "kb"), Accepting("LockB", 0.6f, "kb") };
        using var w = new InventoryWorld(slots: slots);
        w.Add("ka", "kb");
        TransformKeys a = w.Key(0), b = w.Key(1);
        w.DragTo(b, w.Centre("LockA"));
        w.Settle();

        w.Host.Tap(InventoryWorld.Centre(a.gameObject));
        // The tap is recognised only after a fifth of a second; pressing the slot any earlier
        // would find no selected key.
        w.Host.StepSeconds(0.25f);
        Assert.Same(a, TransformKeys.Instance);
        Assert.True(a.isAnimated);
        Assert.Equal("OnEnableItemTap", a.GetComponent<Animator>()!.Received.Last());

        // The key in the slot covers it, so the slot's button is pressed as a click beside that key would.
        w.Slots["LockA"].ClickButton!.Press();
        w.Settle();
        AssertIn(w, a, "LockA");
        // Key "kb" was in the slot and goes back to its own bar slot, index 1, not to the one "ka"
        // has just left.
        AssertHome(w, b, 1);
        Assert.Equal("OnDisableItemTap", a.GetComponent<Animator>()!.Received.Last());
        Assert.Null(TransformKeys.Instance);
    }

    [Fact]
    public void ATapOnASlotThatRefusesTheSelectedKeySendsItHome()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        w.Host.Tap(InventoryWorld.Centre(key.gameObject));
        w.Host.StepSeconds(0.25f);
        // LockB is empty, so no key covers it and a real tap reaches its button. It waits only for
        // "kb" and has no accept list set here, so it refuses "ka".
        w.Host.Tap(w.Centre("LockB"));
        w.Settle();
        AssertHome(w, key, 0);
        Assert.Null(w.Slots["LockB"].keyAtThePlace);
        Assert.False(key.isAnimated);
        Assert.Null(TransformKeys.Instance);
    }

    [Fact]
    public void TappingAKeyInASlotSendsItHomeAndTellsTheRules()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        w.DragTo(key, w.Centre("LockA"));
        w.Settle();
        w.Events.Clear();
        w.Host.Tap(InventoryWorld.Centre(key.gameObject));
        // This wait has to come before Settle: until the tap is recognised the key is not moving,
        // and Settle would return at once with the key still in the slot.
        w.Host.StepSeconds(0.25f);
        w.Settle();
        AssertHome(w, key, 0);
        Assert.Equal("ka_bar", key.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(new[] { "didUnplugFromSlot, actor: LockA" }, w.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressNotDraggedWithinAFifthOfASecondIsATapReleasedOrNot(bool release)
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var key = w.Key(0);
        var at = InventoryWorld.Centre(key.gameObject);
        w.Host.PointerDown(at);
        if (release) w.Host.PointerUp(at);
        // The two waits lie on either side of the limit: nothing is selected after 0.1 seconds,
        // and the key is selected after 0.25. With release false the pointer is still down at that
        // moment.
        w.Host.StepSeconds(0.1f);
        Assert.Null(TransformKeys.Instance);
        w.Host.StepSeconds(0.15f);
        Assert.Same(key, TransformKeys.Instance);
    }

    [Fact]
    public void APressOnTheBarPicksUpTheNearestKeyAndTheReleaseDropsIt()
    {
        using var w = new InventoryWorld();
        w.Add("ka", "kb");
        var strip = w.Catcher.transform;
        // The bar's right edge: nearer the second key, outside both keys' pictures.
        var r = strip.rect;
        var press = strip.TransformPoint(new Vector2(r.xMax - 1, r.center.Y));
        // Makes sure the strip itself is hit; if a key's picture lay on top, the test would only
        // repeat an ordinary drag.
        Assert.Same(strip.gameObject, Runtime.Current.Events.RaycastTop(press));
        w.Host.PointerDown(press);
        Assert.Same(w.Key(1).gameObject, w.Catcher.movingObj);
        // The nearest key is in hand as soon as the bar is pressed, without the wait that a tap
        // needs.
        Assert.Equal(isDragging, w.Key(1).currentState);
        var slot = w.Centre("LockB");
        for (var i = 1; i <= 10; i++)
        {
            w.Host.MoveTo(Vector2.Lerp(press, slot, i / 10f));
            w.Host.Step();
        }
        w.Host.PointerUp(slot);
        // The bar lets go of the key at the release, before the flight to the slot has ended.
        Assert.Null(w.Catcher.movingObj);
        w.Settle();
        AssertIn(w, w.Key(1), "LockB");
    }

    [Fact]
    public void ARuleClaimingTheLandingLeavesTheKeyWithoutACompletionTest()
    {
        // With a single slot, landing "ka" would complete the inventory; the rule's cancelstd
        // stops the completion test, so endGame stays false even after 3 seconds.
        using var w = new InventoryWorld(slots: new[] { InventoryWorld.TwoSlots[0] },
            rules: "<rules><rule event=\"didPlugIntoSlot\" item=\"LockA\" cancelstd=\"yes\"><action type=\"setflag\" actor=\"opened\"/></rule></rules>");
        w.Add("ka");
        w.DragTo(w.Key(0), w.Centre("LockA"));
        w.Settle();
        w.Host.StepSeconds(3f);
        AssertIn(w, w.Key(0), "LockA");
        Assert.True(GamePlayManager.Instance!.isFlag("opened"));
        Assert.False(w.Catcher.endGame);
    }

    [Fact]
    public void TheRulesOpenSomethingWhenAKeyIsPlaced()
    {
        // This rule has no cancelstd and fires only if its condition finds "ka" in LockA, so the
        // key must already be registered in the slot when the event is raised.
        using var w = new InventoryWorld(rules: """
            <rules>
              <rule event="didPlugIntoSlot" item="LockA">
                <condition type="objInSlot" p1="ka" p2="LockA"/>
                <action type="hide" actor="a" duration="0"/>
              </rule>
            </rules>
            """);
        w.Add("ka");
        w.DragTo(w.Key(0), w.Centre("LockA"));
        w.Settle();
        // A few steps let the action run; with a duration of 0 the picture must then be fully
        // transparent, with no fade in between.
        w.Host.Step(3);
        Assert.Equal(0f, w.Scene["a"].GetComponent<Image>()!.color.a);
    }
}
