using Engine;

namespace Game;

/// <summary>A plain loading screen until the script player exists: after a moment it loads the scene the change recorded.</summary>
public class LoadScreenPlaceholder : Component
{
    public float wait = 1.5f;

    private bool done;
    private float shownAt;

    protected override void Start() => shownAt = Time.time;

    protected override void Update()
    {
        if (done || Time.time - shownAt < wait) return;
        done = true;
        var app = AppController.Instance;
        var target = app ? app!.levelToLoad : 1;
        var count = SceneManager.sceneCountInBuildSettings;
        SceneManager.LoadScene(target >= 0 && target < count - 1 ? target : 1);
    }
}
