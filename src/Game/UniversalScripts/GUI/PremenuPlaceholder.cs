using Engine;

namespace Game;

/// <summary>A plain start screen until the real one exists: a tap after 2 s, a key, or 20 s go on to the map.</summary>
public class PremenuPlaceholder : Component, IPremenuTarget
{
    public float tapAfter = 2f;
    public float leaveAfter = 20f;

    private float shownAt;
    private bool leaving;

    protected override void Start() => shownAt = Time.time;

    protected override void Update()
    {
        if (Time.time - shownAt >= leaveAfter) Leave();
    }

    /// <summary>The full-screen tap.</summary>
    public void Tap()
    {
        if (Time.time - shownAt >= tapAfter) Leave();
    }

    /// <summary>Goes on to the next scene (keys and the tap).</summary>
    public void StartLoadNextScene() => Tap();

    private void Leave()
    {
        if (leaving) return;
        var app = AppController.Instance;
        if (!app) return;
        leaving = true;
        app!.MoveToLevel(1);
    }
}
