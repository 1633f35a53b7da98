namespace Brambleport.Platform;

/// <summary>
/// The remote-configuration SDK: in-app defaults, a fetch that activates the server's values, and the values
/// in force. Its tasks complete on a worker thread of the SDK's task system.
/// </summary>
public interface IRemoteConfigSdk
{
    Task<bool> SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults);
    /// <summary>True when fetched values were activated; false or a fault otherwise.</summary>
    Task<bool> FetchAndActivateAsync();
    /// <summary>The value in force for a key (activated, else default), or null when it has none.</summary>
    string? GetValue(string key);
}

/// <summary>Offline remote configuration: <see cref="serverValues"/> stand for what the server holds.</summary>
public sealed class RemoteConfigStandIn : IRemoteConfigSdk
{
    public readonly StandInPlan defaultsPlan = new();
    public readonly StandInPlan fetch = new();
    public bool completeOnWorker;
    public readonly Dictionary<string, string> serverValues = new();
    public int fetchCalls;

    readonly Dictionary<string, string> defaults = new();
    volatile Dictionary<string, string> active = new();

    public Task<bool> SetDefaultsAsync(IReadOnlyDictionary<string, string> values)
    {
        defaults.Clear();
        foreach (var kv in values) defaults[kv.Key] = kv.Value;
        return StandInTasks.Answer(defaultsPlan, static () => true, "defaults not set", completeOnWorker);
    }

    public Task<bool> FetchAndActivateAsync()
    {
        fetchCalls++;
        var fetched = new Dictionary<string, string>(serverValues);
        return StandInTasks.Answer(fetch, () => { active = fetched; return true; }, "fetch failed", completeOnWorker);
    }

    public string? GetValue(string key)
    {
        if (active.TryGetValue(key, out var v)) return v;
        return defaults.TryGetValue(key, out var d) ? d : null;
    }
}
