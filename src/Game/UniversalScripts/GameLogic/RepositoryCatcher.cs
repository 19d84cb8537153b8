using System.Collections;
using System.Numerics;
using System.Xml;
using Engine;

namespace Game;

/// <summary>
/// The inventory bar: takes found keys into its bar slots with their pictures from the inventory file, lets a
/// press on the bar pick up the nearest key, counts the time, and ends the level once every scene slot holds a key
/// it waits for.
/// </summary>
public class RepositoryCatcher : Component, IRuleInventory, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The inventory file, read at each addition.</summary>
    public const string RepositoryPath = "Images/Map/repository";
    /// <summary>Name of the one-time drag tutorial bubble.</summary>
    public const string TutorialBubbleName = "RepositoryTutorial";

    /// <summary>The bar of the current scene; the newest wins.</summary>
    public static RepositoryCatcher? Instance;

    public GameObject? movingObj;
    public List<GameObject> repoSlots = new();
    public List<GameObject> repoItems = new();
    public List<GameObject> locks = new();
    public List<GameObject> slots = new();
    public int repoIndex;
    public float sec;
    public int min;
    public Text? time;
    public bool endGame;
    public bool isHashed;
    public XmlDocument? xmlRepository;

    // The end sequence has been started; it runs once however many landings complete the slots.
    private bool ending;

    static RepositoryCatcher() => StaticReset.Register(() => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        RuleTargets.Inventory = this;
        // A bar shared by every location finds the slots of the scene it is in.
        if (slots.Count == 0)
            slots = GameObject.FindObjectsOfType<PlaceKeysController>(true).Select(s => s.gameObject).ToList();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Re-lays the inventory strip of the level panel, when the scene has one.</summary>
    public static void RelayBar()
    {
        var resizer = GameObject.FindObjectOfType<GUIPanelResizer>();
        if (resizer) resizer!.ResizeRepository();
    }

    /// <summary>Puts an item into the next bar slot (index -1) or a given one, with its pictures from the inventory file; false when no bar slot takes it.</summary>
    public bool AddItemToRepository(string repoID, int index, string? image1, string? image2)
    {
        xmlRepository = ReadRepositoryFile();
        var at = index != -1 ? index : repoIndex;
        if (at < 0 || at >= repoSlots.Count || at >= repoItems.Count)
        {
            // Ignored, and the next free slot stays where it was.
            TavUtils.TavDebugWarning("REPO_CATCHER : no bar slot " + at + " for " + repoID);
            return false;
        }
        repoIndex = at;
        var slot = repoSlots[repoIndex];
        var item = repoItems[repoIndex];
        if (!slot || !item)
        {
            TavUtils.TavDebugWarning("REPO_CATCHER : bar slot " + repoIndex + " is missing for " + repoID);
            return false;
        }
        slot.SetActive(true);
        item.name = repoID;
        var keys = item.GetComponent<TransformKeys>();
        if (keys)
        {
            keys!.repoID = repoID;
            keys.index = repoIndex;
        }

        if (xmlRepository is not null)
            foreach (XmlElement e in xmlRepository.GetElementsByTagName("item"))
            {
                if (e.GetAttribute("id") != repoID || !e.HasChildNodes) continue;
                if (image1 is null && e.HasAttribute("image")) image1 = "Images/Repository" + e.GetAttribute("image");
                foreach (XmlNode n in e.ChildNodes)
                {
                    if (n is not XmlElement c || !c.HasAttribute("slot") || !c.HasAttribute("image") || keys is null) continue;
                    if (!keys.activeImagesBySlot.TryAdd(c.GetAttribute("slot"), c.GetAttribute("image")))
                        TavUtils.TavDebugWarning("REPO_CATCHER : " + repoID + " lists slot " + c.GetAttribute("slot") + " twice; the first picture counts");
                }
            }

        SetBarPicture(item, keys, repoID, image1, image2);

        if (repoIndex < locks.Count && locks[repoIndex]) StartCoroutine(LockFadeOut(locks[repoIndex]));
        repoIndex++;

        var resizer = GameObject.FindObjectOfType<GUIPanelResizer>();
        if (resizer)
        {
            resizer!.ResizeRepository();
            if (resizer.TextPanel) resizer.TextPanel!.GetComponent<TextPanelWorker>()?.ArrangeWords();
        }
        ShowTutorial(repoID);
        return true;
    }

    /// <summary>Puts the named item into the next bar slot (rule action).</summary>
    public void AddItemToRepository(string objectName) => AddItemToRepository(objectName, -1, null, null);

    private static XmlDocument? ReadRepositoryFile()
    {
        var text = HelpFunctions.LoadAsset<TextAsset>(RepositoryPath);
        if (text is null) return null;
        try
        {
            return DataText.ParseXmlDocument(text.text);
        }
        catch (XmlException e)
        {
            TavUtils.TavDebugError("In: " + RepositoryPath + " error: " + e.Message);
            return null;
        }
    }

    private void SetBarPicture(GameObject item, TransformKeys? keys, string repoID, string? image1, string? image2)
    {
        var image = item.GetComponent<Image>();
        Sprite? picture;
        if (isHashed)
        {
            picture = image1 is null ? null : HelpFunctions.LoadAsset<Sprite>(image1);
            if (keys) keys!.activeImage = image2 is null ? null : HelpFunctions.LoadAsset<Sprite>(image2);
        }
        else
        {
            var own = "Images/Repository/" + repoID;
            picture = HelpFunctions.CheckForExist(own) ? HelpFunctions.LoadAsset<Sprite>(own) : null;
            if (picture is null && image1 is not null && HelpFunctions.CheckForExist(image1)) picture = HelpFunctions.LoadAsset<Sprite>(image1);
        }
        // Without a picture the item keeps the one it has.
        if (picture is not null && image) image!.sprite = picture;
        if (keys && image) keys!.barImage = image!.sprite;
    }

    // One bubble, at the first bar slot, the first time a scene slot waits for what came in.
    private void ShowTutorial(string repoID)
    {
        if (slots.Count == 0 || PlayerPrefs.HasKey(GamePlayManager.RepositoryTutorialKey) || repoSlots.Count == 0 || !repoSlots[0]) return;
        var waiting = slots.Any(s => s && s.activeInHierarchy && s.GetComponent<PlaceKeysController>() is { type: GameSettings.ItemType.active } p && p.Waits(repoID));
        if (!waiting) return;
        PlayerPrefs.SetInt(GamePlayManager.RepositoryTutorialKey, 1);
        Layout.ForceRebuildLayoutImmediate(transform);
        var app = AppController.Instance;
        if (!app)
        {
            TavUtils.TavDebugWarning("REPO_CATCHER : no controller for the tutorial bubble");
            return;
        }
        app!.CreatePopupBubble(repoSlots[0], "Drag and drop the object", TutorialBubbleName, 0f,
            PopupInfoBubbleManager.BubbleArrowPosition.centerBottom, -1f, true);
    }

    /// <summary>Fades a bar slot's lock out, then hides it.</summary>
    public IEnumerator LockFadeOut(GameObject lockObject)
    {
        var image = lockObject.GetComponent<Image>();
        while (image && image!.color.a > 0)
        {
            image.color = new Color(1, 1, 1, image.color.a - 0.05f);
            yield return WaitForEndOfFrame.Instance;
        }
        if (lockObject) lockObject.SetActive(false);
    }

    /// <summary>Whether any bar item is shown.</summary>
    public bool IsRepositoryActive() => repoItems.Any(i => i && i.activeInHierarchy);

    /// <summary>The bar items that have an inventory id and are shown.</summary>
    public List<GameObject> repoItemsName()
        => repoItems.Where(i => i && i.activeInHierarchy && i.GetComponent<TransformKeys>() is { } k && k.repoID.Length > 0).ToList();

    /// <summary>The name of the item in the first scene slot of that name that holds one, else empty.</summary>
    public string GetObjectInSlotName(string slotName)
    {
        foreach (var s in slots)
        {
            if (!s || s.name != slotName) continue;
            var key = s.GetComponent<PlaceKeysController>()?.keyAtThePlace;
            if (key) return key!.name;
        }
        return "";
    }

    /// <summary>Whether an object of that name lies inside the bar.</summary>
    public bool IsObjectInRepo(string objName)
        => GetComponentsInChildren<RectTransform>().Any(t => t != transform && t.name == objName);

    string? IRuleInventory.GetObjectInSlotName(string slotName) => GetObjectInSlotName(slotName);
    IReadOnlyList<IRuleInventorySlot> IRuleInventory.Slots
        => slots.Where(s => s).Select(s => s.GetComponent<PlaceKeysController>()).Where(p => p).Cast<IRuleInventorySlot>().ToList();
    GameObject? IRuleInventory.FirstRepoItem => repoItems.Count > 0 && repoItems[0] ? repoItems[0] : null;
    string? IRuleInventory.FirstRepoItemId => repoItems.Count > 0 && repoItems[0] ? repoItems[0].GetComponent<TransformKeys>()?.repoID : null;

    protected override void Update()
    {
        // Touch screens without a mouse: lifting the first finger drops a key picked up from the bar.
        if (movingObj && !Input.mousePresent && Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended) Release();

        if (endGame || !time) return;
        sec += Time.deltaTime;
        if (sec >= 60)
        {
            sec = 0;
            min++;
        }
        time!.text = GameLogicFind.FormatClock(min, sec);
    }

    /// <summary>A press on the bar picks up the key nearest to it.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        var pointer = TransformKeys.PointerPosition();
        var r = transform.rect;
        var local = transform.InverseTransformPoint(pointer) - r.min;
        TavUtils.TavDebugWarning("REPO_CATCHER : local: x=" + local.X + " y=" + local.Y);
        GameObject? chosen = null;
        var best = float.MaxValue;
        var corners = new Vector3[4];
        foreach (var item in repoItemsName())
        {
            if (!item.activeSelf) continue;
            item.transform.GetWorldCorners(corners);
            var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
            var position = transform.InverseTransformPoint(new Vector2(centre.X, centre.Y)) - r.min;
            if (position.X < 0 || position.X > r.width || position.Y < 0 || position.Y > r.height)
            {
                TavUtils.TavDebugOut("REPO_CATCHER : item OUT of the repo name=" + item.name + "  positionInRepo=" + position);
                continue;
            }
            TavUtils.TavDebugOut("REPO_CATCHER : item IN the repo name=" + item.name + "  positionInRepo=" + position);
            var d = Vector2.Distance(position, local);
            if (d < best)
            {
                best = d;
                chosen = item;
            }
        }
        if (chosen is null)
        {
            TavUtils.TavDebugWarning("REPO_CATCHER : no items to move");
            return;
        }
        TavUtils.TavDebugOut("REPO_CATCHER : selected item " + chosen.name + " dst=" + best);
        var keys = chosen.GetComponent<TransformKeys>();
        if (keys && keys!.enabled)
        {
            chosen.transform.position = new Vector3(pointer, 0);
            movingObj = chosen;
            keys.OnBeginDrag();
        }
        else TavUtils.TavDebugOut("REPO_CATCHER : no enabled actors");
    }

    /// <summary>Releasing the press drops the key picked up from the bar.</summary>
    public void OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        var keys = movingObj ? movingObj!.GetComponent<TransformKeys>() : null;
        if (keys && keys!.enabled) keys.OnEndDrag();
        movingObj = null;
    }

    /// <summary>The completion test: every scene slot holds a key it waits for.</summary>
    public void CheckKeysAtPosition()
    {
        foreach (var s in slots)
        {
            if (!s) continue;
            var place = s.GetComponent<PlaceKeysController>();
            var key = s.GetComponentInChildren<TransformKeys>(true);
            if (!place || !key || !place!.keyAtThePlace || !place.Waits(key!.repoID)) return;
        }
        if (ending) return;
        if (isHashed)
        {
            BlockHash();
            if (GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didLastHashPutOnPlace, null)) return;
        }
        ending = true;
        StartCoroutine(StandardEnd());
    }

    /// <summary>Every key held by a scene slot can no longer be picked up.</summary>
    public void BlockHash()
    {
        foreach (var s in slots)
        {
            var key = s ? s.GetComponent<PlaceKeysController>()?.keyAtThePlace : null;
            var keys = key ? key!.GetComponent<TransformKeys>() : null;
            if (keys) keys!.isTargetable = false;
        }
    }

    /// <summary>The inventory's end: praise in the task panel, a pause, then the level end.</summary>
    public IEnumerator StandardEnd()
    {
        endGame = true;
        if (AppController.ShowAutoWellDoneForLevel(SceneManager.GetActiveScene().name))
        {
            var worker = ModeInPlay.FindFamily?.Worker;
            if (worker) worker!.DisplayText(true, "Well done!");
            else TavUtils.TavDebugWarning("REPO_CATCHER : no task panel for the praise");
        }
        yield return new WaitForSeconds(2f);
        SetScoreAndEndGame();
    }

    /// <summary>Gives an unscored level its elapsed seconds as score, then ends it.</summary>
    public void SetScoreAndEndGame()
    {
        var app = AppController.Instance;
        if (app && app!.ScoreValue == 0) app.ScoreValue = (int)sec + 60 * min;
        var end = GameObject.Find("GameController")?.GetComponent<EndGame>();
        if (end) end!.DialogTrue();
        else TavUtils.TavDebugWarning("REPO_CATCHER : no level end on GameController");
    }
}
