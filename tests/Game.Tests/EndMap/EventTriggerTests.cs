/*
 * Checks two ways in which scene content is bound to component members by name. The first class
 * builds a canvas in code, ties pointer events to methods through an EventTrigger and moves a
 * simulated pointer across it. The second loads scene text whose attribute fills a list of
 * sprites. Both use a headless host with a one-scene build list, whose builder runs when the scene
 * is loaded.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.EndMap;

public class EventTriggerTests
{
    /// <summary>
    /// Enter and Leave are bound by the strings passed to AddPersistent, so renaming a method means
    /// changing its string too.
    /// </summary>
    private sealed class Counter : Component
    {
        public int entered, left;
        public void Enter() => entered++;
        public void Leave() => left++;
    }

    [Fact]
    public void PointerEnterAndExitReachBoundMethods()
    {
        using var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null);
        Counter? counter = null;
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("A", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var edge = new GameObject("Edge", canvas.transform);
            // Anchors from 0 to 0.1 with no extra size give a full-height strip over the left
            // tenth of the canvas. On a canvas 1280 wide that is 128, so x 10 and 20 are inside
            // and 600 is outside.
            edge.transform.anchorMin = Vector2.Zero;
            edge.transform.anchorMax = new Vector2(0.1f, 1f);
            edge.transform.sizeDelta = Vector2.Zero;
            edge.AddComponent<Image>().color = Color.clear;
            var trigger = edge.AddComponent<EventTrigger>();
            counter = canvas.AddComponent<Counter>();
            trigger.onPointerEnter.AddPersistent(counter, "Enter");
            trigger.onPointerExit.AddPersistent(counter, "Leave");
        }) });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        host.MoveTo(new Vector2(10, 300));
        host.Step();
        // A second move inside the strip must not count as another entry, so entered stays at 1.
        host.MoveTo(new Vector2(20, 300));
        host.Step();
        Assert.Equal(1, counter!.entered);
        host.MoveTo(new Vector2(600, 300));
        host.Step();
        Assert.Equal(1, counter.left);
    }
}

public class SpriteListTests
{
    /// <summary>
    /// The attribute in the scene text carries the name of this field.
    /// </summary>
    private sealed class Holder : Component
    {
        public List<Sprite> pictures = new();
    }

    [Fact]
    public void SceneFilesFillPictureListsInOrder()
    {
        using var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null);
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("A", _ => SceneFile.LoadText(
            "<scene><object name=\"H\"><Holder pictures=\"Images/UI/stars_1, Images/UI/stars_3\"/></object></scene>", "test", null)) });
        host.Runtime.Scenes.LoadNow(0);
        var h = GameObject.Find("H")!.GetComponent<Holder>()!;
        Assert.Equal(2, h.pictures.Count);
        // The width tells the second picture from the first, which proves the order as well as the
        // count.
        Assert.Equal(240, h.pictures[1].texture.width);
        // A missing picture leaves the list without it, and the log says which.
        SceneFile.LoadText("<scene><object name=\"X\"><Holder pictures=\"Images/UI/stars_1, Images/UI/none\"/></object></scene>", "test", null);
        Assert.Single(GameObject.Find("X")!.GetComponent<Holder>()!.pictures);
        Assert.Contains(host.Runtime.Log.Recent, l => l.message.StartsWith("In: test error: ") && l.message.Contains("Images/UI/none"));
    }
}
