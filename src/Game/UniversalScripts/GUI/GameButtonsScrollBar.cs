using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The menu drawer that slides out of the bottom panel under the menu button, with the map and the time-jump
/// buttons; on the drawer tutorial level it first explains them with two bubbles.
/// </summary>
public class GameButtonsScrollBar : Component
{
    /// <summary>Units the drawer moves per frame.</summary>
    public const float SlideStep = 30f;
    /// <summary>The preference prefix of the dismissed drawer tutorial.</summary>
    public const string TutorialKey = "mapInfoPanelShown_";
    private const float BubbleScale = 0.4f;

    /// <summary>The drawer of the current level.</summary>
    public static GameButtonsScrollBar? Instance;

    static GameButtonsScrollBar() => StaticReset.Register(() => Instance = null);

    public float centerOfPanelRelativeToMenuButtonSize = 0.5f;
    public float panelSizeRelativeToMenuButtonSize = 0.5f;
    public float panelStartPositionRelativeToMenuButtonSize;
    /// <summary>The displays shaken by the time jump (the second optional).</summary>
    public RectTransform? rect1;
    public RectTransform? rect2;
    public GameObject? mapInfo;
    public GameObject? timeJumpInfo;
    /// <summary>The move after a time jump has started.</summary>
    public bool isMovingToNextLevel;
    public bool startEnds;
    public bool readyToSkip;

