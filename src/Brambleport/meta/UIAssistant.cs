namespace Brambleport;

/// <summary>
/// The game's access point to the flow graph and the owner of the overlays above every screen: the
/// loading spinner with its show count, the input blocker, the toast, the target-reached banner and the
/// touch-to-skip layer. It applies the back key's rules per node and follows the views that are shown.
/// </summary>
public partial class UIAssistant : Component
{
    public const string CATEGORY_DECORATION = "Decoration";
    public const string CATEGORY_INGAME = "InGame";
    public const string CATEGORY_POPUP = "Popup";

    public const string NAME_DECORATION = "Main";
    public const string NAME_INGAME = "GameField";
    public const string NAME_BACKGROUND = "Background";
    public const string NAME_TUTORIAL = "Tutorial";

    public const string NODE_DECOPROCESS = "DecoProcess";
    public const string NODE_DECORATION = "Decoration";
    public const string NODE_INGAME = "InGame";
    public const string NODE_EXIT = "Exit";
    public const string NODE_DAILYMISSION = "DailyMission";
    public const string NODE_SPINWHEEL = "SpinWheel";
    public const string NODE_LEVEL_CLEAR = "LevelClear";
    public const string NODE_LEVEL_FAIL = "LevelFail";
    public const string NODE_LEVEL_QUIT = "QuitLevel";
    public const string NODE_LEVEL_RETRY = "LevelRetry";
    public const string NODE_SELECTSLOTTOUSE = "SelectSlotToUse";
    public const string NODE_GOAL = "Goal";
    public const string NODE_TUTORIAL = "Tutorial";
    // the game's own nodes beside the shell's
    public const string NODE_START = "Start";
    public const string NODE_SETTINGS = "Settings";
    public const string NODE_TERMS = "Terms";
    public const string NODE_SCENELIST = "SceneList";

    public const string SIGNAL_CATEGORY_SHOW = "Show";

    public const string SIGNAL_NAME_EXIT = "Exit";
    public const string SIGNAL_NAME_STORE = "Store";
    public const string SIGNAL_NAME_STARPOPUP = "StarPopup";
    public const string SIGNAL_NAME_HEARTPOPUP = "HeartPopup";
    public const string SIGNAL_NAME_RATEPOPUP = "RatePopup";
    public const string SIGNAL_NAME_SPINWHEEL = "SpinWheel";
    public const string SIGNAL_NAME_INPUTMYID = "InputMyID";
    public const string SIGNAL_NAME_RANKING = "Ranking";
    public const string SIGNAL_NAME_LEVEL_CLEAR = "LevelClear";
    public const string SIGNAL_NAME_LEVEL_FAIL = "LevelFail";
    public const string SIGNAL_NAME_LEVEL_QUIT = "QuitLevel";
    public const string SIGNAL_NAME_LEVEL_RETRY = "LevelRetry";
    public const string SIGNAL_NAME_SELECTSLOTTOUSE = "SelectSlotToUse";
    public const string SIGNAL_NAME_STOREBOOSTER = "StoreBooster";

    public const string LAYER_CHIPS = "Chips";
    public const string LAYER_FOREGROUND = "Foreground";
    public const string LAYER_UI = "UI";
    public const string LAYER_TUTORIAL = "Tutorial";

    public static UIAssistant main = null!;

    public FlowController? flowController;
    public Loading? loadingView;
    public GameObject? transparentView;
    public AlarmView? alarmView;
    public UIView? targetIsReachedView;
    public GameObject? touchToSkipView;
    /// <summary>The play button of the decoration screen; booster icons of a scene reward land there.</summary>
    public Transform? playButton;

    SignalReceiver m_SignalReceiver = null!;
    public bool canExit = true;
    public int loadingViewCount;
    bool isInGame;

    public bool IsInGame => isInGame;

    /// <summary>The flow controller under its short name.</summary>
    public FlowController? flow
    {
        get => flowController;
        set => flowController = value;
    }

    static UIAssistant()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake()
    {
        main = this;
        if (flowController == null) flowController = GetComponent<FlowController>();
        m_SignalReceiver = new SignalReceiver(OnSignal);
        // the level loader and the session reach the overlays through their own hooks
        FieldAssistant.showLoadingView = static () => main?.ShowLoadingView();
        FieldAssistant.hideLoadingView = static all => main?.HideLoadingView(all);
        SessionAssistant.touchToSkipView = static on =>
        {
            if (main == null) return;
            if (on) main.ShowTouchToSkipView();
            else main.HideTouchToSkipView();
        };
        Application.linkNotOpened = static link => main?.ShowLinkNotOpened(link);
    }

    public const string TEXT_LINK_FAILED = "TEXT_NOTI_LINK_FAILED";

    /// <summary>Seconds the toast stays for a page that did not open: long enough to copy its address.</summary>
    public const float LinkToastSeconds = 6f;

    /// <summary>The toast naming a page the browser could not be asked to open, so the player can type it.</summary>
    public void ShowLinkNotOpened(string link)
    {
        var text = LocalizationAssistant.main?[TEXT_LINK_FAILED] ?? TEXT_LINK_FAILED;
        if (text == TEXT_LINK_FAILED) text = "Could not open this page:";
        alarmView?.ShowView(text + "\n" + link, AlarmView.MessageType.Normal, false, LinkToastSeconds, 28f);
    }

