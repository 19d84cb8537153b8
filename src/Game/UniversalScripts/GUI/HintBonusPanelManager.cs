using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The last promotion dialog "LastDialog" at the end of the story: offers one promoted game the player has not
/// installed, with its picture and store page; closing it goes to the map.
/// </summary>
public class HintBonusPanelManager : Component, ILastDialogTarget
{
    public GameObject? titleText;
    public GameObject? description1Text;
    public GameObject? iconImage;
    /// <summary>Built-in icons of the maker's games, chosen through <see cref="IconIndex"/>.</summary>
    public List<Sprite?> iconSprites = new();
    public string titleTextText = "";
    public string description1TextText = "";
    /// <summary>The offered game; null when no candidate is left.</summary>
    public string? currentPromoID;
    /// <summary>Bonus type reported with the dialog's event.</summary>
    public string itemID = "";
    public bool isEndscreenDialog;
    public bool loadSceneInProgress;

    /// <summary>Built-in icon of each known game; an id not listed gets <see cref="DefaultIcon"/>.</summary>
    public static readonly IReadOnlyDictionary<string, int> IconIndex = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["com.hiddenroute.lanternbay"] = 0,
        ["com.hiddenroute.silentmanor"] = 1,
    };

    /// <summary>The icon slot of a game the table does not list.</summary>
    public const int DefaultIcon = 2;

    /// <summary>The maker's name in the title, which is coloured.</summary>
    public const string MakerName = "Quorlane";

    protected override void Start()
    {
        isEndscreenDialog = GameObject.Find("EndScreen") is not null;
        currentPromoID = Candidates().FirstOrDefault(id => !HelpFunctions.IsAppInstalled(id));
        SetupPromoGraphics();
        if (currentPromoID is null)
        {
            // Nothing to offer: the dialog leaves at once and reports nothing.
            if (isEndscreenDialog) NoButton(); else CloseButton();
            return;
        }
        var title = TextOf(titleText);
        var description = TextOf(description1Text);
        titleTextText = title?.text ?? "";
        description1TextText = description?.text ?? "";
        if (title is not null) title.text = Translate("more_games_get").Replace(MakerName, "<color=#201905>" + MakerName + "</color>");
        if (HelpFunctions.IsLoadingScreen())
        {
            itemID = "None";
            if (description is not null) description.text = Translate("Have you enjoyed the game? Do not leave us! Download our new hit and have fun");
        }
        AnalyticsManager.LogEvent("EventLevelEnd", new Dictionary<string, object?>
        {
            ["LevelName"] = HelpFunctions.GetSceneName(-1),
            ["LevelIndex"] = HelpFunctions.GetSceneIndex("") - 1,
            ["BonusType"] = itemID,
            ["GameID"] = currentPromoID,
        });
    }

    /// <summary>The promoted ids in list order, without this game and without those the store marks as already taken.</summary>
    public static List<string> Candidates()
    {
        var ids = SetupGalleryManager.PromotedIds(TAGsManager.Value(TAGsManager.promo_galleryGameID));
        foreach (var taken in HelpFunctions.SplitList(PlayerPrefs.GetString("DownloadedGamesID", ""), ',')) ids.Remove(taken);
        return ids;
    }

    private static Text? TextOf(GameObject? o) => o ? o!.GetComponent<Text>() : null;

    private static string Translate(string key)
    {
        var lc = LanguageController.Instance;
        return lc ? lc!.GetString(key) : key;
    }

    /// <summary>The offered game's loaded gallery picture, else its built-in icon.</summary>
    public void SetupPromoGraphics()
    {
        var image = iconImage ? iconImage!.GetComponent<Image>() : null;
        if (image is null) return;
        var loaded = TAGsManager.PromoGame(currentPromoID)?.GalleryCrosspromoSprite;
        if (loaded is not null)
        {
            image.sprite = loaded;
            return;
        }
        var slot = currentPromoID is not null && IconIndex.TryGetValue(currentPromoID, out var i) ? i : DefaultIcon;
        if (slot < iconSprites.Count && iconSprites[slot] is { } icon) image.sprite = icon;
    }

    /// <summary>Sends the player to the offered game's store page (or says there is no connection), then closes.</summary>
    public void DownloadButton()
    {
        if (HelpFunctions.HaveInternetConnection())
        {
            var link = HelpFunctions.GetPromoURLByID(currentPromoID ?? "");
            if (link.Length == 0) TavUtils.TavDebugOut("ERROR:: no url to open");
            else
            {
                TavUtils.TavDebugOut("Open rate url: " + link);
                AnalyticsManager.LogEvent("ClickInNewPromo", new Dictionary<string, object?> { ["GameID"] = currentPromoID });
                HelpFunctions.OpenStoreLink(link);
            }
        }
        else
        {
            TavUtils.TavDebugError("HintBonusPanelManager : Network Not Reachable");
            var app = AppController.Instance;
            if (app) app!.DisplayDialog("Error", "No Internet connection!");
        }
        if (isEndscreenDialog) NoButton(); else CloseButton();
    }

    /// <summary>Closes the dialog; on the loading screen it first starts loading the map, once.</summary>
    public void CloseButton()
    {
        if (HelpFunctions.IsLoadingScreen() && !loadSceneInProgress)
        {
            loadSceneInProgress = true;
            StartCoroutine(LoadMap());
        }
        Close();
    }

    private IEnumerator LoadMap()
    {
        var op = SceneManager.LoadSceneAsync(1);
        while (!op.isDone) yield return null;
    }

    /// <summary>Goes on with the scene change that was waiting, then closes the dialog.</summary>
    public void NoButton()
    {
        var app = AppController.Instance;
        if (app) app!.MoveToLevel(app.levelToLoad);
        Close();
    }

    private void Close()
    {
        var holder = KeyInputManager.Instance;
        if (holder) holder!.DeactivateDialog(gameObject, true);
        else Destroy(gameObject);
    }
}
