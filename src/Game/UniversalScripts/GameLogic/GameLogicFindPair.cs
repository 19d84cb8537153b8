using Engine;

namespace Game;

/// <summary>
/// The pair mode: the picture holds objects in groups of matching partners; tapping two partners in turn
/// finds the pair. Set-up and play are the find mode's, with the choice made by whole groups.
/// </summary>
public class GameLogicFindPair : GameLogicFind
{
    /// <summary>The pair mode of the current scene.</summary>
    public new static GameLogicFindPair? Instance;

    static GameLogicFindPair() => StaticReset.Register(() => Instance = null);

    /// <summary>The first object of the current pair attempt.</summary>
    public GameObject? oldItem;
    /// <summary>The second object of the current pair attempt.</summary>
    public GameObject? newItem;

    protected override void RegisterInstance()
    {
        Instance = this;
        HelpFunctions.RegisterMode(GameModeKind.FindPair, this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override bool ReadsItemsOverride => false;

    /// <summary>Chooses by whole groups: a group once started is added whole, so the choice may exceed maxItems.</summary>
    public override void AddRandomItemsToSelectedItems(int maxItems)
    {
        selectedItems.Clear();
        playedItemsNames = HelpFunctions.GetPlayedItemsForLevel(SceneIndex).ToList();
        TavUtils.TavDebugOut("playedItemsNames.count = " + playedItemsNames.Count);
        HelpFunctions.RandomizeList(allActiveItems);
        foreach (var o in allActiveItems.ToList())
        {
            if (selectedItems.Count >= maxItems) break;
            if (!o || selectedItems.Contains(o)) continue;
            var group = GroupOf(o);
            foreach (var m in allActiveItems)
                if (m && !selectedItems.Contains(m) && GroupOf(m) == group) selectedItems.Add(m);
        }
        RemoveInactiveItems(0);
    }

    private static int GroupOf(GameObject o) => o.GetComponent<PickItem>()?.group ?? 0;

    /// <summary>Hides every unchosen object from the index on and drops it from the candidates.</summary>
    public void RemoveInactiveItems(int index)
    {
        for (var i = allActiveItems.Count - 1; i >= Math.Max(0, index); i--)
        {
            var o = allActiveItems[i];
            if (o && selectedItems.Contains(o)) continue;
            if (o) Hide(o);
            allActiveItems.RemoveAt(i);
        }
    }

    /// <summary>Both objects of a found pair leave play at once.</summary>
    public void TakeOutOfPlay(GameObject a, GameObject b)
    {
        foreach (var o in new[] { a, b })
        {
            activeItems.Remove(o);
            MakeTappable(o, false);
        }
        selectedItemsCount = Math.Max(0, selectedItemsCount - 2);
        oldItem = null;
        newItem = null;
    }
}
