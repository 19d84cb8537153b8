using System.Reflection;

namespace Engine;

/// <summary>
/// Resets of static state that belongs to one world: singletons, flags, caches, registries and handlers on static
/// events. A class registers its reset once, from its static constructor; every reset runs when a world starts and
/// when one ends, so no world sees what an earlier one left, whether or not that one was disposed.
/// </summary>
public static class StaticReset
{
    private static readonly List<Action> resets = new();

    /// <summary>Adds a reset; the same delegate registered again is kept once.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (resets)
            if (!resets.Contains(reset)) resets.Add(reset);
    }

    /// <summary>Registers a reset that puts a type's writable static fields back to the values they hold now (call it from the static constructor).</summary>
    public static void KeepDefaults(Type type)
    {
        var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray();
        var values = fields.Select(f => f.GetValue(null)).ToArray();
        Register(() =>
        {
            for (var i = 0; i < fields.Length; i++) fields[i].SetValue(null, values[i]);
        });
    }

    /// <summary>Runs every reset; one that fails is logged and the others still run.</summary>
    internal static void RunAll(EngineLog log)
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var reset in all)
        {
            try { reset(); }
            catch (Exception e) { log.Exception(e, "static reset"); }
        }
    }
}
