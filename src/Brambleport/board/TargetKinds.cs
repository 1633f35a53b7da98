namespace Brambleport;

/// <summary>What a kind puts on the board: a blocker on the cell, a layer under the piece, a coat, or nothing.</summary>
public enum KindPlace
{
    None = 0,
    Blocker = 1,
    Layer = 2,
    Coat = 3,
}

/// <summary>
/// One level target or board obstacle: its flag, the template the board build makes for it, the panel
/// entry and icon, how the session counts it, the sounds its class plays, its tutorial, and what it adds
/// to the ladybird's choice and to the move search. Everything that differs by kind outside the kind's own
/// class is read from here.
/// </summary>
public sealed class TargetKind
{
    /// <summary>The target flag; None for an obstacle that is no target of its own.</summary>
    public FieldTarget target { get; init; }
    /// <summary>Name of the target panel entry, which is also the landing point of what flies to it; null for no entry.</summary>
    public string? entry { get; init; }
    /// <summary>Sprite of the target panels; painted by the desktop program's recipes.</summary>
    public string? icon { get; init; }

    /// <summary>Content name a level cell gives and the board build instantiates; null for none.</summary>
    public string? template { get; init; }
    public KindPlace place { get; init; }
    /// <summary>The class on the template: the blocker, layer or coat that plays the kind.</summary>
    public Type? component { get; init; }
    /// <summary>Sprite of the template on the board (its first state).</summary>
    public string? templateSprite { get; init; }
    /// <summary>Sorting order of a layer's or coat's view on "Slots".</summary>
    public int viewOrder { get; init; }
    /// <summary>Adds the kind's component and extra parts to a template object; null: the component alone.</summary>
    public Action<GameObject>? build { get; init; }
    /// <summary>The settings value the board build scales the template by, and its default.</summary>
    public Func<ProjectParameters, float>? scale { get; init; }
    public float defaultScale { get; init; } = 1f;
    /// <summary>A blocker whose cell keeps a piece under it (it is built with one); its class answers from here.</summary>
    public bool holdsPiece { get; init; }
    /// <summary>A blocker that a match or blast next to its cell hits; its class answers from here.</summary>
    public bool nearHits { get; init; }
    /// <summary>A blocker that hits never remove: its cell never takes pieces, and jam never coats it.</summary>
    public bool permanent { get; init; }
    /// <summary>The layer level a level cell asks for (0 for none).</summary>
    public Func<SlotSettings, int>? layerLevel { get; init; }
    /// <summary>The levels a level cell may give a blocker: block_level runs from 0 to one less.</summary>
    public int levels { get; init; } = 1;

    /// <summary>What the level tool calls a board's many of the kind ("bags"), in its messages.</summary>
    public string? plural { get; init; }
    /// <summary>The characters of the level designs' maps that put the blocker on a cell, one per level from 0.</summary>
    public string? mapKeys { get; init; }

    /// <summary>The sound effects the kind's class plays.</summary>
    public string[] sounds { get; init; } = Array.Empty<string>();
    /// <summary>The in-level tutorial that teaches the kind, and the text key of its page.</summary>
    public TutorialType tutorial { get; init; } = TutorialType.NONE;
    public string? tutorialKey { get; init; }

    readonly bool? keepsCountSet;
    /// <summary>
    /// The session keeps a count of what is left of the target in the row's slot (<see cref="SessionAssistant.Count(TargetKind)"/>).
    /// A target on the board keeps one; a target counted elsewhere says so.
    /// </summary>
    public bool keepsCount { get => keepsCountSet ?? (target != FieldTarget.None && place != KindPlace.None); init => keepsCountSet = value; }
    /// <summary>Counts what is left on the board; null: the cells whose blocker or layer is the component.</summary>
    public Func<int>? count { get; init; }

