using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A 2D particle emitter: a fixed pool of particles spawned at a steady rate from a <see cref="Particle2DConfig"/>,
/// written as textured quads into one mesh that a host draws. It owns no clock: the host advances it.
/// </summary>
public class Particle2D : ICopyable
{
    /// <summary>What drawing a particle needs.</summary>
    public class ParticleVO
    {
        public float x, y;
        public float scale = 1f;
        public float rotation;
        public Color color = Color.white;
        public float currentTime;
        /// <summary>Life; the particle is alive while currentTime is below it.</summary>
        public float totalTime = 1f;
    }

    /// <summary>A particle with its simulation state.</summary>
    public class PDParticle : ParticleVO
    {
        public Color colorArgb = new(0, 0, 0, 0);
        public Color colorArgbDelta = new(0, 0, 0, 0);
        public float startX, startY;
        public float velocityX, velocityY;
        public float radialAcceleration, tangentialAcceleration;
        public float emitRadius, emitRadiusDelta;
        public float emitRotation, emitRotationDelta;
        public float rotationDelta;
        public float scaleDelta;
    }

    /// <summary>The largest pool.</summary>
    public const int MAX_NUM_PARTICLES = 16383;
    /// <summary>The emission time that never runs out.</summary>
    public const float Endless = float.MaxValue;
    private const float SlotDepth = -0.00004f;
    private const float BoundsHalfExtent = 5000f;

    protected Mesh? m_Mesh;
    protected Vector3[]? m_Vertices;
    protected Vector2[]? m_Uvs;
    protected Color32[]? m_Colors;
    protected int[]? m_Triangles;
    protected readonly Vector2[] m_CellUv = new Vector2[4];
    protected ParticleVO[]? m_Particles;
    protected float m_FrameTime;
    protected int m_NumParticles;
    protected int m_Capacity = 100;

    /// <summary>Particles per second.</summary>
    public float emissionRate = 10f;
    /// <summary>Emission time left: <see cref="Endless"/> for ever, 0 when not emitting.</summary>
    public float emissionTime;
    /// <summary>The emitter point in the host's space.</summary>
    public float emitterX, emitterY;
    /// <summary>Tint multiplied into every particle.</summary>
    public Color color = Color.white;
    /// <summary>The host's material; kept for the host, not used here.</summary>
    public Material? material;
    public SimulationSpace simulationSpace = SimulationSpace.World;
    /// <summary>Called when emission has ended and the last particle has died.</summary>
    public Action? OnComplete;
    /// <summary>The random source; the world's when not set.</summary>
    public System.Random? random;

    protected Rect m_bounds;
    protected Particle2DConfig? m_particleConfigVO;
    protected RectTransform? m_transform;
    protected bool m_isOver = true;
    protected bool m_IsPlayed;

    /// <summary>The pool's size; setting it rebuilds the pool and the mesh and keeps the live particles that fit.</summary>
    public int capacity
    {
        get => m_Capacity;
        set
        {
            var cap = Math.Clamp(value, 0, MAX_NUM_PARTICLES);
            var old = m_Particles;
            m_Capacity = cap;
            var pool = new ParticleVO[cap];
            // Live particles carry over into the new pool, so a pool smaller than the live count keeps what fits.
            var keep = old is null ? 0 : Math.Min(Math.Min(m_NumParticles, cap), old.Length);
            for (var i = 0; i < cap; i++) pool[i] = i < keep ? old![i] : CreateParticle();
            m_Particles = pool;
            m_NumParticles = keep;
            UpdateMesh();
            UpdateEmissionRate();
        }
    }

    /// <summary>The live count.</summary>
    public int numParticles => m_NumParticles;
    /// <summary>True while emission time is left and particles are due.</summary>
    public bool isEmitting => emissionTime > 0 && emissionRate > 0;
    /// <summary>True once started; never cleared.</summary>
    public bool isPlaying => m_IsPlayed;
    /// <summary>True when the last advance drew nothing.</summary>
    public bool isOver => m_isOver;
    public Particle2DConfig? config => m_particleConfigVO;
    public Mesh? mesh => m_Mesh;
    public Vector3[]? vertices => m_Vertices;
    public Vector2[]? uvs => m_Uvs;
    public Color32[]? colors => m_Colors;
    /// <summary>The bounds given to the mesh: large, about the host.</summary>
    public Rect bounds => m_bounds;

