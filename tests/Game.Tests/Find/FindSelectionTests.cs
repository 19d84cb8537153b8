/*
 * Checks which objects a play of a find location chooses and which of the rest stay visible. The
 * win count stored under FindGameGarden selects the play, so each test sets it before the scene
 * loads, and the choice is read from the game mode afterwards. The garden tests depend on the
 * lists, groups and pass limits in the generated scene file. The tests that need a special
 * arrangement build a small scene with PlayMini and set up its lists in the configure callback.
 */
using Engine;

namespace Game.Tests.Find;

public class FindSelectionTests
{
    /// <summary>
    /// The choice is spread over activeItems and selectedItems, so both must be joined to see it
    /// whole.
    /// </summary>
    private static HashSet<string> Chosen(GameLogicFind m) => m.activeItems.Concat(m.selectedItems).Select(o => o.name).ToHashSet();

    /// <summary>
    /// Relies on Find returning null for a deactivated object.
    /// </summary>
    private static bool Shown(string name) => GameObject.Find(name) is not null;

    /// <summary>
    /// Wins of -1 leave the preference unset and give the first list; 1, 2 and 3 give the second to
    /// fourth. Two rows expect seven objects instead of eight. In the third list wateringcan comes
    /// before shovel and uses up their group, and in the fourth the snail is past its last pass.
    /// </summary>
    [Theory]
    [InlineData(-1, "lamp,cup,book,clock,bird,flower_1,flower_2,umbrella", "hat,butterfly,flower_3")]
    [InlineData(1, "vase,glasses,candle,bell,hat,butterfly,apple,flower_3", "umbrella,flower_1,flower_2")]
    [InlineData(2, "wateringcan,bell,feather,scissors,mushroom,cup,lamp", "snail")]
    [InlineData(3, "bucket,umbrella,book,clock,bird,apple,flower_1", "snail,hat,flower_2,flower_3")]
    public void EachPlayTakesItsListByTheGroupRule(int wins, string chosen, string hidden)
    {
        using var w = new FindWorld(prefs => { if (wins >= 0) prefs.SetInt("FindGameGarden", wins); });
        w.Play("Garden");
        Assert.Equal(chosen.Split(',').ToHashSet(), Chosen(w.Mode));
        // The target shrinks with the dropped objects, so the third list must show 0/7 and not
        // 0/8.
        Assert.Equal(w.Mode.itemsToFind, w.Mode.selectedItemsCount);
        Assert.Equal(chosen.Split(',').Length, w.Mode.itemsToFind);
        foreach (var h in hidden.Split(',')) Assert.False(Shown(h), h + " should be hidden");
        Assert.Equal("0/" + w.Mode.itemsToFind, GameObject.Find("CountText")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The tools group is marked SaveInactive, so the shovel loses its place on the list but
    /// remains visible in the picture.
    /// </summary>
    [Fact]
    public void AGroupKeepingItsMembersShownStillGivesOnlyOneOfThem()
    {
        using var w = new FindWorld(prefs => prefs.SetInt("FindGameGarden", 2));
        w.Play("Garden");
        Assert.Contains("wateringcan", Chosen(w.Mode));
        Assert.DoesNotContain("shovel", Chosen(w.Mode));
        Assert.True(Shown("shovel"));
    }

    /// <summary>
    /// Four wins are past the four fixed lists, so the choice is random. The assertions state only
    /// what must hold for any seed: eight objects, at most one from each group, no decoy, no snail,
    /// and the mushroom because it is marked as prime.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void LaterPlaysChooseAtRandomWithinTheRules(int seed)
    {
        using var w = new FindWorld(prefs => prefs.SetInt("FindGameGarden", 4));
        // Seeded just before the scene loads, so the selection made during loading starts from a
        // known state.
        Rng.InitState(seed);
        w.Play("Garden");
        var chosen = Chosen(w.Mode);
        Assert.Equal(8, chosen.Count);
        Assert.False(chosen.Contains("umbrella") && chosen.Contains("hat"));
        Assert.True(chosen.Count(n => n is "shovel" or "wateringcan" or "bucket") <= 1);
        Assert.DoesNotContain("snail", chosen);
        Assert.DoesNotContain("stone", chosen);
        Assert.Contains("mushroom", chosen);
        foreach (var n in chosen) Assert.True(Shown(n), n + " is chosen but hidden");
    }

    /// <summary>
    /// Marks 24 objects as already played, both in the preferences and through HelpFunctions. A
    /// choice that only took unplayed objects would come up short, yet eight are still expected.
    /// </summary>
    [Fact]
    public void WhenEveryObjectWasPlayedTheChoiceFallsBackOnThePlayedOnes()
    {
        using var w = new FindWorld(prefs => prefs.SetInt("FindGameGarden", 6));
        var all = "lamp,cup,vase,book,glasses,candle,clock,bell,umbrella,hat,bird,wateringcan,shovel,key,apple,feather,butterfly,snail,bucket,scissors,mushroom,flower_1,flower_2,flower_3";
        w.Host.Runtime.Prefs.SetString("PlayedItems_2", all);
        HelpFunctions.SetPlayedItemsForLevel(2, all.Split(','));
        w.Play("Garden");
        Assert.Equal(8, Chosen(w.Mode).Count);
    }

    /// <summary>
    /// Five wins alone would give a random choice, but the pass value on the game map selects a
    /// fixed list, counted from one. Pass 3 keeps both wateringcan and shovel, so the group rule
    /// does not thin out the list here.
    /// </summary>
    [Theory]
    [InlineData(1, "lamp,cup,book,clock,bird,flower_1,flower_2,umbrella")]
    [InlineData(3, "wateringcan,shovel,bell,feather,scissors,mushroom,cup,lamp")]
    public void AGameMapPassTakesThatListUnchanged(int pass, string chosen)
    {
        using var w = new FindWorld(prefs => prefs.SetInt("FindGameGarden", 5), resources: FindWorld.GamemapPass("Garden", pass));
        w.Play("Garden");
        Assert.Equal(chosen.Split(',').ToHashSet(), Chosen(w.Mode));
    }

    /// <summary>
    /// The key is on none of the garden's play lists, so its presence shows that the route brought
    /// it in. It counts towards the eight.
    /// </summary>
    [Fact]
    public void OnTheRouteTheStepsObjectsAreChosenFirst()
    {
        using var w = new FindWorld();
        // Must be set before Play, because the selection happens while the scene loads.
        w.App.Controller.levelToLoad = 2;
        w.Play("Garden");
        Assert.Contains("key", Chosen(w.Mode));
        Assert.Equal(8, Chosen(w.Mode).Count);
    }

    /// <summary>
    /// The value holds play:count pairs, and the play number is the wins plus one. With "1:8,3:12",
    /// one win is play 2 and keeps 8, while two wins reach play 3 and give 12. If no pair has been
    /// reached, the count stays as it was. Malformed parts such as "x:9" or a lone "2" are skipped.
    /// </summary>
    [Theory]
    [InlineData("1:6,2:9", 4, 9)]
    [InlineData("3:9", -1, 8)]
    [InlineData("1:8,3:12", 1, 8)]
    [InlineData("1:8,3:12", 2, 12)]
    [InlineData("1:6, x:9 ,2,2:7", 3, 7)]
    public void TheRemoteCountOverridesByPlayNumber(string value, int wins, int expected)
    {
        using var w = new FindWorld(prefs => { if (wins >= 0) prefs.SetInt("FindGameGarden", wins); });
        w.Play("Garden");
        // Resets the count after loading so that the direct call below starts from a known 8.
        w.Mode.itemsToFind = 8;
        w.Mode.adjustMaxItemsToFind = value;
        w.Mode.SetMaxItemsByPass();
        Assert.Equal(expected, w.Mode.itemsToFind);
    }

    /// <summary>
    /// The play number is again the wins plus one, and both limits are inclusive. FromPass 2
    /// excludes the object at zero wins and admits it at one; UntilPass 1 admits it at zero wins
    /// and excludes it at one. Zero means no limit. Where both are set, failing either one is
    /// enough to exclude the object.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, false)]
    [InlineData(2, false, 0, true)]
    [InlineData(2, false, 1, false)]
    [InlineData(0, true, 1, true)]
    [InlineData(0, true, 0, false)]
    [InlineData(3, true, 2, true)]
    [InlineData(3, false, 2, false)]
    public void ThePlayWindowOfAnObjectDecidesWhetherItTakesPart(int fromPass, bool untilFirst, int wins, bool excluded)
    {
        using var w = new FindWorld(prefs => prefs.SetInt("FindGameGarden", wins));
        var m = w.PlayMini("Garden", new[]
        {
            new MiniFind.Item("a", 100, 100) { FromPass = fromPass, UntilPass = untilFirst ? 1 : 0 },
            new MiniFind.Item("b", 300, 100),
        });
        Assert.Equal(!excluded, m["a"].activeSelf);
        Assert.Equal(!excluded, m.Mode.allActiveItems.Contains(m["a"]));
        Assert.Equal(!excluded, m.Chosen.Contains("a"));
    }

    /// <summary>
    /// The needed object a uses up the group, so b is dropped although it is on the first list, and
    /// d is unaffected. The flag changes only whether b and c stay visible, not the choice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGroupWithANeedObjectGivesNoOtherMember(bool saveInactive)
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[]
        {
            new MiniFind.Item("a", 100, 100), new MiniFind.Item("b", 300, 100),
            new MiniFind.Item("c", 500, 100), new MiniFind.Item("d", 700, 100),
        }, mm =>
        {
            mm.Mode.needItems.Add(mm["a"]);
            mm.Mode.firstElements.AddRange(new[] { mm["b"], mm["d"] });
            mm.Mode.exclusiveGroups.Add(new ExclusiveGroup("g", new List<GameObject> { mm["a"], mm["b"], mm["c"] }, saveInactive));
        });
        Assert.Equal(new HashSet<string> { "a", "d" }, m.Chosen);
        Assert.True(m["a"].activeSelf);
        Assert.Equal(saveInactive, m["b"].activeSelf);
        Assert.Equal(saveInactive, m["c"].activeSelf);
    }