    /// <summary>Sets the session's count when the session starts; null: the board count.</summary>
    public Action<SessionAssistant, LevelProfile>? setTotal { get; init; }
    /// <summary>Recounts and answers whether the target is reached; null: the board count, reached at 0.</summary>
    public Func<SessionAssistant, LevelProfile, bool>? recount { get; init; }
    /// <summary>What is still to do, as the panel shows it; null: the count.</summary>
    public Func<SessionAssistant, LevelProfile, int>? remaining { get; init; }
    /// <summary>What is to do at the start, read from the level alone; null: the cells the kind's template is put on.</summary>
    public Func<LevelProfile, int>? startCount { get; init; }

    /// <summary>Whether a ladybird may fly to the cell for this target; null: while the count is not 0, to a cell of the component that is not going.</summary>
    public Func<SessionAssistant, Slot, Chip, bool>? ladybirdWants { get; init; }
    /// <summary>What destroying the pieces adds to a move's score while this target is open.</summary>
    public Func<List<Chip>, int>? moveScore { get; init; }

    /// <summary>The row's place in <see cref="TargetKinds.all"/>, which is also its slot of the session's counts.</summary>
    public int index { get; internal set; }

    /// <summary>Whether the level's targets include this kind's flag.</summary>
    public bool In(FieldTarget targets) => target != FieldTarget.None && (targets & target) != 0;

    /// <summary>Adds the kind's parts to a template object.</summary>
    public void Build(GameObject go)
    {
        if (build != null) build(go);
        else go.AddComponent(component!);
    }

    bool CountsOnBoard => keepsCount && (count != null || place is KindPlace.Blocker or KindPlace.Layer);

    /// <summary>The session's count starts from what the board holds, not from a number the level gives.</summary>
    public bool StartsFromBoard => setTotal == null && CountsOnBoard;

    int BoardCount()
    {
        if (count != null) return count();
        int n = 0;
        foreach (var s in Slot.all.Values)
            if (component!.IsInstanceOfType(place == KindPlace.Blocker ? s.block : s.biscuit)) n++;
        return n;
    }

    /// <summary>Sets the session's count as the session starts.</summary>
    public void SetTotal(SessionAssistant s, LevelProfile level)
    {
        if (setTotal != null) setTotal(s, level);
        else if (CountsOnBoard) s.Count(this) = BoardCount();
    }

    /// <summary>Whether a recount can tell the target reached; a kind without one gets no record.</summary>
    public bool Recounts => recount != null || CountsOnBoard;

    /// <summary>Recounts and answers whether the target is reached.</summary>
    public bool Recount(SessionAssistant s, LevelProfile level)
    {
        if (recount != null) return recount(s, level);
        return (s.Count(this) = BoardCount()) == 0;
    }

    /// <summary>Whether the panel shows a count for the kind; a kind never counted down leaves its label alone.</summary>
    public bool ShowsRemaining => remaining != null || keepsCount;

    public int Remaining(SessionAssistant s, LevelProfile level) => remaining != null ? remaining(s, level) : s.Count(this);

    /// <summary>Whether a ladybird may fly for this target at all.</summary>
    public bool LadybirdTarget => ladybirdWants != null || (keepsCount && place is KindPlace.Blocker or KindPlace.Layer);

    public bool LadybirdWants(SessionAssistant s, Slot cell, Chip bird)
    {
        if (ladybirdWants != null) return ladybirdWants(s, cell, bird);
        if (s.Count(this) == 0) return false;
        if (place == KindPlace.Blocker) return cell.block != null && component!.IsInstanceOfType(cell.block) && !cell.block.IsDestroying();
        return cell.biscuit != null && component!.IsInstanceOfType(cell.biscuit) && !cell.biscuit.IsDestroying();
    }
}

/// <summary>The table of target and obstacle kinds, in the order the target panels show them.</summary>
public static class TargetKinds
{
    public static readonly TargetKind[] all = Rows();

