/*
 * Tests the player profile from the stored text keys up to the running ProfileAssistant: defaults,
 * the exact stored form, recovery from damaged values, heart regeneration, decoration progress and
 * the points at which it is saved. The clock is set by hand and time zones are built in code, so
 * times don't depend on the machine. NewWorld starts a world on the test's folder; a second call
 * with the same folder plays the part of a restart. Stored values must be in place before
 * StartProfile, which loads the profile and runs its start-up steps.
 */
namespace Brambleport.Tests.Foundation;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// At noon UTC, the Plus2 zone shows 14:00 on the same day, so the local and the UTC date
    /// agree.
    /// </summary>
    static readonly DateTime NowUtc = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    static readonly TimeZoneInfo Plus2 = TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test+02", "Test+02");

    // +1 in winter, +2 from the last Sunday of March 02:00 to the last Sunday of October 03:00
    static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone("TestCentral", TimeSpan.FromHours(1), "TestCentral", "TestCentral", "TestCentralSummer",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    /// <summary>
    /// One folder per test, kept across NewWorld calls, so that a later world reads what an earlier
    /// one saved.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bp-profile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by NewWorld, which the constructor calls, and replaced on each further call. Tests move
    /// time through this field, so it must be the clock of the current world.
    /// </summary>
    ManualClock clock = null!;

    public ProfileTests() => NewWorld(NowUtc, Plus2);

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    void NewWorld(DateTime utc, TimeZoneInfo zone)
    {
        clock = new ManualClock(utc, zone);
        World.Reset(clock: clock, dataDir: dir);
        FoundationScene.AddProjectParameters();
    }

    /// <summary>
    /// The step is needed before a test looks at the result, since loading and heart catch-up
    /// happen in the start-up steps.
    /// </summary>
    static ProfileAssistant StartProfile()
    {
        var p = FoundationScene.AddProfile();
        World.Step(); // start-up steps run before the first frame
        return p;
    }

    /// <summary>
    /// Keeps only keys with the pf_ prefix, so settings stored by other components don't disturb
    /// the comparison with the profile's keys.
    /// </summary>
    static Dictionary<string, string> StoredProfileKeys()
    {
        var map = new Dictionary<string, string>();
        foreach (var k in PlayerPrefs.Store.Keys()) if (k.StartsWith("pf_")) map[k] = PlayerPrefs.GetString(k);
        return map;
    }

    [Fact]
    public void FreshDeviceStartsANewPlayerAndWritesNothing()
    {
        var pa = StartProfile();
        var p = pa.local_profile;
        Assert.True(pa.IsInitialized);
        Assert.Equal((5, 1000, 0, 1), (p.user_heart, p.user_gold, p.user_star, p.current_level));
        Assert.Equal("Facade", p.deco_sceneName);
        Assert.Equal(5, p.free_heart_ad_limit);
        // The date is written as two digits each for year, month and day: 10 March 2026 gives
        // 260310.
        Assert.Equal("260310", p.install_date);
        var nowText = Moment.ToText(GameClock.Now);
        Assert.Equal(nowText, p.spin_wheel_time);
        Assert.Equal(nowText, p.first_get_infinity_heart_time);
        // With the hearts already at 5 none is regenerating, and an empty text stands for a timer
        // that isn't running.
        Assert.Equal("", p.heart_increase_time);
        Assert.Equal(new Dictionary<string, int> { ["cross"] = 1, ["spoon"] = 1, ["finger"] = 1 }, p.inventoryData);
        // Loading alone must not save: no profile key and no file exist until something changes.
        Assert.Empty(StoredProfileKeys());
        Assert.False(File.Exists(Path.Combine(dir, PlayerPrefs.FileName)));
    }

    /// <summary>
    /// Fills the record mostly with values other than the defaults, so a key that is not written or
    /// not read back shows up as a difference. It uses GameClock.Now, so a world must exist first.
    /// </summary>
    static UserProfile SampleProfile()
    {
        var p = new UserProfile
        {
            current_level = 42, level_repeat = 1, agree_terms_version = 3,
            user_heart = 4, user_gold = 2350, user_star = 7,
            deco_sceneName = "Harbour", deco_lastIndex = 1,
            free_heart_ad_limit = 2,
            install_date = "260301",
            logged_retention_day1 = true,
            infinity_heart_time = new DateTime(2026, 3, 12, 8, 0, 0, DateTimeKind.Utc),
            rateit_time = GameClock.Now.AddDays(7),
        };
        p.SetDecoData(new List<DecorationSetting>
        {
            new() { category = "wall", id = "Door", xp = 10, star = 2, huddle = true, complete = true },
            new() { category = "garden", id = "Bench \"old\"", xp = 5, star = 1 },
        });
        p.inventoryData["cross"] = 3;
        // A count of zero has to be stored as an entry of its own and not be left out.
        p.inventoryData["spoon"] = 0;
        p.SetHeartIncreaseTime(600);
        p.ResetMissionRefreshTime();
        p.ResetSpinWheelRefreshTime();
        p.ResetFreeHeartRefreshTime();
        // Set once more after ResetFreeHeartRefreshTime, so the sample holds 2 whatever that call
        // does to the limit.
        p.free_heart_ad_limit = 2;
        p.first_get_infinity_heart_time = Moment.ToText(GameClock.Now);
        return p;
    }

    [Fact]
    public void SaveWritesEveryKeyInItsTextFormAndReadsBackTheSameRecord()
    {
        var p = SampleProfile();
        UserProfileUtils.WriteProfileOnDevice(p);

        const string midnight = "639087840000000000";
        // Times are stored in ticks of 100 ns, so distances can be checked by hand: the heart time
        // below is 6000000000 higher, which is the 600 s of the sample, and the rate-it time is
        // 6048000000000 higher, which is 7 days.
        const string now = "-8584284628854775808";
        var expected = new Dictionary<string, string>
        {
            ["pf_user_heart_data"] = "4",
            ["pf_user_gold_data"] = "2350",
            ["pf_user_star_data"] = "7",
            ["pf_deco_scene_name"] = "Harbour",
            ["pf_deco_last_index"] = "1",
            ["pf_deco_data"] = "[{\"category\":\"wall\",\"id\":\"Door\",\"xp\":\"10\",\"star\":\"2\",\"huddle\":\"1\",\"complete\":\"1\"},"
                             + "{\"category\":\"garden\",\"id\":\"Bench \\\"old\\\"\",\"xp\":\"5\",\"star\":\"1\",\"huddle\":\"0\",\"complete\":\"0\"}]",
            ["pf_mission_refresh_time"] = midnight,
            ["pf_heart_increase_time"] = "-8584284622854775808",
            ["pf_free_heart_refresh_time"] = midnight,
            ["pf_free_heart_ad_limit"] = "2",
            ["pf_spin_wheel_time"] = midnight,
            ["pf_infinity_heart_time"] = "5250775010427387904",
            ["pf_first_get_infinity_heart_time"] = now,
            ["pf_inventory"] = "{\"cross\":3,\"spoon\":0}",
            ["pf_current_level"] = "42",
            ["pf_level_repeat"] = "1",
            ["pf_terms_gdpr"] = "3",
            ["pf_last_save"] = now,
            ["pf_RateItTime"] = "-8584278580854775808",
            ["pf_install_date"] = "260301",
            ["pf_retention_day1"] = "True",
            ["pf_retention_day7"] = "False",
        };
        // Both sides are sorted because the order of keys doesn't matter. Comparing the whole set
        // also catches a key that is stored but not expected.
        Assert.Equal(expected.OrderBy(kv => kv.Key), StoredProfileKeys().OrderBy(kv => kv.Key));
        // Writing also stamps the save time on the record passed in, not just in the store.
        Assert.Equal(GameClock.Now, p.lastSave);

        // a new world on the same folder, in another time zone: the same instants, shown in the new zone
        NewWorld(NowUtc.AddHours(1), TimeZoneInfo.Utc);
        var back = UserProfileUtils.ReadProfileFromDevice();
        // The decoration entries are compared through their written text, so the check needs no
        // equality between DecorationSetting objects.
        Assert.Equal(UserProfileUtils.WriteDecoData(p.decoData), UserProfileUtils.WriteDecoData(back.decoData));
        Assert.Equal(p.inventoryData, back.inventoryData);
        Assert.Equal(
            (p.current_level, p.level_repeat, p.agree_terms_version, p.user_heart, p.user_gold, p.user_star, p.deco_sceneName, p.deco_lastIndex, p.free_heart_ad_limit),
            (back.current_level, back.level_repeat, back.agree_terms_version, back.user_heart, back.user_gold, back.user_star, back.deco_sceneName, back.deco_lastIndex, back.free_heart_ad_limit));
        Assert.Equal(
            (p.mission_refresh_time, p.heart_increase_time, p.free_heart_refresh_time, p.spin_wheel_time, p.first_get_infinity_heart_time, p.install_date),
            (back.mission_refresh_time, back.heart_increase_time, back.free_heart_refresh_time, back.spin_wheel_time, back.first_get_infinity_heart_time, back.install_date));
        Assert.Equal((true, false), (back.logged_retention_day1, back.logged_retention_day7));
        Assert.Equal(p.infinity_heart_time, back.infinity_heart_time);
        Assert.Equal(DateTimeKind.Local, back.lastSave.Kind);
        Assert.Equal(new DateTime(2026, 3, 10, 12, 0, 0), DateTime.SpecifyKind(back.lastSave, DateTimeKind.Unspecified)); // 14:00 at +2 is 12:00 at UTC
        // The sample's rate-it time was 14:00 at +2 seven days on, which is 12:00 on 17 March in
        // UTC.
        Assert.Equal(new DateTime(2026, 3, 17, 12, 0, 0), DateTime.SpecifyKind(back.rateit_time, DateTimeKind.Unspecified));

        var settings = back.GetDecoData();
        Assert.Equal(("wall", "Door", 10, 2, true, true), (settings[0].category, settings[0].id, settings[0].xp, settings[0].star, settings[0].huddle, settings[0].complete));
        Assert.Equal("Bench \"old\"", settings[1].id);
        Assert.False(settings[1].complete);
    }

    /// <summary>
    /// One heart takes 1800 s and regeneration stops at 5. Row { 0, 3599 }: the due heart and one
    /// whole interval give 2 hearts, and the remaining 1799 s are the time to the next. Row { 2,
    /// 1800 }: two hearts and no remainder, so a full 1800 s is set. A count already above 5 is
    /// left as it is.
    /// </summary>
    public static TheoryData<int, int, int, int?> HeartCatchUp => new()
    {
        // hearts, due (seconds before now; negative: still ahead), hearts after, next heart due in (null: timer cleared)
        { 2, 4000, 5, null },
        { 1, 100, 2, 100 },
        { 3, 1800, 5, null },
        { 2, 1800, 4, 1800 },
        { 0, 3599, 2, 1799 },
        { 4, 0, 5, null },
        { 7, 10, 7, null },
        { 1, -50, 1, 50 },
        { 1, 400 * 86400, 5, null },
    };

    [Theory, MemberData(nameof(HeartCatchUp))]
    public void HeartsRegeneratedWhileClosedAreCaughtUp(int hearts, int dueAgo, int heartsAfter, int? nextIn)
    {
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserHeart, hearts);
        // The sign is turned round, so a negative dueAgo puts the due time ahead: -50 means 50 s
        // from now, and no heart is added yet.
        VelbrookPrefs.SetString(ProfileAssistant.keyHeartIncreaseTime, Moment.ToText(GameClock.Now.AddSeconds(-dueAgo)));

        var p = StartProfile().local_profile;

        Assert.Equal(heartsAfter, p.user_heart);
        // At 5 hearts or more the timer is cleared to an empty text; otherwise it has to parse,
        // and its distance from now is compared in seconds.
        if (nextIn == null) Assert.Equal("", p.heart_increase_time);
        else
        {
            Assert.True(Moment.TryParse(p.heart_increase_time, out var due));
            Assert.Equal(nextIn.Value, Moment.SecondsBetween(GameClock.Now, due));
        }
    }

    [Fact]
    public void ClockChangeGivesNoExtraHearts()
    {
        // 00:30 UTC on the last Sunday of March is 01:30 winter time; 01:10 UTC is 03:10 summer time
        NewWorld(new DateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc), Central);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserHeart, 1);
        VelbrookPrefs.SetString(ProfileAssistant.keyHeartIncreaseTime, Moment.ToText(GameClock.Now));
        // The next world is built from the folder, so the values have to be on disk before it
        // replaces this one.
        VelbrookPrefs.Save();

        NewWorld(new DateTime(2026, 3, 29, 1, 10, 0, DateTimeKind.Utc), Central);
        var p = StartProfile().local_profile;

        // 40 minutes passed, though the wall clock moved 100 (which would fill all five hearts):
        // the due heart, one whole interval, and the next heart due in the 10 minutes past it
        Assert.Equal(3, p.user_heart);
        Assert.True(Moment.TryParse(p.heart_increase_time, out var due));
        // 2400 s have passed: the due heart and one interval of 1800 s leave 600.
        Assert.Equal(600, Moment.SecondsBetween(GameClock.Now, due));
    }

    /// <summary>
    /// A row holds the key, its stored text, a reader for the field and the value expected. The
    /// inventory row with three entries shows that damage is handled entry by entry: \"x\" and 1e20
    /// are dropped and cross stays at 2. A damaged spin wheel time becomes the current time and not
    /// an empty text, as for a new player.
    /// </summary>
    public static TheoryData<string, string, Func<UserProfile, object>, object> Damaged => new()
    {
        { ProfileAssistant.keyUserHeart, "lots", p => p.user_heart, 5 },
        { ProfileAssistant.keyUserGold, "99999999999", p => p.user_gold, 1000 },
        { ProfileAssistant.keyCurrentLevel, "x", p => p.current_level, 1 },
        { ProfileAssistant.keyFreeHeartADLimit, "-9", p => p.free_heart_ad_limit, 5 },
        { ProfileAssistant.keyHeartIncreaseTime, "soon", p => p.heart_increase_time, "" },
        { ProfileAssistant.keyMissionRefreshTime, "9223372036854775807", p => p.mission_refresh_time, "" },
        { ProfileAssistant.keySpinWheelTime, "12:00", p => p.spin_wheel_time, "-8584284628854775808" },
        { ProfileAssistant.keyLastSave, "yesterday", p => p.lastSave, DateTime.MinValue },
        { ProfileAssistant.keyInfinityHeartTime, "-1", p => p.infinity_heart_time, DateTime.MinValue },
        { ProfileAssistant.keyDecoData, "[{\"id\":\"Door\"", p => p.decoData.Count, 0 },
        { ProfileAssistant.keyDecoData, "{\"id\":\"Door\"}", p => p.decoData.Count, 0 },
        { ProfileAssistant.keyDecoData, "[{\"id\":\"Door\",\"star\":3,\"complete\":true}]", p => p.GetDecoData()[0].star, 3 },
        { ProfileAssistant.keyInventory, "{\"cross\":", p => p.inventoryData.Count, 0 },
        { ProfileAssistant.keyInventory, "{\"cross\":2,\"spoon\":\"x\",\"finger\":1e20}", p => string.Join(",", p.inventoryData.Select(kv => kv.Key + kv.Value)), "cross2" },
        { ProfileAssistant.keyInventory, "[1]", p => p.inventoryData.Count, 0 },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void DamagedStoredValueGivesTheFieldsDefaultAndTheRestLoads(string key, string stored, Func<UserProfile, object> field, object expected)
    {
        // No row damages the star count, so reading back 12 proves that the bad value did not stop
        // the rest from loading.
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 12);
        VelbrookPrefs.SetString(key, stored);

        // Read directly and not through StartProfile, whose start-up steps could change the field
        // before it is compared.
        var p = UserProfileUtils.ReadProfileFromDevice();

        Assert.Equal(expected, field(p));
        Assert.Equal(12, p.user_star);
    }

    [Fact]
    public void DamagedDecorationDataDoesNotStopTheStartUp()
    {
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoData, "[[[");
        VelbrookPrefs.SetString(ProfileAssistant.keyHeartIncreaseTime, "garbage");
        var pa = StartProfile();
        Assert.True(pa.IsInitialized);
        // Being initialized is not enough: errors the engine has collected during the start fail
        // the test here.
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void SaveWritesTheProfileEvenWhenNoSceneHasTheStoredIndex()
    {
        var pa = StartProfile();
        // No entry in Decoration.all has id 9, so the save finds no scene to take progress from.
        // It must still store the index and the gold, and the scene name keeps its old value.
        DecorationProfile.main = new DecorationProfile { scene = "Nowhere", id = 9, lastIndex = 9 };
        pa.IncreaseGold(-300, true);
        pa.UpdateAndSave();

        Assert.Equal("700", PlayerPrefs.GetString(ProfileAssistant.keyUserGold));
        Assert.Equal("9", PlayerPrefs.GetString(ProfileAssistant.keyDecoLastIndex));
        Assert.Equal("Facade", PlayerPrefs.GetString(ProfileAssistant.keyDecoSceneName));
        // The start amount of 1000 less 300; stored_gold follows what was last saved.
        Assert.Equal(700, pa.stored_gold);
        Assert.True(File.Exists(Path.Combine(dir, PlayerPrefs.FileName))); // flushed to disk
    }

    [Fact]
    public void SaveTakesTheNewestUnlockedScenesProgress()
    {
        var facade = new DecorationProfile { scene = "Facade", id = 0 };
        var harbour = new DecorationProfile { scene = "Harbour", id = 1 };
        harbour.properties.Add(new DecorationSetting { category = "dock", id = "Crane", star = 4, complete = true });
        Decoration.all["Facade"] = facade;
        Decoration.all["Harbour"] = harbour;
        var pa = StartProfile();
        // With nothing stored, the start picks the default scene, Facade.
        Assert.Same(facade, DecorationProfile.main);

        // The value 1 is the id of Harbour, so raising it unlocks that scene, and the save below
        // has to switch to it.
        facade.lastIndex = 1;
        pa.UpdateAndSave();

        Assert.Equal("Harbour", pa.local_profile.deco_sceneName);
        Assert.Equal(1, pa.local_profile.deco_lastIndex);
        Assert.Equal("Crane", pa.local_profile.GetDecoData().Single().id);
    }

    [Fact]
    public void StoredProgressIsAppliedToItsSceneAtStart()
    {
        var harbour = new DecorationProfile { scene = "Harbour", id = 1 };
        harbour.properties.Add(new DecorationSetting { id = "Crane", star = 4 });
        Decoration.all["Harbour"] = harbour;
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoSceneName, "Harbour");
        VelbrookPrefs.SetInt(ProfileAssistant.keyDecoLastIndex, 1);
        // The category is set here but not on the scene's own property, so the entry is matched by
        // its id.
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoData, "[{\"category\":\"dock\",\"id\":\"Crane\",\"xp\":\"0\",\"star\":\"4\",\"huddle\":\"0\",\"complete\":\"1\"}]");

        StartProfile();

        Assert.Same(harbour, DecorationProfile.main);
        Assert.Equal(1, harbour.lastIndex);
        // Single also proves that the stored entry updated the existing property and did not add a
        // second one.
        Assert.True(harbour.properties.Single().complete);
    }

    [Fact]
    public void CurrencyAndInventoryOperationsHaveNoBoundsButCountsStayAtLeastZero()
    {
        var pa = StartProfile();
        var seen = new List<TopContainer.TopItem>();
        // A TopContainer exists before the changes, so that there is a top bar for them to report
        // to.
        World.Make<TopContainer>("TopBar");
        TopContainer.UpdateTopInfo += seen.Add;

        // Gold and hearts may go below zero: 1000 - 5000 = -4000, and 5 - 6 = -1 below.
        pa.IncreaseGold(-5000, true);
        pa.IncreaseHeart(-6, false);
        pa.IncreaseStar(3, true);
        Assert.Equal((-4000, -1, 3), (pa.local_profile.user_gold, pa.local_profile.user_heart, pa.local_profile.user_star));
        // The last argument decides whether the top bar is told. The heart change passed false, so
        // only gold and star appear, in call order.
        Assert.Equal(new[] { TopContainer.TopItem.Gold, TopContainer.TopItem.Star }, seen);

        pa.local_profile.inventoryData["cross"] = 2;
        // 2 - 5 would be -3, but an item count stops at 0. The empty and null names after it are
        // ignored and add no entry.
        pa.IncreaseInventory("cross", -5);
        pa.IncreaseInventory("", 3);
        pa.IncreaseInventory(null, 3);
        Assert.Equal(0, pa.local_profile.inventoryData["cross"]);
        // Asking for an unknown item adds it with a count of 0, so the ContainsKey check depends
        // on this call coming first.
        Assert.Equal(0, pa.local_profile.GetInventoryData("magnet"));
        Assert.True(pa.local_profile.inventoryData.ContainsKey("magnet"));
        Assert.DoesNotContain("", pa.local_profile.inventoryData.Keys);

        pa.IncreaseInfinityHeartTime(30, 0, false);
        Assert.True(pa.local_profile.IsInfinityHeart());
        // The first argument is in minutes, the second in seconds. Time still running is extended
        // and not restarted, which gives 30 minutes and 15 seconds in all.
        pa.IncreaseInfinityHeartTime(0, 15, false);
        Assert.Equal(GameClock.Now.AddMinutes(30).AddSeconds(15), pa.local_profile.infinity_heart_time);
    }

    [Fact]
    public void LevelLoaderGetsTheReplayOffsetFromProfileAndSettings()
    {
        VelbrookPrefs.SetInt(ProfileAssistant.keyLevelRepeat, 2);
        StartProfile();
        var field = World.Make<FieldAssistant>("Field");
        var settings = ProjectParameters.main;
        // Guards the next check: if both settings were equal, the expected offset would be 0
        // whatever the repeat count.
        Assert.True(settings.totalLevels > settings.repeatLevel);
        Assert.Equal(2 * (settings.totalLevels - settings.repeatLevel), field.GetDiffLevel());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FocusLossOrQuitSavesTheProfileOnce(bool focusLossFirst)
    {
        var pa = StartProfile();
        pa.IncreaseStar(2, false);
        if (focusLossFirst) Engine.RaiseApplicationFocus(false);
        // The minute between the two events makes the save times differ, so lastSave tells which
        // of them did the writing.
        clock.Advance(TimeSpan.FromMinutes(1));
        Engine.RaiseApplicationQuit();
        Assert.Equal("2", PlayerPrefs.GetString(ProfileAssistant.keyUserStar));
        // a close right after the focus loss does not write a second time
        var saved = focusLossFirst ? NowUtc : NowUtc.AddMinutes(1);
        Assert.Equal(saved, Moment.ToUtcInstant(pa.local_profile.lastSave));
        // A new world on the folder drops what was in memory, so the 2 stars can only come from
        // the file.
        NewWorld(NowUtc, Plus2);
        Assert.Equal(2, UserProfileUtils.ReadProfileFromDevice().user_star);
    }
}
