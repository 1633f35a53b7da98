/*
 * Starts the analytics, attribution, game-analytics and crash-report SDKs and sends the game's
 * events to them. Initialize runs StartServices, which first waits for the ads service because its
 * region and tracking answers decide what is switched on; the splash routine polls IsInitialized
 * before it logs the launch. Most event methods build parameters for LogCustomeEvent, which feeds
 * analytics and, on request, attribution, and then give GameAnalytics its own form of the same
 * event. The analytics consents need both the region and the player's terms answer, which can
 * arrive in either order, so each is kept in a field and ApplyConsent runs once both are known.
 */
using System.Globalization;

namespace Brambleport;

/// <summary>Names of the custom analytics events; each is sent under the text of its name.</summary>
public enum CUSTOM_EVENT
{
    /// <summary>
    /// The member's name is the text sent, so renaming one starts a new event at the services,
    /// while its number is not sent. Two members must not share a number, because ToString could
    /// then give either name. Value 2 is unassigned.
    /// </summary>
    APPLICATION_START = 0, LOAD_GAMESCENE = 1, USER_ACTION = 3, ITEM_USED = 4, ITEM_EARNED = 5, LEVELUP = 6,
    CLEARCARDMISSION = 7, DECOCOMPLETE = 8, DECO_SCENE_COMPLETE = 9, DECO_FIRST_COMPLETE = 10, TUTORIAL_STEP = 11,
    TUTORIAL_DONE = 12, PUTININVENTORY = 13, PUTOUTINVENTORY = 14, PUTOUTBONUS = 15, PUTINBONUS = 16,
    START_SPINWHEEL = 17, REWARD_SPINWHEEL = 18, NEWSLOT = 19, TOTAL_CURRENCY = 20, BUBBLE_POP = 21,
    BUBBLE_COIN = 22, RETENTION_DAY1 = 23, RETENTION_DAY7 = 24,
}

/// <summary>Values of the ACTION parameter of a button event.</summary>
public enum USER_ACTION
{
    /// <summary>
    /// Sent by name through ValueText, so SKIP_AD arrives as "SKIP_AD" in the ACTION parameter and
    /// as the last part of the design event.
    /// </summary>
    SELL = 0, SKIP = 1, SKIP_AD = 2, UNDO = 3, UNLOCK = 4, BUBBLE = 5, BUBBLE_AD = 6, OPEN = 7, INFO = 8,
    ADMOVE = 9, ADHEART = 10, ADFLASHDEALS = 11, ADCOIN = 12, CLAIM_LEVELUP = 13, GOTODECORATION = 14,
    GOTOGAMEFIELD = 15, WHEEL_NOTHANKS = 16, WHEEL_VIDEO = 17, DAILY_MISSION_AD = 18, CHALLENGE_AD = 19,
}

/// <summary>
/// These names reach analytics as the CURRENCY parameter and GameAnalytics as the resource
/// currency, so a rename changes both.
/// </summary>
public enum RESOURCE_CURRENCY { COIN = 0, HEART = 1, STAR = 2 }
public enum RESOURCE_ITEMTYPE { SAVE = 0 }
public enum RESOURCE_ITEMID { SAVETIME = 0 }

/// <summary>
/// The one front of the analytics, attribution, game-analytics and crash-report services: starts them in order
/// once the ads are ready and turns the game's happenings into one fixed vocabulary of events.
/// </summary>
public partial class TrackingAssistantS : Singleton<TrackingAssistantS>
{
    /// <summary>
    /// Also used by ServiceAssistant for the support desk's "PseudoID" entry when there is no
    /// tracking instance.
    /// </summary>
    public const string UNKNOWN = "Unknown";
    public const string DMA_PARTNER = "google_dma";
    public const string USER_PROPERTY_PLATFORM = "Platform";

    // Written once by an SDK completion handler on a worker thread; the main thread polls them.
    public volatile bool availableFirebase;
    /// <summary>
    /// Stays empty when tracking is not allowed, analytics is unavailable or the id request fails;
    /// readers must expect that.
    /// </summary>
    public volatile string user_pseudo_id = "";
    bool isInitialized;
    /// <summary>
    /// Covers the frames in which StartServices is suspended and isInitialized is still false;
    /// without it a second Initialize would start a second routine.
    /// </summary>
    bool isStarting;
    /// <summary>
    /// Null means no answer has come in yet, which ApplyConsent treats like a refusal.
    /// </summary>
    bool? termsAccepted;
    /// <summary>
    /// Turns true only when analytics is available and the player is in the GDPR region; until then
    /// FollowTermsAnswer just stores the answer.
    /// </summary>
    bool consentReady;

