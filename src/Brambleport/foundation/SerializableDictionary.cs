namespace Serialize;

/// <summary>A map that the scene data stores as two parallel lists and that rebuilds itself from them after loading.</summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> g_InspectorKeys = new();
    public List<TValue> g_InspectorValues = new();

    public SerializableDictionary()
    {
        SyncInspectorFromDictionary();
    }

    public void SyncInspectorFromDictionary()
    {
        g_InspectorKeys.Clear();
        g_InspectorValues.Clear();
        foreach (var kv in this)
        {
            g_InspectorKeys.Add(kv.Key);
            g_InspectorValues.Add(kv.Value);
        }
    }

    /// <summary>Refills the map from the lists, in list order, up to the first key that repeats an earlier one.</summary>
    public void SyncDictionaryFromInspector()
    {
        Clear();
        for (int i = 0; i < g_InspectorKeys.Count; i++)
        {
            if (ContainsKey(g_InspectorKeys[i])) break;
            Add(g_InspectorKeys[i], g_InspectorValues[i]);
        }
    }

    public void OnAfterDeserialize()
    {
        if (g_InspectorKeys.Count == g_InspectorValues.Count) SyncDictionaryFromInspector();
    }

    public void OnBeforeSerialize() { }

    /// <summary>Scene data: fills the stored lists and runs the after-load step, as loading the scene would.</summary>
    public static SerializableDictionary<TKey, TValue> FromLists(IEnumerable<TKey> keys, IEnumerable<TValue> values)
    {
        var d = new SerializableDictionary<TKey, TValue>();
        d.g_InspectorKeys.AddRange(keys);
        d.g_InspectorValues.AddRange(values);
        d.OnAfterDeserialize();
        return d;
    }
}
