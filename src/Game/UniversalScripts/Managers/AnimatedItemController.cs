using System.Numerics;
using Engine;

namespace Game;

/// <summary>Plays an object's keyframe script and frame list.</summary>
public class AnimatedItemController : Component
{
    public bool triggerActive;
    public Vector3 startPosition;
    public float positionOffset;
}
