using Engine;

namespace Game;

/// <summary>Scales the level picture "BackgroundArt" to cover the screen and keeps the zoom it applied.</summary>
public class LevelController : Component, IRuleLevelPicture
{
    public float zoom = 1f;
    public float cummulativeZoom = 1f;
    public RectTransform? level;
    public float zoomWidth, zoomHeight;

    private GUIParameters? subscribed;

    float IRuleLevelPicture.zoom => zoom;
    float IRuleLevelPicture.cummulativeZoom => cummulativeZoom;

    protected override void Awake()
    {
        AdjustZooming(this, EventArgs.Empty);
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += OnScreenSizeChanged;
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= OnScreenSizeChanged;
        subscribed = null;
    }

    private void OnScreenSizeChanged(object? source, ScreenSizeEventArgs e) => AdjustZooming(source, e);

    /// <summary>Scales the picture so that it covers the screen (fits the height in a difference level).</summary>
    public void AdjustZooming(object? source, EventArgs? args)
    {
        level = transform;
        var r = level.rect;
        // A picture without a size cannot be scaled to anything.
        if (r.width <= 0 || r.height <= 0) return;
        zoomWidth = Screen.width / r.width;
        zoomHeight = Screen.height / r.height;
        // Two pictures side by side fit the height; one picture covers the screen.
        zoom = ModeInPlay.Is(GameModeKind.Difference) ? zoomHeight : MathF.Max(zoomWidth, zoomHeight);
        cummulativeZoom *= zoom;
        level.sizeDelta = level.sizeDelta * zoom;
    }
}
