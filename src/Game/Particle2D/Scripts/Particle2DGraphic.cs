using Engine;

namespace Game;

/// <summary>
/// A particle effect as an interface element: it draws only its emitter's mesh, and its colour tints the
/// particles, so fading the element fades the effect.
/// </summary>
public class Particle2DGraphic : MeshGraphic, IRuleParticleGraphic
{
    /// <summary>Multiplies the frame time.</summary>
    public float speedScale = 1f;
    public bool playOnAwake = true;
    /// <summary>Seconds to wait before starting.</summary>
    public float delayPlay;
    /// <summary>Runs a looping effect one life ahead at start.</summary>
    public bool prewarm;
    /// <summary>Destroys the object when a finite effect is over.</summary>
    public bool autoRemove;
    public SimulationSpace simulationSpace = SimulationSpace.World;
    /// <summary>Kept with the effect; not read.</summary>
    public bool rectTransAutosize = true;
    /// <summary>Effect file text; kept with the effect, not read.</summary>
    public string? effectConfig;
    public Particle2DConfig? configValues = new();
    private Particle2D? m_Particle2D;
    private bool warned;

    /// <summary>The emitter's colours carry the element's colour.</summary>
    public Particle2DGraphic() => tintedMesh = true;

    /// <summary>The settings' sprite's texture, else their texture, else the material's.</summary>
    public Texture2D? mainTexture => Particle2DHosting.MainTexture(configValues, material);
    /// <summary>The emitter, once made.</summary>
    public Particle2D? Emitter => m_Particle2D;

    float IRuleParticleGraphic.alpha { get => color.a; set => color = color with { a = value }; }

    protected override void Start()
    {
        raycastTarget = false;
        Particle2DHosting.TakeMaterialTexture(configValues, material);
        Init();
        if (playOnAwake && delayPlay > 0) Invoke(nameof(Play), delayPlay);
    }

    /// <summary>Sets up the emitter when there is a texture to draw with.</summary>
    public void Init()
    {
        var tex = mainTexture;
        if (tex is null || configValues is null)
        {
            if (!warned) Particle2DHosting.WarnNoTexture(this);
            warned = true;
            return;
        }
        m_Particle2D = Particle2DHosting.Start(m_Particle2D, this, simulationSpace, material, configValues, playOnAwake && delayPlay <= 0, prewarm);
        texture = tex;
    }

    /// <summary>Starts the effect for its own duration.</summary>
    public void Play() => m_Particle2D?.Play(float.NaN);

    /// <summary>Ends emission; with clear the particles go at once and the emptied mesh is shown.</summary>
    public void Stop(bool clear)
    {
        if (Particle2DHosting.Halt(m_Particle2D, clear) && clear) mesh = m_Particle2D!.mesh;
    }

    /// <summary>Empties the effect and sets it up afresh from its settings.</summary>
    public void ResetParticle()
    {
        if (Particle2DHosting.Halt(m_Particle2D, true)) Init();
    }

    // The one advance of the frame, after every update, so this frame's fades and moves are in it.
    protected override void LateUpdate()
    {
        if (m_Particle2D is null || !m_Particle2D.isPlaying)
        {
            mesh = null;
            return;
        }
        UpdateParticles();
        if (autoRemove && Particle2DHosting.IsFinished(m_Particle2D, configValues)) Destroy(gameObject);
    }

    /// <summary>One frame: the emitter advances and the element shows its mesh while anything is alive.</summary>
    public void UpdateParticles()
    {
        var tex = mainTexture;
        if (tex is null || configValues is null || m_Particle2D?.mesh is null) return;
        Particle2DHosting.Advance(m_Particle2D, configValues, simulationSpace, material, color, tex, speedScale);
        mesh = m_Particle2D.isOver ? null : m_Particle2D.mesh;
    }

    protected override void OnDestroy()
    {
        m_Particle2D?.Destroy();
        m_Particle2D = null;
        material = null;
        mesh = null;
        effectConfig = null;
        configValues = null;
    }
}
