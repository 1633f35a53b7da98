namespace Brambleport.Platform;

/// <summary>Names of the running platforms as <see cref="Application.platform"/> reports them.</summary>
public static class PlatformNames
{
    public const string IPhonePlayer = "IPhonePlayer";
    public const string Android = "Android";
    public const string WebGLPlayer = "WebGLPlayer";
    public const string Desktop = "Desktop";
}

/// <summary>The app store a build targets; other values count as none of the three the game tells apart.</summary>
public enum AppStore
{
    NotSpecified = 0,
    GooglePlay = 1,
    AmazonAppStore = 2,
    AppleAppStore = 5,
}
