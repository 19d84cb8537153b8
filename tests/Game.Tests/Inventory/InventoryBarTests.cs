/*
 * Checks the inventory bar in a small built world: where an item's pictures come from, how slots
 * fill, how the strip is sized, and when the tutorial bubble appears. InventoryWorld takes the
 * repository XML, extra resources, lock slots and preferences, and its Add puts items in the bar
 * through the catcher. Items go into consecutive slots counted by repoIndex, and a refused item
 * gives a warning and leaves the bar as it was. The last tests read the bar through the rules'
 * interface and check its clock.
 */
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Inventory;

public class InventoryBarTests
{
    private static readonly Sprite Other = MiniFind.Square("other_bar");

    public static TheoryData<string, string?, string> BarPictures => new()
    {
        // id, the file's image attribute, the picture the bar item shows
        { "ka", "/other", "ka_bar" },          // a picture under the id wins over the file's
        { "kc", "/other", "other_bar" },       // else the file's "/name" under Images/Repository
        { "kc", null, "" },                    // else the item keeps its own (none here)
    };

    [Theory]
    [MemberData(nameof(BarPictures))]
    public void TheBarPictureComesFromTheIdThenTheFile(string id, string? image, string expected)
    {
        // With no image given, the attribute is left out altogether instead of being written
        // empty, which makes the third case an entry without a picture.
        var attr = image is null ? "" : $" image=\"{image}\"";
        using var w = new InventoryWorld(repository: $"<repository><item id=\"{id}\"{attr}><slot slot=\"LockA\" image=\"test/ka_in\"/></item></repository>",
            resources: s => s.Add("Images/Repository/other", Other));
        w.Add(id);
        var sprite = w.Catcher.repoItems[0].GetComponent<Image>()!.sprite;
        // A missing sprite is turned into an empty name, so the case where the item has no picture
        // can share the table with the others.
        Assert.Equal(expected, sprite?.name ?? "");
        Assert.Equal(id, w.Catcher.repoItems[0].name);
        Assert.Equal("test/ka_in", w.Key(0).activeImagesBySlot["LockA"]);
    }

    [Fact]
    public void FileEntriesAddUpAndEntriesWithoutChildrenAreIgnored()
    {
        // The first entry has no children and is skipped. The second is read although it is nested
        // in a group. The third adds LockB through a place element, but its LockA comes second, so
        // ka_in stays and a warning is logged.
        using var w = new InventoryWorld(repository: """
            <repository>
              <item id="ka" image="/ignored"/>
              <group><item id="ka"><slot slot="LockA" image="test/ka_in"/></item></group>
              <item id="ka" image="/second"><place slot="LockB" image="test/kb_in"/><slot slot="LockA" image="test/kb_in"/></item>
            </repository>
            """);
        w.Add("ka");
        var k = w.Key(0);
        Assert.Equal(new Dictionary<string, string> { ["LockA"] = "test/ka_in", ["LockB"] = "test/kb_in" }, k.activeImagesBySlot);
        Assert.Contains(w.Warnings, m => m.Contains("lists slot LockA twice"));
    }

    [Fact]
    public void AFileThatDoesNotReadLeavesTheIdPictureAndNoSlotPictures()
    {
        // Without a readable file the item is still added: its picture is found by id alone, and
        // only the pictures for the locks are missing.
        using var w = new InventoryWorld(repository: null);
        w.Add("ka");
        Assert.Equal("ka_bar", w.Catcher.repoItems[0].GetComponent<Image>()!.sprite!.name);
        Assert.Empty(w.Key(0).activeImagesBySlot);
        Assert.Null(w.Catcher.xmlRepository);
    }

