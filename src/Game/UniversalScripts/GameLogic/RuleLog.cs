using Engine;

namespace Game;

/// <summary>Where the scripting code writes its debug lines and errors.</summary>
internal static class RuleLog
{
    /// <summary>A debug line (debug builds only).</summary>
    public static void Out(string line)
    {
        if (Application.isDebugBuild) Debug.Log(line);
    }

    /// <summary>An error line (every build).</summary>
    public static void Error(string line) => Debug.LogError(line);
}
