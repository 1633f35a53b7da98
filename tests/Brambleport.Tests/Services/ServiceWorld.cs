namespace Brambleport.Tests.Services;

/// <summary>A fresh world with the settings object and quick-answering service stand-ins.</summary>
public static class ServiceWorld
{
    public static void Reset(IClock? clock = null, string? dataDir = null)
    {
        World.Reset(clock: clock, dataDir: dataDir);
        FoundationScene.AddProjectParameters();
    }

    /// <summary>Starts the ads and tracking as the start-up does and runs until tracking is ready.</summary>
    public static TrackingAssistantS StartTracking()
    {
        AdsAssistantS.Instance!.Initialize();
        var tracking = TrackingAssistantS.Instance!;
        tracking.Initialize();
        World.RunUntil(() => tracking.IsInitialized, 5f);
        return tracking;
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. After each frame it waits for the work that frame
    /// handed to other threads (answers completed on a worker, HTTP exchanges) to end, so the answer reaches the
    /// next frame however loaded the machine is.
    /// </summary>
    public static bool StepUntilAnswered(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            World.Step();
            AwaitWorkers();
        }
        return condition();
    }

    /// <summary>Waits for the work handed to other threads to end; a worker that takes over 15 s is a fault.</summary>
    public static void AwaitWorkers()
    {
        if (!Workers.Idle().Wait(TimeSpan.FromSeconds(15))) throw new TimeoutException("a worker did not end within 15 s");
    }

    public static List<string> AnalyticsNames()
    {
        var names = new List<string>();
        foreach (var e in ServiceSdks.AnalyticsStandIn.events) names.Add(e.ToString());
        return names;
    }
}
