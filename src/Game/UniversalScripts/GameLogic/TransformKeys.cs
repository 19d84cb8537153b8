using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An inventory key in a bar slot: dragged, or tapped and then a slot tapped, into a scene slot that accepts it,
/// else it flies back to its bar slot. Landings are told to the rules and then to the bar's completion test.
/// </summary>
public class TransformKeys : Component, IRuleInventoryKey, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Where the key is in its round trip.</summary>
    public enum ItemState { inSlot = 0, inRepository = 1, isDragging = 2, isMoving = 3 }

    /// <summary>Units a key moves per step; a move ends within ArriveDistance of its target.</summary>
    public const float StepDistance = 30f, ArriveDistance = 1f;

    /// <summary>The selected or dragged key; cleared when any move ends.</summary>
    public static TransformKeys? Instance;

    public int index;
    public string repoID = "";
    public Sprite? startImage;
    public Sprite? activeImage;
    public Dictionary<string, string> activeImagesBySlot = new();
    public PlaceKeysController? mouseOverPosition;
    public PlaceKeysController? closiestSlot;
    public GameObject? repoSlot;
    public PlaceKeysController? myCurrentPlace;
    public Animator? RepositoryItemAnimator;
    public bool isTargetable = true;
    public bool isAnimated;
    public Vector3 startPosKey;
    public RectTransform? rectTR;
    public CanvasGroup? cvsGrp;
    public GuardedRoutine? SafeMoveToStartAssync;
    public ItemState currentState = ItemState.inRepository;
    /// <summary>The bar picture the inventory gave the key, shown again whenever it comes home.</summary>
    public Sprite? barImage;

    // Set while the running move holds the key untargetable, so a newer move may take over from it.
    private bool heldByMove;

    static TransformKeys() => StaticReset.Register(() => Instance = null);

    bool IRuleInventoryKey.isTargetable { get => isTargetable; set => isTargetable = value; }

    protected override void Awake()
    {
        cvsGrp = GetComponent<CanvasGroup>();
        if (!cvsGrp)
        {
            cvsGrp = gameObject.AddComponent<CanvasGroup>();
            cvsGrp.blocksRaycasts = true;
            cvsGrp.interactable = true;
            cvsGrp.ignoreParentGroups = true;
        }
        var image = GetComponent<Image>();
        if (activeImage is not null && image) startImage = image!.sprite;
        rectTR = transform;
        RepositoryItemAnimator = GetComponent<Animator>();
        repoSlot = transform.parent?.gameObject;
        currentState = ItemState.inRepository;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The pointer's place on the screen.</summary>
    public static Vector2 PointerPosition()
    {
        var p = Input.mousePosition;
        return new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        if (Instance && Instance != this && isAnimated)
        {
            isAnimated = false;
            Trigger("OnDisableItemTap");
        }
        if (currentState == ItemState.isDragging) transform.position = new Vector3(PointerPosition(), 0);

        if (SafeMoveToStartAssync is { Exception: { } failure } move)
        {
            TavUtils.TavDebugWarning("SafeMoveToStartAssync Exeption");
            TavUtils.TavDebugError("Err:" + failure.Message);
            try
            {
                if (move.IsRunning || move.IsPaused) move.Stop();
            }
            catch (Exception e)
            {
                TavUtils.TavDebugWarning("SafeMoveToStartAssync stop failed: " + e.Message);
            }
            SafeMoveToStartAssync = null;
            ResetIntoBar();
        }
    }

    /// <summary>Puts the key straight back into its bar slot, idle.</summary>
    public void ResetIntoBar()
    {
        heldByMove = false;
        // A slot the failed move was heading for gives the key up, so it never claims a key it does not hold.
        if (myCurrentPlace && myCurrentPlace!.keyAtThePlace == gameObject) myCurrentPlace.keyAtThePlace = null;
        myCurrentPlace = null;
        if (Instance == this) Instance = null;
        mouseOverPosition = null;
        if (repoSlot)
        {
            repoSlot!.SetActive(true);
            RepositoryCatcher.RelayBar();
            transform.SetParent(repoSlot.transform, false);
        }
        isTargetable = true;
        SetIdle(true);
        currentState = ItemState.inRepository;
        FitInto(new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f));
        ShowBarImage();
    }

    // Blocks rays and takes input while idle; lets them through to the slots while dragged or flying.
    private void SetIdle(bool idle)
    {
        if (!cvsGrp) return;
        cvsGrp!.blocksRaycasts = idle;
        cvsGrp.interactable = idle;
    }

    private void FitInto(Vector2 min, Vector2 max)
    {
        var t = transform;
        t.anchorMin = min;
        t.anchorMax = max;
        t.offsetMin = Vector2.Zero;
        t.offsetMax = Vector2.Zero;
        t.localScale = Vector3.One;
    }

    private void Trigger(string trigger)
    {
        if (RepositoryItemAnimator) RepositoryItemAnimator!.SetTrigger(trigger);
    }

    private static void Raise(Rule.EventType e, PlaceKeysController slot) => GamePlayManager.RiseInActiveScene(e, slot.name);

    private static void CloseTutorial()
    {
        var bubble = GameObject.Find(RepositoryCatcher.TutorialBubbleName);
        bubble?.GetComponent<PopupInfoBubbleManager>()?.CloseBubble();
    }

    // Lifts the key out of the bar (or its slot) so that it is drawn above them, keeping its place and size on screen.
    private void LiftAboveBar()
    {
        var target = transform.parent;
        for (var i = 0; i < 2 && target?.parent is not null; i++) target = target.parent;
        if (target is null || target == transform.parent) return;
        var size = transform.rect.size;
        var pos = transform.position;
        transform.SetParent(target, true);
        transform.anchorMin = transform.anchorMax = new Vector2(0.5f, 0.5f);
        transform.sizeDelta = size;
        transform.position = pos;
        transform.SetAsLastSibling();
    }

    // Leaves the scene slot the key sits in, telling the rules.
    private void Unplug()
    {
        if (!myCurrentPlace) return;
        TavUtils.TavDebugOut("keyAtThePlace = null ");
        var slot = myCurrentPlace!;
        if (slot.keyAtThePlace == gameObject) slot.keyAtThePlace = null;
        myCurrentPlace = null;
        Raise(Rule.EventType.ET_didUnplugFromSlot, slot);
    }

    /// <summary>A press on the key: after a short wait it counts as a tap unless a drag began.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        TavUtils.TavDebugOut("TransformKeys OnPointerDown " + name);
        TavUtils.TavDebugOut("TransformKeys state " + currentState);
        StartCoroutine(CheckDrag());
    }

    /// <summary>Starts dragging the key, when it may be picked up.</summary>
    public void OnBeginDrag(PointerEventData e) => OnBeginDrag();

    /// <summary>The key follows the pointer in its frame step.</summary>
    public void OnDrag(PointerEventData e) { }

    /// <summary>Drops the key.</summary>
    public void OnEndDrag(PointerEventData e) => OnEndDrag();

    /// <summary>Starts dragging the key, when it may be picked up.</summary>
    public virtual void OnBeginDrag()
    {
        Debug.LogWarning("OnBeginDragging TRANSFORM KEY");
        if (!isTargetable || !cvsGrp || !cvsGrp!.interactable) return;
        Instance = this;
        currentState = ItemState.isDragging;
        LiftAboveBar();
        if (repoSlot) repoSlot!.SetActive(false);
        RepositoryCatcher.RelayBar();
        mouseOverPosition = null;
        CloseTutorial();
        TavUtils.TavDebugOut("TransformKeys Instance = " + name);
        isAnimated = false;
        Trigger("OnDisableItemTap");
        SetIdle(false);
    }

    /// <summary>Drops the key: into the slot it is aimed at when that slot accepts it, else home.</summary>
    public virtual void OnEndDrag()
    {
        TavUtils.TavDebugOut("OnEndDragging TRANSFORM KEY");
        if (currentState != ItemState.isDragging) return;
        SetIdle(true);
        closiestSlot = CheckDistance();
        var over = mouseOverPosition ? mouseOverPosition : null;
        var near = closiestSlot;
        var inSlot = myCurrentPlace ? myCurrentPlace : null;
        var aimed = (over is not null && over != inSlot) || (near is not null && inSlot is null);

        PlaceKeysController? target = null;
        if (aimed)
        {
            if (over is not null && near is not null)
            {
                if (over.Accepts(repoID) || near.Accepts(repoID)) target = !over.Accepts(repoID) ? near : over;
            }
            else if ((over ?? near) is { } single && single.Accepts(repoID)) target = single;
        }

        if (target is not null) PlaceInto(target, lift: false);
        else if (aimed || isTargetable)
        {
            Unplug();
            BackToStart();
        }
        // A key that could not start its flight must not keep following the pointer; a locked key stays locked.
        if (currentState == ItemState.isDragging)
        {
            var targetable = isTargetable;
            ResetIntoBar();
            isTargetable = targetable;
        }
    }

    private void PlaceInto(PlaceKeysController target, bool lift)
    {
        Unplug();
        var other = target.keyAtThePlace ? target.keyAtThePlace!.GetComponent<TransformKeys>() : null;
        if (other && other != this) other!.BackToStart();
        target.keyAtThePlace = gameObject;
        transform.localScale = Vector3.One;
        if (lift) LiftAboveBar();
        myCurrentPlace = target;
        if (lift)
        {
            isAnimated = false;
            Trigger("OnDisableItemTap");
        }
        SetIdle(false);
        StartMove(target.transform.position, target.gameObject);
    }

    /// <summary>The scene slot near the drop point: a waiting slot within a tenth of the picture's height first, else the nearest there.</summary>
    public PlaceKeysController? CheckDistance()
    {
        var art = GameObject.Find("BackgroundArt");
        var catcher = RepositoryCatcher.Instance;
        if (!art || !catcher) return null;
        var r = art!.transform.rect;
        float w = r.width, h = r.height;
        var mouse = PointerPosition();
        TavUtils.TavDebugOut("localPosition: " + mouse);
        var local = art.transform.InverseTransformPoint(mouse);
        var p = new Vector2(local.X - r.xMin, local.Y - r.yMax);
        TavUtils.TavDebugOut("localPosition: " + p);

        PlaceKeysController? nearest = null, right = null;
        var best = 1e9f;
        foreach (var go in catcher!.slots)
        {
            if (!go || !go.activeInHierarchy) continue;
            var slot = go.GetComponent<PlaceKeysController>();
            if (!slot || slot!.type != GameSettings.ItemType.active) continue;
            var t = go.transform;
            var rect = new Vector4(t.anchorMin.X * w, t.anchorMax.X * w, t.anchorMax.Y * h - h, t.anchorMin.Y * h - h);
            var d = HelpFunctions.DistanceFromPointToRect(p, rect);
            if (d < best)
            {
                best = d;
                nearest = slot;
            }
            if (d < h / 10 && slot.Waits(repoID)) right = slot;
        }
        return right ?? (best < h / 10 ? nearest : null);
    }

    /// <summary>The tap check: a press not turned into a drag within 0.2 s is a tap.</summary>
    public IEnumerator CheckDrag()
    {
        yield return new WaitForSeconds(0.2f);
        if (currentState != ItemState.isDragging) CheckTappedSlot();
    }

    /// <summary>Acts on a tap of the key, or of a scene slot while the key is selected.</summary>
    public void CheckTappedSlot()
    {
        var tapped = mouseOverPosition ? mouseOverPosition : null;
        if (tapped is not null && tapped != (myCurrentPlace ? myCurrentPlace : null))
        {
            if (!tapped.Accepts(repoID))
            {
                Unplug();
                BackToStart();
                isAnimated = false;
                Trigger("OnDisableItemTap");
                return;
            }
            PlaceInto(tapped, lift: true);
            return;
        }
        if (!isTargetable) return;
        CloseTutorial();
        if (currentState == ItemState.inRepository)
        {
            Instance = this;
            isAnimated = true;
            Trigger("OnEnableItemTap");
        }
        else if (currentState == ItemState.inSlot)
        {
            Unplug();
            BackToStart();
        }
    }

    /// <summary>Snaps the key into the slot under it (a matching inventory), without asking whether the slot is taken.</summary>
    public void SetPosition()
    {
        if (!mouseOverPosition) return;
        var slot = mouseOverPosition!;
        slot.keyAtThePlace = gameObject;
        transform.localScale = Vector3.One;
        myCurrentPlace = slot;
        SetIdle(false);
        StartMove(slot.transform.position, slot.gameObject);
    }

    /// <summary>Sends the key home to its bar slot with its bar picture; the caller tells the rules it left its slot.</summary>
    public void BackToStart()
    {
        SetIdle(true);
        if (myCurrentPlace)
        {
            if (myCurrentPlace!.keyAtThePlace == gameObject) myCurrentPlace.keyAtThePlace = null;
            myCurrentPlace = null;
        }
        ShowBarImage();
        transform.localScale = Vector3.One;
        if (repoSlot) StartMove(startPosKey, repoSlot!);
    }

    private void ShowBarImage()
    {
        var image = GetComponent<Image>();
        if (!image) return;
        var picture = startImage ?? barImage ?? HelpFunctions.LoadAsset<Sprite>("Images/Repository/" + repoID);
        // Keep the current picture rather than come home blank.
        if (picture is not null) image!.sprite = picture;
    }

    // A new move replaces a running one, so the key never ends up where an older request sent it.
    private void StartMove(Vector3 target, GameObject parent)
    {
        if (SafeMoveToStartAssync is { IsRunning: true } running)
        {
            running.Stop();
            if (heldByMove) isTargetable = true;
            heldByMove = false;
        }
        SafeMoveToStartAssync = GuardedRoutine.Run(this, MoveToStart(target, parent));
    }

    /// <summary>Flies the key to a parent (a scene slot, or its bar slot when the target is the home marker) and settles it there.</summary>
    public IEnumerator MoveToStart(Vector3 p, GameObject q)
    {
        if (!isTargetable) yield break;
        isTargetable = false;
        heldByMove = true;
        currentState = ItemState.isMoving;
        float d;
        do
        {
            var to = q.transform.position;
            var from = transform.position;
            d = Vector3.Distance(from, to);
            transform.position = d < StepDistance ? to : from + (to - from) / d * StepDistance;
            yield return new WaitForSeconds(Time.deltaTime);
        } while (d > ArriveDistance);

        if (q == repoSlot)
        {
            q.SetActive(true);
            RepositoryCatcher.RelayBar();
        }
        else if (repoSlot) repoSlot!.SetActive(false);
        transform.SetParent(q.transform, true);
        yield return new WaitForSeconds(Time.deltaTime);

        if (Instance == this) Instance = null;
        mouseOverPosition = null;
        isTargetable = true;
        heldByMove = false;
        SetIdle(true);

        if (Vector3.DistanceSquared(p, startPosKey) < 1e-10f)
        {
            FitInto(new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f));
            currentState = ItemState.inRepository;
        }
        else
        {
            FitInto(Vector2.Zero, Vector2.One);
            currentState = ItemState.inSlot;
            var image = GetComponent<Image>();
            if (activeImagesBySlot.Count > 0)
            {
                // A slot the inventory file gives no picture for fails the move: the key goes back to the bar.
                var picture = HelpFunctions.LoadAsset<Sprite>("Images/" + activeImagesBySlot[q.name]);
                if (image) image!.sprite = picture;
            }
            else if (activeImage is not null && image) image!.sprite = activeImage;

            var hashed = RepositoryCatcher.Instance is { isHashed: true };
            var e = hashed ? Rule.EventType.ET_didPutOnPlace : Rule.EventType.ET_didPlugIntoSlot;
            if (GamePlayManager.RiseInActiveScene(e, q.name))
            {
                StopAllCoroutines();
                yield break;
            }
            var catcher = RepositoryCatcher.Instance;
            if (catcher) catcher!.CheckKeysAtPosition();
            else TavUtils.TavDebugWarning("TransformKeys: no inventory to tell of " + name);
        }
        TavUtils.TavDebugOut("TransformKeys " + name + " settled in " + q.name);
        yield return new WaitForSeconds(Time.deltaTime);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        TavUtils.TavDebugWarning("AppFocus " + hasFocus);
        var move = SafeMoveToStartAssync;
        if (move is null) return;
        if (!hasFocus && move.IsRunning && !move.IsPaused)
        {
            move.Pause();
            TavUtils.TavDebugWarning("TransformKeys: move paused");
        }
        else if (hasFocus && move.IsPaused)
        {
            move.Resume();
            TavUtils.TavDebugWarning("TransformKeys: move resumed");
        }
    }
}
