/*
 * Scales a particle effect by a rule chosen once in Awake: under a PickItem it follows its parent
 * object's size, otherwise the picture's cummulativeZoom. Start applies the scale first and
 * ScreenSizeChanged repeats it, both through AdjustZooming. Item effects change at once, picture
 * effects after a short coroutine wait.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Keeps a particle effect in scale with the picture, or with the findable object that owns it.</summary>
public class ParticleResizer : Component
{
    public float kZoom = 1f;
    public float currentZoom;
    public GameObject? backArt;
    public GameObject? parentItem;
    public bool isItemParticle;

    private GUIParameters? subscribed;

    private static bool IsPanorama => PanoramaScrollingManager.Live is not null;

    protected override void Awake()
    {
        isItemParticle = transform.parent?.gameObject.GetComponentInParent<PickItem>() is not null;
        if (isItemParticle) parentItem = transform.parent!.gameObject;
        else if (IsPanorama)
        {
            // Leaves before subscribing; in a panorama, PanoramaLayer.ApplyZoom scales the effects
            // in its buttonsArray.
            Destroy(this);
            return;
        }
        backArt = GameObject.Find("BackgroundArt");
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += OnScreenSizeChanged;
    }

    protected override void Start() => AdjustZooming(this, EventArgs.Empty);

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= OnScreenSizeChanged;
        subscribed = null;
    }

    private void OnScreenSizeChanged(object? source, ScreenSizeEventArgs e) => AdjustZooming(source, e);

    /// <summary>Scales the effect: to its object's size, or to the picture's accumulated zoom.</summary>
    public void AdjustZooming(object? source, EventArgs? args)
    {
        if (isItemParticle)
        {
            var a = ItemSize();
            // Size 100 gives scale 1 and 250 gives 2.5; size 0 shrinks the effect to nothing.
            transform.localScale = new Vector3(a / 100f, a / 100f, a / 100f);
            return;
        }
        var level = backArt ? backArt!.GetComponent<LevelController>() : null;
        // currentZoom starts at 0, so the first call passes for a non-zero zoom.
        if (level && level!.zoom != currentZoom) StartCoroutine(FollowPicture(level));
    }

    private float ItemSize()
    {
        if (!parentItem) return 0;
        var it = parentItem!.transform;
        if (IsPanorama) return MathF.Max(it.rect.width, it.rect.height);
        if (!backArt) return 0;
        var art = backArt!.transform.rect.size;
        var span = it.anchorMax - it.anchorMin;
        // Anchors spanning 0.1 by 0.5 of a 2000 by 1000 picture give 200 and 500; the height cap
        // cuts 500 to 300.
        return MathF.Min(MathF.Max(span.X * art.X, span.Y * art.Y), 0.3f * art.Y);
    }

    private IEnumerator FollowPicture(LevelController level)
    {
        yield return new WaitForSeconds(0.05f);
        // The picture may be destroyed during the wait.
        if (!level) yield break;
        kZoom = level.cummulativeZoom;
        currentZoom = level.zoom;
        transform.localScale = new Vector3(kZoom, kZoom, kZoom);
    }
}
