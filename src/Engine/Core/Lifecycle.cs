/*
 * Drives components from waking to destruction: Wake calls Awake and OnEnable, RunStarts calls
 * Start, the two run methods call Update and LateUpdate, and hiding or destroying leads to
 * OnDisable and OnDestroy. Flags on each component (Awoken, EnabledCalled, PendingStart, Started)
 * record how far it has got and keep a step from running twice. CallEnable fills the update lists
 * and pending starts; CallDisable and Finish empty them. Component code may hide, add or destroy
 * objects in the middle of a pass, so the loops that call it use copies or null slots, and its
 * exceptions are logged so that the rest still run.
 */
namespace Engine;

/// <summary>Calls the components' lifecycle methods in order and keeps the per-frame lists.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime rt;
    private readonly List<Component?> updates = new();
    private readonly List<Component?> lateUpdates = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private static readonly Dictionary<Type, (bool update, bool late)> overrides = new();
    private int suspend;

    public Lifecycle(Runtime rt) => this.rt = rt;

    /// <summary>True while objects are being built and wait to be woken together.</summary>
    public bool IsSuspended => suspend > 0;

    /// <summary>While suspended, new components on shown objects wait to be woken together.</summary>
    public IDisposable Suspend()
    {
        // Suspensions nest, and waking resumes once the count is back at zero. Components added
        // meanwhile are not queued anywhere: they sleep until Activate reaches their object.
        suspend++;
        return new Resume(this);
    }

    private sealed class Resume(Lifecycle l) : IDisposable
    {
        /// <summary>
        /// Disposing the same token twice must lower the count only once, or an outer suspension
        /// would end early.
        /// </summary>
        private bool done;
        public void Dispose() { if (!done) { done = true; l.suspend--; } }
    }

    public void ComponentAdded(Component c)
    {
        if (suspend > 0 || !c.gameObject.activeInHierarchy) return;
        Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that hides and shows its own object does not run
            // again.
            c.Awoken = true;
            Safe(c, c.Awake);
        }
        // Checked afresh because Awake may have disabled, hidden or destroyed the component, or
        // already led to its enable call.
        if (c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy && !c.EnabledCalled) CallEnable(c);
    }

    /// <summary>An object became shown: wake its components and those of its shown children.</summary>
    public void Activate(GameObject go)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        foreach (var c in go.Components.ToArray())
        {
            if (!go.activeInHierarchy) return;
            Wake(c);
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            // A wake call may hide this object again; its children then stay asleep.
            if (!go.activeInHierarchy) return;
            if (child.gameObject.activeSelf) Activate(child.gameObject);
        }
    }

    /// <summary>An object was hidden: disable its components and those of its children.</summary>
    public void Deactivate(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c.EnabledCalled) CallDisable(c);
        foreach (var child in go.transform.Children.ToArray()) Deactivate(child.gameObject);
    }

    public void CallEnable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        var (u, l) = Overrides(c.GetType());
        if (u) updates.Add(c);
        if (l) lateUpdates.Add(c);
        // A component disabled before its Start keeps PendingStart and its place in the list, so
        // enabling it again does not queue it twice.
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            pendingStarts.Add(c);
        }
        Safe(c, c.OnEnable);
    }

    public void CallDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Remove(updates, c);
        Remove(lateUpdates, c);
        rt.Routines.StopAll(c);
        Safe(c, c.OnDisable);
    }

    private static void Remove(List<Component?> list, Component c)
    {
        var i = list.IndexOf(c);
        // Leaves a hole instead of shifting the list, since Run may be walking it by index.
        if (i >= 0) list[i] = null;
    }

    private static (bool, bool) Overrides(Type t)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(t, out var o)) return o;
            bool Has(string name)
            {
                var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                // A method still declared by Component is the inherited one, so the type stays out
                // of that per-frame list.
                return m is not null && m.DeclaringType != typeof(Component);
            }
            o = (Has("Update"), Has("LateUpdate"));
            overrides[t] = o;
            return o;
        }
    }

    public void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        startBatch.Clear();
        // Start may enable further components, which join pendingStarts; they wait for the next
        // call.
        startBatch.AddRange(pendingStarts);
        foreach (var c in startBatch)
        {
            if (c.IsDestroyed || c.Started || !c.isActiveAndEnabled) continue;
            c.Started = true;
            Safe(c, c.Start);
        }
        startBatch.Clear();
        // Components that were disabled or hidden stay queued until they can start.
        pendingStarts.RemoveAll(static c =>
        {
            if (!c.IsDestroyed && !c.Started) return false;
            c.PendingStart = false;
            return true;
        });
    }

    public void RunUpdates() => Run(updates, late: false);
    public void RunLateUpdates() => Run(lateUpdates, late: true);

    private void Run(List<Component?> list, bool late)
    {
        // Components enabled during the pass land beyond n and first run in the next one. With A,
        // B, C listed, if A disables B, slot 1 turns null and C still runs at index 2; the sweep
        // comes after the loop.
        var n = list.Count;
        var holes = false;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null) { holes = true; continue; }
            if (!c.Started || c.IsDestroyed) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) { rt.Log.Exception(e, $"{c.GetType().Name} on {c.gameObject?.name}"); }
        }
        if (holes || list.Count > n) list.RemoveAll(static c => c is null);
    }

    public void Broadcast(Action<Component> call)
    {
        foreach (var go in rt.AllObjects(activeOnly: true).ToArray())
            foreach (var c in go.Components.ToArray())
                if (c.Awoken && !c.IsDestroyed) Safe(c, () => call(c));
    }

    public void DestroyObject(GameObject go, bool quiet = false)
    {
        if (go.IsDestroyed) return;
        // Disables the whole tree first, so each OnDisable runs before the first OnDestroy.
        if (!quiet && go.activeInHierarchy) Deactivate(go);
        DestroyTree(go, quiet);
        if (go.transform.parent is not null) go.transform.DetachRaw();
        else rt.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go, bool quiet)
    {
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject, quiet);
        foreach (var c in go.Components.ToArray())
        {
            // Clearing the flag makes Finish skip OnDisable; Finish itself then clears the update
            // lists.
            if (quiet) c.EnabledCalled = false;
            Finish(c, quiet);
        }
        go.IsDestroyed = true;
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) CallDisable(c);
        Finish(c, false);
        c.gameObject.Components.Remove(c);
    }

    private void Finish(Component c, bool quiet)
    {
        if (c.EnabledCalled) CallDisable(c);
        rt.Routines.StopAll(c);
        rt.Tweens.KillOwner(c);
        // Runs before IsDestroyed is set, so the component still tests as alive inside its own
        // OnDestroy.
        if (c.Awoken && !quiet) Safe(c, c.OnDestroy);
        c.IsDestroyed = true;
        Remove(updates, c);
        Remove(lateUpdates, c);
        if (c.PendingStart)
        {
            c.PendingStart = false;
            pendingStarts.Remove(c);
        }
    }

    private void Safe(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { rt.Log.Exception(e, $"{c.GetType().Name} on {c.gameObject?.name}"); }
    }
}
