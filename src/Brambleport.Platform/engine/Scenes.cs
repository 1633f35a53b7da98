namespace Brambleport.Platform;

/// <summary>Object templates by name: a builder fills a fresh object tree.</summary>
public static class Templates
{
    static readonly Dictionary<string, Action<GameObject>> builders = new();

    public static void Register(string name, Action<GameObject> build) => builders[name] = build;
    public static bool Has(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>Builds the template (awoken once whole); null when no template has that name.</summary>
    public static GameObject? Instantiate(string name, Transform? parent = null)
    {
        if (!builders.TryGetValue(name, out var build)) return null;
        using (Engine.Build())
        {
            var go = new GameObject(name, parent);
            build(go);
            return go;
        }
    }
}

/// <summary>A scene load over frames; yieldable.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal int framesLeft;
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0.5f;
    public bool KeepWaiting => !isDone;
}

/// <summary>Scenes by name: a builder creates a scene's objects; loading destroys the old scene's objects.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> builders = new();
    static string? pending;
    static AsyncOperation? pendingAsync;

    public static string activeSceneName { get; private set; } = "";
    public static event Action<string>? sceneLoaded;

    public static void Register(string name, Action build) => builders[name] = build;
    public static bool Has(string name) => builders.ContainsKey(name);

    internal static void Reset() { pending = null; pendingAsync = null; activeSceneName = ""; }

    /// <summary>Loads at the end of the current frame (at once outside a frame).</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) { Engine.ReportError(new ArgumentException($"No scene '{name}'")); return; }
        if (!Engine.InFrame) { Load(name); return; }
        pending = name;
    }

    /// <summary>Loads over the next frames; the operation is done once the new scene exists.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { framesLeft = 2 };
        if (!builders.ContainsKey(name))
        {
            Engine.ReportError(new ArgumentException($"No scene '{name}'"));
            op.isDone = true;
            return op;
        }
        pending = name;
        pendingAsync = op;
        return op;
    }

    internal static void EndOfFrame()
    {
        if (pending == null) return;
        if (pendingAsync != null && --pendingAsync.framesLeft > 0) return;
        var name = pending;
        var op = pendingAsync;
        pending = null;
        pendingAsync = null;
        Load(name);
        if (op != null) op.isDone = true;
    }

    static void Load(string name)
    {
        Engine.DestroySceneObjects();
        activeSceneName = name;
        using (Engine.Build()) builders[name]();
        sceneLoaded?.Invoke(name);
    }
}
