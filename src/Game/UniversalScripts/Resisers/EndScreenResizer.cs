using System.Numerics;
using Engine;

namespace Game;

/// <summary>Scales the end-of-level dialog into its parent, leaving room for a banner when banners are shown.</summary>
public class EndScreenResizer : Component
{
    public GameObject? Panel;

    private GUIParameters? subscribed;

    // A window resized while the dialog shows refits it too.
    protected override void Awake()
    {
        ResizeDialog();
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += OnScreenSizeChanged;
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= OnScreenSizeChanged;
        subscribed = null;
    }

    private void OnScreenSizeChanged(object? source, ScreenSizeEventArgs e) => ResizeDialog();

    /// <summary>Fits the panel into 90 % of its parent (less the banner's share) and lifts it above the banner.</summary>
    public void ResizeDialog()
    {
        if (!Panel) return;
        var t = Panel!.transform;
        var parent = t.parent;
        if (parent is null) return;
        var size = t.rect.size;
        var room = parent.rect.size;
        // A panel without a size cannot be scaled to fit.
        if (size.X <= 0 || size.Y <= 0) return;
        var b = BannerShare();
        var c = size.X / size.Y * (1 - b) * room.Y * 0.9f;
        if (c >= 0.9f * room.X) c = 0.9f * room.X;
        var s = c / size.X;
        // The open animation scales the panel too: it grows to this scale instead of 1.
        var fade = GetComponent<PanelFadeAnimationScript>();
        if (fade && fade!.Animates(t)) fade.SetRestScale(s);
        else t.localScale = new Vector3(s, s, s);
        t.anchoredPosition = new Vector2(0, b * room.Y * 0.5f);
    }

    private static float BannerShare()
    {
        if (!string.Equals(TAGsManager.Value("showBanner"), "true", StringComparison.OrdinalIgnoreCase)) return 0;
        var app = AppController.Instance;
        var ads = app ? app!.ADsManager : null;
        return ads ? ads!.bannerHeightInPercent : 0.22f;
    }
}
