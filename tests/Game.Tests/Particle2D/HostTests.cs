/*
 * Checks the two components that host a 2D particle emitter: Particle2DGraphic, placed under a
 * canvas, and Particle2DSystem, which draws through a mesh renderer and can stand without a
 * canvas. Graphic and System build a configured host, Start loads a world around it and runs one
 * frame, and DrawnWith turns the resulting draw commands into a count of particles. Tests then
 * step the headless host and compare emitter state, mesh and draw list. Since Start has already
 * used up a frame, time and particle counts must include it. The hosts are created inside the
 * build callback, so the captured variables are filled only once Start has returned.
 */
using System.Numerics;
using Engine;
using Game.Tests.Rules;
using static Game.Rule.EventType;
using World = Game.Tests.Engine.World;

namespace Game.Tests.Particles;

public class HostTests
{
    /// <summary>
    /// Length of one host frame in seconds; the delay test uses it to follow the host's clock, so
    /// it must match the step the headless host takes.
    /// </summary>
    private const float Frame = 1f / 45f;
    private static readonly Texture2D Dot = new(8, 8, name: "dot");

    /// <summary>Long-lived particles that stay where they are born, ten a second.</summary>
    private static void Steady(Particle2DConfig c)
    {
        // A life of 100 s outlasts these tests, so with this setup the particle count only grows.
        // Callers that need a short life call Still again after Steady, because the later call
        // wins.
        CountingEmitter.Still(c, 100f);
        c.maxParticles = 1000;
        c.texture = Dot;
        c.startColor = c.endColor = Color.white;
    }

    /// <summary>
    /// Puts the graphic on a fresh canvas, applies the settings and then the component tweaks, all
    /// before the first frame runs. A null config means Steady; passing an empty lambda instead
    /// leaves the settings without a texture, which the no-texture test relies on.
    /// </summary>
    private static Particle2DGraphic Graphic(Action<Particle2DGraphic>? set = null, Action<Particle2DConfig>? config = null)
    {
        var canvas = World.Canvas();
        var g = World.Box("Sparks", canvas, 100, 100, 10, 10).AddComponent<Particle2DGraphic>();
        config ??= Steady;
        config(g.configValues!);
        set?.Invoke(g);
        return g;
    }

    /// <summary>
    /// With a null parent the object stands in the world without a canvas. The material already
    /// carries Dot, so a test that wants no texture at all must clear the material in set, which
    /// runs last, as well as leave the settings empty.
    /// </summary>
    private static Particle2DSystem System(GameObject? parent, Action<Particle2DSystem>? set = null, Action<Particle2DConfig>? config = null)
    {
        var go = parent is null ? new GameObject("Smoke") : World.Box("Smoke", parent, 100, 100, 10, 10);
        var s = go.AddComponent<Particle2DSystem>();
        s.material = new Material(Dot, "dot");
        (config ?? Steady)(s.configValues!);
        set?.Invoke(s);
        return s;
    }

    /// <summary>
    /// The single step lets the new components go through their first frame, so callers start
    /// observing one frame in. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Start(Action build)
    {
        var host = World.Loaded(_ => build());
        host.Step();
        return host;
    }

    private static RenderList Drawn(HeadlessHost host)
    {
        var list = new RenderList();
        RenderContext.Build(host.Runtime, list);
        return list;
    }

    /// <summary>
    /// A particle is a quad of two triangles, six indices, so 30 indices mean five particles. Hosts
    /// sharing the texture are added together, which is why tests with two hosts compare against
    /// the sum of both emitters.
    /// </summary>
    private static int DrawnWith(HeadlessHost host, Texture2D texture) => Drawn(host).Commands.Where(c => c.Texture == texture).Sum(c => c.IndexCount) / 6;

    [Fact]
    public void ADelayedStartDrawsNothingUntilTheDelayHasPassed()
    {
        Particle2DGraphic g = null!;
        using var host = Start(() => g = Graphic(x => x.delayPlay = 0.5f));
        // The clock starts at one frame because Start has already stepped once. Checks run at k/45
        // s for k = 1 to 22, the last at about 0.489 s, so they all fall before the 0.5 s delay
        // ends.
        for (var t = Frame; t < 0.49f; t += Frame)
        {
            Assert.Null(g.mesh);
            Assert.Equal(0, DrawnWith(host, Dot));
            host.Step();
        }
        // Goes on to roughly 0.71 s, leaving about 0.2 s of play after the delay, enough for
        // particles to exist at ten a second.
        host.StepSeconds(0.2f);
        Assert.True(g.Emitter!.isPlaying);
        Assert.NotNull(g.mesh);
        Assert.True(DrawnWith(host, Dot) > 0);
    }

