/*
 * Plays whole locations in the real scenes through simulated drags and taps. Run owns the world
 * and offers the moves of a player: open a location, tap an object, place a key, find what the
 * list asks for and sit through the end screen. Tapping and placing first pan the picture until
 * the target is in view. Step waits for a condition and Check tests one at once, and both fail
 * with the step's name and the frame. The tests string these moves together in the order the
 * locations' rules demand.
 */
using System.Numerics;
using Engine;
using Game.Tests.AppCore;
using Game.Tests.Find;

namespace Game.Tests.Wiring;

/// <summary>The shipped locations played as a player would, in the real scenes: drag what is out of view into it, tap it.</summary>
public class PlayThroughTests
{
    /// <summary>A run of the shipped game with named steps; a step that does not come true says which, and on which frame.</summary>
    private sealed class Run : IDisposable
    {
        public readonly AppWorld W;
        public HeadlessHost Host => W.Host;

        public Run(int width, int height)
        {
            W = new AppWorld(createController: false);
            Host.Device.ScreenWidth = width;
            Host.Device.ScreenHeight = height;
            Boot.Configure(Host.Runtime);
        }

        /// <summary>
        /// Time is turned into a step limit at 45 per second, so the default 5 seconds allow 225
        /// steps and the end screen's 8 allow 360. It returns as soon as the condition holds.
        /// </summary>
        public void Step(string name, Func<bool> done, float seconds = 5f)
        {
            if (!Host.StepUntil(done, (int)(seconds * 45)))
                throw new Xunit.Sdk.XunitException($"step '{name}' not done by frame {Time.frameCount}");
        }

        public void Check(string name, bool ok, string detail = "")
        {
            if (!ok) throw new Xunit.Sdk.XunitException($"step '{name}' failed at frame {Time.frameCount} {detail}");
        }

        /// <summary>
        /// Read through the static instance each time, because opening another location brings
        /// another mode object.
        /// </summary>
        public GameLogicFind Mode => GameLogicFind.Instance!;

        /// <summary>
        /// The items folder is searched first, so an object of the same name elsewhere in the scene
        /// is taken only when the folder has none.
        /// </summary>
        public static GameObject Item(string name) => GameObject.Find("BackgroundArt/Items/" + name) ?? GameObject.Find(name)!;

        public static Rect View => GameObject.Find("LevelPanel")!.transform.WorldRect();

        /// <summary>
        /// The whole object must be inside, with half a unit of slack, so one larger than the view
        /// can never pass.
        /// </summary>
        public static bool InView(GameObject item)
        {
            var v = View;
            var r = item.transform.WorldRect();
            return r.xMin >= v.xMin - 0.5f && r.xMax <= v.xMax + 0.5f && r.yMin >= v.yMin - 0.5f && r.yMax <= v.yMax + 0.5f;
        }

        /// <summary>Drags the picture until the object is in the view above the panel, then taps an uncovered opaque spot of it.</summary>
        public void Tap(string step, GameObject item)
        {
            Pan(step, item);
            // The point is worked out after the pan, since panning moves the object on the screen.
            Host.Tap(FindWorld.OpaquePoint(item));
            Host.StepSeconds(0.7f);
        }

        /// <summary>Drags a key from the inventory bar into a slot of the picture, the slot dragged into view first.</summary>
        public void PlaceKey(string step, string key, string slot)
        {
            var target = GameObject.Find(slot)!;
            Pan(step, target);
            // The key must already have been picked up: First throws when the inventory holds none
            // of that name.
            var item = RepositoryCatcher.Instance!.repoItems.First(i => i.name == key).GetComponent<TransformKeys>()!;
            Host.Drag(HeadlessHost.ScreenPoint(item.gameObject), HeadlessHost.ScreenPoint(target), 15);
            Step(step, () => item.currentState == TransformKeys.ItemState.inSlot);
        }

