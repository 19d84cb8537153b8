/*
 * Builds a deep copy of an object tree in two passes that share one map from each template object,
 * transform and component to its copy. CopyTree first creates the objects and shallow copies of
 * their components, filling the map as it descends. Remap then goes through each copied
 * component's fields, which still hold the template's references, and swaps in the mapped copies.
 * It runs only after the whole tree exists, since a field may point to an object copied later.
 * Lifecycle calls stay suspended until both passes and the placement are done.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Copies object trees; references inside the copied tree point to the copies.</summary>
internal static class Cloner
{
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject template, RectTransform? parent, bool worldPositionStays)
        => Clone(template, parent, worldPositionStays, out _);

    /// <summary>Copies a tree; the map answers the copy of every object and component of the template.</summary>
    public static GameObject Clone(GameObject template, RectTransform? parent, bool worldPositionStays, out Dictionary<object, object> map)
    {
        var rt = Runtime.Current;
        // Keys are compared by identity, so a type's own equality can't merge two template objects
        // into one entry.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (rt.Lifecycle.Suspend())
        {
            copy = CopyTree(template, parent, map);
            copy.name = template.name + "(Clone)";
            foreach (var (from, to) in map.ToArray())
                if (from is Component src && to is Component dst && from is not RectTransform) Remap(src, dst, map);
            if (worldPositionStays)
            {
                var t = copy.transform;
                // The local scale is the template's world scale divided by the new parent's: a
                // template at 2 under a parent at 4 gets 0.5.
                var scale = template.transform.lossyScale;
                var ps = t.parent?.lossyScale ?? System.Numerics.Vector3.One;
                t.localScale = new System.Numerics.Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
                t.rotationZ = template.transform.rotationZ;
                t.position = template.transform.position;
            }
        }
        // Inside a scene build the copy wakes with the rest of the scene.
        if (!rt.Lifecycle.IsSuspended && copy.activeInHierarchy) rt.Lifecycle.Activate(copy);
        return copy;
    }

    /// <summary>
    /// A parent scaled to zero on an axis can't be divided out, so the value is kept as it is.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    private static GameObject CopyTree(GameObject src, RectTransform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, parent) { tag = src.tag, layer = src.layer };
        go.SetActiveRaw(src.activeSelf);
        map[src] = go;
        var st = src.transform;
        var dt = go.transform;
        dt.SetRawLayout(st.anchorMin, st.anchorMax, st.pivot, st.anchoredPosition, st.sizeDelta, st.localScale);
        dt.localEulerAngles = st.localEulerAngles;
        map[st] = dt;
        foreach (var c in src.Components)
        {
            // The new object already has its own RectTransform, filled in above, so only the other
            // live components are cloned.
            if (c is RectTransform || c.IsDestroyed) continue;
            // A shallow clone runs no constructor and shares the template's reference fields until
            // Remap; the flags and instance id it carried over are renewed next.
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            copy.ResetForCopy();
            copy.Attach(go);
            go.Components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in st.Children.ToArray()) CopyTree(child.gameObject, dt, map);
        return go;
    }

    private static void Remap(Component src, Component dst, Dictionary<object, object> map)
    {
        // Reflection doesn't return a base class's private fields, so each level is read
        // separately. The walk stops before Component, whose own state ResetForCopy and Attach
        // have set.
        for (var t = dst.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The shallow clone already holds these values; readonly reference fields still go
                // on to be remapped.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var v = f.GetValue(src);
                if (v is null) continue;
                if (v is Coroutine or GuardedRoutine or Tween)
                {
                    // Running work belongs to the template; the copy starts with none.
                    f.SetValue(dst, null);
                }
                else if (v is EngineObject eo)
                {
                    // A reference to something outside the copied tree has no entry and stays
                    // shared with the template.
                    if (map.TryGetValue(eo, out var mapped)) f.SetValue(dst, mapped);
                }
                else if (v is ICopyable cp)
                {
                    f.SetValue(dst, cp.CopyFor(o => map.TryGetValue(o, out var m) ? m : o));
                }
                else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
                {
                    // The copy gets its own list: items from the tree become their copies, while
                    // others, nulls included, are carried over in order.
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) copy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                    f.SetValue(dst, copy);
                }
                else if (v is Array arr && arr.Rank == 1)
                {
                    // The copy gets its own array, so changing one never changes the other.
                    var copy = (Array)arr.Clone();
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (var i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                    f.SetValue(dst, copy);
                }
            }
        }
    }

    public static void SetScene(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.Children) SetScene(c.gameObject, scene);
    }
}

/// <summary>Values that a copied component must not share with its template (events, lists).</summary>
public interface ICopyable
{
    /// <summary>A fresh copy for the new object, with references remapped into the copied tree.</summary>
    object CopyFor(Func<object, object> remap);
}
