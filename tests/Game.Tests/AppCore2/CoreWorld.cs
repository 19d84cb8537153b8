using Engine;

namespace Game.Tests.AppCore2;

/// <summary>A headless world with one scene holding a controller-like object built by the test.</summary>
internal static class CoreWorld
{
    public static HeadlessHost Start(Action<GameObject> build, HeadlessDevice? device = null)
    {
        var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null, device: device);
        host.Runtime.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Main", _ => build(new GameObject("Controller")))
        });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        return host;
    }
}
