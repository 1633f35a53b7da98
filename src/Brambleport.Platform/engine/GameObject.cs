/*
 * Keeps a tree of named objects, each holding a list of components whose first entry is its
 * transform; parent and child links live in the transforms. New objects and added components are
 * registered with Engine, and by-name messages go out through MethodCache. Searches read the
 * component lists and follow the transforms down or up, passing over components flagged as
 * destroyed. Each object has its own active flag and a cached one that also covers its ancestors,
 * so a change to the first must be followed by a refresh of the second.
 */
namespace Brambleport.Platform;

/// <summary>A node of the scene graph: a name, a transform, an active flag, a layer and components.</summary>
public sealed class GameObject
{
    public string name;
    public readonly Transform transform;
    public int layer;
    public string tag = "Untagged";

    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool destroyed;
    internal bool destroyPending;
    internal bool dontDestroyOnLoad;
    internal readonly long id;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        id = Engine.NextId();
        transform = new Transform();
        transform.Attach(this);
        // Added directly, not through AddComponentInstance, so the transform is not passed to
        // Engine.RegisterComponent and treeVersion stays as it was.
        components.Add(transform);
        Engine.RegisterObject(this);
        if (parent != null) transform.SetParentRaw(parent);
        // Must follow SetParentRaw, because it reads the parent: under an inactive parent the new
        // object starts with activeSelf true but activeInHierarchy false.
        activeInHierarchyFlag = ComputeActiveInHierarchy();
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;
    public bool IsDestroyed => destroyed;
    public GameObject gameObject => this;

    public override string ToString() => name;

    /// <summary>
    /// Looks one level up only and relies on the parent's cached flag, so parents must be refreshed
    /// before their children.
    /// </summary>
    internal bool ComputeActiveInHierarchy() =>
        activeSelfFlag && (transform.parent == null || transform.parent.gameObject.activeInHierarchyFlag);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        Engine.RefreshActive(transform);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // A type that is not a Component fails at the cast, before anything is attached or
        // registered.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        AddComponentInstance(c);
        return c;
    }

    void AddComponentInstance(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{name}'");
        // Attached before it is listed and registered, so the component has its object by the time
        // Engine receives it.
        c.Attach(this);
        components.Add(c);
        Transform.treeVersion++;
        Engine.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        // The earliest added match wins; T may also be an interface, since the constraint only
        // asks for a reference type.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(transform, includeInactive);

    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        // Cuts off the whole branch, not just this object, as descendants of an inactive object
        // count as inactive too.
        if (!includeInactive && !t.gameObject.activeInHierarchy) return null;
        var own = t.gameObject.GetComponent<T>();
        if (own != null) return own;
        // Depth first: the first child's whole subtree is searched before the second child.
        for (int i = 0; i < t.children.Count; i++)
        {
            var found = FindInChildren<T>(t.children[i], includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(transform, includeInactive, result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making an array: for hot paths.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(transform, includeInactive, results);
    }

    internal static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !t.gameObject.activeInHierarchy) return;
        foreach (var c in t.gameObject.components) if (c is T x && !c.destroyed) result.Add(x);
        for (int i = 0; i < t.children.Count; i++) CollectInChildren(t.children[i], includeInactive, result);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state, so a component on an inactive
        // ancestor is found.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of that name on every component of this object (0 or 1 argument).</summary>
    public void SendMessage(string methodName, object? arg = null, bool requireReceiver = false)
    {
        if (destroyed) return;
        bool received = false;
        // Count is read again on each pass, so a called method may add components, and those get
        // the message too; a foreach would throw.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            if (MethodCache.Call(c, methodName, arg)) received = true;
        }
        // Reported rather than thrown, so the caller carries on.
        if (requireReceiver && !received)
            Engine.ReportError(new MissingMethodException($"SendMessage '{methodName}' has no receiver on '{name}'"));
    }

    public void BroadcastMessage(string methodName, object? arg = null)
    {
        SendMessage(methodName, arg);
        // Children come after their parent, and inactive ones are included.
        for (int i = 0; i < transform.children.Count; i++) transform.children[i].gameObject.BroadcastMessage(methodName, arg);
    }

    /// <summary>First active object with this name (creation order); a name with '/' is a path from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Engine.FindObject(nameOrPath);

    public static void DontDestroyOnLoad(GameObject go)
    {
        // The flag goes on the root alone: for A/B/C, passing C marks A.
        var root = go.transform.root.gameObject;
        root.dontDestroyOnLoad = true;
    }
}

/// <summary>Helpers that stand where the game compared a destroyed object with nothing.</summary>
public static class Alive
{
    public static bool IsAlive(this GameObject? go) => go != null && !go.destroyed;
    /// <summary>
    /// A component also counts as gone once its object is destroyed, even if its own flag is not
    /// set.
    /// </summary>
    public static bool IsAlive(this Component? c) => c != null && !c.destroyed && !c.gameObject.destroyed;
}
