using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Zooms and pans the map: wheel and gamepad axes, screen-edge areas, and a two-finger pinch.</summary>
public class MapZoom : Component
{
    public float horizontalSpeed = 1000f;
    public float verticalSpeed = 1000f;
    public bool useScale = true;
    public float touchDelta = 16f;
    public float sensitivityX = 2000f;
    public float sensitivityY = 2000f;

    public float currentScale = 1f;
    public float minScale = 1f;
    public float maxScale = 2f;
    public bool moveDelayed;
    public bool moveLeft, moveRight, moveTop, moveBottom;
    public float horizontalMove;
    public float verticallMove;
    public RectTransform? thisRT;
    public GameObject? stand;
    public GameObject? menu;

    private GUIParameters? subscribed;

    protected override void Awake()
    {
        thisRT = transform;
        AdjustZooming(this, new ScreenSizeEventArgs { width = Screen.width, height = Screen.height, dpi = Screen.dpi });
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += AdjustZooming;
        var panels = Seams.Need(GameObject.Find("DialogCanvas")?.GetComponent<IMainMenuPanels>(), "the map's stands and menu panels");
        if (panels is not null)
        {
            stand = panels.standPanel;
            menu = panels.menuPanel;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= AdjustZooming;
        subscribed = null;
    }

    /// <summary>Works out the scale limits from the screen's shape and starts the map inside them.</summary>
    public void AdjustZooming(object? source, ScreenSizeEventArgs e)
    {
        var rt = thisRT ?? transform;
        float scale;
        if (useScale)
        {
            var (min, max) = ScaleLimits(e.width, e.height, rt.rect.width, rt.rect.height, GameSettings.startMapScale);
            minScale = min;
            maxScale = max;
            scale = minScale * GameSettings.mobileMapScaleMultiplier;
        }
        else scale = minScale = maxScale = GameSettings.startMapScale;
        rt.localScale = new Vector3(scale, scale, 1);
        currentScale = rt.localScale.X;
    }

    protected override void Update()
    {
        var rt = thisRT ?? transform;
        if ((Input.mousePresent || HelpFunctions.JoystickPresent()) && !(stand && stand!.activeInHierarchy))
        {
            // One wheel notch is a wheel value of 1, as in the level's camera: a twentieth of the scale.
            var w = Input.mouseScrollDelta.Y;
            if (w != 0)
            {
                var s = rt.localScale;
                rt.localScale = new Vector3(Math.Clamp(s.X + w / 20f, minScale, maxScale), Math.Clamp(s.Y + w / 20f, minScale, maxScale), Math.Clamp(s.Z + w / 20f, minScale, maxScale));
                currentScale = rt.localScale.X;
            }
            rt.anchoredPosition -= new Vector2(horizontalSpeed * Input.GetAxis("Horizontal") * Time.deltaTime,
                verticalSpeed * Input.GetAxis("Vertical") * Time.deltaTime);
            if (!MenuShown() && AnyEdge() && !moveDelayed) StartCoroutine(DelayedMove());
        }
        else if (Input.touchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (t0.phase != TouchPhase.Moved || t1.phase != TouchPhase.Moved) return;
            var p0 = t0.position - t0.deltaPosition;
            var p1 = t1.position - t1.deltaPosition;
            if (p0.LengthSquared() <= touchDelta || p1.LengthSquared() <= touchDelta) return;
            var target = PinchTarget(rt.localScale.X, t0.position, t1.position, p0, p1);
            var step = Math.Clamp(Time.deltaTime, 0f, 1f);
            var s = rt.localScale;
            float Next(float c) => Math.Clamp(c + (target - c) * step, minScale, maxScale);
            rt.localScale = new Vector3(Next(s.X), Next(s.Y), Next(s.Z));
            currentScale = rt.localScale.X;
        }
    }

    // Every move, zoom and centring of the frame is over by now: the picture is held over the screen.
    protected override void LateUpdate() => HoldOverScreen();

    /// <summary>Keeps the map picture covering its screen: at least the covering scale, and no edge inside the screen.</summary>
    public void HoldOverScreen()
    {
        var rt = thisRT ?? transform;
        var parent = rt.parent;
        if (parent is null || rt.rect.width <= 0 || rt.rect.height <= 0) return;
        var cover = CoverScale(parent.rect.width, parent.rect.height, rt.rect.width, rt.rect.height);
        if (minScale < cover)
        {
            minScale = cover;
            maxScale = Math.Max(maxScale, 2 * minScale);
        }
        if (rt.localScale.X < minScale || rt.localScale.Y < minScale)
        {
            rt.localScale = new Vector3(Math.Max(rt.localScale.X, minScale), Math.Max(rt.localScale.Y, minScale), rt.localScale.Z);
            currentScale = rt.localScale.X;
        }
        var view = parent.WorldRect();
        var map = rt.WorldRect();
        var off = new Vector2(CoverOffset(map.xMin, map.xMax, view.xMin, view.xMax), CoverOffset(map.yMin, map.yMax, view.yMin, view.yMax));
        if (off == Vector2.Zero) return;
        var ps = parent.lossyScale;
        rt.anchoredPosition += new Vector2(off.X / (ps.X == 0 ? 1 : ps.X), off.Y / (ps.Y == 0 ? 1 : ps.Y));
    }

    /// <summary>The smallest scale at which a map of the given size covers a view of the given size.</summary>
    public static float CoverScale(float viewWidth, float viewHeight, float mapWidth, float mapHeight)
        => mapWidth <= 0 || mapHeight <= 0 ? 1f : Math.Max(viewWidth / mapWidth, viewHeight / mapHeight);

    /// <summary>The shift that brings a map span over a view span on one axis (centred when it is the smaller).</summary>
    public static float CoverOffset(float mapMin, float mapMax, float viewMin, float viewMax)
    {
        if (mapMax - mapMin < viewMax - viewMin) return (viewMin + viewMax) / 2 - (mapMin + mapMax) / 2;
        if (mapMin > viewMin) return viewMin - mapMin;
        if (mapMax < viewMax) return viewMax - mapMax;
        return 0;
    }

    private IEnumerator DelayedMove()
    {
        moveDelayed = true;
        yield return new WaitForSeconds(0.5f);
        var rt = thisRT ?? transform;
        while (AnyEdge() && !MenuShown())
        {
            rt.anchoredPosition += new Vector2(horizontalMove * Time.deltaTime, verticallMove * Time.deltaTime);
            yield return null;
        }
        moveDelayed = false;
    }

    private bool AnyEdge() => moveLeft || moveRight || moveTop || moveBottom;

    private bool MenuShown() => menu && menu!.activeInHierarchy;

    public void PointerEnterLeftEdgeTrigger() { moveLeft = true; horizontalMove = sensitivityX; }
    public void PointerExitLeftEdgeTrigger() { moveLeft = false; horizontalMove = 0; }
    public void PointerEnterRightEdgeTrigger() { moveRight = true; horizontalMove = -sensitivityX; }
    public void PointerExitRightEdgeTrigger() { moveRight = false; horizontalMove = 0; }
    public void PointerEnterTopEdgeTrigger() { moveTop = true; verticallMove = -sensitivityY; }
    public void PointerExitTopEdgeTrigger() { moveTop = false; verticallMove = 0; }
    public void PointerEnterBottomEdgeTrigger() { moveBottom = true; verticallMove = sensitivityY; }
    public void PointerExitBottomEdgeTrigger() { moveBottom = false; verticallMove = 0; }

    /// <summary>The smallest and largest map scale for a screen and a map of the given sizes.</summary>
    public static (float min, float max) ScaleLimits(float screenWidth, float screenHeight, float mapWidth, float mapHeight, float startScale)
    {
        var min = startScale;
        if (screenHeight > 0 && mapWidth > 0 && mapHeight > 0)
            min = Math.Max(startScale, screenWidth / screenHeight / (mapWidth / mapHeight));
        return (min, 2 * min);
    }

    /// <summary>The scale a pinch aims at: half the change of the distance between the fingers.</summary>
    public static float PinchTarget(float scale, Vector2 now0, Vector2 now1, Vector2 before0, Vector2 before1)
        => scale + 0.5f * (Vector2.Distance(now0, now1) - Vector2.Distance(before0, before1));
}
