/*
 * Plays the shipped Attic from end to end through its keys and locks, and checks that the filled
 * locks, not the finished word list, end the level. The nested Play helper turns steps into player
 * input: it pans the picture to an object, taps or drags, and waits on a condition. Order matters:
 * key_1 opens the trunk, which releases key_2, which opens the wardrobe, and then the inventory
 * ends the level. A found key leaves the picture and becomes an item of the same name in
 * RepositoryCatcher's bar, where the Key helper looks it up.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;
using static Game.TransformKeys.ItemState;

namespace Game.Tests.Inventory;

/// <summary>The shipped Attic played through its keys and locks with the real scene, rules and inventory file.</summary>
public class AtticInventoryTests
{
    private sealed class Play(FindWorld w)
    {
        /// <summary>
        /// Holds the name last given to Until, so a failed Check reports the latest stage the play
        /// had reached.
        /// </summary>
        private string step = "start";

        /// <summary>Steps until the condition holds; a failure names the step and the frame.</summary>
        public void Until(string name, Func<bool> done, int maxFrames = 600)
        {
            step = name;
            Assert.True(w.Host.StepUntil(done, maxFrames), $"step '{name}' not done by frame {Time.frameCount}");
        }

        public void Check(bool ok, string what) => Assert.True(ok, $"step '{step}', frame {Time.frameCount}: {what}");

        /// <summary>Pans the picture so that an object of it is in view, as a player's drag would.</summary>
        public void Show(GameObject o)
        {
            var scroll = GameObject.Find("LevelView")!.GetComponent<ScrollRect>()!;
            // Scrolls to the middle of the object's anchors: anchors from 0.2 to 0.4 give 0.3. The
            // frame stepped afterwards lets the picture move before a screen point is taken from
            // it.
            scroll.normalizedPosition = (o.transform.anchorMin + o.transform.anchorMax) / 2;
            w.Host.Step();
        }

        public void Find(string name)
        {
            // The full path is needed because a bar item bears the same name as the object in the
            // picture; a bare name could match the wrong one.
            var o = GameObject.Find("LevelCanvas/LevelView/LevelPanel/BackgroundArt/" + name)!;
            Show(o);
            w.Host.Tap(FindWorld.OpaquePoint(o));
        }

        public void DragKey(string id, string slot)
        {
            var key = RepositoryCatcher.Instance!.repoItems.First(i => i.name == id);
            var target = GameObject.Find(slot)!;
            // Must come before the drag, since panning moves the lock and its screen point would
            // otherwise be out of date.
            Show(target);
            w.Host.Drag(HeadlessHost.ScreenPoint(key), HeadlessHost.ScreenPoint(target), 15);
        }
    }

    /// <summary>
    /// Still finds a key once it sits in a lock, as the item stays in repoItems. Throws if the key
    /// was never collected.
    /// </summary>
    private static TransformKeys Key(string id) => RepositoryCatcher.Instance!.repoItems.First(i => i.name == id).GetComponent<TransformKeys>()!;

    [Fact]
    public void TheFirstKeyOpensTheTrunkTheOldKeyTheWardrobeAndTheFilledLocksEndTheLevel()
    {
        using var w = new FindWorld();
        w.Play("Attic", 3);
        var p = new Play(w);
        var bar = RepositoryCatcher.Instance!;
        p.Check(!bar.gameObject.activeSelf, "the bar is hidden before a key is found");
        p.Check(bar.slots.Select(s => s.name).SequenceEqual(new[] { "TrunkLock", "WardrobeLock" }), "the catcher found both locks");

        p.Find("key_1");
        p.Until("the first key goes into the bar", () => bar.gameObject.activeSelf && bar.repoItemsName().Any(i => i.name == "key_1"));
        p.Check(Key("key_1").GetComponent<Image>()!.sprite!.name == "key_1", "the bar shows the key's own picture");
        p.Until("the tutorial bubble opens", () => GameObject.Find(RepositoryCatcher.TutorialBubbleName) is not null, 5);
        // Kept in a variable for the wait below, which allows 40 frames for the fade and ends when
        // the lock object is switched off.
        var barLock = bar.locks[0];
        p.Until("the first bar slot's lock fades away", () => !barLock.activeSelf, 40);
        // Full alpha shows that no fade has begun on the locks of slots that are still empty.
        p.Check(bar.locks.Skip(1).All(l => l.activeInHierarchy == false && l.GetComponent<Image>()!.color.a == 1), "the other locks wait for their keys");

        // The wrong lock is tried first: the key has to return to the bar, leave the lock empty
        // and still be usable for the trunk.
        p.DragKey("key_1", "WardrobeLock");
        p.Until("the wardrobe refuses the first key", () => Key("key_1").currentState == inRepository);
        p.Check(GameObject.Find(RepositoryCatcher.TutorialBubbleName) is null, "the drag closed the tutorial bubble");
        p.Check(GameObject.Find("WardrobeLock")!.GetComponent<PlaceKeysController>()!.keyAtThePlace is null, "the wardrobe lock stays empty");

        p.DragKey("key_1", "TrunkLock");
        p.Until("the first key sits in the trunk's lock", () => Key("key_1").currentState == inSlot);
        p.Check(Key("key_1").GetComponent<Image>()!.sprite!.name == "key_1_in_lock", "the key shows its picture in the lock");
        var key2 = GameObject.Find("key_2")!;
        // Waits for the item type as well as for both pictures to fade in. The old key can be
        // picked up only when its type is active, so a tap made earlier could be lost.
        p.Until("the trunk opens and the old key falls out", () => GameObject.Find("trunk_open")!.GetComponent<Image>()!.color.a >= 0.99f
            && key2.GetComponent<Image>()!.color.a >= 0.99f && key2.GetComponent<PickItem>()!.type == GameSettings.ItemType.active, 120);
        p.Check(!Key("key_1").isTargetable, "the key stays locked in the open trunk");

        p.Find("key_2");
        p.Until("the old key goes into the bar", () => bar.repoItemsName().Any(i => i.name == "key_2"));
        p.DragKey("key_2", "WardrobeLock");
        p.Until("the old key sits in the wardrobe's lock", () => Key("key_2").currentState == inSlot);
        p.Until("the wardrobe opens", () => GameObject.Find("wardrobe_open")!.GetComponent<Image>()!.color.a >= 0.99f, 120);
        p.Check(bar.endGame, "both locks filled: the inventory ends the level");
        var end = GameObject.Find("GameController")!.GetComponent<EndGame>()!;
        p.Until("the end screen opens", () => end.levelEnded && end.dialog!.activeInHierarchy, 200);

        // Same world, so the stored preferences carry over and the tutorial counts as seen. Five
        // frames are then stepped, the same span in which the bubble had to open the first time.
        w.Play("Attic", 3);
        p.Find("key_1");
        p.Until("on a replay the first key goes into the bar", () => RepositoryCatcher.Instance!.repoItemsName().Any(i => i.name == "key_1"));
        w.Host.Step(5);
        p.Check(GameObject.Find(RepositoryCatcher.TutorialBubbleName) is null, "the tutorial bubble is not shown a second time");
    }

    [Fact]
    public void FindingEveryListedObjectFirstLeavesTheEndToTheLocks()
    {
        using var w = new FindWorld();
        w.Play("Attic", 3);
        var p = new Play(w);
        var mode = w.Mode;
        // Bounded, so an object that can't be picked ends in a failed step and not an endless
        // loop. A turn that finds no active object waits half a second, for more to appear, and
        // uses up one of the 40 turns.
        for (var taps = 0; !mode.isNullItems && taps < 40; taps++)
        {
            var item = mode.activeItems.FirstOrDefault(o => o && o.activeInHierarchy);
            if (item is null) { w.Host.StepSeconds(0.5f); continue; }
            p.Find(item.name);
            w.Host.StepSeconds(0.6f);
        }
        p.Until("the list is done", () => mode.isNullItems, 300);
        // Leaves plenty of time for an end screen that must not come: the list is done, but the
        // locks are still empty.
        w.Host.StepSeconds(5f);
        var end = GameObject.Find("GameController")!.GetComponent<EndGame>()!;
        p.Check(!end.levelEnded && !end.readyToShowEndscreen, "the end waits for the locks");
        p.Check(RepositoryCatcher.Instance!.repoItemsName().Any(i => i.name == "key_1"), "the first key waits in the bar");
    }
}
