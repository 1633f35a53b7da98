namespace Brambleport;

/// <summary>
/// The play session of the level being played. Its routines never call one another: they meet
/// through the counters and flags below, which the board, the pieces and the screens share.
/// </summary>
public partial class SessionAssistant : Component
{
    public static SessionAssistant? main;

    /// <summary>Raised after every write of the moves count.</summary>
    public static event Action UpdateMoveCount = delegate { };

    /// <summary>Raised once per session, when the target totals are set.</summary>
    public static event Action UpdateTargetSession = delegate { };

    // What is left of each target, one slot per row of TargetKinds; the rows set their slots when the session
    // starts and recount most of them. The counters below read the slots of their rows.
    readonly int[] counts = new int[TargetKinds.all.Length];

    /// <summary>The count the session keeps for the kind.</summary>
    public ref int Count(TargetKind kind) => ref counts[kind.index];

    ref int Count(FieldTarget target) => ref counts[TargetKinds.Of(target)!.index];

    public int blockCountTotal { get => Count(FieldTarget.Block); set => Count(FieldTarget.Block) = value; }
    public int chocolateCountTotal { get => Count(FieldTarget.Chocolate); set => Count(FieldTarget.Chocolate) = value; }
    public int biscuitCountTotal { get => Count(FieldTarget.Biscuit); set => Count(FieldTarget.Biscuit) = value; }
    public int glassCountTotal { get => Count(FieldTarget.Glass); set => Count(FieldTarget.Glass) = value; }
    public int stoneCountRemain { get => Count(FieldTarget.Stone); set => Count(FieldTarget.Stone) = value; }
    public int jamCountRemain { get => Count(FieldTarget.Jam); set => Count(FieldTarget.Jam) = value; }
    public int bossCountRemain { get => Count(FieldTarget.Boss); set => Count(FieldTarget.Boss) = value; }
    public int bunnyCountRemain { get => Count(FieldTarget.Bunny); set => Count(FieldTarget.Bunny) = value; }
    public int cakeCountTotal { get => Count(FieldTarget.Candle); set => Count(FieldTarget.Candle) = value; }
    public int bagCountTotal { get => Count(FieldTarget.Bag); set => Count(FieldTarget.Bag) = value; }
    public int weedCountTotal { get => Count(FieldTarget.Weed); set => Count(FieldTarget.Weed) = value; }
    public int lollipopCountTotal { get => Count(FieldTarget.Lollipop); set => Count(FieldTarget.Lollipop) = value; }

    /// <summary>The last landing stamp handed out.</summary>
    public int lastMovementId;

    int _moveCount;

    /// <summary>Player moves spent in this level.</summary>
    public int swapEvent;

    /// <summary>Bomb-making rules, sorted by priority when the component is created.</summary>
    public List<Combinations> combinations = SessionTables.Combinations();

    /// <summary>Two-piece mixes; lookups take the first matching row.</summary>
    public List<Mix> mixes = SessionTables.Mixes();

    /// <summary>Pieces of each colour id still to collect.</summary>
    public int[] countOfEachTargetCount = new int[6];

    /// <summary>The colour counts as set at session start (the target display reads them).</summary>
    public int[] countOfEachTargetCountCopy = new int[6];

    public float timeLeft;

    /// <summary>Board events so far; every once-per-event guard compares against it.</summary>
    public int eventCount;

    public int score;

    /// <summary>One more than the extra-move purchases paid with gold in this level.</summary>
    public int extraMoveCount = 1;

    public bool extraVideoDone;

    /// <summary>Entry i is the colour id that colour target slot i and colour draw i stand for.</summary>
    public int[] colorMask = new int[6];

    public int targetSugarDropsCount;
    public int creatingSugarDropsCount;

    /// <summary>The session accepts play: swaps, match resolution and hints need it.</summary>
    public bool isPlaying;
    /// <summary>Boards started in this run, the free first level and retries included: each is a level played.</summary>
    public int levelsStarted;

    /// <summary>The move limit is used up.</summary>
    public bool outOfLimit;

    public Dictionary<FieldTarget, bool> reachedTheTargets = new();

    public int use_item_spoon_count;
    public int use_item_finger_count;
    public int use_item_cross_count;

    internal bool targetRoutineIsOver;
    internal bool limitationRoutineIsOver;
    /// <summary>The out-of-moves offer is open and the move limit waits for it.</summary>
    internal bool wait;
    internal bool isProcessWin;
    /// <summary>The targets are reached and the win is paid: leaving the board can no longer lose its moves.</summary>
    public bool isWon;

