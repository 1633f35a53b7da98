namespace Brambleport;

/// <summary>
/// The game's front for what lies outside it: the store page, the in-app review, the support desk, the privacy
/// and terms pages, the achievements view, the share link and quitting. Most operations are bound to buttons.
/// </summary>
public partial class ServiceAssistant : Component
{
    public delegate void SharingCallback();

    public static ServiceAssistant? main;

    public ISupportDesk? helpshift;
    IReviewManager? _reviewManager;
    ReviewInfo? _playReviewInfo;

    const int RateItDays = 7, RateLaterDays = 2, RemindDays = 1;

    static ServiceAssistant()
    {
        Engine.OnReset(static () => main = null);
    }

    /// <summary>A review is prepared and the next <see cref="RateIt"/> can show the store's sheet.</summary>
    public bool HasPreparedReview => _playReviewInfo != null;

    protected override void Awake()
    {
        main = this;
        helpshift = ServiceSdks.SupportDesk;
        var platformId = Application.platform == PlatformNames.Android ? SdkSettings.SupportPlatformIdAndroid : SdkSettings.SupportPlatformIdOther;
        helpshift.Install(platformId, SdkSettings.SupportDomain, new Dictionary<string, object>());
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    protected override void Start()
    {
        _reviewManager = ServiceSdks.Review;
        _playReviewInfo = null;
        StartCoroutine(RequestReview());
    }

    IEnumerator RequestReview()
    {
        var request = _reviewManager!.RequestReviewFlow();
        yield return request;
        if (request.error == null) _playReviewInfo = request.result;
    }

    IEnumerator LaunchReview()
    {
        var info = _playReviewInfo;
        if (_reviewManager == null || info == null) yield break;
        var launch = _reviewManager.LaunchReviewFlow(info);
        yield return launch;
        _playReviewInfo = null; // good for one launch, with or without an error
    }

    // ---- store page -------------------------------------------------------------------------------------

    public static string GetAppLink() => GetAppLink(Application.platform);

    /// <summary>The running platform's store prefix and the given platform's app id; empty when either is missing.</summary>
    public static string GetAppLink(string platform)
    {
        string prefix = Application.platform switch
        {
            PlatformNames.IPhonePlayer => SdkSettings.AppStorePrefix,
            PlatformNames.WebGLPlayer => SdkSettings.WebAppPrefix,
            PlatformNames.Android => StoreAssistant.CurrentStore == AppStore.AmazonAppStore ? SdkSettings.AmazonStorePrefix : SdkSettings.AndroidStorePrefix,
            _ => "",
        };
        string id = platform switch
        {
            PlatformNames.IPhonePlayer => ProjectParameters.main != null ? ProjectParameters.main.ios_AppID : "",
            PlatformNames.WebGLPlayer => SdkSettings.WebAppId,
            PlatformNames.Android => Application.identifier,
            _ => "",
        };
        // a bare prefix is no store page: the update button must then do nothing
        if (string.IsNullOrEmpty(prefix) || string.IsNullOrEmpty(id)) return "";
        return prefix + id;
    }

    public void DownloadUpdate()
    {
        var link = GetAppLink();
        if (!string.IsNullOrEmpty(link)) OpenNativeWebView(link);
    }

    public void OpenNativeWebView(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        Application.OpenURL(url);
    }

    // ---- rate reminders ---------------------------------------------------------------------------------

    public void RateIt()
    {
        StartCoroutine(LaunchReview());
        SetRateReminder(RateItDays);
        GoBack();
    }

    public void RateLater() => SetRateReminder(RateLaterDays);
    public void RateNoThanks() => SetRateReminder(RemindDays);
    public void VisitLater() => SetRateReminder(RemindDays);
    public void VisitNoThanks() => SetRateReminder(RemindDays);

    static void SetRateReminder(int days)
    {
        var profile = ProfileAssistant.main;
        if (profile != null) profile.local_profile.rateit_time = GameClock.Now.AddDays(days);
    }

    static void GoBack()
    {
        var flow = UIAssistant.main != null && UIAssistant.main.flow != null ? UIAssistant.main.flow : FindObjectOfType<FlowController>();
        flow?.GoBack();
    }

    // ---- support, pages, achievements -------------------------------------------------------------------

    public void HelpShiftSupport()
    {
        var tracking = TrackingAssistantS.Exists ? TrackingAssistantS.Instance : null;
        var metadata = new Dictionary<string, string>
        {
            ["Store"] = TrackingAssistantS.GetStore(),
            ["PseudoID"] = tracking != null ? tracking.GetFirebasePseudoID() : TrackingAssistantS.UNKNOWN,
            ["UID"] = PlayFabAssistantS.Exists ? PlayFabAssistantS.Instance?.PlayFabId ?? "" : "",
        };
        helpshift?.ShowFAQs(new Dictionary<string, object> { ["customMetadata"] = metadata });
    }

    public void OpenPrivacyURL() => OpenNativeWebView(LocalizedPage(SdkSettings.PrivacyUrl));

    public void OpenTermsURL() => OpenNativeWebView(LocalizedPage(SdkSettings.TermsUrl));

    static string LocalizedPage(string address) =>
        string.IsNullOrEmpty(address) ? "" : address.Replace("{0}", Utils.GetISOLanguage());

    public void OpenDeveloperGames() => OpenNativeWebView(SdkSettings.DeveloperPage);

    public void ShowAchivements()
    {
        var achievements = ServiceSdks.Achievements;
        if (achievements.IsAuthenticated)
        {
            achievements.ShowAchievementsUI();
            return;
        }
        achievements.Authenticate(ok =>
        {
            if (ok) achievements.ShowAchievementsUI();
        });
    }

    // ---- sharing and quitting ---------------------------------------------------------------------------

    /// <summary>The share link of the running platform and store.</summary>
    public static string GetOneLink()
    {
        var platform = Application.platform;
        if (platform == PlatformNames.IPhonePlayer) return SdkSettings.ShareLinkApple;
        if (platform == PlatformNames.Android)
            return StoreAssistant.CurrentStore == AppStore.AmazonAppStore ? SdkSettings.ShareLinkAmazon : SdkSettings.ShareLinkAndroid;
        return SdkSettings.MakerWebSite;
    }

    /// <summary>Waits for the end of the frame, works out the share link and calls <paramref name="callback"/>.</summary>
    public IEnumerator OnSharing(bool screenshot, SharingCallback? callback)
    {
        yield return new WaitForEndOfFrame();
        lastShareLink = GetOneLink();
        callback?.Invoke();
    }

    /// <summary>The link the last share worked out.</summary>
    public string lastShareLink = "";

    public void SharingJust() => StartCoroutine(OnSharing(false, static () => { }));

    public void Quit() => Application.Quit();
}
