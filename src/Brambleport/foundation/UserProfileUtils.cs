using System.Globalization;
using System.Text.Json;

namespace Brambleport;

/// <summary>
/// Reads and writes the profile field by field under the "pf_" keys. A stored value that cannot be read
/// (possibly written by another device through the cloud copy) gives that field's default, never a failure,
/// and tells the store to keep its backup, which holds the value from before the damage (the store's opening
/// has already taken such a value from the backup where it reads there, see <see cref="SaveKeys"/>).
/// </summary>
public static class UserProfileUtils
{
    static ProjectParameters? Settings => ProjectParameters.main;

    public static UserProfile ReadProfileFromDevice()
    {
        var p = new UserProfile();
        var settings = Settings;
        string nowText = Moment.ToText(GameClock.Now);

        p.user_heart = ReadInt(ProfileAssistant.keyUserHeart);
        if (p.user_heart == -1) p.user_heart = settings?.start_user_heart ?? 5;
        p.user_gold = ReadInt(ProfileAssistant.keyUserGold);
        if (p.user_gold == -1) p.user_gold = settings?.start_user_gold ?? 1000;
        p.user_star = ReadInt(ProfileAssistant.keyUserStar);
        p.deco_sceneName = VelbrookPrefs.GetString(ProfileAssistant.keyDecoSceneName, "");
        if (p.deco_sceneName.Length == 0) p.deco_sceneName = settings?.start_deco_scene ?? "Facade";
        p.deco_lastIndex = ReadInt(ProfileAssistant.keyDecoLastIndex);
        p.decoData = ReadJson(ProfileAssistant.keyDecoData, ReadDecoData);
        p.mission_refresh_time = ReadMomentText(ProfileAssistant.keyMissionRefreshTime, "");
        p.heart_increase_time = ReadMomentText(ProfileAssistant.keyHeartIncreaseTime, "");
        p.free_heart_refresh_time = ReadMomentText(ProfileAssistant.keyFreeHeartRefreshTime, "");
        p.free_heart_ad_limit = ReadInt(ProfileAssistant.keyFreeHeartADLimit);
        if (p.free_heart_ad_limit <= -1) p.free_heart_ad_limit = settings?.free_heart_by_ad_count ?? 5;
        p.spin_wheel_time = ReadMomentText(ProfileAssistant.keySpinWheelTime, nowText);
        p.infinity_heart_time = ReadMoment(ProfileAssistant.keyInfinityHeartTime);
        p.first_get_infinity_heart_time = ReadMomentText(ProfileAssistant.keyFirstGetInfinityHeartTime, nowText);
        p.inventoryData = ReadJson(ProfileAssistant.keyInventory, ReadInventory);
        p.current_level = ReadInt(ProfileAssistant.keyCurrentLevel);
        p.levelUnreadable = !Reads(ProfileAssistant.LevelField, VelbrookPrefs.GetString(ProfileAssistant.keyCurrentLevel, ""));
        if (p.current_level == 0) p.current_level = 1;
        p.level_repeat = ReadInt(ProfileAssistant.keyLevelRepeat);
        p.agree_terms_version = ReadInt(ProfileAssistant.keyTermsGDPR);
        p.lastSave = ReadMoment(ProfileAssistant.keyLastSave);
        p.rateit_time = ReadMoment(ProfileAssistant.keyRateItTime);
        p.install_date = VelbrookPrefs.GetString(ProfileAssistant.keyInstallDate, "");
        if (p.install_date.Length == 0) p.install_date = GameClock.Today.ToString("yyMMdd", CultureInfo.InvariantCulture);
        p.logged_retention_day1 = ReadBool(ProfileAssistant.keyRetentionDay1);
        p.logged_retention_day7 = ReadBool(ProfileAssistant.keyRetentionDay7);
        return p;
    }

