namespace Game;

/// <summary>Where the scripting code writes its debug lines and errors (the house log).</summary>
internal static class RuleLog
{
    /// <summary>A debug line (debug builds only).</summary>
    public static void Out(string line) => TavUtils.TavDebugOut(line);

    /// <summary>An error line (every build).</summary>
    public static void Error(string line) => TavUtils.TavDebugError(line);
}
