namespace Engine;

/// <summary>A loaded scene: its name and build index.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        IsPersistentScene = persistent;
    }

    /// <summary>The scene's name in the build list.</summary>
    public string name { get; }
    /// <summary>The scene's place in the build list.</summary>
    public int buildIndex { get; }
    /// <summary>True while the scene's objects are in the world.</summary>
    public bool isLoaded { get; internal set; } = true;
    internal bool IsPersistentScene { get; }

    /// <summary>The scene's root objects in order.</summary>
    public GameObject[] GetRootGameObjects() => Runtime.Current.Roots.Where(r => r.scene == this && !r.IsDestroyed).ToArray();

    /// <summary>"Scene(name, index)", for logs.</summary>
    public override string ToString() => $"Scene({name}, {buildIndex})";
}

/// <summary>How a scene load treats the scene before it.</summary>
public enum LoadSceneMode
{
    /// <summary>The scene before it is unloaded.</summary>
    Single,
    /// <summary>The scene before it stays.</summary>
    Additive
}

/// <summary>One entry of the build list: a scene name and how its objects are made.</summary>
public sealed record SceneEntry(string Name, Action<Scene>? Build = null);

/// <summary>An operation that finishes over frames, such as a scene load.</summary>
public class AsyncOperation
{
    /// <summary>0..1; a held scene load waits at 0.9.</summary>
    public float progress { get; internal set; }
    /// <summary>True once finished.</summary>
    public bool isDone { get; internal set; }

    /// <summary>While false, a scene load holds at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Called once when the operation finishes; a failing listener is logged.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        if (completed is null) return;
        foreach (var d in completed.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)d)(this); }
            catch (Exception e) when (Runtime.HasCurrent) { Runtime.Current.Log.Exception(e, "operation completion"); }
        }
    }

    /// <summary>An operation that is already done.</summary>
    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}

/// <summary>Scenes by build index and name, with loads finishing at the end of a frame.</summary>
public sealed class SceneManagerCore
{
    private readonly Runtime rt;
    private readonly List<SceneEntry> build = new();
    private PendingLoad? pending;
    private readonly List<AsyncOperation> superseded = new();

    private sealed class PendingLoad(int index, AsyncOperation op, bool async)
    {
        public int Index = index;
        public AsyncOperation Op = op;
        public bool Async = async;
        public int Frames;
    }

    internal SceneManagerCore(Runtime rt)
    {
        this.rt = rt;
        PersistentScene = new Scene("DontDestroyOnLoad", -1, persistent: true);
        Active = new Scene("Untitled", -1);
    }

    internal Scene PersistentScene { get; }
    /// <summary>The scene loaded last.</summary>
    public Scene Active { get; private set; }
    internal Scene ActiveSceneForNewObjects => Active;

    /// <summary>Builds a scene's objects from its entry; the default reads the scene file "Scenes/" + name.</summary>
    public Action<Scene, SceneEntry>? DefaultBuilder { get; set; }

    /// <summary>Raised after a scene's objects were created and woken, before their first frame.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Number of scenes in the build list.</summary>
    public int Count => build.Count;

