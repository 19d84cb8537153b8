using System.Reflection;

namespace Engine;

/// <summary>A list of listeners: runtime ones (delegates) and persistent ones (a target and a method name).</summary>
public class UIEvent : ICopyable
{
    private readonly List<Action> listeners = new();
    private readonly List<(Component target, string method, string? argument)> persistent = new();

    /// <summary>Adds a code listener, called after the persistent ones.</summary>
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>Removes a code listener.</summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    /// <summary>Removes every code listener; persistent calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Adds a call of a method by name on a component (scene files use this).</summary>
    public void AddPersistent(Component target, string method, string? argument = null) => persistent.Add((target, method, argument));

    /// <summary>Code listeners and persistent calls together.</summary>
    public int ListenerCount => listeners.Count + persistent.Count;

    /// <summary>Calls the persistent methods (skipping destroyed targets), then the code listeners.</summary>
    public void Invoke()
    {
        foreach (var (target, method, argument) in persistent.ToArray())
        {
            if (!target) continue;
            PersistentCall.Invoke(target, method, argument);
        }
        foreach (var l in listeners.ToArray()) l();
    }

    /// <summary>A copy holding the persistent calls with their targets remapped; code listeners are not copied.</summary>
    public object CopyFor(Func<object, object> remap)
    {
        var e = (UIEvent)Activator.CreateInstance(GetType())!;
        foreach (var (t, m, a) in persistent) e.persistent.Add(((Component)remap(t), m, a));
        return e;
    }
}

/// <summary>A listener list that passes a value.</summary>
public class UIEvent<T> : ICopyable
{
    private readonly List<Action<T>> listeners = new();
    private readonly List<(Component target, string method)> persistent = new();

    /// <summary>Adds a code listener, called after the persistent ones.</summary>
    public void AddListener(Action<T> a) => listeners.Add(a);
    /// <summary>Removes a code listener.</summary>
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    /// <summary>Removes every code listener; persistent calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();
    /// <summary>Adds a call of a method by name on a component, passing the value (scene files use this).</summary>
    public void AddPersistent(Component target, string method) => persistent.Add((target, method));

    /// <summary>Calls the persistent methods with the value (skipping destroyed targets), then the code listeners.</summary>
    public void Invoke(T value)
    {
        foreach (var (target, method) in persistent.ToArray())
            if (target) PersistentCall.Invoke(target, method, value);
        foreach (var l in listeners.ToArray()) l(value);
    }

    /// <summary>A copy holding the persistent calls with their targets remapped; code listeners are not copied.</summary>
    public object CopyFor(Func<object, object> remap)
    {
        var e = (UIEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var (t, m) in persistent) e.persistent.Add(((Component)remap(t), m));
        return e;
    }
}

internal static class PersistentCall
{
    public static void Invoke(Component target, string method, object? argument)
    {
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == method).ToArray();
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            try
            {
                if (ps.Length == 0) { m.Invoke(target, null); return; }
                if (ps.Length == 1 && argument is not null)
                {
                    var value = argument is string s && ps[0].ParameterType != typeof(string)
                        ? ValueParser.Parse(s, ps[0].ParameterType)
                        : argument;
                    m.Invoke(target, new[] { value });
                    return;
                }
            }
            catch (TargetInvocationException e)
            {
                Runtime.Current.Log.Exception(e.InnerException ?? e, $"{target.GetType().Name}.{method}");
                return;
            }
        }
        Runtime.Current.Log.Error($"{target.GetType().Name} has no method {method} to call");
    }
}
