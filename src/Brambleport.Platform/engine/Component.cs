namespace Brambleport.Platform;

/// <summary>Base of every behaviour attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    GameObject? owner;
    internal bool enabledFlag = true;
    internal bool awoken, started, enabledCalled, destroyed, destroyPending, startQueued;
    internal readonly long id;
    /// <summary>Which per-frame phases this type overrides (bits of <see cref="Phases"/>).</summary>
    internal readonly int overrides;
    /// <summary>Which phase lists this component is in now.</summary>
    internal int inPhases;
    /// <summary>Running routines and pending delayed calls owned by this component (skips scans when zero).</summary>
    internal int routineCount, invokeCount;

    protected Component()
    {
        id = Engine.NextId();
        overrides = Phases.Of(GetType());
    }

    internal void Attach(GameObject go) => owner = go;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;

    /// <summary>True once this component or its object is destroyed.</summary>
    public bool IsDestroyed => destroyed || (owner?.destroyed ?? true);

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy && !destroyed;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value || this is Transform) return;
            enabledFlag = value;
            Transform.treeVersion++;
            Engine.RefreshEnabled(this);
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The frame loop calls the lifecycle through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // Component lookups on the same object.
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName, object? arg = null) => gameObject.SendMessage(methodName, arg);

    // Routines.
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts the routine on an ended handle of this component when it can, else on a new one.</summary>
    /// <remarks>Only for a handle the component never hands out: whoever holds it sees it run again.</remarks>
    internal Coroutine StartCoroutine(IEnumerator routine, Coroutine? ended) => Routines.Start(this, routine, null, ended);

    /// <summary>Starts the routine returned by the method of that name (no argument or one).</summary>
    public Coroutine StartCoroutine(string methodName, object? arg = null)
    {
        var e = MethodCache.CallRoutine(this, methodName, arg);
        if (e == null)
        {
            Engine.ReportError(new MissingMethodException($"{GetType().Name} has no routine '{methodName}'"));
            return Coroutine.Finished(this);
        }
        return Routines.Start(this, e, methodName);
    }

    public void StopCoroutine(Coroutine? routine) { if (routine != null && routine.owner == this) Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator? routine) { if (routine != null) Routines.StopByEnumerator(this, routine); }
    public void StopCoroutine(string methodName) => Routines.StopByName(this, methodName);
    public void StopAllCoroutines() => Routines.StopAll(this);

    // Delayed calls by method name.
    public void Invoke(string methodName, float time) => Invoker.Add(this, methodName, time, -1f);
    public void InvokeRepeating(string methodName, float time, float repeatRate) => Invoker.Add(this, methodName, time, repeatRate);
    public void CancelInvoke() => Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);
    public bool IsInvoking() => Invoker.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);

    // Object helpers.
    public static void Destroy(GameObject? go, float delay = 0f) => Engine.Destroy(go, delay);
    public static void Destroy(Component? c, float delay = 0f) => Engine.Destroy(c, delay);
    public static void DestroyImmediate(GameObject? go) => Engine.DestroyImmediate(go);
    public static void DontDestroyOnLoad(GameObject go) => GameObject.DontDestroyOnLoad(go);
    public static GameObject? Instantiate(string template, Transform? parent = null) => Templates.Instantiate(template, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectsOfType<T>(includeInactive);
    /// <summary>The same search into a list the caller keeps, for searches made during play.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => Engine.FindObjectsOfType(results, includeInactive);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
