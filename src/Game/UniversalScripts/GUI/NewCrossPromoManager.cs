using System.Collections;
using Engine;

namespace Game;

/// <summary>The in-level button panel as the gallery needs it: its extra hint and drawer close at once when the gallery opens.</summary>
public interface IGalleryLevelPanel { void CloseExtraHintAndDrawer(); }

/// <summary>
/// The promotion gallery "NewCrossPromoPanel": opened by the gallery buttons, closed by its close button, and
/// each tile's tap opens that game's store page. The same component sits on the buttons, the close button and the tiles.
/// </summary>
public class NewCrossPromoManager : Component, ICrossPromoCloseTarget
{
    public GameObject? thisPanel;
    public GameObject? dialogCanvas;
    public GameObject? guiCanvas;
    public GameObject? PopupCanvas;
    public GameObject? BackCanvas;
    public GameObject? LevelCanvas;
    /// <summary>What draws the gallery on its own, switched on while it is open (may be absent).</summary>
    public GameObject? promoCamera;

    /// <summary>The gallery buttons that wait for the player to reach the third scene.</summary>
    public static readonly string[] EarlyHiddenButtons = { "CornerButton", "Gallery" };

    protected override void Start()
    {
        var app = AppController.Instance;
        var early = EarlyHiddenButtons.Contains(gameObject.name) && (!app || app!.MaxPlayedLevel < 3);
        if (early || TAGsManager.Value(TAGsManager.showPromo)?.ToLowerInvariant() == "false") gameObject.SetActive(false);
    }

    private static Dictionary<string, object?> SceneValues() => new() { ["LevelName"] = HelpFunctions.GetSceneName(-1) };

    /// <summary>A gallery button: opens the gallery after a short moment, hiding the canvases behind it.</summary>
    public void PressOpenButton()
    {
        AnalyticsManager.LogEvent("OpenGallery", SceneValues());
        StartCoroutine(Open());
    }

    private IEnumerator Open()
    {
        yield return new WaitForSeconds(0.1f);
        var holder = KeyInputManager.Instance;
        if (holder && thisPanel) holder!.ActivateDialog(thisPanel!);
        AudioManager.MenuClick();
        if (dialogCanvas) dialogCanvas!.SetActive(false);
        if (guiCanvas)
        {
            if (GameButtonsPanel.Instance) Seams.Find<IGalleryLevelPanel>("closing the extra hint and drawer for the gallery")?.CloseExtraHintAndDrawer();
            guiCanvas!.SetActive(false);
        }
        foreach (var c in new[] { PopupCanvas, BackCanvas, LevelCanvas })
            if (c) c!.SetActive(false);
        if (promoCamera) promoCamera!.SetActive(true);
    }

    /// <summary>The gallery's close button (also Escape and the cancel buttons): shows the canvases again and closes the gallery.</summary>
    public void PressCloseButton()
    {
        foreach (var c in new[] { dialogCanvas, guiCanvas, PopupCanvas, BackCanvas, LevelCanvas })
            if (c) c!.SetActive(true);
        if (promoCamera) promoCamera!.SetActive(false);
        var holder = KeyInputManager.Instance;
        if (holder && thisPanel) holder!.DeactivateDialog(thisPanel, false);
    }

    /// <summary>A tile was tapped: opens the game's store page when it has one.</summary>
    public void PressPromoButton(string currentPromoID)
    {
        var link = HelpFunctions.GetPromoURLByID(currentPromoID);
        if (link.Length == 0)
        {
            TavUtils.TavDebugOut("ERROR:: no url to open");
            return;
        }
        TavUtils.TavDebugOut("Open rate url: " + link);
        AnalyticsManager.LogEvent("OpenGalleryCrossPromo", new Dictionary<string, object?>
        {
            ["LevelName"] = HelpFunctions.GetSceneName(-1),
            ["LevelIndex"] = HelpFunctions.GetSceneIndex("") - 1,
            ["GameID"] = currentPromoID,
        });
        HelpFunctions.OpenStoreLink(link);
    }
}
