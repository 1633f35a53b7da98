using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// The scene "Game": the foundation services, the board, the decoration screen, the shell with the top
/// bar, the level windows and popups, and the flow graph that starts on the first view.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    /// <summary>The first node: its view decides between the first level and the decoration screen.</summary>
    public const string NODE_START = "Start";
    public const string CATEGORY_COMMON = "Common";
    public const string CATEGORY_POPUP = "Popup";

    public static void Register() => SceneManager.Register(Name, () => Build());

    /// <summary>Everything the tests and the desktop program reach after a build.</summary>
    public sealed class Parts
    {
        public UIAssistant ui = null!;
        public FlowController flow = null!;
        public TopContainer top = null!;
        public Canvas canvas = null!;
        public readonly Dictionary<string, Button> buttons = new(StringComparer.Ordinal);
        public readonly Dictionary<string, UIView> views = new(StringComparer.Ordinal);
    }

    static readonly Color Ink = Color.FromHex("#4A2C7A");
    static readonly Color Cream = Color.FromHex("#FFF8EC");
    static readonly Color Dim = Color.FromHex("#1B1033").WithAlpha(0.62f);

    public static Parts Build()
    {
        BuildCamera();
        // templates first: the registry lists those registered when it is made
        BoardScene.RegisterTemplates();
        DecorationScene.RegisterTemplates();
        TutorialScene.RegisterTemplates();
        DailyMissionScene.RegisterTemplates();
        FoundationScene.Build();
        OnlineServicesScene.RegisterGameServices();
        // The scene is built inside one wake-up scope, so nothing here may look for a service by its
        // static member: each is made exactly once.
        BuildBoard();
        DecorationScene.Build();

        var parts = BuildShell();
        var graph = BuildGraph(parts);
        TutorialScene.Register(parts, graph);
        DailyMissionScene.Register(parts, graph);
        parts.flow.graph = graph;
        return parts;
    }

    static void BuildBoard()
    {
        new GameObject("AnimationAssistant").AddComponent<AnimationAssistant>();
        new GameObject("SessionAssistant").AddComponent<SessionAssistant>();
        new GameObject("FieldAssistant").AddComponent<FieldAssistant>();
        var control = new GameObject("ControlAssistant").AddComponent<ControlAssistant>();
        control.controlCamera = mainCamera;
        PlayScene.BuildPanel();
    }

    static Camera? mainCamera;

    static void BuildCamera()
    {
        using (Engine.Build())
        {
            var go = new GameObject("Main Camera");
            go.tag = "MainCamera";
            var cam = go.AddComponent<Camera>();
            mainCamera = cam;
            cam.transform.position = new Vector3(0, 0, -10);
            cam.backgroundColor = Color.FromHex("#8FB8F0");
            go.AddComponent<DecorationCamera>();
            go.AddComponent<GameAreaCamera>().targetCamera = cam;
            go.AddComponent<GameSceneCamera>();

            // the board's sky, behind everything, shown with the board
            var sky = Sprite(new GameObject("BoardSky", go.transform), "Background", "Default", -1000, new Vector2(40f, 60f));
            sky.transform.localPosition = new Vector3(0, 0, 10);
            sky.gameObject.SetActive(false);
        }
    }

    // ---- the shell ------------------------------------------------------------------------------------

    static Parts BuildShell()
    {
        using (Engine.Build())
        {
            var parts = new Parts();
            var shell = new GameObject("UIAssistant");
            var flow = shell.AddComponent<FlowController>();
            var canvas = new GameObject("ShellCanvas").AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = 10;
            var root = canvas.transform;
            parts.canvas = canvas;
            parts.flow = flow;

            // screens, in drawing order
            var start = View(parts, root, CATEGORY_COMMON, "Start");
            var startPoint = start.gameObject.AddComponent<StartPoint>();
            start.OnShow.AddListener(startPoint.OnShow);
            start.showAnimation = ViewAnimation.None;

            BuildGameField(parts, root);
            var playButton = BuildDecorationMain(parts, root);

            // the dim layer under every popup; its hide ends the popups' hold on the back key
            var bgView = View(parts, root, CATEGORY_POPUP, UIAssistant.NAME_BACKGROUND);
            bgView.showAnimation = ViewAnimation.Fade;
            var dim = Img(bgView.transform, "Dim", "White", new Vector2(1080, 1920), Vector2.Zero, Dim);
            var bg = bgView.gameObject.AddComponent<BackgroundView>();
            var dimButton = dim.gameObject.AddComponent<Button>();
            dimButton.size = dim.size;
            dimButton.onClick.AddListener(bg.OnClick);
            bgView.OnVisibilityChanged.AddListener(bg.BackgroundViewState);

            var top = BuildTopBar(root);
            parts.top = top;
            UIEffects.Build(null, top.goldIcon, null);

            BuildGoal(parts, root);
            BuildLevelClear(parts, root);
            BuildLevelFail(parts, root);
            BuildLevelRetry(parts, root);
            BuildHeartPopup(parts, root);
            BuildStarPopup(parts, root);
            BuildInfoPopup(parts, root, UIAssistant.SIGNAL_NAME_RATEPOPUP, "Enjoying the game?", "Thank you for playing!\nYour harbour grows with every level.");
            BoosterViews.Build(parts);
            MetaMiscScene.Build(parts);
            // the settings' quit button opens these over the settings
            BuildExit(parts, root, UIAssistant.NODE_LEVEL_QUIT, "Leave level?", "Leave", "The moves made on this board will be lost.");
            BuildExit(parts, root, UIAssistant.NODE_EXIT, "Quit game?", "Quit", null);
            // the gold store opens over the booster store and the other windows that sell
            BuildInfoPopup(parts, root, UIAssistant.SIGNAL_NAME_STORE, "Shop", "The harbour market opens soon.\nWin levels to earn gold!");

            // overlays above every screen
            var skip = Img(root, "TouchToSkip", "White", new Vector2(1080, 1920), Vector2.Zero, Color.clear);
            var skipButton = skip.gameObject.AddComponent<Button>();
            skipButton.size = skip.size;
            skipButton.onClick.AddListener(static () => SessionAssistant.main?.CompleteWin(true));
            // between the board and the booster buttons, over neither
            var skipText = Txt(skip.transform, "Hint", "Tap to skip", 44, new Vector2(0, -615), Color.white, 4f);
            skipText.gameObject.AddComponent<HintPulse>();
            skip.gameObject.SetActive(false);

            var reached = new GameObject("TargetIsReached", root);
            var reachedView = reached.AddComponent<UIView>();
            reachedView.viewCategory = UIAssistant.CATEGORY_INGAME;
            reachedView.viewName = "TargetIsReached";
            reached.AddComponent<CanvasGroup>();
            Img(reached.transform, "Ribbon", "WindowRibbon", new Vector2(900, 220), new Vector2(0, 100), Color.white).raycastTarget = false;
            Txt(reached.transform, "Text", "Targets reached!", 72, new Vector2(0, 110), Color.white, 6f);
            reached.SetActive(false);

            var toast = new GameObject("Toast", root);
            toast.transform.localPosition = new Vector3(0, 520, 0);
            toast.AddComponent<CanvasGroup>();
            Img(toast.transform, "Back", "RoundedRect", new Vector2(820, 120), Vector2.Zero, Ink.WithAlpha(0.88f)).raycastTarget = false;
            var alarm = toast.AddComponent<AlarmView>();
            alarm.txtMessage = Txt(toast.transform, "Message", "", 44, Vector2.Zero, Color.white, 0f);
            toast.SetActive(false);

            var loadingGo = new GameObject("Loading", root);
            Img(loadingGo.transform, "Block", "White", new Vector2(1080, 1920), Vector2.Zero, Color.black.WithAlpha(0.35f));
            var spinner = Img(loadingGo.transform, "Spinner", "Loading0", new Vector2(180, 180), Vector2.Zero, Color.white);
            spinner.raycastTarget = false;
            var loading = loadingGo.AddComponent<Loading>();
            loading.imgLoading = spinner;
            for (int i = 0; i < 8; i++)
            {
                loading.imgLoadings.Add("Loading" + i);
                Image.NativeSizes["Loading" + i] = new Vector2(180, 180);
            }
            loadingGo.SetActive(false);

            var blocker = Img(root, "TransparentView", "White", new Vector2(1080, 1920), Vector2.Zero, Color.clear);
            blocker.gameObject.SetActive(false);

            var ui = shell.AddComponent<UIAssistant>();
            ui.flowController = flow;
            ui.loadingView = loading;
            ui.transparentView = blocker.gameObject;
            ui.alarmView = alarm;
            ui.targetIsReachedView = reachedView;
            ui.touchToSkipView = skip.gameObject;
            ui.playButton = playButton;
            var blockerButton = blocker.gameObject.AddComponent<Button>();
            blockerButton.size = blocker.size;
            blockerButton.onClick.AddListener(ui.OnClickTransparentView);
            bgView.OnHide.AddListener(() => ui.CanExit(UIAssistant.NAME_BACKGROUND));
            shell.AddComponent<TopBarSwitch>().bar = top.gameObject;
            parts.ui = ui;
            return parts;
        }
    }

    static FlowGraph BuildGraph(Parts parts)
    {
        var graph = new FlowGraph();
        var field = (UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME);
        var dim = (CATEGORY_POPUP, UIAssistant.NAME_BACKGROUND);
        graph.AddScreen(NODE_START, (CATEGORY_COMMON, "Start"));
        DecorationScene.AddNodes(graph, (UIAssistant.CATEGORY_DECORATION, UIAssistant.NAME_DECORATION));
        graph.AddScreen(UIAssistant.NODE_INGAME, field);
        graph.AddScreen(UIAssistant.NODE_TUTORIAL, field);
        graph.AddScreen(UIAssistant.NODE_GOAL, field, dim, (CATEGORY_POPUP, UIAssistant.NODE_GOAL));
        // the retry window replaces the out-of-moves window instead of stacking on it
        graph.AddScreen(UIAssistant.NODE_LEVEL_RETRY, field, dim, (CATEGORY_POPUP, UIAssistant.NODE_LEVEL_RETRY));
        AddDimmedPopups(graph,
            UIAssistant.NODE_LEVEL_CLEAR, UIAssistant.NODE_LEVEL_FAIL, UIAssistant.NODE_LEVEL_QUIT, UIAssistant.NODE_EXIT,
            UIAssistant.SIGNAL_NAME_HEARTPOPUP, UIAssistant.SIGNAL_NAME_STARPOPUP, UIAssistant.SIGNAL_NAME_STORE,
            UIAssistant.SIGNAL_NAME_RATEPOPUP);
        BoosterViews.AddNodes(graph);
        MetaMiscScene.AddNodes(graph);
        graph.startNode = NODE_START;
        return graph;
    }

    /// <summary>Popups over the dim layer, each opened by the signal "Show" with its own name.</summary>
    internal static void AddDimmedPopups(FlowGraph graph, params string[] popups)
    {
        var dim = (CATEGORY_POPUP, UIAssistant.NAME_BACKGROUND);
        foreach (var popup in popups)
        {
            graph.AddPopup(popup, dim, (CATEGORY_POPUP, popup));
            graph.Route(UIAssistant.SIGNAL_CATEGORY_SHOW, popup, popup);
        }
    }

    // ---- screens --------------------------------------------------------------------------------------

    static void BuildGameField(Parts parts, Transform root)
    {
        var view = View(parts, root, UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME);
        view.showAnimation = ViewAnimation.Fade;
        // the world parts of the board screen follow its view
        var panel = GameObject.Find("TargetPanel");
        var sky = mainCamera != null ? mainCamera.transform.Find("BoardSky")?.gameObject : null;
        panel?.SetActive(false);
        view.OnShow.AddListener(() => { panel?.SetActive(true); sky?.SetActive(true); });
        view.OnHideFinished.AddListener(() => { panel?.SetActive(false); sky?.SetActive(false); });

        var exit = Btn(parts, view.transform, "ExitButton", "ButtonPurple", new Vector2(200, 130), new Vector2(-400, -850), "");
        Img(exit.transform, "Icon", "Home", new Vector2(90, 90), new Vector2(0, 6), Color.white).raycastTarget = false;
        var notice = Img(exit.transform, "Notice", "NoticeDot", new Vector2(54, 54), new Vector2(80, 50), Color.white);
        notice.raycastTarget = false;
        notice.gameObject.AddComponent<Notice>().value_y = 12f;
        var exitButton = exit.gameObject.AddComponent<InGameExitButton>();
        exitButton.noticeObj = notice.gameObject;
        exit.onClick.AddListener(exitButton.OnClick);
        exit.onClick.AddListener(static () => Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_LEVEL_QUIT));
        view.OnShow.AddListener(exitButton.OnShow);
    }

    static Transform BuildDecorationMain(Parts parts, Transform root)
    {
        var view = View(parts, root, UIAssistant.CATEGORY_DECORATION, UIAssistant.NAME_DECORATION);
        view.showAnimation = ViewAnimation.Fade;
        var play = Btn(parts, view.transform, "PlayButton", "ButtonGreen", new Vector2(560, 200), new Vector2(90, -790), "");
        play.gameObject.AddComponent<Breathe>();
        var caption = Txt(play.transform, "Caption", "Play", 84, new Vector2(50, 10), Color.white, 6f);
        caption.textLabel.outlineColor = Color.FromHex("#2E7D32");
        Img(play.transform, "Badge", "LevelBadge", new Vector2(150, 150), new Vector2(-170, 8), Color.white).raycastTarget = false;
        var level = Txt(play.transform, "Level", "1", 56, new Vector2(-170, 6), Color.white, 5f);
        level.textLabel.outlineColor = Color.FromHex("#7A3FB0");
        var pb = play.gameObject.AddComponent<PlayButton>();
        pb.buttonImage = play.GetComponent<Image>();
        pb.levelText = level;
        play.onClick.AddListener(pb.StartGame);
        view.OnShow.AddListener(pb.OnShow);
        return play.transform;
    }

    static TopContainer BuildTopBar(Transform root)
    {
        var bar = new GameObject("TopContainer", root);
        bar.transform.localPosition = new Vector3(0, 872, 0);
        var top = bar.AddComponent<TopContainer>();

        // hearts: icon with its count, the timer (or "Full") in the pill
        var heart = Pill(bar.transform, "Hearts", new Vector2(-330, 0));
        var heartIcon = Img(heart, "Icon", "Heart", new Vector2(118, 118), new Vector2(-120, 4), Color.white);
        heartIcon.raycastTarget = false;
        top.heartIcon = heartIcon.transform;
        // the counts stay empty until the profile's values come
        top.heart_number = Txt(heartIcon.transform, "Count", "", 50, new Vector2(0, -2), Color.white, 5f);
        top.heart_number.textLabel.outlineColor = Color.FromHex("#B0203A");
        var full = Txt(heart, "Full", "Full", 42, new Vector2(30, 0), Color.white, 0f);
        var timer = new GameObject("Timer", heart);
        top.timeHeart = timer;
        top.heartTimeText = Txt(timer.transform, "Time", "", 42, new Vector2(30, 0), Color.white, 0f);
        timer.AddComponent<ShowOtherWhenOff>().other = full.gameObject;
        timer.SetActive(false);
        var infinity = Img(heartIcon.transform, "Infinity", "Infinity", new Vector2(70, 42), new Vector2(0, -52), Color.white);
        infinity.raycastTarget = false;
        infinity.gameObject.SetActive(false);
        top.infinityHeart = infinity.gameObject;

        var gold = Pill(bar.transform, "Gold", new Vector2(0, 0));
        var goldIcon = Img(gold, "Icon", "Coin", new Vector2(104, 104), new Vector2(-120, 2), Color.white);
        goldIcon.raycastTarget = false;
        top.goldIcon = goldIcon.transform;
        top.gold_number = Txt(gold, "Count", "", 48, new Vector2(30, 0), Color.white, 0f);

        var star = Pill(bar.transform, "Stars", new Vector2(330, 0));
        var starIcon = Img(star, "Icon", "Star", new Vector2(112, 112), new Vector2(-120, 4), Color.white);
        starIcon.raycastTarget = false;
        top.starIcon = starIcon.transform;
        top.star_number = Txt(star, "Count", "", 48, new Vector2(30, 0), Color.white, 0f);
        return top;
    }

    static Transform Pill(Transform parent, string name, Vector2 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at.X, at.Y, 0);
        Img(go.transform, "Pill", "TopPill", new Vector2(300, 92), new Vector2(20, 0), Color.white).raycastTarget = false;
        return go.transform;
    }

    // ---- windows --------------------------------------------------------------------------------------

    /// <summary>A popup window: the view, its panel and its ribbon title; returns the window's root.</summary>
    static UIView Window(Parts parts, Transform root, string name, string title, Vector2 size, out Label titleLabel)
    {
        var view = View(parts, root, CATEGORY_POPUP, name);
        titleLabel = WindowFrame(view.transform, size, title, TextWidth);
        return view;
    }

    static Button Close(Parts parts, UIView view, Vector2 size, string key)
    {
        return Btn(parts, view.transform, key, "Close", new Vector2(120, 120), new Vector2(size.X / 2f - 20, size.Y / 2f + 70), "");
    }

    static void BuildGoal(Parts parts, Transform root)
    {
        var size = new Vector2(860, 620);
        // the title is the level's own, written when the window shows
        var view = Window(parts, root, UIAssistant.NODE_GOAL, "", size, out var title);
        var goal = view.gameObject.AddComponent<GoalView>();
        view.OnShow.AddListener(goal.OnShow);
        Txt(view.transform, "Caption", "Goals", 54, new Vector2(0, 150), Ink, 0f);
        var list = new GameObject("Targets", view.transform);
        list.transform.localPosition = new Vector3(0, -30, 0);
        var targets = list.AddComponent<GoalTargets>();
        targets.title = title;
        targets.moves = Txt(view.transform, "Moves", "", 44, new Vector2(0, -210), Ink.WithAlpha(0.8f), 0f);
        for (int i = 0; i < GoalTargets.MaxEntries; i++)
        {
            var e = new GameObject("Entry" + i, list.transform);
            var icon = Img(e.transform, "Icon", "Red", new Vector2(140, 140), new Vector2(0, 20), Color.white);
            icon.raycastTarget = false;
            var count = Txt(e.transform, "Count", "", 52, new Vector2(0, -80), Ink, 0f);
            targets.icons.Add(icon);
            targets.counts.Add(count);
            e.SetActive(false);
        }
        view.OnShow.AddListener(targets.OnShow);
    }

    static void BuildLevelClear(Parts parts, Transform root)
    {
        var size = new Vector2(860, 760);
        var view = View(parts, root, CATEGORY_POPUP, UIAssistant.NODE_LEVEL_CLEAR);
        var halo = Img(view.transform, "Halo", "Halo", new Vector2(1100, 1100), new Vector2(0, 180), Color.white.WithAlpha(0.85f));
        halo.raycastTarget = false;
        var panel = Img(view.transform, "Panel", "Panel", size, new Vector2(0, -40), Color.white);
        panel.raycastTarget = true;
        Img(view.transform, "Ribbon", "WindowRibbon", new Vector2(960, 190), new Vector2(0, 330), Color.white).raycastTarget = false;
        var title = Txt(view.transform, "Title", "Level complete!", 64, new Vector2(0, 344), Color.white, 6f);
        title.textLabel.outlineColor = Color.FromHex("#8A2B5E");
        var bigStar = Img(view.transform, "Star", "Star", new Vector2(300, 300), new Vector2(0, 120), Color.white);
        bigStar.raycastTarget = false;
        bigStar.gameObject.AddComponent<Breathe>();
        var reward = new GameObject("Reward", view.transform);
        reward.transform.localPosition = new Vector3(0, -110, 0);
        Img(reward.transform, "StarIcon", "Star", new Vector2(80, 80), new Vector2(-180, 0), Color.white).raycastTarget = false;
        Txt(reward.transform, "Stars", "+1", 56, new Vector2(-90, 0), Ink, 0f);
        Img(reward.transform, "HeartIcon", "Heart", new Vector2(80, 80), new Vector2(80, 0), Color.white).raycastTarget = false;
        Txt(reward.transform, "Hearts", "+1", 56, new Vector2(170, 0), Ink, 0f);
        var clear = view.gameObject.AddComponent<LevelClear>();
        clear.imageHale = halo.transform;
        var go = Btn(parts, view.transform, "LevelClear.Continue", "ButtonGreen", new Vector2(520, 170), new Vector2(0, -300), "Continue");
        go.onClick.AddListener(clear.OnClickButton);
        view.OnShow.AddListener(clear.OnShow);
        view.OnShowFinished.AddListener(clear.OnShowFinish);
        view.OnHide.AddListener(clear.OnHide);
        view.OnHideFinished.AddListener(clear.OnHideFinish);
    }

    static void BuildLevelFail(Parts parts, Transform root)
    {
        var size = new Vector2(880, 800);
        var view = Window(parts, root, UIAssistant.NODE_LEVEL_FAIL, "Out of moves!", size, out _);
        var fail = view.gameObject.AddComponent<LevelFail>();
        Txt(view.transform, "Text", "Keep playing with extra moves?", 46, new Vector2(0, 210), Ink, 0f);

        var coin = Btn(parts, view.transform, "LevelFail.Coin", "ButtonOrange", new Vector2(640, 180), new Vector2(0, 30), "");
        Txt(coin.transform, "Moves", "+" + fail.coinReward + " moves", 52, new Vector2(-100, 8), Color.white, 5f).textLabel.outlineColor = Color.FromHex("#A65A00");
        Img(coin.transform, "Coin", "Coin", new Vector2(70, 70), new Vector2(130, 8), Color.white).raycastTarget = false;
        fail.coinButtonText = Txt(coin.transform, "Price", "900", 50, new Vector2(230, 8), Color.white, 5f);
        fail.coinButtonText.textLabel.outlineColor = Color.FromHex("#A65A00");
        coin.onClick.AddListener(fail.OnClickCoinButton);

        var adFrame = new GameObject("AdButtonFrame", view.transform);
        var ad = Btn(parts, adFrame.transform, "LevelFail.Video", "ButtonBlue", new Vector2(640, 180), new Vector2(0, -190), "");
        Img(ad.transform, "Video", "VideoIcon", new Vector2(90, 70), new Vector2(-200, 8), Color.white).raycastTarget = false;
        Txt(ad.transform, "Moves", "+" + fail.adReward + " moves", 52, new Vector2(60, 8), Color.white, 5f).textLabel.outlineColor = Color.FromHex("#1F4FA8");
        ad.onClick.AddListener(fail.OnClickADButton);
        fail.adButtonFrame = adFrame;

        var close = Close(parts, view, size, "LevelFail.Back");
        close.onClick.AddListener(fail.OnClickBackButton);
        view.OnShow.AddListener(fail.OnShow);
        view.OnShowFinished.AddListener(fail.OnShowFinish);
        view.OnHide.AddListener(fail.OnHide);
    }

    static void BuildLevelRetry(Parts parts, Transform root)
    {
        var size = new Vector2(860, 760);
        var view = Window(parts, root, UIAssistant.NODE_LEVEL_RETRY, "Level 1", size, out var title);
        var retry = view.gameObject.AddComponent<LevelRetry>();
        retry.txtViewTitle = title;
        Txt(view.transform, "Text", "So close! Try again?", 54, new Vector2(0, 200), Ink, 0f);
        var heart = Img(view.transform, "Heart", "HeartBroken", new Vector2(230, 230), new Vector2(0, 10), Color.white);
        heart.raycastTarget = false;
        Txt(view.transform, "Cost", "-1", 50, new Vector2(150, -60), Color.FromHex("#D8344A"), 0f);
        var again = Btn(parts, view.transform, "LevelRetry.Retry", "ButtonGreen", new Vector2(520, 170), new Vector2(0, -240), "Try again");
        again.onClick.AddListener(retry.OnClickButton);
        var close = Close(parts, view, size, "LevelRetry.Back");
        close.onClick.AddListener(retry.OnClickBackButton);
        view.OnShow.AddListener(retry.OnShow);
        view.OnShowFinished.AddListener(retry.OnShowFinish);
        view.OnHide.AddListener(retry.OnHide);
    }

    static void BuildHeartPopup(Parts parts, Transform root)
    {
        var size = new Vector2(880, 980);
        var view = Window(parts, root, UIAssistant.SIGNAL_NAME_HEARTPOPUP, "Out of lives", size, out _);
        var popup = view.gameObject.AddComponent<HeartPopup>();
        var bigHeart = Img(view.transform, "Heart", "Heart", new Vector2(240, 240), new Vector2(0, 230), Color.white);
        bigHeart.raycastTarget = false;
        bigHeart.gameObject.AddComponent<Breathe>();
        Txt(view.transform, "Text", "Lives refill over time, or get some now:", 40, new Vector2(0, 70), Ink, 0f);

        var gold = Btn(parts, view.transform, "HeartPopup.Gold", "ButtonOrange", new Vector2(640, 170), new Vector2(0, -80), "");
        Img(gold.transform, "Heart", "Heart", new Vector2(70, 70), new Vector2(-220, 8), Color.white).raycastTarget = false;
        popup.heartByGold = Txt(gold.transform, "Amount", "+5", 52, new Vector2(-130, 8), Color.white, 5f);
        popup.heartByGold.textLabel.outlineColor = Color.FromHex("#A65A00");
        Img(gold.transform, "Coin", "Coin", new Vector2(70, 70), new Vector2(100, 8), Color.white).raycastTarget = false;
        popup.goldButtonText = Txt(gold.transform, "Price", "900", 50, new Vector2(210, 8), Color.white, 5f);
        popup.goldButtonText.textLabel.outlineColor = Color.FromHex("#A65A00");
        popup.goldButton = gold.transform;
        gold.onClick.AddListener(popup.OnGoldButtonClick);

        var adView = new GameObject("ADHeartView", view.transform);
        popup.ADHeartView = adView;
        var adDefault = new GameObject("Default", adView.transform);
        popup.defaultADHeart = adDefault;
        var adInfinity = new GameObject("Infinity", adView.transform);
        adInfinity.SetActive(false);
        popup.infinityADHeart = adInfinity;
        var ad = Btn(parts, adDefault.transform, "HeartPopup.Video", "ButtonBlue", new Vector2(640, 170), new Vector2(0, -290), "");
        Img(ad.transform, "Video", "VideoIcon", new Vector2(90, 70), new Vector2(-200, 8), Color.white).raycastTarget = false;
        Img(ad.transform, "Heart", "Heart", new Vector2(70, 70), new Vector2(40, 8), Color.white).raycastTarget = false;
        popup.heartByAD = Txt(ad.transform, "Amount", "+1", 52, new Vector2(130, 8), Color.white, 5f);
        popup.heartByAD.textLabel.outlineColor = Color.FromHex("#1F4FA8");
        popup.ADButton = ad.gameObject;
        ad.onClick.AddListener(popup.OnADButtonClick);

        var close = Close(parts, view, size, "HeartPopup.Close");
        var back = close.gameObject.AddComponent<BackButton>();
        close.onClick.AddListener(back.OnBackClick);
        view.OnShow.AddListener(popup.OnShow);
    }

    /// <summary>A quit confirmation; without a fixed text it shows the localized quit description.</summary>
    static void BuildExit(Parts parts, Transform root, string node, string titleText, string confirm, string? fixedText)
    {
        var size = new Vector2(860, 640);
        var view = Window(parts, root, node, titleText, size, out _);
        var exit = view.gameObject.AddComponent<CommonExit>();
        exit.leavesLevel = node == UIAssistant.NODE_LEVEL_QUIT;
        var text = Txt(view.transform, "Description", fixedText ?? "", 46, new Vector2(0, 110), Ink, 0f);
        text.size = new Vector2(740, 200);
        if (fixedText == null) exit.txtDescription = text;
        var yes = Btn(parts, view.transform, node + ".Confirm", "ButtonRed", new Vector2(340, 160), new Vector2(-190, -170), confirm);
        yes.onClick.AddListener(exit.OnGameQuit);
        var no = Btn(parts, view.transform, node + ".Stay", "ButtonGreen", new Vector2(340, 160), new Vector2(190, -170), "Stay");
        var back = no.gameObject.AddComponent<BackButton>();
        no.onClick.AddListener(back.OnBackClick);
        view.OnShow.AddListener(exit.OnShow);
    }

    static void BuildStarPopup(Parts parts, Transform root)
    {
        var size = new Vector2(860, 700);
        var view = Window(parts, root, UIAssistant.SIGNAL_NAME_STARPOPUP, "Need more stars", size, out _);
        var popup = view.gameObject.AddComponent<NeedStarPopup>();
        var star = Img(view.transform, "Star", "Star", new Vector2(220, 220), new Vector2(0, 130), Color.white);
        star.raycastTarget = false;
        Txt(view.transform, "Text", "Win levels to earn stars!", 48, new Vector2(0, -40), Ink, 0f);
        var play = Btn(parts, view.transform, "StarPopup.Play", "ButtonGreen", new Vector2(520, 170), new Vector2(0, -200), "Play");
        popup.buttonImage = play.GetComponent<Image>();
        play.onClick.AddListener(popup.OnStartClick);
        var close = Close(parts, view, size, "StarPopup.Close");
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
        view.OnShow.AddListener(popup.OnShow);
    }

    static void BuildInfoPopup(Parts parts, Transform root, string node, string titleText, string text)
    {
        var size = new Vector2(860, 620);
        var view = Window(parts, root, node, titleText, size, out _);
        var body = Txt(view.transform, "Text", text, 46, new Vector2(0, 60), Ink, 0f);
        body.size = new Vector2(740, 260);
        var ok = Btn(parts, view.transform, node + ".OK", "ButtonGreen", new Vector2(420, 160), new Vector2(0, -180), "OK");
        ok.onClick.AddListener(ok.gameObject.AddComponent<BackButton>().OnBackClick);
        var close = Close(parts, view, size, node + ".Close");
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
    }

    // ---- small makers ---------------------------------------------------------------------------------

    /// <summary>A view of the shell, registered under "category/name" for tests.</summary>
    internal static UIView View(Parts parts, Transform parent, string category, string name)
    {
        var view = UiBuild.View(parent, category, name);
        parts.views[category + "/" + name] = view;
        return view;
    }

    /// <summary>A bold label of the shell; an outline, when asked for, in the shell's ink.</summary>
    internal static Label Txt(Transform parent, string name, string text, float size, Vector2 at, Color color, float outline) =>
        BoldLabel(parent, name, text, size, at, color, TextWidth, outline, Ink);

    const float TextWidth = 820f;

    /// <summary>A button drawn from a sprite, with an optional caption; registered under its key for tests.</summary>
    static Button Btn(Parts parts, Transform parent, string key, string sprite, Vector2 size, Vector2 at, string caption)
    {
        var b = SpriteButton(parent, key, sprite, size, at);
        var go = b.gameObject;
        b.onClick.AddListener(() => go.transform.DOPunchScale(new Vector3(-0.08f, -0.08f, 0f), 0.18f, 4, 0.5f).SetTarget(go.transform));
        if (caption.Length > 0)
        {
            var l = Txt(go.transform, "Caption", caption, MathF.Min(60f, size.Y * 0.36f), new Vector2(0, 8), Color.white, 5f);
            l.textLabel.outlineColor = Color.black.WithAlpha(0.33f);
        }
        parts.buttons[key] = b;
        return b;
    }
}

