namespace Brambleport.Platform;

/// <summary>One picture download, waited on by a routine.</summary>
public sealed class ImageDownload : IYieldInstruction
{
    public bool isDone { get; internal set; }
    /// <summary>Connection, HTTP or time-out error; null on success.</summary>
    public string? error { get; internal set; }
    public byte[]? bytes { get; internal set; }
    public bool KeepWaiting => !isDone;
}

/// <summary>Downloads the bytes of a picture with a time-out.</summary>
public interface IImageDownloader
{
    ImageDownload Get(string url, int timeoutSeconds);
}

/// <summary>
/// Offline downloads: <see cref="responses"/> stand for what the web serves; any other address answers a
/// not-found error. Answers come after the plan's frames; a plan that never answers hits the time-out.
/// </summary>
public sealed class ImageDownloaderStandIn : IImageDownloader
{
    public readonly StandInPlan plan = new();
    public readonly Dictionary<string, byte[]> responses = new(StringComparer.Ordinal);
    public readonly RecentList<string> requested = new();

    public ImageDownload Get(string url, int timeoutSeconds)
    {
        requested.Add(url);
        var op = new ImageDownload();
        StandInQueue.Answer(plan,
            () =>
            {
                if (op.isDone) return;
                if (responses.TryGetValue(url, out var b)) op.bytes = b;
                else op.error = "HTTP 404";
                op.isDone = true;
            },
            () => { if (!op.isDone) { op.error = "connection failed"; op.isDone = true; } });
        // the time-out of the request itself, in frames of real time
        StandInQueue.Post(Math.Max(1, timeoutSeconds) * 60, () =>
        {
            if (op.isDone) return;
            op.error = "timed out";
            op.isDone = true;
        });
        return op;
    }
}
