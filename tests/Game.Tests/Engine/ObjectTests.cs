/*
 * Checks the engine's object model: finding objects by name, path, tag and component, sibling
 * order, destruction, copying with Instantiate, and survival across scene loads. Each test builds
 * its objects inside a callback handed to World.Loaded or World.WithScenes, keeps references in
 * captured locals, then makes its assertions while the returned host is still alive. The host is
 * held with using, so a test's world ends with the test. Where an effect is deferred, the test
 * drives it on purpose with host.Step, and scene changes go through LoadNow.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class ObjectTests
{
    /// <summary>Root "Map" with "Scroll/View" (shown) and "Hidden/Deep" (Hidden inactive), tags on some.</summary>
    private static HeadlessHost MapWorld()
    {
        // The host is handed to the caller, who must dispose it; the tests do so with using.
        return World.Loaded(_ =>
        {
            var map = new GameObject("Map");
            var scroll = new GameObject("Scroll", map.transform);
            // View and Deep carry the same tag, so a tag search that ignored visibility would
            // return both.
            new GameObject("View", scroll.transform) { tag = "Items" };
            var hidden = new GameObject("Hidden", map.transform);
            new GameObject("Deep", hidden.transform) { tag = "Items" };
            // Deep is not switched off itself. It is hidden through its parent alone, which is
            // what the Deep rows of the name search rely on.
            hidden.SetActive(false);
            // A second root with the tag makes the tag search go past the first tree.
            new GameObject("Other") { tag = "Items" };
        });
    }

    [Theory]
    [InlineData("Map", "Map")]
    [InlineData("View", "View")]
    [InlineData("Map/Scroll/View", "View")]
    [InlineData("Scroll/View", "View")]
    [InlineData("/Map/Scroll", "Scroll")]
    [InlineData("Hidden", null)]
    [InlineData("Deep", null)]
    [InlineData("Map/Hidden/Deep", null)]
    [InlineData("Map/Nope", null)]
    [InlineData("Nope", null)]
    public void FindReturnsOnlyShownObjectsByNameOrPath(string query, string? expected)
    {
        using var host = MapWorld();
        // A miss makes the whole expression null through the ?. operator, so the rows expecting
        // null compare directly. Note that "Scroll/View" matches although Scroll is not a root,
        // while "/Map/Scroll" begins at one.
        Assert.Equal(expected, GameObject.Find(query)?.name);
    }

    [Fact]
    public void TransformFindSeesInactiveChildren()
    {
        using var host = MapWorld();
        var map = GameObject.Find("Map")!;
        // The path is relative to map and passes through the inactive Hidden, unlike the global
        // search.
        Assert.Equal("Deep", map.transform.Find("Hidden/Deep")?.gameObject.name);
        // A bare name is matched against direct children. Deep is a grandchild, so without its
        // path it is not found.
        Assert.Null(map.transform.Find("Deep"));
    }

    [Fact]
    public void TagsFindOnlyShownObjectsInHierarchyOrder()
    {
        using var host = MapWorld();
        // The order is part of the check: View lies under the first root and Other is a later
        // root. Deep has the tag too but is left out because its parent is inactive.
        Assert.Equal(new[] { "View", "Other" }, GameObject.FindGameObjectsWithTag("Items").Select(g => g.name));
        Assert.True(GameObject.Find("View")!.CompareTag("Items"));
    }

    /// <summary>
    /// The id tells instances apart, so a test can show which Marker a search reached and not just
    /// that it found one.
    /// </summary>
    private sealed class Marker : Component { public int id; }

    [Fact]
    public void ComponentLookUpsOnSelfChildrenAndParents()
    {
        // The builder lambda assigns these, which the compiler cannot follow, hence the null!
        // starts.
        GameObject root = null!, mid = null!, leaf = null!, hiddenLeaf = null!;
        using var host = World.Loaded(_ =>
        {
            root = new GameObject("Root");
            root.AddComponent<Marker>().id = 1;
            mid = new GameObject("Mid", root.transform);
            // Off is created before Leaf, so its hidden Marker comes first in the hierarchy. That
            // order is what makes the searches with and without inactive objects give different
            // first answers, 3 against 2.
            var off = new GameObject("Off", mid.transform);
            off.SetActive(false);
            hiddenLeaf = new GameObject("HiddenLeaf", off.transform);
            hiddenLeaf.AddComponent<Marker>().id = 3;
            leaf = new GameObject("Leaf", mid.transform);
            leaf.AddComponent<Marker>().id = 2;
        });
        Assert.Null(mid.GetComponent<Marker>());
        // Mid has no Marker of its own and Off's branch is skipped, so the answer is Leaf's.
        Assert.Equal(2, mid.GetComponentInChildren<Marker>()!.id);
        Assert.Equal(3, mid.GetComponentInChildren<Marker>(includeInactive: true)!.id);
        Assert.Equal(new[] { 2 }, mid.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 3, 2 }, mid.GetComponentsInChildren<Marker>(true).Select(m => m.id));
        // The upward search starts on the object itself: Leaf answers with its own 2 and not with
        // Root's 1. Mid, having none, goes up to Root.
        Assert.Equal(2, leaf.GetComponentInParent<Marker>()!.id);
        Assert.Equal(1, mid.GetComponentInParent<Marker>()!.id);
        // Sorted before comparing, so the test does not depend on the order in which this search
        // returns its results.
        Assert.Equal(new[] { 1, 2 }, GameObject.FindObjectsOfType<Marker>().Select(m => m.id).OrderBy(i => i));
        Assert.Equal(3, GameObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
    }

    [Fact]
    public void DestroyedComponentTestsAsAbsentAndLeavesTheObject()
    {
        GameObject go = null!;
        using var host = World.Loaded(_ => go = new GameObject("G"));
        var m = go.AddComponent<Marker>();
        EngineObject.Destroy(m);
        // This tests the component's conversion to bool, not the C# reference, which stays
        // non-null throughout. Destroy is deferred: the component still counts as present until
        // the host steps.
        Assert.True(m);
        host.Step();
        Assert.False(m);
        // Destroying a component must leave its owner alive.
        Assert.True(go);
        Assert.Null(go.GetComponent<Marker>());
    }

    [Fact]
    public void SiblingOrderMovesChildrenAndRoots()
    {
        GameObject parent = null!;
        using var host = World.Loaded(_ =>
        {
            parent = new GameObject("P");
            foreach (var n in new[] { "a", "b", "c" }) new GameObject(n, parent.transform);
            new GameObject("R1");
            new GameObject("R2");
        });
        var a = parent.transform.GetChild(0);
        a.SetAsLastSibling();
        Assert.Equal("b,c,a", string.Join(",", Enumerable.Range(0, 3).Select(i => parent.transform.GetChild(i).gameObject.name)));
        // The order has gone from a,b,c to b,c,a, so the held transform now reports the last
        // index, 2.
        Assert.Equal(2, a.GetSiblingIndex());
        // Child 2 is a again, and moving it to the front restores a,b,c.
        parent.transform.GetChild(2).SetSiblingIndex(0);
        Assert.Equal("a", parent.transform.GetChild(0).gameObject.name);

        var r2 = GameObject.Find("R2")!.transform;
        // Roots have sibling indexes too: P is 0, R1 is 1 and R2 is 2. Moving R2 to 0 pushes the
        // others back without changing their order.
        Assert.Equal(2, r2.GetSiblingIndex());
        r2.SetSiblingIndex(0);
        Assert.Equal(0, r2.GetSiblingIndex());
        Assert.Equal(new[] { "R2", "P", "R1" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
    }

    [Fact]
    public void SiblingIndexOfARootCountsWithinItsSceneWhenPersistentRootsExist()
    {
        using var host = World.Loaded(_ =>
        {
            var kept = new GameObject("Kept");
            // Kept was created first but leaves the scene's own list here, so X becomes 0 and Y
            // becomes 1.
            EngineObject.DontDestroyOnLoad(kept);
            new GameObject("X");
            new GameObject("Y");
        });
        var y = GameObject.Find("Y")!.transform;
        Assert.Equal(1, y.GetSiblingIndex());
        y.SetSiblingIndex(0);
        Assert.Equal(0, y.GetSiblingIndex());
        Assert.Equal(new[] { "Y", "X" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        // The runtime's overall root list still begins with Kept, so index 0 within the scene must
        // not be taken as index 0 of that list.
        Assert.Equal("Kept", host.Runtime.Roots[0].name);
    }

    /// <summary>References of every shape that a copy must point at its own objects.</summary>
    private sealed class Wiring : Component
    {
        public GameObject? selfObject;
        public RectTransform? childTransform;
        public Marker? childMarker;
        /// <summary>
        /// Points outside the copied tree, so a copy must keep this reference as it is.
        /// </summary>
        public Marker? outside;
        public List<Marker> markers = new();
        public Marker?[] markerArray = Array.Empty<Marker>();
        /// <summary>
        /// Holds plain values with nothing to remap, yet the copy needs an array of its own.
        /// </summary>
        public float[] numbers = Array.Empty<float>();
        /// <summary>
        /// Declared as object, so the array inside can be recognised only from its runtime type.
        /// </summary>
        public object? boxedArray;
        public Button? button;
        public int calls;
        /// <summary>
        /// Called by name through the button's persistent listener, and counted so the test can see
        /// which Wiring was the target.
        /// </summary>
        public void Hit() => calls++;
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndRemapsReferencesInsideIt()
    {
        GameObject template = null!, outsideObj = null!;
        using var host = World.Loaded(_ =>
        {
            outsideObj = new GameObject("Outside");
            outsideObj.AddComponent<Marker>().id = 99;
            template = new GameObject("Bunch");
            template.tag = "Items";
            var child = new GameObject("Child", template.transform);
            var m = child.AddComponent<Marker>();
            m.id = 5;
            var w = template.AddComponent<Wiring>();
            w.selfObject = template;
            w.childTransform = child.transform;
            w.childMarker = m;
            w.outside = outsideObj.GetComponent<Marker>();
            w.markers.Add(m);
            // The list mixes a Marker inside the tree with one outside it, so remapping has to be
            // decided element by element.
            w.markers.Add(w.outside!);
            w.markerArray = new Marker?[] { m, null };
            w.numbers = new[] { 1f, 2f };
            w.boxedArray = new object[] { m };
            w.button = child.AddComponent<Button>();
            // The listener's target is the template's Wiring. After copying it must be the copy's,
            // or pressing the copied button would raise the template's count.
            w.button.onClick.AddPersistent(w, nameof(Wiring.Hit));
        });
        var parent = new GameObject("Holder");
        var copy = EngineObject.Instantiate(template, parent.transform);
        var cw = copy.GetComponent<Wiring>()!;
        var cchild = copy.transform.Find("Child")!;
        var tw = template.GetComponent<Wiring>()!;

        Assert.Equal("Bunch(Clone)", copy.name);
        Assert.Equal("Items", copy.tag);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Same(copy, cw.selfObject);
        Assert.Same(cchild, cw.childTransform);
        Assert.Same(cchild.gameObject.GetComponent<Marker>(), cw.childMarker);
        Assert.Same(tw.outside, cw.outside);
        // The first element has moved to the copy's own child while the second is still the
        // original outside Marker.
        Assert.Equal(new object[] { cw.childMarker!, tw.outside! }, cw.markers);
        Assert.NotSame(tw.markers, cw.markers);
        Assert.Same(cw.childMarker, cw.markerArray[0]);
        Assert.Null(cw.markerArray[1]);
        // Guards the source: remapping must write to the copy's array and leave the template's
        // pointing at its own child.
        Assert.Same(tw.markerArray[0], template.transform.Find("Child")!.gameObject.GetComponent<Marker>());
        // Writes 10 into the copy; the template must still read 1, which a shared array would not.
        cw.numbers[0] = 10;
        Assert.Equal(1f, tw.numbers[0]);
        Assert.Same(cw.childMarker, ((object[])cw.boxedArray!)[0]);
        Assert.NotEqual(tw.InstanceId, cw.InstanceId);

        cw.button!.Press();
        Assert.Equal(1, cw.calls);
        Assert.Equal(0, tw.calls);
        Assert.Same(GameObject.Find("Holder/Bunch(Clone)"), copy);
        Assert.NotNull(GameObject.Find("Bunch(Clone)"));
    }

    [Fact]
    public void InstantiateOfAComponentAnswersTheSameComponentOnTheCopy()
    {
        GameObject template = null!;
        using var host = World.Loaded(_ =>
        {
            template = new GameObject("T");
            template.AddComponent<Marker>().id = 1;
            template.AddComponent<Marker>().id = 2;
        });
        // Taken while it is at index 1. Removing the first Marker shifts it to index 0, and the
        // copy must still correspond to this one, shown by its id of 2.
        var second = template.GetComponents<Marker>()[1];
        // Immediate removal matters, since Destroy would leave the first Marker attached until the
        // next step.
        EngineObject.DestroyImmediate(template.GetComponents<Marker>()[0]);
        var copy = EngineObject.Instantiate(second);
        Assert.Equal(2, copy.id);
        Assert.NotSame(second, copy);
    }

    [Fact]
    public void InstantiatedCopyWakesAfterItsReferencesAreRemappedAndAnInactiveCopyWaits()
    {
        GameObject template = null!;
        using var host = World.Loaded(_ =>
        {
            template = new GameObject("T");
            // Runs during Awake and records whether Wiring already points at the copy. If waking
            // came before remapping, selfObject would still be the template and the text would end
            // in False.
            template.AddComponent<Probe>().onAwake = p => World.Calls.Add("sees own object: " + (p.GetComponent<Wiring>()!.selfObject == p.gameObject));
            template.AddComponent<Wiring>().selfObject = template;
            template.SetActive(false);
        });
        // Drops calls recorded while the template was built, so what follows belongs to the copy.
        World.Calls.Clear();
        var copy = EngineObject.Instantiate(template);
        // The copy takes over the template's inactive state, so no Awake runs until
        // SetActive(true).
        Assert.Empty(World.Calls);
        copy.SetActive(true);
        Assert.Equal(new[] { "T(Clone).Awake", "sees own object: True", "T(Clone).OnEnable" }, World.Calls);
    }

    [Fact]
    public void InstantiateKeepingTheWorldPlaceKeepsPositionScaleAndRotation()
    {
        GameObject template = null!, parent = null!;
        using var host = World.Loaded(_ =>
        {
            template = new GameObject("T");
            template.transform.anchoredPosition = new Vector2(300, 200);
            template.transform.localScale = new Vector3(2, 2, 1);
            parent = new GameObject("P");
            parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
            parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        });
        // Under a parent scaled by 0.5 and turned by 90 degrees, keeping the world place needs a
        // local scale of 2 / 0.5 = 4 and a local turn of -90 degrees.
        var copy = EngineObject.Instantiate(template, parent.transform, worldPositionStays: true);
        AssertNear(template.transform.position, copy.transform.position);
        AssertNear(template.transform.lossyScale, copy.transform.lossyScale);
        Assert.Equal(0f, copy.transform.rotationZ, 3);
    }

    [Fact]
    public void DontDestroyOnLoadKeepsTheRootOfAnObject()
    {
        using var host = World.WithScenes(_ =>
        {
            var root = new GameObject("Root");
            new GameObject("Kid", root.transform);
            new GameObject("Gone");
        }, _ => { });
        host.Runtime.Scenes.LoadNow(0);
        // Passes the child on purpose: the whole tree up to Root must survive, with Kid still
        // under it, while Gone leaves with its scene.
        EngineObject.DontDestroyOnLoad(GameObject.Find("Kid")!);
        host.Runtime.Scenes.LoadNow(1);
        Assert.NotNull(GameObject.Find("Root/Kid"));
        Assert.Null(GameObject.Find("Gone"));
    }

    /// <summary>
    /// Compares the length of the difference, so eps bounds the whole vector and not single axes. A
    /// NaN component fails, because the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
