using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A parallax layer over a panorama: its panel follows the panorama's at its own speed and its objects wrap
/// round by a turn of the layer, which gives depth.
/// </summary>
public class ParallaxScrollviewManager : PanoramaLayer, IRuleParallax
{
    /// <summary>Depth of the layer: the speed is (parallaxValue + 1) × 1.1 times the panorama's.</summary>
    public float parallaxValue;
    /// <summary>Set while a hint scrolls this layer: it stops following the main panel.</summary>
    public bool pauseScrolling;
    public float speed = 1.1f;
    public GameObject? MainLevelPanel;
    public RectTransform? mainScrollPanel;

    private static readonly List<ParallaxScrollviewManager> layers = new();

    static ParallaxScrollviewManager() => StaticReset.Register(() => layers.Clear());

    /// <summary>The live layers of the scene.</summary>
    public static IReadOnlyList<ParallaxScrollviewManager> Layers => layers;

    protected override float Speed => speed;

    RectTransform? IRuleParallax.scrollPanel => scrollPanel;
    float IRuleParallax.kZoom => kZoom;
    Vector2 IRuleParallax.sizeBG => sizeBG;

    protected override void Awake()
    {
        speed = (parallaxValue + 1) * 1.1f;
        MainLevelPanel = GameObject.Find("LevelPanel");
        var main = MainLevelPanel?.GetComponent<PanoramaScrollingManager>();
        mainScrollPanel = main ? main!.scrollPanel : null;
        scaler = LevelScaler();
        ResetObjectsPosition();
        Subscribe();
        layers.Add(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        layers.Remove(this);
    }

    protected override void Start() => AdjustZooming(this, null);

    /// <summary>Spreads the objects' x by the layer's speed (their keyframe moves start there) and records them.</summary>
    public void ResetObjectsPosition()
    {
        foreach (var o in buttonsArray)
        {
            if (!o) continue;
            var t = o.transform;
            t.anchoredPosition = t.anchoredPosition with { X = t.anchoredPosition.X * speed };
            if (o.GetComponent<AnimatedItemController>() is { } anim) anim.startPosition = new Vector3(t.anchoredPosition, 0);
        }
        RecordStart();
    }

    protected override void Update()
    {
        if (!pauseScrolling && mainScrollPanel && scrollPanel)
        {
            var m = mainScrollPanel!.anchoredPosition;
            scrollPanel!.anchoredPosition = new Vector2(m.X * speed, m.Y);
        }
        ClampVertical();
        Wrap();
    }

    /// <summary>While a hint scrolls this layer, the main panel follows it.</summary>
    public void MoveMainScrollPanel()
    {
        if (!mainScrollPanel || !scrollPanel || speed == 0) return;
        var p = scrollPanel!.anchoredPosition;
        mainScrollPanel!.anchoredPosition = new Vector2(p.X / speed, p.Y);
    }

    /// <summary>Moves the objects with the main panel moved back by whole turns (given in the main panel's units).</summary>
    public void ShiftObjects(float mainShift)
    {
        foreach (var o in buttonsArray)
        {
            if (!o) continue;
            o.transform.anchoredPosition += new Vector2(mainShift * speed, 0);
            o.GetComponent<AnimatedItemController>()?.PositionOffset(speed);
        }
    }
}
