using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The start promotion panel "LaunchCrossPromoPanel" of the pre-menu: this game's title, the maker's other games
/// and a continue button that lets the pre-menu (or its start script) go on.
/// </summary>
public class LaunchCrossPromoManager : Component, ILaunchPromoTarget
{
    public RectTransform? topPanel;
    public RectTransform? scrollPanel;
    public Text? thisGameText;
    /// <summary>The continue button; its text child says "Continue to play".</summary>
    public Button? continueButton;
    public Text? bottomText;
    public RectTransform? bottomImage;
    /// <summary>The scroll view whose content lays the promoted games out in a grid.</summary>
    public RectTransform? scrollView;

    /// <summary>Share of its scene size a grid cell keeps on a tablet.</summary>
    public const float TabletCellScale = 0.75f;

    protected override void Awake()
    {
        if (TAGsManager.Value(TAGsManager.showPromo)?.ToLowerInvariant() == "false") gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (thisGameText is not null) thisGameText.text = Translate("tav_name_" + GameSettings.currentGamePrefix);
        if (continueButton is not null && continueButton.GetComponentInChildren<Text>(true) is { } caption) caption.text = Translate("Continue to play");
        if (bottomText is not null) bottomText.text = Translate("more_games_get");
        if (SetupGalleryManager.IsTablet()) TabletLayout();
    }

    private static string Translate(string key)
    {
        var lc = LanguageController.Instance;
        return lc ? lc!.GetString(key) : key;
    }

    // A tablet has room for a taller list of two columns of smaller cells.
    private void TabletLayout()
    {
        Fit(topPanel, min: new Vector2(0, 0.85f), max: null);
        Fit(scrollPanel, min: null, max: new Vector2(1, 0.85f));
        if (Grid() is { } grid)
        {
            grid.cellSize *= TabletCellScale;
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 2;
        }
        Fit(scrollView, min: new Vector2(0, 0.1f), max: null);
        Fit(bottomText?.rectTransform, min: null, max: new Vector2(0.9f, 0.1f));
        Fit(bottomImage, min: null, max: new Vector2(0.15f, 0.1f));
    }

    private GridLayoutGroup? Grid()
    {
        if (scrollView is null) return null;
        var content = scrollView.gameObject.GetComponent<ScrollRect>()?.content;
        return content?.gameObject.GetComponent<GridLayoutGroup>() ?? scrollView.gameObject.GetComponentInChildren<GridLayoutGroup>(true);
    }

    private static void Fit(RectTransform? rect, Vector2? min, Vector2? max)
    {
        if (rect is null) return;
        if (min is { } a) rect.anchorMin = a;
        if (max is { } b) rect.anchorMax = b;
        rect.sizeDelta = Vector2.Zero;
    }

    /// <summary>Lets the pre-menu go on (or starts its script when there is no pre-menu manager), then closes the panel.</summary>
    public void ContinueButton()
    {
        var premenu = PremenuManager.Instance;
        if (premenu && premenu!.isActiveAndEnabled) premenu.SetReadyToSkip(true);
        else
        {
            var player = LoadSceneAnimationController.Instance;
            if (player) player!.StartAllAnimations();
            else TavUtils.TavDebugWarning("LaunchCrossPromoManager: no pre-menu manager and no script player to go on with");
        }
        var holder = KeyInputManager.Instance;
        if (holder) holder!.DeactivateDialog(gameObject, false);
        else gameObject.SetActive(false);
    }
}
