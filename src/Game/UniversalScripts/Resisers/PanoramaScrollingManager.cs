using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A 360-degree picture scrolled sideways without end: the axes move the panel, its height is held to what
/// can be seen, and objects that drift half a turn from the view centre jump a turn, so the picture repeats.
/// Its live instance is what makes a scene a panorama scene.
/// </summary>
public class PanoramaScrollingManager : PanoramaLayer, IRulePanorama
{
    /// <summary>The live panorama of the scene.</summary>
    public static PanoramaScrollingManager? Instance;

    static PanoramaScrollingManager() => StaticReset.Register(() => Instance = null);

    /// <summary>The panorama of the scene when one is live (a destroyed one counts as absent): the one answer to "is this a panorama scene".</summary>
    public static PanoramaScrollingManager? Live => Instance && Instance!.gameObject ? Instance : null;

    public float horizontalSpeed = 1500f;
    public float verticalSpeed = 1500f;
    public GameObject? endScreen;

    // The panel is this many turns wide, so it always lies under the view to take taps; it is moved back
    // by whole turns, with its objects, before the view can leave it.
    private const int PanelTurns = 9;
    private const int RecentreTurns = 2;

    float IRulePanorama.offset => offset;

    protected override float Speed => 1f;

    protected override void Awake()
    {
        if (Live is { } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        Subscribe();
        endScreen = GameObject.Find("GameController")?.GetComponent<EndGame>()?.dialog;
        scaler = LevelScaler();
        RecordStart();
        AdjustZooming(this, null);
        SizePanel();
    }

    private bool EndScreenShown => endScreen && endScreen!.activeInHierarchy;

    protected override void Update()
    {
        if (!scrollPanel) return;
        if (!EndScreenShown)
        {
            var dt = Time.deltaTime;
            var move = new Vector2(-horizontalSpeed * Input.GetAxis("Horizontal") * dt, -verticalSpeed * Input.GetAxis("Vertical") * dt);
            if (move != Vector2.Zero) scrollPanel!.anchoredPosition += move;
        }
        ClampVertical();
        Recentre();
        Wrap();
    }

    private void SizePanel()
    {
        if (scrollPanel) scrollPanel!.sizeDelta = new Vector2(sizeBG.X * kZoom * PanelTurns, sizeBG.Y * kZoom);
    }

    /// <summary>Moves the panel back by whole turns and its objects forward by as many, which changes nothing on screen.</summary>
    public void Recentre()
    {
        var turn = sizeBG.X * kZoom;
        if (!scrollPanel || turn <= 0) return;
        var x = scrollPanel!.anchoredPosition.X;
        if (Math.Abs(x) <= RecentreTurns * turn) return;
        var k = MathF.Round(x / turn);
        scrollPanel.anchoredPosition -= new Vector2(k * turn, 0);
        foreach (var o in buttonsArray)
        {
            if (!o) continue;
            o.transform.anchoredPosition += new Vector2(k * turn, 0);
            o.GetComponent<AnimatedItemController>()?.PositionOffset(1f);
        }
        foreach (var layer in ParallaxScrollviewManager.Layers) layer.ShiftObjects(k * turn);
    }

    /// <summary>The zoom-follow also resizes the panel.</summary>
    protected override void AfterZoom() => SizePanel();
}
