namespace Brambleport;

/// <summary>
/// Owns the player's profile in the game scene: reads it from the device when created, catches up the hearts
/// regenerated while the game was closed, restores the decoration progress and the first inventory, loads the
/// episodes of the player's stage and then reports itself initialized. It writes the record in <see cref="UpdateAndSave"/>
/// and, at the end of any frame in which currencies or boosters changed, through <see cref="RequestSave"/>.
/// </summary>
public class ProfileAssistant : Component
{
    public const string keyLastSave = "pf_last_save";
    public const string keyInventory = "pf_inventory";
    public const string keyCurrentLevel = "pf_current_level";
    public const string keyTermsGDPR = "pf_terms_gdpr";
    public const string keyRateItTime = "pf_RateItTime";
    public const string keyInstallDate = "pf_install_date";
    public const string keyUserHeart = "pf_user_heart_data";
    public const string keyUserGold = "pf_user_gold_data";
    public const string keyUserStar = "pf_user_star_data";
    public const string keyDecoSceneName = "pf_deco_scene_name";
    public const string keyDecoLastIndex = "pf_deco_last_index";
    public const string keyDecoData = "pf_deco_data";
    public const string keyMissionRefreshTime = "pf_mission_refresh_time";
    public const string keyHeartIncreaseTime = "pf_heart_increase_time";
    public const string keyFreeHeartRefreshTime = "pf_free_heart_refresh_time";
    public const string keyFreeHeartADLimit = "pf_free_heart_ad_limit";
    public const string keySpinWheelTime = "pf_spin_wheel_time";
    public const string keyRetentionDay1 = "pf_retention_day1";
    public const string keyRetentionDay7 = "pf_retention_day7";
    public const string keyInfinityHeartTime = "pf_infinity_heart_time";
    public const string keyFirstGetInfinityHeartTime = "pf_first_get_infinity_heart_time";
    public const string keyLevelRepeat = "pf_level_repeat";
    // declared keys that nothing reads or writes
    public const string keyDailyReward = "pf_daily_reward";
    public const string keyHourlyReward = "pf_hourly_reward";
    public const string keyWeekRewardNextTime = "pf_week_reward_next_time";
    public const string keyWeekRewardCount = "pf_week_reward_count";
    public const string keyLevelStarsCount = "pf_level_stars_count";
    public const string keyMovesPoint = "pf_movespoint";
    public const string keyFirstPass = "FirstPass";
    public const string keyGotRewards = "pf_got_rewards";

    /// <summary>Highest level number a profile holds: far past the shipped levels, low enough that no level sum overflows.</summary>
    public const int MaxLevel = 1_000_000;
    /// <summary>Highest decoration scene id a profile holds.</summary>
    public const int MaxDecoIndex = 65_535;

    /// <summary>
    /// The device keys in the order the profile writes them, with what each holds. A number outside its range
    /// reads as unusable (the field's default, or the backup's value), except the absent marker of the field;
    /// no gain takes a counter past the top of its range.
    /// </summary>
    public static readonly ProfileField[] DeviceFields =
    {
        ProfileField.Number(keyUserHeart, 0, int.MaxValue, absent: -1),
        ProfileField.Number(keyUserGold, 0, int.MaxValue, absent: -1),
        ProfileField.Number(keyUserStar, 0, int.MaxValue),
        new(keyDecoSceneName, ProfileFieldKind.Text),
        ProfileField.Number(keyDecoLastIndex, 0, MaxDecoIndex),
        new(keyDecoData, ProfileFieldKind.DecoList),
        new(keyMissionRefreshTime, ProfileFieldKind.Moment),
        new(keyHeartIncreaseTime, ProfileFieldKind.Moment),
        new(keyFreeHeartRefreshTime, ProfileFieldKind.Moment),
        // any count of -1 or less is the absent marker: the day's full allowance
        ProfileField.Number(keyFreeHeartADLimit, int.MinValue, int.MaxValue, absent: -1),
        new(keySpinWheelTime, ProfileFieldKind.Moment),
        new(keyInfinityHeartTime, ProfileFieldKind.Moment),
        new(keyFirstGetInfinityHeartTime, ProfileFieldKind.Moment),
        new(keyInventory, ProfileFieldKind.BoosterMap),
        ProfileField.Number(keyCurrentLevel, 1, MaxLevel),
        ProfileField.Number(keyLevelRepeat, 0, MaxLevel),
        ProfileField.Number(keyTermsGDPR, 0, int.MaxValue),
        new(keyLastSave, ProfileFieldKind.Moment),
        new(keyRateItTime, ProfileFieldKind.Moment),
        new(keyInstallDate, ProfileFieldKind.Text),
        new(keyRetentionDay1, ProfileFieldKind.Flag),
        new(keyRetentionDay7, ProfileFieldKind.Flag),
    };

    /// <summary>The device keys in the order the profile writes them.</summary>
    public static readonly string[] DeviceKeys = Array.ConvertAll(DeviceFields, static f => f.key);

