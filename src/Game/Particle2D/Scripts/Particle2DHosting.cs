using Engine;

namespace Game;

/// <summary>The steps the two particle hosts share: which texture they draw, starting and advancing their emitter.</summary>
internal static class Particle2DHosting
{
    /// <summary>The settings' sprite's texture, else the settings' texture, else the material's.</summary>
    public static Texture2D? MainTexture(Particle2DConfig? config, Material? material)
        => config?.sprite?.texture ?? config?.texture ?? material?.mainTexture;

    /// <summary>Settings without a texture take the material's.</summary>
    public static void TakeMaterialTexture(Particle2DConfig? config, Material? material)
    {
        if (config is { texture: null } && material?.mainTexture is { } t) config.texture = t;
    }

    /// <summary>Makes the emitter when there is none, binds it to the host and gives it the settings.</summary>
    public static Particle2D Start(Particle2D? emitter, Component host, SimulationSpace space, Material material, Particle2DConfig config, bool playOnStart, bool prewarm)
    {
        emitter ??= new Particle2D();
        emitter.simulationSpace = space;
        emitter.material = material;
        emitter.Init(host.transform, playOnStart);
        emitter.SetParticle2DConfigVO(config, prewarm);
        return emitter;
    }

    /// <summary>One frame of the emitter, by the frame time times the host's speed.</summary>
    public static void Advance(Particle2D emitter, Particle2DConfig config, SimulationSpace space, Material material, Color tint, Texture2D mainTexture, float speedScale)
    {
        emitter.simulationSpace = space;
        emitter.material = material;
        emitter.color = tint;
        config.texture = mainTexture;
        emitter.AdvanceTime(Time.deltaTime * speedScale);
    }

    /// <summary>Ends emission, and with clear removes the particles; false when there is no emitter.</summary>
    public static bool Halt(Particle2D? emitter, bool clear)
    {
        if (emitter is null) return false;
        emitter.Stop(clear);
        return true;
    }

    /// <summary>A finite effect whose last particle died.</summary>
    public static bool IsFinished(Particle2D emitter, Particle2DConfig? config) => config is { isLooop: false } && emitter.isOver;

    /// <summary>Says once per host that it has nothing to draw with.</summary>
    public static void WarnNoTexture(Component host) => TavUtils.TavDebugWarning($"{host.GetType().Name} on {host.name}: no texture, nothing is drawn");
}
