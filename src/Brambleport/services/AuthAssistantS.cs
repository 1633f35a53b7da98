using System.Text;

namespace Brambleport;

public enum AUTHTYPE { DEVICEID = 0, FACEBOOK = 1, APPLE = 2 }

/// <summary>How the last sign-in ended: signed in, cancelled by the player, or failed (or not possible now).</summary>
public enum SignInOutcome { SignedIn, Cancelled, Failed }

/// <summary>
/// The current sign-in kind (device id, social platform or Apple), kept under "AuthType" across runs,
/// restored and checked at start, and the sign-in and sign-out the settings view asks for.
/// </summary>
public class AuthAssistantS : Singleton<AuthAssistantS>
{
    public const string KEY_PLAYERPREFS_AUTHTYPE = "AuthType";
    public const string KEY_PLAYERPREFS_APPLEUSERID = "AppleUserId";

    public AUTHTYPE currentAuthType = AUTHTYPE.DEVICEID;
    public IAppleAuthManager? appleAuthManager;
    bool isInitialized;
    public bool isLoggingout;
    /// <summary>The end of the last sign-in asked for, so the settings can tell a player whose sign-in did not happen.</summary>
    public SignInOutcome lastSignIn = SignInOutcome.SignedIn;
    string? identityTokenApple;
    bool restoreStarted;

    public bool IsInitialized => isInitialized;
    public bool IsLoggingout { get => isLoggingout; set => isLoggingout = value; }
    public string? IdentityTokenApple => identityTokenApple;
    public bool IsLoggedInApple => !string.IsNullOrEmpty(identityTokenApple);
    public bool IsLoggedInFacebook => SocialSdk.Current.IsLoggedIn;
    public string? AccessTokenFacebook => SocialSdk.Current.AccessToken;

    public AUTHTYPE GetCurrentAuthType() => currentAuthType;

    protected override void Awake()
    {
        var sdk = SocialSdk.Current;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(OnInitComplete, OnHideUnity);
    }

    void OnInitComplete()
    {
        var sdk = SocialSdk.Current;
        // our pointer routing is a frame system, not a scene object, so the SDK's screens cannot take it over
        if (sdk.IsInitialized) sdk.ActivateApp();
    }

    static void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    protected override void Update() => appleAuthManager?.Update();

    public void Initialize()
    {
        if (isInitialized || restoreStarted) return;
        restoreStarted = true;
        StartCoroutine(Restore());
    }

    public void SaveCurrentAuthType(AUTHTYPE kind)
    {
        currentAuthType = kind;
        VelbrookPrefs.SetString(KEY_PLAYERPREFS_AUTHTYPE, kind.ToString());
    }

    IEnumerator Restore()
    {
        while (!SocialSdk.Current.IsInitialized) yield return null;

        if (AppleSignIn.IsSupported)
        {
            appleAuthManager = AppleSignIn.Factory();
            appleAuthManager.SetCredentialsRevokedCallback(_ => VelbrookPrefs.DeleteKey(KEY_PLAYERPREFS_APPLEUSERID));
        }

        var stored = VelbrookPrefs.GetString(KEY_PLAYERPREFS_AUTHTYPE, AUTHTYPE.DEVICEID.ToString());
        if (!EnumCommon.TryParse(stored, out AUTHTYPE kind) || !Enum.IsDefined(kind)) kind = AUTHTYPE.DEVICEID;
        currentAuthType = kind;

        switch (kind)
        {
            case AUTHTYPE.FACEBOOK:
                if (SocialSdk.Current.IsLoggedIn) isInitialized = true;
                else LoginWithFacebook(null);
                break;
            case AUTHTYPE.APPLE:
                RestoreApple();
                break;
            default:
                isInitialized = true;
                break;
        }
    }

