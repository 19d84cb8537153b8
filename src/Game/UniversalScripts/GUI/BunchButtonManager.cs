/*
 * Resolves a comma-separated list of object names into map buttons and shows them together in one
 * panel. Awake has to run first: it fills itemsButtonsList, which the route check, OpenBunch and
 * HoldsLocation read. When the route's current location belongs to the group, Awake also marks
 * this button and centres the map on it. OpenBunch toggles the panel: PanelBox computes a box
 * around the buttons that are not hidden, and BunchPanelManager shows them over a background of
 * that size.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A group button of the map: gathers level buttons that stand close together behind one panel.</summary>
public class BunchButtonManager : Component
{
    public string itemsList = "";
    public bool playAnimation;
    public bool keepAspect = true;
    public bool isBunchButton = true;
    public Sprite? backImageSprite;
    public Sprite? activeImageSprite;
    public GameObject? bunchPanel;
    public GameObject? currentLocationPointer;
    public Image? bunchImage;
    public RectTransform? parent;

    public List<GameObject> itemsButtonsList = new();
    public bool isHidden;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (bunchImage && image)
        {
            bunchImage!.sprite = image!.sprite;
            bunchImage.color = Color.white;
            // Zero alpha leaves the image component enabled while its picture is seen only through
            // bunchImage.
            image.color = new Color(image.color.r, image.color.g, image.color.b, 0f);
        }

        itemsButtonsList.Clear();
        foreach (var name in HelpFunctions.SplitList(itemsList, ','))
        {
            var found = FindSceneObject(name);
            if (found) itemsButtonsList.Add(found!);
        }

        // With isBunchButton off, only the list is gathered: no route mark, default sprite or
        // parent, or saved visibility.
        if (!isBunchButton) return;

        var app = AppController.Instance;
        if (app is not null && app.hasRoute && app.CurrentStep != "routeEnded" && HoldsLocation(app.GetMapPointerLocation(), app))
        {
            if (currentLocationPointer) currentLocationPointer!.SetActive(true);
            if (activeImageSprite is not null && image) image!.sprite = activeImageSprite;
            if (playAnimation) StartCoroutine(Pulse());
            SelectLevel.CenterMapOn(transform.anchoredPosition, transform.parent, transform);
        }

        // Runs after the route mark, so a marked group with no background sprite of its own takes
        // activeImageSprite if that was applied.
        backImageSprite ??= image?.sprite;
        parent ??= transform.parent;

        // The saved text says whether to show, the inverse of isHidden; any other value keeps the
        // field as it was set.
        switch (PlayerPrefs.GetString("showImageOnMap" + gameObject.name, ""))
        {
            case "true": isHidden = false; break;
            case "false": isHidden = true; break;
        }
        if (isHidden && image) image!.enabled = false;
    }

    /// <summary>Opens the group panel, or closes it when it is shown.</summary>
    public void OpenBunch()
    {
        if (!bunchPanel) return;
        var panel = bunchPanel!.GetComponent<BunchPanelManager>();
        if (bunchPanel.activeSelf)
        {
            panel?.CloseBunch();
            return;
        }

        var visible = itemsButtonsList.Where(b => b && !IsHiddenButton(b)).Select(b => b.transform).ToList();
        // An empty set would leave PanelBox with its start values and a negative size.
        if (visible.Count == 0) return;
        var tex = backImageSprite?.texture;
        var aspect = tex is not null && tex.height > 0 ? (float)tex.width / tex.height : 0f;
        // A quarter of the first listed button's width, hidden or not: 100 wide gives 25.
        var margin = itemsButtonsList.Count > 0 && itemsButtonsList[0] ? 0.25f * itemsButtonsList[0].transform.rect.width : 0f;
        var (w, h, centre) = PanelBox(visible.Select(b => (b.anchoredPosition, new Vector2(b.rect.width, b.rect.height))), margin, keepAspect ? aspect : 0f);

        SelectLevel.CenterMapOn(centre, parent);
        KeyInputManager.Instance?.ActivateDialog(bunchPanel);
        panel?.SetBunch(itemsButtonsList, backImageSprite, w, h, centre.X, centre.Y);
    }

    /// <summary>Whether this group holds a location: an entry of the list or one of its buttons names it exactly.</summary>
    public bool HoldsLocation(string location, AppController? app)
    {
        if (string.IsNullOrEmpty(location)) return false;
        if (HelpFunctions.ListHolds(itemsList, ',', location)) return true;
        foreach (var b in itemsButtonsList)
        {
            var sl = b ? b.GetComponent<SelectLevel>() : null;
            if (sl is not null && SelectLevel.LocationOf(sl, app) == location) return true;
        }
        return false;
    }

    /// <summary>The panel around buttons (anchored positions and sizes): width, height and centre; a positive aspect is kept.</summary>
    public static (float width, float height, Vector2 centre) PanelBox(IEnumerable<(Vector2 pos, Vector2 size)> buttons, float margin, float aspect)
    {
        // Start values lie outside the expected coordinates, so the first button replaces all
        // four; positions must stay within ±10000.
        float left = 10000, right = -10000, bottom = 10000, top = -10000;
        foreach (var (pos, size) in buttons)
        {
            left = Math.Min(left, pos.X - size.X / 2);
            right = Math.Max(right, pos.X + size.X / 2);
            bottom = Math.Min(bottom, pos.Y - size.Y / 2);
            top = Math.Max(top, pos.Y + size.Y / 2);
        }
        var w = right - left + 2 * margin;
        var h = top - bottom + 2 * margin;
        // Only the side that is too short grows, so the buttons stay covered. Two 100x100 buttons
        // at (0,0) and (200,0) with margin 25 give 350x150; aspect 1 raises the height to 350,
        // centred on (100,0).
        if (aspect > 0 && h > 0)
        {
            if (w / h < aspect) w = aspect * h;
            else h = w / aspect;
        }
        return (w, h, new Vector2((left + right) / 2, (bottom + top) / 2));
    }

    private static bool IsHiddenButton(GameObject button)
        => button.GetComponent<SelectLevel>() is { levelIsHidden: true };

    /// <summary>
    /// Inactive objects are searched too, since closing the panel deactivates its buttons; of
    /// several with the same name the first is taken.
    /// </summary>
    private GameObject? FindSceneObject(string name)
        => Runtime.Current.AllObjects(activeOnly: false).FirstOrDefault(g => g.name == name && g.scene == gameObject.scene);

    /// <summary>
    /// Waits a second, then grows to about 1.2 and shrinks back at 0.2 per second, roughly one
    /// second each way; the last assignment removes the frame-step overshoot.
    /// </summary>
    private IEnumerator Pulse()
    {
        yield return new WaitForSeconds(1f);
        var s = 1f;
        while (s < 1.2f)
        {
            s += Time.deltaTime / 5f;
            transform.localScale = new Vector3(s, s, 1);
            yield return null;
        }
        while (s > 1f)
        {
            s -= Time.deltaTime / 5f;
            transform.localScale = new Vector3(s, s, 1);
            yield return null;
        }
        transform.localScale = Vector3.One;
    }
}
