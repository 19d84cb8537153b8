using Engine;

namespace Game;

/// <summary>A particle effect in a scene, drawn by a mesh renderer in its drawing layer and order.</summary>
public class Particle2DSystem : Component
{
    private Material? m_Material;
    private MeshFilter? m_MeshFilter;
    private MeshRenderer? m_MeshRenderer;
    /// <summary>Tint handed to the emitter each frame.</summary>
    public Color color = Color.white;
    private string m_SortingLayerName = SortingLayer.Default;
    private int m_SortingOrder;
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
    /// <summary>Effect file text; kept with the effect, not read.</summary>
    public string? effectConfig;
    public Particle2DConfig? configValues = new();
    private Particle2D? m_Particle2D;
    private bool warned;

    /// <summary>The renderer's material.</summary>
    public Material? material
    {
        get => m_Material;
        set
        {
            m_Material = value;
            meshRenderer.sharedMaterial = value;
        }
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = value;
            meshRenderer.sortingLayerName = value;
        }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            meshRenderer.sortingOrder = value;
        }
    }

    /// <summary>The object's mesh renderer, added when missing.</summary>
    public MeshRenderer meshRenderer => m_MeshRenderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
    /// <summary>The object's mesh filter, added when missing.</summary>
    public MeshFilter meshFilter => m_MeshFilter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
    /// <summary>The settings' sprite's texture, else their texture, else the material's.</summary>
    public Texture2D? mainTexture => Particle2DHosting.MainTexture(configValues, m_Material);
    /// <summary>The emitter, once made.</summary>
    public Particle2D? Emitter => m_Particle2D;

    protected override void OnEnable() => meshRenderer.enabled = true;

    protected override void OnDisable()
    {
        if (m_MeshRenderer) m_MeshRenderer!.enabled = false;
    }

    protected override void Start()
    {
        meshRenderer.sortingLayerName = m_SortingLayerName;
        meshRenderer.sortingOrder = m_SortingOrder;
        Particle2DHosting.TakeMaterialTexture(configValues, m_Material);
        Init();
        if (playOnAwake && delayPlay > 0) Invoke(nameof(Play), delayPlay);
    }

    /// <summary>Sets up the emitter when a material and a texture are there.</summary>
    public void Init()
    {
        if (m_Material is null && meshRenderer.sharedMaterial is { } shared) m_Material = shared;
        var tex = mainTexture;
        if (m_Material is null || tex is null || configValues is null)
        {
            if (!warned) Particle2DHosting.WarnNoTexture(this);
            warned = true;
            return;
        }
        m_Particle2D = Particle2DHosting.Start(m_Particle2D, this, simulationSpace, m_Material, configValues, playOnAwake && delayPlay <= 0, prewarm);
        meshRenderer.sharedMaterial = m_Material;
        meshFilter.mesh = m_Particle2D.mesh;
        meshRenderer.mainTextureOverride = tex;
    }

    /// <summary>Starts the effect for its own duration.</summary>
    public void Play() => m_Particle2D?.Play(float.NaN);

    /// <summary>Ends emission; with clear the particles go at once.</summary>
    public void Stop(bool clear) => Particle2DHosting.Halt(m_Particle2D, clear);

    /// <summary>Empties the effect and sets it up afresh from its settings.</summary>
    public void ResetParticle()
    {
        if (Particle2DHosting.Halt(m_Particle2D, true)) Init();
    }

    protected override void LateUpdate()
    {
        if (m_Particle2D is null || !m_Particle2D.isPlaying) return;
        UpdateParticles();
        if (autoRemove && Particle2DHosting.IsFinished(m_Particle2D, configValues)) Destroy(gameObject);
    }

    /// <summary>One frame: the renderer shows what the last advance drew, then the emitter advances.</summary>
    public void UpdateParticles()
    {
        var tex = mainTexture;
        if (m_Material is null || tex is null || configValues is null || m_Particle2D?.mesh is null) return;
        meshRenderer.enabled = !m_Particle2D.isOver;
        Particle2DHosting.Advance(m_Particle2D, configValues, simulationSpace, m_Material, color, tex, speedScale);
    }

    protected override void OnDestroy()
    {
        m_Particle2D?.Destroy();
        m_Material = null;
        if (m_MeshRenderer) m_MeshRenderer!.sharedMaterial = null;
        effectConfig = null;
        configValues = null;
    }
}