    public static void WriteProfileOnDevice(UserProfile profile)
    {
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserHeart, profile.user_heart);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserGold, profile.user_gold);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, profile.user_star);
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoSceneName, profile.deco_sceneName);
        VelbrookPrefs.SetInt(ProfileAssistant.keyDecoLastIndex, profile.deco_lastIndex);
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoData, WriteDecoData(profile.decoData));
        VelbrookPrefs.SetString(ProfileAssistant.keyMissionRefreshTime, profile.mission_refresh_time);
        VelbrookPrefs.SetString(ProfileAssistant.keyHeartIncreaseTime, profile.heart_increase_time);
        VelbrookPrefs.SetString(ProfileAssistant.keyFreeHeartRefreshTime, profile.free_heart_refresh_time);
        VelbrookPrefs.SetInt(ProfileAssistant.keyFreeHeartADLimit, profile.free_heart_ad_limit);
        VelbrookPrefs.SetString(ProfileAssistant.keySpinWheelTime, profile.spin_wheel_time);
        VelbrookPrefs.SetString(ProfileAssistant.keyInfinityHeartTime, Moment.ToText(profile.infinity_heart_time));
        VelbrookPrefs.SetString(ProfileAssistant.keyFirstGetInfinityHeartTime, profile.first_get_infinity_heart_time);
        VelbrookPrefs.SetString(ProfileAssistant.keyInventory, WriteInventory(profile.inventoryData));
        VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, profile.current_level);
        VelbrookPrefs.SetInt(ProfileAssistant.keyLevelRepeat, profile.level_repeat);
        VelbrookPrefs.SetInt(ProfileAssistant.keyTermsGDPR, profile.agree_terms_version);
        profile.lastSave = GameClock.Now;
        VelbrookPrefs.SetString(ProfileAssistant.keyLastSave, Moment.ToText(profile.lastSave));
        VelbrookPrefs.SetString(ProfileAssistant.keyRateItTime, Moment.ToText(profile.rateit_time));
        VelbrookPrefs.SetString(ProfileAssistant.keyInstallDate, profile.install_date);
        VelbrookPrefs.SetBool(ProfileAssistant.keyRetentionDay1, profile.logged_retention_day1);
        VelbrookPrefs.SetBool(ProfileAssistant.keyRetentionDay7, profile.logged_retention_day7);
        VelbrookPrefs.Save();
    }

    // ---- field readers: absent, empty or unreadable text gives the field's default ----------------

    /// <summary>
    /// Whether the profile can use <paramref name="text"/> as the value of <paramref name="field"/>: a number
    /// in its range, a truth value, a moment, a list or map of the stored form; an empty text counts as absent.
    /// </summary>
    public static bool Reads(ProfileField field, string text)
    {
        var t = text.Trim();
        if (t.Length == 0) return true;
        return field.kind switch
        {
            ProfileFieldKind.Number => VelbrookPrefs.TryParseInt(t, out var v) && field.Holds(v),
            ProfileFieldKind.Flag => t.Equals("True", StringComparison.OrdinalIgnoreCase) || t.Equals("False", StringComparison.OrdinalIgnoreCase),
            ProfileFieldKind.Moment => Moment.TryParse(t, out _),
            ProfileFieldKind.DecoList => t == "[]" || ReadDecoData(t).Count > 0,
            ProfileFieldKind.BoosterMap => t == "{}" || ReadInventory(t).Count > 0,
            _ => true,
        };
    }

    /// <summary>The stored text of a field; one the profile cannot use is damaged, and the store keeps its backup.</summary>
    static string ReadText(string key, out bool usable)
    {
        var text = VelbrookPrefs.GetString(key, "");
        usable = Reads(ProfileAssistant.FieldOf(key)!.Value, text);
        if (!usable) PlayerPrefs.Store.KeepBackup();
        return text;
    }

    static int ReadInt(string key)
    {
        var text = ReadText(key, out bool usable);
        int absent = ProfileAssistant.FieldOf(key)!.Value.absent;
        return usable && VelbrookPrefs.TryParseInt(text, out var v) ? v : absent;
    }

    static bool ReadBool(string key) => VelbrookPrefs.ParseBool(ReadText(key, out _));

    static string ReadMomentText(string key, string absent)
    {
        var text = ReadText(key, out bool usable).Trim();
        return usable && text.Length > 0 ? text : absent;
    }

    static DateTime ReadMoment(string key) => Moment.TryParse(ReadMomentText(key, ""), out var m) ? m : DateTime.MinValue;

    static T ReadJson<T>(string key, Func<string?, T> read) => read(ReadText(key, out _));

    /// <summary>The item progress of "pf_deco_data"; member values are taken as their text.</summary>
    public static List<Dictionary<string, string>> ReadDecoData(string? json)
    {
        var list = new List<Dictionary<string, string>>();
        if (string.IsNullOrWhiteSpace(json)) return list;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return list;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return new List<Dictionary<string, string>>();
                var map = new Dictionary<string, string>();
                foreach (var m in item.EnumerateObject()) map[m.Name] = TextOf(m.Value);
                list.Add(map);
            }
            return list;
        }
        // bad JSON, or a text the reader cannot take (a lone surrogate escape)
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return new List<Dictionary<string, string>>(); }
    }

    static string TextOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Null => "",
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => v.GetRawText(),
    };

    /// <summary>The booster counts of "pf_inventory"; a member that is no 32-bit count is left out.</summary>
    public static Dictionary<string, int> ReadInventory(string? json)
    {
        var map = new Dictionary<string, int>();
        if (string.IsNullOrWhiteSpace(json)) return map;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return map;
            foreach (var m in doc.RootElement.EnumerateObject())
                if (TryCount(m.Value, out var n)) map[m.Name] = n;
            return map;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return new Dictionary<string, int>(); }
    }

    static bool TryCount(JsonElement v, out int n)
    {
        n = 0;
        double d;
        if (v.ValueKind == JsonValueKind.Number) d = v.GetDouble();
        else if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) d = s;
        else return false;
        if (!double.IsFinite(d) || d < int.MinValue || d > int.MaxValue) return false;
        n = Convert.ToInt32(d);
        return true;
    }

    // the game's JSON settings already write compact text that keeps non-ASCII as is
    public static string WriteDecoData(List<Dictionary<string, string>> decoData) => Json.Serialize(decoData);

    public static string WriteInventory(Dictionary<string, int> inventory) => Json.Serialize(inventory);
}