/// <summary>Frames the board while the board screen is on, the decoration scene otherwise.</summary>
public sealed class GameSceneCamera : Component
{
    bool? inGame;

    protected override void LateUpdate()
    {
        var ui = UIAssistant.main;
        bool now = ui != null && ui.IsInGame;
        if (inGame == now) return;
        inGame = now;
        if (now) GameAreaCamera.main?.UpdateParameters();
        else DecorationCamera.main?.UpdateParameters();
    }
}

/// <summary>Hides the top bar while the board is played; the windows over the board show it again.</summary>
public sealed class TopBarSwitch : Component
{
    public GameObject? bar;
    FlowController? flow;

    protected override void Start()
    {
        flow = GetComponent<FlowController>();
        flow?.onActiveNodeChanged.AddListener(OnNode);
        if (flow?.activeNode != null) OnNode(flow.activeNode);
    }

    protected override void OnDestroy() => flow?.onActiveNodeChanged.RemoveListener(OnNode);

    void OnNode(FlowNode node)
    {
        bar?.SetActive(Shows(node.name, UIAssistant.main != null && UIAssistant.main.IsInGame));
    }

    /// <summary>The bar is off on the board; over it, only the windows that spend or sell show it.</summary>
    public static bool Shows(string node, bool overBoard)
    {
        switch (node)
        {
            case UIAssistant.NODE_INGAME:
            case UIAssistant.NODE_GOAL:
            case UIAssistant.NODE_TUTORIAL:
            case UIAssistant.NODE_SELECTSLOTTOUSE:
            case GameScene.NODE_START:
                return false;
            case UIAssistant.NODE_LEVEL_FAIL:
            case UIAssistant.SIGNAL_NAME_HEARTPOPUP:
            case UIAssistant.SIGNAL_NAME_STORE:
            case UIAssistant.SIGNAL_NAME_STOREBOOSTER:
                return true;
            default:
                return !overBoard;
        }
    }
}

