namespace Brambleport;

/// <summary>
/// Hands the engine what it takes from the game: the built-in files and the service stand-ins with the game's settings.
/// Registrations outlive world resets, so one call per process is enough; repeating it is harmless.
/// </summary>
public static class GameStartup
{
    public static void Install()
    {
        Resources.Use(typeof(GameStartup).Assembly);
        Backend.DefaultFactory = static () => new FolderBackend(ServiceSettings.ResolveCloudFolder(), ServiceSettings.BackendTitleId);
        SocialSdk.DefaultFactory = static () => new SocialSdkStandIn(ServiceSettings.SocialStandInUser);
        AppleSignIn.DefaultFactory = static () => new AppleAuthStandIn(ServiceSettings.AppleStandInUser);
    }
}