    /// <summary>Binds the host, makes the mesh (freeing the one made before) and optionally starts endless emission.</summary>
    public void Init(RectTransform? trans, bool isPlayOnAwake)
    {
        m_transform = trans;
        m_Mesh?.Clear();
        m_Mesh = new Mesh();
        m_FrameTime = 0;
        emitterX = emitterY = 0;
        if (isPlayOnAwake)
        {
            emissionTime = Endless;
            m_IsPlayed = true;
        }
        emissionRate = 10f;
        m_bounds = BoundsAboutHost();
        if (m_Vertices is not null) HandWholeMesh();
    }

    /// <summary>Takes the settings, sizes the pool and, for a looping effect, optionally runs it one life ahead.</summary>
    public void SetParticle2DConfigVO(Particle2DConfig config, bool prewarm)
    {
        m_particleConfigVO = config;
        emissionTime = config.isLooop ? Endless : config.defaultDuration;
        // The pool's setter also sets the rate from the settings.
        capacity = config.maxParticles;
        if (prewarm && config.isLooop) AdvanceTime(Math.Max(0f, config.lifespan + config.lifespanVariance * R()));
    }

    /// <summary>Sets the rate so that a full pool is renewed once per life.</summary>
    public void UpdateEmissionRate()
    {
        if (m_particleConfigVO is { lifespan: > 0 } c) emissionRate = m_Capacity / c.lifespan;
    }

    /// <summary>Starts emission: for the duration, or the settings' own when it is not a number.</summary>
    public void Play(float duration = float.NaN)
    {
        m_IsPlayed = true;
        if (emissionRate == 0) return;
        if (!float.IsNaN(duration)) emissionTime = Math.Max(0f, duration);
        else emissionTime = m_particleConfigVO is { isLooop: false } c ? c.defaultDuration : Endless;
    }

    /// <summary>Ends emission; the living particles play out unless cleared.</summary>
    public void Stop(bool clearParticles)
    {
        emissionTime = 0;
        if (clearParticles) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        m_NumParticles = 0;
        if (m_Vertices is null) return;
        for (var i = 0; i < m_Capacity; i++) ClearSlot(i);
        if (m_Mesh is not null) m_Mesh.vertices = m_Vertices;
    }

    /// <summary>Adds up to count particles of random age at once.</summary>
    public void Populate(int count)
    {
        if (m_Particles is null || m_particleConfigVO is null) return;
        var n = Math.Max(0, Math.Min(count, m_Capacity - m_NumParticles));
        for (var i = 0; i < n; i++)
        {
            var p = m_Particles[m_NumParticles + i];
            InitParticle(p);
            AdvanceParticle(p, U() * p.totalTime);
        }
        m_NumParticles += n;
    }

    /// <summary>One step: ages and removes particles, emits the ones due, writes the mesh.</summary>
    public void AdvanceTime(float passedTime)
    {
        var cfg = m_particleConfigVO;
        var pool = m_Particles;
        if (cfg is null || pool is null || m_Vertices is null || m_Colors is null) return;

        var i = 0;
        while (i < m_NumParticles)
        {
            var p = pool[i];
            if (p.currentTime < p.totalTime)
            {
                AdvanceParticle(p, passedTime);
                i++;
                continue;
            }
            var last = m_NumParticles - 1;
            if (i != last)
            {
                pool[i] = pool[last];
                pool[last] = p;
            }
            ClearSlot(last);
            m_NumParticles--;
            if (m_NumParticles == 0 && emissionTime == 0) OnComplete?.Invoke();
        }

        if (emissionTime > 0)
        {
            if (emissionRate > 0)
            {
                m_FrameTime += passedTime;
                var interval = 1f / emissionRate;
                while (m_FrameTime > 0)
                {
                    if (m_NumParticles < m_Capacity)
                    {
                        var p = pool[m_NumParticles];
                        InitParticle(p);
                        if (p.totalTime > 0)
                        {
                            AdvanceParticle(p, m_FrameTime);
                            m_NumParticles++;
                        }
                    }
                    m_FrameTime -= interval;
                }
            }
            // With no rate nothing falls due, now or when a rate comes back.
            else m_FrameTime = 0;
            if (emissionTime != Endless)
            {
                emissionTime = emissionTime - passedTime > 0 ? emissionTime - passedTime : 0;
                if (emissionTime == 0 && m_NumParticles == 0) OnComplete?.Invoke();
            }
        }

        WriteMesh(cfg, pool);
    }

