using System.Globalization;

namespace Brambleport;

/// <summary>The player's save record; changed in place through <see cref="ProfileAssistant"/> and its own methods.</summary>
public class UserProfile
{
    public DateTime lastSave = DateTime.MinValue;
    public int current_level = 1;
    public int level_repeat;
    public int agree_terms_version;
    public int user_heart;
    public int user_gold;
    public int user_star;
    public string deco_sceneName = "";
    public int deco_lastIndex;
    public List<Dictionary<string, string>> decoData = new();
    public Dictionary<string, int> inventoryData = new();
    public int free_heart_ad_limit = 5;
    public string free_heart_refresh_time = "";
    public string mission_refresh_time = "";
    public string heart_increase_time = "";
    public string spin_wheel_time = "";
    public string first_get_infinity_heart_time = "";
    public DateTime rateit_time = DateTime.MinValue;
    public DateTime infinity_heart_time = DateTime.MinValue;
    public string install_date = "";
    public bool logged_retention_day1;
    public bool logged_retention_day7;

    /// <summary>The stored level could not be used and reads as 1 (not saved): the start does not open level 1 as for a new player.</summary>
    internal bool levelUnreadable;

    static ProjectParameters? Settings => ProjectParameters.main;

    public int GetInventoryData(string itemName)
    {
        if (!inventoryData.TryGetValue(itemName, out var count))
        {
            inventoryData[itemName] = 0;
            return 0;
        }
        return count;
    }

    public void SetInventoryData(string itemName, int count) => inventoryData[itemName] = Math.Max(0, count);

    /// <summary>The next heart is due <paramref name="seconds"/> from now; 0 means a whole regeneration interval.</summary>
    public void SetHeartIncreaseTime(int seconds)
    {
        if (seconds == 0) seconds = Settings?.heart_increase_time_interval_s ?? 1800;
        heart_increase_time = Moment.ToText(GameClock.Now.AddSeconds(seconds));
    }

    public void ResetHeartIncreaseTime() => heart_increase_time = "";

    public void ResetMissionRefreshTime() => mission_refresh_time = Moment.ToText(Moment.NextMidnight());

    public void ResetSpinWheelRefreshTime() => spin_wheel_time = Moment.ToText(Moment.NextMidnight());

    public void ResetFreeHeartRefreshTime()
    {
        free_heart_refresh_time = Moment.ToText(Moment.NextMidnight());
        free_heart_ad_limit = Settings?.free_heart_by_ad_count ?? 5;
    }

    public bool IsInfinityHeart() => infinity_heart_time > GameClock.Now;

    /// <summary>The current scene's item settings rebuilt from the stored progress.</summary>
    public List<DecorationSetting> GetDecoData()
    {
        var list = new List<DecorationSetting>(decoData.Count);
        foreach (var map in decoData)
        {
            list.Add(new DecorationSetting
            {
                category = map.GetValueOrDefault("category"),
                id = map.GetValueOrDefault("id"),
                xp = ParseInt(map.GetValueOrDefault("xp")),
                star = ParseInt(map.GetValueOrDefault("star")),
                huddle = map.GetValueOrDefault("huddle") == "1",
                complete = map.GetValueOrDefault("complete") == "1",
            });
        }
        return list;
    }

    // stored progress may come from another device: a number that does not parse counts as 0
    static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SetDecoData(List<DecorationSetting>? decorationSettings)
    {
        if (decorationSettings == null) return;
        decoData.Clear();
        foreach (var s in decorationSettings)
        {
            decoData.Add(new Dictionary<string, string>
            {
                ["category"] = s.category ?? "",
                ["id"] = s.id ?? "",
                ["xp"] = s.xp.ToString(CultureInfo.InvariantCulture),
                ["star"] = s.star.ToString(CultureInfo.InvariantCulture),
                ["huddle"] = s.huddle ? "1" : "0",
                ["complete"] = s.complete ? "1" : "0",
            });
        }
    }

    /// <summary>The player accepted the current terms (version 1, the one the consents ask for).</summary>
    public void AgreeTerms() => agree_terms_version = 1;
}