    [Fact]
    public void ItemsFillTheBarInOrderAndEachFadesItsLock()
    {
        using var w = new InventoryWorld();
        var c = w.Catcher;
        Assert.False(c.gameObject.activeSelf);
        Assert.All(c.repoSlots, s => Assert.False(s.activeSelf));

        w.Add("ka");
        Assert.True(c.repoSlots[0].activeSelf);
        Assert.False(c.repoSlots[1].activeSelf);
        Assert.Equal(1, c.repoIndex);

        // An index of -1 asks for the next free slot. One item is in, so repoIndex is 1 and kb
        // gets slot 1.
        c.AddItemToRepository("kb", -1, null, null);
        Assert.True(c.repoSlots[1].activeSelf);
        Assert.Equal(1, w.Key(1).index);
        var lockImage = c.locks[1].GetComponent<Image>()!;
        w.Host.Step(5);
        // After five frames the lock is partly faded, which shows a gradual fade and not a switch;
        // 30 frames later it is off.
        Assert.InRange(lockImage.color.a, 0.6f, 0.9f);
        w.Host.Step(30);
        Assert.False(c.locks[1].activeSelf);
        Assert.False(c.locks[0].activeSelf);
        Assert.Equal(new[] { "ka", "kb" }, c.repoItemsName().Select(i => i.name));
    }

