/*
 * Plays the daily missions through a running game, from counting progress to paying the reward and
 * refreshing the set at midnight. DailyMissionAssistant raises the counts and pays claims,
 * DailyMissionProfile.main holds the current set, and the window's rows show it and take the
 * clicks. Start takes an action that writes the stored preferences a run begins with, and Open
 * then walks from the decoration node into the window. The set and its refresh time have separate
 * preference keys, which the tests write to stage a restart or a damaged save.
 */
namespace Brambleport.Tests.Meta;

public class DailyMissionTests
{
    /// <summary>
    /// Level 2 is the default because Open has to reach the decoration node first.
    /// </summary>
    static ShellWorld Start(Action? stored = null) => ShellWorld.Start(stored ?? ShellWorld.Player(2));

    /// <summary>
    /// Missions store their kind as the enum name. First throws when the set lacks the kind, so
    /// callers rely on it being there.
    /// </summary>
    static DailyMissionSettings Mission(DAILY_MISSION kind) =>
        DailyMissionProfile.main!.missions.First(m => m.missionType == kind.ToString());

    static DailyMissionView Open(ShellWorld w)
    {
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(0.5f);
        w.Click(DailyMissionScene.BUTTON_OPEN);
        World.Step();
        Assert.Equal(UIAssistant.NODE_DAILYMISSION, w.Node);
        w.Run(1.5f);
        return Component.FindObjectOfType<DailyMissionView>()!;
    }

    /// <summary>
    /// Looks for the mission object itself, not its kind, so a mission kept from an earlier set
    /// finds no row and ends in the exception. Children without an item component are skipped.
    /// </summary>
    static DailyMissionItem Row(DailyMissionView v, DailyMissionSettings m)
    {
        for (int i = 0; i < v.content!.childCount; i++)
            if (v.content.GetChild(i).GetComponent<DailyMissionItem>() is { } row && row.mission == m) return row;
        throw new Xunit.Sdk.XunitException("no row for " + m.missionType);
    }

    // a new player's first level opens without a heart; the next one costs one
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryWonLevelIsAlsoAPlayedOne(int level)
    {
        var w = Start(ShellWorld.Player(level));
        var session = level == 1 ? PlayTheFirstLevel(w) : w.PlayUntilTheBoardPlays();
        Array.Clear(session.countOfEachTargetCount); // the targets are reached
        World.RunUntil(() => w.Node == UIAssistant.NODE_LEVEL_CLEAR, 60f);
        World.Step();
        // One win raises both counts, and USE_ENERGY rises on level 1 too, where no heart is
        // spent.
        Assert.Equal(1, Mission(DAILY_MISSION.INGAME_MISSION).count);
        Assert.Equal(1, Mission(DAILY_MISSION.USE_ENERGY).count);
    }

    /// <summary>
    /// The first level starts without a click, so waiting is enough: first for the node, then for
    /// the board to play.
    /// </summary>
    static SessionAssistant PlayTheFirstLevel(ShellWorld w)
    {
        w.RunUntilNode(UIAssistant.NODE_INGAME);
        World.RunUntil(() => SessionAssistant.main!.isPlaying, 5f);
        return SessionAssistant.main!;
    }

