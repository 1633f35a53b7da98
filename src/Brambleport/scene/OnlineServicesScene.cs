namespace Brambleport;

/// <summary>
/// The scene components of the outside services in the game scene: links, store catalogue, remote
/// configuration, frame rate and cross promotion. The game scene calls <see cref="RegisterGameServices"/> once.
/// </summary>
public static class OnlineServicesScene
{
    /// <summary>Frame rate of the game in normal mode.</summary>
    public const int BaseFPS = 60;

    public static void RegisterGameServices(Transform? parent = null)
    {
        using (Engine.Build())
        {
            new GameObject("ServiceAssistant", parent).AddComponent<ServiceAssistant>();
            new GameObject("StoreAssistant", parent).AddComponent<StoreAssistant>();
            new GameObject("RemoteConfigAssistant", parent).AddComponent<RemoteConfigAssistant>();
            var frame = new GameObject("FrameAssistant", parent).AddComponent<FrameAssistant>();
            frame.BaseFPS = BaseFPS;
            // nothing hands the promotion a list yet; it waits without a picture until something does
            new GameObject("CrossAdsAssistant", parent).AddComponent<CrossAdsAssistant>();
        }
    }
}
