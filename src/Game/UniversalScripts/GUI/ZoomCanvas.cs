using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The level canvas's camera: keeps the canvas scale at the one that lets the picture cover the view and
/// returns to it after a screen change. Only the fitting scale lives here; zooming by the player comes later.
/// </summary>
public class ZoomCanvas : Component
{
    public CanvasScaler? canScal;
    public float minScale;
    public RectTransform? scrollContent;

    private ScrollRect? scroll;
    private GUIParameters? subscribed;

    protected override void Start()
    {
        canScal = GetComponent<CanvasScaler>();
        scroll = GetComponentInChildren<ScrollRect>();
        scrollContent = scroll ? scroll!.content : null;
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += AdjustZooming;
        // The level layout sets its own scale on this first frame; the fitting one is applied after it.
        ZoomOut(0);
        // A half of a difference location starts on the middle of its picture, as its twin does.
        if (ModeInPlay.Is(GameModeKind.Difference)) StartCoroutine(CentreAfterFit());
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= AdjustZooming;
        subscribed = null;
    }

    /// <summary>The scale at which "BackgroundArt" covers the view above the panel; sets the canvas to it.</summary>
    public void CalculateMinScale()
    {
        var art = GameObject.Find("BackgroundArt");
        var g = GUIParameters.Instance;
        var minZoom = g ? g!.minZoom : 1f;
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

    /// <summary>After a screen change: centres the view and returns to the fitting scale over 0.5 s.</summary>
    public void AdjustZooming(object? source, ScreenSizeEventArgs? e)
    {
        if (scroll) scroll!.normalizedPosition = new Vector2(0.5f, 0.5f);
        ZoomOut(0.5f);
    }

    /// <summary>Animates the scale back to the fitting one over the given seconds (at the frame's end for 0 or less).</summary>
    public void ZoomOut(float time) => StartCoroutine(ZoomToOrigine(time));

    /// <summary>The routine behind <see cref="ZoomOut"/>.</summary>
    public IEnumerator ZoomToOrigine(float zoomingTime)
    {
        yield return new WaitForEndOfFrame();
        var start = canScal ? canScal!.scaleFactor : 1f;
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

    private IEnumerator CentreAfterFit()
    {
        yield return new WaitForEndOfFrame();
        yield return null;
        if (scroll) scroll!.normalizedPosition = new Vector2(0.5f, 0.5f);
    }

    private void KeepInView()
    {
        if (scroll) scroll!.Clamp();
    }
}