/// <summary>Shows <see cref="other"/> exactly while this object is off (the "Full" text beside the heart timer).</summary>
public sealed class ShowOtherWhenOff : Component
{
    public GameObject? other;
    protected override void OnEnable() => other?.SetActive(false);
    protected override void OnDisable() => other?.SetActive(true);
}

/// <summary>A slow breathing scale.</summary>
public sealed class Breathe : Component
{
    public float amount = 0.035f, speed = 3f;
    protected override void Update()
    {
        float s = 1f + MathF.Sin(Time.unscaledTime * speed) * amount;
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The goal window's list: the level title, its moves and one entry per target.</summary>
public sealed class GoalTargets : Component
{
    public const int MaxEntries = 6;
    /// <summary>Width of the window the row of goals stays inside.</summary>
    const float RowWidth = 780f, Spacing = 190f, IconSize = 140f;
    public Label? title, moves;
    public readonly List<Image> icons = new();
    public readonly List<Label> counts = new();

    static readonly (FieldTarget target, string sprite)[] kinds =
    {
        (FieldTarget.Biscuit, "Biscuit1"), (FieldTarget.Block, "Block1"), (FieldTarget.Jam, "Jam"),
        (FieldTarget.Chocolate, "Chocolate"), (FieldTarget.Stone, "Stone"), (FieldTarget.Bunny, "BunnyChipRed"),
        (FieldTarget.SugarDrop, "Sugar"), (FieldTarget.Candle, "Candle"), (FieldTarget.Bag, "Bag"),
        (FieldTarget.Weed, "Weed"), (FieldTarget.Lollipop, "Lollipop"), (FieldTarget.Glass, "Glass"),
    };

    public void Refresh()
    {
        var level = LevelProfile.main;
        if (title != null) title.text = level != null ? "Level " + level.level : "Level";
        if (moves != null) moves.text = level != null && level.limitation == Limitation.Moves ? StartMoves(level) + " moves" : "";
        int n = 0;
        if (level != null)
        {
            if ((level.target & FieldTarget.Color) != 0)
                for (int c = 0; c < level.countOfEachTargetCount.Length && n < MaxEntries; c++)
                    if (level.countOfEachTargetCount[c] > 0) Set(n++, "SimpleChip" + Chip.chipTypes[c], level.countOfEachTargetCount[c].ToString());
            foreach (var (target, sprite) in kinds)
                if ((level.target & target) != 0 && n < MaxEntries) Set(n++, sprite, BoardCount(target));
        }
        for (int i = 0; i < icons.Count; i++) icons[i].transform.parent!.gameObject.SetActive(i < n);
        float step = n > 0 ? MathF.Min(Spacing, RowWidth / n) : Spacing;
        float icon = MathF.Min(IconSize, step - 16f);
        float x = -(n - 1) * step * 0.5f;
        for (int i = 0; i < n; i++)
        {
            icons[i].transform.parent!.localPosition = new Vector3(x, 0, 0);
            icons[i].size = new Vector2(icon, icon);
            x += step;
        }
    }

    static int StartMoves(LevelProfile level) => SUBoosterMove.MovesToStartWith(level);

    /// <summary>The count the board's own target panel shows for a kind, once the session has counted it.</summary>
    static string BoardCount(FieldTarget target)
    {
        foreach (var entry in Component.FindObjectsOfType<TargetMission>())
            if (entry.target == target && entry.text != null) return entry.text.text;
        return "";
    }

    /// <summary>Refreshes now and again once the board's counters are set.</summary>
    public void OnShow()
    {
        Refresh();
        CancelInvoke(nameof(Refresh));
        Invoke(nameof(Refresh), 0.4f);
    }

    void Set(int i, string sprite, string count)
    {
        if (i >= icons.Count) return;
        icons[i].sprite = sprite;
        counts[i].text = count;
    }
}

/// <summary>A gentle fade in and out (hint texts).</summary>
public sealed class HintPulse : Component
{
    Label? label;
    protected override void Awake() => label = GetComponent<Label>();
    protected override void Update()
    {
        if (label == null) return;
        var c = label.color;
        c.a = 0.55f + 0.45f * MathF.Sin(Time.unscaledTime * 3f);
        label.color = c;
    }
}