    /// <summary>Replaces the build list.</summary>
    public void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        build.Clear();
        build.AddRange(entries);
    }

    /// <summary>The build list in order.</summary>
    public IReadOnlyList<SceneEntry> BuildList => build;

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name) => build.FindIndex(e => e.Name == name);

    /// <summary>Loads a scene at the end of this frame; a later load asked for first replaces it.</summary>
    public void Load(int index)
    {
        Check(index);
        Replace(new PendingLoad(index, new AsyncOperation(), false));
    }

    // A load asked for while another waits takes its place; the earlier operation ends with it, so no waiter hangs.
    private void Replace(PendingLoad next)
    {
        if (pending is not null) superseded.Add(pending.Op);
        pending = next;
    }

    private void CompleteSuperseded()
    {
        var ops = superseded.ToArray();
        superseded.Clear();
        foreach (var op in ops) op.Complete();
    }

    /// <summary>Loads a scene by name at the end of this frame; unknown names throw.</summary>
    public void Load(string name) => Load(IndexOrThrow(name));

    /// <summary>Loads a scene over frames; the operation tells progress and can hold activation.</summary>
    public AsyncOperation LoadAsync(int index)
    {
        Check(index);
        var op = new AsyncOperation();
        Replace(new PendingLoad(index, op, true));
        return op;
    }

    /// <summary>Loads a scene by name over frames; unknown names throw.</summary>
    public AsyncOperation LoadAsync(string name) => LoadAsync(IndexOrThrow(name));

    private int IndexOrThrow(string name)
    {
        var i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list");
        return i;
    }

    private void Check(int index)
    {
        if (index < 0 || index >= build.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene index {index} is outside the build list of {build.Count}");
    }

    /// <summary>Loads a scene at once (hosts and tests start with this); a broken scene file throws.</summary>
    public void LoadNow(int index)
    {
        Check(index);
        if (pending is not null) superseded.Add(pending.Op);
        pending = null;
        Activate(index, strict: true);
        CompleteSuperseded();
    }

    internal void EndFrame()
    {
        if (pending is null) return;
        var p = pending;
        if (p.Async)
        {
            p.Frames++;
            if (p.Op.progress < 0.9f) { p.Op.progress = Math.Min(0.9f, p.Frames * 0.3f); return; }
            if (!p.Op.allowSceneActivation) return;
        }
        pending = null;
        Activate(p.Index, strict: false);
        CompleteSuperseded();
        p.Op.Complete();
    }

    private void Activate(int index, bool strict)
    {
        var entry = build[index];
        var old = Active;
        rt.DestroyScene(old);
        old.isLoaded = false;
        var loadedBefore = rt.ResourcesStore.LoadedPictures();
        var scene = new Scene(entry.Name, index);
        Active = scene;
        using (rt.Lifecycle.Suspend())
        {
            try
            {
                if (entry.Build is not null) entry.Build(scene);
                else DefaultBuilder?.Invoke(scene, entry);
            }
            catch (SceneFileException e) when (!strict)
            {
                // A broken scene file leaves what was built so far; the game goes on and the log says why.
                rt.Log.Error($"Scene {entry.Name} could not be built: {e.Message}");
            }
        }
        foreach (var root in scene.GetRootGameObjects()) rt.Lifecycle.Activate(root);
        // Objects the build made persistent, or put under persistent ones, wake with the scene too.
        foreach (var root in PersistentScene.GetRootGameObjects()) rt.Lifecycle.Activate(root);
        rt.NotifyScreenChanged();
        if (SceneLoaded is not null)
            foreach (var d in SceneLoaded.GetInvocationList())
            {
                // One failing listener must not keep the others from setting the scene up.
                try { ((Action<Scene, LoadSceneMode>)d)(scene, LoadSceneMode.Single); }
                catch (Exception e) { rt.Log.Exception(e, "sceneLoaded listener"); }
            }
        // After the build, so the pictures both scenes show are neither freed nor read again.
        rt.ReleaseLeftPictures(old.name, loadedBefore);
    }
}

/// <summary>Static access to the running world's scenes.</summary>
public static class SceneManager
{
    private static SceneManagerCore Core => Runtime.Current.Scenes;

    /// <summary>Number of scenes in the build list.</summary>
    public static int sceneCountInBuildSettings => Core.Count;
    /// <summary>The scene loaded last.</summary>
    public static Scene GetActiveScene() => Core.Active;
    /// <summary>Loads a scene by index at the end of this frame.</summary>
    public static void LoadScene(int index) => Core.Load(index);
    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public static void LoadScene(string name) => Core.Load(name);
    /// <summary>Loads a scene by index over frames.</summary>
    public static AsyncOperation LoadSceneAsync(int index) => Core.LoadAsync(index);
    /// <summary>Loads a scene by name over frames.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Core.LoadAsync(name);

    /// <summary>Told after a scene's objects were made and woken, before their first frame.</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Core.SceneLoaded += value;
        remove => Core.SceneLoaded -= value;
    }
}
