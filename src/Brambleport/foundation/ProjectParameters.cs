/*
 * Holds the tuning values as public instance fields with working defaults, and lets a JSON object
 * replace them by field name. While an instance is alive, other code reaches it through the static
 * main, which Awake sets and OnDestroy or an engine reset clears. A table built once by reflection
 * maps each field name to its field, so ApplyOverrides needs no list of settings. Renaming a field
 * therefore renames the setting, and files that use the old name stop loading.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Brambleport;

/// <summary>The game's tuning values. Code only reads them; the scene data may override the defaults.</summary>
public class ProjectParameters : Component
{
    /// <summary>
    /// Null before Awake and after the instance is gone, so a reader that may run then needs its
    /// own defaults, as ProfileAssistant has (5 hearts, 1800 seconds).
    /// </summary>
    public static ProjectParameters main = null!;

    public int test_value_simplebomb_id = 2;
    public int test_value_linebomb_id = 4;
    public bool on_ab_remote_fetch = true;
    public int ab_count_interstitial = 2;
    public int ab_block_interstitial_level = 2;
    public bool ab_on_direct_show_hint = false;
    public bool ab_on_level_reward = false;
    public bool ab_show_ads = false;
    public float ab_chip_swap_drag_sensitive = 0.05f;
    public float chip_generate_delay_time = 0.15f;
    public float chip_generate_spawn_offset = 0.6f;
    public int server_time_out = 5;
    public int on_move_video = 3;
    public int on_move_extra = 0;
    public int wait_time_reward_ads = 30;
    public int wait_time_interstitial_ads = 5;
    public int cap_time_pause_ads = 60;
    public bool square_combination = true;
    public float chip_acceleration = 20f;
    public float chip_max_velocity = 17f;
    public float swap_duration = 0.2f;
    public float findsolution_duration = 0.2f;
    public float findhint_duration = 5f;
    public int refilling_time = 30;
    public int hourlyreward_hour = 4;
    public int dailyreward_hour = 12;
    public int costume_day = 7;
    public int quest_coins = 17;
    public int bombs_max = 50;
    public int limit_life_time = 2;
    public int lifes_limit = 5;
    public float slot_offset = 0.7f;
    public float music_volume_max = 0.7f;
    public float sfx_volume_max = 0.4f;
    public string ios_AppID = "";
    public string cognitoIdentityPoolId = "";
    public float chip_scale = 0.89f;
    public float item_scale = 1.1f;
    public float ladybird_scale = 1.1f;
    public float stone_scale = 0.82f;
    public float bunny_scale = 0.82f;
    public float block_scale = 0.82f;
    public float chocolate_scale = 1.21f;
    public float biscuit_scale = 0.82f;
    public float jam_scale = 0.6f;
    public float sugardrop_scale = 0.45f;
    public float weed_scale = 1f;
    public float thorn_scale = 0.8f;
    public float bag_scale = 0.6f;
    public float candle_scale = 0.72f;
    public float keybox_scale = 0.72f;
    public float keybox_key_scale = 0.7f;
    public float fx_puzzle_scale = 0.3f;
    public float fx_ice_crash_scale = 0.5f;
    public float fx_rock_crash_scale = 0.3f;
    public float score_remain_moves = 1.1f;
    public int daily_mission_reward_hard = 50;
    public int daily_mission_reward_normal = 30;
    public int daily_mission_reward_easy = 10;
    public int free_heart_by_gold = 5;
    public int free_heart_by_ad = 1;
    public int free_heart_by_ad_count = 5;
    public int free_heart_cost_gold = 900;
    public float cursor_disable_magnitude = 0.05f;
    public string start_deco_scene = "Facade";
    public int scene_list_max_size = 10;
    /// <summary>
    /// Also the cap up to which ProfileAssistant.CatchUpHearts regenerates hearts.
    /// </summary>
    public int start_user_heart = 5;
    public int start_user_gold = 1000;
    /// <summary>
    /// Seconds per regenerated heart. With 1800, a heart due 4000 seconds ago gives 4000 / 1800 = 2
    /// further hearts besides the due one, and 400 seconds carry over. Zero or less fills the
    /// hearts to the cap at once.
    /// </summary>
    public int heart_increase_time_interval_s = 1800;
    public float deco_progress_change_s = 0.5f;
    public int username_input_min = 3;
    public int username_input_max = 15;
    public int reward_item_count = 1;
    public int reward_coin_count = 1000;
    /// <summary>
    /// ProfileAssistant.Start loads no stage for a level above this. Less repeatLevel it gives the
    /// replay span: 1000 - 100 = 900 by default.
    /// </summary>
    public int totalLevels = 1000;
    public int repeatLevel = 100;
    public int booster_spoon_gold = 1900;
    public int booster_cross_gold = 3900;
    public int booster_finger_gold = 4900;
    public int clearbonus_coins_linebomb = 2;
    public int clearbonus_coins_ladybird = 1;
    public int clearbonus_coins_simplebomb = 3;
    public int clearbonus_coins_ultracolor = 4;

    static ProjectParameters()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake()
    {
        // The delegate below looks main up at each call, so it follows later overrides and a
        // replaced instance, and gives 0 when there is none.
        main = this;
        // levels of one replay cycle, for the level loader's replay offset
        FieldAssistant.replaySpanSource = static () => main != null ? main.totalLevels - main.repeatLevel : 0;
    }

    protected override void OnDestroy()
    {
        // A newer instance may have taken main already; the test keeps this one's end from
        // clearing it.
        if (main == this) main = null!;
    }

    static readonly Dictionary<string, FieldInfo> fields = BuildFieldTable();

    static Dictionary<string, FieldInfo> BuildFieldTable()
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Only public instance fields declared here become settings, which leaves out main, this
        // table and anything inherited from Component.
        foreach (var f in typeof(ProjectParameters).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            map[f.Name] = f;
        return map;
    }

    /// <summary>Names of every tuning value, in declared order.</summary>
    public static IEnumerable<string> FieldNames
    {
        get
        {
            foreach (var f in typeof(ProjectParameters).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                yield return f.Name;
        }
    }

    /// <summary>
    /// Applies overrides from a JSON object of name to value. An unknown name, a value of the wrong kind or
    /// a value out of range is a load error, so a misspelt setting never passes unnoticed.
    /// Nothing is changed when the text has an error.
    /// </summary>
    public void ApplyOverrides(string json, string source = "settings")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SettingsException($"{source}: not valid JSON ({e.Message})", e); }
        // The elements read from the document are valid only until it is disposed, so all
        // conversion happens inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"{source}: expected an object of setting names to values");
            // Every entry is converted before the first field is set, so an error in the last
            // entry still leaves all fields as they were. A name given twice is set twice, and the
            // later value stays.
            var parsed = new List<(FieldInfo field, object value)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Names match by exact case.
                if (!fields.TryGetValue(p.Name, out var f))
                    throw new SettingsException($"{source}: unknown setting \"{p.Name}\"");
                parsed.Add((f, Convert(f, p.Value, source)));
            }
            foreach (var (f, v) in parsed) f.SetValue(this, v);
        }
    }

    static object Convert(FieldInfo f, JsonElement v, string source)
    {
        // The field's type decides which JSON kind is accepted. A field of a new type needs a
        // branch here and in KindName, or each value for it is refused.
        var t = f.FieldType;
        // 2.5 or 3000000000 does not fit and falls through to the exception.
        if (t == typeof(int) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        // A number too large for a float, such as 1e39, can come back as infinity, which IsFinite
        // refuses.
        if (t == typeof(float) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x)) return x;
        if (t == typeof(bool) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        if (t == typeof(string) && v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
        // The raw text keeps its quotes, so "5" given for a number shows as a string.
        throw new SettingsException(string.Format(CultureInfo.InvariantCulture,
            "{0}: setting \"{1}\" needs a {2}, got {3}", source, f.Name, KindName(t), v.GetRawText()));
    }

    static string KindName(Type t) =>
        t == typeof(int) ? "32-bit integer" : t == typeof(float) ? "number" : t == typeof(bool) ? "true or false" : "text";
}

/// <summary>The settings file of the scene data does not fit the settings object.</summary>
public sealed class SettingsException : Exception
{
    /// <summary>
    /// The inner exception is set only when the text could not be parsed as JSON.
    /// </summary>
    public SettingsException(string message, Exception? inner = null) : base(message, inner) { }
}
