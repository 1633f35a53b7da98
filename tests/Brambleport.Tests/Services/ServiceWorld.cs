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
    /// Steps frames, pausing a moment between them, until <paramref name="condition"/> holds: answers completed
    /// on a worker thread need real time to arrive, however fast the frames run.
    /// </summary>
    public static bool StepUntilAnswered(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            World.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public static List<string> AnalyticsNames()
    {
        var names = new List<string>();
        foreach (var e in ServiceSdks.AnalyticsStandIn.events) names.Add(e.ToString());
        return names;
    }
}
