namespace Brambleport;

/// <summary>
/// The first scene's controller: brings the five online services up in order, checks the app version,
/// waits for sign-in and the backend, reconciles the cloud copy of the profile with the device copy
/// (through the "pf_" preference keys, the only hand-off to the game scene) and then loads "Game".
/// </summary>
public class SplashScreenAssistant : Component
{
    public const string GameScene = "Game";

    public UIView? uiViewDownload;
    public UIView? uiViewDataSync;
    public Label? txtLoading;
    public string? strLoading;
    public int loadingCount;
    public bool showViewDownload;

    /// <summary>The backend reconciliation of this start-up is finished (here or by the data-sync view).</summary>
    public static bool CheckPlayFabData;
    static SplashScreenAssistant() => Engine.OnReset(static () => CheckPlayFabData = false);

    /// <summary>The step the start-up routine waits on (tests and the loading label read it).</summary>
    public enum Step { Tracking, VersionCheck, UpdatePopup, SignIn, Backend, Reconciliation, LoadingGame, Done }
    public Step step { get; private set; }

    AsyncOperation? loading;
    bool syncStarted;

    protected override void Start()
    {
        CheckPlayFabData = false;
        InitializeSingleton();
        StartCoroutine(OnLoadingDots());
        StartCoroutine(OnLoadingProcessing());
    }

    void InitializeSingleton()
    {
        AdsAssistantS.Instance?.Initialize();
        PlayFabAssistantS.Instance?.Initialize();
        TrackingAssistantS.Instance?.Initialize();
        ServerAssistantS.Instance?.Initialize();
        AuthAssistantS.Instance?.Initialize();
    }

    /// <summary>Tests each step once per frame; every step whose condition holds passes in the same frame.</summary>
    IEnumerator OnLoadingProcessing()
    {
        step = Step.Tracking;
        while (!(TrackingAssistantS.Instance?.IsInitialized ?? false)) yield return null;
        TrackingAssistantS.Instance?.EventLoggingLaunchApp();

        step = Step.VersionCheck;
        while (VersionAssistant.main == null || !VersionAssistant.main.IsVersionCheckDone) yield return null;
        if (VersionAssistant.main.NeedtoUpdate) ShowUpdatePopup();

        step = Step.UpdatePopup;
        while (showViewDownload) yield return null;

        step = Step.SignIn;
        while (!(AuthAssistantS.Instance?.IsInitialized ?? false)) yield return null;

        step = Step.Backend;
        while (!(PlayFabAssistantS.Instance?.IsInitialized ?? false)) yield return null;
        if (!syncStarted)
        {
            syncStarted = true;
            SyncWithPlayFab();
        }

        step = Step.Reconciliation;
        while (!CheckPlayFabData) yield return null;
        TrackingAssistantS.Instance?.EventLoggingLoadGameScene();
        step = Step.LoadingGame;
        loading = SceneManager.LoadSceneAsync(GameScene);

        while (!loading.isDone) yield return null;
        step = Step.Done;
    }

    IEnumerator OnLoadingDots()
    {
        while (txtLoading == null || string.IsNullOrEmpty(txtLoading.text)) yield return null;
        strLoading = txtLoading.text;
        var wait = new WaitForSeconds(0.3f);
        while (true)
        {
            txtLoading.text = GetDots();
            yield return wait;
        }
    }

    public string GetDots()
    {
        loadingCount = (loadingCount + 1) % 4;
        var dots = new string('.', loadingCount + 1);
        return dots + " " + strLoading + " " + dots;
    }

    public void ShowUpdatePopup()
    {
        showViewDownload = true;
        uiViewDownload?.Show();
    }

    public void HideUpdatePopup()
    {
        showViewDownload = false;
        uiViewDownload?.Hide();
    }

    public void GotoUpdate()
    {
        var link = ServiceAssistant.GetAppLink();
        if (!string.IsNullOrEmpty(link)) Application.OpenURL(link);
    }

    public void HideDataSyncPopup() => uiViewDataSync?.Hide();

    /// <summary>Login, fetch and the choice of copy; ends by setting <see cref="CheckPlayFabData"/> (the data-sync view may do it).</summary>
    public void SyncWithPlayFab()
    {
        var backend = PlayFabAssistantS.Instance;
        var auth = AuthAssistantS.Instance;
        if (backend == null || auth == null) { CheckPlayFabData = true; return; }
        backend.LoginWith(auth.GetCurrentAuthType(), logged =>
        {
            if (!logged) { CheckPlayFabData = true; return; }
            backend.MakeUserData();
            backend.GetUserData(fetched =>
            {
                if (fetched)
                {
                    if (auth.IsLoggingout)
                    {
                        auth.IsLoggingout = false;
                        backend.SaveUserData(true);
                        CheckPlayFabData = true;
                        return;
                    }
                    if (backend.NeedSelectUserData)
                    {
                        if (uiViewDataSync != null) { uiViewDataSync.Show(); return; }
                        // nobody to ask: play on the device copy and ask again next time, the cloud untouched
                        CheckPlayFabData = true;
                        return;
                    }
                }
                else if (auth.IsLoggingout)
                {
                    // the device still holds the signed-out account's progress: never upload it over this account's copy
                    CheckPlayFabData = true;
                    return;
                }
                backend.UpdateUserData(_ => CheckPlayFabData = true);
            });
        });
    }
}
