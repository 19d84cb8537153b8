namespace Game;

/// <summary>Where the scripting code writes its debug lines and errors (the house log).</summary>
internal static class RuleLog
{
    /// <summary>A debug line (debug builds only).</summary>
    public static void Out(string line) => TavUtils.TavDebugOut(line);

    /// <summary>True when debug lines are written: lines built from summaries are built only then, so events played in a steady scene allocate nothing for them.</summary>
    public static bool On => TavUtils.IsDebugBuild;

    /// <summary>An error line (every build).</summary>
    public static void Error(string line) => TavUtils.TavDebugError(line);
}
