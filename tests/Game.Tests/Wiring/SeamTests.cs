/*
 * Holds the game's public interfaces against what its shipped scenes really contain. One pass
 * loads each scene in a test world and gathers the component types found there. The tests compare
 * that set, together with the plain classes of the game's assembly, with the interfaces and the
 * two lists in SeamWaitingList. An interface without an implementer must be listed, and one on the
 * waiting list that gains an implementer must leave it.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Wiring;

public class SeamTests
{
    /// <summary>
    /// IsPublic is false for nested types, so an interface declared inside a class is not asked for
    /// here.
    /// </summary>
    private static readonly Type[] SeamInterfaces = typeof(AppController).Assembly.GetTypes()
        .Where(t => t.IsInterface && t.IsPublic).OrderBy(t => t.Name).ToArray();

    /// <summary>Every component type met in the shipped scenes (inactive objects and the controller object included).</summary>
    private static HashSet<Type> ShippedComponentTypes()
    {
        var seen = new HashSet<Type>();
        var w = new AppWorld(createController: false);
        try
        {
            Boot.Configure(w.Host.Runtime);
            var count = w.Host.Runtime.Scenes.Count;
            for (var i = 0; i < count; i++)
            {
                w.Host.Runtime.Scenes.LoadNow(i);
                w.Host.Step(3);
                foreach (var c in GameObject.FindObjectsOfType<Component>(true)) seen.Add(c.GetType());
            }
        }
        finally { w.Dispose(); }
        return seen;
    }

    /// <summary>
    /// The scenes are loaded on the first read of Value and the set is then shared by the tests;
    /// with an empty waiting list, the check for wired seams never reads it.
    /// </summary>
    private static readonly Lazy<HashSet<Type>> Shipped = new(ShippedComponentTypes);

    // Interfaces a plain (non-component) class of the game implements count as shipped code.
    private static bool ShippedImplementer(Type seam)
        => Shipped.Value.Any(seam.IsAssignableFrom)
           || typeof(AppController).Assembly.GetTypes().Any(t => seam.IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract && !typeof(Component).IsAssignableFrom(t));

    [Fact]
    public void EverySeamHasAShippedImplementerOrWaitsForANamedPart()
    {
        // A component class that sits in no scene does not count as an implementer, so its
        // interface is reported here unless one of the lists names it.
        var missing = SeamInterfaces
            .Where(s => !ShippedImplementer(s) && !SeamWaitingList.Waiting.ContainsKey(s) && !SeamWaitingList.NotInShippedLayout.ContainsKey(s))
            .Select(s => s.Name).ToList();
        Assert.True(missing.Count == 0,
            "No shipped component implements " + string.Join(", ", missing) + ": wire it in the shipped scenes, or put it on the waiting list with what it waits for");
    }

    [Fact]
    public void NoSeamOnTheWaitingListIsAlreadyWired()
    {
        var wired = SeamWaitingList.Waiting.Keys.Where(ShippedImplementer).Select(s => s.Name).ToList();
        Assert.True(wired.Count == 0, "Take " + string.Join(", ", wired) + " off the waiting list: a shipped component implements it now");
    }

    [Fact]
    public void ASeamLeftOutOfTheShippedLayoutStillHasABuiltComponent()
    {
        foreach (var seam in SeamWaitingList.NotInShippedLayout.Keys)
            Assert.True(typeof(AppController).Assembly.GetTypes().Any(t => seam.IsAssignableFrom(t) && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract),
                seam.Name + " has no component in the game");
    }

    [Fact]
    public void TheWaitingListNamesOnlySeamsAndWhatEachWaitsFor()
    {
        foreach (var (seam, waitsFor) in SeamWaitingList.Waiting.Concat(SeamWaitingList.NotInShippedLayout))
        {
            Assert.Contains(seam, SeamInterfaces);
            Assert.False(string.IsNullOrWhiteSpace(waitsFor), seam.Name + " must name what it waits for");
        }
    }
}