    /// <summary>The rows in flag order: the session counts and records its targets in this order.</summary>
    public static readonly TargetKind[] byFlag = all.Where(k => k.target != FieldTarget.None).OrderBy(k => (int)k.target).ToArray();

    /// <summary>The rows that add to a move's score, and those a ladybird may fly for (the move search runs often).</summary>
    public static readonly TargetKind[] scoring = all.Where(k => k.moveScore != null).ToArray();
    public static readonly TargetKind[] ladybirdTargets = all.Where(k => k.LadybirdTarget).ToArray();

    static readonly Dictionary<FieldTarget, TargetKind> flags = byFlag.ToDictionary(k => k.target);
    static readonly Dictionary<string, TargetKind> templates =
        all.Where(k => k.template != null).ToDictionary(k => k.template!, StringComparer.Ordinal);
    static readonly Dictionary<Type, TargetKind> components = all.Where(k => k.component != null).ToDictionary(k => k.component!);

    /// <summary>The row of a single flag, or null.</summary>
    public static TargetKind? Of(FieldTarget target) => flags.TryGetValue(target, out var k) ? k : null;

    /// <summary>The row whose template carries the class, or null.</summary>
    public static TargetKind? OfComponent(Type type) => components.TryGetValue(type, out var k) ? k : null;

    /// <summary>The row of a template name, or null.</summary>
    public static TargetKind? OfTemplate(string? template) =>
        template != null && templates.TryGetValue(template, out var k) ? k : null;

    /// <summary>The blocker templates a level cell may name.</summary>
    public static readonly string[] blockers = Templates(KindPlace.Blocker);

    /// <summary>The coat (jam) templates a level cell may name.</summary>
    public static readonly string[] coats = Templates(KindPlace.Coat);

    /// <summary>The sounds of every kind, each once.</summary>
    public static readonly string[] sounds = all.SelectMany(k => k.sounds).Distinct(StringComparer.Ordinal).ToArray();

    static string[] Templates(KindPlace place) => all.Where(k => k.place == place).Select(k => k.template!).ToArray();

    /// <summary>
    /// What a target starts at, from the level's cell records alone, so it is known before the board is
    /// built: the count the session finds on the built board when the level starts.
    /// </summary>
    public static int StartCount(TargetKind kind, LevelProfile level)
    {
        if (kind.startCount != null) return kind.startCount(level);
        int n = 0;
        foreach (var cell in Cells(level))
            if (kind.place == KindPlace.Blocker ? cell.block_type == kind.template : kind.place == KindPlace.Layer && kind.layerLevel!(cell) > 0)
                n++;
        return n;
    }

    // The board keeps the first record of a cell.
    static IEnumerable<SlotSettings> Cells(LevelProfile level)
    {
        var seen = new HashSet<int2>();
        foreach (var cell in level.slots)
            if (seen.Add(cell.position)) yield return cell;
    }

    // A blocker whose template the board has: permanent ones take no coat, most hold no piece.
    static bool Coatable(SlotSettings cell) => OfTemplate(cell.block_type) is not { place: KindPlace.Blocker, permanent: true };

    static bool HoldsPiece(SlotSettings cell) => OfTemplate(cell.block_type) is not { place: KindPlace.Blocker } k || k.holdsPiece;

    static int StartPieces(LevelProfile level, string piece) => Cells(level).Count(c => c.chip == piece && HoldsPiece(c));

    static int StartJam(LevelProfile level) => Cells(level).Count(Coatable) - Cells(level).Count(c => Coatable(c) && c.jam == "Jam A");

    static TargetKind[] Rows()
    {
        var rows = Table();
        for (int i = 0; i < rows.Length; i++) rows[i].index = i;
        return rows;
    }