    /// <summary>The end-of-level burst is running.</summary>
    public bool isBurstTime;

    /// <summary>Holds the freeze watchdog off while any strike that asked for it runs (the ultra colour bomb's routine).</summary>
    public bool isOnAntifreeze => antifreezeHolds > 0;

    // Running strikes that hold the watchdog off; a hold taken before the last Reset is not released again.
    int antifreezeHolds, antifreezeEra;

    /// <summary>Holds the freeze watchdog off until the matching <see cref="ReleaseAntifreeze"/>; gives the hold's token.</summary>
    public int HoldAntifreeze()
    {
        antifreezeHolds++;
        return antifreezeEra;
    }

    /// <summary>Ends one hold; overlapping holds keep the watchdog off until the last one ends.</summary>
    public void ReleaseAntifreeze(int token)
    {
        if (token == antifreezeEra && antifreezeHolds > 0) antifreezeHolds--;
    }

    public BOOSTER_USE useBooster;

    /// <summary>A player swap is animating.</summary>
    public bool swaping;

    /// <summary>Player input is allowed.</summary>
    public bool iteraction;

    public enum BOOSTER_USE
    {
        NOTUSED = 0,
        BOOSTER = 1,
    }

    static SessionAssistant()
    {
        Engine.OnReset(() =>
        {
            main = null;
            UpdateMoveCount = delegate { };
            UpdateTargetSession = delegate { };
            touchToSkipView = null;
            tutorialRunning = null;
        });
    }