        private void Pan(string step, GameObject item)
        {
            // Up to three drags, because one may stop short; an object already in view is not
            // dragged at all.
            for (var tries = 0; tries < 3 && !InView(item); tries++)
            {
                var from = View.center;
                // The extra 40 goes the way of the offset, and an axis that needs no move gets
                // none because the sign of 0 is 0: (-75, 0) is dragged as (-115, 0).
                var offset = LevelViewScroll.OffsetIntoView(View, item.transform.WorldRect());
                // A player drags a little further than needed, past the drag threshold.
                offset += new Vector2(MathF.Sign(offset.X), MathF.Sign(offset.Y)) * 40;
                Host.Drag(from, from + offset, 12);
                Host.Step(2);
            }
            Check(step, InView(item), item.name + " cannot be dragged into view");
        }

        public string Counter => GUIPanelResizer.FindItemCountPanel()!.GetComponentInChildren<Text>(true)!.text;

        /// <summary>Finds what the task list asks; then the level ends, unless something else is left to do.</summary>
        public void FindEverything(string location, bool thenTheEnd = true)
        {
            // The list is refilled as objects are found, so it is read again each round. Rounds
            // spent waiting count towards the 60 as well, which ends the loop when nothing more
            // turns up.
            for (var taps = 0; !Mode.isNullItems; taps++)
            {
                Check(location + ": find every listed object", taps < 60, "after 60 taps, " + Counter);
                var item = Mode.activeItems.FirstOrDefault(o => o && o.activeInHierarchy && o.GetComponent<PickItem>()!.type == GameSettings.ItemType.active);
                if (item is null)
                {
                    Host.StepSeconds(0.5f);
                    continue;
                }
                Tap(location + ": find " + item.name, item);
            }
            // Both halves of the counter must be the asked number, as in "12/12".
            Check(location + ": the counter reads every asked object found", Counter == Mode.itemsToFind + "/" + Mode.itemsToFind, Counter);
            if (thenTheEnd) TheEnd(location);
        }

        /// <summary>Finds other listed objects until the task list asks for this one (the list shows only a few at a time).</summary>
        public void FindUntilAsked(string location, GameObject wanted)
        {
            for (var taps = 0; !Mode.activeItems.Contains(wanted); taps++)
            {
                // Also fails when everything has been found without the wanted object being asked,
                // instead of looping on.
                Check(location + ": " + wanted.name + " is asked", taps < 20 && !Mode.isNullItems, Counter);
                var other = Mode.activeItems.FirstOrDefault(o => o && o != wanted && o.activeInHierarchy && o.GetComponent<PickItem>()!.type == GameSettings.ItemType.active);
                if (other is null) Host.StepSeconds(0.5f);
                else Tap(location + ": find " + other.name, other);
            }
        }

        public void TheEnd(string location)
        {
            // The pattern rules out null and the bare s rules out a destroyed engine object; then
            // the screen must be active too.
            Step(location + ": the end screen opens", () => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 8f);
            Host.StepSeconds(1f);
            foreach (var part in Screens.EndScreenFit.PartsOutsideTheWindow())
                Check(location + ": the end screen lies inside the window", false, part);
            var dialog = GameObject.Find("EndScreen/Panel")!.transform.WorldRect();
            var bar = GameObject.Find("BottomPanel")!;
            var strip = bar.transform.WorldRect();
            // Only enabled, non-blank texts that overlap the bar are looked at; those have to lie
            // wholly behind the dialog.
            foreach (var said in bar.GetComponentsInChildren<Text>().Where(t => t.enabled && t.text.Trim().Length > 0 && t.transform.WorldRect().Overlaps(strip)))
            {
                var r = said.transform.WorldRect();
                Check(location + ": the bottom bar's text does not peek out from under the end screen",
                    r.xMin >= dialog.xMin && r.xMax <= dialog.xMax && r.yMin >= dialog.yMin && r.yMax <= dialog.yMax, said.name + " '" + said.text + "' " + r);
            }
            Stands.EndScreenRewards.Collect(Host);
        }