    public bool AvailableFirebase => availableFirebase;
    public bool IsInitialized => isInitialized;

    /// <summary>
    /// Looked up in ServiceSdks on every use instead of being cached, so a service replaced there
    /// is picked up by the next call.
    /// </summary>
    static IAnalyticsSdk Analytics => ServiceSdks.Analytics;
    static IAttributionSdk Attribution => ServiceSdks.Attribution;
    static IGameAnalyticsSdk GameAnalytics => ServiceSdks.GameAnalytics;

    /// <summary>
    /// Shared by events without arguments; having no elements, it cannot be altered by a receiver.
    /// </summary>
    static readonly KeyValuePair<string, string>[] NoParameters = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>Starts the services once per app run; later calls do nothing.</summary>
    public void Initialize()
    {
        if (isInitialized || isStarting) return;
        isStarting = true;
        StartCoroutine(StartServices());
    }

    IEnumerator StartServices()
    {
        // The instance is fetched anew each frame because it may not exist yet. There is no time
        // limit, so IsInitialized stays false, and the splash waits, for as long as the ads are
        // not ready.
        AdsAssistantS? ads;
        while ((ads = AdsAssistantS.Instance) == null || !ads.IsInitialized) yield return null;

        // Both answers are read only after the ads service is ready and are then fixed for this
        // routine; ApplyConsent asks for the tracking answer again each time.
        bool gdpr = ads.IsGDPRRegion;
        bool tracking = ads.AvailableAppTracking;
        if (gdpr)
        {
            // Comes before InitSdk, so the sharing options are already handed over when
            // attribution starts.
            Attribution.TrackThirdPartySharing(DMA_PARTNER, new[]
            {
                new KeyValuePair<string, string>("eea", "1"),
                new KeyValuePair<string, string>("ad_personalization", "1"),
                new KeyValuePair<string, string>("ad_user_data", "1"),
            });
        }
        // Amazon builds report under their own token; every other platform and store uses the
        // common one.
        var token = StoreAssistant.CurrentStore == AppStore.AmazonAppStore ? SdkSettings.AttributionAppTokenAmazon : SdkSettings.AttributionAppToken;
        Attribution.InitSdk(token, AttributionEnvironment.Production, suppressLog: true);

        // Set before Initialize so the switch already holds when the service starts. With tracking
        // off the service is still initialized, only its event submission is disabled.
        GameAnalytics.SetEnabledEventSubmission(tracking);
        GameAnalytics.Initialize();

        // the handlers may run on the SDK's worker thread: each only sets its field, read here once its task is done
        var check = Analytics.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            // A failed or cancelled check does not pass the status test, so the flag stays false
            // and start-up goes on without analytics.
            if (t.Status == TaskStatus.RanToCompletion && t.ResultOfFinished() == DependencyStatus.Available) availableFirebase = true;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        while (!check.IsCompleted) yield return null;

        if (availableFirebase)
        {
            Analytics.SetAnalyticsCollectionEnabled(tracking);
            // An answer that FollowTermsAnswer gave while this routine was waiting wins over the
            // saved one. With neither, the default 0 counts as not accepted.
            termsAccepted ??= VelbrookPrefs.GetInt(ProfileAssistant.keyTermsGDPR, 0) == 1;
            // the consents are asked of players in the GDPR region only; elsewhere the SDK's defaults stand
            consentReady = gdpr;
            if (consentReady) ApplyConsent();
            if (tracking)
            {
                // The id is requested only while tracking is allowed, and the loop below holds the
                // routine until the request ends, whether it succeeds or not.
                var request = Analytics.GetAnalyticsInstanceIdAsync().ContinueWith(t =>
                {
                    if (t.Status == TaskStatus.RanToCompletion && t.ResultOfFinished() != null) user_pseudo_id = t.ResultOfFinished();
                }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                while (!request.IsCompleted) yield return null;

                // Set even when no id arrived, since the platform does not depend on it.
                Analytics.SetUserProperty(USER_PROPERTY_PLATFORM, GetStore());
                // One read of the volatile field, so the test and both uses below work on the same
                // text.
                var id = user_pseudo_id;
                if (!string.IsNullOrEmpty(id))
                {
                    // Crash reports and game analytics get the same id as analytics, so one
                    // player's records can be matched across them.
                    ServiceSdks.CrashReporter.SetUserId(id);
                    GameAnalytics.SetCustomId(id);
                }
            }
        }
        // Reached with or without analytics, so a failed check does not hold up the splash. It
        // says that start-up has run; AvailableFirebase says whether analytics can be used.
        isInitialized = true;
        isStarting = false;
    }

    // ---- consent ----------------------------------------------------------------------------------------

    /// <summary>
    /// In the GDPR region the analytics consents follow the player's terms answer: all four denied until the
    /// terms are accepted, granted once they are (and only while tracking is allowed at all). Outside it they
    /// are never set.
    /// </summary>
    public void FollowTermsAnswer(bool accepted)
    {
        // Stored before the test, so an answer that comes too early is still there when
        // StartServices applies the consents. The splash calls this after each reconciliation,
        // because the kept profile copy may hold a different answer.
        termsAccepted = accepted;
        if (consentReady) ApplyConsent();
    }

    void ApplyConsent()
    {
        // Both conditions must hold: accepted terms with tracking disallowed give Denied. A
        // missing ads instance counts as tracking disallowed.
        bool granted = termsAccepted == true && (AdsAssistantS.Instance?.AvailableAppTracking ?? false);
        var status = granted ? ConsentStatus.Granted : ConsentStatus.Denied;
        Analytics.SetConsent(new Dictionary<ConsentType, ConsentStatus>
        {
            [ConsentType.AnalyticsStorage] = status,
            [ConsentType.AdStorage] = status,
            [ConsentType.AdUserData] = status,
            [ConsentType.AdPersonalization] = status,
        });
    }

    // ---- the sending step -------------------------------------------------------------------------------

    /// <summary>
    /// Sends one custom event: to analytics while it is usable, and to attribution when <paramref name="mmp"/>
    /// (whether or not analytics is usable). Values go as text: integers in decimal, flags "True"/"False", enums by name.
    /// </summary>
    public void LogCustomeEvent(string customEventName, (string name, object? value)[]? args, bool mmp)
    {
        // Converted once, so both services receive identical texts. An event logged before
        // analytics is available is not queued for it.
        var parameters = ToParameters(args);
        if (availableFirebase) Analytics.LogEvent(customEventName, parameters);
        if (mmp) Attribution.TrackEvent(customEventName, parameters);
    }

    public void LogCustomeEvent(CUSTOM_EVENT customEvent, (string name, object? value)[]? args, bool mmp) =>
        LogCustomeEvent(customEvent.ToString(), args, mmp);

    /// <summary>
    /// Keeps the order and names as given; null or empty input becomes the shared empty array, so
    /// the services do not receive null.
    /// </summary>
    static KeyValuePair<string, string>[] ToParameters((string name, object? value)[]? args)
    {
        if (args == null || args.Length == 0) return NoParameters;
        var list = new KeyValuePair<string, string>[args.Length];
        for (int i = 0; i < args.Length; i++) list[i] = new KeyValuePair<string, string>(args[i].name, ValueText(args[i].value));
        return list;
    }

    /// <summary>
    /// Uses the invariant culture so that a value reads the same on every device: -5 gives "-5",
    /// true gives "True" and null gives empty text. Numbers are handled by the IFormattable arm.
    /// </summary>
    public static string ValueText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Builds a design event id, for example "USER_ACTION:Shop:SELL". A null part leaves an empty
    /// place between colons, and parts should contain no colon, since nothing escapes them.
    /// </summary>
    static string Join(params object?[] parts)
    {
        var texts = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++) texts[i] = ValueText(parts[i]);
        return string.Join(":", texts);
    }

