namespace Brambleport;

/// <summary>
/// Base of the service components: <see cref="Instance"/> finds the one component of type T or creates it on
/// an object named "(singleton) " + the type name that survives scene loads. Once that instance is destroyed,
/// or the application quits, no instance is handed out any more.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static T? _instance;
    static readonly object _lock = new();
    static bool applicationIsQuitting;

    static Singleton()
    {
        Engine.OnReset(static () =>
        {
            lock (_lock)
            {
                _instance = null;
                applicationIsQuitting = false;
            }
        });
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance == null || _instance.IsDestroyed)
                {
                    _instance = null;
                    var found = FindObjectsOfType<T>(true);
                    foreach (var f in found) if (!f.IsDestroyed) { _instance = f; break; }
                    if (_instance == null)
                    {
                        var go = new GameObject("(singleton) " + typeof(T).Name);
                        _instance = go.AddComponent<T>();
                        DontDestroyOnLoad(go);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>Whether an instance is live now (no find or create).</summary>
    public static bool Exists => _instance != null && !_instance.IsDestroyed && !applicationIsQuitting;

    protected override void OnDestroy()
    {
        // a second copy going away (a scene duplicate) must not switch the service off
        if (ReferenceEquals(_instance, this) || _instance == null) applicationIsQuitting = true;
    }

    protected override void OnApplicationQuit()
    {
        applicationIsQuitting = true;
    }
}
