/*
 * Plays the Library scene through FindWorld and checks the pair mode: how many objects are chosen,
 * how taps select and match them, and how the task panel's entries follow. Each test builds its
 * own world and calls Play before it touches Pair, which reads the static
 * GameLogicFindPair.Instance. Chosen objects sit either in activeItems, where they can be picked,
 * or in selectedItems, where they wait for room in the panel. The helpers link an object to its
 * partner through the group number and to its panel entry through the item name.
 */
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Modes;

/// <summary>The Library, a pair location, played from its scene file.</summary>
public class PairTests
{
    private static GameLogicFindPair Pair => GameLogicFindPair.Instance!;

    private static int GroupOf(GameObject o) => o.GetComponent<PickItem>()!.group;

    /// <summary>
    /// Matches by group among the objects now in play, so First throws if the partner is still
    /// waiting or has already been found. Call it before the pair is taken.
    /// </summary>
    private static GameObject PartnerOf(GameObject o) => Pair.activeItems.First(x => x != o && GroupOf(x) == GroupOf(o));

    /// <summary>
    /// Works only while the entry is listed: once a pair is found its entry is destroyed, so tests
    /// fetch the entry before the tap that completes the pair.
    /// </summary>
    private static TaskObjectScript Entry(GameObject o)
        => Pair.Worker!.GetElementWithName(o.GetComponent<PickItem>()!.itemName, false)!.GetComponent<TaskObjectScript>()!;

    private static bool Highlighted(GameObject o) => o.GetComponent<Outline>()!.enabled;

    private static void Tap(FindWorld w, GameObject o)
    {
        // The tap goes to an opaque point of the object's picture, and the step after it lets the
        // host process the input before anything is asserted.
        w.Host.Tap(FindWorld.OpaquePoint(o));
        w.Host.Step();
    }

    /// <summary>
    /// Puts a level under the resource name Levels/Library, so a test can set the number of objects
    /// asked for.
    /// </summary>
    private static Action<ResourceStore> Level(int items) => s => s.Add("Levels/Library",
        $"<level><scene name=\"library\" game_type=\"pairs\" items_to_find=\"{items}\" itemScore=\"40\"/><drawInactive value=\"0\"/></level>");

    [Theory]
    // Groups of two are taken whole: five asked give three pairs.
    [InlineData(5, 6)]
    [InlineData(8, 8)]
    [InlineData(1, 2)]
    [InlineData(40, 16)]
    public void ThePlayIsChosenByWholeGroups(int asked, int chosen)
    {
        using var w = new FindWorld(resources: Level(asked));
        w.Play("Library");
        Assert.Null(GameLogicFind.Instance);
        // Both lists are needed for the full choice, since the panel may not have room for every
        // chosen pair.
        var all = Pair.activeItems.Concat(Pair.selectedItems).ToList();
        Assert.Equal(chosen, all.Count);
        Assert.All(all.GroupBy(GroupOf), g => Assert.Equal(2, g.Count()));
        // The target becomes the rounded number of objects, not the number asked: asking 5 gives
        // 6, and asking 40 stops at the scene's 16.
        Assert.Equal(chosen, Pair.itemsToFind);
        // Objects not chosen leave the picture and the candidates.
        Assert.Equal(all.OrderBy(o => o.name), Pair.allActiveItems.OrderBy(o => o.name));
        Assert.Equal(16 - chosen, GameObject.FindObjectsOfType<PickItem>(true).Count(p => !p.gameObject.activeSelf));
        // Pairs count two objects each: the level panel's counter is hidden here.
        Assert.False(GameObject.Find("GuiPanel")!.GetComponent<GUIPanelResizer>()!.ItemCountPanel!.activeSelf);
    }

    [Fact]
    public void EachEntryNamesItsPair()
    {
        using var w = new FindWorld();
        w.Play("Library");
        var owl = Pair.activeItems.First();
        var entry = Entry(owl);
        Assert.Equal(2, entry.Count);
        Assert.Equal(entry.BaseText + " pair", entry.TextScript!.text);
        // Count is in objects while the text is in pairs: 4 objects read as "2 ... pairs", and the
        // 2 above reads as a single pair with no number.
        entry.Count = 4;
        entry.UpdateText();
        Assert.Equal("2 " + entry.BaseText + " pairs", entry.TextScript!.text);
    }

