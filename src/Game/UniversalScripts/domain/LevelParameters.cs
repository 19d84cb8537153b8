namespace Game;

/// <summary>One location's record from its level file, built once at start.</summary>
public sealed record LevelParameters(
    string FolderName,
    int LevelIndex,
    GameSettings.LevelType LevelType,
    int BaseScore,
    int ItemScore,
    bool DrawInactive,
    int DrawInactiveLimit,
    int BaseTime,
    int ItemsToFind,
    int RoundToMax)
{
    /// <summary>The record answered for a name that is not in the catalogue (never stored).</summary>
    public static LevelParameters Missing() =>
        new("", -1, GameSettings.LevelType.Other, -1, -1, false, 0, -1, -1, -1);
}