    static TargetKind[] Table() => new[]
    {
        new TargetKind
        {
            target = FieldTarget.Color,
            setTotal = static (s, level) =>
            {
                var wanted = level.countOfEachTargetCount;
                for (int i = 0; i < wanted.Length && i < 6; i++)
                {
                    int c = i < s.colorMask.Length ? s.colorMask[i] : i;
                    if (c < 0 || c >= 6) continue;
                    s.countOfEachTargetCount[c] = wanted[i];
                    s.countOfEachTargetCountCopy[c] = wanted[i];
                }
            },
            recount = static (s, _) =>
            {
                foreach (var c in s.countOfEachTargetCount)
                    if (c >= 1) return false;
                return true;
            },
            moveScore = static chips =>
            {
                var session = SessionAssistant.main;
                if (session == null) return 0;
                int score = 0;
                foreach (var c in chips)
                    if (c.IsColored() && session.countOfEachTargetCount[c.id] > 0) score += 10;
                return score;
            },
        },
        new TargetKind
        {
            target = FieldTarget.Biscuit, entry = "Biscuit", icon = "Biscuit1",
            template = "Biscuit", place = KindPlace.Layer, component = typeof(Biscuit), templateSprite = "Biscuit1", viewOrder = 1,
            scale = static p => p.biscuit_scale, defaultScale = 0.82f, layerLevel = static c => c.biscuit_level,
            sounds = new[] { "JellyCrush" },
            tutorial = TutorialType.MISSION_BISCUIT, tutorialKey = "TUTORIAL_BISCUIT",
            moveScore = LayerScore<Biscuit>,
        },
        new TargetKind
        {
            target = FieldTarget.Block, entry = "Block", icon = "Block1",
            template = "Block", place = KindPlace.Blocker, component = typeof(Block), nearHits = true, templateSprite = "Block0",
            scale = static p => p.block_scale, defaultScale = 0.82f, levels = 4,
            plural = "blocks", mapKeys = "kKHQ",
            sounds = new[] { "BlockCrush" },
            tutorial = TutorialType.MISSION_BLOCK, tutorialKey = "TUTORIAL_BLOCK",
        },
        new TargetKind
        {
            target = FieldTarget.Jam, entry = "Jam", icon = "Jam",
            template = "Jam A", place = KindPlace.Coat, component = typeof(Jam), templateSprite = "Jam", viewOrder = 2,
            build = static go => go.AddComponent<Jam>().type = "Jam A",
            scale = static p => p.jam_scale, defaultScale = 0.6f,
            sounds = new[] { "JamCreate" },
            tutorial = TutorialType.MISSION_JAM, tutorialKey = "TUTORIAL_JAM",
            count = CountJamRemain,
            startCount = StartJam,
            ladybirdWants = static (s, cell, bird) => s.jamCountRemain != 0 && Jam.GetType(cell) == "" && bird.jamType != "",
            moveScore = static chips =>
            {
                int score = 0;
                foreach (var c in chips)
                    if (c.slot != null && Jam.GetType(c.slot) == "") score += 100;
                return score;
            },
        },
        new TargetKind
        {
            target = FieldTarget.Chocolate, entry = "Chocolate", icon = "Chocolate",
            template = "Chocolate", place = KindPlace.Blocker, component = typeof(Chocolate), templateSprite = "Chocolate",
            scale = static p => p.chocolate_scale, defaultScale = 1.21f, holdsPiece = true,
            plural = "chocolate", mapKeys = "h",
            sounds = new[] { "ChocolateCrush" },
            tutorial = TutorialType.MISSION_CHOCOLATE, tutorialKey = "TUTORIAL_CHOCOLATE",
        },
        new TargetKind
        {
            target = FieldTarget.Stone, entry = "Stone", icon = "Stone",
            tutorial = TutorialType.MISSION_STONE, tutorialKey = "TUTORIAL_STONE",
            keepsCount = true,
            setTotal = static (s, level) => s.stoneCountRemain = level.stonePortion == 0 ? CountPieces("Stone") : level.targetStoneCount,
            recount = static (s, level) =>
            {
                if (level.stonePortion == 0) s.stoneCountRemain = CountPieces("Stone");
                return s.stoneCountRemain == 0;
            },
            startCount = static level => level.stonePortion == 0 ? StartPieces(level, "Stone") : level.targetStoneCount,
            moveScore = static chips => PieceScore(chips, "Stone"),
        },
        new TargetKind
        {
            target = FieldTarget.Bunny, entry = "BunnyChip", icon = "BunnyChipRed",
            tutorial = TutorialType.MISSION_BUNNY, tutorialKey = "TUTORIAL_BUNNY",
            keepsCount = true,
            setTotal = static (s, level) => s.bunnyCountRemain = level.bunnyPortion == 0 ? CountPieces("BunnyChip") : level.targetBunnyCount,
            recount = static (s, level) =>
            {
                if (level.bunnyPortion == 0) s.bunnyCountRemain = CountPieces("BunnyChip");
                return s.bunnyCountRemain == 0;
            },
            startCount = static level => level.bunnyPortion == 0 ? StartPieces(level, "BunnyChip") : level.targetBunnyCount,
            moveScore = static chips => PieceScore(chips, "BunnyChip"),
        },
        new TargetKind
        {
            target = FieldTarget.SugarDrop, entry = "Sugar", icon = "Sugar",
            tutorial = TutorialType.MISSION_DONUT, tutorialKey = "TUTORIAL_DONUT",
            setTotal = static (s, level) =>
            {
                s.targetSugarDropsCount = 0;
                s.creatingSugarDropsCount = level.targetSugarDropsCount;
            },
            recount = static (s, level) => s.targetSugarDropsCount >= level.targetSugarDropsCount,
            remaining = static (s, level) => level.targetSugarDropsCount - s.targetSugarDropsCount,
            startCount = static level => level.targetSugarDropsCount,
            moveScore = static chips =>
            {
                int score = 0;
                foreach (var c in chips)
                {
                    if (c.chipType == "Sugar" || c.slot == null) continue;
                    int d = Chip.CountSugarAbove(c.slot);
                    if (d < 1) continue;
                    score += 100 * d;
                    if (Chip.LeadsToSugarExit(c.slot)) score += 100;
                }
                return score;
            },
        },
        new TargetKind
        {
            target = FieldTarget.Candle, entry = "Candle", icon = "Candle",
            template = "Candle", place = KindPlace.Blocker, component = typeof(Candle), nearHits = true, templateSprite = "Candle",
            build = static go => BombScene.CandleParts(go),
            scale = static p => p.candle_scale, defaultScale = 0.72f, permanent = true,
            plural = "candles", mapKeys = "c",
            sounds = new[] { "CandleCrush" },
            tutorial = TutorialType.MISSION_CANDLE, tutorialKey = "TUTORIAL_WOULDYOUTRY",
            recount = static (s, _) =>
            {
                int unlit = 0;
                foreach (var cell in Slot.all.Values)
                    if (cell.block is Candle candle && !candle.isOn()) unlit++;
                s.cakeCountTotal = unlit;
                return unlit == 0;
            },
            ladybirdWants = static (s, cell, _) => s.cakeCountTotal != 0 && cell.block is Candle candle && !candle.isOn(),
        },
        new TargetKind
        {
            target = FieldTarget.Bag, entry = "Bag", icon = "Bag",
            template = "Bag", place = KindPlace.Blocker, component = typeof(Bag), nearHits = true, templateSprite = "Bag",
            scale = static p => p.bag_scale, defaultScale = 0.6f, holdsPiece = true,
            plural = "bags", mapKeys = "a",
            sounds = new[] { "BreakIce" },
            tutorial = TutorialType.MISSION_BAG, tutorialKey = "TUTORIAL_WOULDYOUTRY",
        },
        new TargetKind
        {
            target = FieldTarget.Weed, entry = "Weed", icon = "Weed",
            template = "Weed", place = KindPlace.Blocker, component = typeof(Weed), nearHits = true, templateSprite = "Weed",
            scale = static p => p.weed_scale, defaultScale = 1f,
            plural = "weed", mapKeys = "w",
            sounds = new[] { "WeedCrush", "WeedCreate" },
            tutorial = TutorialType.MISSION_WEED, tutorialKey = "TUTORIAL_WEED",
            // Weed that has spread counts before its cell is set.
            count = static () => Weed.all.Count,
        },
        new TargetKind
        {
            // The key box gives the lollipops that the target counts.
            target = FieldTarget.Lollipop, entry = "Lollipop", icon = "Lollipop",
            template = "KeyBox", place = KindPlace.Blocker, component = typeof(KeyBox), nearHits = true, templateSprite = "KeyBox",
            scale = static p => p.keybox_scale, defaultScale = 0.72f, permanent = true,
            plural = "key boxes", mapKeys = "x",
            sounds = new[] { "KeyBoxCrush", "MissionGet" },
            tutorial = TutorialType.MISSION_KEYBOX, tutorialKey = "TUTORIAL_WOULDYOUTRY",
            setTotal = static (s, level) => s.lollipopCountTotal = level.targetLollipopCount,
            recount = static (s, _) => s.lollipopCountTotal <= 0,
            startCount = static level => level.targetLollipopCount,
            ladybirdWants = static (s, cell, _) => s.lollipopCountTotal != 0 && cell.block is KeyBox,
        },
        new TargetKind
        {
            target = FieldTarget.Glass, entry = "Glass", icon = "Glass",
            template = "Glass", place = KindPlace.Layer, component = typeof(Glass), templateSprite = "Glass", viewOrder = 3,
            scale = static p => p.jam_scale, defaultScale = 0.6f, layerLevel = static c => c.glass_level,
            sounds = new[] { "GlassCreate", "GlassCrush" },
            tutorial = TutorialType.MISSION_GLASS, tutorialKey = "TUTORIAL_WOULDYOUTRY",
            moveScore = LayerScore<Glass>,
        },
        new TargetKind
        {
            target = FieldTarget.Score,
            recount = static (s, level) => s.score >= level.firstStarScore,
        },
        // A duel is never counted down: its entry keeps its label.
        new TargetKind { target = FieldTarget.Duel },
        new TargetKind
        {
            target = FieldTarget.Boss, keepsCount = true,
            setTotal = static (s, level) => s.bossCountRemain = level.targetBossCount,
            startCount = static level => level.targetBossCount,
        },
        new TargetKind
        {
            // No target of its own: hits never touch it.
            template = "Thorn", place = KindPlace.Blocker, component = typeof(Thorn), templateSprite = "Thorn", mapKeys = "t",
            scale = static p => p.thorn_scale, defaultScale = 0.8f, permanent = true,
            sounds = new[] { "ThornMove" },
        },
    };

    static int CountPieces(string kind)
    {
        int n = 0;
        foreach (var s in Slot.all.Values)
            if (s.chip != null && s.chip.chipType == kind) n++;
        return n;
    }

    // Cells jam may still coat, less those coated already.
    static int CountJamRemain()
    {
        int open = 0, jammed = 0;
        foreach (var s in Slot.all.Values)
        {
            if (s.block == null || s.block.CanRemoveBy()) open++;
            if (Jam.GetType(s) == "Jam A") jammed++;
        }
        return open - jammed;
    }

    static int LayerScore<T>(List<Chip> chips) where T : IBiscuit
    {
        int score = 0;
        foreach (var c in chips)
        {
            if (c.slot == null) continue;
            if (c.slot.biscuit is T) score += 100;
            foreach (var side in Utils.straightSides)
            {
                var near = c.slot[side];
                if (near != null && near.biscuit is T) score += 20;
            }
        }
        return score;
    }

    static int PieceScore(List<Chip> chips, string kind)
    {
        int score = 0;
        foreach (var c in chips)
            if (c.chipType == kind) score += 100;
        return score;
    }
}
