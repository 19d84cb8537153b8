using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The level canvas's camera: its scale factor is the zoom. Z and X, the wheel and a pinch zoom between the
/// fitting scale and the screen's maximum; an axis or the mouse resting at a screen edge pans the picture.
/// The zoom returns to the fitting scale after a screen change and when a rule asks for it.
/// </summary>
public class ZoomCanvas : Component, IRuleZoomCanvas
{
    public float horizontalSpeed = 1500f;
    public float verticalSpeed = 1500f;
    public CanvasScaler? canScal;
    public bool scrollIsEnabled = true;
    public bool moveDelayed;
    public bool moveTop, moveBottom, moveLeft, moveRight;
    public int touchDelta = 16;
    public float top, bottom, left, right;
    public float bottomPanelHeight;
    public float currentWidth, currentHeight;
    public float minScale;
    public float sensitivityX = 400f;
    public float sensitivityY = 400f;
    public float horizontalMove, verticallMove;
    public GameObject? endScreen;
    public RectTransform? scrollContent;
    /// <summary>Where the view rests after a fit (scroll position): the middle unless a layout keeps a band in view.</summary>
    public Vector2 restPosition = new(0.5f, 0.5f);

    private ScrollRect? scroll;
    private GUIParameters? subscribed;
    private GUIPanelResizer? panel;
    private float bandsShare = -1;

    protected override void Start()
    {
        canScal = GetComponent<CanvasScaler>();
        scroll = GetComponentInChildren<ScrollRect>();
        scrollContent = scroll ? scroll!.content : null;
        endScreen = GameObject.Find("GameController")?.GetComponent<EndGame>()?.dialog;
        panel = GameObject.Find("GuiPanel")?.GetComponent<GUIPanelResizer>();
        CalculateBands();
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += AdjustZooming;
        // The level layout sets its own scale on this first frame; the fitting one is applied after it.
        ZoomOut(0);
        // A half of a difference location starts on the middle of its picture, as its twin does.
        if (ModeInPlay.Is(GameModeKind.Difference) || restPosition != new Vector2(0.5f, 0.5f)) StartCoroutine(RestAfterFit());
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= AdjustZooming;
        subscribed = null;
    }

    /// <summary>The zoom: the canvas's scale factor.</summary>
    public float Zoom => canScal ? canScal!.scaleFactor : 1f;

    private static bool DialogOpen => KeyInputManager.Instance is { } k && k && k.isDialogOpened();

    private bool EndScreenShown => endScreen && endScreen!.activeInHierarchy;

    private static bool InPanorama => PanoramaScrollingManager.Live is not null;

