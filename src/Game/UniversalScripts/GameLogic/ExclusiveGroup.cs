using Engine;

namespace Game;

/// <summary>Objects of which at most one is found per play.</summary>
[Serializable]
public sealed class ExclusiveGroup
{
    public string Group = "";
    public List<GameObject> GroupItems = new();
    /// <summary>Members are never hidden by the group rule.</summary>
    public bool SaveInactive;

    public ExclusiveGroup() { }

    /// <summary>A group with its name, a copy of the member list and the keep-shown flag.</summary>
    public ExclusiveGroup(string group, List<GameObject> groupItems, bool saveInactive)
    {
        Group = group;
        GroupItems = new List<GameObject>(groupItems);
        SaveInactive = saveInactive;
    }

    public override string ToString() => Group + ":" + (SaveInactive ? "True" : "False");
}

/// <summary>Scene data: one exclusive group handed to the find mode on the same object when it wakes.</summary>
public sealed class ExclusiveGroupEntry : Component
{
    public string Group = "";
    public List<GameObject> GroupItems = new();
    public bool SaveInactive;

    protected override void Awake()
    {
        var mode = GetComponent<GameLogicFind>();
        if (mode) mode!.exclusiveGroups.Add(new ExclusiveGroup(Group, GroupItems, SaveInactive));
    }
}
