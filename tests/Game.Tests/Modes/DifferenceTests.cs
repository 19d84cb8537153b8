/*
 * Plays the Harbor scene in a FindWorld and checks how the difference mode chooses its twins,
 * counts them down and ends the level. A difference is a pair of objects with one name, one under
 * BackgroundLeft and one under BackgroundArt, and the two selected lists must hold the same names.
 * The wins saved under FindGameHarbor decide the choice: fixed lists for the first four plays, a
 * random draw after them. Helpers reach the running mode through the static Diff, so Harbor has to
 * be playing before they are used.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Modes;

/// <summary>The Harbor, a difference location, played from its scene file.</summary>
public class DifferenceTests
{
    internal static GameLogicDifference Diff => GameLogicDifference.Instance!;

    /// <summary>
    /// Sorting makes the comparison ignore the order of choosing. The order is ordinal, which puts
    /// diff_10 before diff_2, and List sorts the same way so that both sides match.
    /// </summary>
    internal static string[] Names(IEnumerable<GameObject> side) => side.Select(o => o.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    internal static string PanelText => GameObject.Find("TextPanel")!.GetComponent<Text>()!.text;

    /// <summary>Scrolls both halves so the object's spot is in view (the halves show part of their picture).</summary>
    internal static void Reveal(FindWorld w, GameObject item)
    {
        // The middle of the anchors is the object's place in the picture from 0 to 1, which serves
        // directly as the scroll position: anchors at 0.2 and 0.4 give 0.3. Only the left view is
        // set, as the right one follows it.
        var t = item.transform;
        var at = (t.anchorMin + t.anchorMax) / 2;
        GameObject.Find("CameraLeft")!.GetComponent<ScrollRect>()!.normalizedPosition = at;
        w.Host.Step();
    }

    /// <summary>Taps an object of one half on an opaque pixel of its picture.</summary>
    internal static void TapTwin(FindWorld w, GameObject item)
    {
        // Scrolling moves the object on screen, so the tap point may be worked out only after
        // this.
        Reveal(w, item);
        w.Host.Tap(FindWorld.OpaquePoint(item));
        w.Host.Step(2);
    }

    /// <summary>
    /// The six names expected for each of the first four plays, by number of wins. Only 0 to 3 are
    /// valid, and names recur between lists: diff_1 is in the first and the third.
    /// </summary>
    private static string[] List(int play) => new[]
    {
        "diff_1,diff_5,diff_4,diff_9,diff_10,diff_12", "diff_2,diff_3,diff_6,diff_11,diff_13,diff_14",
        "diff_7,diff_8,diff_1,diff_10,diff_14,diff_2", "diff_3,diff_5,diff_8,diff_9,diff_11,diff_13",
    }[play].Split(',').OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A value of -1 writes no preference at all, and must give the same list as a saved 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void EachEarlyPlayTakesItsListOnBothSidesAndHidesTheRest(int wins, int list)
    {
        using var w = new FindWorld(prefs => { if (wins >= 0) prefs.SetInt("FindGameHarbor", wins); });
        w.Play("Harbor");
        Assert.Null(GameLogicFind.Instance);
        Assert.Equal(GameModeKind.Difference, ModeInPlay.Kind);
        Assert.Equal(List(list), Names(Diff.selectedItemsRight));
        Assert.Equal(List(list), Names(Diff.selectedItemsLeft));
        Assert.All(Diff.selectedItemsLeft, o => Assert.Equal("BackgroundLeft", o.transform.parent!.name));
        Assert.All(Diff.selectedItemsRight, o => Assert.Equal("BackgroundArt", o.transform.parent!.name));
        Assert.Equal((6, 6), (Diff.selectedItemsCount, Diff.itemsToFind));
        // Unchosen differences are hidden, so no change shows that cannot be found.
        var hidden = Diff.levelRight.Concat(Diff.levelLeft).Where(o => !Diff.selectedItemsRight.Contains(o) && !Diff.selectedItemsLeft.Contains(o));
        Assert.All(hidden, o => Assert.False(o.activeSelf, o.name));
        Assert.Equal("6 differences", PanelText);
        Assert.Equal("0/6", GameObject.Find("CountText")!.GetComponent<Text>()!.text);
        // The saved figure is the number of differences the picture holds, not the six in play.
        Assert.Equal(14, PlayerPrefs.GetInt("MaxPlayedItemsCount_" + SceneManager.GetActiveScene().buildIndex));
    }

    /// <summary>
    /// Replaces the Harbor's level resource with a bare one, so that only the given attributes are
    /// set; an empty string leaves items_to_find out.
    /// </summary>
    private static Action<ResourceStore> Level(string attributes) => s => s.Add("Levels/Harbor",
        $"<level><scene name=\"harbor\" game_type=\"differences\" drawInactive=\"0\" {attributes}/></level>");

    [Theory]
    // Later plays draw at random; asking for more than the picture holds chooses them all and stops.
    [InlineData(6, 6)]
    [InlineData(20, 14)]
    public void LaterPlaysDrawTwinsAtRandom(int asked, int chosen)
    {
        // Four wins is the first count past the fixed lists. As the draw is random, the sides are
        // compared with each other and not with known names.
        using var w = new FindWorld(prefs => prefs.SetInt("FindGameHarbor", 4), resources: Level($"items_to_find=\"{asked}\""));
        w.Play("Harbor");
        Assert.Equal(chosen, Diff.selectedItemsRight.Count);
        Assert.Equal(Names(Diff.selectedItemsRight), Names(Diff.selectedItemsLeft));
        Assert.Equal(chosen, Diff.selectedItemsCount);
    }

    [Fact]
    public void AMissingCountTakesTheFirstListsSize()
    {
        using var w = new FindWorld(resources: Level(""));
        w.Play("Harbor");
        Assert.Equal(List(0), Names(Diff.selectedItemsRight));
        Assert.Equal(6, Diff.itemsToFind);
    }

    [Fact]
    public void TheRandomDrawUsesOnlyPositionsWhereBothSidesHoldATwin()
    {
        using var w = new FindWorld();
        w.Play("Harbor");
        var holder = new GameObject("Other");
        holder.SetActive(false);
        var d = holder.AddComponent<GameLogicDifference>();
        var right = Enumerable.Range(0, 4).Select(i => new GameObject("r" + i)).ToList();
        var left = Enumerable.Range(0, 4).Select(i => new GameObject("r" + i)).ToList();
        // Two kinds of gap are made: the destroyed object keeps its place in the right list as a
        // dead entry, while the removal below makes the left list shorter.
        EngineObject.DestroyImmediate(right[1]);
        left.RemoveAt(3);
        d.levelLeft = left;
        // Asking for more than can be drawn forces every usable position to be chosen, which makes
        // the random result predictable.
        d.itemsToFind = 5;
        d.AddRandomItemsToSelectedItems(right);
        // Index 1 lost its right object and index 3 has no left twin: only 0 and 2 can be drawn.
        Assert.Equal(new[] { "r0", "r2" }, Names(d.selectedItemsRight));
        Assert.Equal(new[] { "r0", "r2" }, Names(d.selectedItemsLeft));
    }

    [Theory]
    [InlineData(7, "en", "7 differences")]
    [InlineData(3, "en", "3 differences")]
    [InlineData(1, "en", "1 difference")]
    [InlineData(3, "ru", "3 отличия")]
    [InlineData(7, "ru", "7 отличий")]
    public void TheTaskPanelCountsWhatIsLeft(int left, string lang, string text)
    {
        using var w = new FindWorld();
        w.Play("Harbor");
        LanguageController.Instance!.CheckLanguage(lang == "ru" ? "russian" : "english");
        // Only the count is written, not the lists, because ChangeText takes its number from here.
        // The rows cover the singular, and the two Russian plural forms for 3 and 7.
        Diff.selectedItemsCount = left;
        Diff.ChangeText();
        Assert.Equal(text, PanelText);
        Assert.False(Diff.isNullItems);
    }

    [Fact]
    public void ATapOnEitherTwinRingsBothAndTheLastEndsTheLevel()
    {
        using var w = new FindWorld();
        w.Play("Harbor");
        var rightPicture = GameObject.Find("BackgroundArt")!.transform;
        for (var n = 6; n > 0; n--)
        {
            // Alternate the halves: the left twin, then a right difference.
            var side = n % 2 == 0 ? Diff.selectedItemsLeft : Diff.selectedItemsRight;
            // A found twin leaves both lists, so the first entry is one still to be found. Its
            // name is read before the tap for the checks that follow.
            var item = side[0];
            var name = item.name;
            TapTwin(w, item);
            Assert.Equal(n - 1, Diff.selectedItemsCount);
            Assert.DoesNotContain(Diff.selectedItemsLeft, o => o.name == name);
            Assert.DoesNotContain(Diff.selectedItemsRight, o => o.name == name);
            Assert.NotNull(rightPicture.Find("Circle_" + name));
            Assert.NotNull(GameObject.Find("BackgroundLeft")!.transform.Find("Circle_" + name));
            // With n left before the tap, 6 - n + 1 are found after it: the first round has n = 6
            // and shows 1/6.
            Assert.Equal((6 - n + 1) + "/6", GameObject.Find("CountText")!.GetComponent<Text>()!.text);
        }
        Assert.True(Diff.isNullItems);
        // Unchosen differences are inactive, so the first active object on the right is one that
        // was found; it and its ring both stay visible at the end.
        var ring = rightPicture.Find("Circle_" + Diff.levelRight.First(o => o.activeSelf).name)!;
        Assert.True(ring.gameObject.activeSelf);
        Assert.True(w.Host.StepUntil(() => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 300));
        Assert.Equal(1, PlayerPrefs.GetInt("FindGameHarbor"));
    }

    [Fact]
    public void BothTwinsTappedInOneFrameCountOnce()
    {
        using var w = new FindWorld();
        w.Play("Harbor");
        var left = Diff.selectedItemsLeft[0];
        var right = Diff.selectedItemsRight.First(o => o.name == left.name);
        // No step lies between the presses, so both reach the mode before a frame can pass; one
        // ring and a count of 5 show the second was ignored.
        left.GetComponent<Button>()!.Press();
        right.GetComponent<Button>()!.Press();
        w.Host.Step(2);
        Assert.Equal(5, Diff.selectedItemsCount);
        Assert.Equal(1, GameObject.FindObjectsOfType<Image>().Count(i => i.gameObject.name == "Circle_" + left.name && i.transform.parent!.name == "BackgroundArt"));
        // A found twin no longer answers.
        Assert.False(left.GetComponent<Button>()!.interactable);
        // Calls Pick directly, past the button that no longer reacts, to show that the count is
        // guarded there too.
        right.GetComponent<PickItem>()!.Pick();
        w.Host.Step(2);
        Assert.Equal(5, Diff.selectedItemsCount);
    }

    [Fact]
    public void ARuleTakingOutADifferenceCountsOnlyWhenItWasInPlayAndTheLastEndsNothing()
    {
        using var w = new FindWorld();
        w.Play("Harbor");
        var unchosen = Diff.levelRight.First(o => !o.activeSelf);
        Diff.DeactivateItem(unchosen);
        Assert.Equal(6, Diff.selectedItemsCount);

        // The names are copied first because each removal shortens selectedItemsRight, which must
        // not change while it is being walked.
        var names = Diff.selectedItemsRight.Select(o => o.name).ToList();
        foreach (var n in names.Take(5)) Diff.DeactivateItem(Diff.selectedItemsRight.First(o => o.name == n));
        Assert.Equal(1, Diff.selectedItemsCount);
        Assert.Equal("1 difference", PanelText);
        // The last one is taken out through its left twin, and the right list must empty with it.
        var last = Diff.selectedItemsLeft.Single();
        Diff.DeactivateItem(last);
        Assert.Equal(0, Diff.selectedItemsCount);
        Assert.Empty(Diff.selectedItemsRight);
        Assert.False(GameObject.Find("GameController")!.GetComponent<EndGame>()!.readyToShowEndscreen);
        // Unlike a last twin that is tapped, a last one removed by a rule starts no end screen,
        // even after four seconds.
        w.Host.StepSeconds(4f);
        Assert.False(EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ATapBesideATwinClicksItAndOneFarFromAnyIsAMissOfTheDifferenceMode()
    {
        using var w = new FindWorld();
        w.Play("Harbor");
        var item = Diff.selectedItemsLeft.First(o => o.name == "diff_1");
        Reveal(w, item);
        var t = item.transform;
        var corners = new Vector3[4];
        t.GetWorldCorners(corners);
        // Just right of the sail's box where the sail is widest, within half a centimetre at 96 dpi.
        var beside = new Vector2(corners[2].X + 4, corners[0].Y + (corners[2].Y - corners[0].Y) * 0.08f);
        Assert.Equal("BackgroundLeft", Runtime.Current.Events.RaycastTop(beside)!.name);
        w.Host.Tap(beside);
        w.Host.Step(2);
        Assert.Equal(5, Diff.selectedItemsCount);

        // The sky over the left half, far from every difference.
        var sky = GameObject.Find("LevelPanel")!.transform;
        sky.GetWorldCorners(corners);
        w.Host.Tap(new Vector2(corners[0].X + 20, corners[2].Y - 10));
        // The near tap before this counted as a find, so the single press on record is the one in
        // the sky.
        Assert.Equal(1, Diff.countPress);
    }

    [Fact]
    public void AFindableTwinIsAnActiveItemUnderThePointer()
    {
        using var w = new FindWorld();
        w.Play("Harbor");
        var item = Diff.selectedItemsRight[0];
        // IsActiveItem is asked about a screen point, so the object has to be scrolled into view
        // first; IsFindable below takes the object itself.
        Reveal(w, item);
        Assert.True(HelpFunctions.IsActiveItem(FindWorld.OpaquePoint(item)));
        var hidden = Diff.levelRight.First(o => !o.activeSelf);
        Assert.False(((IGameModeFlags)Diff).IsFindable(hidden));
    }
}
