using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// A full 500-particle emitter (the default settings) on an interface element: one emitter step, one frame of
/// the world with the element, and one draw of it into a draw list. None of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private HeadlessHost host = null!;
    private Particle2D emitter = null!;
    private readonly RenderList list = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(prefsFile: null);
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Bench", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var fx = new GameObject("Sparks", canvas.transform);
            var g = fx.AddComponent<Particle2DGraphic>();
            g.configValues!.texture = new Texture2D(16, 16);
            g.prewarm = true;
        }) });
        host.Runtime.Scenes.LoadNow(0);
        host.Step(90);
        emitter = GameObject.Find("Sparks")!.GetComponent<Particle2DGraphic>()!.Emitter!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>How many particles are alive (about 500).</summary>
    public int Live => emitter.numParticles;

    /// <summary>One emitter step: age, remove, emit, write the mesh.</summary>
    [Benchmark]
    public void Advance() => emitter.AdvanceTime(1f / 45f);

    /// <summary>One frame of the world holding the element (its one emitter step included).</summary>
    [Benchmark]
    public void Step() => host.Runtime.Step(1f / 45f);

    /// <summary>One draw of the element's mesh into a draw list.</summary>
    [Benchmark]
    public int Build()
    {
        RenderContext.Build(host.Runtime, list);
        return list.Indices.Count;
    }
}
