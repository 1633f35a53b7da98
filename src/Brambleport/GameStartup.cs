namespace Brambleport;

/// <summary>
/// Hands the engine what it takes from the game: the built-in files, the sorting and object layers, the
/// picture of the stand-in ad, and the service stand-ins with the game's settings.
/// Registrations outlive world resets, so one call per process is enough; repeating it is harmless.
/// </summary>
public static class GameStartup
{
    public static void Install()
    {
        Resources.Use(typeof(GameStartup).Assembly);
        SortingLayers.Define("UI", "Default", "Slots", "Chips", "SlotFront", "Foreground", "UI", "Tutorial");
        LayerMask.Define(8, "Slot");
        LayerMask.Define(9, "Tutorial");
        AdVideo.Dress = AdVideoOverlay.Dress;
        Backend.DefaultFactory = static () => new FolderBackend(ServiceSettings.ResolveCloudFolder(), ServiceSettings.BackendTitleId);
        SocialSdk.DefaultFactory = static () => new SocialSdkStandIn(ServiceSettings.SocialStandInUser);
        AppleSignIn.DefaultFactory = static () => new AppleAuthStandIn(ServiceSettings.AppleStandInUser);
    }
}