    protected override void OnEnable()
    {
        m_SignalReceiver.ConnectTo(SignalStream.ViewStream);
        m_SignalReceiver.ConnectTo(SignalStream.ButtonStream);
    }

    protected override void OnDisable()
    {
        m_SignalReceiver.DisconnectFrom(SignalStream.ViewStream);
        m_SignalReceiver.DisconnectFrom(SignalStream.ButtonStream);
    }

    protected override void OnDestroy()
    {
        if (main != this) return;
        main = null!;
        FieldAssistant.showLoadingView = null;
        FieldAssistant.hideLoadingView = null;
        SessionAssistant.touchToSkipView = null;
        Application.linkNotOpened = null;
    }

    public void SetActiveNodeByName(string viewName) => flowController?.SetActiveNodeByName(viewName);

    public string GetCurrentNodeName()
    {
        var node = flowController != null ? flowController.activeNode : null;
        return node != null ? node.name : "Unknown";
    }

    public string GetPreviousActiveNode()
    {
        var node = flowController != null ? flowController.previousActiveNode : null;
        return node != null ? node.name : "";
    }

    /// <summary>The back step; its node's row may refuse it, or allow it only when forced (the level windows).</summary>
    public void GoBack(bool forced)
    {
        string node = GetCurrentNodeName();
        if (string.IsNullOrEmpty(node)) return;
        var step = Popups.Of(node).step;
        if (step == BackStep.Never || (step == BackStep.OnlyForced && !forced)) return;
        flowController?.GoBack();
    }

    public void CanExit(string name) => canExit = true;

    public void CannotExit(string name) => canExit = false;

    public void ShowLoadingView()
    {
        loadingViewCount++;
        loadingView?.ShowLoadingView();
    }

    /// <summary>One request done, or every request when <paramref name="hideAll"/>; the count never goes below 0.</summary>
    public void HideLoadingView(bool hideAll)
    {
        if (!hideAll)
        {
            loadingViewCount--;
            if (loadingViewCount > 0) return;
        }
        loadingViewCount = 0;
        loadingView?.HideLoadingView();
    }

    public void ShowTransparentView() => transparentView?.SetActive(true);

    public void HideTransparentView() => transparentView?.SetActive(false);

    public void OnClickTransparentView() { }

    public void ShowAlarmView(string message, AlarmView.MessageType type, bool withSound) => alarmView?.ShowView(message, type, withSound);

    public void ShowTargetIsReachedView() => targetIsReachedView?.Show();

    public void HideTargetIsReachedView() => targetIsReachedView?.Hide();

    public void ShowTouchToSkipView() => touchToSkipView?.SetActive(true);

    public void HideTouchToSkipView() => touchToSkipView?.SetActive(false);

    void OnSignal(Signal signal)
    {
        if (!signal.hasValue) return;
        if (signal.TryGetValue<ButtonSignalData>(out var button))
        {
            if (button.trigger == ButtonTrigger.Click) AudioAssistant.Shot("Button_1");
            return;
        }
        if (!signal.TryGetValue<ViewSignalData>(out var view)) return;
        if (view.action != UIViewAction.Show && view.action != UIViewAction.InstantShow) return;

        string category = view.viewCategory, name = view.viewName;
        if (category == CATEGORY_INGAME && (name == NAME_INGAME || name == NAME_TUTORIAL))
        {
            if (!isInGame)
            {
                CheckMission.DestroyAll();
                DecorationAssistant.main?.ActiveRoot(false);
            }
            isInGame = true;
        }
        else if (category == CATEGORY_DECORATION && name == NAME_DECORATION)
        {
            if (isInGame)
            {
                ProfileAssistant.main?.UpdateAndSave();
                ControlAssistant.main?.InitCursor();
                var deco = DecorationAssistant.main;
                if (deco != null)
                {
                    deco.ActiveRoot(true);
                    deco.RefreshCheckMissions(false);
                }
                SessionAssistant.main?.Quit();
            }
            isInGame = false;
        }
        if (name == NAME_BACKGROUND) canExit = false;
    }

    protected override void Update()
    {
        if (Input.GetBackKeyDown()) OnBackKey();
    }

    /// <summary>
    /// The back key, by the row of the current node. While a dim layer is up (<see cref="canExit"/> off) it
    /// acts on the popup over it; otherwise on the screen or an undimmed popup, unless input is blocked.
    /// </summary>
    void OnBackKey()
    {
        if (loadingView != null && loadingView.IsActive) return;
        bool dimUp = !canExit;
        if (!dimUp && transparentView != null && transparentView.activeInHierarchy) return;
        var row = Popups.Of(GetCurrentNodeName());
        if (row.backAllowed != null && !row.backAllowed()) return;
        switch (row.back)
        {
            case BackKey.Ask:
                if (dimUp || row.asks == null) return;
                if (row.savesBeforeAsking) ProfileAssistant.main?.UpdateAndSave();
                Signals.Send(SIGNAL_CATEGORY_SHOW, row.asks);
                return;
            case BackKey.Close:
                if (row.dimmed && !dimUp) return;
                GoBack(false);
                return;
        }
    }

