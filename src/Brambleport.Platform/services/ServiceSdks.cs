namespace Brambleport.Platform;

/// <summary>
/// The outside SDKs the game talks to. Every world starts with fresh offline stand-ins; tests reach the
/// stand-ins through the typed members to plan their answers and read what was sent.
/// </summary>
public static class ServiceSdks
{
    public static IAnalyticsSdk Analytics = null!;
    public static IAttributionSdk Attribution = null!;
    public static IGameAnalyticsSdk GameAnalytics = null!;
    public static ICrashReporter CrashReporter = null!;
    public static IAdMediationSdk Ads = null!;
    public static IRemoteConfigSdk RemoteConfig = null!;
    public static ISupportDesk SupportDesk = null!;
    public static IReviewManager Review = null!;
    public static IAchievements Achievements = null!;
    public static IImageDownloader Images = null!;

    public static AnalyticsStandIn AnalyticsStandIn => (AnalyticsStandIn)Analytics;
    public static AttributionStandIn AttributionStandIn => (AttributionStandIn)Attribution;
    public static GameAnalyticsStandIn GameAnalyticsStandIn => (GameAnalyticsStandIn)GameAnalytics;
    public static CrashReporterStandIn CrashReporterStandIn => (CrashReporterStandIn)CrashReporter;
    public static AdMediationStandIn AdsStandIn => (AdMediationStandIn)Ads;
    public static RemoteConfigStandIn RemoteConfigStandIn => (RemoteConfigStandIn)RemoteConfig;
    public static SupportDeskStandIn SupportDeskStandIn => (SupportDeskStandIn)SupportDesk;
    public static ReviewStandIn ReviewStandIn => (ReviewStandIn)Review;
    public static AchievementsStandIn AchievementsStandIn => (AchievementsStandIn)Achievements;
    public static ImageDownloaderStandIn ImagesStandIn => (ImageDownloaderStandIn)Images;

    static ServiceSdks()
    {
        Engine.OnReset(UseStandIns);
        UseStandIns();
    }

    /// <summary>Makes sure the SDKs are set (the static constructor does the work).</summary>
    public static void Ensure() { }

    public static void UseStandIns()
    {
        Analytics = new AnalyticsStandIn();
        Attribution = new AttributionStandIn();
        GameAnalytics = new GameAnalyticsStandIn();
        CrashReporter = new CrashReporterStandIn();
        Ads = new AdMediationStandIn();
        RemoteConfig = new RemoteConfigStandIn();
        SupportDesk = new SupportDeskStandIn();
        Review = new ReviewStandIn();
        Achievements = new AchievementsStandIn();
        Images = new ImageDownloaderStandIn();
    }
}
