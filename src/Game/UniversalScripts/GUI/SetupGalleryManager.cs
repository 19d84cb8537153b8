using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Fills a list of promoted-game tiles (the gallery's carousel or the start panel's grid) from the remote id
/// list: prebuilt tiles for the maker's known games, tiles made from a template for the others.
/// </summary>
public class SetupGalleryManager : Component
{
    /// <summary>The tiles: prebuilt ones from the scene first, then those made at run time.</summary>
    public List<GameObject?> galleryGames = new();
    /// <summary>The ids shown, in their shuffled order.</summary>
    public List<string> galleryGameIDs = new();
    /// <summary>Template of a run-time tile: a picture with a button child, a text child and a NewCrossPromoManager child.</summary>
    public GameObject? crossPromoTemplate;
    /// <summary>Shown while a cached picture loads.</summary>
    public Sprite? defaultSprite;

    /// <summary>Prebuilt tile slots of the maker's known games.</summary>
    public static readonly IReadOnlyDictionary<string, int> PrebuiltTiles = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["com.hiddenroute.lanternbay"] = 0,
        ["com.hiddenroute.silentmanor"] = 1,
    };

    // The id of each tile placed in the carousel, so the caption names the game actually centred.
    private readonly Dictionary<RectTransform, string> tileIds = new();

    protected override void Start() => StartCoroutine(Setup());

    /// <summary>The id shown by the carousel's tile at an index, or null.</summary>
    public string? GameIdAt(int index)
    {
        var carousel = GetComponent<CoverFlowScroll>();
        if (carousel is not null && index >= 0 && index < carousel.buttonsArray.Count && tileIds.TryGetValue(carousel.buttonsArray[index], out var id)) return id;
        return index >= 0 && index < galleryGameIDs.Count ? galleryGameIDs[index] : null;
    }

    private IEnumerator Setup()
    {
        if (HelpFunctions.IsPreMenu())
        {
            // The start panel opens at once; it waits a little for this run's list, then uses what it has.
            for (var i = 0; i < 6 && !ConfigFetched(); i++) yield return new WaitForSeconds(0.5f);
        }
        var ids = PromotedIds(TAGsManager.Value(TAGsManager.promo_galleryGameID));
        galleryGameIDs = ShuffleList(ids);
        TavUtils.TavDebugOut(string.Join(", ", galleryGameIDs));
        var carousel = GetComponent<CoverFlowScroll>();
        var tablet = IsTablet();
        foreach (var id in galleryGameIDs)
        {
            var tile = GetGame(id);
            if (tile is null) continue;
            tile.SetActive(true);
            if (carousel is not null)
            {
                carousel.buttonsArray.Add(tile.transform);
                tileIds[tile.transform] = id;
                tile.transform.SetAsFirstSibling();
            }
            else
            {
                var text = tile.GetComponentInChildren<Text>(true);
                if (text is not null)
                {
                    var lc = LanguageController.Instance;
                    var key = HelpFunctions.GetCurrentGameName(id);
                    text.text = lc ? lc!.GetString(key) : key;
                    if (tablet) text.fontSize = (int)(text.fontSize * 0.75f);
                }
                tile.transform.SetAsLastSibling();
            }
        }
    }

    /// <summary>Whether the running controller's screen metrics say tablet.</summary>
    public static bool IsTablet()
    {
        var c = AppController.Instance;
        var g = c ? c!.GUIParameters : null;
        return g && g!.IsTablet;
    }

    private static bool ConfigFetched()
    {
        var c = AppController.Instance;
        var t = c ? c!.TAGsManager : null;
        return t && t!.isConfigFetched;
    }

    /// <summary>The remote id list without this game's own id, as whole entries (a missing final comma loses nothing); entries that are not package ids are dropped.</summary>
    public static List<string> PromotedIds(string? list)
    {
        var own = GameSettings.currentGameBundleID;
        var ids = new List<string>();
        foreach (var id in HelpFunctions.SplitList(list, ','))
        {
            if (id == own) continue;
            if (!HelpFunctions.IsPackageName(id))
            {
                TavUtils.TavDebugWarning("Promoted id '" + id + "' is not a package id; skipped");
                continue;
            }
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>Shuffles a list in place, keeping its first entry first.</summary>
    public static List<string> ShuffleList(List<string> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>The tile of an id: its prebuilt slot for a known game, else one made from the template; null when there is none.</summary>
    public GameObject? GetGame(string gameID)
    {
        if (!PrebuiltTiles.TryGetValue(gameID, out var slot)) return AddGame(gameID);
        var tile = slot < galleryGames.Count ? galleryGames[slot] : null;
        if (!tile) return null;
        ChangeSpriteIfNeeded(gameID, tile);
        return tile;
    }

    /// <summary>Makes a tile for an id with a record; null without a record or a template.</summary>
    public GameObject? AddGame(string gameID)
    {
        var game = TAGsManager.PromoGame(gameID);
        if (game is null || !crossPromoTemplate) return null;
        var tile = Instantiate(crossPromoTemplate!, TileParent());
        tile.name = "Promo_" + gameID;
        galleryGames.Add(tile);
        var manager = tile.GetComponentInChildren<NewCrossPromoManager>(true);
        var button = tile.GetComponentInChildren<Button>(true);
        if (button is not null && manager is not null) button.onClick.AddListener(() => manager.PressPromoButton(gameID));
        StartCoroutine(SetSprite(game, tile));
        return tile;
    }

    private RectTransform TileParent()
    {
        if (GetComponent<ScrollRect>()?.content is { } content) return content;
        if (GetComponent<CoverFlowScroll>()?.scrollPanel is { } strip) return strip;
        return transform;
    }

    /// <summary>Starts the picture wait of a prebuilt tile whose game has a record.</summary>
    public void ChangeSpriteIfNeeded(string gameID, GameObject? galleryGame)
    {
        var game = TAGsManager.PromoGame(gameID);
        if (game is not null && galleryGame) StartCoroutine(SetSprite(game, galleryGame!));
    }

    /// <summary>Shows the placeholder while a cached picture of an older version may be replaced, then the loaded picture once it is there.</summary>
    public IEnumerator SetSprite(CrossPromoGame game, GameObject newObject)
    {
        var preMenu = HelpFunctions.IsPreMenu();
        var address = preMenu ? game.StartCrosspromoImage : game.GalleryCrosspromoImage;
        if (address.Length == 0) yield break;
        // The start panel shows the start picture on the tile's button, the gallery its picture on the tile itself.
        var image = preMenu ? newObject.GetComponentInChildren<Button>(true)?.GetComponent<Image>() : newObject.GetComponent<Image>();
        if (defaultSprite is not null && PlayerPrefs.HasKey(game.VersionKey(!preMenu)) && image is not null) image.sprite = defaultSprite;
        while ((preMenu ? game.StartCrosspromoSprite : game.GalleryCrosspromoSprite) is null) yield return null;
        if (image is not null && newObject) image.sprite = preMenu ? game.StartCrosspromoSprite : game.GalleryCrosspromoSprite;
    }
}