    void RestoreApple()
    {
        // without the package (a platform without Apple sign-in) the stored kind cannot be checked
        if (appleAuthManager == null) { OnAppleLoginFail(); isInitialized = true; return; }
        var userId = VelbrookPrefs.GetString(KEY_PLAYERPREFS_APPLEUSERID, "");
        if (userId.Length > 0)
        {
            var manager = appleAuthManager;
            manager.GetCredentialState(userId,
                state =>
                {
                    if (state != CredentialState.Authorized) { OnAppleLoginFail(); isInitialized = true; return; }
                    // the backend login needs an identity token, and only a sign-in hands one out: ask for a
                    // fresh credential quietly; without one the kind stays and this run plays offline
                    manager.QuickLogin(null, null,
                        credential =>
                        {
                            if (credential is AppleIdCredential apple && apple.User == userId) KeepIdentityToken(apple);
                            isInitialized = true;
                        },
                        _ => isInitialized = true);
                },
                _ => { OnAppleLoginFail(); isInitialized = true; });
        }
        else
        {
            appleAuthManager.QuickLogin(null, null,
                credential =>
                {
                    if (credential is AppleIdCredential apple && !string.IsNullOrEmpty(apple.User))
                    {
                        // the quick login's token lets this run's backend login succeed too
                        KeepIdentityToken(apple);
                        OnAppleLoginComplete(apple.User);
                    }
                    else OnAppleLoginFail();
                    isInitialized = true;
                },
                _ => { OnAppleLoginFail(); isInitialized = true; });
        }
    }

    void KeepIdentityToken(AppleIdCredential apple)
    {
        if (apple.IdentityToken is { Length: > 0 }) identityTokenApple = Encoding.UTF8.GetString(apple.IdentityToken);
    }

    public void OnAppleLoginComplete(string user)
    {
        VelbrookPrefs.SetString(KEY_PLAYERPREFS_APPLEUSERID, user);
        SaveCurrentAuthType(AUTHTYPE.APPLE);
    }

    public void OnAppleLoginFail()
    {
        VelbrookPrefs.DeleteKey(KEY_PLAYERPREFS_APPLEUSERID);
        SaveCurrentAuthType(AUTHTYPE.DEVICEID);
    }

    public void LoginWithFacebook(Action? callback)
    {
        var sdk = SocialSdk.Current;
        if (!sdk.IsInitialized)
        {
            // the SDK is not up yet: the sign-in cannot happen now, and whoever asked hears so at once
            lastSignIn = SignInOutcome.Failed;
            callback?.Invoke();
            return;
        }
        sdk.LogInWithReadPermissions(new[] { ServiceSettings.SocialPermission }, result =>
        {
            bool signedIn = SocialSdk.Current.IsLoggedIn;
            lastSignIn = signedIn ? SignInOutcome.SignedIn : result.Cancelled ? SignInOutcome.Cancelled : SignInOutcome.Failed;
            SaveCurrentAuthType(signedIn ? AUTHTYPE.FACEBOOK : AUTHTYPE.DEVICEID);
            callback?.Invoke();
            isInitialized = true;
        });
    }

    public void LogoutWithFacebook()
    {
        var sdk = SocialSdk.Current;
        if (!sdk.IsInitialized) return;
        sdk.LogOut();
        SaveCurrentAuthType(AUTHTYPE.DEVICEID);
    }

    public void LoginWithApple(Action? callback)
    {
        if (appleAuthManager == null)
        {
            OnAppleLoginFail();
            lastSignIn = SignInOutcome.Failed;
            callback?.Invoke();
            isInitialized = true;
            return;
        }
        appleAuthManager.LoginWithAppleId(LoginOptions.None, null, null,
            credential =>
            {
                if (credential is AppleIdCredential apple)
                    identityTokenApple = apple.IdentityToken is { Length: > 0 } ? Encoding.UTF8.GetString(apple.IdentityToken) : "";
                Finish(credential.User);
            },
            _ =>
            {
                identityTokenApple = "";
                Finish(null);
            });

        void Finish(string? user)
        {
            // the platform's error does not tell a cancel from a failure: both read as not signed in
            lastSignIn = string.IsNullOrEmpty(user) ? SignInOutcome.Failed : SignInOutcome.SignedIn;
            if (string.IsNullOrEmpty(user)) OnAppleLoginFail();
            else OnAppleLoginComplete(user);
            callback?.Invoke();
            isInitialized = true;
        }
    }

    public void LogoutWithApple()
    {
        identityTokenApple = "";
        VelbrookPrefs.DeleteKey(KEY_PLAYERPREFS_APPLEUSERID);
        SaveCurrentAuthType(AUTHTYPE.DEVICEID);
    }
}
