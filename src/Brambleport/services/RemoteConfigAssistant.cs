namespace Brambleport;

/// <summary>
/// Fetches and activates the remote configuration once at start, after tracking is ready and only while
/// analytics is usable. The fetch's completion may run on the SDK's worker thread; it only sets
/// <see cref="isRemoteSyncDone"/>, which the main thread polls.
/// </summary>
public class RemoteConfigAssistant : Component
{
    public static RemoteConfigAssistant? main;

    volatile bool isRemoteSyncDone;

    public bool IsRemoteSyncDone => isRemoteSyncDone;

    static readonly Dictionary<string, string> NoDefaults = new();

    static RemoteConfigAssistant()
    {
        Engine.OnReset(static () => main = null);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    protected override void Start() => StartCoroutine(Sync());

    IEnumerator Sync()
    {
        var settings = ProjectParameters.main;
        if (settings != null && !settings.on_ab_remote_fetch)
        {
            isRemoteSyncDone = true;
            yield break;
        }
        TrackingAssistantS? tracking;
        while ((tracking = TrackingAssistantS.Instance) == null || !tracking.IsInitialized) yield return null;
        if (!tracking.AvailableFirebase)
        {
            isRemoteSyncDone = true;
            yield break;
        }
        var sdk = ServiceSdks.RemoteConfig;
        var defaults = sdk.SetDefaultsAsync(NoDefaults);
        while (!defaults.IsCompleted) yield return null;
        // done whatever the outcome: a failed fetch leaves the defaults in force
        sdk.FetchAndActivateAsync().ContinueWith(_ => isRemoteSyncDone = true,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The configuration's text for <paramref name="key"/> once the sync is done, else <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback)
    {
        if (!isRemoteSyncDone) return fallback;
        return ServiceSdks.RemoteConfig.GetValue(key) ?? fallback;
    }
}
