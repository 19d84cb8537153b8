/*
 * Runs one small scene through the whole engine: it is built, started by a step and then tapped.
 * Probe components write their callbacks to one static list, which the test clears first and then
 * reads to see which object was reached.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class SmokeTests
{
    private sealed class Probe : Component, IPointerClickHandler
    {
        public static List<string> Log = new();
        public string Tag = "";
        protected override void Awake() => Log.Add(Tag + ":awake");
        protected override void OnEnable() => Log.Add(Tag + ":enable");
        protected override void Start() => Log.Add(Tag + ":start");
        /// <summary>
        /// Logged once only, so that repeated frames do not fill the list.
        /// </summary>
        protected override void Update() { if (!Log.Contains(Tag + ":update")) Log.Add(Tag + ":update"); }
        public void OnPointerClick(PointerEventData e) => Log.Add(Tag + ":click");
    }

    [Fact]
    public void TapReachesTopmostImage()
    {
        using var host = new HeadlessHost();
        Probe.Log.Clear();
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("A", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var back = new GameObject("Back", canvas.transform);
            back.AddComponent<Image>();
            back.transform.StretchToParent();
            var p = back.AddComponent<Probe>(); p.Tag = "back";
            // Created after Back under the same canvas, so it lies on top where the two overlap.
            var front = new GameObject("Front", canvas.transform);
            front.AddComponent<Image>();
            var q = front.AddComponent<Probe>(); q.Tag = "front";
        }) });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        Assert.Contains("front:start", Probe.Log);
        host.Tap(new Vector2(640, 360));
        Assert.Contains("front:click", Probe.Log);
        Assert.DoesNotContain("back:click", Probe.Log);
        // This point is outside Front but inside the stretched Back, so the click now reaches
        // Back.
        host.Tap(new Vector2(10, 10));
        Assert.Contains("back:click", Probe.Log);
    }
}