    // ---- queries ----------------------------------------------------------------------------------------

    public string GetFirebasePseudoID()
    {
        // Read once, because a worker thread may write the field between the test and the return.
        var id = user_pseudo_id;
        return string.IsNullOrEmpty(id) ? UNKNOWN : id;
    }

    /// <summary>"Apple", "Amazon" or "Google" by platform and target store; other platforms give their own name.</summary>
    public static string GetStore()
    {
        // The result goes out both as the Platform user property and as the support desk's "Store"
        // entry, so changing a name alters both.
        var platform = Application.platform;
        if (platform == PlatformNames.IPhonePlayer) return "Apple";
        if (platform == PlatformNames.Android) return StoreAssistant.CurrentStore == AppStore.AmazonAppStore ? "Amazon" : "Google";
        return platform;
    }

    /// <summary>"LEVEL_" and the level in play, at least five digits.</summary>
    public static string GetLevelString()
    {
        // Level 7 gives "LEVEL_00007" and 123456 gives "LEVEL_123456"; without a session the level
        // is 0. The padding makes levels up to 99999 sort in number order as text.
        int level = SessionAssistant.main != null ? SessionAssistant.main.GetLevel() : 0;
        return "LEVEL_" + level.ToString("D5", CultureInfo.InvariantCulture);
    }

