namespace Engine;

/// <summary>Base of objects and components: a destroyed one tests as absent (false, and "!obj" is true).</summary>
public abstract class EngineObject
{
    private static int nextId;

    /// <summary>A number unique within the process.</summary>
    public int InstanceId { get; private set; } = Interlocked.Increment(ref nextId);

    /// <summary>A copy made member by member needs its own number.</summary>
    internal void RenewInstanceId() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>True once destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False for null and for destroyed objects, so "if (obj)" checks both.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when the object exists and is not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys an object or component at the end of the frame.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!Alive(o)) return;
        Runtime.Current.ScheduleDestroy(o!, delay);
    }

    /// <summary>Destroys an object or component at once.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!Alive(o)) return;
        Runtime.Current.DestroyNow(o!);
    }

    /// <summary>Keeps a root object (or the root of this one) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go is null) return;
        Runtime.Current.MakePersistent(go.transform.root.gameObject);
    }

    /// <summary>Copies a template object with its children and components; the copy's name ends in "(Clone)".</summary>
    public static GameObject Instantiate(GameObject template, RectTransform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(template, parent, worldPositionStays);

    /// <summary>Copies the object of a component and answers the same component on the copy.</summary>
    public static T Instantiate<T>(T template, RectTransform? parent = null, bool worldPositionStays = false) where T : Component
    {
        Cloner.Clone(template.gameObject, parent, worldPositionStays, out var map);
        return (T)map[template];
    }

    /// <summary>Copies a template at a world position.</summary>
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, RectTransform? parent)
    {
        var copy = Cloner.Clone(template, parent, false);
        copy.transform.position = position;
        return copy;
    }
}
