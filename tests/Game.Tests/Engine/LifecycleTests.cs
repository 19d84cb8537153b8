/*
 * Pins the order in which components wake, start, update, go quiet and are destroyed. Each test
 * builds a small world through the World helper, drives it with host.Step, and compares what the
 * components recorded in World.Calls, a shared list whose entries look like "A.Awake". Within a
 * test the list grows until it is cleared, so a later comparison either clears it first or repeats
 * the earlier entries. Probe callbacks such as onAwake and onUpdate let a test act from inside a
 * lifecycle method.
 */
using Engine;

namespace Game.Tests.Engine;

public class LifecycleTests
{
    /// <summary>Marks its object persistent on the first frame and notes scene loads, as the game's controller does.</summary>
    private sealed class Keeper : Probe
    {
        protected override void Start()
        {
            base.Start();
            DontDestroyOnLoad(gameObject);
            // Subscribing in Start, which first runs inside a step, is too late for the load of
            // scene 0, so just the load of S1 leaves an entry.
            SceneManager.sceneLoaded += (s, _) => World.Calls.Add("sceneLoaded:" + s.name);
        }
    }

    [Fact]
    public void SceneLoadCreatesAllObjectsThenNotifiesThenRunsFirstFrames()
    {
        using var host = World.WithScenes(
            _ =>
            {
                new GameObject("Keeper").AddComponent<Keeper>();
                new GameObject("Old").AddComponent<Probe>();
            },
            _ =>
            {
                var a = new GameObject("A");
                a.AddComponent<Probe>();
                new GameObject("A1", a.transform).AddComponent<Probe>();
                // Deactivated before the probe is added, so the probe never wakes; the expected
                // lists below hold no "Hidden" entry at all.
                var hidden = new GameObject("Hidden");
                hidden.SetActive(false);
                hidden.AddComponent<Probe>();
                new GameObject("B").AddComponent<Probe>();
            });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        Assert.Equal(new[] { "Keeper.Awake", "Keeper.OnEnable", "Old.Awake", "Old.OnEnable", "Keeper.Start", "Old.Start", "Keeper.Update", "Old.Update" }, World.Calls);

        World.Calls.Clear();
        // LoadScene only requests the load. The next step carries it out: the old scene's objects
        // go, the new ones all wake, and then sceneLoaded is raised.
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(new[]
        {
            "Old.OnDisable", "Old.OnDestroy",
            "A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable",
            "sceneLoaded:S1",
        }, World.Calls);

        World.Calls.Clear();
        host.Step();
        // The new objects start one step after the load, all Starts before the first Update.
        // Keeper is still alive but absent: the expected lists show an object's Update just the
        // first time.
        Assert.Equal(new[] { "A.Start", "A1.Start", "B.Start", "A.Update", "A1.Update", "B.Update" }, World.Calls);
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Equal("S1", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void InactiveObjectIsCreatedAtFirstActivation()
    {
        GameObject hidden = null!;
        using var host = World.Loaded(_ =>
        {
            hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Probe>();
            new GameObject("Child", hidden.transform).AddComponent<Probe>();
        });
        host.Step(3);
        Assert.Empty(World.Calls);

        // Activation wakes the tree inside this call, without a step. The parent comes before the
        // child, and each object gets Awake and OnEnable together before the next one is touched.
        hidden.SetActive(true);
        Assert.Equal(new[] { "Hidden.Awake", "Hidden.OnEnable", "Child.Awake", "Child.OnEnable" }, World.Calls);
        host.Step();
        // Skip(4) passes over the four wake entries already checked above.
        Assert.Equal(new[] { "Hidden.Start", "Child.Start", "Hidden.Update", "Child.Update" }, World.Calls.Skip(4));

        World.Calls.Clear();
        // Turning an object off and on repeats OnDisable and OnEnable for the whole tree, but
        // neither Awake nor Start, which have already run.
        hidden.SetActive(false);
        hidden.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Hidden.OnDisable", "Child.OnDisable", "Hidden.OnEnable", "Child.OnEnable" }, World.Calls);
    }

    [Fact]
    public void ComponentAddedAtRunTimeStartsBeforeItsFirstUpdate()
    {
        using var host = World.Loaded(_ => { });
        host.Step();
        var go = new GameObject("Late");
        // Outside a scene build AddComponent wakes the component at once, while its Start waits
        // for the next step.
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, World.Calls);
        host.Step();
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable", "Late.Start", "Late.Update" }, World.Calls);
    }

    /// <summary>
    /// Grows its own tree while it is being woken. The additions can be met twice, once when they
    /// are added and once as the wake goes on through the tree, yet each may wake only once.
    /// </summary>
    private sealed class AddsInAwake : Probe
    {
        protected override void Awake()
        {
            base.Awake();
            new GameObject("Made", transform).AddComponent<Probe>();
            gameObject.AddComponent<Helper>();
        }
    }

    /// <summary>
    /// Shares the object "Root" with AddsInAwake, so it puts "Helper" into its entries; a second
    /// Probe there would record the same names as the first.
    /// </summary>
    private sealed class Helper : Component
    {
        protected override void Awake() => World.Calls.Add(name + ".Helper.Awake");
        protected override void Start() => World.Calls.Add(name + ".Helper.Start");
    }

    [Fact]
    public void ComponentsAddedDuringAwakeWakeOnceAndStart()
    {
        using var host = World.Loaded(_ => new GameObject("Root").AddComponent<AddsInAwake>());
        host.Step();
        Assert.Equal(1, World.Calls.Count(c => c == "Made.Awake"));
        Assert.Equal(1, World.Calls.Count(c => c == "Root.Helper.Awake"));
        Assert.Contains("Made.Start", World.Calls);
        Assert.Contains("Root.Helper.Start", World.Calls);
        Assert.True(World.Calls.IndexOf("Root.Awake") < World.Calls.IndexOf("Made.Awake"));
    }

    [Fact]
    public void DisablingInsideOnEnableLeavesItDisabledWithoutUpdates()
    {
        GameObject go = null!;
        using var host = World.Loaded(_ =>
        {
            go = new GameObject("Shy");
            // The callback can be set after AddComponent because waking is held back until the
            // scene build ends. On an object added at run time OnEnable would already have passed.
            go.AddComponent<Probe>().onEnable = p => p.enabled = false;
        });
        host.Step(2);
        var probe = go.GetComponent<Probe>()!;
        Assert.False(probe.enabled);
        Assert.Equal(new[] { "Shy.Awake", "Shy.OnEnable", "Shy.OnDisable" }, World.Calls);

        // Cleared first, or enabling the probe would run the callback and disable it again. Start,
        // held back during the two earlier steps, then runs once before the first Update.
        probe.onEnable = null;
        probe.enabled = true;
        host.Step();
        Assert.Equal(new[] { "Shy.Awake", "Shy.OnEnable", "Shy.OnDisable", "Shy.OnEnable", "Shy.Start", "Shy.Update" }, World.Calls);
    }

    [Fact]
    public void DeactivatingTheObjectInsideAwakeStopsTheRestOfItsWake()
    {
        using var host = World.Loaded(_ =>
        {
            var go = new GameObject("Quitter");
            // Going inactive inside Awake cancels what would follow: no OnEnable, hence no
            // matching OnDisable, and the child below is never woken.
            go.AddComponent<Probe>().onAwake = p => p.gameObject.SetActive(false);
            new GameObject("Kid", go.transform).AddComponent<Probe>();
        });
        host.Step();
        Assert.Equal(new[] { "Quitter.Awake" }, World.Calls);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        GameObject go = null!;
        var seenDuringFrame = false;
        using var host = World.Loaded(_ =>
        {
            go = new GameObject("Doomed");
            new GameObject("DoomedChild", go.transform).AddComponent<Probe>();
            go.AddComponent<Probe>().onUpdate = p =>
            {
                EngineObject.Destroy(p.gameObject);
                // An engine object converts to false once destroyed, even though the C# reference
                // is not null. Here it must still be true and findable, because Destroy waits for
                // the end of the frame.
                seenDuringFrame = p.gameObject && GameObject.Find("Doomed") is not null;
            };
        });
        // Taken before the step, so that the child's destroyed state can be checked through this
        // reference afterwards.
        var child = go.transform.GetChild(0).gameObject;
        host.Step();
        Assert.True(seenDuringFrame);
        Assert.False(go);
        Assert.False(child);
        Assert.Null(GameObject.Find("Doomed"));
        Assert.Contains("Doomed.OnDestroy", World.Calls);
        Assert.Contains("DoomedChild.OnDestroy", World.Calls);
        Assert.Equal(1, World.Calls.Count(c => c == "Doomed.OnDestroy"));
    }

    [Fact]
    public void ComponentDestroyingItselfInUpdateIsRemovedAndTheObjectStays()
    {
        GameObject go = null!;
        var updates = 0;
        using var host = World.Loaded(_ =>
        {
            go = new GameObject("Host");
            // DestroyImmediate removes the probe while the updates are being run. "Next" must
            // still get its turn, and over three steps this callback runs just once.
            go.AddComponent<Probe>().onUpdate = p => { updates++; EngineObject.DestroyImmediate(p); };
            new GameObject("Next").AddComponent<Probe>();
        });
        host.Step(3);
        Assert.Equal(1, updates);
        Assert.True(go);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Contains("Next.Update", World.Calls);
        // The prefix "Host.O" matches OnEnable, OnDisable and OnDestroy; with OnEnable filtered
        // out, the pair left must be in this order.
        Assert.Equal(new[] { "Host.OnDisable", "Host.OnDestroy" }, World.Calls.Where(c => c.StartsWith("Host.O") && c != "Host.OnEnable"));
    }

    [Fact]
    public void DestroyDuringOnDestroyAlsoHappensThisFrame()
    {
        GameObject a = null!, b = null!;
        using var host = World.Loaded(_ =>
        {
            a = new GameObject("A");
            b = new GameObject("B");
            a.AddComponent<ChainDestroy>().next = b;
        });
        host.Step();
        EngineObject.Destroy(a);
        host.Step();
        Assert.False(a);
        Assert.False(b);
    }

    /// <summary>
    /// Asks for another object's destruction while its own is being carried out. The step must
    /// therefore also handle requests that arrive during that work, or b would outlive it.
    /// </summary>
    private sealed class ChainDestroy : Component
    {
        public GameObject? next;
        protected override void OnDestroy() => Destroy(next);
    }

    [Fact]
    public void PersistentObjectMadeDuringSceneBuildIsWokenWithTheScene()
    {
        using var host = World.Loaded(_ =>
        {
            var go = new GameObject("Kept");
            // Marked persistent before the probe is added and while the scene is still being
            // built. The probe must still wake with the scene, as the check comes without any
            // step.
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<Probe>();
        });
        Assert.Equal(new[] { "Kept.Awake", "Kept.OnEnable" }, World.Calls);
    }

    [Fact]
    public void FocusPauseAndQuitReachShownComponents()
    {
        using var host = World.Loaded(_ => new GameObject("L").AddComponent<AppListener>());
        host.Step();
        host.Runtime.SetFocus(false);
        host.Runtime.SetPaused(true);
        host.Runtime.Shutdown();
        Assert.Equal(new[] { "focus:False", "pause:True", "quit" }, World.Calls);
    }

    /// <summary>
    /// Not a Probe, so its waking and updating leave no entries and the list holds just these three
    /// messages.
    /// </summary>
    private sealed class AppListener : Component
    {
        protected override void OnApplicationFocus(bool f) => World.Calls.Add("focus:" + f);
        protected override void OnApplicationPause(bool p) => World.Calls.Add("pause:" + p);
        protected override void OnApplicationQuit() => World.Calls.Add("quit");
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndOthersStillRun()
    {
        using var host = World.Loaded(_ =>
        {
            // "Bad" is created first and so updates first; "Good" can only record its Update if
            // the loop goes on after the exception.
            new GameObject("Bad").AddComponent<Probe>().onUpdate = _ => throw new InvalidOperationException("boom");
            new GameObject("Good").AddComponent<Probe>();
        });
        host.Step();
        Assert.Contains("Good.Update", World.Calls);
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Exception && l.message.Contains("boom"));
    }
}
