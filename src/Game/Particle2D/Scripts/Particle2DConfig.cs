using Engine;

namespace Game;

/// <summary>How an emitter's particles move: under constant acceleration, or on an orbit about the emitter point.</summary>
public enum EmitterType { GRAVITY = 0, RADIAL = 1 }

/// <summary>Where gravity particles live: in the world (they stay put when the host moves) or in the host's own space.</summary>
public enum SimulationSpace { World = 0, Self = 1 }

/// <summary>
/// The settings of one particle effect, as set in scene data or read from an effect file. The host owns it and the
/// emitter reads it without copying, so a change is seen at the next spawn. Angles in radians, times in seconds.
/// </summary>
public sealed class Particle2DConfig : ICopyable
{
    public Sprite? sprite;
    public Texture2D? texture;
    public EmitterType emitterType = EmitterType.GRAVITY;
    public int maxParticles = 500;
    public float emitterXVariance;
    public float emitterYVariance;
    public float defaultDuration = 1f;
    /// <summary>The effect emits without end.</summary>
    public bool isLooop = true;
    public float lifespan = 2f;
    public float lifespanVariance = 1.9f;
    public float startSize = 70f;
    public float startSizeVariance = 49.53f;
    public float endSize = 10f;
    public float endSizeVariance = 5f;
    public float emitAngle = -4.7123f;
    public float emitAngleVariance = -0.0349f;
    public float startRotation;
    public float startRotationVariance;
    public bool enableEndRotation = true;
    public float endRotation;
    public float endRotationVariance;
    public float speed = 100f;
    public float speedVariance = 30f;
    public float gravityX;
    public float gravityY;
    public float radialAcceleration;
    public float radialAccelerationVariance;
    public float tangentialAcceleration;
    public float tangentialAccelerationVariance;
    public float maxRadius = 100f;
    public float maxRadiusVariance;
    public float minRadius;
    public float minRadiusVariance;
    public float rotatePerSecond;
    public float rotatePerSecondVariance;
    public Color startColor = new(1f, 0.3593508f, 0f, 0.6196079f);
    public Color startColorVariance = new(0, 0, 0, 0);
    public Color endColor = new(1f, 0.3593508f, 0f, 1f);
    public Color endColorVariance = new(0, 0, 0, 0);
    public bool enableLifeColor;
    public Gradient? lifeColors;

    /// <summary>A copied host gets settings of its own.</summary>
    public object CopyFor(Func<object, object> remap) => MemberwiseClone();
}