    static readonly ProfileField HeartField = FieldOf(keyUserHeart)!.Value, GoldField = FieldOf(keyUserGold)!.Value, StarField = FieldOf(keyUserStar)!.Value;
    internal static readonly ProfileField LevelField = FieldOf(keyCurrentLevel)!.Value, RepeatField = FieldOf(keyLevelRepeat)!.Value;

    /// <summary>The profile field stored under <paramref name="key"/>, null for any other key.</summary>
    public static ProfileField? FieldOf(string key)
    {
        foreach (var f in DeviceFields) if (f.key == key) return f;
        return null;
    }

    public static ProfileAssistant main = null!;
    public static bool IsServerTimeCheck;

    public UserProfile local_profile = new();
    public bool firstStartMenuSkiping = true;
    public string firstStartInventory = "";
    bool isInitialized;
    public int stored_gold, stored_heart, stored_star;

    public bool IsInitialized => isInitialized;

    static ProfileAssistant()
    {
        Engine.OnReset(static () => { main = null!; IsServerTimeCheck = false; });
    }

    static ProjectParameters? Settings => ProjectParameters.main;

    protected override void Awake()
    {
        main = this;
        local_profile = UserProfileUtils.ReadProfileFromDevice();
        stored_gold = local_profile.user_gold;
        stored_heart = local_profile.user_heart;
        stored_star = local_profile.user_star;
        // the level loader asks for the replay offset through this
        FieldAssistant.levelRepeatSource = static () => main != null ? main.local_profile.level_repeat : 0;
    }

    protected override void Start()
    {
        CatchUpHearts(local_profile);
        TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.All);

        Decoration.DecorationLoadStart();
        Decoration.ApplyStoredProgress(local_profile.deco_sceneName, local_profile.deco_lastIndex, local_profile.GetDecoData());

        if (local_profile.inventoryData.Count == 0 && !string.IsNullOrEmpty(firstStartInventory))
        {
            local_profile.inventoryData.Clear();
            foreach (var kv in UserProfileUtils.ReadInventory(firstStartInventory)) local_profile.inventoryData[kv.Key] = kv.Value;
        }

        var field = FieldAssistant.main;
        if (field != null)
        {
            // A level past the shipped set is played from the replay cycle, whose stage the play button loads.
            int level = local_profile.current_level - field.GetDiffLevel();
            if (Settings != null) level = Math.Min(level, Settings.totalLevels);
            // whatever the level data does, the game goes on (the play button finds no level) and never waits on "Loading"
            try { field.LoadEpisode(field.GetStage(level), false); }
            catch (Exception e) when (e is not OutOfMemoryException) { Engine.ReportError(e); }
        }

