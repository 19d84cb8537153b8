namespace Game.Tests.Wiring;

/// <summary>
/// Interfaces of the game that no shipped component implements yet, each with what it waits for. Whoever
/// gives one its real implementer in the shipped scenes takes it off this list; at the end it is empty.
/// </summary>
public static class SeamWaitingList
{
    public static readonly Dictionary<Type, string> Waiting = new()
    {
    };

    /// <summary>
    /// Seams whose component is built but which the shipped layout has no use for, each with the reason. A
    /// built component must implement them; the test does not ask for them in the shipped scenes.
    /// </summary>
    public static readonly Dictionary<Type, string> NotInShippedLayout = new()
    {
        [typeof(IBunchPanelTarget)] = "the shipped map has no group buttons, so no group panel (BunchPanelManager) opens",
    };
}