        public void Open(string location)
        {
            Host.Runtime.Scenes.LoadNow(Host.Runtime.Scenes.IndexOf(location));
            // Waits until the mode is alive and has finished its setup, as its lists are used
            // right after.
            Step("open " + location, () => GameLogicFind.Instance is { logicInitialized: true } m && m);
            Host.Step(3);
        }

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void TheGardenAndTheAtticPlayToTheEndScreenWithTheObjectsTheirRulesReveal(int width, int height)
    {
        using var run = new Run(width, height);

        run.Open("Garden");
        // Taken before the stone is lifted, because the coin beneath raises the number by one.
        var asked = run.Mode.itemsToFind;
        var coin = Run.Item("coin");
        run.Tap("Garden: lift the stone", Run.Item("stone"));
        // The coin counts as in play whether it is still listed or has already been selected.
        run.Step("Garden: the coin is put into play", () => run.Mode.activeItems.Contains(coin) || run.Mode.selectedItems.Contains(coin));
        run.Check("Garden: the coin is counted", run.Mode.itemsToFind == asked + 1, run.Counter);
        run.Host.StepSeconds(1f);
        // The view matters only while the coin is still to be found; once it has left the active
        // list this passes.
        run.Check("Garden: the coin is brought into view", !run.Mode.activeItems.Contains(coin) || Run.InView(coin));
        run.FindEverything("Garden");

        run.Open("Attic");
        asked = run.Mode.itemsToFind;
        var key2 = Run.Item("key_2");
        // The list shows a few objects at a time, so others are found first until the key is asked
        // for.
        run.FindUntilAsked("Attic", Run.Item("key_1"));
        run.Tap("Attic: find the first key", Run.Item("key_1"));
        run.Host.StepSeconds(1f);
        run.PlaceKey("Attic: open the trunk with it", "key_1", "TrunkLock");
        run.Step("Attic: the old key is put into play", () => run.Mode.activeItems.Contains(key2) || run.Mode.selectedItems.Contains(key2));
        run.Host.StepSeconds(1f);
        run.Check("Attic: the old key is brought into view", !run.Mode.activeItems.Contains(key2) || Run.InView(key2));
        // The end is not awaited here: with the list done, the wardrobe's lock is still closed and
        // holds it back.
        run.FindEverything("Attic", thenTheEnd: false);
        run.Host.StepSeconds(1f);
        // Passes when there is no end screen, when it has been destroyed or when it is inactive.
        run.Check("Attic: the end waits for the wardrobe's lock", EndScreenController.Instance is not { } e || !e || !e.gameObject.activeInHierarchy);
        run.PlaceKey("Attic: open the wardrobe with the old key", "key_2", "WardrobeLock");
        run.TheEnd("Attic");
    }

    [Fact]
    public void AGardenWonAfterAStartStraightOnItOpensTheBridgeOnTheMap()
    {
        using var run = new Run(1280, 720);
        // The start the window's --scene option makes: no title, no map, no scene change before.
        Boot.StartOn(run.Host.Runtime, run.Host.Runtime.Scenes.IndexOf("Garden"));
        run.Step("open Garden", () => GameLogicFind.Instance is { logicInitialized: true } m && m);
        run.Host.Step(3);
        run.FindEverything("Garden");
        var app = AppController.Instance!;
        // A step without a route gives null, which is not "Bridge", so it fails as a named step
        // and not as a null reference.
        run.Check("Garden: the route moves on to the Bridge", app.GetRouteByStep(app.CurrentStep)?.location == "Bridge", app.CurrentStep);
        run.Host.Runtime.Scenes.LoadNow(1);
        run.Host.Step(5);
        // The map's button and its strip's tile.
        var bridge = GameObject.FindObjectsOfType<SelectLevel>(true).Where(b => b.currentLevelName == "Bridge").ToList();
        // The count is checked because All is true for an empty list, which would pass with no
        // Bridge on the map.
        run.Check("map: the Bridge is open", bridge.Count > 0 && bridge.All(b => !b.levelIsClosed));
    }
}
