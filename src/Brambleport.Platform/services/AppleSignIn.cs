using System.Text;

namespace Brambleport.Platform;

public enum CredentialState { Revoked = 0, Authorized = 1, NotFound = 2, Transferred = 3 }

/// <summary>A credential of the Apple package; only an Apple-id credential has a user and an identity token.</summary>
public interface ICredential
{
    string User { get; }
}

public sealed class AppleIdCredential : ICredential
{
    public string User { get; init; } = "";
    public byte[]? IdentityToken { get; init; }
}

public sealed class PasswordCredential : ICredential
{
    public string User { get; init; } = "";
}

[Flags]
public enum LoginOptions { None = 0, IncludeFullName = 1, IncludeEmail = 2 }

/// <summary>
/// The sign-in-with-Apple manager. Its answers are delivered from <see cref="Update"/>, which the owner
/// calls once per frame.
/// </summary>
public interface IAppleAuthManager
{
    void LoginWithAppleId(LoginOptions options, string? nonce, string? state, Action<ICredential> ok, Action<string> error);
    void QuickLogin(string? nonce, string? state, Action<ICredential> ok, Action<string> error);
    void GetCredentialState(string userId, Action<CredentialState> ok, Action<string> error);
    void SetCredentialsRevokedCallback(Action<string> revoked);
    void Update();
}

/// <summary>
/// Offline Apple sign-in: answers after the plan's frames from <see cref="Update"/>. The signed-in user,
/// the credential state and whether the quick login finds a credential are set on it.
/// </summary>
public sealed class AppleAuthStandIn : IAppleAuthManager
{
    public readonly StandInPlan signIn = new(), quickLogin = new(), credentialState = new();
    public string user;
    public CredentialState state = CredentialState.Authorized;
    public LoginOptions lastOptions;
    Action<string>? revokedHandler;
    readonly FrameCountdown pending = new();
    readonly List<Action> due = new();

    public AppleAuthStandIn(string user) => this.user = user;

    public static byte[] TokenOf(string user) => Encoding.UTF8.GetBytes(StandInCredentials.Issue(StandInCredentials.Apple, user));

    public void LoginWithAppleId(LoginOptions options, string? nonce, string? st, Action<ICredential> ok, Action<string> error)
    {
        lastOptions = options;
        Queue(signIn, () => ok(new AppleIdCredential { User = user, IdentityToken = TokenOf(user) }), () => error("Sign in was cancelled"));
    }

    public void QuickLogin(string? nonce, string? st, Action<ICredential> ok, Action<string> error) =>
        Queue(quickLogin, () => ok(new AppleIdCredential { User = user, IdentityToken = TokenOf(user) }), () => error("No credential"));

    public void GetCredentialState(string userId, Action<CredentialState> ok, Action<string> error) =>
        Queue(credentialState, () => ok(userId == user ? state : CredentialState.NotFound), () => error("Credential state unavailable"));

    public void SetCredentialsRevokedCallback(Action<string> revoked) => revokedHandler = revoked;

    /// <summary>The platform telling the app that the user withdrew the credentials.</summary>
    public void Revoke()
    {
        state = CredentialState.Revoked;
        var h = revokedHandler;
        pending.Add(1, () => h?.Invoke("Credentials revoked"));
    }

    void Queue(StandInPlan plan, Action ok, Action fail)
    {
        if (plan.reply == StandInReply.Never) return;
        pending.Add(plan.frames, plan.reply == StandInReply.Succeed ? ok : fail);
    }

    public void Update()
    {
        pending.TakeDue(due);
        // answers that ask again are answered on a later frame
        try { for (int i = 0; i < due.Count; i++) due[i](); }
        finally { due.Clear(); }
    }
}

/// <summary>Where Apple sign-in is offered and the manager the sign-in component creates there.</summary>
public static class AppleSignIn
{
    static bool? supported;
    static Func<IAppleAuthManager>? factory;
    static AppleSignIn() => Engine.OnReset(static () => { supported = null; factory = null; });

    /// <summary>True on the Apple phone platform unless set otherwise.</summary>
    public static bool IsSupported
    {
        get => supported ?? Application.platform == "IPhonePlayer";
        set => supported = value;
    }

    /// <summary>The manager the sign-in component creates; a world reset puts <see cref="DefaultFactory"/> back.</summary>
    public static Func<IAppleAuthManager> Factory
    {
        get => factory ?? DefaultFactory;
        set => factory = value;
    }

    /// <summary>The stand-in the game configures once at start-up; it outlives world resets.</summary>
    public static Func<IAppleAuthManager> DefaultFactory { get; set; } = static () => new AppleAuthStandIn("");
}
