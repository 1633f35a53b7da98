namespace Brambleport;

/// <summary>What the back key does over a node.</summary>
public enum BackKey
{
    /// <summary>Nothing.</summary>
    Nothing,
    /// <summary>Nothing here: the window hears the key itself.</summary>
    Own,
    /// <summary>A back step closes the popup (a dimmed one only while its dim layer is up).</summary>
    Close,
    /// <summary>A screen: opens the question <see cref="PopupDescriptor.asks"/> while no dim layer is up.</summary>
    Ask,
}

/// <summary>Whether a back step may leave a node.</summary>
public enum BackStep { Free, OnlyForced, Never }

/// <summary>Whether the top bar shows over a node.</summary>
public enum TopBar { OffOverBoard, Shown, Hidden }

/// <summary>How a node enters the flow graph.</summary>
public enum PopupKind
{
    /// <summary>Stacked on the node under it; opened by its signal (category, node name).</summary>
    Popup,
    /// <summary>A window over the board screen that replaces the node under it instead of stacking.</summary>
    OverBoard,
    /// <summary>A screen whose views its builder adds; the row holds only its rules.</summary>
    Screen,
}

/// <summary>
/// One node of the shell's flow graph: how the graph holds it, whether the dim layer lies under it, what
/// the back key and a tap on the dim layer do over it, and whether the top bar shows.
/// </summary>
public sealed record PopupDescriptor(string node)
{
    public PopupKind kind { get; init; } = PopupKind.Popup;
    /// <summary>The category of the signal, named like the node, that opens a popup; null: opened by name only.</summary>
    public string? signalCategory { get; init; } = UIAssistant.SIGNAL_CATEGORY_SHOW;
    public bool dimmed { get; init; } = true;
    public BackKey back { get; init; } = BackKey.Close;
    /// <summary>The popup the back key opens over a screen (<see cref="BackKey.Ask"/>).</summary>
    public string? asks { get; init; }
    /// <summary>The profile is saved before the question shows: the game may be quit from it.</summary>
    public bool savesBeforeAsking { get; init; }
    /// <summary>Whether the back key may act now; null: always.</summary>
    public Func<bool>? backAllowed { get; init; }
    public BackStep step { get; init; } = BackStep.Free;
    /// <summary>A tap on the dim layer goes to the window (<see cref="BackgroundView.DismissEvent"/>) instead of closing it.</summary>
    public bool windowHearsDimTap { get; init; }
    public TopBar topBar { get; init; } = TopBar.OffOverBoard;
    /// <summary>Builds the window's view under the shell's canvas; null: a screen's builder makes it.</summary>
    public Action<GameScene.Parts, Transform>? view { get; init; }
}

