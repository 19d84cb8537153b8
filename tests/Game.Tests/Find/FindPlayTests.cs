/*
 * Checks the rules of play: misses and the black screen penalty, score combos, the word list, the
 * end of a level and recorded collectibles. Most tests build a small level with PlayMini from
 * items at known positions, tap them through the host and step time until delayed effects are
 * over. The level name matters: "Garden" gives points for finds, "Nowhere" gives none, and
 * "Bridge" skips the end dialog. PlayMini's optional callback changes the level before its lists
 * are built. Progress is read from the mode, the app controller and saved preferences.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Find;

public class FindPlayTests
{
    private static Vector2 Centre(GameObject go) => HeadlessHost.ScreenPoint(go);

    // A point on the picture far from every object: a miss.
    private static Vector2 Empty(MiniFind m) => m.Background.transform.TransformPoint(new Vector2(950, 560));

    /// <summary>
    /// Builds new items on each access, so tests don't share them.
    /// </summary>
    private static MiniFind.Item[] Two => new[] { new MiniFind.Item("a", 200, 200), new MiniFind.Item("b", 500, 200) };

    [Fact]
    public void SixMissesWithinTheWindowBringABlackScreenThatSwallowsTaps()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", Two);
        // Five misses are one short of the penalty, which pins the threshold at exactly six.
        for (var i = 0; i < 5; i++) w.Host.Tap(Empty(m));
        Assert.Equal(5, m.Mode.countPress);
        Assert.False(m.Mode.black!.activeSelf);
        w.Host.Tap(Empty(m));
        w.Host.Step();
        Assert.True(m.Mode.black!.activeSelf);
        Assert.Equal(1, m.Mode.countBlackScreen);
        Assert.Contains("wrong", w.Host.Runtime.Audio.History);

        // The object is under the tap, yet it must stay unfound while the screen is black.
        w.Host.Tap(Centre(m["a"]));
        Assert.False(m["a"].GetComponent<PickItem>()!.isPick);
        // Long enough for the black screen to go away; the miss count starts again from zero with
        // it.
        w.Host.StepSeconds(3.2f);
        Assert.False(m.Mode.black!.activeSelf);
        Assert.Equal(0, m.Mode.countPress);
        w.Host.Tap(Centre(m["a"]));
        Assert.True(m["a"].GetComponent<PickItem>()!.isPick);
    }

    [Fact]
    public void MissesSpreadOverMoreThanTheWindowStartOver()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", Two);
        for (var i = 0; i < 5; i++) w.Host.Tap(Empty(m));
        // Waits past the window in which misses add up, so the next miss is the first of a new
        // series and not the sixth.
        w.Host.StepSeconds(15.5f);
        Assert.Equal(0, m.Mode.countPress);
        w.Host.Tap(Empty(m));
        w.Host.Step();
        Assert.False(m.Mode.black!.activeSelf);
    }

    [Fact]
    public void AFindResetsTheMissCount()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", Two);
        // Stops one miss short of the penalty, so the find has a full count to clear.
        for (var i = 0; i < 5; i++) w.Host.Tap(Empty(m));
        w.Host.Tap(Centre(m["a"]));
        Assert.Equal(0, m.Mode.countPress);
    }

    [Fact]
    public void NoBlackScreenWhileTheEndDialogIsOpen()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", Two);
        m.Controller.GetComponent<EndGame>()!.dialog!.SetActive(true);
        // Sets the count directly, since taps might not reach the picture under the dialog. The
        // next frame discards the misses without counting a penalty.
        m.Mode.countPress = 6;
        w.Host.Step();
        Assert.False(m.Mode.black!.activeSelf);
        Assert.Equal(0, m.Mode.countPress);
        Assert.Equal(0, m.Mode.countBlackScreen);
    }

    [Fact]
    public void APenaltyWithoutABlackScreenStillCountsAndEnds()
    {
        using var w = new FindWorld();
        // The level is left without its black screen object, so the penalty must be counted and
        // finished without one.
        var m = w.PlayMini("Garden", Two, mm => mm.Mode.black = null);
        m.Mode.countPress = 6;
        w.Host.Step();
        Assert.Equal(1, m.Mode.countBlackScreen);
        Assert.Equal(0, m.Mode.countPress);
        // With nothing to show, the penalty ends at once and the very next tap finds the object.
        w.Host.Tap(Centre(m["a"]));
        Assert.True(m["a"].GetComponent<PickItem>()!.isPick);
    }

    [Fact]
    public void QuickFindsRaiseTheMultiplierAndShortenTheWindow()
    {
        using var w = new FindWorld();
        var items = new[] { new MiniFind.Item("a", 100, 200), new MiniFind.Item("b", 300, 200), new MiniFind.Item("c", 500, 200), new MiniFind.Item("d", 700, 200) };
        var m = w.PlayMini("Garden", items);
        var app = w.App.Controller;
        Assert.Equal(1, app.scoreMultiplierValue);

        // Each find is worth 50 times the current multiplier, which then rises by one: 50, then
        // 100, then 150 make 300, and the display shows x4 for the next find.
        w.Host.Tap(Centre(m["a"]));
        Assert.Equal(50, app.scoreValue);
        Assert.Equal(5f, m.Mode.timeScoreFull, 3);
        w.Host.Tap(Centre(m["b"]));
        Assert.Equal(150, app.scoreValue);
        // The second find must come within 5 seconds; after it the window shrinks to 5 / 1.2,
        // about 4.17 seconds.
        Assert.Equal(5f / 1.2f, m.Mode.timeScoreFull, 3);
        w.Host.Tap(Centre(m["c"]));
        Assert.Equal(300, app.scoreValue);
        Assert.Equal("x4", m.Mode.multi!.text);
        Assert.Equal("300", m.Mode.score!.text);
        var popups = GameObject.FindObjectsOfType<Text>().Where(t => t.gameObject.name == "PopUpScoreText").Select(t => t.text).ToList();
        Assert.Contains("+150", popups);

        // Outlasts the shortened window, so the combo ends and the next find is worth a plain 50
        // again: 300 + 50 = 350.
        w.Host.StepSeconds(4f);
        Assert.Equal(1, app.scoreMultiplierValue);
        Assert.Equal("", m.Mode.multi!.text);
        Assert.False(m.Mode.isStartTimer);
        w.Host.Tap(Centre(m["d"]));
        Assert.Equal(350, app.scoreValue);
    }

    [Fact]
    public void WithoutAnItemScoreFindsGiveNoPointsAndNoCombo()
    {
        using var w = new FindWorld();
        // This level has no score per item, so the find counts but neither points nor the combo
        // timer start.
        var m = w.PlayMini("Nowhere", Two);
        w.Host.Tap(Centre(m["a"]));
        Assert.True(m["a"].GetComponent<PickItem>()!.isPick);
        Assert.Equal(0, w.App.Controller.scoreValue);
        Assert.False(m.Mode.isStartTimer);
    }

    [Fact]
    public void ObjectsSharingANameCountDownOneEntry()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[]
        {
            new MiniFind.Item("k1", 100, 200) { ItemName = "key" }, new MiniFind.Item("k2", 400, 200) { ItemName = "key" },
            new MiniFind.Item("c", 700, 200),
        });
        // Both objects share one entry that shows how many are left; the number is dropped from
        // the text when one remains.
        var entry = m.Mode.Worker!.GetElementWithName("key", true)!;
        var task = entry.GetComponent<TaskObjectScript>()!;
        Assert.Equal("Key x 2", task.TextScript!.text);
        w.Host.Tap(Centre(m["k1"]));
        Assert.Equal("Key", task.TextScript!.text);
        w.Host.Tap(Centre(m["k2"]));
        Assert.True(task.IsPicked);
        Assert.Contains("Play", task.TextObject!.GetComponent<Animator>()!.Received);
        // The entry plays its animation first and is removed only afterwards. A destroyed object
        // converts to false, which is what the next check relies on.
        w.Host.StepSeconds(1.8f);
        Assert.False(entry);
        Assert.Null(m.Mode.Worker!.GetElementWithName("key", false));
    }

    [Fact]
    public void AFinishedEntryMakesRoomForAWaitingObject()
    {
        using var w = new FindWorld();
        // Ten long names overflow the word panel on purpose, so some objects have to wait in
        // selectedItems.
        var items = Enumerable.Range(0, 10).Select(i => new MiniFind.Item("o" + i, 50 + i * 90, 200, 60) { ItemName = "averyverylongname" + i }).ToList();
        var m = w.PlayMini("Nowhere", items);
        Assert.NotEmpty(m.Mode.selectedItems);
        var waiting = m.Mode.selectedItems.Count;
        var listed = m.Mode.activeItems[0];
        w.Host.Tap(Centre(listed));
        w.Host.StepSeconds(1.8f);
        // One waiting object moves into the freed place: the waiting list shrinks by one, the
        // total drops only by the found object, and the panel still has two rows.
        Assert.Equal(waiting - 1, m.Mode.selectedItems.Count);
        Assert.Equal(items.Count - 1, m.Mode.activeItems.Count + m.Mode.selectedItems.Count);
        Assert.Equal(2, m.Mode.Worker!.actualStringsCount);
    }

    [Fact]
    public void TheLastFindPraisesAndOpensTheEndDialog()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", Two);
        w.Host.Tap(Centre(m["a"]));
        w.Host.Tap(Centre(m["b"]));
        // Lets the last entry finish leaving the list; only then does the level count as empty.
        w.Host.StepSeconds(1.8f);
        Assert.True(m.Mode.isNullItems);
        var hint = m.Mode.TextPanel!.GetComponent<Text>()!;
        Assert.True(hint.enabled);
        Assert.Equal("Well done!", hint.text);
        var end = m.Controller.GetComponent<EndGame>()!;
        // The end has begun, but the dialog waits about three seconds more so that the praise can
        // be read.
        Assert.True(end.stop);
        Assert.False(end.dialog!.activeSelf);
        w.Host.StepSeconds(3.1f);
        Assert.True(end.levelEnded);
        Assert.True(end.dialog!.activeSelf);
        // The found names are saved under the level's number, which is 2 for Garden.
        Assert.Equal(new HashSet<string> { "a", "b" }, HelpFunctions.GetPlayedItemsForLevel(2).ToHashSet());
    }

    [Fact]
    public void ALevelWithNothingToFindStillEnds()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Nowhere", Array.Empty<MiniFind.Item>());
        // With no items the level is finished from the start, so the end must not depend on a find
        // to set it off.
        Assert.True(m.Mode.isNullItems);
        w.Host.StepSeconds(3.2f);
        Assert.True(m.Controller.GetComponent<EndGame>()!.dialog!.activeSelf);
    }

    [Fact]
    public void TakingTheLastListedObjectOutOfPlayStillEndsTheLevel()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", Two);
        w.Host.Tap(Centre(m["a"]));
        // Taking the object out of play must also clear its entry and lower the count, or the
        // level would wait for something that can't be found.
        m.Mode.DeactivateItem(m["b"]);
        w.Host.StepSeconds(1.8f);
        Assert.True(m.Mode.isNullItems);
        Assert.Equal(0, m.Mode.selectedItemsCount);
        w.Host.StepSeconds(3.2f);
        Assert.True(m.Controller.GetComponent<EndGame>()!.dialog!.activeSelf);
    }

    [Fact]
    public void TakingOneOfTwoSameNamedObjectsOutLeavesTheOtherFindable()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("k1", 100, 200) { ItemName = "key" }, new MiniFind.Item("k2", 400, 200) { ItemName = "key" } });
        m.Mode.DeactivateItem(m["k1"]);
        var task = m.Mode.Worker!.GetElementWithName("key", true)!.GetComponent<TaskObjectScript>()!;
        // The shared entry goes down from two to one instead of being removed, so the second
        // object can still finish the level.
        Assert.Equal(1, task.Count);
        w.Host.Tap(Centre(m["k2"]));
        w.Host.StepSeconds(1.8f);
        Assert.True(m.Mode.isNullItems);
    }

    [Fact]
    public void AnObjectPutIntoPlayJoinsItsNamesEntry()
    {
        using var w = new FindWorld();
        // Naming k1 as a first element limits the level to it, which leaves k2 out of play until
        // the test adds it.
        var m = w.PlayMini("Garden", new[] { new MiniFind.Item("k1", 100, 200) { ItemName = "key" }, new MiniFind.Item("k2", 400, 200) { ItemName = "key" } },
            mm => mm.Mode.firstElements.Add(mm["k1"]));
        Assert.Single(m.Mode.activeItems);
        m["k2"].SetActive(true);
        // An entry for the name already exists, so the object raises its count to two instead of
        // getting a second entry.
        m.Mode.AddItemToTextPanel(m["k2"]);
        var task = m.Mode.Worker!.GetElementWithName("key", true)!.GetComponent<TaskObjectScript>()!;
        Assert.Equal(2, task.Count);
        Assert.Equal("Key x 2", task.TextScript!.text);
        Assert.Contains(m["k2"], m.Mode.activeItems);
    }

    [Fact]
    public void AnInventoryObjectWithoutAnInventoryLeavesTheUsualWay()
    {
        using var w = new FindWorld();
        // The repoID marks the object for an inventory this level doesn't have; it must still be
        // removed after the find and not stay on screen.
        var m = w.PlayMini("Garden", Two, mm => mm["a"].GetComponent<PickItem>()!.repoID = "key1");
        w.Host.Tap(Centre(m["a"]));
        w.Host.StepSeconds(3.5f);
        Assert.False(m["a"]);
    }

    [Fact]
    public void AStandRewardWithoutItsDialogGoesOnToTheEndDialog()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Garden", Two);
        // A pending stand reward would come before the end dialog; as this level has no dialog for
        // it, DialogTrue must go straight on.
        w.App.Controller.foundStandItem = 1;
        var end = m.Controller.GetComponent<EndGame>()!;
        end.DialogTrue();
        Assert.True(end.dialog!.activeSelf);
    }

    /// <summary>
    /// Names are stored with a comma after each, so "bigkey," contains the text "key,". Comparing
    /// whole names still adds "key" there, while a name already present changes neither the list
    /// nor the count.
    /// </summary>
    [Theory]
    [InlineData("", "key", "key,", 1)]
    [InlineData("bigkey,", "key", "bigkey,key,", 2)]
    [InlineData("key,", "key", "key,", 1)]
    [InlineData("lamp,key,", "key", "lamp,key,", 2)]
    public void ACollectibleIsRecordedOnceByItsWholeName(string stored, string item, string after, int count)
    {
        using var w = new FindWorld();
        PlayerPrefs.SetString("Collectibles_Garden", stored);
        // The stored count has to match the seeded list, because the expected count builds on it.
        PlayerPrefs.SetInt("CollectiblesCount_Garden", stored.Split(',', StringSplitOptions.RemoveEmptyEntries).Length);
        PickItem.RecordCollectible("Garden", item);
        Assert.Equal(after, PlayerPrefs.GetString("Collectibles_Garden"));
        Assert.Equal(count, PlayerPrefs.GetInt("CollectiblesCount_Garden"));
    }

    [Fact]
    public void ABridgeGivesThreeStarsAndMovesOn()
    {
        using var w = new FindWorld();
        var m = w.PlayMini("Bridge", Two);
        m.Controller.GetComponent<EndGame>()!.DialogTrue();
        // A bridge is level 3 and gets full stars without any object found; the next scene starts
        // loading in place of the end dialog.
        Assert.Equal(3f, HelpFunctions.GetStarsForLevel(3));
        Assert.False(m.Controller.GetComponent<EndGame>()!.dialog!.activeSelf);
        Assert.True(w.App.Controller.loadSceneInProgress);
    }
}