    private GUIParameters? subscribed;
    private bool jumping;
    private Coroutine? slide;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += AdjustZooming;
        StartCoroutine(Geometry());
        startEnds = true;
        var scene = SceneManager.GetActiveScene();
        if (scene.buildIndex == GameSettings.drawerTutorialLevel && !PlayerPrefs.HasKey(TutorialKey + scene.name))
            StartCoroutine(Tutorial());
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= AdjustZooming;
        subscribed = null;
        if (Instance == this) Instance = null;
    }

    private static GameButtonsPanel? Panel => GameButtonsPanel.Instance is { } p && p ? p : null;

    private void AdjustZooming(object? source, ScreenSizeEventArgs e)
    {
        if (startEnds) StartCoroutine(Geometry());
    }

    private GUIPanelResizer? Resizer => Panel?.Resizer;

    /// <summary>The drawer's y when closed: tucked under the top of the bottom panel.</summary>
    public float ClosedY
    {
        get
        {
            var menu = Resizer?.MenuImage;
            var h = menu ? menu!.transform.rect.height : 0;
            return h * panelStartPositionRelativeToMenuButtonSize * 0.5f - transform.rect.height;
        }
    }

    /// <summary>The drawer's y when open: resting on the top of the bottom panel, wholly in view.</summary>
    // Measured upward from the panel's top (y up), so the open drawer stands above the panel rather than below the screen.
    public float OpenY => 0f;

    // One frame after the panel's layout: at the top of the bottom panel, sized and centred on the menu button.
    private IEnumerator Geometry()
    {
        yield return null;
        var resizer = Resizer;
        if (resizer is null || !resizer) yield break;
        var t = transform;
        var top = 1 - (GUIParameters.Instance is { } g && g ? g.minZoom : 1);
        t.anchorMin = t.anchorMax = new Vector2(0, top);
        var m = resizer.menuButtonSize;
        var w = m * panelSizeRelativeToMenuButtonSize;
        var aspect = t.rect.width > 0 ? t.rect.height / t.rect.width : 1;
        t.sizeDelta = new Vector2(w, w * aspect);
        var menuX = resizer.MenuButton ? resizer.MenuButton!.transform.anchoredPosition.X : 0;
        var open = Panel is { drawerOpen: true };
        t.anchoredPosition = new Vector2(menuX + m * centerOfPanelRelativeToMenuButtonSize, open ? OpenY : ClosedY);
    }

    /// <summary>Slides the drawer open or closed.</summary>
    public void OpenOrCloseDrawer(bool value)
    {
        if (slide is not null) StopCoroutine(slide);
        slide = StartCoroutine(MovePanel(value ? OpenY : ClosedY));
    }

    /// <summary>Puts the drawer closed at once.</summary>
    public void CloseDrawerInstantly()
    {
        if (slide is not null) StopCoroutine(slide);
        slide = null;
        transform.anchoredPosition = transform.anchoredPosition with { Y = ClosedY };
    }

    private IEnumerator MovePanel(float y)
    {
        var t = transform;
        while (MathF.Abs(t.anchoredPosition.Y - y) > 1f)
        {
            var p = t.anchoredPosition;
            var dy = Math.Clamp(y - p.Y, -SlideStep, SlideStep);
            t.anchoredPosition = p with { Y = p.Y + dy };
            yield return null;
        }
        t.anchoredPosition = t.anchoredPosition with { Y = y };
        slide = null;
    }

    /// <summary>The drawer's map button: back to the map before the level ends.</summary>
    public void MapInGame()
    {
        AudioManager.MenuClick();
        AnalyticsManager.LogEvent("LoadMenuBeforeEndLevel");
        AppController.Instance?.MoveToLevel(1, false, "", false);
    }

    /// <summary>The time jump: the level is passed without stars, the screen shakes and the game moves on.</summary>
    public void JumpTimeInGame()
    {
        // A second press while the screen shakes would pass the route twice.
        if (jumping) return;
        jumping = true;
        AudioManager.MenuClick();
        Panel?.CloseMenuIfNeeded();
        Panel?.RemoveWordsHighlightingIfNeeded();
        AnalyticsManager.LogEvent("UseTimeJump");
        var app = AppController.Instance;
        if (app && app!.hasRoute)
        {
            var location = app.GetLocationOnRoute(true);
            // Only a jump through the route's own location passes the route.
            if (location.Length > 0 && location == SceneManager.GetActiveScene().name)
            {
                HelpFunctions.SetStarsForLevel(HelpFunctions.GetSceneIndex(location), 0);
                app.SetCurrentStep();
            }
        }
        GameButtonsPanel.RaiseSceneCompleted();
        var shaken = false;
        foreach (var display in new[] { rect1, rect2 })
        {
            if (display is null || !display.gameObject) continue;
            ShakeDisplay(display);
            shaken = true;
        }
        if (!shaken) MoveToNextLvl();
    }

    /// <summary>Shakes a display for three seconds, then moves on.</summary>
    public void ShakeDisplay(RectTransform display)
        => display.TweenShakePosition(3f, 5f, 30, 90f).OnComplete(MoveToNextLvl);

    /// <summary>Once: the map, or the next location when the map is skipped or the route has ended.</summary>
    public void MoveToNextLvl()
    {
        if (isMovingToNextLevel) return;
        isMovingToNextLevel = true;
        var app = AppController.Instance;
        if (!app) return;
        if (!app!.IsSkipMap && app.CurrentStep != AppController.RouteEnded) app.MoveToLevel(1, false, "", false);
        else app.MoveToLevel(SceneManager.GetActiveScene().buildIndex + 1, false, app.GetLocationOnRoute(false), true);
    }

    // The drawer explains itself once the loading picture is gone, until the player dismisses it.
    private IEnumerator Tutorial()
    {
        while (GameObject.Find("LoadscreenPanel")) yield return Wait.Seconds(1f);
        while (Panel is { drawerOpen: true }) yield return Wait.Seconds(1f);
        Panel?.Menu();
        while (Panel is { moveScrollBar: true }) yield return null;
        var app = AppController.Instance;
        if (app)
        {
            // The map's bubble rises above the time jump's, so the two buttons' bubbles do not cover each other.
            mapInfo = app!.CreatePopupBubble(transform.Find("Map")?.gameObject, "Click here to overview your roadmap", "MapInfo", 0,
                PopupInfoBubbleManager.BubbleArrowPosition.leftBottom, BubbleScale, true);
            timeJumpInfo = app.CreatePopupBubble(transform.Find("TimeJump")?.gameObject, "Pass through any location to the next challenge with a single tap", "TimeJumpInfo", 0,
                PopupInfoBubbleManager.BubbleArrowPosition.left, BubbleScale, true);
        }
        yield return Wait.Seconds(0.5f);
        readyToSkip = true;
    }

    protected override void Update()
    {
        if (!readyToSkip || !Input.GetButtonDown("Fire1")) return;
        readyToSkip = false;
        PlayerPrefs.SetInt(TutorialKey + SceneManager.GetActiveScene().name, 1);
        if (Panel is { drawerOpen: true, moveScrollBar: false } p) p.Menu();
        foreach (var b in new[] { mapInfo, timeJumpInfo })
            if (b) b!.GetComponent<PopupInfoBubbleManager>()?.CloseBubble();
    }
}
