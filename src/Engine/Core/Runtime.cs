using System.Numerics;

namespace Engine;

/// <summary>
/// One running game world: scenes, objects, routines, tweens, input and services. Time moves only
/// through <see cref="Step"/>, so a test drives any number of frames.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? threadCurrent;
    private static Runtime? globalCurrent;
    private static Runtime? newest;

    /// <summary>The world that static look-ups (Find, Time, Input...) answer from.</summary>
    public static Runtime Current => threadCurrent ?? globalCurrent ?? throw new InvalidOperationException("No engine runtime is running");

    /// <summary>True while a world is running on this thread.</summary>
    public static bool HasCurrent => (threadCurrent ?? globalCurrent) is not null;

    private readonly List<GameObject> roots = new();
    private readonly List<(EngineObject obj, double at)> pendingDestroys = new();

    internal int LayoutVersion;
    internal readonly List<GameObject> LayoutScratch = new();
    internal readonly Lifecycle Lifecycle;
    internal readonly Routines Routines;

    /// <summary>The build list and the loaded scene.</summary>
    public SceneManagerCore Scenes { get; }
    /// <summary>Running tweens, advanced each frame.</summary>
    public Tweener Tweens { get; }
    /// <summary>This frame's keys, pointer, touches and pad.</summary>
    public InputSystem Input { get; }
    /// <summary>Routes pointer input to UI handlers by raycast.</summary>
    public EventRouter Events { get; }
    /// <summary>Plays audio sources through the host's backend.</summary>
    public AudioSystem Audio { get; }
    /// <summary>Resources by content path, including ones added in memory.</summary>
    public ResourceStore ResourcesStore { get; }
    /// <summary>The preference store behind PlayerPrefs.</summary>
    public PrefStore Prefs { get; }
    /// <summary>Screen, clipboard and system facts from the host.</summary>
    public IDevice Device { get; }
    /// <summary>The engine log.</summary>
    public EngineLog Log { get; }
    /// <summary>Measures text for layout; the host swaps in its font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproxTextMeasurer();

    /// <summary>Seconds since start, advanced by steps.</summary>
    public float Time => (float)Clock;

    /// <summary>The same clock in double precision, so long runs keep waits on their frames.</summary>
    internal double Clock { get; private set; }

    private int lastScreenWidth, lastScreenHeight, laidOutVersion = -1;
    /// <summary>Length of the current frame step in seconds.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Frame length eased over recent steps.</summary>
    public float SmoothDeltaTime { get; private set; } = 1f / 45f;
    /// <summary>Frames stepped since start.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Frames per second the desktop host paces itself to.</summary>
    public int TargetFrameRate { get; set; } = 45;
    /// <summary>False while the window has lost focus.</summary>
    public bool IsFocused { get; private set; } = true;
    /// <summary>True while the host has paused the application (the window is minimised).</summary>
    public bool IsPaused { get; private set; }
    /// <summary>True once the game asked to quit; the host ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The one random source; seed it for repeatable runs.</summary>
    public Random Random { get; private set; } = new(12345);

    /// <summary>Starts a world and makes it the current one; statics left by an earlier world are reset first.</summary>
    public Runtime(RuntimeOptions options)
    {
        Device = options.Device;
        Log = options.Log ?? new EngineLog(null);
        // An earlier world may have ended without Dispose; its statics must not reach this one.
        StaticReset.RunAll(Log);
        newest = this;
        ResourcesStore = new ResourceStore(options.ContentRoot);
        Prefs = options.Prefs ?? new PrefStore(null, Log);
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Scenes = new SceneManagerCore(this);
        Tweens = new Tweener(this);
        Input = new InputSystem(this);
        Events = new EventRouter(this);
        Audio = new AudioSystem(this);
        if (options.Seed is int seed) Random = new Random(seed);
        MakeCurrent();
    }

    /// <summary>Makes this world the one static look-ups answer from.</summary>
    public void MakeCurrent()
    {
        threadCurrent = this;
        globalCurrent = this;
    }

    /// <summary>Reseeds the random source.</summary>
    public void Seed(int seed) => Random = new Random(seed);

    /// <summary>Advances the world by one frame of the given length in seconds.</summary>
    public void Step(float dt)
    {
        MakeCurrent();
        FrameCount++;
        DeltaTime = dt;
        Clock += dt;
        NoteLayoutChanges();
        SmoothDeltaTime += (dt - SmoothDeltaTime) * 0.2f;
        Input.BeginFrame();
        // Taps on the first frame after a load or a change meet laid-out objects.
        if (LayoutVersion != laidOutVersion) Layout.RunPass(this);
        Events.Process();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.Resume(RoutinePhase.Update);
        Tweens.Advance(dt);
        Lifecycle.RunLateUpdates();
        Layout.RunPass(this);
        laidOutVersion = LayoutVersion;
        Routines.Resume(RoutinePhase.EndOfFrame);
        Audio.EndFrame();
        FlushDestroys();
        Scenes.EndFrame();
    }

    /// <summary>
    /// Lays the world out now, as the next step would first. A host that sets the world up on another thread
    /// calls it there, so the first step finds the layout done.
    /// </summary>
    public void LayOut()
    {
        MakeCurrent();
        NoteLayoutChanges();
        if (LayoutVersion == laidOutVersion) return;
        Layout.RunPass(this);
        laidOutVersion = LayoutVersion;
    }

    private void NoteLayoutChanges()
    {
        if (Device.ScreenWidth != lastScreenWidth || Device.ScreenHeight != lastScreenHeight)
        {
            // A host that resized without saying so still gets fresh layouts.
            lastScreenWidth = Device.ScreenWidth;
            lastScreenHeight = Device.ScreenHeight;
            LayoutVersion++;
        }
        foreach (var root in roots)
            if (root.GetComponent<Canvas>() is { } canvas && canvas.ScalerChanged()) { LayoutVersion++; break; }
    }

    /// <summary>Tells components that the window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        BroadcastFocus(focused);
    }

    // Apart from the check, so the closure is only made when there is news (the host asks every frame).
    private void BroadcastFocus(bool focused) => Lifecycle.Broadcast(c => c.OnApplicationFocus(focused));
    private void BroadcastPause(bool paused) => Lifecycle.Broadcast(c => c.OnApplicationPause(paused));

    /// <summary>Tells components that the application paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        BroadcastPause(paused);
    }

    /// <summary>Asks the host to quit after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Sends the quit call to every component; the host calls it once when it stops.</summary>
    public void Shutdown()
    {
        Lifecycle.Broadcast(c => c.OnApplicationQuit());
        Prefs.Save();
    }

    /// <summary>Changes the screen size; layouts follow on the next query.</summary>
    public void NotifyScreenChanged() => LayoutVersion++;

    // Objects.

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        LayoutVersion++;
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>The place of a root among the roots of its own scene.</summary>
    internal int RootIndex(GameObject go)
    {
        var i = 0;
        foreach (var r in roots)
        {
            if (r == go) return i;
            if (r.scene == go.scene) i++;
        }
        return -1;
    }

    /// <summary>Moves a root among the roots of its own scene; other scenes' roots keep their places.</summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        var seen = 0;
        var insertAt = -1;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].scene != go.scene) continue;
            if (seen == index) { insertAt = i; break; }
            seen++;
            insertAt = i + 1;
        }
        if (insertAt < 0) insertAt = roots.Count;
        roots.Insert(insertAt, go);
    }

    /// <summary>Root objects in draw order: persistent ones first, then the loaded scenes.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live object, depth first in hierarchy order (a snapshot taken at the call).</summary>
    public IEnumerable<GameObject> AllObjects(bool activeOnly)
    {
        var list = new List<GameObject>();
        CollectObjects(list, activeOnly);
        return list;
    }

    /// <summary>Fills a list with every live object, depth first, without other allocations.</summary>
    internal void CollectObjects(List<GameObject> into, bool activeOnly)
    {
        foreach (var r in roots) Collect(r, into, activeOnly);
    }

    private static void Collect(GameObject go, List<GameObject> into, bool activeOnly)
    {
        if (go.IsDestroyed || (activeOnly && !go.activeSelf)) return;
        into.Add(go);
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, into, activeOnly);
    }

    internal GameObject? FindActive(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            var first = path.Split('/')[0];
            var rest = path[(first.Length)..].TrimStart('/');
            foreach (var r in roots)
            {
                if (r.IsDestroyed || r.name != first || !r.activeSelf) continue;
                var t = rest.Length == 0 ? r.transform : r.transform.Find(rest);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            // Like a name look-up, a path may start below a root.
            return FirstShown(g =>
            {
                if (g.name != first) return false;
                var t = rest.Length == 0 ? g.transform : g.transform.Find(rest);
                return t is not null && t.gameObject.activeInHierarchy;
            }) is { } start ? (rest.Length == 0 ? start : start.transform.Find(rest)!.gameObject) : null;
        }
        // By name, walked in place: screens look names up every frame.
        for (var i = 0; i < roots.Count; i++)
            if (FirstShownNamed(roots[i], nameOrPath) is { } found) return found;
        return null;
    }

    private static GameObject? FirstShownNamed(GameObject go, string name)
    {
        if (go.IsDestroyed || !go.activeSelf) return null;
        if (go.name == name) return go;
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (FirstShownNamed(children[i].gameObject, name) is { } found) return found;
        return null;
    }

    /// <summary>The first shown object in hierarchy order that matches.</summary>
    private GameObject? FirstShown(Func<GameObject, bool> match)
    {
        foreach (var r in roots)
            if (FirstShown(r, match) is { } found) return found;
        return null;
    }

    private static GameObject? FirstShown(GameObject go, Func<GameObject, bool> match)
    {
        if (go.IsDestroyed || !go.activeSelf) return null;
        if (match(go)) return go;
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (FirstShown(children[i].gameObject, match) is { } found) return found;
        return null;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.transform.parent is not null) return;
        Cloner.SetScene(root, Scenes.PersistentScene);
        roots.Remove(root);
        var firstNonPersistent = roots.FindIndex(r => !r.scene.IsPersistentScene);
        if (firstNonPersistent < 0) roots.Add(root); else roots.Insert(firstNonPersistent, root);
    }

    internal void ScheduleDestroy(EngineObject o, float delay)
    {
        foreach (var p in pendingDestroys)
            if (p.obj == o) return;
        pendingDestroys.Add((o, Clock + delay));
    }

    private void FlushDestroys()
    {
        // Destroys asked for by OnDestroy calls of this flush still happen in this frame.
        for (var round = 0; round < 100 && pendingDestroys.Count > 0; round++)
        {
            var due = pendingDestroys.Where(p => p.at <= Clock + 1e-7).ToList();
            if (due.Count == 0) return;
            pendingDestroys.RemoveAll(p => p.at <= Clock + 1e-7);
            foreach (var p in due) if (p.obj) DestroyNow(p.obj);
        }
    }

    internal void DestroyNow(EngineObject o)
    {
        switch (o)
        {
            case GameObject go: Lifecycle.DestroyObject(go); break;
            case RectTransform t: Lifecycle.DestroyObject(t.gameObject); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
        }
    }

    private readonly HashSet<Texture2D> livePictures = new();

    /// <summary>
    /// Raised when a scene was left and the next one built, with the pictures the live objects show: the host
    /// frees its copies of the others.
    /// </summary>
    public event Action<IReadOnlySet<Texture2D>>? PicturesReleased;

    /// <summary>
    /// Set by a host that draws: once a scene is built, the pictures its shown objects draw start decoding on
    /// worker threads while its first frame is stepped.
    /// </summary>
    public bool DecodePicturesAhead { get; set; }

    private readonly HashSet<Texture2D> shownPictures = new();

    private void DecodeShownAhead()
    {
        shownPictures.Clear();
        CollectShownPictures(shownPictures);
        foreach (var t in shownPictures) if (!t.HasPixels) t.DecodeAhead();
    }

    /// <summary>Pictures that active objects' enabled components show, into the set.</summary>
    public void CollectShownPictures(HashSet<Texture2D> into)
    {
        foreach (var r in roots) CollectPictures(r, into, shownOnly: true);
    }

    /// <summary>Pictures shown by any live object, hidden ones included, into the set.</summary>
    public void CollectPictures(HashSet<Texture2D> into)
    {
        foreach (var r in roots) CollectPictures(r, into, shownOnly: false);
    }

    private static void CollectPictures(GameObject go, HashSet<Texture2D> into, bool shownOnly)
    {
        if (go.IsDestroyed || (shownOnly && !go.activeSelf)) return;
        foreach (var c in go.Components)
        {
            if (shownOnly && !c.enabled) continue;
            switch (c)
            {
                case Image img:
                    if (img.sprite is { } s) into.Add(s.texture);
                    if (img.overrideSprite is { } o) into.Add(o.texture);
                    break;
                case RawImage raw when raw.texture is { } t: into.Add(t); break;
                case MeshGraphic mesh when mesh.texture is { } t: into.Add(t); break;
                case MeshRenderer mr when mr.drawnTexture is { } t: into.Add(t); break;
            }
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) CollectPictures(children[i].gameObject, into, shownOnly);
    }

    /// <summary>
    /// A scene was left and the next one built: decoded pixels and the host's copies of the pictures loaded before
    /// the build that no live object shows are freed. Pictures the new scene shares stay where they are.
    /// </summary>
    internal void ReleaseLeftPictures(string left, List<Texture2D> loadedBefore)
    {
        livePictures.Clear();
        CollectPictures(livePictures);
        var freed = ResourceStore.ReleasePictures(loadedBefore, livePictures);
        if (freed > 0) Log.Info($"Left {left}'s pictures released: {freed / (1024 * 1024.0):0.0} MB of decoded pixels");
        PicturesReleased?.Invoke(livePictures);
        if (DecodePicturesAhead) DecodeShownAhead();
    }

    /// <summary>Destroys every object of one scene (a scene change).</summary>
    internal void DestroyScene(Scene scene)
    {
        foreach (var r in roots.Where(r => r.scene == scene).ToArray()) Lifecycle.DestroyObject(r);
        pendingDestroys.RemoveAll(p => !p.obj);
    }

    /// <summary>Ends the world: every object is destroyed, so stale references test as absent; the newest world also runs the static resets.</summary>
    public void Dispose()
    {
        foreach (var r in roots.ToArray()) Lifecycle.DestroyObject(r, quiet: true);
        roots.Clear();
        Audio.StopAll();
        // Statics belong to the newest world; an older one ending leaves them to it.
        if (newest == this)
        {
            newest = null;
            StaticReset.RunAll(Log);
        }
        Log.Dispose();
        if (threadCurrent == this) threadCurrent = null;
        if (globalCurrent == this) globalCurrent = null;
    }
}

/// <summary>What a host gives a new world.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Screen and system facts for the world.</summary>
    public required IDevice Device { get; init; }
    /// <summary>The content folder resources are read from, or null for in-memory resources only.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>The preference store, or null for one in memory only.</summary>
    public PrefStore? Prefs { get; init; }
    /// <summary>The log to write to, or null for one without a file.</summary>
    public EngineLog? Log { get; init; }
    /// <summary>Seed for the random source, or null for the fixed default.</summary>
    public int? Seed { get; init; }
}
