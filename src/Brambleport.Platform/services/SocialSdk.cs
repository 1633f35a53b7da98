namespace Brambleport.Platform;

public sealed class SocialLoginResult
{
    public bool Cancelled;
    public string? Error;
}

/// <summary>The social platform SDK: initialise, activate app, login with read permissions, logout, access token.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>The current access token's text, or null without a login.</summary>
    string? AccessToken { get; }
    /// <summary><paramref name="onInitComplete"/> once initialised; <paramref name="onHideUnity"/> with true when the game is shown again.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);
    void LogOut();
}

/// <summary>
/// Offline social SDK. Its login survives restarts in the data folder (only the user name is kept there;
/// tokens are derived when asked). The plans decide how initialisation and logins answer.
/// </summary>
public sealed class SocialSdkStandIn : ISocialSdk
{
    public const string SessionFile = "social_session";

    public readonly StandInPlan init = new(), loginPlan = new();
    /// <summary>The account an interactive login signs into.</summary>
    public string user;
    public int activations;
    public readonly RecentList<string> askedPermissions = new();

    bool initialized, initAsked;
    string? loggedUser;

    public SocialSdkStandIn(string user)
    {
        this.user = user;
        try
        {
            var saved = Storage.ReadText(SessionFile)?.Trim();
            loggedUser = string.IsNullOrEmpty(saved) ? null : saved;
        }
        catch (ArgumentException) { loggedUser = null; }
    }

    public bool IsInitialized => initialized;
    public bool IsLoggedIn => initialized && loggedUser != null;
    public string? AccessToken => IsLoggedIn ? TokenOf(loggedUser!) : null;

    /// <summary>The token a login of that user carries: signed, so the backend stand-in accepts it.</summary>
    public static string TokenOf(string user) => StandInCredentials.Issue(StandInCredentials.Social, user);

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        if (initAsked) return;
        initAsked = true;
        // initialisation reports once whatever the network does; only "never" keeps it silent
        if (init.reply == StandInReply.Never) return;
        StandInQueue.Post(init.frames, () => { initialized = true; onInitComplete(); });
    }

    public void ActivateApp() => activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        askedPermissions.AddRange(permissions);
        StandInQueue.Answer(loginPlan,
            () => { SetSession(user); callback(new SocialLoginResult()); },
            () => callback(new SocialLoginResult { Cancelled = true, Error = "Login cancelled" }));
    }

    public void LogOut() => SetSession(null);

    void SetSession(string? u)
    {
        loggedUser = u;
        try
        {
            if (u == null) Storage.Delete(SessionFile);
            else Storage.WriteText(SessionFile, u);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The social SDK in use; a world reset puts a fresh offline one in place.</summary>
public static class SocialSdk
{
    static ISocialSdk? sdk;
    static SocialSdk() => Engine.OnReset(static () => sdk = null);

    public static ISocialSdk Current
    {
        get => sdk ??= DefaultFactory();
        set => sdk = value;
    }

    /// <summary>Makes the offline SDK with the game's settings; set once at start-up, it outlives world resets.</summary>
    public static Func<ISocialSdk> DefaultFactory { get; set; } = static () => new SocialSdkStandIn("");
}
