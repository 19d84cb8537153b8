using Engine;

namespace Game.Tests.AppCore;

/// <summary>A game mode whose flags the test sets; only the objects in Findable are findable.</summary>
internal sealed class FakeMode : Component, IGameModeFlags
{
    public bool PrescriptEnded { get; set; }
    public bool Skippable { get; set; }
    public bool Paused { get; set; }
    public bool StandardLogicCancelled { get; set; }
    public bool ClicksIgnored { get; set; }
    public List<GameObject> Findable = new();
    public bool IsFindable(GameObject obj) => Findable.Contains(obj);
}
