using Engine;

namespace Game;

/// <summary>
/// Calls through an interface another component implements. A call that finds no implementer is never silent:
/// it writes one warning per scene and interface, naming what was asked.
/// </summary>
public static class Seams
{
    private static Scene? scene;
    private static readonly HashSet<Type> logged = new();

    static Seams() => StaticReset.Register(() =>
    {
        scene = null;
        logged.Clear();
    });

    /// <summary>The target when it is there (a destroyed component counts as absent); else logs the absence and gives null.</summary>
    public static T? Need<T>(T? target, string use) where T : class
    {
        if (target is EngineObject o && !o) target = null;
        if (target is null) Absent<T>(use);
        return target;
    }

    /// <summary>The first live implementer in the shown scene (inactive objects included); else logs the absence.</summary>
    public static T? Find<T>(string use) where T : class
        => Need(GameObject.FindObjectOfType<T>(true), use);

    /// <summary>Logs, once per scene, that nothing implements the interface for the named use.</summary>
    public static void Absent<T>(string use) where T : class => Absent(typeof(T), use);

    /// <summary>Logs, once per scene, that nothing implements the interface for the named use.</summary>
    public static void Absent(Type seam, string use)
    {
        if (!Runtime.HasCurrent) return;
        var active = SceneManager.GetActiveScene();
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            logged.Clear();
        }
        if (!logged.Add(seam)) return;
        Debug.LogWarning(AbsentLine(seam, active?.name, use));
    }

    /// <summary>The warning written for a missing target.</summary>
    public static string AbsentLine(Type seam, string? sceneName, string use)
        => "Seam " + seam.Name + ": no target in scene " + sceneName + ", " + use + " does nothing";
}
