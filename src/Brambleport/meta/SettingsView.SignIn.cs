namespace Brambleport;

/// <summary>
/// The sign-in switch of the settings popup: signing in or out with the social platform or Apple saves
/// the profile and loads the first scene again, so the start-up reconciles the new account.
/// </summary>
public partial class SettingsView : Component
{
    public void LoginWithFacebook()
    {
        var auth = AuthAssistantS.Instance;
        auth?.LoginWithFacebook(() =>
        {
            if (auth.IsLoggedInFacebook) ReloadFirstScene();
        });
    }

    public void LoginWithApple()
    {
        var auth = AuthAssistantS.Instance;
        auth?.LoginWithApple(() =>
        {
            if (auth.IsLoggedInApple) ReloadFirstScene();
        });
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

    /// <summary>Saves, forgets the board and the backend login, and starts the first scene over.</summary>
    public static void ReloadFirstScene()
    {
        if (ProfileAssistant.main.IsAlive()) ProfileAssistant.main.UpdateAndSave();
        Slot.all.Clear();
        PlayFabAssistantS.Instance?.ResetPrefs(true);
        SceneManager.LoadScene(SplashScene.Name);
    }
}
