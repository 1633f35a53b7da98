namespace Brambleport;

/// <summary>The store catalogue: the build's target app store, the catalogue items and their text keys.</summary>
public class StoreAssistant : Component
{
    [Serializable]
    public class ItemInfo
    {
        public string name = "";
        public string id = "";

        public ItemInfo() { }
        public ItemInfo(string id, string name) { this.id = id; this.name = name; }
    }

    public static StoreAssistant? main;

    public List<ItemInfo> items = new();
    /// <summary>Per-item limit counts; nothing fills it.</summary>
    public Dictionary<string, int> eventLimitlife = new();

    static StoreAssistant()
    {
        Engine.OnReset(static () => main = null);
    }

    /// <summary>The app store this build targets (a build setting).</summary>
    public static AppStore CurrentStore
    {
        get { SdkSettings.Ensure(); return SdkSettings.Store; }
        set { SdkSettings.Ensure(); SdkSettings.Store = value; }
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    public ItemInfo? GetItemByID(string id)
    {
        foreach (var item in items) if (item.id == id) return item;
        return null;
    }

    /// <summary>The count kept for <paramref name="id"/>; -1 for an empty or unknown id.</summary>
    public int GetEventCountLimitlife(string? id)
    {
        if (string.IsNullOrEmpty(id)) return -1;
        return eventLimitlife.TryGetValue(id, out var count) ? count : -1;
    }

    /// <summary>The text keys the catalogue needs: description then name of every item, in order.</summary>
    public List<string> RequriedLocalizationKeys()
    {
        var keys = new List<string>(items.Count * 2);
        foreach (var item in items)
        {
            keys.Add("item_" + item.id + "_description");
            keys.Add("item_" + item.id + "_name");
        }
        return keys;
    }
}
