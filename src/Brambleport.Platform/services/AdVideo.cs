namespace Brambleport.Platform;

/// <summary>
/// The stand-in ad's simulated video: an object above every screen that counts real time, so a paused game
/// still plays it, and ends as its viewer plan says. What the player sees is the game's, added by
/// <see cref="Dress"/>; without it the video plays unseen.
/// </summary>
public sealed class AdVideo : Component
{
    public const string ObjectName = "AdVideoOverlay";

    float seconds, elapsed;
    bool rewarded, closed;
    AdViewer viewer;
    Action<bool>? finished;

    /// <summary>Builds the picture of a new video on its object; the game sets it once at start-up, it outlives world resets.</summary>
    public static Action<AdVideo>? Dress { get; set; }

    public float Elapsed => elapsed;
    public float Duration => seconds;
    public bool IsRewarded => rewarded;
    public bool IsClosed => closed;

    /// <summary>Share of the video played, 0 to 1.</summary>
    public float Progress => seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f;

    internal static AdVideo Create(float seconds, bool rewarded, AdViewer viewer, Action<bool> finished)
    {
        using (Engine.Build())
        {
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            var video = go.AddComponent<AdVideo>();
            video.seconds = MathF.Max(0f, seconds);
            video.rewarded = rewarded;
            video.viewer = viewer;
            video.finished = finished;
            Dress?.Invoke(video);
            return video;
        }
    }

    protected override void Update()
    {
        if (closed) return;
        elapsed += Time.unscaledDeltaTime;
        if (viewer == AdViewer.CloseEarly && elapsed >= seconds * 0.5f) { Finish(false); return; }
        if (elapsed >= seconds && viewer != AdViewer.StayOpen) Finish(true);
    }

    /// <summary>The close button: the ad hides now, with its reward only when it played to the end.</summary>
    public void Close()
    {
        if (closed) return;
        Finish(elapsed >= seconds);
    }

    void Finish(bool watched)
    {
        closed = true;
        var done = finished;
        finished = null;
        Destroy(gameObject);
        done?.Invoke(watched);
    }
}