    /// <summary>Name of the screen node shown now, "Unknown" when there is none.</summary>
    public static string GetCurrentNodeName()
    {
        // Prefers the UI's own flow controller and searches the scene only when that is missing; a
        // node without a name also counts as unknown.
        var flow = UIAssistant.main != null && UIAssistant.main.flow != null ? UIAssistant.main.flow : FindObjectOfType<FlowController>();
        var node = flow != null ? flow.activeNode : null;
        return node != null && !string.IsNullOrEmpty(node.name) ? node.name : UNKNOWN;
    }

    // ---- events -----------------------------------------------------------------------------------------

    public void EventLoggingLaunchApp() => DesignAndCustom(CUSTOM_EVENT.APPLICATION_START, true);

    /// <summary>
    /// The splash sends this after reconciliation and just before it starts the scene load, so it
    /// does not prove that the load finished.
    /// </summary>
    public void EventLoggingLoadGameScene() => DesignAndCustom(CUSTOM_EVENT.LOAD_GAMESCENE, true);

    /// <summary>
    /// For events without parameters: both forms carry the same bare name. The mmp flag affects
    /// attribution only.
    /// </summary>
    void DesignAndCustom(CUSTOM_EVENT ev, bool mmp)
    {
        LogCustomeEvent(ev, null, mmp);
        GameAnalytics.NewDesignEvent(ev.ToString());
    }

    /// <summary>A button of a screen: UI is <paramref name="node"/>, or the current screen node when it is null.</summary>
    public void EventLoggingButton(USER_ACTION action, string? node = null)
    {
        // Resolved once so both events name the same screen. Only null falls back to the current
        // node; an empty text is sent as it is.
        var ui = node ?? GetCurrentNodeName();
        LogCustomeEvent(CUSTOM_EVENT.USER_ACTION, new (string, object?)[] { ("UI", ui), ("ACTION", action) }, false);
        GameAnalytics.NewDesignEvent(Join(CUSTOM_EVENT.USER_ACTION, ui, action));
    }

    /// <summary>
    /// A prize of 50 "coin" becomes the design event "REWARD_SPINWHEEL:coin:50".
    /// </summary>
    public void EventLoggingGetItemSpinWhell(string item, int amount)
    {
        LogCustomeEvent(CUSTOM_EVENT.REWARD_SPINWHEEL, new (string, object?)[] { ("ITEM_NAME", item), ("ITEM_AMOUNT", amount) }, false);
        GameAnalytics.NewDesignEvent(Join(CUSTOM_EVENT.REWARD_SPINWHEEL, item, amount));
    }

    public void EventLoggingStartSpinWheel(bool rewardVideo)
    {
        LogCustomeEvent(CUSTOM_EVENT.START_SPINWHEEL, new (string, object?)[] { ("REWARD_VIDEO", rewardVideo) }, false);
        GameAnalytics.NewDesignEvent(Join(CUSTOM_EVENT.START_SPINWHEEL, rewardVideo));
    }