    /// <summary>
    /// Nothing from the group is on the list, yet one member must stay visible. Which one is left
    /// open.
    /// </summary>
    [Fact]
    public void AnUntouchedGroupKeepsOneMemberShown()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[]
        {
            new MiniFind.Item("a", 100, 100), new MiniFind.Item("b", 300, 100),
            new MiniFind.Item("c", 500, 100), new MiniFind.Item("d", 700, 100),
        }, mm =>
        {
            mm.Mode.firstElements.Add(mm["d"]);
            mm.Mode.exclusiveGroups.Add(new ExclusiveGroup("g", new List<GameObject> { mm["a"], mm["b"], mm["c"] }, false));
        });
        Assert.Equal(1, new[] { "a", "b", "c" }.Count(n => m[n].activeSelf));
    }

    /// <summary>
    /// Four of the twenty objects are on the list and twelve more may stay as decoys, which leaves
    /// four hidden.
    /// </summary>
    [Fact]
    public void DecoysAreLimitedByTheLevelFile()
    {
        using var w = new FindWorld();
        var items = Enumerable.Range(0, 20).Select(i => new MiniFind.Item("o" + i, 40 + i * 45, 300, 40)).ToList();
        var m = w.PlayMini("Attic", items, mm => mm.Mode.firstElements.AddRange(new[] { mm["o0"], mm["o1"], mm["o2"], mm["o3"] }));
        Assert.Equal(4, m.Chosen.Count);
        Assert.Equal(4 + 12, m.Shown.Count);
    }

    /// <summary>
    /// PlayMini appends a scene name it does not find to the build list, so Nowhere can be loaded.
    /// With no count given for it, all five objects are to be found.
    /// </summary>
    [Fact]
    public void AMissingCountMeansEveryObject()
    {
        using var w = new FindWorld();
        var items = Enumerable.Range(0, 5).Select(i => new MiniFind.Item("o" + i, 100 + i * 150, 300)).ToList();
        var m = w.PlayMini("Nowhere", items);
        Assert.Equal(5, m.Chosen.Count);
        Assert.Equal(5, m.Mode.itemsToFind);
    }
}