    /// <summary>Whether the fortune wheel's back button is up; the wheel installs it.</summary>
    public static Func<bool>? spinWheelBackActive;
}

/// <summary>The toast: a message that fades in, stays a second and fades out.</summary>
public class AlarmView : Component
{
    public enum MessageType { Normal = 0, Warning = 1 }

    public float fadeTime = 0.05f;
    public float showingTime = 1f;
    public Label? txtMessage;
    float shownFor = 1f, usualFont;
    CanvasGroup? group;
    /// <summary>Found on first use: the toast is made hidden, so it has not woken when it is first shown.</summary>
    public CanvasGroup canvasgroup => group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    public Color defaultColor = new(1, 1, 1, 1);
    public Color warningColor = new(1, 0, 0, 1);

    public void ShowView(string message, MessageType type, bool withSound) => ShowView(message, type, withSound, showingTime, 0f);

    /// <summary>Shows the message for the given seconds, in a smaller font when one is given (a long address).</summary>
    public void ShowView(string message, MessageType type, bool withSound, float seconds, float fontSize)
    {
        shownFor = seconds;
        if (txtMessage != null)
        {
            if (usualFont == 0f) usualFont = txtMessage.fontSize;
            txtMessage.fontSize = fontSize > 0f ? fontSize : usualFont;
        }
        StopAllCoroutines();
        canvasgroup.DOKill();
        if (txtMessage != null)
        {
            txtMessage.text = message ?? "";
            txtMessage.color = type == MessageType.Warning ? warningColor : defaultColor;
        }
        gameObject.SetActive(true);
        if (withSound) AudioAssistant.Shot("Alarm");
        StartCoroutine(ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        canvasgroup.alpha = 0f;
        yield return canvasgroup.DOFade(1f, fadeTime).SetTarget(canvasgroup).WaitForCompletion();
        yield return new WaitForSeconds(shownFor);
        yield return canvasgroup.DOFade(0f, fadeTime).SetTarget(canvasgroup).WaitForCompletion();
        gameObject.SetActive(false);
        canvasgroup.alpha = 0f;
    }

    public void HideView() => gameObject.SetActive(false);

    protected override void OnDisable()
    {
        StopAllCoroutines();
        canvasgroup.DOKill();
    }
}

/// <summary>The loading spinner: cycles its frames while it is on.</summary>
public class Loading : Component
{
    public List<string> imgLoadings = new();
    public float cap_loop = 0.1f;
    public Image? imgLoading;
    public int loop;

    public bool IsActive => gameObject.activeInHierarchy;

    public void ShowLoadingView() => gameObject.SetActive(true);

    public void HideLoadingView() => gameObject.SetActive(false);

    protected override void OnEnable() => StartCoroutine(Spin());

    protected override void OnDisable() => StopAllCoroutines();

    IEnumerator Spin()
    {
        var wait = new WaitForSeconds(cap_loop);
        while (true)
        {
            if (imgLoadings.Count > 0)
            {
                loop = (loop + 1) % imgLoadings.Count;
                if (imgLoading != null)
                {
                    imgLoading.sprite = imgLoadings[loop];
                    imgLoading.SetNativeSize();
                }
            }
            yield return wait;
        }
    }
}

/// <summary>The dim layer behind popups; a tap on it closes the popup, or tells the windows that keep it.</summary>
public class BackgroundView : Component
{
    public bool isVisible;

    /// <summary>A tap on the dim layer over a window that does not close that way.</summary>
    public static event Action DismissEvent = delegate { };

    static BackgroundView()
    {
        Engine.OnReset(static () => DismissEvent = delegate { });
    }

    public void BackgroundViewState(VisibilityState state) => isVisible = state == VisibilityState.Visible;

    public void OnClick()
    {
        if (!isVisible) return;
        var ui = UIAssistant.main;
        if (ui == null) return;
        if (Popups.Of(ui.GetCurrentNodeName()).windowHearsDimTap)
        {
            DismissEvent();
            return;
        }
        ui.GoBack(false);
    }
}

/// <summary>Both quit confirmations: leave the level (over the board) or leave the game (over the decoration screen).</summary>
public class CommonExit : Component
{
    public Label? txtDescription;
    /// <summary>The leave-level question over the board: confirming it returns to the decoration screen, never quits.</summary>
    public bool leavesLevel;

    public void OnShow()
    {
        if (txtDescription != null) txtDescription.text = Localized("GAME_MESSAGE_QUIT_DESC");
    }

    public void OnGameQuit()
    {
        var ui = UIAssistant.main;
        if (leavesLevel || (ui != null && ui.GetCurrentNodeName() == UIAssistant.NODE_LEVEL_QUIT))
        {
            ui?.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
            return;
        }
        if (ServiceAssistant.main != null) ServiceAssistant.main.Quit();
        else Application.Quit();
    }

    internal static string Localized(string key)
    {
        var l = LocalizationAssistant.main;
        return l != null ? l[key] : key;
    }
}
