namespace Game;

/// <summary>
/// The game mode being played, read from the mode registry (<see cref="HelpFunctions.RegisterMode"/>): code that
/// needs the scene's mode asks here rather than testing each mode's Instance.
/// </summary>
public static class ModeInPlay
{
    // One mode plays per scene; the order only settles a test world that registers several.
    private static readonly GameModeKind[] Order = { GameModeKind.Find, GameModeKind.FindPair, GameModeKind.Difference, GameModeKind.Puzzle };

    /// <summary>The kind of the mode in play, or null when none is (menus, or before the mode is created).</summary>
    public static GameModeKind? Kind
    {
        get
        {
            foreach (var k in Order)
                if (HelpFunctions.Mode(k) is not null) return k;
            return null;
        }
    }

    /// <summary>The shared flags of the mode in play, or null.</summary>
    public static IGameModeFlags? Flags => Kind is { } k ? HelpFunctions.Mode(k) : null;

    /// <summary>The find mode or a mode built on it (pairs, differences): their shared record and play loop; null otherwise.</summary>
    public static GameLogicFind? FindFamily => Flags as GameLogicFind;

    /// <summary>The mode in play as one mode's type (e.g. GameLogicDifference), or null when another mode plays.</summary>
    public static T? As<T>() where T : class => Flags as T;

    /// <summary>Whether the mode in play is of this kind.</summary>
    public static bool Is(GameModeKind kind) => Kind == kind;

    /// <summary>The key's variant for the mode in play (key + "_differences" in the difference mode) when the texts hold one, else the key.</summary>
    public static string TextKey(string key)
    {
        if (!Is(GameModeKind.Difference)) return key;
        var variant = key + "_differences";
        return LanguageController.Instance is { } lc && lc && lc.HasKey(variant) ? variant : key;
    }
}
