using Engine;

namespace Game;

/// <summary>The energy panel: not used in this game, so it hides itself.</summary>
public class EnergyPanelManager : Component
{
    public Sprite? redPanel, greenPanel;

    protected override void Start() => gameObject.SetActive(false);
}
