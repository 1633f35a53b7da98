namespace Brambleport;

/// <summary>The template registry: code asks for a new instance of a template by its name.</summary>
public partial class ContentAssistant : Component
{
    public sealed class ContentAssistantItem
    {
        public int poolcount;
        /// <summary>The template; it is registered under its own name.</summary>
        public string item = "";
        public string category = "";

        public ContentAssistantItem() { }
        public ContentAssistantItem(string item, string category = "") { this.item = item; this.category = category; }
    }

    public static ContentAssistant main = null!;

    public List<ContentAssistantItem> cItems = new();
    public readonly Dictionary<string, string> content = new(StringComparer.Ordinal);
    public GameObject? zObj;
    public Transform stack = null!;

    static ContentAssistant()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake()
    {
        if (main == null || main.IsDestroyed)
        {
            main = this;
            content.Clear();
            foreach (var entry in cItems)
            {
                if (entry.item.Length == 0) continue;
                if (!content.TryAdd(entry.item, entry.item))
                    Engine.ReportError(new InvalidOperationException($"Template \"{entry.item}\" is listed twice in the registry"));
            }
        }
        stack = new GameObject("Stack", transform).transform;
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
    }

    public bool Has(string key) => content.ContainsKey(key);

    /// <summary>A new instance of the template, without a parent; null when the name is not registered.</summary>
    public GameObject? GetItem(string key)
    {
        if (!content.TryGetValue(key, out var template)) return null;
        return Templates.Instantiate(template);
    }

    public T? GetItem<T>(string key) where T : class => GetItem(key)?.GetComponent<T>();

    /// <summary>A new instance placed at the world position (also kept in <see cref="zObj"/>).</summary>
    public GameObject GetItem(string key, Vector3 position)
    {
        var go = GetItem(key) ?? throw new KeyNotFoundException($"Template \"{key}\" is not registered");
        go.transform.position = position;
        zObj = go;
        return go;
    }

    /// <summary>A new instance placed at the world position with the world rotation (degrees, z about the view axis).</summary>
    public GameObject GetItem(string key, Vector3 position, Vector3 eulerAngles)
    {
        var go = GetItem(key, position);
        go.transform.eulerAngles = eulerAngles;
        return go;
    }

    public T? GetItem<T>(string key, Vector3 position) where T : class => GetItem(key, position).GetComponent<T>();

    /// <summary>The registered template itself (its name), or null.</summary>
    public string? GetPrefab(string key) => content.TryGetValue(key, out var template) ? template : null;

    /// <summary>A new build mark for the decoration item, handed its setting and initialised.</summary>
    public GameObject GetCheckMissionPrefab(string key, DecorationSetting setting)
    {
        var go = GetItem(key) ?? throw new KeyNotFoundException($"Template \"{key}\" is not registered");
        var mark = go.GetComponent<CheckMission>();
        if (mark != null)
        {
            mark.setting = setting;
            mark.Initialize();
        }
        return go;
    }

    public string GetImageName(string chipName, int chipLevel) => "";
}