    [Fact]
    public void FinishedMissionPaysOnceAlsoAfterARestartAndTheDotFollowsIt()
    {
        var w = Start();
        var v = Open(w);
        Assert.Equal(3, DailyMissionProfile.main!.missions.Count);
        Assert.Equal(3, v.content!.childCount);
        Assert.Equal("0%", v.progressText!.text);
        var dot = Component.FindObjectOfType<InGameDailyMissionButton>(true)!.noticeObj!;
        Assert.False(dot.activeSelf);

        var win = Mission(DAILY_MISSION.INGAME_MISSION);
        // 5 is enough to reach the goal, and the count must stop there.
        DailyMissionAssistant.main!.Progress(DAILY_MISSION.INGAME_MISSION, 5);
        Assert.Equal(win.goal, win.count);
        Assert.True(dot.activeSelf);
        int gold = w.Profile.user_gold;
        // Two clicks on the same row and one on a row looked up again: only the first may pay.
        var row = Row(v, win);
        row.OnClickDone();
        row.OnClickDone();
        Row(v, win).OnClickDone();
        Assert.True(win.isDone);
        Assert.Equal(gold + win.rewardCount, w.Profile.user_gold);
        Assert.False(dot.activeSelf);
        // One claimed mission of three is 33.3 percent, shown without decimals.
        Assert.Equal("33%", v.progressText.text);
        // The new gold must already be in the preferences, though the test has not asked for a
        // save.
        Assert.Equal((gold + win.rewardCount).ToString(), VelbrookPrefs.GetString(ProfileAssistant.keyUserGold, ""));
        Assert.False(DailyMissionAssistant.main.Claim(win));

        // the same device save in a new run keeps the claim
        string set = VelbrookPrefs.GetString(DailyMissionAssistant.keyDailyMission, "");
        string refresh = VelbrookPrefs.GetString(ProfileAssistant.keyMissionRefreshTime, "");
        int saved = w.Profile.user_gold;
        // The gold, the set and the refresh time were all read before this call, as it replaces
        // the running world.
        var again = Start(() =>
        {
            ShellWorld.Player(2, gold: saved)();
            VelbrookPrefs.SetString(DailyMissionAssistant.keyDailyMission, set);
            VelbrookPrefs.SetString(ProfileAssistant.keyMissionRefreshTime, refresh);
        });
        World.Steps(3);
        // Looked up again because win belongs to the set of the previous run.
        var back = Mission(DAILY_MISSION.INGAME_MISSION);
        Assert.True(back.isDone);
        Assert.False(DailyMissionAssistant.main.Claim(back));
        Assert.Equal(saved, again.Profile.user_gold);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void SetRefreshesAtTheNextLocalMidnightAndTheWindowCountsDownToIt()
    {
        // At three hours ahead of UTC, local midnight falls at 21:00 UTC. A refresh tied to UTC
        // midnight or to the machine's own zone would show up here.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus3", TimeSpan.FromHours(3), "Plus3", "Plus3");
        // Built by hand instead of through Start, since the clock and its zone must be set before
        // the world resets with them. The tutorial flags, the player and the scene therefore have
        // to be set up here too.
        var w = new ShellWorld();
        w.clock.TimeZone = zone;
        w.clock.UtcNow = new DateTime(2026, 3, 10, 20, 59, 50, DateTimeKind.Utc); // 23:59:50 local
        World.Reset(input: w.input, clock: w.clock);
        foreach (var t in Enum.GetValues<TutorialType>()) VelbrookPrefs.SetBool(TutorialPageTab.keyShownPrefix + t, true);
        ShellWorld.Player(2)();
        w.parts = World.LoadGameScene();
        World.Steps(3);
        // The refresh time is kept in local time: from 23:59:50 on the 10th, the next midnight is
        // the start of the 11th.
        Assert.True(Moment.TryParse(w.Profile.mission_refresh_time, out var midnight));
        Assert.Equal(new DateTime(2026, 3, 11), midnight);
        // Gives the refresh something to clear; without it a count of 0 would prove nothing.
        DailyMissionAssistant.main!.Progress(DAILY_MISSION.USE_ENERGY, 1);

        var v = Open(w);
        // Set outright, so the time spent opening the window does not matter. It is five seconds
        // before 21:00 UTC, hence 00:00:05.
        w.clock.UtcNow = new DateTime(2026, 3, 10, 20, 59, 55, DateTimeKind.Utc);
        w.Run(0.25f);
        Assert.Equal("00:00:05", v.refreshTimeText!.text);

        // One second past local midnight, with the window still open: the set must refresh under
        // it and the countdown start again.
        w.clock.UtcNow = new DateTime(2026, 3, 10, 21, 0, 1, DateTimeKind.Utc);
        w.Run(0.5f);
        Assert.True(Moment.TryParse(w.Profile.mission_refresh_time, out var next));
        Assert.Equal(new DateTime(2026, 3, 12), next);
        Assert.All(DailyMissionProfile.main!.missions, m => Assert.Equal(0, m.count));
        Assert.Equal(3, DailyMissionProfile.main.missions.Count);
        // 23:59:59 remain at 00:00:01; the seconds are left open in the comparison.
        Assert.StartsWith("23:59:", v.refreshTimeText.text);
        // A later run starts from the stored time, so it must agree with the profile.
        Assert.Equal(Moment.ToText(next), VelbrookPrefs.GetString(ProfileAssistant.keyMissionRefreshTime, ""));

        // closed window: the source refreshes on its own the day after
        v.OnClickBack();
        World.Step();
        DailyMissionAssistant.main.Progress(DAILY_MISSION.USE_ENERGY, 1);
        // This is 00:00:01 on the 12th in local time, just past the refresh time stored above.
        w.clock.UtcNow = new DateTime(2026, 3, 11, 21, 0, 1, DateTimeKind.Utc);
        World.Steps(2);
        Assert.Equal(0, Mission(DAILY_MISSION.USE_ENERGY).count);
        Engine.ThrowIfErrors();
    }

    [Theory]
    [InlineData(999, 1000, false)]
    [InlineData(1000, 1000, true)]
    public void OnlyAReachedGoalCanBeClaimed(int count, int goal, bool pays)
    {
        var w = Start();
        var v = Open(w);
        var m = Mission(DAILY_MISSION.USE_ENERGY);
        m.goal = goal;
        m.count = count;
        // Goal and count were written directly, not through Progress, so the update is raised by
        // hand for the window to take them in.
        DailyMission.RaiseUpdate();
        var row = Row(v, m);
        // 999 of 1000 is 0.999, which must not be rounded up to a full bar.
        Assert.Equal(pays, row.progressValue == 1f);
        int gold = w.Profile.user_gold;
        row.OnClickDone();
        Assert.Equal(pays, m.isDone);
        Assert.Equal(pays ? gold + m.rewardCount : gold, w.Profile.user_gold);
        // The video button must change nothing in either case: the goal is not reached, or the
        // reward is already paid.
        row.OnClickDoneAD();
        w.Run(1f);
        Assert.Equal(pays ? gold + m.rewardCount : gold, w.Profile.user_gold);
        Engine.ThrowIfErrors();
    }

    [Theory]
    [InlineData(AdViewer.CloseEarly, false)]
    [InlineData(AdViewer.WatchToEnd, true)]
    public void VideoClaimPaysDoubleOnlyForAWatchedVideoAndCountsTowardsTheVideoMission(AdViewer viewer, bool pays)
    {
        var w = Start();
        var ads = AdsAssistantS.Instance!;
        ServiceSdks.AdsStandIn.videoSeconds = 0.5f;
        ads.Initialize();
        // The claim needs a video that is ready to show, so being initialized alone is not enough.
        World.RunUntil(() => ads.IsInitialized && ads.RewardedVideoAvailability, 5f);
        var v = Open(w);
        var m = Mission(DAILY_MISSION.USE_ENERGY);
        // Progress by the whole goal makes the row claimable, leaving the viewer's choice as the
        // only difference between the two cases.
        DailyMissionAssistant.main!.Progress(DAILY_MISSION.USE_ENERGY, m.goal);
        int gold = w.Profile.user_gold;
        ServiceSdks.AdsStandIn.viewer = viewer;
        var row = Row(v, m);
        row.OnClickDoneAD();
        row.OnClickDoneAD(); // a double tap starts one video
        // The result comes after the click, so time runs until no loading view is counted or
        // active, and for one second more before the gold is checked.
        World.RunUntil(() => w.UI.loadingViewCount == 0 && !w.UI.loadingView!.IsActive, 15f);
        w.Run(1f);
        Assert.Equal(pays, m.isDone);
        // With a reward of 50, a watched video pays 100 and one closed early pays 0.
        Assert.Equal(pays ? gold + 2 * m.rewardCount : gold, w.Profile.user_gold);
        Assert.Equal(pays ? 1 : 0, Mission(DAILY_MISSION.REWARD_AD_VIEW).count);
        // an unwatched video leaves the row claimable; a paid one pays no more
        int after = w.Profile.user_gold;
        row.OnClickDone();
        Assert.Equal(pays ? after : after + m.rewardCount, w.Profile.user_gold);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void BackIsRefusedWhileTheBarMoves()
    {
        var w = Start();
        var v = Open(w);
        var m = Mission(DAILY_MISSION.REWARD_AD_VIEW);
        DailyMissionAssistant.main!.Progress(DAILY_MISSION.REWARD_AD_VIEW, 5);
        Row(v, m).OnClickDone();
        // No step has run since the click, so the claim itself must set the flag.
        Assert.True(v.doingAnimation);
        v.OnClickBack();
        World.Step();
        Assert.Equal(UIAssistant.NODE_DAILYMISSION, w.Node);
        // The bar has to come to rest within this second; the same back click is then accepted.
        w.Run(1f);
        Assert.False(v.doingAnimation);
        v.OnClickBack();
        World.Step();
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Engine.ThrowIfErrors();
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, a kind name in the wrong case, and a null
    /// list. Each must give a full set of three with no error reported.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"missions\":[{\"missionType\":\"use_energy\",\"goal\":3}]}")]
    [InlineData("{\"missions\":null}")]
    public void DamagedStoredSetGivesAFreshOne(string stored)
    {
        Start(() =>
        {
            ShellWorld.Player(2)();
            VelbrookPrefs.SetString(DailyMissionAssistant.keyDailyMission, stored);
        });
        Assert.Equal(3, DailyMissionProfile.main!.missions.Count);
        Assert.All(DailyMissionProfile.main.missions, m => Assert.False(m.isDone));
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void AnEmptySetShowsNothingDoneAndTheBackKeyClosesTheWindow()
    {
        // An empty list, unlike a null one, is a valid set and is kept. The refresh time is put at
        // the coming midnight so that the set is still current when the game starts.
        var w = Start(() =>
        {
            ShellWorld.Player(2)();
            VelbrookPrefs.SetString(DailyMissionAssistant.keyDailyMission, "{\"finalRewardType\":\"gold\",\"finalRewardCount\":50,\"missions\":[]}");
            VelbrookPrefs.SetString(ProfileAssistant.keyMissionRefreshTime, Moment.ToText(Moment.NextMidnight()));
        });
        var v = Open(w);
        Assert.Empty(DailyMissionProfile.main!.missions);
        Assert.Equal(0, v.content!.childCount);
        // Nothing done out of nothing must come out as 0, not as the NaN that 0f / 0f would give.
        Assert.Equal("0%", v.progressText!.text);
        Assert.Equal(0f, v.progress!.value);
        Assert.False(v.doingAnimation);
        Assert.False(DailyMissionProfile.main.AllDone); // an empty set never pays its final reward
        int gold = w.Profile.user_gold;

        // Goes through the input device, where the other tests call OnClickBack directly.
        w.input.Back();
        World.Steps(3);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        // The final reward of 50 in the stored set must not arrive on closing either.
        Assert.Equal(gold, w.Profile.user_gold);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void KindNamesAreExact()
    {
        Assert.Equal(DAILY_MISSION.TIME_SKIP, DailyMission.GetDailyMissionFromString("TIME_SKIP"));
        // A name in the wrong case throws and is not mapped to some default kind.
        Assert.Throws<ArgumentException>(() => DailyMission.GetDailyMissionFromString("time_skip"));
    }
}