        isInitialized = true;
        TrackingAssistantS.Instance?.EventLoggingRetention();
    }

    bool saveRequested;

    /// <summary>
    /// Asks for the profile to be written at the end of this frame: what the player has been shown as
    /// earned or spent survives a crash. Several asks in one frame give one save.
    /// </summary>
    public void RequestSave()
    {
        if (isInitialized) saveRequested = true;
    }

    protected override void LateUpdate()
    {
        if (!saveRequested) return;
        saveRequested = false;
        Persist();
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
    }

    bool savedOnFocusLoss;

    protected override void OnApplicationFocus(bool focused)
    {
        savedOnFocusLoss = false;
        if (focused || !isInitialized) return;
        UpdateAndSave();
        savedOnFocusLoss = true;
    }

    // a window closed while it had focus saves on its focus loss; one closed without it still keeps the progress
    protected override void OnApplicationQuit()
    {
        if (isInitialized && !savedOnFocusLoss) UpdateAndSave();
    }

    /// <summary>
    /// Gives the hearts regenerated since the stored due moment. The next heart is then due r seconds from
    /// now, r being the part of an interval that had already passed (0 gives a whole interval).
    /// </summary>
    public static void CatchUpHearts(UserProfile p)
    {
        if (string.IsNullOrEmpty(p.heart_increase_time)) return;
        if (!Moment.TryParse(p.heart_increase_time, out var due))
        {
            p.heart_increase_time = "";
            return;
        }
        var now = GameClock.Now;
        long elapsed = Moment.SecondsBetween(due, now);
        if (elapsed < 0) return; // still ahead
        int cap = Settings?.start_user_heart ?? 5;
        long interval = Settings?.heart_increase_time_interval_s ?? 1800;
        if (p.user_heart < cap)
        {
            if (interval <= 0)
            {
                // no regeneration time: every missing heart is due at once
                p.user_heart = cap;
                p.heart_increase_time = "";
                return;
            }
            long gained = elapsed / interval;
            long r = elapsed % interval;
            long hearts = p.user_heart + gained + 1;
            if (hearts < cap)
            {
                p.user_heart = (int)hearts;
                p.SetHeartIncreaseTime((int)r);
            }
            else
            {
                p.user_heart = cap;
                p.heart_increase_time = "";
            }
        }
        else p.heart_increase_time = "";
    }

    public void IncreaseStar(int value, bool withUpdate)
    {
        local_profile.user_star = StarField.Add(local_profile.user_star, value);
        if (withUpdate) TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Star);
        RequestSave();
    }

    public void IncreaseHeart(int value, bool withUpdate)
    {
        local_profile.user_heart = HeartField.Add(local_profile.user_heart, value);
        if (withUpdate) TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Heart);
        RequestSave();
    }

    public void IncreaseGold(int value, bool withUpdate)
    {
        local_profile.user_gold = GoldField.Add(local_profile.user_gold, value);
        if (withUpdate) TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Gold);
        RequestSave();
    }

    public void IncreaseInventory(string? itemName, int value)
    {
        if (string.IsNullOrEmpty(itemName)) return;
        local_profile.SetInventoryData(itemName, local_profile.GetInventoryData(itemName) + value);
        RequestSave();
    }

    public void IncreaseInfinityHeartTime(int minutes, int seconds, bool withUpdate)
    {
        var now = GameClock.Now;
        var from = local_profile.infinity_heart_time > now ? local_profile.infinity_heart_time : now;
        local_profile.infinity_heart_time = from.AddMinutes(minutes).AddSeconds(seconds);
        if (withUpdate) TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Heart);
        RequestSave();
    }

    /// <summary>Takes the decoration progress into the record, writes the record to the device and reports the currencies.</summary>
    public void UpdateAndSave()
    {
        Persist();
        SendTrackingCurrencyData();
    }

    /// <summary>Text key of the message shown when a save cannot be written.</summary>
    public const string TEXT_SAVE_FAILED = "TEXT_NOTI_SAVE_FAILED";

    bool saveFailing;

    /// <summary>Writes the record with the decoration progress; a failure is shown once until a save works again.</summary>
    void Persist()
    {
        saveRequested = false;
        var current = DecorationProfile.main;
        if (current != null)
        {
            local_profile.deco_lastIndex = current.lastIndex;
            foreach (var scene in Decoration.all.Values)
            {
                if (scene.id != local_profile.deco_lastIndex) continue;
                if (scene.scene != null) local_profile.deco_sceneName = scene.scene;
                local_profile.SetDecoData(scene.properties);
                break;
            }
        }
        UserProfileUtils.WriteProfileOnDevice(local_profile);
        bool failed = PlayerPrefs.LastSaveError != null;
        // the store keeps the changes pending, so the next save point tries them again
        if (failed && !saveFailing)
            UIAssistant.main?.ShowAlarmView(LocalizationAssistant.main?[TEXT_SAVE_FAILED] ?? "Your progress could not be saved.",
                AlarmView.MessageType.Normal, false); // white reads better than the warning red on the dark toast
        saveFailing = failed;
    }

    public void ClearData()
    {
        local_profile = new UserProfile();
        VelbrookPrefs.DeleteAll();
        UserProfileUtils.WriteProfileOnDevice(local_profile);
    }

    public void SendTrackingCurrencyData()
    {
        var p = local_profile;
        var tracking = TrackingAssistantS.Instance;
        tracking?.EventItemEarned(RESOURCE_CURRENCY.COIN, p.user_gold - stored_gold, p.user_gold, RESOURCE_ITEMTYPE.SAVE, RESOURCE_ITEMID.SAVETIME);
        stored_gold = p.user_gold;
        tracking?.EventItemEarned(RESOURCE_CURRENCY.HEART, p.user_heart - stored_heart, p.user_heart, RESOURCE_ITEMTYPE.SAVE, RESOURCE_ITEMID.SAVETIME);
        stored_heart = p.user_heart;
        tracking?.EventItemEarned(RESOURCE_CURRENCY.STAR, p.user_star - stored_star, p.user_star, RESOURCE_ITEMTYPE.SAVE, RESOURCE_ITEMID.SAVETIME);
        stored_star = p.user_star;
        tracking?.EventLoggingCurrency(p.user_gold, p.user_star, p.user_heart);
    }
}

public enum ProfileFieldKind { Number, Text, Moment, Flag, DecoList, BoosterMap }

/// <summary>One device key of the profile: the kind of text it holds and, for a number, the range a read keeps.</summary>
public readonly record struct ProfileField(string key, ProfileFieldKind kind, int min = int.MinValue, int max = int.MaxValue, int absent = 0)
{
    public static ProfileField Number(string key, int min, int max, int absent = 0) => new(key, ProfileFieldKind.Number, min, max, absent);

    /// <summary>Whether a stored number is usable: inside the range, or the field's absent marker.</summary>
    public bool Holds(int value) => (value >= min && value <= max) || value == absent;

    /// <summary>
    /// <paramref name="value"/> plus <paramref name="add"/>, never wrapping and never past the top of the range
    /// (a value above it would not read back). Spending below the range is the callers' to prevent, as before.
    /// </summary>
    public int Add(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, max);
}
