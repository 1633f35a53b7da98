using System.Text.Json;

namespace Brambleport;

public enum DAILY_MISSION
{
    ITEM_MERGE = 0,
    USE_ENERGY = 1,
    REWARD_AD_VIEW = 2,
    INGAME_MISSION = 3,
    TIME_SKIP = 4,
}

/// <summary>One mission of the day.</summary>
public class DailyMissionSettings
{
    public string missionType { get; set; } = "";
    public int count { get; set; }
    public int goal { get; set; }
    public string rewardType { get; set; } = "";
    public int rewardCount { get; set; }
    public bool isDone { get; set; }
}

/// <summary>The day's mission set.</summary>
public class DailyMissionProfile
{
    public static DailyMissionProfile? main;

    public string finalRewardType { get; set; } = "";
    public int finalRewardCount { get; set; }
    /// <summary>The final reward has been paid; it pays once per set.</summary>
    public bool finalRewardDone { get; set; }
    public List<DailyMissionSettings> missions { get; set; }

    static DailyMissionProfile()
    {
        Engine.OnReset(static () => main = null);
    }

    public DailyMissionProfile()
    {
        missions = new List<DailyMissionSettings>();
        missions.Clear();
    }

    public void ResetMission() => missions.Clear();

    public bool AllDone
    {
        get
        {
            if (missions.Count == 0) return false;
            foreach (var m in missions) if (!m.isDone) return false;
            return true;
        }
    }
}

/// <summary>The change notice of the mission set and the kind lookup.</summary>
public class DailyMission : Component
{
    public static event Action UpdateDailyMission = delegate { };

    static DailyMission()
    {
        Engine.OnReset(static () => UpdateDailyMission = delegate { });
    }

    public static void RaiseUpdate() => UpdateDailyMission();

    public static DAILY_MISSION GetDailyMissionFromString(string mission)
    {
        foreach (DAILY_MISSION m in Enum.GetValues<DAILY_MISSION>())
            if (m.ToString() == mission) return m;
        throw new ArgumentException("Unknown daily mission kind '" + mission + "'", nameof(mission));
    }

    public static bool TryGetDailyMission(string mission, out DAILY_MISSION kind)
    {
        foreach (DAILY_MISSION m in Enum.GetValues<DAILY_MISSION>())
            if (m.ToString() == mission) { kind = m; return true; }
        kind = DAILY_MISSION.ITEM_MERGE;
        return false;
    }
}

/// <summary>
/// Source of the day's missions: makes the set at the first start of a day, keeps it in the device save,
/// counts progress from what the player does (levels started, levels won, rewarded videos
/// watched), pays a claim once and empties the set at the next local midnight.
/// </summary>
public class DailyMissionAssistant : Component
{
    /// <summary>Device-save key of the day's set (JSON).</summary>
    public const string keyDailyMission = "daily_mission_set";
    public const string REWARD_GOLD = "gold";

    public static DailyMissionAssistant? main;

    int lastStarted, lastStar = -1;
    AdsAssistantS.RewardStatus lastAdStatus = AdsAssistantS.RewardStatus.READY;
    DateTime refreshAt;
    bool loaded;

