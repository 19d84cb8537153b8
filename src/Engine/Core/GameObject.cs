using System.Reflection;

namespace Engine;

/// <summary>A scene object: a name, an active flag, a rect transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new();
    private bool activeFlag = true;

    /// <summary>The object's name, as used by look-ups.</summary>
    public string name { get; set; }

    /// <summary>A free tag such as "Items".</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>A free layer number.</summary>
    public int layer { get; set; }

    /// <summary>The object's rect transform, always present.</summary>
    public RectTransform transform { get; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene scene { get; internal set; }

    /// <summary>Makes an object in the active scene, at the root.</summary>
    public GameObject(string name = "GameObject") : this(name, (RectTransform?)null) { }

    /// <summary>Makes an object under a parent, or at the root of the active scene.</summary>
    public GameObject(string name, RectTransform? parent)
    {
        this.name = name;
        transform = new RectTransform();
        transform.Attach(this);
        Components.Add(transform);
        var rt = Runtime.Current;
        scene = parent?.gameObject.scene ?? rt.Scenes.ActiveSceneForNewObjects;
        if (parent is not null) transform.SetParentRaw(parent, -1);
        else rt.AddRoot(this);
    }

    /// <summary>Makes an object with components of the given types.</summary>
    public GameObject(string name, params Type[] components) : this(name, (RectTransform?)null)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>The object's own active flag, whatever its parents are.</summary>
    public bool activeSelf => activeFlag;

    /// <summary>Shown: active itself and every parent active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object; components get enabled and disabled calls.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeFlag == value) return;
        var wasActive = activeInHierarchy;
        activeFlag = value;
        var nowActive = activeInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) Runtime.Current.Lifecycle.Activate(this);
        else Runtime.Current.Lifecycle.Deactivate(this);
    }

    internal void SetActiveRaw(bool value) => activeFlag = value;

    /// <summary>Adds a component of type T; on a shown object it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; on a shown object it wakes at once.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(RectTransform))
            throw new ArgumentException($"{type.Name} is not a component that can be added");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        Components.Add(c);
        if (c is Canvas or CanvasScaler) Runtime.Current.LayoutVersion++;
        Runtime.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of the type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Gets the first component of type T; false when there is none.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class
        => Components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>The first component of the type on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and below it, depth first; inactive objects only when asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            list.AddRange(go.GetComponents<T>());
            foreach (var child in go.transform.Children) Collect(child.gameObject, list, inactive);
        }
    }

    /// <summary>The nearest component of the type on this object or its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>True when the object's tag is t.</summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls a method by name on every component that has it.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        foreach (var c in Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = c.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m is null) continue;
            m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
    }

    /// <summary>Finds an active object by name, or by path "A/B/C" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.FindActive(nameOrPath);

    /// <summary>The first active object with the tag.</summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
        => Runtime.Current.AllObjects(activeOnly: true).Where(g => g.tag == tag).ToArray();

    /// <summary>Every live component of a type in all loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.AllObjects(!includeInactive).SelectMany(g => g.GetComponents<T>()).ToArray();

    /// <summary>The first live component of type T in all loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Walked in place: routers ask this every frame.
        var roots = Runtime.Current.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FirstInTree<T>(roots[i], includeInactive) is { } found) return found;
        return null;
    }

    private static T? FirstInTree<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeSelf)) return null;
        if (go.GetComponent<T>() is { } own) return own;
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (FirstInTree<T>(children[i].gameObject, includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>"GameObject(name)", for logs.</summary>
    public override string ToString() => $"GameObject({name})";
}
