namespace Brambleport.Platform;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

public enum ConsentType { AnalyticsStorage, AdStorage, AdUserData, AdPersonalization }

public enum ConsentStatus { Granted, Denied }

/// <summary>One sent event with its parameters, as the stand-ins record it.</summary>
public sealed class RecordedEvent
{
    public RecordedEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        this.name = name;
        this.parameters = parameters;
    }

    public readonly string name;
    public readonly IReadOnlyList<KeyValuePair<string, string>> parameters;

    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public string? this[string parameter]
    {
        get
        {
            foreach (var p in parameters) if (p.Key == parameter) return p.Value;
            return null;
        }
    }

    public override string ToString() => parameters.Count == 0 ? name : name + "(" + string.Join(", ", parameters) + ")";
}

/// <summary>
/// The mobile analytics SDK. Its two task results complete on a worker thread of the SDK's task system,
/// so their handlers may only set a field that the main thread polls.
/// </summary>
public interface IAnalyticsSdk
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    Task<string> GetAnalyticsInstanceIdAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetConsent(IReadOnlyDictionary<ConsentType, ConsentStatus> consent);
    void SetUserProperty(string name, string value);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}

public enum AttributionEnvironment { Sandbox, Production }

/// <summary>The attribution SDK: events with callback parameters, ad revenue and partner-sharing options.</summary>
public interface IAttributionSdk
{
    void TrackThirdPartySharing(string partner, IReadOnlyList<KeyValuePair<string, string>> granularOptions);
    void InitSdk(string appToken, AttributionEnvironment environment, bool suppressLog);
    void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters);
    void TrackAdRevenue(AdRevenueRecord record);
}

/// <summary>One ad impression's revenue as the attribution SDK takes it.</summary>
public sealed class AdRevenueRecord
{
    public string source = "";
    public double revenue;
    public string currency = "";
    public string? adUnit;
    public string? placement;
    public string? network;
}

public enum ProgressionStatus { Start, Complete, Fail }

public enum ResourceFlow { Source, Sink }

/// <summary>The game-analytics SDK: design, progression and resource events.</summary>
public interface IGameAnalyticsSdk
{
    void SetEnabledEventSubmission(bool enabled);
    void Initialize();
    void SubscribeMediationImpressions();
    void SetCustomId(string id);
    void NewDesignEvent(string eventId);
    void NewProgressionEvent(ProgressionStatus status, string progression01, string? progression02, string? progression03, int? score);
    void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);
}

/// <summary>The crash reporter: a user id and log lines.</summary>
public interface ICrashReporter
{
    void SetUserId(string id);
    void Log(string message);
}

/// <summary>
/// Offline analytics: records what it is given. The dependency check and the instance-id request are answered
/// from the frame loop after their plan's frames; with <see cref="completeOnWorker"/> the answer is completed
/// from a thread-pool thread instead, as the real SDK's task system does.
/// </summary>
public sealed class AnalyticsStandIn : IAnalyticsSdk
{
    public readonly StandInPlan dependencyCheck = new();
    public readonly StandInPlan instanceId = new();
    /// <summary>The status a successful dependency check reports.</summary>
    public DependencyStatus status = DependencyStatus.Available;
    public string instanceIdValue = Guid.NewGuid().ToString("N");

    public readonly RecentList<RecordedEvent> events = new();
    public readonly Dictionary<string, string> userProperties = new();
    public Dictionary<ConsentType, ConsentStatus>? consent;
    public bool? collectionEnabled;
    public int instanceIdRequests;
    public bool completeOnWorker;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        return StandInTasks.Answer(dependencyCheck, () => status, "dependency check failed", completeOnWorker);
    }

    public Task<string> GetAnalyticsInstanceIdAsync()
    {
        instanceIdRequests++;
        return StandInTasks.Answer(instanceId, () => instanceIdValue, "instance id request failed", completeOnWorker);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void SetConsent(IReadOnlyDictionary<ConsentType, ConsentStatus> c) => consent = new Dictionary<ConsentType, ConsentStatus>(c);

    public void SetUserProperty(string name, string value) => userProperties[name] = value;

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        events.Add(new RecordedEvent(name, parameters));
}

public sealed class AttributionStandIn : IAttributionSdk
{
    public string? appToken;
    public AttributionEnvironment environment;
    public bool suppressLog;
    public readonly RecentList<RecordedEvent> sharing = new();
    public readonly RecentList<RecordedEvent> events = new();
    public readonly RecentList<AdRevenueRecord> revenue = new();

    public void TrackThirdPartySharing(string partner, IReadOnlyList<KeyValuePair<string, string>> granularOptions) =>
        sharing.Add(new RecordedEvent(partner, granularOptions));

    public void InitSdk(string token, AttributionEnvironment env, bool suppress)
    {
        appToken = token;
        environment = env;
        suppressLog = suppress;
    }

    public void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters) =>
        events.Add(new RecordedEvent(eventToken, callbackParameters));

    public void TrackAdRevenue(AdRevenueRecord record) => revenue.Add(record);
}

public sealed class GameAnalyticsStandIn : IGameAnalyticsSdk
{
    public bool? submissionEnabled;
    public bool initialized;
    public bool impressionsSubscribed;
    public string? customId;
    /// <summary>The last events, each as one line: "design:ID", "progression:Start:P1[:P2[:P3]][:score]", "resource:Source:CUR:amount:type:id".</summary>
    public readonly RecentList<string> events = new();

    public void SetEnabledEventSubmission(bool enabled) => submissionEnabled = enabled;
    public void Initialize() => initialized = true;
    public void SubscribeMediationImpressions() => impressionsSubscribed = true;
    public void SetCustomId(string id) => customId = id;
    public void NewDesignEvent(string eventId) => events.Add("design:" + eventId);

    public void NewProgressionEvent(ProgressionStatus status, string p1, string? p2, string? p3, int? score)
    {
        var line = "progression:" + status + ":" + p1;
        if (p2 != null) line += ":" + p2;
        if (p3 != null) line += ":" + p3;
        if (score.HasValue) line += ":" + score.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        events.Add(line);
    }

    public void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        events.Add("resource:" + flow + ":" + currency + ":" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + itemType + ":" + itemId);
}

public sealed class CrashReporterStandIn : ICrashReporter
{
    public string? userId;
    public readonly RecentList<string> lines = new();
    public void SetUserId(string id) => userId = id;
    public void Log(string message) => lines.Add(message);
}
