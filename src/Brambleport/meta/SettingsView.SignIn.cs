namespace Brambleport;

/// <summary>
/// The sign-in switch of the settings popup: signing in or out with the social platform or Apple saves
/// the profile and loads the first scene again, so the start-up reconciles the new account.
/// </summary>
public partial class SettingsView : Component
{
    public const string TEXT_SIGNIN_CANCELLED = "TEXT_NOTI_SIGNIN_CANCELLED";
    public const string TEXT_SIGNIN_FAILED = "TEXT_NOTI_SIGNIN_FAILED";

    public void LoginWithFacebook()
    {
        var auth = AuthAssistantS.Instance;
        if (auth == null) { TellNotSignedIn(SignInOutcome.Failed); return; }
        auth.LoginWithFacebook(() =>
        {
            if (auth.IsLoggedInFacebook) ReloadFirstScene();
            else TellNotSignedIn(auth.lastSignIn);
        });
    }

    public void LoginWithApple()
    {
        var auth = AuthAssistantS.Instance;
        if (auth == null) { TellNotSignedIn(SignInOutcome.Failed); return; }
        auth.LoginWithApple(() =>
        {
            if (auth.IsLoggedInApple) ReloadFirstScene();
            else TellNotSignedIn(auth.lastSignIn);
        });
    }

    /// <summary>A sign-in that did not happen leaves the game as it was and says so in one line.</summary>
    static void TellNotSignedIn(SignInOutcome outcome)
    {
        string key = outcome == SignInOutcome.Cancelled ? TEXT_SIGNIN_CANCELLED : TEXT_SIGNIN_FAILED;
        var text = LocalizationAssistant.main != null ? LocalizationAssistant.main[key] : key;
        UIAssistant.main?.ShowAlarmView(text, AlarmView.MessageType.Normal, true);
    }

    public void LogoutWithFacebook()
    {
        var auth = AuthAssistantS.Instance;
        if (auth == null) return;
        auth.LogoutWithFacebook();
        if (auth.IsLoggedInFacebook) return;
        auth.isLoggingout = true;
        ReloadFirstScene();
    }

    public void LogoutWithApple()
    {
        var auth = AuthAssistantS.Instance;
        if (auth == null) return;
        auth.LogoutWithApple();
        if (auth.IsLoggedInApple) return;
        auth.isLoggingout = true;
        ReloadFirstScene();
    }

    /// <summary>
    /// Saves, hands the device copy to the account signed in until now (so what was played under it reaches its
    /// cloud copy before another account's copy is taken), forgets the board and the backend login, and starts
    /// the first scene over.
    /// </summary>
    public static void ReloadFirstScene()
    {
        if (ProfileAssistant.main.IsAlive()) ProfileAssistant.main.UpdateAndSave();
        var backend = PlayFabAssistantS.Instance;
        if (backend == null) { Restart(null); return; }
        UIAssistant.main?.ShowLoadingView();
        backend.StartCoroutine(UploadThenRestart(backend));
    }

    static IEnumerator UploadThenRestart(PlayFabAssistantS backend)
    {
        backend.MakeUserData();
        bool? uploaded = null;
        backend.UpdateUserDataIfCurrent(ok => uploaded ??= ok);
        double until = Time.unscaledTimeAsDouble + SplashScreenAssistant.backendAnswerLimit;
        while (uploaded == null && Time.unscaledTimeAsDouble < until) yield return null;
        var auth = AuthAssistantS.Instance;
        // progress that did not reach its account must not be replaced unasked: the start-up then asks instead
        if (uploaded != true && backend.IsValidUserData() && auth != null) auth.isLoggingout = false;
        UIAssistant.main?.HideLoadingView(true);
        Restart(backend);
    }

    static void Restart(PlayFabAssistantS? backend)
    {
        Slot.all.Clear();
        backend?.ResetPrefs(true);
        SceneManager.LoadScene(SplashScene.Name);
    }
}
