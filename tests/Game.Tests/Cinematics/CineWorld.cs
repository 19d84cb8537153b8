using Engine;
using Game.Tests.EndMap;

namespace Game.Tests.Cinematics;

/// <summary>The application world with the game's scene files; scenes can be replaced by the shared script canvas alone.</summary>
internal sealed class CineWorld : IDisposable
{
    public EndMapWorld W { get; }
    public HeadlessHost Host => W.Host;
    public AppController Controller => W.Controller;

    public CineWorld(Action<ResourceStore>? resources = null, Action? beforeStart = null)
    {
        W = new EndMapWorld(resources, debugBuild: true, beforeStart) { SceneFiles = true };
    }

    /// <summary>A scene holding only the script canvas; a preset script path makes its builder wait for a caller.</summary>
    public void ScriptScene(string scene, string? preset = null, Action? also = null) => W.Build(scene, () =>
    {
        also?.Invoke();
        SceneFile.Load("Scenes/Common/ScriptPanel", null);
        if (preset is not null) GameObject.FindObjectOfType<SetupLoadscreenSceneManager>(true)!.filepath = preset;
    });

    public static SetupLoadscreenSceneManager Builder => GameObject.FindObjectOfType<SetupLoadscreenSceneManager>(true)!;
    public static LoadSceneAnimationController Player => GameObject.FindObjectOfType<LoadSceneAnimationController>(true)!;
    public static GameObject Canvas => Builder.transform.parent!.gameObject;

    public int IndexOf(string scene) => Host.Runtime.Scenes.IndexOf(scene);
    public int LoadScreenIndex => Host.Runtime.Scenes.Count - 1;

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public void Load(string scene) => W.Load(IndexOf(scene));

    public static string Active => SceneManager.GetActiveScene().name;

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int frames = 2000) => Host.StepUntil(condition, frames);

    /// <summary>Steps until the named scene is active and has run a few frames.</summary>
    public bool Reach(string scene, int frames = 2000)
    {
        var ok = Host.StepUntil(() => Active == scene, frames);
        Host.Step(2);
        return ok;
    }

    public IEnumerable<string> Log(LogType? type = null) => W.Log(type);

    /// <summary>A script with one picture that fades in over the given time (no wait points).</summary>
    public static string Fade(float seconds, string extra = "")
        => $"<script width=\"1280\" height=\"720\" {extra}><object image=\"UI/white\" alpha=\"0\"><k dt=\"{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" alpha=\"1\"/></object></script>";

    public void Dispose() => W.Dispose();
}