    [Fact]
    public void WithoutPlayOnAwakeNothingIsDrawnUntilPlay()
    {
        Particle2DGraphic g = null!;
        Particle2DSystem s = null!;
        using var host = Start(() =>
        {
            g = Graphic(x => x.playOnAwake = false);
            s = System(null, x => x.playOnAwake = false);
        });
        // A full second would have given about ten particles per host if either had started by
        // itself.
        host.StepSeconds(1f);
        Assert.Equal(0, g.Emitter!.numParticles);
        Assert.Equal(0, s.Emitter!.numParticles);
        Assert.Equal(0, DrawnWith(host, Dot));
        g.Play();
        s.Play();
        host.StepSeconds(0.5f);
        Assert.True(g.Emitter.numParticles > 0);
        Assert.True(s.Emitter.numParticles > 0);
        // Both hosts draw with Dot, so equality proves that each live particle of both is drawn
        // exactly once, with no leftovers from unused mesh space.
        Assert.Equal(g.Emitter.numParticles + s.Emitter.numParticles, DrawnWith(host, Dot));
    }

    /// <summary>
    /// Speed zero is a case of its own: the host still runs, but its emitter receives no time and
    /// should stay near empty. The margin of one particle absorbs rounding at the emission
    /// boundary.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 20)]
    [InlineData(0f, 0)]
    public void BothHostsAdvanceOncePerFrameBySpeedScaledFrameTime(float speed, int afterOneSecond)
    {
        Particle2DGraphic g = null!;
        Particle2DSystem s = null!;
        using var host = Start(() =>
        {
            // 1000 over a life of 100 s: ten a second.
            g = Graphic(x => x.speedScale = speed);
            s = System(null, x => x.speedScale = speed);
        });
        host.Step(44);
        // The first frame ran too: 45 frames of 1/45 s.
        Assert.InRange(g.Emitter!.numParticles, afterOneSecond - 1, afterOneSecond + 1);
        // Equal counts show that neither host advances twice in a frame or skips one relative to
        // the other.
        Assert.Equal(g.Emitter.numParticles, s.Emitter!.numParticles);
    }

    /// <summary>
    /// Giving the graphic a new colour before each frame makes it change without being played. A
    /// redraw caused by such a change must not count as a step of the emitter, so after 20 frames
    /// there are still no particles and no mesh.
    /// </summary>
    [Fact]
    public void AnUnstartedGraphicIsNeverAdvancedEvenWhenItChanges()
    {
        Particle2DGraphic g = null!;
        using var host = Start(() => g = Graphic(x => x.playOnAwake = false));
        for (var i = 0; i < 20; i++)
        {
            g.color = new Color(1, 1, 1, i / 20f);
            host.Step();
        }
        Assert.Equal(0, g.Emitter!.numParticles);
        Assert.True(g.Emitter.isOver);
        Assert.Null(g.mesh);
    }

