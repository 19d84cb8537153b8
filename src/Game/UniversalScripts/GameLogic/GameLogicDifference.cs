using Engine;

namespace Game;

/// <summary>
/// The difference mode: two versions of a picture side by side; each difference is a pair of twin objects
/// of one name, one per side, and a tap on either finds it. The task panel shows how many are left.
/// </summary>
public class GameLogicDifference : GameLogicFind
{
    /// <summary>The difference mode of the current scene.</summary>
    public new static GameLogicDifference? Instance;

    static GameLogicDifference() => StaticReset.Register(() => Instance = null);

    /// <summary>The differences of the right picture.</summary>
    public List<GameObject> levelRight = new();
    /// <summary>Their twins on the left picture, in the same order and with the same names.</summary>
    public List<GameObject> levelLeft = new();
    public List<GameObject> selectedItemsRight = new();
    public List<GameObject> selectedItemsLeft = new();
    /// <summary>The ring that marks a found difference.</summary>
    public GameObject? circle;
    /// <summary>Set while a hint scrolls the picture: the two halves then follow each other.</summary>
    public bool levelPanelIsMoving;

    private static readonly string[] CountKeys = { "1 differences", "2 differences", "3 differences", "4 differences", "5 differences" };

    protected override void RegisterInstance()
    {
        Instance = this;
        HelpFunctions.RegisterMode(GameModeKind.Difference, this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override bool IsFindable(GameObject obj) => selectedItemsRight.Contains(obj) || selectedItemsLeft.Contains(obj);

    public override bool IsComplete => selectedItemsCount == 0;

    /// <summary>Chooses this play's differences: the play's list, else a random draw; hides the rest.</summary>
    public override void CreateSelectedItemsList()
    {
        HelpFunctions.SetMaxPlayedItemsCountForLevel(SceneIndex, levelRight.Count);
        if (itemsToFind < 0) itemsToFind = firstElements.Count > 0 ? firstElements.Count : levelRight.Count;

        var app = AppController.Instance;
        if (app && app!.showAllItemsMode) AddItems(levelRight.ToList());
        else
        {
            var lists = new[] { firstElements, secondElements, thirdElements, fourthElements };
            var w = Wins;
            if (w is >= 0 and <= 3) AddItems(lists[w]);
            else AddRandomItemsToSelectedItems(levelRight);
        }
        if (selectedItemsLeft.Count == 0 || selectedItemsRight.Count == 0) AddRandomItemsToSelectedItems(levelRight);

        playedItemsNames = HelpFunctions.GetElementsImageNames(selectedItemsRight);
        // As in the find mode, the number to find is the number chosen (the end screen scores by it).
        selectedItemsCount = itemsToFind = selectedItemsRight.Count;
        RemoveInactive();
        // The keyed counts read right in every language ("3 differences" is not "3" + "differences" everywhere).
        ChangeText();
    }

    /// <summary>Puts the given right-side differences and their left twins (matched by name) into play.</summary>
    public void AddItems(List<GameObject> items)
    {
        foreach (var r in items)
        {
            if (!r || selectedItemsRight.Contains(r)) continue;
            var twin = levelLeft.FirstOrDefault(l => l && l.name == r.name && !selectedItemsLeft.Contains(l));
            // A difference without its twin could be found on one side only.
            if (twin is null)
            {
                TavUtils.TavDebugWarning("GameLogicDifference: no left twin for " + r.name);
                continue;
            }
            r.SetActive(true);
            PutInPlay(r, selectedItemsRight);
            PutInPlay(twin, selectedItemsLeft);
        }
    }

    private static void PutInPlay(GameObject o, List<GameObject> side)
    {
        MakeTappable(o, true);
        side.Add(o);
    }

    /// <summary>Draws itemsToFind differences at random from the positions where both sides hold a twin.</summary>
    public void AddRandomItemsToSelectedItems(List<GameObject> right)
    {
        for (var n = 0; n < itemsToFind; n++)
        {
            var valid = new List<int>();
            for (var i = 0; i < Math.Min(right.Count, levelLeft.Count); i++)
                if (right[i] && levelLeft[i]) valid.Add(i);
            if (valid.Count == 0) break;
            var at = valid[Rng.Range(0, valid.Count)];
            var r = right[at];
            var l = levelLeft[at];
            r.SetActive(true);
            PutInPlay(r, selectedItemsRight);
            PutInPlay(l, selectedItemsLeft);
            right.RemoveAt(at);
            levelLeft.RemoveAt(at);
        }
    }

    /// <summary>Hides the differences not chosen (unless unchosen ones stay as they are).</summary>
    public void RemoveInactive()
    {
        if (drawInactive) return;
        foreach (var o in levelLeft)
            if (o && !selectedItemsLeft.Contains(o)) Hide(o);
        foreach (var o in levelRight)
            if (o && !selectedItemsRight.Contains(o)) Hide(o);
    }

    /// <summary>Takes a difference out of play (a rule action); a rule taking the last one ends nothing by itself.</summary>
    public override void DeactivateItem(GameObject item)
    {
        if (!item) return;
        var left = selectedItemsLeft.FirstOrDefault(o => o && o.name == item.name);
        var right = selectedItemsRight.FirstOrDefault(o => o && o.name == item.name);
        // Only a difference still in play lowers the count.
        if (left is not null || right is not null)
        {
            if (left is not null) selectedItemsLeft.Remove(left);
            if (right is not null) selectedItemsRight.Remove(right);
            if (selectedItemsCount == 1)
            {
                var end = LevelEnd;
                if (end) end!.readyToShowEndscreen = false;
            }
            if (selectedItemsCount > 0) selectedItemsCount--;
            ChangeText();
        }
        MakeTappable(item, false);
        if (left) MakeTappable(left!, false);
        if (right) MakeTappable(right!, false);
    }

    /// <summary>Shows the number of differences left, or the praise when none is.</summary>
    public void ChangeText()
    {
        ShowFoundCount();
        var worker = Worker;
        if (selectedItemsCount <= 0)
        {
            isNullItems = true;
            if (AppController.ShowAutoWellDoneForLevel(SceneName)) worker?.DisplayText(true, "Well done!");
            return;
        }
        var text = selectedItemsCount <= CountKeys.Length
            ? CountKeys[selectedItemsCount - 1]
            : selectedItemsCount + " " + Translate("differences");
        worker?.DisplayText(true, text);
    }

    private static string Translate(string key) => LanguageController.Instance is { } lc && lc ? lc.GetString(key) : key;

    /// <summary>One difference found: the count drops, and after the last one the rules hear of it.</summary>
    public void CheckCountDifference()
    {
        if (selectedItemsCount <= 0) return;
        selectedItemsCount--;
        ChangeText();
        if (!isNullItems) return;
        if (GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didFindLastItem, null))
        {
            var end = LevelEnd;
            if (end) end!.readyToShowEndscreen = false;
        }
    }

    /// <summary>The first twin in play on one side with the name, or null.</summary>
    public GameObject? TwinInPlay(List<GameObject> side, string name) => side.FirstOrDefault(o => o && o.name == name);
}
