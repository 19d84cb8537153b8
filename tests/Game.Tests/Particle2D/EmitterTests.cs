/*
 * Drives a Particle2D emitter by hand, without a host, and checks its emission, pool, motion and
 * mesh. CountingEmitter exposes the protected pool and records each particle that is given a life,
 * using a fixed random seed so that runs repeat. Tests that need exact numbers start with play
 * off, which leaves the emission time at 0, add particles with Populate, overwrite the random age,
 * and then call AdvanceTime with a chosen step. Tests of emission over time leave play on and go
 * through Run, which advances in frames of 1/45 second.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Particles;

/// <summary>An emitter that counts the particles it gives a life, and shows its pool.</summary>
internal sealed class CountingEmitter : Particle2D
{
    public int Spawned;
    public readonly List<float> Lives = new();

    public CountingEmitter(int seed = 1) => random = new System.Random(seed);

    /// <summary>
    /// Live particles fill the front of the pool, so the first m_NumParticles slots are the living
    /// ones. The sequence is lazy and reads the pool each time it is enumerated; copy it with
    /// ToArray to keep a state from before a change.
    /// </summary>
    public IEnumerable<PDParticle> Live => m_Particles!.Take(m_NumParticles).Cast<PDParticle>();

    protected override void InitParticle(ParticleVO aParticle)
    {
        base.InitParticle(aParticle);
        // The total time is known only after the base method has set it. A particle without a
        // positive life is not counted as spawned.
        if (aParticle.totalTime <= 0) return;
        Spawned++;
        Lives.Add(aParticle.totalTime);
    }

    /// <summary>Started without a host, given settings changed by the caller.</summary>
    public static (CountingEmitter emitter, Particle2DConfig config) Started(Action<Particle2DConfig>? change = null, bool play = true, bool prewarm = false, int seed = 1)
    {
        var config = new Particle2DConfig();
        change?.Invoke(config);
        var e = new CountingEmitter(seed);
        // Init comes before the settings, and the settings before the emission time is cleared.
        // Clearing it last leaves an emitter without play ready to be filled by Populate while
        // spawning nothing itself.
        e.Init(null, play);
        e.SetParticle2DConfigVO(config, prewarm);
        if (!play) e.emissionTime = 0;
        return (e, config);
    }

    /// <summary>Settings for particles that stay where they are born, of a fixed life.</summary>
    public static void Still(Particle2DConfig c, float life = 1f)
    {
        c.lifespan = life;
        c.lifespanVariance = 0;
        // With no speed, a particle's position changes only through the accelerations or the orbit
        // a test sets itself.
        c.speed = c.speedVariance = 0;
        c.emitAngleVariance = 0;
    }
}

public class EmitterTests
{
    private const float Frame = 1f / 45f;

    private static void Run(Particle2D e, float seconds)
    {
        // The small margin stops rounding in the running sum from adding an extra frame: one
        // second is 45 steps, not 46. Half a second is rounded up to 23 steps.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) e.AdvanceTime(Frame);
    }

    [Fact]
    public void NewSettingsGiveALoopingPoolOf500Emitting250ASecondWithLivesFrom01To39()
    {
        var (e, _) = CountingEmitter.Started();
        Assert.Equal(500, e.capacity);
        // The rate is the pool size divided by the mean life: 500 / 2 s = 250 a second, 2 s being
        // the middle of the 0.1 to 3.9 range checked below.
        Assert.Equal(250f, e.emissionRate);
        Assert.Equal(Particle2D.Endless, e.emissionTime);
        Assert.True(e.isEmitting && e.isPlaying);
        Run(e, 1f);
        // The upper bound leaves room for one extra particle, as the first may fall due at the
        // very start.
        Assert.InRange(e.Spawned, 250, 251);
        Assert.All(e.Lives, l => Assert.InRange(l, 0.1f, 3.9f));
        Run(e, 4f);
        Assert.Equal(Particle2D.Endless, e.emissionTime);
        // A full pool drops what falls due, so five seconds give at most five seconds' worth.
        Assert.InRange(e.Spawned, 1000, 1251);
        Assert.True(e.numParticles <= 500);
    }

    [Theory]
    [InlineData(20000, 16383)]
    [InlineData(16383, 16383)]
    [InlineData(-5, 0)]
    [InlineData(7, 7)]
    public void ThePoolIsClampedToItsLimits(int maxParticles, int pool)
    {
        var (e, _) = CountingEmitter.Started(c => c.maxParticles = maxParticles);
        Assert.Equal(pool, e.capacity);
        // Each particle is a quad with 4 vertices and two triangles, hence 6 indices: a pool of 7
        // has 28 and 42. The mesh must be sized from the clamped number, not the one asked for.
        Assert.Equal(pool * 4, e.vertices!.Length);
        Assert.Equal(pool * 6, e.mesh!.triangles.Length);
    }

    [Fact]
    public void AnEmptyPoolEmitsNothingAndPlayOnlyMarksItStarted()
    {
        var (idle, _) = CountingEmitter.Started(c => c.maxParticles = 0, play: false);
        // With no slots, Play sets only the playing flag. The emission time stays at 0 and the NaN
        // argument is not stored.
        idle.Play(float.NaN);
        Assert.True(idle.isPlaying);
        Assert.Equal(0f, idle.emissionTime);

        var (e, _) = CountingEmitter.Started(c => c.maxParticles = 0);
        // An empty pool gives a rate of 0 even though the emitter was started with play on.
        Assert.Equal(0f, e.emissionRate);
        Assert.False(e.isEmitting);
        Run(e, 1f);
        Assert.Equal(0, e.Spawned);
        // A pool given later emits at its rate, with no burst of what fell due meanwhile.
        e.capacity = 10;
        e.AdvanceTime(Frame);
        // The second spent with an empty pool is not owed: one frame of 1/45 s brings one
        // particle, not a second's worth.
        Assert.Equal(1, e.Spawned);
    }

    [Fact]
    public void AFiniteEffectEmitsForItsDurationThenCompletesOnceWhenTheLastParticleDies()
    {
        var completions = new List<int>();
        var (e, _) = CountingEmitter.Started(c =>
        {
            c.isLooop = false;
            c.defaultDuration = 1f;
            c.maxParticles = 20;
            CountingEmitter.Still(c, 0.5f);
        });
        // 20 slots / 0.5 s of life = 40 a second, so about 40 particles are due over the
        // one-second duration.
        Assert.Equal(40f, e.emissionRate);
        var frame = 0;
        // The lambda captures the loop variable itself, so it records the frame during which the
        // callback ran.
        e.OnComplete = () => completions.Add(frame);
        var overAt = -1;
        for (frame = 1; frame <= 200; frame++)
        {
            e.AdvanceTime(Frame);
            if (e.isOver && overAt < 0) overAt = frame;
        }
        Assert.InRange(e.Spawned, 38, 41);
        Assert.Equal(0f, e.emissionTime);
        // The loop runs on long after the end, so a callback repeated on later frames would fail
        // here.
        var done = Assert.Single(completions);
        // The emitter already reports being over after the same advance that raised the callback,
        // not one frame later.
        Assert.Equal(done, overAt);
        // Emission stops after 45 frames; the last particles die half a second later.
        Assert.InRange(done, 45 + 21, 46 + 24);
    }

    [Fact]
    public void AParticleDyingMidFrameAgesOnlyByWhatWasLeftAndGoesInTheNextAdvance()
    {
        var (e, _) = CountingEmitter.Started(c => { CountingEmitter.Still(c, 0.05f); c.maxParticles = 1; }, play: false);
        // Populate gives a random age below the life of 0.05 s, so the particle is partly used up
        // before the first advance.
        e.Populate(1);
        var p = e.Live.Single();
        var age = p.currentTime;
        e.AdvanceTime(1f);
        // A step of 1 s far exceeds the time left, yet the age stops exactly at 0.05 so that
        // motion and colour do not run past their end values.
        Assert.Equal(0.05f, p.currentTime, 6);
        // A particle that reaches its end still holds its slot; the next advance removes it.
        Assert.Equal(1, e.numParticles);
        Assert.True(age < 0.05f);
        e.AdvanceTime(Frame);
        Assert.Equal(0, e.numParticles);
        Assert.True(e.isOver);
    }

    [Fact]
    public void AFullPoolDropsTheParticlesThatFallDueInsteadOfDelayingThem()
    {
        var (e, _) = CountingEmitter.Started(c => { CountingEmitter.Still(c, 1f); c.maxParticles = 10; });
        // Set after the settings, this replaces the rate derived from them. Half a second at 100 a
        // second makes 50 particles due for 10 slots.
        e.emissionRate = 100;
        e.AdvanceTime(0.5f);
        Assert.Equal(10, e.numParticles);
        // The other 40 are never initialised, so they neither count as spawned nor appear later.
        Assert.Equal(10, e.Spawned);
        // The ones born in one step are pre-aged by what is left of the step, the first the most.
        var ages = e.Live.Select(p => p.currentTime).ToArray();
        Assert.Equal(ages.OrderByDescending(a => a), ages);
        // The first particle is born at the start of the step and ages by the whole 0.5 s. That is
        // below its life of 1 s, so none of them dies within the step.
        Assert.Equal(0.5f, ages[0], 5);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void PrewarmFillsOnlyALoopingEffectBeforeTheFirstFrame(bool loop, bool filled)
    {
        // No advance is made here, so any live particle must come from the prewarm itself.
        var (e, _) = CountingEmitter.Started(c => c.isLooop = loop, prewarm: true);
        Assert.Equal(filled, e.numParticles > 0);
        Assert.Equal(filled, !e.isOver);
    }

    [Fact]
    public void StopLetsParticlesFinishUnlessToldToClear()
    {
        var (e, _) = CountingEmitter.Started(c => CountingEmitter.Still(c, 1f));
        Run(e, 0.5f);
        var live = e.numParticles;
        e.Stop(false);
        // The oldest particle is only about half a second into its 1 s life, so none can die in
        // this frame and the count must hold.
        e.AdvanceTime(Frame);
        Assert.Equal(live, e.numParticles);
        Assert.False(e.isEmitting);
        Run(e, 1f);
        Assert.Equal(0, e.numParticles);

        var (f, _) = CountingEmitter.Started(c => CountingEmitter.Still(c, 1f));
        Run(f, 0.5f);
        f.Stop(true);
        Assert.Equal(0, f.numParticles);
        // Cleared slots have all four corners at one point, so their quads cover no area. Only x
        // and y are compared, because z carries the slot's depth.
        Assert.All(f.mesh!.vertices, v => Assert.Equal(Vector2.Zero, new Vector2(v.X, v.Y)));
    }

    [Fact]
    public void PopulateFillsOnlyTheFreeSlotsWithParticlesOfRandomAge()
    {
        var (e, _) = CountingEmitter.Started(c => { CountingEmitter.Still(c, 1f); c.maxParticles = 5; }, play: false);
        e.Populate(2);
        // Only 3 slots are free after the first call, so 7 of these 10 are dropped and the pool
        // does not grow.
        e.Populate(10);
        Assert.Equal(5, e.numParticles);
        // Five different ages show that the random age is drawn for each particle and not once for
        // each call.
        Assert.Equal(5, e.Live.Select(p => p.currentTime).Distinct().Count());
        Assert.All(e.Live, p => Assert.InRange(p.currentTime, 0f, 1f));
    }

    [Fact]
    public void SlotsHaveTheirIndicesDepthAndTextureCornersAndFreeSlotsDrawNothing()
    {
        var (e, _) = CountingEmitter.Started(c => c.maxParticles = 3, play: false);
        // The triangles of a slot are 2, 1, 0 and 0, 3, 2; every further slot adds 4 to each
        // index, which gives 6, 5, 4 and 4, 7, 6 for the second.
        Assert.Equal(new[] { 2, 1, 0, 0, 3, 2, 6, 5, 4, 4, 7, 6 }, e.mesh!.triangles.Take(12));
        // Vertex 9 belongs to slot 2 (9 / 4), so this is the depth of the third slot.
        Assert.Equal(-0.00008f, e.vertices![9].Z, 7);
        // Without a sprite the corners run top left, bottom left, bottom right, top right of the
        // whole texture.
        Assert.Equal(new[] { new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One }, e.uvs!.Take(4));
        Assert.All(e.vertices, v => Assert.Equal(Vector2.Zero, new Vector2(v.X, v.Y)));
        Assert.Equal(new Rect(-5000, -5000, 10000, 10000), e.mesh.bounds);
    }

    [Theory]
    // rotation, expected corner 0 offset from the centre for half sizes w2 = 10, h2 = 5
    [InlineData(0f, -10f, 5f)]
    [InlineData(MathF.PI / 2, -5f, -10f)]
    [InlineData(MathF.PI, 10f, -5f)]
    public void CornersTurnWithTheParticle(float rotation, float dx, float dy)
    {
        var (e, _) = CountingEmitter.Started(c =>
        {
            CountingEmitter.Still(c, 10f);
            // A start size of 20 on a texture 20 wide gives scale 1, so the quad is 20 by 10 and
            // its half sizes are 10 and 5.
            c.texture = new Texture2D(20, 10);
            c.startSize = c.endSize = 20;
            c.startSizeVariance = c.endSizeVariance = 0;
            c.startRotation = rotation;
            c.enableEndRotation = false;
            c.maxParticles = 1;
        }, play: false);
        e.emitterX = 100;
        e.emitterY = 50;
        e.Populate(1);
        // A step of zero writes the corners without ageing or moving the particle.
        e.AdvanceTime(0);
        // Corner 0 starts at (-10, 5) from the centre. A counter-clockwise quarter turn maps (x,
        // y) to (-y, x), which gives (-5, -10), and a half turn gives (10, -5).
        Assert.Equal(100 + dx, e.vertices![0].X, 3);
        Assert.Equal(50 + dy, e.vertices[0].Y, 3);
        // Corner 2 is opposite corner 0.
        Assert.Equal(100 - dx, e.vertices[2].X, 3);
        Assert.Equal(50 - dy, e.vertices[2].Y, 3);
    }

    [Fact]
    public void ASpritesPictureIsMappedMirroredLeftToRight()
    {
        var tex = new Texture2D(100, 50);
        var (e, _) = CountingEmitter.Started(c =>
        {
            c.texture = tex;
            c.sprite = new Sprite(tex, new Rect(10, 0, 20, 50), new Vector2(0.5f, 0.5f));
            c.maxParticles = 1;
        }, play: false);
        // The sprite covers x 10 to 30 of 100, so u runs from 0.1 to 0.3. Corners 0 and 1 take the
        // larger value, where a plain texture gives them 0; v is not mirrored.
        Assert.Equal(new[] { new Vector2(0.3f, 1), new Vector2(0.3f, 0), new Vector2(0.1f, 0), new Vector2(0.1f, 1) }, e.uvs!.Take(4));
    }

    [Fact]
    public void SizeFollowsTheTextureWidthAndWithoutATextureQuadsAreTwoUnits()
    {
        var (e, _) = CountingEmitter.Started(c =>
        {
            CountingEmitter.Still(c, 1f);
            c.texture = new Texture2D(40, 20);
            c.startSize = 80;
            c.endSize = 0;
            c.startSizeVariance = c.endSizeVariance = 0;
            c.maxParticles = 1;
        }, play: false);
        e.Populate(1);
        var p = e.Live.Single();
        // Populate leaves a random age and a scale to match, so both are set back to birth: 80
        // units / 40 of texture width = scale 2.
        p.currentTime = 0;
        p.scale = 2;
        e.AdvanceTime(0.5f);
        // From 80 units wide to the 0.1 floor over a life of 1 s, measured in texture widths.
        Assert.Equal(2f + 0.5f * (0.1f - 80f) / 40f, p.scale, 4);
        // Corners 0 and 3 lie on opposite sides, so their distance in x is the drawn width: a
        // scale of about 1.001 gives about 40.05 units.
        Assert.Equal(40 * p.scale, e.vertices![3].X - e.vertices[0].X, 3);

        var (bare, _) = CountingEmitter.Started(c => { CountingEmitter.Still(c, 1f); c.maxParticles = 1; }, play: false);
        bare.Populate(1);
        bare.AdvanceTime(0);
        Assert.Equal(2f, bare.vertices![3].X - bare.vertices[0].X, 4);
    }

    [Fact]
    public void ColoursBlendOverLifeWithTheTintAndLifeGradientClampedToBytes()
    {
        var (e, config) = CountingEmitter.Started(c =>
        {
            CountingEmitter.Still(c, 1f);
            c.startColor = new Color(2f, 0f, 1f, 1f);
            c.endColor = new Color(2f, 0f, 0f, 1f);
            c.enableLifeColor = true;
            c.lifeColors = new Gradient((0f, Color.white), (1f, new Color(1, 1, 1, 0)));
            c.maxParticles = 1;
        }, play: false);
        // The tint belongs to the emitter, not to the settings, and multiplies the particle's own
        // colour when the vertices are written.
        e.color = new Color(1, 1, 1, 0.5f);
        e.Populate(1);
        var p = e.Live.Single();
        p.currentTime = 0;
        // Age and colour go back to their birth values together; otherwise the blend would start
        // from wherever Populate had left it.
        p.colorArgb = config.startColor;
        // Half the life passes, so each channel is midway. The alpha comes to 0.25, and 0.25 x 255
        // = 63.75 rounds to 64.
        e.AdvanceTime(0.5f);
        // Red over 1 stays full; blue halfway to 0 (0.5 -> 128, halves to even); alpha: tint 0.5 x gradient 0.5.
        Assert.Equal(new Color32(255, 0, 128, 64), e.colors![0]);
        Assert.Equal(e.colors[0], e.colors[3]);
    }

    [Fact]
    public void ShrinkingThePoolBelowTheLiveCountKeepsTheParticlesThatFit()
    {
        // The wide spread in x gives the particles differing positions to be recognised by, and
        // with no speed these do not change. A life of 5 s outlasts the run, so none is lost by
        // dying.
        var (e, _) = CountingEmitter.Started(c => { CountingEmitter.Still(c, 5f); c.maxParticles = 50; c.emitterXVariance = 100; });
        Run(e, 2f);
        Assert.True(e.numParticles > 10);
        // Copied before the pool is resized, because Live would otherwise read the new pool when
        // compared.
        var kept = e.Live.Take(10).Select(p => p.x).ToArray();
        e.capacity = 10;
        Assert.Equal(10, e.numParticles);
        Assert.Equal(kept, e.Live.Select(p => p.x));
        e.AdvanceTime(Frame);
        // An advance on the shrunken, full pool must neither add particles nor write beyond its
        // arrays.
        Assert.Equal(10, e.numParticles);
        // Growing keeps them too.
        e.capacity = 40;
        Assert.Equal(kept, e.Live.Take(10).Select(p => p.x));
        Run(e, 0.5f);
        // The new slots are put to use, so emission goes on after the pool grows.
        Assert.True(e.numParticles > 10);
    }

    [Fact]
    public void AnotherInitFreesTheMeshItReplacesAndDestroyDropsEverything()
    {
        var (e, config) = CountingEmitter.Started();
        Run(e, 0.2f);
        // The reference is kept so that the replaced mesh can be examined after the second Init.
        var old = e.mesh!;
        e.Init(null, false);
        e.SetParticle2DConfigVO(config, false);
        Assert.NotSame(old, e.mesh);
        // The old mesh is emptied and not merely dropped, so its buffers do not pile up when an
        // emitter is set up again.
        Assert.Empty(old.vertices);
        Assert.Empty(old.triangles);
        // 500 slots x 4 corners = 2000 vertices in the new mesh.
        Assert.Equal(2000, e.mesh!.vertices.Length);
        var current = e.mesh;
        e.Destroy();
        Assert.Null(e.mesh);
        Assert.Null(e.config);
        Assert.Empty(current.vertices);
        // An advance after Destroy must simply return without throwing, though the mesh and config
        // are now null.
        e.AdvanceTime(Frame);
    }

    [Fact]
    public void RadialParticlesOrbitTheEmitterPointAndFollowIt()
    {
        var (e, _) = CountingEmitter.Started(c =>
        {
            CountingEmitter.Still(c, 10f);
            c.emitterType = EmitterType.RADIAL;
            c.emitAngle = 0;
            // Equal largest and smallest radii hold the particle 50 units from the centre for its
            // whole life.
            c.maxRadius = 50;
            c.minRadius = 50;
            c.rotatePerSecond = MathF.PI;
            c.maxParticles = 1;
        }, play: false);
        e.emitterX = 200;
        e.Populate(1);
        var p = e.Live.Single();
        p.currentTime = 0;
        // Age and orbit angle are set by hand, so the angle after each step depends only on the
        // speed of pi a second.
        p.emitRotation = 0;
        e.AdvanceTime(0.5f);
        Assert.Equal(200f, p.x, 3);
        // Half a second turns the orbit by pi / 2. The position is the centre minus (cos, sin) x
        // 50, which gives (200 - 0, 0 - 50).
        Assert.Equal(-50f, p.y, 3);
        e.emitterX = 300;
        e.AdvanceTime(0.5f);
        // The angle is now pi, so the particle lies at 300 + 50. It is placed around the emitter's
        // present position, not the one where it was born.
        Assert.Equal(350f, p.x, 3);
        Assert.Equal(0f, p.y, 3);
    }

    [Fact]
    public void GravityAndRadialAndTangentialAccelerationsPushParticles()
    {
        var (e, _) = CountingEmitter.Started(c =>
        {
            CountingEmitter.Still(c, 10f);
            c.gravityY = -10;
            c.maxParticles = 1;
        }, play: false);
        e.Populate(1);
        var p = e.Live.Single();
        (p.x, p.y, p.velocityX, p.velocityY, p.currentTime) = (0, 0, 0, 0, 0);
        e.AdvanceTime(1f);
        Assert.Equal(-10f, p.velocityY, 4);
        // The velocity is updated before the position, so one step of 1 s from rest moves by the
        // full new velocity: -10, not the -5 of exact motion.
        Assert.Equal(-10f, p.y, 4);

        var (r, _) = CountingEmitter.Started(c =>
        {
            CountingEmitter.Still(c, 10f);
            c.radialAcceleration = 4;
            c.tangentialAcceleration = 2;
            c.maxParticles = 1;
        }, play: false);
        r.Populate(1);
        var q = r.Live.Single();
        (q.x, q.y, q.startX, q.startY, q.velocityX, q.velocityY, q.currentTime) = (10, 0, 0, 0, 0, 0, 0);
        r.AdvanceTime(1f);
        // Away from the spawn point along x, and a quarter turn counter-clockwise from it along y.
        Assert.Equal(4f, q.velocityX, 4);
        Assert.Equal(2f, q.velocityY, 4);
    }
}
