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

    public string name { get => gameObject.name; set => gameObject.name = value; }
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
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first frame update after the component woke.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Starts a waiting routine owned by this component; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine by method name (no arguments).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m?.Invoke(this, null) is IEnumerator e ? StartCoroutine(e) : null;
    }

    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Runtime.Current.Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) Runtime.Current.Routines.Stop(this, routine); }
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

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

    public override string ToString() => $"{GetType().Name}({(gameObject is null ? "?" : gameObject.name)})";
}
