namespace Brambleport.Tests.Services;

public sealed class RemoteConfigAndFrameTests : IDisposable
{
    public RemoteConfigAndFrameTests() => ServiceWorld.Reset();

    public void Dispose() => World.Reset();

    static RemoteConfigAssistant AddRemoteConfig() => World.Make<RemoteConfigAssistant>("RemoteConfig");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DefaultsHoldUntilTheFetchThenTheFetchedValuesDo(bool onWorker)
    {
        var sdk = ServiceSdks.RemoteConfigStandIn;
        sdk.completeOnWorker = onWorker;
        ServiceSdks.AnalyticsStandIn.completeOnWorker = onWorker;
        sdk.serverValues["ab_count_interstitial"] = "3";
        sdk.fetch.Set(StandInReply.Succeed, 30);
        var remote = AddRemoteConfig();
        AdsAssistantS.Instance!.Initialize();
        var tracking = TrackingAssistantS.Instance!;
        tracking.Initialize();
        Assert.True(ServiceWorld.StepUntilAnswered(() => tracking.IsInitialized));
        World.Steps(5);

        // Tracking is ready but the fetch is still open, so GetString returns the caller's default
        // "2" although the server already holds "3".
        Assert.False(remote.IsRemoteSyncDone);
        Assert.Equal("2", remote.GetString("ab_count_interstitial", "2"));
        Assert.True(ServiceWorld.StepUntilAnswered(() => remote.IsRemoteSyncDone));
        Assert.Equal(1, sdk.fetchCalls);
        Assert.Equal("3", remote.GetString("ab_count_interstitial", "2"));
        // A key the server does not have falls back to the caller's default even after a
        // successful fetch.
        Assert.Equal("x", remote.GetString("absent", "x"));
    }

    /// <summary>
    /// A failed fetch must end the sync too, or anything waiting on IsRemoteSyncDone would wait for
    /// good. The server's "3" never arrives, so the default "2" stands.
    /// </summary>
    [Fact]
    public void AFailedFetchStillEndsTheSyncOnTheDefaults()
    {
        var sdk = ServiceSdks.RemoteConfigStandIn;
        sdk.serverValues["ab_count_interstitial"] = "3";
        sdk.fetch.Set(StandInReply.Fail);
        var remote = AddRemoteConfig();
        ServiceWorld.StartTracking();
        World.RunUntil(() => remote.IsRemoteSyncDone, 5f);
        Assert.Equal("2", remote.GetString("ab_count_interstitial", "2"));
    }

    [Fact]
    public void SwitchedOffFetchIsDoneInTheFirstFrameAndFetchesNothing()
    {
        ProjectParameters.main.on_ab_remote_fetch = false;
        var remote = AddRemoteConfig();
        World.Step();
        Assert.True(remote.IsRemoteSyncDone);
        // The extra frames would reveal a fetch that starts late, after the sync was already
        // reported done.
        World.Steps(20);
        Assert.Equal(0, ServiceSdks.RemoteConfigStandIn.fetchCalls);
    }

    [Fact]
    public void UnusableAnalyticsSkipsTheFetch()
    {
        ServiceSdks.AnalyticsStandIn.status = DependencyStatus.UnavailableOther;
        var remote = AddRemoteConfig();
        // Until tracking has started, the component cannot know that analytics is unusable, so it
        // must neither fetch nor report itself done.
        World.Steps(3);
        Assert.False(remote.IsRemoteSyncDone); // waits for tracking
        ServiceWorld.StartTracking();
        World.Step();
        Assert.True(remote.IsRemoteSyncDone);
        Assert.Equal(0, ServiceSdks.RemoteConfigStandIn.fetchCalls);
    }

    static FrameAssistant AddFrame(int baseFps)
    {
        // Callers read targetFrameRate as soon as this method returns, without stepping a frame,
        // so BaseFPS has to be set inside the Build block.
        using (Engine.Build())
        {
            var frame = new GameObject("Frame").AddComponent<FrameAssistant>();
            frame.BaseFPS = baseFps;
            return frame;
        }
    }

    /// <summary>
    /// Battery saving halves the base rate in whole numbers, so 45 gives 22, and the result does
    /// not drop below 1, as a base of 0 shows. Only the exact text "True" switches it on: "yes" or
    /// a missing entry leaves the full rate.
    /// </summary>
    [Theory]
    [InlineData(null, 60, 60)]
    [InlineData("True", 60, 30)]
    [InlineData("False", 60, 60)]
    [InlineData("True", 45, 22)]
    [InlineData("yes", 60, 60)]
    [InlineData("True", 0, 1)]
    public void FrameRateFollowsTheStoredBatterySwitch(string? stored, int baseFps, int expected)
    {
        if (stored != null) PlayerPrefs.SetString(FrameAssistant.keyBattery, stored);
        var frame = AddFrame(baseFps);
        Assert.Equal(expected, Application.targetFrameRate);
        Assert.Equal(stored == "True", frame.IsPowerSaving);
    }

    /// <summary>
    /// SetBattery must change the running rate and the stored text together, since the text decides
    /// the rate at the next start.
    /// </summary>
    [Fact]
    public void SwitchingBatterySavingChangesTheRateAndStoresTheFlag()
    {
        PlayerPrefs.SetString(FrameAssistant.keyBattery, "True");
        var frame = AddFrame(60);
        Assert.Equal(30, Application.targetFrameRate);
        frame.SetBattery(false);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal("False", PlayerPrefs.GetString(FrameAssistant.keyBattery, ""));
        frame.SetBattery(true);
        Assert.Equal((30, "True"), (Application.targetFrameRate, PlayerPrefs.GetString(FrameAssistant.keyBattery, "")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RewardViewShowsTheVariantOfTheSettingsFlagWhenEnabled(bool flag)
    {
        ProjectParameters.main.ab_on_level_reward = flag;
        var root = new GameObject("Reward");
        // The root stays inactive while the view is added and its targets are assigned, so that
        // its first enabling already finds both.
        root.SetActive(false);
        var a = new GameObject("A", root.transform);
        var b = new GameObject("B", root.transform);
        var view = root.AddComponent<UIABOnLevelReward>();
        view.A_target = a;
        view.B_target = b;
        root.SetActive(true);
        Assert.Equal((!flag, flag), (a.activeSelf, b.activeSelf));

        // Enabling the view again after the flag has flipped must swap the variants, which shows
        // that the flag is read at each enabling and not kept from the first.
        root.SetActive(false);
        ProjectParameters.main.ab_on_level_reward = !flag;
        root.SetActive(true);
        Assert.Equal((flag, !flag), (a.activeSelf, b.activeSelf));
    }
}
