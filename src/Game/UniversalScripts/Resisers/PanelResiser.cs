using Engine;

namespace Game;

/// <summary>A marker on panels laid out by others; it has no behaviour.</summary>
public class PanelResiser : Component { }