    private void WriteMesh(Particle2DConfig cfg, ParticleVO[] pool)
    {
        if (m_NumParticles < 1)
        {
            m_isOver = true;
            return;
        }
        float ox = 0, oy = 0;
        if (m_transform is not null && simulationSpace == SimulationSpace.World && cfg.emitterType != EmitterType.RADIAL)
        {
            var o = m_transform.InverseTransformPoint(Vector2.Zero);
            ox = o.X;
            oy = o.Y;
        }
        var verts = m_Vertices!;
        var cols = m_Colors!;
        var (tw, th) = BaseQuadSize(cfg);
        var life = cfg.enableLifeColor ? cfg.lifeColors : null;
        for (var i = 0; i < m_NumParticles; i++)
        {
            var p = pool[i];
            var c = p.color * color;
            if (life is not null && p.totalTime > 0) c *= life.Evaluate(p.currentTime / p.totalTime);
            var c32 = new Color32(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            var v = i * 4;
            cols[v] = cols[v + 1] = cols[v + 2] = cols[v + 3] = c32;

            float x = p.x + ox, y = p.y + oy;
            float w2 = tw / 2 * p.scale, h2 = th / 2 * p.scale;
            var z = verts[v].Z;
            if (p.rotation == 0)
            {
                verts[v] = new Vector3(x - w2, y + h2, z);
                verts[v + 1] = new Vector3(x - w2, y - h2, z);
                verts[v + 2] = new Vector3(x + w2, y - h2, z);
                verts[v + 3] = new Vector3(x + w2, y + h2, z);
            }
            else
            {
                var cos = MathF.Cos(p.rotation);
                var sin = MathF.Sin(p.rotation);
                verts[v] = new Vector3(x - cos * w2 - sin * h2, y - sin * w2 + cos * h2, z);
                verts[v + 1] = new Vector3(x - cos * w2 + sin * h2, y - sin * w2 - cos * h2, z);
                verts[v + 2] = new Vector3(x + cos * w2 + sin * h2, y + sin * w2 - cos * h2, z);
                verts[v + 3] = new Vector3(x + cos * w2 - sin * h2, y + sin * w2 + cos * h2, z);
            }
        }
        if (emissionTime == 0)
            for (var i = m_NumParticles; i < m_Capacity; i++) ClearSlot(i);
        m_bounds = BoundsAboutHost();
        if (m_Mesh is not null)
        {
            m_Mesh.vertices = verts;
            m_Mesh.colors32 = cols;
            m_Mesh.bounds = m_bounds;
        }
        m_isOver = false;
    }

    // Clamped to 0..1, to the nearest step, halves to even.
    private static byte Byte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    /// <summary>Drops the mesh (freed), the buffers, the pool, the settings and the host.</summary>
    public void Destroy()
    {
        m_Mesh?.Clear();
        m_Mesh = null;
        m_Vertices = null;
        m_Uvs = null;
        m_Colors = null;
        m_Triangles = null;
        m_Particles = null;
        m_NumParticles = 0;
        m_particleConfigVO = null;
        m_transform = null;
    }

    /// <summary>A new record for the pool.</summary>
    protected virtual ParticleVO CreateParticle() => new PDParticle();

    /// <summary>Gives a pool record a fresh life from the settings.</summary>
    protected virtual void InitParticle(ParticleVO aParticle)
    {
        var p = (PDParticle)aParticle;
        var c = m_particleConfigVO!;
        var life = c.lifespan + c.lifespanVariance * R();
        p.currentTime = 0;
        p.totalTime = Math.Max(life, 0);
        if (life <= 0) return;

        float ex = emitterX, ey = emitterY;
        if (m_transform is not null && simulationSpace == SimulationSpace.World && c.emitterType != EmitterType.RADIAL)
        {
            var local = m_transform.InverseTransformPoint(new Vector2(emitterX, emitterY));
            ex = -local.X;
            ey = -local.Y;
        }
        p.x = ex + c.emitterXVariance * R();
        p.y = ey + c.emitterYVariance * R();
        p.startX = ex;
        p.startY = ey;

        var angle = c.emitAngle + c.emitAngleVariance * R();
        var speed = c.speed + c.speedVariance * R();
        p.velocityX = MathF.Cos(angle) * speed;
        p.velocityY = MathF.Sin(angle) * speed;

        p.emitRadius = c.maxRadius + c.maxRadiusVariance * R();
        var endRadius = c.minRadius + c.minRadiusVariance * R();
        p.emitRadiusDelta = (endRadius - p.emitRadius) / life;

        p.emitRotation = c.emitAngle + c.emitAngleVariance * R();
        p.emitRotationDelta = c.rotatePerSecond + c.rotatePerSecondVariance * R();

        p.radialAcceleration = c.radialAcceleration + c.radialAccelerationVariance * R();
        p.tangentialAcceleration = c.tangentialAcceleration + c.tangentialAccelerationVariance * R();

        var startDraw = R();
        var endDraw = R();
        if (c.texture is not null)
        {
            var (tw, _) = BaseQuadSize(c);
            var start = Math.Max(c.startSize + c.startSizeVariance * startDraw, 0.1f);
            var end = Math.Max(c.endSize + c.endSizeVariance * endDraw, 0.1f);
            p.scale = start / tw;
            p.scaleDelta = (end - start) / life / tw;
        }
        else
        {
            p.scale = 1;
            p.scaleDelta = 0;
        }

        var from = Spread(c.startColor, c.startColorVariance);
        var to = Spread(c.endColor, c.endColorVariance);
        p.colorArgb = from;
        p.colorArgbDelta = new Color((to.r - from.r) / life, (to.g - from.g) / life, (to.b - from.b) / life, (to.a - from.a) / life);

        var startRotation = c.startRotation + c.startRotationVariance * R();
        var endRotationDraw = R();
        p.rotation = startRotation;
        p.rotationDelta = c.enableEndRotation ? (c.endRotation + c.endRotationVariance * endRotationDraw - startRotation) / life : 0;
    }

    /// <summary>Ages a particle by the time given, never past its life, and moves it.</summary>
    protected virtual void AdvanceParticle(ParticleVO aParticle, float passedTime)
    {
        var p = (PDParticle)aParticle;
        var dt = Math.Min(passedTime, p.totalTime - p.currentTime);
        p.currentTime += dt;

        if (m_particleConfigVO!.emitterType == EmitterType.RADIAL)
        {
            p.emitRotation += p.emitRotationDelta * dt;
            p.emitRadius += p.emitRadiusDelta * dt;
            p.x = emitterX - MathF.Cos(p.emitRotation) * p.emitRadius;
            p.y = emitterY - MathF.Sin(p.emitRotation) * p.emitRadius;
        }
        else
        {
            float dx = p.x - p.startX, dy = p.y - p.startY;
            var length = Math.Max(MathF.Sqrt(dx * dx + dy * dy), 0.01f);
            float ux = dx / length, uy = dy / length;
            var c = m_particleConfigVO;
            var ax = c.gravityX + ux * p.radialAcceleration - uy * p.tangentialAcceleration;
            var ay = c.gravityY + uy * p.radialAcceleration + ux * p.tangentialAcceleration;
            p.velocityX += ax * dt;
            p.velocityY += ay * dt;
            p.x += p.velocityX * dt;
            p.y += p.velocityY * dt;
        }

        var d = p.colorArgbDelta;
        p.colorArgb = new Color(p.colorArgb.r + d.r * dt, p.colorArgb.g + d.g * dt, p.colorArgb.b + d.b * dt, p.colorArgb.a + d.a * dt);
        p.scale += p.scaleDelta * dt;
        p.rotation += p.rotationDelta * dt;
        p.color = p.colorArgb;
    }

    /// <summary>A copied host makes its own emitter.</summary>
    public object CopyFor(Func<object, object> remap) => new Particle2D();

    private void UpdateMesh()
    {
        var n = m_Capacity;
        m_Vertices = new Vector3[n * 4];
        m_Uvs = new Vector2[n * 4];
        m_Colors = new Color32[n * 4];
        m_Triangles = new int[n * 6];
        ComputeCellUv();
        var white = new Color32(255, 255, 255, 255);
        for (var i = 0; i < n; i++)
        {
            var v = i * 4;
            for (var k = 0; k < 4; k++)
            {
                m_Vertices[v + k] = new Vector3(0, 0, SlotDepth * i);
                m_Uvs[v + k] = m_CellUv[k];
                m_Colors[v + k] = white;
            }
            var t = i * 6;
            m_Triangles[t] = v + 2;
            m_Triangles[t + 1] = v + 1;
            m_Triangles[t + 2] = v;
            m_Triangles[t + 3] = v;
            m_Triangles[t + 4] = v + 3;
            m_Triangles[t + 5] = v + 2;
        }
        if (m_Mesh is not null) HandWholeMesh();
    }

    private void HandWholeMesh()
    {
        m_Mesh!.vertices = m_Vertices!;
        m_Mesh.uv = m_Uvs!;
        m_Mesh.triangles = m_Triangles!;
        m_Mesh.colors32 = m_Colors!;
        m_Mesh.bounds = m_bounds;
    }

    private void ComputeCellUv()
    {
        var c = m_particleConfigVO;
        var tex = c?.texture ?? c?.sprite?.texture;
        if (c?.sprite is { } s && tex is not null && tex.width > 0 && tex.height > 0)
        {
            var r = s.rect;
            float W = tex.width, H = tex.height;
            m_CellUv[0] = new Vector2((r.x + r.width) / W, (r.y + r.height) / H);
            m_CellUv[1] = new Vector2((r.x + r.width) / W, r.y / H);
            m_CellUv[2] = new Vector2(r.x / W, r.y / H);
            m_CellUv[3] = new Vector2(r.x / W, (r.y + r.height) / H);
            return;
        }
        m_CellUv[0] = new Vector2(0, 1);
        m_CellUv[1] = new Vector2(0, 0);
        m_CellUv[2] = new Vector2(1, 0);
        m_CellUv[3] = new Vector2(1, 1);
    }

    private static (float w, float h) BaseQuadSize(Particle2DConfig c)
    {
        if (c.sprite is { } s) return (s.rect.width, s.rect.height);
        if (c.texture is { } t) return (t.width, t.height);
        return (2f, 2f);
    }

    private void ClearSlot(int slot)
    {
        var verts = m_Vertices!;
        var v = slot * 4;
        for (var k = 0; k < 4; k++) verts[v + k] = new Vector3(0, 0, verts[v + k].Z);
    }

    private Rect BoundsAboutHost()
    {
        var centre = m_transform is null ? Vector2.Zero : new Vector2(m_transform.position.X, m_transform.position.Y);
        return new Rect(centre.X - BoundsHalfExtent, centre.Y - BoundsHalfExtent, 2 * BoundsHalfExtent, 2 * BoundsHalfExtent);
    }

    private float U() => (random ?? Runtime.Current.Random).NextSingle();

    // 2u - 1: a fresh draw in -1..1 for each spread.
    private float R() => 2f * U() - 1f;

    private Color Spread(Color value, Color variance) => new(
        variance.r != 0 ? value.r + variance.r * R() : value.r,
        variance.g != 0 ? value.g + variance.g * R() : value.g,
        variance.b != 0 ? value.b + variance.b * R() : value.b,
        variance.a != 0 ? value.a + variance.a * R() : value.a);
}