    protected override void Awake()
    {
        main = this;
        // Not stable, as the rule table promises no order among equal priorities.
        combinations.Sort(static (a, b) => a.priority.CompareTo(b.priority));
        canIWait = CanIWait;
        canIWaitAndInteract = () => CanIWait() && iteraction;
        newLanding = () => solutionOrder < lastMovementId;
        inGame = () => CurrentNodeName == UIAssistant.NODE_INGAME;
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    /// <summary>Moves left; every write raises <see cref="UpdateMoveCount"/>.</summary>
    public int movesCount
    {
        get => _moveCount;
        set
        {
            _moveCount = value;
            UpdateMoveCount();
        }
    }

    public int GetMovesCount() => _moveCount;

    /// <summary>The pieces and bombs pass their timed waits through this.</summary>
    public float GetDelayTime(float time) => time;

    public void EventCounter() => eventCount++;

    /// <summary>The next landing stamp; the first of a level is 1.</summary>
    public int GetMovementID()
    {
        lastMovementId++;
        return lastMovementId;
    }

    /// <summary>The board-is-settled test of the whole session.</summary>
    public bool CanIWait() => isPlaying && Chip.busyList.Count == 0;

    /// <summary>Share of the limit still left.</summary>
    public float GetResource()
    {
        var level = LevelProfile.main;
        if (level == null) return 1f;
        switch (level.limitation)
        {
            case Limitation.Time: return timeLeft / level.limit;
            case Limitation.Moves: return (float)_moveCount / level.limit;
            default: return 1f;
        }
    }

    public int GetLevel() => LevelProfile.main != null ? LevelProfile.main.level : ProfileAssistant.main?.local_profile.current_level ?? 0;

    public void RegenColorMask()
    {
        colorMask = new int[Chip.chipTypes.Length];
        for (int i = 0; i < colorMask.Length; i++) colorMask[i] = i;
    }

    public int GetRestoreColorMask(int id)
    {
        for (int i = 0; i < colorMask.Length; i++)
            if (colorMask[i] == id) return i;
        return -1;
    }

    /// <summary>Shares the game without a screenshot; bound to a button in the scene data.</summary>
    public void ShareNextLevel()
    {
        var services = ServiceAssistant.main;
        if (services != null && services.isActiveAndEnabled) services.StartCoroutine(services.OnSharing(false, static () => { }));
    }

    /// <summary>Prepares the session for a new level; the level-start routine calls it before the board is built.</summary>
    public static void Reset()
    {
        var s = main;
        if (s == null) return;
        // The routines of a level left without retry or quit would otherwise count the new board
        // against the old level's targets while it is being built.
        s.StopAllCoroutines();
        s.lastNode = null;
        s.use_item_cross_count = 0;
        s.use_item_finger_count = 0;
        s.use_item_spoon_count = 0;
        s.eventCount = 0;
        s.extraMoveCount = 1;
        s.extraVideoDone = false;
        s.lastMovementId = 0;
        s.swapEvent = 0;
        s.score = 0;
        s.isPlaying = false;
        int limit = LevelProfile.main?.limit ?? 0;
        s.movesCount = limit;
        s.useBooster = BOOSTER_USE.NOTUSED;
        s.timeLeft = limit;
        s.countOfEachTargetCount = new int[6];
        s.countOfEachTargetCountCopy = new int[6];
        s.reachedTheTargets.Clear();
        s.outOfLimit = false;
        s.targetRoutineIsOver = false;
        s.limitationRoutineIsOver = false;
        s.isBurstTime = false;
        s.wait = false;
        s.isProcessWin = false;
        s.isWon = false;
        s.iteraction = true;
        // A level stopped mid-swap or mid-blast must not leave the next one frozen or unwatched.
        s.swaping = false;
        s.antifreezeHolds = 0;
        s.antifreezeEra++;
    }

    /// <summary>True while an in-level tutorial page is shown; the tutorial installs it.</summary>
    public static Func<bool>? tutorialRunning;

    // Cached conditions so the routines' waits make no closure per wait.
    Func<bool> canIWait = null!, canIWaitAndInteract = null!, newLanding = null!, inGame = null!;
    int solutionOrder;
    bool shuffleGaveUp;
    static readonly WaitForSeconds wait1s = new(1f), wait033s = new(0.33f), wait05s = new(0.5f), wait02s = new(0.2f);
    static readonly WaitForSeconds waitMixCharge = new(0.3f);

    static float SwapDuration => ProjectParameters.main?.swap_duration ?? 0.2f;
    static float FindSolutionDuration => ProjectParameters.main?.findsolution_duration ?? 0.2f;
    static float FindHintDuration => ProjectParameters.main?.findhint_duration ?? 5f;

    /// <summary>Starts the session's routines for a built board.</summary>
    public void StartSession(FieldTarget sessionType, Limitation limitationType)
    {
        StopAllCoroutines();
        // Stopping may have cut a swap or a reshuffle short; neither may hold the new level.
        swaping = false;
        shuffleGaveUp = false;
        isPlaying = true;
        levelsStarted++;
        if (limitationType == Limitation.Moves) StartCoroutine(MovesLimitation());
        StartCoroutine(TargetSessions(sessionType));
        StartCoroutine(AntifreezeRoutine());
        StartCoroutine(BaseSession());
        StartCoroutine(ShowingHintRoutine());
        StartCoroutine(ShuffleRoutine());
        StartCoroutine(FindingSolutionsRoutine());
        StartCoroutine(IllnessRoutine());
        StartCoroutine(GlassRoutine());
        ReportLevelStart();
    }

    /// <summary>Removes the board and stops the session; the retry window starts the level again.</summary>
    public void RestartLevel()
    {
        FieldAssistant.main?.RemoveField();
        StopAllCoroutines();
    }

    /// <summary>Leaves the board for the decoration screen.</summary>
    public void Quit()
    {
        StopAllCoroutines();
        isPlaying = false;
        ControlAssistant.main?.InitCursor();
        FieldAssistant.main?.RemoveField();
    }

    /// <summary>Sets off the bomb on a cell at once (the double tap): one board event and one move.</summary>
    public void DestoryIBomb(Slot? slot)
    {
        var chip = slot?.chip;
        if (slot == null || chip == null || chip.GetComponent<IBomb>() == null) return;
        // With no move left the double tap would hand out a free blast after the offer.
        var level = LevelProfile.main;
        if (level != null && level.limitation == Limitation.Moves && movesCount <= 0) return;
        eventCount++;
        chip.jamType = Jam.GetType(slot);
        chip.DestroyChip();
        movesCount--;
        swapEvent++;
    }

    IEnumerator MovesLimitation()
    {
        outOfLimit = false;
        while (true)
        {
            if (movesCount <= 0) break;
            yield return wait1s;
            if (movesCount > 0) continue;

            yield return Utils.WaitFor(canIWaitAndInteract, 1f);
            while (AnyPieceDestroying()) yield return Utils.WaitFor(canIWaitAndInteract, 1f);
            yield return Utils.WaitFor(canIWait, 0f);

            // The last move may have finished the targets since the last 0.33 s recount.
            var level = LevelProfile.main;
            if (level != null) SetTargetReached(level.target);
            if (CheckReachedTheTarget()) continue;

            GoToNode(UIAssistant.NODE_LEVEL_FAIL);
            PlaySound("NoMoreMoves");
            wait = true;
            while (wait) yield return wait05s;
        }
        yield return Utils.WaitFor(canIWait, 1f);
        limitationRoutineIsOver = true;
        outOfLimit = true;
    }

    static bool AnyPieceDestroying()
    {
        foreach (var c in FindObjectsOfType<Chip>())
            if (c.destroying) return true;
        return false;
    }

    IEnumerator TargetSessions(FieldTarget sessionType)
    {
        SetTargetTotals(sessionType);
        UpdateTargetSession();
        yield return null;
        while (true)
        {
            if (outOfLimit || CheckReachedTheTarget())
            {
                SetTargetReached(sessionType);
                targetRoutineIsOver = true;
                yield break;
            }
            yield return wait033s;
            SetTargetReached(sessionType);
        }
    }

    public bool CheckReachedTheTarget()
    {
        if (reachedTheTargets.Count == 0) return false;
        foreach (var kv in reachedTheTargets)
            if (!kv.Value) return false;
        return true;
    }

    void SetTargetTotals(FieldTarget t)
    {
        var level = LevelProfile.main!;
        foreach (var kind in TargetKinds.byFlag)
            if (kind.In(t)) kind.SetTotal(this, level);
    }

    /// <summary>Recounts the targets of the level and records which are reached.</summary>
    public void SetTargetReached(FieldTarget t)
    {
        var level = LevelProfile.main;
        if (level == null) return;
        foreach (var kind in TargetKinds.byFlag)
            if (kind.Recounts && kind.In(t)) reachedTheTargets[kind.target] = kind.Recount(this, level);
    }

    IEnumerator BaseSession()
    {
        while (!limitationRoutineIsOver && !targetRoutineIsOver) yield return null;

        var level = LevelProfile.main;
        // The deciding recount: a last move that finished the targets wins, whatever the 0.33 s cadence saw.
        if (level != null) SetTargetReached(level.target);

        if (!CheckReachedTheTarget() && level != null && level.limitation == Limitation.Moves)
        {
            FieldAssistant.main?.RemoveField();
            ShowLosePopup();
            yield break;
        }

        iteraction = false;
        isWon = true;
        // a leave-level question asked during the winning move no longer holds
        CloseLeaveLevel();
        ControlAssistant.main?.InitCursor();
        PayTheWin();
        yield return wait02s;
        PlaySound("TargetIsReached");
        ShowTouchToSkip();
        yield return BurnLastMovesToPowerups();
        yield return Utils.WaitFor(canIWait, 0.5f);
        CompleteWin(false);
    }

    IEnumerator ShowingHintRoutine()
    {
        int hintOrder = 0;
        yield return Utils.WaitFor(inGame, 0f);
        while (tutorialRunning != null && tutorialRunning()) yield return null;
        if (ProjectParameters.main != null && ProjectParameters.main.ab_on_direct_show_hint)
        {
            hintOrder = eventCount;
            ShowHint();
        }
        if (CheckReachedTheTarget()) yield break;
        while (true)
        {
            if (isPlaying)
            {
                yield return Utils.WaitFor(canIWait, FindHintDuration);
                if (iteraction && hintOrder < eventCount)
                {
                    hintOrder = eventCount;
                    ShowHint();
                }
            }
            if (CheckReachedTheTarget()) yield break;
            if (!isPlaying) yield return null;
        }
    }

    IEnumerator ShuffleRoutine()
    {
        int shuffleOrder = 0;
        while (true)
        {
            yield return Utils.WaitFor(canIWait, 1f);
            if (shuffleOrder < eventCount && !targetRoutineIsOver && Chip.busyList.Count == 0 && !shuffleGaveUp)
            {
                shuffleOrder = eventCount;
                yield return Shuffle(false, true);
            }
        }
    }

    IEnumerator FindingSolutionsRoutine()
    {
        solutionOrder = 0;
        while (true)
        {
            if (isPlaying)
            {
                yield return Utils.WaitFor(newLanding, FindSolutionDuration);
                solutionOrder = lastMovementId;
                var found = FindSolutions();
                if (found.Count > 0) MatchSolutions(found);
                yield return null;
            }
            if (!isPlaying) yield return null;
        }
    }

    // Reported only to a running tracking service: a board played without the start-up sequence has none.
    static void ReportLevelStart()
    {
        if (TrackingAssistantS.Exists) TrackingAssistantS.Instance?.EventLoggingGameStart();
    }

    static void PlaySound(string name) => AudioAssistant.Shot(name);
}