    [Fact]
    public void TapsSelectMoveTheSelectionAndFindAPair()
    {
        using var w = new FindWorld();
        w.Play("Library");
        var a = Pair.activeItems[0];
        // An object from another group is needed here, because tapping the partner of the first
        // would complete a pair instead of moving the selection.
        var other = Pair.activeItems.First(o => GroupOf(o) != GroupOf(a));
        var partner = PartnerOf(other);

        Tap(w, a);
        Assert.Same(a, Pair.oldItem);
        Assert.True(Highlighted(a));
        // A second tap on the selected object neither clears the selection nor pairs the object
        // with itself.
        Tap(w, a);
        Assert.Same(a, Pair.oldItem);
        Assert.True(Highlighted(a));

        Tap(w, other);
        Assert.Same(other, Pair.oldItem);
        Assert.False(Highlighted(a));
        Assert.True(Highlighted(other));
        Assert.False(a.GetComponent<PickItem>()!.isPick);

        var entry = Entry(other);
        // Taken before the matching tap, so the later check shows that a pair adds 40 once and not
        // once per object.
        var score = w.App.Controller.scoreValue;
        Tap(w, partner);
        // Both leave play at the tap: neither answers a second tap.
        Assert.True(other.GetComponent<PickItem>()!.isPick && partner.GetComponent<PickItem>()!.isPick);
        Assert.False(other.GetComponent<Button>()!.interactable || partner.GetComponent<Button>()!.interactable);
        Assert.DoesNotContain(other, Pair.activeItems);
        Assert.DoesNotContain(partner, Pair.activeItems);
        Assert.Null(Pair.oldItem);
        Assert.False(Highlighted(other));
        Assert.Equal(0, entry.Count);
        Assert.True(entry.IsPicked);
        Assert.Equal(score + 40, w.App.Controller.scoreValue);
        Assert.Single(w.Host.Runtime.Audio.History, "found");

        w.Host.StepSeconds(2f);
        // The engine object converts to false once destroyed, although the C# reference is still
        // held.
        Assert.False(entry);
        // Passes if the object is destroyed, hidden or no longer a raycast target; any of these
        // keeps it from catching taps meant for others.
        Assert.False(other && other.activeInHierarchy && other.GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void TheSelectionPulses()
    {
        using var w = new FindWorld();
        w.Play("Library");
        var a = Pair.activeItems[0];
        Tap(w, a);
        var outline = a.GetComponent<Outline>()!;
        var seen = new HashSet<float>();
        for (var i = 0; i < 45; i++)
        {
            w.Host.Step();
            // Rounding to one decimal lets a frame that lands near an end of the pulse count as 0
            // or 1.
            seen.Add(MathF.Round(outline.effectColor.a, 1));
        }
        Assert.Contains(0f, seen);
        Assert.Contains(1f, seen);
    }

    [Fact]
    public void AnObjectNotListedIsIgnoredAndWaitingPairsAreListedWhenRoomFrees()
    {
        // A phone's screen: the task panel has room for only some of the eight pairs.
        using var w = new FindWorld(width: 400, height: 800, dpi: 300, resources: Level(16));
        w.Play("Library");
        Assert.NotEmpty(Pair.selectedItems);
        var waiting = Pair.selectedItems[0];
        var waitingName = waiting.GetComponent<PickItem>()!.itemName;
        // Calls Pick directly, so it is the game logic that must refuse the waiting object,
        // whatever a tap would hit.
        waiting.GetComponent<PickItem>()!.Pick();
        Assert.Null(Pair.oldItem);
        Assert.False(Highlighted(waiting));

        var listed = Pair.Worker!.WordsCount();
        var a = Pair.activeItems[0];
        a.GetComponent<PickItem>()!.Pick();
        PartnerOf(a).GetComponent<PickItem>()!.Pick();
        w.Host.StepSeconds(2f);
        Assert.NotNull(Pair.Worker!.GetElementWithName(waitingName, true));
        Assert.Contains(waiting, Pair.activeItems);
        // One entry left and at least one took its place, so the list has not shrunk.
        Assert.True(Pair.Worker!.WordsCount() >= listed);
    }

    [Fact]
    public void AMissingEntryLeavesThePairInPlay()
    {
        using var w = new FindWorld();
        w.Play("Library");
        var a = Pair.activeItems[0];
        var b = PartnerOf(a);
        a.GetComponent<PickItem>()!.Pick();
        // Removed between the two picks, so the second pick matches the selection but finds no
        // entry to count down.
        Pair.Worker!.RemoveComponent(Pair.Worker.GetElementWithName(a.GetComponent<PickItem>()!.itemName, false)!);
        b.GetComponent<PickItem>()!.Pick();
        w.Host.Step(2);
        Assert.False(b.GetComponent<PickItem>()!.isPick);
        Assert.Contains(b, Pair.activeItems);
    }

    [Fact]
    public void MissesCountInThePairMode()
    {
        using var w = new FindWorld();
        w.Play("Library");
        // The night sky in the window between the curtains: no object near.
        var sky = new System.Numerics.Vector2(640, 560);
        // Confirms that the background is what lies on top at this point; otherwise the tap might
        // land on an object and the press count would prove nothing about misses.
        Assert.Equal("BackgroundArt", Runtime.Current.Events.RaycastTop(sky)!.name);
        w.Host.Tap(sky);
        Assert.Equal(1, Pair.countPress);
    }
}
