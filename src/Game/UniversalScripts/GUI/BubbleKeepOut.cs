using Engine;

namespace Game;

/// <summary>Marks a control a popup bubble should not cover: the bubble takes another of its arrows when one keeps it clear.</summary>
public class BubbleKeepOut : Component
{
}
