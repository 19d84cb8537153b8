using System.Collections;
using Engine;

namespace Game;

/// <summary>A slot in the scene that takes inventory keys: which ids it waits for and lets in, and where the pointer is.</summary>
public class PlaceKeysController : Component, IRuleInventorySlot, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The slot the pointer last entered, tapped or left.</summary>
    public static PlaceKeysController? Instance;

    public GameSettings.ItemType type = GameSettings.ItemType.active;
    public GameObject? keyAtThePlace;
    public List<string> waitID = new();
    public List<string> acceptID = new();
    public ScrollRect? MainScroll;
    public Button? ClickButton;

    static PlaceKeysController() => StaticReset.Register(() => Instance = null);

    GameSettings.ItemType IRuleInventorySlot.type { get => type; set => type = value; }
    GameObject? IRuleInventorySlot.keyAtThePlace => keyAtThePlace ? keyAtThePlace : null;
    IReadOnlyList<string> IRuleInventorySlot.waitID => waitID;

    protected override void Awake()
    {
        if (acceptID.Count == 0) acceptID = new List<string>(waitID);
        MainScroll = GetComponentInParent<ScrollRect>();
        ClickButton = GetComponent<Button>();
        if (ClickButton) ClickButton!.onClick.AddListener(ClickSlot);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool IsActive => type == GameSettings.ItemType.active;

    /// <summary>Whether the slot lets an item of this id in.</summary>
    public bool Accepts(string repoID) => acceptID.Contains(repoID);

    /// <summary>Whether the slot waits for an item of this id (a right answer).</summary>
    public bool Waits(string repoID) => waitID.Contains(repoID);

    private static void Become(PlaceKeysController slot)
    {
        if (Instance) Instance!.StopAllCoroutines();
        Instance = slot;
    }

    /// <summary>The pointer came onto the slot: a dragged key now aims here.</summary>
    public void OnPointerEnter(PointerEventData e)
    {
        if (!IsActive) return;
        Become(this);
        var key = TransformKeys.Instance;
        if (key && key!.currentState == TransformKeys.ItemState.isDragging)
        {
            key.mouseOverPosition = this;
            if (RepositoryCatcher.Instance is { isHashed: true }) CheckItem();
        }
        TavUtils.TavDebugOut("mouseOverPosition = " + name);
    }

    /// <summary>The slot's button: a selected key is placed here, or sent home when refused.</summary>
    public void ClickSlot()
    {
        if (!IsActive) return;
        TavUtils.TavDebugOut("ClickSlot " + name);
        Become(this);
        var key = TransformKeys.Instance;
        if (key)
        {
            key!.mouseOverPosition = this;
            key.CheckTappedSlot();
            if (RepositoryCatcher.Instance is { isHashed: true }) CheckItem();
        }
        TavUtils.TavDebugOut("mouseOverPosition = " + name);
    }

    /// <summary>The pointer left: at the end of the frame the key no longer aims here, unless another slot took over.</summary>
    public void OnPointerExit(PointerEventData e)
    {
        if (!IsActive) return;
        StartCoroutine(LeaveAtEndOfFrame());
    }

    private IEnumerator LeaveAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Instance = this;
        var key = TransformKeys.Instance;
        if (key) key!.mouseOverPosition = null;
    }

    /// <summary>In a matching inventory the selected key snaps into a slot that waits for it.</summary>
    public void CheckItem()
    {
        var key = TransformKeys.Instance;
        if (key && Waits(key!.repoID)) key.SetPosition();
    }

    /// <summary>A drag that starts on the slot moves the picture.</summary>
    public void OnBeginDrag(PointerEventData e) { if (MainScroll) MainScroll!.OnBeginDrag(e); }
    /// <summary>Passes the drag to the picture's scroll view.</summary>
    public void OnDrag(PointerEventData e) { if (MainScroll) MainScroll!.OnDrag(e); }
    /// <summary>Passes the end of the drag to the picture's scroll view.</summary>
    public void OnEndDrag(PointerEventData e) { if (MainScroll) MainScroll!.OnEndDrag(e); }
    /// <summary>Passes the wheel to the picture's scroll view.</summary>
    public void OnScroll(PointerEventData e) { if (MainScroll) MainScroll!.OnScroll(e); }
}
