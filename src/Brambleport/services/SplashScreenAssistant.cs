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
    /// <summary>The splash picture's canvas: it stays over the game scene until the game's first screen is up.</summary>
    public Canvas? picture;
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
        HoldPicture();
        loading = SceneManager.LoadSceneAsync(GameScene);

        while (!loading.isDone) yield return null;
        step = Step.Done;
    }

    /// <summary>The splash picture outlives the load, over everything, until the game's first screen is up.</summary>
    void HoldPicture()
    {
        if (picture == null) return;
        picture.sortingOrder = SplashHold.SortingOrder;
        // the screen under it is not seen yet, so it takes no taps
        var back = picture.transform.Find("Background")?.gameObject.GetComponent<Image>();
        if (back != null) back.raycastTarget = true;
        DontDestroyOnLoad(picture.gameObject);
        picture.gameObject.AddComponent<SplashHold>();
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

    /// <summary>Seconds of unscaled time the start-up waits for one backend answer before it plays on without it.</summary>
    public static float backendAnswerLimit = 20f;

    /// <summary>Login, fetch and the choice of copy; ends by setting <see cref="CheckPlayFabData"/> (the data-sync view may do it).</summary>
    public void SyncWithPlayFab() => StartCoroutine(Reconcile());

    /// <summary>
    /// Uploads only when the fetched cloud copy shows that no other device saved since this one last saw it:
    /// without an answer (failed or silent) the device plays on its own copy, the cloud copy stays, and the
    /// next start reconciles again.
    /// </summary>
    IEnumerator Reconcile()
    {
        var backend = PlayFabAssistantS.Instance;
        var auth = AuthAssistantS.Instance;
        if (backend == null || auth == null) { EndReconciliation(); yield break; }

        var login = new Reply();
        backend.LoginWith(auth.GetCurrentAuthType(), login.Answer);
        yield return login.Wait();
        if (login.value != true) { EndReconciliation(); yield break; }

        backend.MakeUserData();
        var fetch = new Reply();
        backend.GetUserData(fetch.Answer);
        yield return fetch.Wait();
        if (fetch.value != true)
        {
            backend.AbandonFetch();
            EndReconciliation();
            yield break;
        }

        if (auth.IsLoggingout)
        {
            backend.SaveUserData(true);
            EndReconciliation();
            yield break;
        }
        if (backend.NeedSelectUserData)
        {
            yield return AskWhichCopy(backend);
            EndReconciliation();
            yield break;
        }
        var upload = new Reply();
        backend.UpdateUserData(upload.Answer);
        yield return upload.Wait();
        EndReconciliation();
    }

    /// <summary>
    /// Shows the data-sync view and waits for the player's choice to be carried out. Hiding the view without a
    /// choice keeps the device copy on the device and leaves the conflict for the next start.
    /// </summary>
    IEnumerator AskWhichCopy(PlayFabAssistantS backend)
    {
        var view = uiViewDataSync;
        if (view == null) { backend.KeepDeviceCopyUnchosen(); yield break; }
        var choice = view.GetComponent<DataSyncView>();
        bool leftOpen = false;
        void OnHidden()
        {
            if (!CheckPlayFabData && (choice == null || choice.canClick)) leftOpen = true;
        }
        view.OnHide.AddListener(OnHidden);
        view.Show();
        double confirmedAt = -1;
        while (!CheckPlayFabData)
        {
            if (leftOpen) { backend.KeepDeviceCopyUnchosen(); break; }
            if (choice != null && !choice.canClick)
            {
                // the kept device copy is uploading; a silent upload must not hold the start-up
                if (confirmedAt < 0) confirmedAt = Time.unscaledTimeAsDouble;
                else if (Time.unscaledTimeAsDouble - confirmedAt >= backendAnswerLimit) break;
            }
            yield return null;
        }
        view.OnHide.RemoveListener(OnHidden);
        if (view.IsVisible || view.IsShowing) view.Hide();
    }

    void EndReconciliation()
    {
        var auth = AuthAssistantS.Instance;
        if (auth != null) auth.IsLoggingout = false;
        // the kept copy's terms answer decides the consents from now on
        bool accepted = VelbrookPrefs.GetInt(ProfileAssistant.keyTermsGDPR, 0) == 1;
        TrackingAssistantS.Instance?.FollowTermsAnswer(accepted);
        CheckPlayFabData = true;
    }

    /// <summary>One backend answer, waited for at most <see cref="backendAnswerLimit"/> seconds of unscaled time.</summary>
    sealed class Reply
    {
        public bool? value;
        public void Answer(bool ok) => value ??= ok;

        public IEnumerator Wait()
        {
            double until = Time.unscaledTimeAsDouble + backendAnswerLimit;
            while (value == null && Time.unscaledTimeAsDouble < until) yield return null;
        }
    }
}

/// <summary>
/// Keeps the splash picture drawn over the game scene until the game's first screen is fully shown, so no
/// frame between the two shows a half-built screen; it gives up after <see cref="MaxSeconds"/>.
/// </summary>
public sealed class SplashHold : Component
{
    public const int SortingOrder = 1000;
    public const float MaxSeconds = 3f;
    double since = -1;

    protected override void Update()
    {
        string scene = SceneManager.activeSceneName;
        if (scene == SplashScene.Name && since < 0) return;
        if (since < 0) since = Time.unscaledTimeAsDouble;
        // a scene other than the game's (the splash again after a sign-in change) has no first screen to wait for
        if (scene != SplashScreenAssistant.GameScene || FirstScreenUp() || Time.unscaledTimeAsDouble - since >= MaxSeconds)
            Destroy(gameObject);
    }

    static bool FirstScreenUp()
    {
        var ui = UIAssistant.main;
        if (ui == null) return true;
        var node = ui.flowController != null ? ui.flowController.activeNode : null;
        if (node == null || node.name == UIAssistant.NODE_START) return false;
        foreach (var (category, name) in node.views)
            foreach (var view in UIView.GetViews(category, name))
                if (!view.IsVisible) return false;
        return true;
    }
}