    public void EventLoggingCompleteDecoration(string scene, string category, string id)
    {
        LogCustomeEvent(CUSTOM_EVENT.DECOCOMPLETE, new (string, object?)[] { ("SCENE", scene), ("CATEGORY", category), ("ID", id) }, false);
        // The category travels only in the custom event; the progression event holds the scene and
        // the id.
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, nameof(CUSTOM_EVENT.DECOCOMPLETE), scene, id, null);
    }

    public void EventLoggingSceneComplete(string scene)
    {
        // Unlike a single decoration, a completed scene also goes to attribution.
        LogCustomeEvent(CUSTOM_EVENT.DECO_SCENE_COMPLETE, new (string, object?)[] { ("COMPLETE_SCENE", scene) }, true);
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, nameof(CUSTOM_EVENT.DECO_SCENE_COMPLETE), scene, null, null);
    }

    public void EventLoggingFirstDecoComplete(string id, int star)
    {
        // The star count is passed as the last, numeric argument, where the other two decoration
        // events pass null.
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, nameof(CUSTOM_EVENT.DECO_FIRST_COMPLETE), id, null, star);
        LogCustomeEvent(CUSTOM_EVENT.DECO_FIRST_COMPLETE, new (string, object?)[] { ("COMPLETE_FIRST_ID", id), ("COMPLETE_FIRST_STAR", star) }, true);
    }

    /// <summary>
    /// Start, fail and clear all take their level from GetLevelString, so the three line up under
    /// one name. Start and fail report 0 as the number; only a clear reports moves.
    /// </summary>
    public void EventLoggingGameStart() =>
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, GetLevelString(), null, null, 0);

    public void EventLoggingGameOver() =>
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Fail, GetLevelString(), null, null, 0);

    public void EventLoggingGameClear()
    {
        // Moves and level are read from the running session, so call this before the session is
        // cleared or moves to another level; without a session both are 0.
        int moves = SessionAssistant.main != null ? SessionAssistant.main.GetMovesCount() : 0;
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, GetLevelString(), null, null, moves);
    }

    /// <summary>A change of one currency since the last save: earned above 0, used below 0, nothing for 0.</summary>
    public void EventItemEarned(RESOURCE_CURRENCY currency, int amount, int total, RESOURCE_ITEMTYPE itemType, RESOURCE_ITEMID itemId)
    {
        if (amount == 0) return;
        var ev = amount > 0 ? CUSTOM_EVENT.ITEM_EARNED : CUSTOM_EVENT.ITEM_USED;
        LogCustomeEvent(ev, new (string, object?)[]
        {
            ("CURRENCY", currency), ("AMOUNT", amount), ("AMOUNT_TOTAL", total),
            ("RESOURCE_ITEMTYPE", itemType), ("RESOURCE_ITEMID", itemId),
        }, true);
        // The flow carries the sign, so the amount is made positive: -30 is sent as Sink with 30,
        // while the custom event keeps "-30". The cast to float comes before Abs because Math.Abs
        // on the smallest int would throw.
        GameAnalytics.NewResourceEvent(amount > 0 ? ResourceFlow.Source : ResourceFlow.Sink, currency.ToString(),
            Math.Abs((float)amount), itemType.ToString(), itemId.ToString());
    }

    /// <summary>
    /// Reports totals, not changes, and has no GameAnalytics form. The order gold, star, heart
    /// differs from RESOURCE_CURRENCY, and as all three are ints the compiler cannot catch a swap.
    /// </summary>
    public void EventLoggingCurrency(int gold, int star, int heart) =>
        LogCustomeEvent(CUSTOM_EVENT.TOTAL_CURRENCY, new (string, object?)[]
        {
            ("CURRENCY_GOLD", gold), ("CURRENCY_STAR", star), ("CURRENCY_HEART", heart),
        }, true);

    /// <summary>Day-1 and day-7 retention from the profile's install day, each sent once per profile.</summary>
    public void EventLoggingRetention()
    {
        var profile = ProfileAssistant.main != null ? ProfileAssistant.main.local_profile : null;
        if (profile == null) return;
        // Expects text such as "240309" for 9 March; an empty or malformed date ends the method
        // with both flags untouched.
        if (!DateTime.TryParseExact(profile.install_date, "yyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var installed)) return;
        // Counts calendar days, not spans of 24 hours: an install late on the 9th gives 1 at any
        // time on the 10th. A clock set before the install day gives a negative count and sends
        // nothing.
        int days = (int)(GameClock.Today - installed.Date).TotalDays;
        // The tests are "at least", so a first call on day 9 sends both events in one go.
        if (!profile.logged_retention_day1 && days >= 1)
        {
            // The flag lives in the profile, and this method does not save it; sending once per
            // profile relies on the profile being saved afterwards.
            profile.logged_retention_day1 = true;
            DesignAndCustom(CUSTOM_EVENT.RETENTION_DAY1, true);
        }
        if (!profile.logged_retention_day7 && days >= 7)
        {
            profile.logged_retention_day7 = true;
            DesignAndCustom(CUSTOM_EVENT.RETENTION_DAY7, true);
        }
    }

    public void EventLoggingLevelUp(int level)
    {
        LogCustomeEvent(CUSTOM_EVENT.LEVELUP, new (string, object?)[] { ("LEVEL", level) }, false);
        // Padded to three digits here, so level 7 gives "LEVELUP:007", while the custom event
        // carries plain "7".
        GameAnalytics.NewDesignEvent(Join(CUSTOM_EVENT.LEVELUP, level.ToString("D3", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The version goes only into the custom event. All three arguments are ints, so mind their
    /// order: level, repeat, version.
    /// </summary>
    public void EventLoggingClearQuest(int questLevel, int repeat, int version)
    {
        LogCustomeEvent(CUSTOM_EVENT.CLEARCARDMISSION, new (string, object?)[] { ("ID", questLevel), ("VERSION", version), ("REPEATCOUNT", repeat) }, false);
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, nameof(CUSTOM_EVENT.CLEARCARDMISSION),
            ValueText(questLevel), ValueText(repeat), null);
    }

    public void EventLoggingTutorialStart(string tutorial)
    {
        // Steps stay out of attribution; only the finished tutorial is sent there.
        LogCustomeEvent(CUSTOM_EVENT.TUTORIAL_STEP, new (string, object?)[] { ("TUTORIAL", tutorial) }, false);
        GameAnalytics.NewDesignEvent(Join(CUSTOM_EVENT.TUTORIAL_STEP, tutorial));
    }

    public void EventLoggingFinishedTutorial() => DesignAndCustom(CUSTOM_EVENT.TUTORIAL_DONE, true);

    public void EventLoggingPutInOutInventory(string item, int level, bool putin)
    {
        // The chosen event also heads the design id, so storing a level 3 "apple" gives
        // "PUTININVENTORY:apple:3".
        var ev = putin ? CUSTOM_EVENT.PUTININVENTORY : CUSTOM_EVENT.PUTOUTINVENTORY;
        LogCustomeEvent(ev, new (string, object?)[] { ("ITEM_NAME", item), ("ITEM_LEVEL", level) }, false);
        GameAnalytics.NewDesignEvent(Join(ev, item, level));
    }

    public void EventLoggingPutInOutBonus(string item, int level, bool putin)
    {
        var ev = putin ? CUSTOM_EVENT.PUTINBONUS : CUSTOM_EVENT.PUTOUTBONUS;
        // Taken at the time of the call and used for both events, so call this before leaving the
        // screen where the move happened.
        var ui = GetCurrentNodeName();
        LogCustomeEvent(ev, new (string, object?)[] { ("UI", ui), ("ITEM_NAME", item), ("ITEM_LEVEL", level) }, false);
        GameAnalytics.NewDesignEvent(Join(ev, ui, item, level));
    }

    public void EventLoggingNewSlot(int totalSlot, int useCoins)
    {
        LogCustomeEvent(CUSTOM_EVENT.NEWSLOT, new (string, object?)[] { ("TOTALSLOT", totalSlot), ("USECOINS", useCoins) }, true);
        // The coins spent appear only in the custom event; the design event has just the new slot
        // total.
        GameAnalytics.NewDesignEvent(Join(CUSTOM_EVENT.NEWSLOT, totalSlot));
    }

    public void EventLoggingBubble(bool isPop, string name, int level)
    {
        // The flag selects one of two outcomes, each with its own event name but the same
        // parameters.
        var ev = isPop ? CUSTOM_EVENT.BUBBLE_POP : CUSTOM_EVENT.BUBBLE_COIN;
        LogCustomeEvent(ev, new (string, object?)[] { ("BUBBLE_NAME", name), ("BUBBLE_LEVEL", level) }, true);
        GameAnalytics.NewDesignEvent(Join(ev, name, level));
    }

    /// <summary>A milestone event for levels 5, 10 ... 30.</summary>
    public void EventLoggingLevelN(int level)
    {
        // level 0 is no level played; it would send a "LEVEL_0" milestone
        if (level <= 0 || level > 30 || level % 5 != 0) return;
        // Not padded, so level 5 gives "LEVEL_5", distinct from GetLevelString's "LEVEL_00005".
        // The name is no CUSTOM_EVENT member, hence the text overload below.
        var name = "LEVEL_" + level.ToString(CultureInfo.InvariantCulture);
        LogCustomeEvent(name, null, true);
        GameAnalytics.NewDesignEvent(name);
    }

    /// <summary>
    /// Goes to the crash reporter's log alone and creates no event in the other services.
    /// </summary>
    public void EventLoggingCrashlyticsCustom(string message) => ServiceSdks.CrashReporter.Log(message);
}
