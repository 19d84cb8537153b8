using System.Numerics;
using Engine;

namespace Game;

/// <summary>A find-family game mode (find, pairs, differences) as rule actions use it.</summary>
public interface IRuleFindMode
{
    /// <summary>How many objects are still to be chosen for the task list.</summary>
    int selectedItemsCount { get; }
    /// <summary>The object the hint falls back to.</summary>
    GameObject? selectedItemToHint { get; set; }
    /// <summary>Adds an activated object to the task list.</summary>
    void AddItemToTextPanel(GameObject item);
    /// <summary>Takes an object out of play.</summary>
    void DeactivateItem(GameObject item);
}

/// <summary>The inventory bar with its slots, as rule conditions and actions use it.</summary>
public interface IRuleInventory
{
    GameObject gameObject { get; }
    /// <summary>Name of the object sitting in the named slot, or null.</summary>
    string? GetObjectInSlotName(string slotName);
    /// <summary>Whether the named object is in the inventory bar.</summary>
    bool IsObjectInRepo(string objectName);
    /// <summary>Moves the named object into the bar (index -1, no source and no target object).</summary>
    void AddItemToRepository(string objectName);
    /// <summary>The scene slots of the inventory.</summary>
    IReadOnlyList<IRuleInventorySlot> Slots { get; }
    /// <summary>The first item of the bar (repoItems' first element), if any.</summary>
    GameObject? FirstRepoItem { get; }
    /// <summary>The repository id of that item.</summary>
    string? FirstRepoItemId { get; }
}

/// <summary>A scene slot that takes an inventory key.</summary>
public interface IRuleInventorySlot
{
    GameObject gameObject { get; }
    GameSettings.ItemType type { get; set; }
    /// <summary>The key sitting in the slot, if any.</summary>
    GameObject? keyAtThePlace { get; }
    /// <summary>Repository ids the slot waits for.</summary>
    IReadOnlyList<string> waitID { get; }
}

/// <summary>An inventory key placed in a slot.</summary>
public interface IRuleInventoryKey
{
    bool isTargetable { get; set; }
}

/// <summary>A findable object of the scene.</summary>
public interface IRuleFindableItem
{
    GameSettings.ItemType type { get; set; }
    /// <summary>Entrance objects keep their colour when activated.</summary>
    bool isEntrance { get; }
}

/// <summary>A group of scripted objects that plays together.</summary>
public interface IRuleScriptGroup
{
    void StartAnimation();
    void StopAnimation();
    void SetType(GameSettings.ItemType type);
    void SetAlpha(float alpha, float duration);
    /// <summary>Told when one member's script ended.</summary>
    void CheckForEndOfAllAnimations();
}

/// <summary>The cinematic script player.</summary>
public interface IRuleCinematicPlayer
{
    /// <summary>Name reported when the script ends.</summary>
    string scriptName { get; set; }
    /// <summary>Destroys the objects of the last script and empties their list.</summary>
    void ClearActiveElements();
    /// <summary>Told when one object's keyframes ended.</summary>
    void CheckForEndOfAllAnimations();
    /// <summary>Releases every object waiting at a wait point.</summary>
    void StopAllWaitings();
}

/// <summary>The cinematic script builder.</summary>
public interface IRuleScriptBuilder
{
    string filepath { get; set; }
    string folderName { get; set; }
    bool isScript { get; set; }
    void SetupLoadscreen();
}

/// <summary>The in-level button panel and the task and hint panels it holds.</summary>
public interface IRuleLevelPanel
{
    /// <summary>The panel that plays scene scripts started by rules.</summary>
    GameObject? prescriptPanel { get; }
    void DisplayText(bool show, string text);
    void DisplayImage(bool show, string imageName);
    /// <summary>Hides or shows a task-list entry; false when there is no entry of that name.</summary>
    bool SetTaskHidden(string objectName, bool hidden);
    void SetExtraHint(string hint);
    void ClearExtraHint(bool animated);
    void ScrollMoveToObj(GameObject target, float duration);
}

/// <summary>The end of a level, on the object "GameController".</summary>
public interface IRuleLevelEnd
{
    void DialogTrue();
}

/// <summary>The zooming canvas above the level's objects.</summary>
public interface IRuleZoomCanvas
{
    void AdjustZooming();
    void ZoomOut(float duration);
}

/// <summary>The level picture ("BackgroundArt") with its zoom.</summary>
public interface IRuleLevelPicture
{
    float zoom { get; }
    float cummulativeZoom { get; }
}

/// <summary>The picture of the puzzle mode with its zoom.</summary>
public interface IRulePuzzlePicture
{
    float kZoom { get; }
}

/// <summary>The scrolling panorama of a panorama scene.</summary>
public interface IRulePanorama
{
    GameObject gameObject { get; }
    /// <summary>Largest vertical scroll offset.</summary>
    float offset { get; }
    float GetLevelPanelOffset(float share);
}

/// <summary>A parallax scroll view holding scripted objects.</summary>
public interface IRuleParallax
{
    RectTransform? scrollPanel { get; }
    float kZoom { get; }
    Vector2 sizeBG { get; }
}

/// <summary>A particle effect drawn as an interface graphic.</summary>
public interface IRuleParticleGraphic
{
    bool enabled { get; set; }
    float alpha { get; set; }
}

/// <summary>
/// The game's singletons that rule actions reach; each registers itself when it is created. The game modes
/// register with <see cref="HelpFunctions.RegisterMode"/>; the find family also implements IRuleFindMode.
/// </summary>
public static class RuleTargets
{
    private static IRuleInventory? inventory;
    private static IRuleLevelPanel? levelPanel;

    static RuleTargets() => StaticReset.Register(() =>
    {
        inventory = null;
        levelPanel = null;
    });

    /// <summary>The find mode, when present.</summary>
    public static IRuleFindMode? FindMode => HelpFunctions.Mode(GameModeKind.Find) as IRuleFindMode;
    /// <summary>The pairs mode, when present.</summary>
    public static IRuleFindMode? PairMode => HelpFunctions.Mode(GameModeKind.FindPair) as IRuleFindMode;
    /// <summary>The differences mode, when present.</summary>
    public static IRuleFindMode? DifferenceMode => HelpFunctions.Mode(GameModeKind.Difference) as IRuleFindMode;
    /// <summary>Whether the puzzle mode is present.</summary>
    public static bool IsPuzzleMode => HelpFunctions.Mode(GameModeKind.Puzzle) is not null;
    /// <summary>The inventory, when present.</summary>
    public static IRuleInventory? Inventory { get => Live(inventory); set => inventory = value; }
    /// <summary>The in-level panel, when present.</summary>
    public static IRuleLevelPanel? LevelPanel { get => Live(levelPanel); set => levelPanel = value; }
    /// <summary>The panorama of the scene, when present.</summary>
    public static IRulePanorama? Panorama => PanoramaScrollingManager.Live;

    /// <summary>The present find, pair and difference modes, in that order.</summary>
    public static IEnumerable<IRuleFindMode> FindModes()
    {
        if (FindMode is { } f) yield return f;
        if (PairMode is { } p) yield return p;
        if (DifferenceMode is { } d) yield return d;
    }

    // A registered component of an ended scene or world answers as absent.
    private static T? Live<T>(T? target) where T : class
        => target is EngineObject o && !o ? null : target;
}