    protected override void Update()
    {
        if (DialogOpen) return;
        if (Screen.width != currentWidth || Screen.height != currentHeight || PanelShare != bandsShare) CalculateBands();
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var dt = Time.deltaTime;

        if (Input.GetKeyUp(KeyCode.Z)) SetZoom(Mathf.Clamp(Zoom - 0.1f, 1f, GUIParameters.maxZoom));
        else if (Input.GetKeyUp(KeyCode.X)) SetZoom(Mathf.Clamp(Zoom + 0.1f, 1f, GUIParameters.maxZoom));

        var app = AppController.Instance;
        var blocked = app && app!.gamepadButtonsBlocked;
        var pointer = (Input.mousePresent || HelpFunctions.JoystickPresent()) && !blocked;
        if (pointer)
        {
            if (Input.GetMouseButton(0))
            {
                StopEdges();
                if (app) app!.mouseDownPosition = Input.mousePosition;
            }
            else
            {
                ReadBands(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
                if (AnyEdge && !moveDelayed) StartCoroutine(CursorMoveDelay());
            }
            // In a panorama its manager moves the panel by the axes.
            if (scrollContent && !EndScreenShown && !InPanorama && (h != 0 || v != 0))
                MoveContent(new Vector2(-horizontalSpeed * h * dt, -verticalSpeed * v * dt));
        }
        else if (app) CountTouchMoving(app!);

        if (pointer && !EndScreenShown)
        {
            var wheel = Input.mouseScrollDelta.Y;
            if (wheel != 0) SetZoom(Mathf.Clamp(Zoom + wheel / 20f, minScale, GUIParameters.maxZoom));
        }
        else if (!pointer) Pinch(dt);
    }

    private static void CountTouchMoving(AppController app)
    {
        if (Input.touchCount == 0) return;
        var t0 = Input.GetTouch(0);
        var began = t0.phase == TouchPhase.Began || (Input.touchCount > 1 && Input.GetTouch(1).phase == TouchPhase.Began);
        if (began)
        {
            app.summaryTouchMoving = 0;
            return;
        }
        app.summaryTouchMoving += t0.deltaPosition.Length();
        if (Input.touchCount > 1) app.summaryTouchMoving += Input.GetTouch(1).deltaPosition.Length();
    }

    private void Pinch(float dt)
    {
        if (Input.touchCount == 2)
        {
            SetScrollEnabled(false);
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (t0.phase != TouchPhase.Moved || t1.phase != TouchPhase.Moved) return;
            var p0 = t0.position - t0.deltaPosition;
            var p1 = t1.position - t1.deltaPosition;
            if (p0.LengthSquared() <= touchDelta && p1.LengthSquared() <= touchDelta) return;
            SetZoom(PinchZoom(Zoom, t0.position, t1.position, p0, p1, dt, minScale, GUIParameters.maxZoom));
        }
        else if (Input.touchCount == 0 && !scrollIsEnabled) SetScrollEnabled(true);
    }

    /// <summary>The zoom after one pinch step: half the change of the fingers' distance, times the frame time, within the limits.</summary>
    public static float PinchZoom(float zoom, Vector2 now0, Vector2 now1, Vector2 before0, Vector2 before1, float dt, float min, float max)
    {
        var d = Vector2.Distance(now0, now1);
        var d0 = Vector2.Distance(before0, before1);
        return Mathf.Clamp(zoom + 0.5f * (d - d0) * Math.Clamp(dt, 0f, 1f), min, max);
    }

    private float PanelShare => panel ? panel!.bottomPanelHeightInPercent : 0f;

    /// <summary>Works out the edge bands from the screen size and the bottom panel's share of the height.</summary>
    public void CalculateBands()
    {
        float w = Screen.width, hgt = Screen.height, p = PanelShare;
        currentWidth = w;
        currentHeight = hgt;
        bandsShare = p;
        top = 0.95f * hgt;
        bottom = (p + 0.05f) * hgt;
        bottomPanelHeight = p * hgt;
        left = 0.03f * w;
        right = 0.97f * w;
    }

    /// <summary>Sets the band flags and edge velocities for a pointer at the given screen point.</summary>
    public void ReadBands(Vector2 at)
    {
        float x = at.X, y = at.Y, w = currentWidth;
        if (y > bottomPanelHeight && y <= bottom && x >= 0.18f * w && x <= 0.82f * w)
        {
            if (!moveBottom) verticallMove = sensitivityY;
            moveBottom = true;
            moveTop = false;
        }
        else if (y >= top)
        {
            if (!moveTop) verticallMove = -sensitivityY;
            moveTop = true;
            moveBottom = false;
        }
        else
        {
            verticallMove = 0;
            moveTop = moveBottom = false;
        }

        if (x <= left && y > bottomPanelHeight)
        {
            moveLeft = true;
            moveRight = false;
            horizontalMove = sensitivityX;
        }
        else if (x >= right && y > bottomPanelHeight)
        {
            moveRight = true;
            moveLeft = false;
            horizontalMove = -sensitivityX;
        }
        else
        {
            horizontalMove = 0;
            moveLeft = moveRight = false;
        }
    }

    private void StopEdges()
    {
        horizontalMove = verticallMove = 0;
        moveTop = moveBottom = moveLeft = moveRight = false;
    }

    private bool AnyEdge => moveTop || moveBottom || moveLeft || moveRight;

    /// <summary>The edge-scroll routine: after 0.5 s in a band the picture moves until the pointer leaves every band.</summary>
    public IEnumerator CursorMoveDelay()
    {
        moveDelayed = true;
        yield return Wait.Seconds(0.5f);
        // A dialog or the end screen over the picture stops the scroll, as it stops every other input.
        while (AnyEdge && !DialogOpen && !EndScreenShown)
        {
            MoveContent(new Vector2(horizontalMove, verticallMove) * Time.deltaTime);
            yield return null;
        }
        if (DialogOpen || EndScreenShown) StopEdges();
        moveDelayed = false;
    }

    // Moves the picture inside its view: held to cover it, or in a panorama held within the vertical limit.
    private void MoveContent(Vector2 delta)
    {
        if (!scrollContent) return;
        scrollContent!.anchoredPosition += delta;
        if (PanoramaScrollingManager.Live is { } pano)
        {
            var p = scrollContent.anchoredPosition;
            scrollContent.anchoredPosition = p with { Y = Mathf.Clamp(p.Y, -pano.offset, pano.offset) };
        }
        else KeepInView();
        if (scroll) scroll!.onValueChanged.Invoke(scroll.normalizedPosition);
    }

    /// <summary>The fitting scale; outside a panorama the zoom is set to it.</summary>
    public void CalculateMinScale()
    {
        var g = GUIParameters.Instance;
        var minZoom = g ? g!.minZoom : 1f;
        if (InPanorama)
        {
            minScale = minZoom;
            TavUtils.TavDebugOut("minScale = " + minScale);
            return;
        }
        var art = GameObject.Find("BackgroundArt");
        var a = g && g!.aspect > 0 ? g.aspect : Screen.width / (float)Math.Max(1, Screen.height);
        var r = art ? art!.transform.rect : default;
        var pictureAspect = r.height > 0 ? r.width / r.height : 0;
        if (ModeInPlay.Is(GameModeKind.Difference))
        {
            // Two pictures side by side, each filling its half at least.
            minScale = pictureAspect > 0 ? MathF.Max(minZoom, a / (2 * pictureAspect)) : minZoom;
            SetScaleFactor(minScale);
            return;
        }
        var m = pictureAspect > 0 && a > pictureAspect * minZoom ? a / pictureAspect : minZoom;
        var view = scroll ? scroll!.transform : null;
        var share = view is not null ? view.anchorMax.X - view.anchorMin.X : 1f;
        minScale = share * MathF.Min(m, 1f);
        SetScaleFactor(minScale);
    }

    /// <summary>Sets the canvas scale directly, unclamped.</summary>
    public void SetScaleFactor(float scale)
    {
        if (canScal) canScal!.scaleFactor = scale;
    }

    // A player's zoom keeps the view on the same part of the picture.
    private void SetZoom(float scale)
    {
        if (scale == Zoom) return;
        var keep = scroll && !InPanorama ? scroll!.normalizedPosition : (Vector2?)null;
        SetScaleFactor(scale);
        if (keep is { } k) scroll!.normalizedPosition = k;
        KeepInView();
    }

    /// <summary>Stores the flag and lets the child scroll view follow drags, or not.</summary>
    public void SetScrollEnabled(bool value)
    {
        scrollIsEnabled = value;
        if (!scroll) return;
        scroll!.horizontal = value;
        scroll.vertical = value;
    }

    void IRuleZoomCanvas.AdjustZooming() => AdjustZooming(this, null);

    /// <summary>After a screen change: puts the view at its rest position, returns to the fitting scale over 0.5 s and works out the bands anew.</summary>
    public void AdjustZooming(object? source, ScreenSizeEventArgs? e)
    {
        if (scroll) scroll!.normalizedPosition = restPosition;
        ZoomOut(0.5f);
        CalculateBands();
    }

    /// <summary>Animates the scale back to the fitting one over the given seconds (at the frame's end for 0 or less).</summary>
    public void ZoomOut(float time) => StartCoroutine(ZoomToOrigine(time));

    /// <summary>The routine behind <see cref="ZoomOut"/>.</summary>
    public IEnumerator ZoomToOrigine(float zoomingTime)
    {
        yield return new WaitForEndOfFrame();
        var start = Zoom;
        CalculateMinScale();
        var target = minScale;
        for (var e = 0f; e < zoomingTime; e += Time.deltaTime)
        {
            SetScaleFactor(start + Math.Clamp(e / zoomingTime, 0, 1) * (target - start));
            KeepInView();
            yield return new WaitForEndOfFrame();
        }
        SetScaleFactor(target);
        KeepInView();
    }

    private IEnumerator RestAfterFit()
    {
        yield return new WaitForEndOfFrame();
        yield return null;
        if (scroll) scroll!.normalizedPosition = restPosition;
    }

    private void KeepInView()
    {
        if (scroll && scroll!.movementType != ScrollRect.MovementType.Unrestricted) scroll.Clamp();
    }
}
