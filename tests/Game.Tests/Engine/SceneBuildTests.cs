/*
 * Checks that a component on an object moved out of its scene with DontDestroyOnLoad, while the
 * scene's build callback is still running, has had Awake called by the time LoadNow returns.
 */
using Engine;

namespace Game.Tests.Engine;

public class SceneBuildTests
{
    private sealed class Waker : Component
    {
        public bool Woke;
        protected override void Awake() => Woke = true;
    }

    [Fact]
    public void AnObjectMadePersistentWhileItsSceneIsBuiltStillWakes()
    {
        using var host = new HeadlessHost();
        Waker? w = null;
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("A", _ =>
        {
            var go = new GameObject("Keeper");
            w = go.AddComponent<Waker>();
            EngineObject.DontDestroyOnLoad(go);
        }) });
        host.Runtime.Scenes.LoadNow(0);
        Assert.True(w!.Woke);
    }
}