    static DailyMissionAssistant()
    {
        Engine.OnReset(static () => main = null);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    UserProfile? Profile => ProfileAssistant.main != null && ProfileAssistant.main.IsInitialized ? ProfileAssistant.main.local_profile : null;

    protected override void Update()
    {
        var p = Profile;
        if (p == null) return;
        if (!loaded) Load(p);
        if (GameClock.Now >= refreshAt) Refresh(p);

        // progress is read from the session, the profile and the ad service, so the play code needs no calls
        // of ours; a level is played when its board starts, so the first level, which costs no heart, counts
        int started = SessionAssistant.main != null ? SessionAssistant.main.levelsStarted : 0;
        if (lastStarted >= 0 && started > lastStarted) Progress(DAILY_MISSION.USE_ENERGY, started - lastStarted);
        if (lastStar >= 0 && p.user_star > lastStar) Progress(DAILY_MISSION.INGAME_MISSION, p.user_star - lastStar);
        lastStarted = started;
        lastStar = p.user_star;
        if (AdsAssistantS.Exists && AdsAssistantS.Instance is { } ads)
        {
            if (ads.rewardStatus == AdsAssistantS.RewardStatus.REWARDED && lastAdStatus != AdsAssistantS.RewardStatus.REWARDED)
                Progress(DAILY_MISSION.REWARD_AD_VIEW, 1);
            lastAdStatus = ads.rewardStatus;
        }
    }

    void Load(UserProfile p)
    {
        loaded = true;
        if (!Moment.TryParse(p.mission_refresh_time, out refreshAt) || string.IsNullOrEmpty(p.mission_refresh_time)
            || GameClock.Now >= refreshAt || !TryRead(out var set))
        {
            Refresh(p);
            return;
        }
        DailyMissionProfile.main = set;
        DailyMission.RaiseUpdate();
    }

    static bool TryRead(out DailyMissionProfile set)
    {
        set = null!;
        string text = VelbrookPrefs.GetString(keyDailyMission, "");
        if (text.Length == 0) return false;
        try
        {
            var read = JsonSerializer.Deserialize<DailyMissionProfile>(text);
            if (read?.missions == null) return false;
            // a damaged entry gives a fresh set rather than missions that cannot be claimed
            foreach (var m in read.missions)
                if (m == null || !DailyMission.TryGetDailyMission(m.missionType, out _) || m.goal <= 0) return false;
            set = read;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A new set for the day and the refresh moment at the next local midnight.</summary>
    public void Refresh(UserProfile p)
    {
        p.ResetMissionRefreshTime();
        Moment.TryParse(p.mission_refresh_time, out refreshAt);
        VelbrookPrefs.SetString(ProfileAssistant.keyMissionRefreshTime, p.mission_refresh_time);
        DailyMissionProfile.main = NewSet();
        Save();
        DailyMission.RaiseUpdate();
    }

    /// <summary>Takes the refresh moment the mission window has just set and starts that day's set.</summary>
    public void TakeRefresh(UserProfile p)
    {
        Moment.TryParse(p.mission_refresh_time, out refreshAt);
        VelbrookPrefs.SetString(ProfileAssistant.keyMissionRefreshTime, p.mission_refresh_time);
        if (DailyMissionProfile.main == null || DailyMissionProfile.main.missions.Count == 0) DailyMissionProfile.main = NewSet();
        Save();
    }

    static DailyMissionProfile NewSet()
    {
        var pp = ProjectParameters.main;
        int easy = pp != null ? pp.daily_mission_reward_easy : 10;
        int normal = pp != null ? pp.daily_mission_reward_normal : 30;
        int hard = pp != null ? pp.daily_mission_reward_hard : 50;
        var set = new DailyMissionProfile { finalRewardType = REWARD_GOLD, finalRewardCount = hard };
        set.missions.Add(new DailyMissionSettings { missionType = nameof(DAILY_MISSION.USE_ENERGY), goal = 3, rewardType = REWARD_GOLD, rewardCount = easy });
        set.missions.Add(new DailyMissionSettings { missionType = nameof(DAILY_MISSION.INGAME_MISSION), goal = 3, rewardType = REWARD_GOLD, rewardCount = normal });
        set.missions.Add(new DailyMissionSettings { missionType = nameof(DAILY_MISSION.REWARD_AD_VIEW), goal = 2, rewardType = REWARD_GOLD, rewardCount = hard });
        return set;
    }

    public void Progress(DAILY_MISSION kind, int amount)
    {
        var set = DailyMissionProfile.main;
        if (set == null || amount <= 0) return;
        bool changed = false;
        foreach (var m in set.missions)
        {
            if (m.isDone || m.count >= m.goal || m.missionType != kind.ToString()) continue;
            m.count = Math.Min(m.goal, m.count + amount);
            changed = true;
        }
        if (!changed) return;
        Save();
        DailyMission.RaiseUpdate();
    }

    /// <summary>Pays a finished mission once; false when it is not finished, already paid or not of the current set.</summary>
    public bool Claim(DailyMissionSettings mission, int times = 1)
    {
        var set = DailyMissionProfile.main;
        var pa = ProfileAssistant.main;
        if (set == null || pa == null || !set.missions.Contains(mission) || mission.isDone || mission.count < mission.goal) return false;
        mission.isDone = true;
        Pay(pa, mission.rewardType, mission.rewardCount * Math.Max(1, times));
        if (set.AllDone && !set.finalRewardDone)
        {
            set.finalRewardDone = true;
            Pay(pa, set.finalRewardType, set.finalRewardCount);
        }
        // the reward and the done mark are kept together, so a claim neither pays twice nor is lost
        pa.UpdateAndSave();
        Save();
        DailyMission.RaiseUpdate();
        return true;
    }

    static void Pay(ProfileAssistant pa, string rewardType, int amount)
    {
        if (amount <= 0) return;
        if (rewardType == REWARD_GOLD) pa.IncreaseGold(amount, true);
        else pa.IncreaseInventory(rewardType, amount);
    }

    public static void Save()
    {
        var set = DailyMissionProfile.main;
        if (set == null) return;
        VelbrookPrefs.SetString(keyDailyMission, JsonSerializer.Serialize(set));
        VelbrookPrefs.Save();
    }
}
