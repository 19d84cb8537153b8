using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What the panorama and its parallax layers share: a panel of objects that wrap round by one turn of the
/// picture, sizes that follow the picture's zoom, and a vertical limit from the canvas scale.
/// </summary>
public abstract class PanoramaLayer : Component
{
    /// <summary>Largest vertical displacement of the panel, up or down; never negative.</summary>
    public float offset;
    public RectTransform? scrollPanel;
    public List<GameObject> buttonsArray = new();
    public RectTransform? center;
    /// <summary>The size of one turn of the picture before zoom.</summary>
    public Vector2 sizeBG;
    public float[] distance = Array.Empty<float>();
    public float kZoom = 1f;
    public float currentZoom;
    public float currentScaleFactor;
    public CanvasScaler? scaler;
    public List<Vector2> buttonsStartPosition = new();
    public List<Vector2> sizeStartValue = new();

    private GUIParameters? subscribed;
    private Coroutine? following;

    /// <summary>How many times as far as the main panel this layer moves (1 for the panorama itself).</summary>
    protected abstract float Speed { get; }

    protected void Subscribe()
    {
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += AdjustZooming;
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= AdjustZooming;
        subscribed = null;
    }

    protected static CanvasScaler? LevelScaler() => GameObject.Find("LevelCanvas")?.GetComponent<CanvasScaler>();

    private static LevelController? Art() => GameObject.Find("BackgroundArt")?.GetComponent<LevelController>();

    /// <summary>Records each object's anchored position and size as laid out, before any zoom.</summary>
    protected void RecordStart()
    {
        distance = new float[buttonsArray.Count];
        buttonsStartPosition.Clear();
        sizeStartValue.Clear();
        foreach (var o in buttonsArray)
        {
            // Empty entries keep their slot so the lists stay in step with the objects.
            buttonsStartPosition.Add(o ? o.transform.anchoredPosition : Vector2.Zero);
            sizeStartValue.Add(o ? o.transform.sizeDelta : Vector2.Zero);
        }
    }

    /// <summary>The screen-size handler: when the picture's zoom changed, the objects follow it shortly after.</summary>
    public void AdjustZooming(object? source, ScreenSizeEventArgs? e)
    {
        var art = Art();
        var zoom = art ? art!.zoom : 1f;
        if (zoom == currentZoom && e is not null) return;
        if (following is not null) StopCoroutine(following);
        following = StartCoroutine(FollowZoom());
    }

    private IEnumerator FollowZoom()
    {
        // The picture's own controller rescales on the same notice; its zoom is read after it.
        yield return Wait.Seconds(0.05f);
        following = null;
        var art = Art();
        if (art)
        {
            kZoom = art!.cummulativeZoom;
            currentZoom = art.zoom;
        }
        ApplyZoom();
        CalculateOffset();
        AfterZoom();
    }

    /// <summary>Runs after the objects followed a zoom change.</summary>
    protected virtual void AfterZoom() { }

    /// <summary>Puts every object at its start position and size times the zoom; particle effects scale with it.</summary>
    public void ApplyZoom()
    {
        for (var i = 0; i < buttonsArray.Count && i < buttonsStartPosition.Count; i++)
        {
            var o = buttonsArray[i];
            if (!o) continue;
            var t = o.transform;
            t.anchoredPosition = buttonsStartPosition[i] * kZoom;
            t.sizeDelta = sizeStartValue[i] * kZoom;
            if (o.GetComponent<Particle2DGraphic>() is { } g && g) g.transform.localScale = new Vector3(kZoom, kZoom, kZoom);
        }
    }

    /// <summary>The vertical limit for the level canvas's present scale.</summary>
    public void CalculateOffset()
    {
        var s = scaler ? scaler!.scaleFactor : 1f;
        currentScaleFactor = s;
        var g = GUIParameters.Instance;
        offset = VerticalLimit(sizeBG.Y * kZoom, s, g ? g!.minZoom : 1f);
    }

    /// <summary>How far a panel of height hz may move up or down at canvas scale s; zero rather than negative when zoomed out past the fit.</summary>
    public static float VerticalLimit(float hz, float s, float minZoom)
    {
        if (s <= 0) return 0;
        var seen = hz / s;
        return Math.Max(0, (hz - seen) / 2 + seen * (1 - minZoom) / 2);
    }

    /// <summary>Rechecks the vertical limit when the canvas scale moved, and holds the panel inside it.</summary>
    protected void ClampVertical()
    {
        if (scaler && scaler!.scaleFactor != currentScaleFactor) CalculateOffset();
        if (!scrollPanel) return;
        var p = scrollPanel!.anchoredPosition;
        var y = Math.Clamp(p.Y, -offset, offset);
        if (y != p.Y) scrollPanel.anchoredPosition = p with { Y = y };
    }

    /// <summary>Moves each object that drifted more than half a turn from the view centre by one turn, so the picture repeats.</summary>
    protected void Wrap()
    {
        if (!center) return;
        var turn = sizeBG.X * kZoom * Speed;
        var half = 0.5f * turn * currentScaleFactor;
        if (turn <= 0) return;
        var cx = center!.position.X;
        for (var i = 0; i < buttonsArray.Count; i++)
        {
            var o = buttonsArray[i];
            if (!o) continue;
            var t = o.transform;
            var d = cx - t.position.X;
            if (i < distance.Length) distance[i] = d;
            var moved = false;
            if (d > half)
            {
                t.anchoredPosition += new Vector2(turn, 0);
                moved = true;
            }
            if (d < -half)
            {
                t.anchoredPosition -= new Vector2(turn, 0);
                moved = true;
            }
            if (moved) o.GetComponent<AnimatedItemController>()?.PositionOffset(Speed);
        }
    }

    /// <summary>The unzoomed x origin of the picture copy the view is on, measured from the share m of a turn.</summary>
    public float GetLevelPanelOffset(float anchorRelativePositionMultiplier)
    {
        if (!scrollPanel) return 0;
        var w = sizeBG.X * kZoom * Speed;
        if (w <= 0) return 0;
        var n = MathF.Floor((scrollPanel!.anchoredPosition.X + anchorRelativePositionMultiplier * w) / w);
        return -n * sizeBG.X * Speed;
    }
}