    /// <summary>
    /// Loads the world without Start's extra step, so index 0 in both lists is the very first
    /// frame. Fifty particles over a life of 0.2 s make 250 a second, about five in one frame, so
    /// particles are alive at once. Emission lasts 0.1 s and the last particle 0.2 s more, so
    /// everything is over well within 30 frames.
    /// </summary>
    [Fact]
    public void TheRendererComesOnAFrameAfterTheFirstParticlesAndGoesAFrameAfterTheLast()
    {
        Particle2DSystem s = null!;
        using var host = World.Loaded(_ => s = System(null, config: c =>
        {
            Steady(c);
            CountingEmitter.Still(c, 0.2f);
            c.isLooop = false;
            c.defaultDuration = 0.1f;
            c.maxParticles = 50;
        }));
        var shown = new List<bool>();
        var alive = new List<bool>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            shown.Add(s.meshRenderer.enabled);
            alive.Add(s.Emitter!.numParticles > 0);
        }
        var first = alive.IndexOf(true);
        var last = alive.LastIndexOf(true);
        Assert.Equal(0, first);
        Assert.False(shown[0]);
        // Covers frames 1 to last, where particles live and the renderer must be on.
        Assert.True(shown.Skip(1).Take(last).All(x => x));
        Assert.False(shown[last + 2]);
        // The final visible frame must be last + 1, one frame after the last particle was seen. If
        // particles were last alive in frame 12, the renderer is on through frame 13 and off from
        // 14.
        Assert.Equal(last + 2, shown.LastIndexOf(true) + 1);
    }

    /// <summary>
    /// Drives the graphic through the rule engine rather than directly, so it also covers how the
    /// opacity, hide and show actions find the object by its name, Sparks.
    /// </summary>
    [Fact]
    public void FadingTheGraphicByRuleFadesEveryParticleAndShowingItBringsThemBack()
    {
        using var w = RulesWorld.Start(
            sceneRules: RulesWorld.Rules("<rule event=\"tapped\" item=\"dim\"><action type=\"opacity\" actor=\"Sparks\" alpha=\"0.5\" duration=\"0.2\"/></rule>"
                                         + "<rule event=\"tapped\" item=\"off\"><action type=\"hide\" actor=\"Sparks\"/></rule>"
                                         + "<rule event=\"tapped\" item=\"on\"><action type=\"show\" actor=\"Sparks\"/></rule>"),
            build: _ => Graphic());
        var g = GameObject.Find("Sparks")!.GetComponent<Particle2DGraphic>()!;
        // Reads four vertices per live particle and ignores the rest of the mesh buffer, which may
        // be longer than what is in use. One distinct value means all particles share the same
        // alpha.
        byte[] Alphas() => g.mesh!.colors32.Take(g.Emitter!.numParticles * 4).Select(c => c.a).Distinct().ToArray();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(new byte[] { 255 }, Alphas());
        w.Raise(ET_tapped, "dim");
        w.Host.StepSeconds(0.4f);
        Assert.Equal(0.5f, g.color.a);
        // Half of 255 is 127.5, which rounds to 128.
        Assert.Equal(new byte[] { 128 }, Alphas());
        w.Raise(ET_tapped, "off");
        w.Host.StepSeconds(0.5f);
        Assert.False(g.enabled);
        Assert.Equal(0, DrawnWith(w.Host, Dot));
        w.Raise(ET_tapped, "on");
        w.Host.StepSeconds(0.5f);
        Assert.True(g.enabled);
        // Show restores full opacity, not the 0.5 that was in force before hiding.
        Assert.Equal(1f, g.color.a);
        Assert.Equal(new byte[] { 255 }, Alphas());
        Assert.True(DrawnWith(w.Host, Dot) > 0);
    }

    /// <summary>
    /// The effect emits for 0.2 s and its particles live 0.3 s, so a finite one is over at about
    /// 0.5 s. The first check comes at about 0.42 s, when emission has ended but particles remain,
    /// and the second at about 0.72 s. A looping effect is never over and must survive both.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AutoRemoveDestroysOnlyAFiniteEffectOnceItIsOver(bool loop, bool removed)
    {
        using var host = Start(() =>
        {
            Graphic(x => x.autoRemove = true, c => { Steady(c); CountingEmitter.Still(c, 0.3f); c.isLooop = loop; c.defaultDuration = 0.2f; });
            System(null, x => x.autoRemove = true, c => { Steady(c); CountingEmitter.Still(c, 0.3f); c.isLooop = loop; c.defaultDuration = 0.2f; });
        });
        host.StepSeconds(0.4f);
        Assert.NotNull(GameObject.Find("Sparks"));
        Assert.NotNull(GameObject.Find("Smoke"));
        host.StepSeconds(0.3f);
        Assert.Equal(removed, GameObject.Find("Sparks") is null);
        Assert.Equal(removed, GameObject.Find("Smoke") is null);
    }

    /// <summary>
    /// Half a second gives about five particles, so a count of one or two just after the reset
    /// shows that the emitter began again instead of carrying on.
    /// </summary>
    [Fact]
    public void ResetStartsAfreshOnANewMeshAndFreesTheOld()
    {
        Particle2DGraphic g = null!;
        Particle2DSystem s = null!;
        using var host = Start(() =>
        {
            g = Graphic();
            s = System(World.Canvas("Level"));
        });
        host.StepSeconds(0.5f);
        // The old meshes are held here because the reset replaces the references; their emptied
        // vertices are the visible sign that they were freed.
        var (oldG, oldS) = (g.mesh!, s.meshFilter.mesh!);
        g.ResetParticle();
        s.ResetParticle();
        Assert.Empty(oldG.vertices);
        Assert.Empty(oldS.vertices);
        // The system's mesh filter already points at the new mesh before any frame runs, whereas
        // the graphic is checked after the next step.
        Assert.Same(s.Emitter!.mesh, s.meshFilter.mesh);
        host.Step();
        Assert.Same(g.Emitter!.mesh, g.mesh);
        Assert.InRange(g.Emitter.numParticles, 1, 2);
    }

    /// <summary>
    /// Stop(false) ends emission but leaves the long-lived particles on screen, even after another
    /// frame. Stop(true) must empty the drawing without waiting for a step, while the graphic keeps
    /// the emitter's own mesh.
    /// </summary>
    [Fact]
    public void StopWithClearEmptiesTheDrawingAtOnce()
    {
        Particle2DGraphic g = null!;
        using var host = Start(() => g = Graphic());
        host.StepSeconds(0.5f);
        g.Stop(false);
        host.Step();
        Assert.True(DrawnWith(host, Dot) > 0);
        g.Stop(true);
        Assert.Same(g.Emitter!.mesh, g.mesh);
        Assert.Equal(0, DrawnWith(host, Dot));
    }

    /// <summary>
    /// Neither the settings nor the material offers a texture here. Every public call is made with
    /// no emitter behind it and must pass without throwing.
    /// </summary>
    [Fact]
    public void WithoutATextureNoEmitterIsMadeAndCallsDoNothing()
    {
        Particle2DGraphic g = null!;
        Particle2DSystem s = null!;
        using var host = Start(() =>
        {
            g = Graphic(config: _ => { });
            s = System(null, x => x.material = null, _ => { });
        });
        host.Device.IsDebugBuild = true;
        g.Play();
        g.Stop(true);
        g.ResetParticle();
        s.Play();
        s.Stop(true);
        s.ResetParticle();
        host.StepSeconds(0.5f);
        Assert.Null(g.Emitter);
        Assert.Null(s.Emitter);
        Assert.Empty(Drawn(host).Commands);
    }

    /// <summary>
    /// When the settings have no texture, both hosts take the material's and write it into their
    /// own settings, so later reads of configValues see it. The System helper supplies such a
    /// material by default.
    /// </summary>
    [Fact]
    public void TheMaterialsTextureServesWhenTheSettingsHaveNone()
    {
        Particle2DGraphic g = null!;
        Particle2DSystem s = null!;
        using var host = Start(() =>
        {
            g = Graphic(x => x.material = new Material(Dot), c => { Steady(c); c.texture = null; });
            s = System(null, config: c => { Steady(c); c.texture = null; });
        });
        host.StepSeconds(0.3f);
        Assert.Same(Dot, g.configValues!.texture);
        Assert.Same(Dot, s.configValues!.texture);
        Assert.Same(Dot, s.meshRenderer.mainTextureOverride);
        Assert.True(DrawnWith(host, Dot) > 0);
    }

    /// <summary>
    /// Contrasts the two emitter types while the host moves by (120, 40). One particle per host
    /// keeps the vertex indices fixed, and a zero radius puts the radial particle on the host
    /// itself.
    /// </summary>
    [Fact]
    public void InTheWorldGravityParticlesStayWhereTheyWereBornWhenTheHostMovesAndRadialOnesFollow()
    {
        Particle2DSystem gravity = null!, radial = null!;
        using var host = Start(() =>
        {
            gravity = System(null, config: c => { Steady(c); c.maxParticles = 1; });
            radial = System(null, config: c => { Steady(c); c.maxParticles = 1; c.emitterType = EmitterType.RADIAL; c.maxRadius = c.minRadius = 0; });
            radial.name = "Orbit";
        });
        host.Step(5);
        // Vertices 0 and 2 are opposite corners of the quad, so their midpoint is the particle's
        // centre. Converting it to world space allows a comparison from before the move to after
        // it.
        Vector2 At(Particle2DSystem s) => s.transform.TransformPoint(new Vector2(
            (s.Emitter!.vertices![0].X + s.Emitter.vertices[2].X) / 2, (s.Emitter.vertices[0].Y + s.Emitter.vertices[2].Y) / 2));
        var (g0, r0) = (At(gravity), At(radial));
        gravity.transform.anchoredPosition += new Vector2(120, 40);
        radial.transform.anchoredPosition += new Vector2(120, 40);
        host.Step();
        Assert.Equal(g0.X, At(gravity).X, 2);
        Assert.Equal(g0.Y, At(gravity).Y, 2);
        Assert.Equal(r0.X + 120, At(radial).X, 2);
        Assert.Equal(r0.Y + 40, At(radial).Y, 2);
    }

    /// <summary>
    /// The copy is taken while the source is already running, when sharing would show. Changing the
    /// copy's speed must leave the source at 0, and each must have its own emitter, settings and
    /// mesh.
    /// </summary>
    [Fact]
    public void ACopiedHostRunsItsOwnEmitterWithItsOwnSettings()
    {
        Particle2DGraphic g = null!;
        using var host = Start(() => g = Graphic());
        host.StepSeconds(0.3f);
        var copy = EngineObject.Instantiate(g.gameObject, g.transform.parent).GetComponent<Particle2DGraphic>()!;
        copy.configValues!.speed = 5;
        host.StepSeconds(0.3f);
        Assert.NotSame(g.Emitter, copy.Emitter);
        Assert.NotSame(g.configValues, copy.configValues);
        Assert.Equal(0f, g.configValues!.speed);
        Assert.NotSame(g.mesh, copy.mesh);
        Assert.True(copy.Emitter!.numParticles > 0);
    }
}
