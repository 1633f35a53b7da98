using System.Text.Json;

namespace Brambleport;

/// <summary>Texts by key for each language, from the scene data's string table files.</summary>
public sealed class LocalizedStringTable
{
    readonly Dictionary<SystemLanguage, Dictionary<string, string>> tables = new();

    public SystemLanguage fallback = SystemLanguage.English;

    public void Add(SystemLanguage language, IReadOnlyDictionary<string, string> entries)
    {
        if (!tables.TryGetValue(language, out var t)) tables[language] = t = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in entries) t[kv.Key] = kv.Value;
    }

    /// <summary>Adds a JSON object of key to text; throws <see cref="JsonException"/> on a damaged table.</summary>
    public void AddJson(SystemLanguage language, string json)
    {
        var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(json, Json.Options)
            ?? throw new JsonException("empty string table");
        Add(language, entries);
    }

    /// <summary>The table of the language, or the fallback language's when it has none.</summary>
    public IReadOnlyDictionary<string, string> GetTable(SystemLanguage language)
    {
        if (tables.TryGetValue(language, out var t)) return t;
        if (tables.TryGetValue(fallback, out t)) return t;
        return new Dictionary<string, string>();
    }
}

/// <summary>The text lookup: the text of a key in the player's language.</summary>
public class LocalizationAssistant : Component
{
    public static LocalizationAssistant main = null!;

    public LocalizedStringTable m_StringTable = new();

    /// <summary>Keys asked for that no table holds (a fault of the scene data; the key itself is shown).</summary>
    public readonly HashSet<string> missing = new(StringComparer.Ordinal);

    static LocalizationAssistant()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
    }

    public string this[string entryName]
    {
        get
        {
            var table = m_StringTable.GetTable(Application.systemLanguage);
            if (table.TryGetValue(entryName, out var text)) return text;
            if (missing.Add(entryName)) Console.Error.WriteLine($"[text] no text for \"{entryName}\"");
            return entryName;
        }
    }

    public string GetID(string key) => key;
}
