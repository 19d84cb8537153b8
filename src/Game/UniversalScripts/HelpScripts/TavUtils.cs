using Engine;
using Engine.Services;

namespace Game;

/// <summary>The house log: information and warnings reach the engine log in debug builds only; warnings and errors always leave a breadcrumb and refresh the crash-report tab.</summary>
public static class TavUtils
{
    internal static bool IsDebugBuild
    {
        get
        {
            var c = AppController.Instance;
            if (c) return c!.isDebugBuild;
            // Before the controller exists the engine's own flag decides.
            return Runtime.HasCurrent && Application.isDebugBuild;
        }
    }

    /// <summary>An information line, in debug builds only.</summary>
    public static void TavDebugOut(object? message)
    {
        if (IsDebugBuild) Debug.Log(Text(message));
    }

    /// <summary>A warning line in debug builds; in every build a breadcrumb and a refreshed "GameStats" tab.</summary>
    public static void TavDebugWarning(object? message)
    {
        var text = Text(message);
        if (IsDebugBuild) Debug.LogWarning(text);
        Report(text);
    }

    /// <summary>An error line in every build, with a breadcrumb and a refreshed "GameStats" tab.</summary>
    public static void TavDebugError(object? message)
    {
        var text = Text(message);
        if (Runtime.HasCurrent) Debug.LogError(text);
        Report(text);
    }

    private static void Report(string text)
    {
        var c = AppController.Instance;
        if (c) c!.UpdateMetaData();
        CrashReporter.Current.LeaveBreadcrumb(text, "manual");
    }

    private static string Text(object? message) => message?.ToString() ?? "";
}