/// <summary>The shell's table of nodes: the flow graph's set-up, <see cref="UIAssistant"/> and the top bar read it.</summary>
public static class Popups
{
    public static readonly IReadOnlyList<PopupDescriptor> All = new PopupDescriptor[]
    {
        // screens
        new(UIAssistant.NODE_START) { kind = PopupKind.Screen, back = BackKey.Nothing, topBar = TopBar.Hidden },
        new(UIAssistant.NODE_DECORATION)
        {
            kind = PopupKind.Screen, back = BackKey.Ask, asks = UIAssistant.SIGNAL_NAME_EXIT, savesBeforeAsking = true,
            step = BackStep.Never,
        },
        new(UIAssistant.NODE_DECOPROCESS) { kind = PopupKind.Screen, back = BackKey.Nothing },
        new(UIAssistant.NODE_INGAME)
        {
            kind = PopupKind.Screen, back = BackKey.Ask, asks = UIAssistant.SIGNAL_NAME_LEVEL_QUIT,
            // a won level is no longer left: its moves are not lost, the win ends it
            backAllowed = static () => SessionAssistant.main is not { } s || !(s.isWon || s.IsProcessWin),
            step = BackStep.Never, topBar = TopBar.Hidden,
        },
        new(UIAssistant.NODE_TUTORIAL)
        {
            kind = PopupKind.Screen, back = BackKey.Own, step = BackStep.Never, windowHearsDimTap = true, topBar = TopBar.Hidden,
        },

        // the windows over the screens, in drawing order: each lies over the ones before it
        new(UIAssistant.NODE_GOAL)
        {
            kind = PopupKind.OverBoard, back = BackKey.Own, step = BackStep.Never, windowHearsDimTap = true, topBar = TopBar.Hidden,
            view = GameScene.BuildGoal,
        },
        new(UIAssistant.NODE_LEVEL_CLEAR) { back = BackKey.Own, step = BackStep.OnlyForced, windowHearsDimTap = true, view = GameScene.BuildLevelClear },
        new(UIAssistant.NODE_LEVEL_FAIL)
        {
            back = BackKey.Own, step = BackStep.OnlyForced, windowHearsDimTap = true, topBar = TopBar.Shown, view = GameScene.BuildLevelFail,
        },
        // the retry window replaces the out-of-moves window instead of stacking on it
        new(UIAssistant.NODE_LEVEL_RETRY)
        {
            kind = PopupKind.OverBoard, back = BackKey.Own, step = BackStep.OnlyForced, windowHearsDimTap = true, view = GameScene.BuildLevelRetry,
        },
        new(UIAssistant.SIGNAL_NAME_HEARTPOPUP) { topBar = TopBar.Shown, view = GameScene.BuildHeartPopup },
        new(UIAssistant.SIGNAL_NAME_STARPOPUP) { view = GameScene.BuildStarPopup },
        new(UIAssistant.SIGNAL_NAME_RATEPOPUP) { view = GameScene.BuildRatePopup },
        new(UIAssistant.NODE_SELECTSLOTTOUSE) { dimmed = false, topBar = TopBar.Hidden, view = BoosterViews.BuildSelectSlot },
        new(UIAssistant.SIGNAL_NAME_STOREBOOSTER) { topBar = TopBar.Shown, view = BoosterViews.BuildStore },
        new(UIAssistant.SIGNAL_NAME_RANKING) { view = MetaMiscScene.BuildRanking },
        new(UIAssistant.SIGNAL_NAME_INPUTMYID) { view = MetaMiscScene.BuildInputMyID },
        new(UIAssistant.NODE_SETTINGS) { view = MetaMiscScene.BuildSettings },
        new(UIAssistant.NODE_TERMS) { view = MetaMiscScene.BuildTerms },
        new(UIAssistant.NODE_SPINWHEEL)
        {
            backAllowed = static () => UIAssistant.spinWheelBackActive != null && UIAssistant.spinWheelBackActive(),
            windowHearsDimTap = true, view = MetaMiscScene.BuildWheel,
        },
        // the quit questions open over the settings
        new(UIAssistant.NODE_LEVEL_QUIT) { view = GameScene.BuildLevelQuit },
        new(UIAssistant.NODE_EXIT) { view = GameScene.BuildGameQuit },
        // the gold store opens over the booster store and the other windows that sell
        new(UIAssistant.SIGNAL_NAME_STORE) { topBar = TopBar.Shown, view = GameScene.BuildGoldStore },
        new(UIAssistant.NODE_DAILYMISSION) { back = BackKey.Own, windowHearsDimTap = true, view = DailyMissionScene.BuildWindow },
        // on the decoration screen's popup canvas, above its chest and reward icons: built with that screen
        new(UIAssistant.NODE_SCENELIST) { dimmed = false },
    };

    static readonly Dictionary<string, PopupDescriptor> byNode = Index();

    static Dictionary<string, PopupDescriptor> Index()
    {
        var d = new Dictionary<string, PopupDescriptor>(StringComparer.Ordinal);
        foreach (var p in All) d.Add(p.node, p);
        return d;
    }

    /// <summary>The row of a node, or null for a node the table does not know.</summary>
    public static PopupDescriptor? Find(string node) => node != null && byNode.TryGetValue(node, out var p) ? p : null;

    /// <summary>The row of a node; a node the table does not know acts as a dimmed popup.</summary>
    public static PopupDescriptor Of(string node) => Find(node) ?? new PopupDescriptor(node ?? "");

    /// <summary>Builds the view of every row that carries its builder, in the table's order, under <paramref name="root"/>.</summary>
    public static void BuildViews(GameScene.Parts parts, Transform root)
    {
        foreach (var p in All) p.view?.Invoke(parts, root);
    }

    /// <summary>Adds every popup and window of the table the graph does not hold yet.</summary>
    public static void AddTo(FlowGraph graph, (string category, string name) field)
    {
        foreach (var p in All)
            if (p.kind != PopupKind.Screen && graph.GetNode(p.node) == null) Add(graph, p, field);
    }

    /// <summary>Adds one popup of the table (a window over the board needs the board screen's view).</summary>
    public static void AddTo(FlowGraph graph, string node, (string category, string name) field = default) => Add(graph, Of(node), field);

    // the window's view, over the dim layer when it is dimmed, opened by its signal
    static void Add(FlowGraph graph, PopupDescriptor p, (string category, string name) field)
    {
        var views = new List<(string category, string name)>();
        if (p.kind == PopupKind.OverBoard) views.Add(field);
        if (p.dimmed) views.Add((UIAssistant.CATEGORY_POPUP, UIAssistant.NAME_BACKGROUND));
        views.Add((UIAssistant.CATEGORY_POPUP, p.node));
        if (p.kind == PopupKind.OverBoard)
        {
            graph.AddScreen(p.node, views.ToArray());
            return;
        }
        graph.AddPopup(p.node, views.ToArray());
        if (p.signalCategory != null) graph.Route(p.signalCategory, p.node, p.node);
    }
}
