/*
 * Builds the whole game scene in code and returns a Parts object through which the builders reach
 * each other's work. Register hands Build to the SceneManager; Build then makes the camera, the
 * templates, the foundation services, the board and the shell, and after them the flow graph. The
 * steps depend on each other: the board takes the camera from the static mainCamera, and the shell
 * looks up the board's sky and target panel by name. Behaviour is wired here as listeners on views
 * and buttons, with the handlers living in the components added to them.
 */
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// The scene "Game": the foundation services, the board, the decoration screen, the shell with the top
/// bar, the level windows and popups, and the flow graph that starts on the first view.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";
    public const string CATEGORY_COMMON = "Common";

    /// <summary>
    /// Registers only a callback, so nothing is built until it is run; the Parts that Build returns
    /// are dropped on this path.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, () => Build());

    /// <summary>What the builders of the scene's parts reach of each other's work.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// BuildShell fills these fields in stages: canvas and flow before the first view, top once
        /// the bar is made, ui just before it returns. A builder called from BuildShell therefore
        /// must not read ui, and one called before the bar is made must not read top.
        /// </summary>
        public UIAssistant ui = null!;
        public FlowController flow = null!;
        public TopContainer top = null!;
        public Canvas canvas = null!;
        /// <summary>
        /// Keyed by category/name with exact, case-sensitive matching. GameScene.View adds the
        /// entries while the shell is built, and MetaMiscScene.Build looks up the decoration screen
        /// here.
        /// </summary>
        public readonly Dictionary<string, UIView> views = new(StringComparer.Ordinal);
    }

    static readonly UiKit Ui = UiKit.Shell;
    static readonly Color Dim = Color.FromHex("#1B1033").WithAlpha(0.62f);

    public static Parts Build()
    {
        // The camera comes first because BuildBoard gives it to ControlAssistant and
        // BuildGameField searches it for the sky.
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

        // The shell follows the board, since BuildGameField searches for TargetPanel once, while
        // it is built. A panel made later would not be shown or hidden with the view.
        var parts = BuildShell();
        var graph = BuildGraph(parts);
        TutorialScene.Register(parts, graph);
        DailyMissionScene.Register(parts);
        // The flow gets the graph only after TutorialScene.Register has been given it, so the
        // nodes and the start node from BuildGraph are in place by then.
        parts.flow.graph = graph;
        return parts;
    }

    static void BuildBoard()
    {
        new GameObject("AnimationAssistant").AddComponent<AnimationAssistant>();
        new GameObject("SessionAssistant").AddComponent<SessionAssistant>();
        BoardScene.AddField();
        var control = new GameObject("ControlAssistant").AddComponent<ControlAssistant>();
        control.controlCamera = mainCamera;
        PlayScene.BuildPanel();
    }

    /// <summary>
    /// Set by BuildCamera and read by BuildBoard and BuildGameField. Being static, it outlives one
    /// build, and each new build replaces it before either reader runs.
    /// </summary>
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
            // The camera stands at z = -10 and the sky is its child, so a local z of 10 puts the
            // sky at -10 + 10 = 0 in the world, and it moves along with the camera.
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
            // made before the windows: it hears the back key first each frame, so a window that closes
            // itself on the key is not followed by the screen's rule for the same press
            var ui = shell.AddComponent<UIAssistant>();
            var canvas = new GameObject("ShellCanvas").AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = 10;
            var root = canvas.transform;
            parts.canvas = canvas;
            parts.flow = flow;

            // screens, in drawing order
            var start = View(parts, root, CATEGORY_COMMON, UIAssistant.NODE_START);
            var startPoint = start.gameObject.AddComponent<StartPoint>();
            start.OnShow.AddListener(startPoint.OnShow);
            start.showAnimation = ViewAnimation.None;

            BuildGameField(parts, root);
            // The view made here must be in parts.views before MetaMiscScene.Build runs, and the
            // returned transform is kept for ui.playButton below.
            var playButton = BuildDecorationMain(parts, root);

            // the dim layer under every popup; its hide ends the popups' hold on the back key
            var bgView = View(parts, root, UIAssistant.CATEGORY_POPUP, UIAssistant.NAME_BACKGROUND);
            bgView.showAnimation = ViewAnimation.Fade;
            var dim = Img(bgView.transform, "Dim", "White", new Vector2(1080, 1920), Vector2.Zero, Dim);
            var bg = bgView.gameObject.AddComponent<BackgroundView>();
            var dimButton = dim.gameObject.AddComponent<Button>();
            // The button has a size of its own, copied from the image so that the area that takes
            // taps matches the picture.
            dimButton.size = dim.size;
            dimButton.onClick.AddListener(bg.OnClick);
            bgView.OnVisibilityChanged.AddListener(bg.BackgroundViewState);

            // The bar is stored in parts before the window builders run, because
            // MetaMiscScene.BuildWheel reads its coin, heart and star icons while it builds.
            var top = BuildTopBar(root);
            parts.top = top;
            UIEffects.Build(null, top.goldIcon, null);

            BoosterViews.Build(parts);
            // Registers the ranking row template, which BuildRanking instantiates as it builds, so
            // this has to come before that popup is made.
            MetaMiscScene.Build(parts);
            // the windows and popups of the table, each over the ones before it
            Popups.BuildViews(parts, root);

            // overlays above every screen
            var skip = Img(root, "TouchToSkip", "White", new Vector2(1080, 1920), Vector2.Zero, Color.clear);
            var skipButton = skip.gameObject.AddComponent<Button>();
            skipButton.size = skip.size;
            // SessionAssistant.main is looked up at the tap, not while building; without a session
            // the tap does nothing.
            skipButton.onClick.AddListener(static () => SessionAssistant.main?.CompleteWin(true));
            // between the board and the booster buttons, over neither
            var skipText = Ui.Txt(skip.transform, "Hint", "Tap to skip", 44, new Vector2(0, -615), Color.white, 4f);
            skipText.gameObject.AddComponent<HintPulse>();
            skip.gameObject.SetActive(false);

            // Built by hand instead of through View, so it gets no entry in parts.views; ui
            // reaches it through targetIsReachedView.
            var reached = new GameObject("TargetIsReached", root);
            var reachedView = reached.AddComponent<UIView>();
            reachedView.viewCategory = UIAssistant.CATEGORY_INGAME;
            reachedView.viewName = "TargetIsReached";
            reached.AddComponent<CanvasGroup>();
            Img(reached.transform, "Ribbon", "WindowRibbon", new Vector2(900, 220), new Vector2(0, 100), Color.white).raycastTarget = false;
            Ui.Txt(reached.transform, "Text", "Targets reached!", 72, new Vector2(0, 110), Color.white, 6f);
            reached.SetActive(false);

            var toast = new GameObject("Toast", root);
            // low on the screen, below every window, so it never hides a window's title
            toast.transform.localPosition = new Vector3(0, -760, 0);
            toast.AddComponent<CanvasGroup>();
            Img(toast.transform, "Back", "RoundedRect", new Vector2(820, 120), Vector2.Zero, Ui.Ink.WithAlpha(0.88f)).raycastTarget = false;
            var alarm = toast.AddComponent<AlarmView>();
            alarm.txtMessage = Ui.Txt(toast.transform, "Message", "", 44, Vector2.Zero, Color.white, 0f);
            toast.SetActive(false);

            var loadingGo = new GameObject("Loading", root);
            Img(loadingGo.transform, "Block", "White", new Vector2(1080, 1920), Vector2.Zero, Color.black.WithAlpha(0.35f));
            var spinner = Img(loadingGo.transform, "Spinner", "Loading0", new Vector2(180, 180), Vector2.Zero, Color.white);
            spinner.raycastTarget = false;
            var loading = loadingGo.AddComponent<Loading>();
            loading.imgLoading = spinner;
            // Adds eight frame names, Loading0 to Loading7, and records 180 x 180 as the native
            // size of each, equal to the spinner's size, so no frame differs in size from the
            // next.
            for (int i = 0; i < 8; i++)
            {
                loading.imgLoadings.Add("Loading" + i);
                Image.NativeSizes["Loading" + i] = new Vector2(180, 180);
            }
            loadingGo.SetActive(false);

            var blocker = Img(root, "TransparentView", "White", new Vector2(1080, 1920), Vector2.Zero, Color.clear);
            blocker.gameObject.SetActive(false);

            // ui was added early for its place in the key order, but the views and buttons it
            // refers to are made after it, so its fields can only be filled here.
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
            var layers = shell.AddComponent<DimUnderTopWindow>();
            layers.dim = bgView.transform;
            layers.bar = top.transform;
            parts.ui = ui;
            return parts;
        }
    }

    static FlowGraph BuildGraph(Parts parts)
    {
        var graph = new FlowGraph();
        // The in-game node and the tutorial node share this one view, so moving between them
        // changes the node and not the screen.
        var field = (UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME);
        graph.AddScreen(UIAssistant.NODE_START, (CATEGORY_COMMON, UIAssistant.NODE_START));
        DecorationScene.AddNodes(graph, (UIAssistant.CATEGORY_DECORATION, UIAssistant.NAME_DECORATION));
        graph.AddScreen(UIAssistant.NODE_INGAME, field);
        graph.AddScreen(UIAssistant.NODE_TUTORIAL, field);
        Popups.AddTo(graph, field);
        graph.startNode = UIAssistant.NODE_START;
        return graph;
    }

    // ---- screens --------------------------------------------------------------------------------------

    static void BuildGameField(Parts parts, Transform root)
    {
        var view = View(parts, root, UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME);
        view.showAnimation = ViewAnimation.Fade;
        // the world parts of the board screen follow its view
        var panel = GameObject.Find("TargetPanel");
        // Either lookup may give null, and the listeners below then skip that part.
        var sky = mainCamera != null ? mainCamera.transform.Find("BoardSky")?.gameObject : null;
        panel?.SetActive(false);
        view.OnShow.AddListener(() => { panel?.SetActive(true); sky?.SetActive(true); });
        // Hiding waits for OnHideFinished rather than the start of the hide, so the sky and the
        // panel stay behind the view while it fades out.
        view.OnHideFinished.AddListener(() => { panel?.SetActive(false); sky?.SetActive(false); });

        var exit = Ui.Btn(view.transform, "ExitButton", "ButtonPurple", new Vector2(200, 130), new Vector2(-400, -850), "");
        Img(exit.transform, "Icon", "Home", new Vector2(90, 90), new Vector2(0, 6), Color.white).raycastTarget = false;
        var notice = Img(exit.transform, "Notice", "NoticeDot", new Vector2(54, 54), new Vector2(80, 50), Color.white);
        notice.raycastTarget = false;
        notice.gameObject.AddComponent<Notice>().value_y = 12f;
        var exitButton = exit.gameObject.AddComponent<InGameExitButton>();
        exitButton.noticeObj = notice.gameObject;
        exit.onClick.AddListener(exitButton.OnClick);
        // A second listener on the same button: exitButton.OnClick is added first, then this
        // signal, which asks for the level-quit view.
        exit.onClick.AddListener(static () => Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_LEVEL_QUIT));
        view.OnShow.AddListener(exitButton.OnShow);
    }

    static Transform BuildDecorationMain(Parts parts, Transform root)
    {
        var view = View(parts, root, UIAssistant.CATEGORY_DECORATION, UIAssistant.NAME_DECORATION);
        view.showAnimation = ViewAnimation.Fade;
        var play = Ui.Btn(view.transform, "PlayButton", "ButtonGreen", new Vector2(560, 200), new Vector2(90, -790), "");
        play.gameObject.AddComponent<Breathe>();
        var caption = Ui.Txt(play.transform, "Caption", "Play", 84, new Vector2(50, 10), Color.white, 6f);
        caption.textLabel.outlineColor = Color.FromHex("#2E7D32");
        Img(play.transform, "Badge", "LevelBadge", new Vector2(150, 150), new Vector2(-170, 8), Color.white).raycastTarget = false;
        var level = Ui.Txt(play.transform, "Level", "1", 56, new Vector2(-170, 6), Color.white, 5f);
        level.textLabel.outlineColor = Color.FromHex("#7A3FB0");
        var pb = play.gameObject.AddComponent<PlayButton>();
        pb.buttonImage = play.GetComponent<Image>();
        pb.levelText = level;
        play.onClick.AddListener(pb.StartGame);
        view.OnShow.AddListener(pb.OnShow);
        return play.transform;
    }

    /// <summary>
    /// The three pills are 330 apart and each picture is 300 wide, so 30 units stay free between
    /// them: hearts cover -460 to -160, gold -130 to 170, stars 200 to 500, inside the half width
    /// of 540.
    /// </summary>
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
        top.heart_number = Ui.Txt(heartIcon.transform, "Count", "", 50, new Vector2(0, -2), Color.white, 5f);
        top.heart_number.textLabel.outlineColor = Color.FromHex("#B0203A");
        var full = Ui.Txt(heart, "Full", "Full", 42, new Vector2(30, 0), Color.white, 0f);
        var timer = new GameObject("Timer", heart);
        top.timeHeart = timer;
        top.heartTimeText = Ui.Txt(timer.transform, "Time", "", 42, new Vector2(30, 0), Color.white, 0f);
        // Full and the time text stand on the same spot, (30, 0), so only one should be seen at a
        // time. The timer starts switched off, and this component links it to the Full label.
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
        top.gold_number = Ui.Txt(gold, "Count", "", 48, new Vector2(30, 0), Color.white, 0f);

        var star = Pill(bar.transform, "Stars", new Vector2(330, 0));
        var starIcon = Img(star, "Icon", "Star", new Vector2(112, 112), new Vector2(-120, 4), Color.white);
        starIcon.raycastTarget = false;
        top.starIcon = starIcon.transform;
        top.star_number = Ui.Txt(star, "Count", "", 48, new Vector2(30, 0), Color.white, 0f);
        return top;
    }

    /// <summary>
    /// Returns the holder, not the picture, so callers place icons and counts relative to the
    /// holder. The picture is shifted 20 to the right and spans -130 to 170, which lets an icon at
    /// -120 overlap its left end.
    /// </summary>
    static Transform Pill(Transform parent, string name, Vector2 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at.X, at.Y, 0);
        Img(go.transform, "Pill", "TopPill", new Vector2(300, 92), new Vector2(20, 0), Color.white).raycastTarget = false;
        return go.transform;
    }

    // ---- small makers ---------------------------------------------------------------------------------

    /// <summary>A view of the shell, registered under "category/name" for tests.</summary>
    internal static UIView View(Parts parts, Transform parent, string category, string name)
    {
        var view = UiBuild.View(parent, category, name);
        // The indexer replaces an earlier view under the same key without an error, so use each
        // pair of category and name only once.
        parts.views[category + "/" + name] = view;
        return view;
    }

}