    /// <summary>
    /// Covers an index past the last slot and a negative one other than -1, which is not taken as a
    /// request for the next free slot.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void ABarIndexBeyondTheSlotsIsWarnedAndIgnored(int index)
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        w.Catcher.AddItemToRepository("kb", index, null, null);
        Assert.Contains(w.Warnings, m => m.Contains("no bar slot " + index));
        Assert.Single(w.Catcher.repoItemsName());
        // The refused item must not have used up a slot, so kb now follows ka directly.
        w.Add("kb");
        Assert.Equal(new[] { "ka", "kb" }, w.Catcher.repoItemsName().Select(i => i.name));
    }

    [Fact]
    public void AFullBarRefusesMoreItems()
    {
        using var w = new InventoryWorld();
        w.Add("ka", "kb", "kc", "kd");
        w.Add("ke");
        Assert.Equal(4, w.Catcher.repoItemsName().Count);
        // The four items fill slots 0 to 3, so the fifth would need slot 4, and that is the number
        // in the warning.
        Assert.Contains(w.Warnings, m => m.Contains("no bar slot 4 for ke"));
    }

    [Fact]
    public void TheStripOpensWithItsFirstItemAndIsAsWideAsItsShownSlots()
    {
        using var w = new InventoryWorld();
        var resizer = GameObject.FindObjectOfType<GUIPanelResizer>()!;
        var strip = resizer.RepositoryPanel!;
        var task = resizer.TaskPanel!.transform;
        var taskX = task.anchoredPosition.X;
        Assert.False(strip.activeSelf);

        w.Add("ka", "kb");
        var grid = strip.GetComponent<GridLayoutGroup>()!;
        var s = resizer.BottomPanel!.transform.sizeDelta.Y * resizer.repositorySizeMultiplier;
        Assert.Equal(s, grid.cellSize.X, 3);
        // Two shown slots have one gap between them. With slots of 100, a spacing multiplier of
        // 0.1 and a padding of 5 on both sides, the width is 200 + 10 + 10 = 220. The task panel
        // moves right by the same amount.
        var width = 2 * s + s * resizer.repositorySpacingSizeMultiplier + grid.padding.left + grid.padding.right;
        Assert.Equal(width, strip.transform.sizeDelta.X, 3);
        Assert.Equal(taskX + width, task.anchoredPosition.X, 3);

        // Only the bar's slots count, not whatever else the strip shows.
        new GameObject("Label", strip.transform).AddComponent<LayoutElement>().ignoreLayout = true;
        // The resize brings on a new layout with the extra label present. The slot size is worked
        // out again below, because it depends on the bottom panel's height.
        w.Host.Resize(1024, 768);
        w.Host.Step();
        s = resizer.BottomPanel!.transform.sizeDelta.Y * resizer.repositorySizeMultiplier;
        Assert.Equal(2 * s + s * resizer.repositorySpacingSizeMultiplier + grid.padding.left + grid.padding.right, strip.transform.sizeDelta.X, 3);
    }

    [Fact]
    public void AFirstLayoutWithKeysAlreadyInTheBarKeepsTheStrip()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var resizer = GameObject.FindObjectOfType<GUIPanelResizer>()!;
        // Setting the flag back replays the first layout with an item already in the bar. That
        // pass must not hide the strip, as it would be hidden in an empty bar.
        resizer.firstTime = true;
        resizer.ResizeRepository();
        Assert.True(resizer.RepositoryPanel!.activeSelf);
        Assert.True(resizer.RepositoryPanel.transform.sizeDelta.X > 0);
    }

    [Fact]
    public void TheTutorialBubbleShowsOnceForAKeyASlotWaitsFor()
    {
        // Two locks accept ka and none accepts kc, so the test can tell one bubble per key from
        // one per lock, and a useful key from a useless one.
        using var w = new InventoryWorld(slots: new[]
        {
            new InventoryWorld.Slot("LockA", 0.1f, 0.5f, 0.2f, 0.7f, new[] { "ka" }),
            new InventoryWorld.Slot("LockC", 0.3f, 0.5f, 0.4f, 0.7f, new[] { "ka" }),
            new InventoryWorld.Slot("LockB", 0.6f, 0.5f, 0.7f, 0.7f, new[] { "kb" }),
        });
        w.Add("kc");
        Assert.Null(GameObject.Find(RepositoryCatcher.TutorialBubbleName));
        // A key that no lock waits for must not use up the tutorial: nothing is stored, and the
        // bubble can still appear for ka.
        Assert.False(PlayerPrefs.HasKey(GamePlayManager.RepositoryTutorialKey));

        w.Add("ka");
        var bubbles = GameObject.FindObjectsOfType<PopupInfoBubbleManager>().Where(b => b.name == RepositoryCatcher.TutorialBubbleName).ToList();
        Assert.Single(bubbles);
        Assert.Equal(1, PlayerPrefs.GetInt(GamePlayManager.RepositoryTutorialKey));
        // With no input the bubble has to stay for all 300 frames; it does not close by itself in
        // that time.
        w.Host.Step(300);
        Assert.NotNull(GameObject.Find(RepositoryCatcher.TutorialBubbleName));

        w.Add("kb");
        Assert.Single(GameObject.FindObjectsOfType<PopupInfoBubbleManager>(), b => b.name == RepositoryCatcher.TutorialBubbleName);
    }

    [Fact]
    public void TheTutorialIsNotShownAgainOnceTheKeyExists()
    {
        // The preference is set while the world is being built, before an item can ask for the
        // tutorial.
        using var w = new InventoryWorld(prefs: p => p.SetInt(GamePlayManager.RepositoryTutorialKey, 1));
        w.Add("ka");
        Assert.Null(GameObject.Find(RepositoryCatcher.TutorialBubbleName));
    }

    [Fact]
    public void TheConditionsOfTheRulesReadTheBar()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        IRuleInventory repo = RuleTargets.Inventory!;
        Assert.Same(w.Catcher, repo);
        Assert.True(repo.IsObjectInRepo("ka"));
        Assert.False(repo.IsObjectInRepo("kb"));
        Assert.Equal("", repo.GetObjectInSlotName("LockA"));
        Assert.Equal(new[] { "LockA", "LockB" }, repo.Slots.Select(s => s.gameObject.name));
        Assert.Equal("ka", repo.FirstRepoItemId);
    }

    [Fact]
    public void TheClockCountsMinutesAndNeverShowsSixtySeconds()
    {
        using var w = new InventoryWorld();
        w.Add("ka");
        var c = w.Catcher;
        var text = new GameObject("Clock", c.transform).AddComponent<Text>();
        c.time = text;
        // Half a second short of the minute, the seconds round up to 60. The text must carry this
        // over and show 01:00, not 00:60; one second later the seconds stand a little above 0.5
        // and round to 01:01.
        c.sec = 59.5f;
        c.min = 0;
        w.Host.Step();
        Assert.Equal("01:00", text.text);
        w.Host.StepSeconds(1f);
        Assert.Equal(1, c.min);
        Assert.Equal("01:01", text.text);
        // Once endGame is set the clock stands still, so two more seconds leave the text
        // unchanged.
        c.endGame = true;
        w.Host.StepSeconds(2f);
        Assert.Equal("01:01", text.text);
    }
}
