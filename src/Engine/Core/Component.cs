using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Behaviour attached to a scene object; the runtime calls its lifecycle methods.</summary>
public abstract class Component : EngineObject
{
    private bool enabledFlag = true;
    internal bool Awoken, Started, EnabledCalled, PendingStart;

    /// <summary>The object this component sits on.</summary>
    public GameObject gameObject { get; private set; } = null!;

    /// <summary>The object's rect transform.</summary>
    public RectTransform transform => gameObject.transform;

    /// <summary>Same as transform; kept for layout code that reads it as a rect.</summary>
    public RectTransform rectTransform => gameObject.transform;

    /// <summary>The object's name.</summary>
    public string name { get => gameObject.name; set => gameObject.name = value; }
    /// <summary>The object's tag.</summary>
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void Attach(GameObject go) => gameObject = go;

    internal void ResetForCopy()
    {
        Awoken = Started = EnabledCalled = PendingStart = false;
        IsDestroyed = false;
        RenewInstanceId();
    }

    /// <summary>Switches the component's calls on or off.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (IsDestroyed || !Awoken || !gameObject.activeInHierarchy) return;
            if (value) Runtime.Current.Lifecycle.CallEnable(this);
            else Runtime.Current.Lifecycle.CallDisable(this);
        }
    }

    internal void SetEnabledRaw(bool value) => enabledFlag = value;

    /// <summary>True when enabled and its object is shown.</summary>
    public bool isActiveAndEnabled => !IsDestroyed && enabledFlag && gameObject.activeInHierarchy;

    /// <summary>Once, when first shown.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes live (enabled on a shown object).</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Each time the component stops being live, and before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first frame update after the component woke.</summary>
    protected internal virtual void Start() { }
    /// <summary>Each frame, after input and pointer events.</summary>
    protected internal virtual void Update() { }
    /// <summary>Each frame, after every Update and the frame's routines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the window gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>When the window is minimised (true) or restored (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>Once, as the program ends.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    /// <summary>The first T on this object or below it; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every T on this object and below it; inactive objects only when asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>The first T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    /// <summary>True when the object's tag is t.</summary>
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Starts a waiting routine owned by this component; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine by method name (no arguments).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m?.Invoke(this, null) is IEnumerator e ? StartCoroutine(e) : null;
    }

    /// <summary>Stops a routine started by StartCoroutine.</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Runtime.Current.Routines.Stop(routine); }
    /// <summary>Stops the routine running this enumerator on this component.</summary>
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) Runtime.Current.Routines.Stop(this, routine); }
    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);
    /// <summary>Stops every routine of this component except the one given.</summary>
    public void StopAllCoroutinesBut(Coroutine keep) => Runtime.Current.Routines.StopAllBut(this, keep);
    /// <summary>Runs a live routine of this component on to its next wait at once, as a fresh start would; false once it has ended.</summary>
    public bool ResumeCoroutineNow(Coroutine routine) => routine.Owner == this && Runtime.Current.Routines.AdvanceNow(routine);

    /// <summary>Calls a method of this component by name after a delay in seconds.</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeLater(methodName, delay)).IsInvoke = true;

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => Runtime.Current.Routines.StopWhere(this, r => r.IsInvoke);

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null) Debug.LogError($"Invoke: {GetType().Name} has no method {methodName}");
        else m.Invoke(this, null);
    }

    /// <summary>The component type and its object's name, for logs.</summary>
    public override string ToString() => $"{GetType().Name}({(gameObject is null ? "?" : gameObject.name)})";
}
