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

    // Target counters; TargetSessions sets them, SetTargetReached recounts most of them.
    public int blockCountTotal;
    public int chocolateCountTotal;
    public int biscuitCountTotal;
    public int glassCountTotal;
    public int stoneCountRemain;
    public int jamCountRemain;
    public int bossCountRemain;
    public int bunnyCountRemain;
    public int cakeCountTotal;
    public int bagCountTotal;
    public int weedCountTotal;
    public int lollipopCountTotal;

    /// <summary>The last landing stamp handed out.</summary>
    public int lastMovementId;

    int _moveCount;

    /// <summary>Player moves spent in this level.</summary>
    public int swapEvent;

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

    /// <summary>The end-of-level burst is running.</summary>
    public bool isBurstTime;

    /// <summary>Holds the freeze watchdog off (the ultra colour bomb's routine).</summary>
    public bool isOnAntifreeze;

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
        });
    }

    protected override void Awake()
    {
        main = this;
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

    public int GetLevel() => LevelProfile.main != null ? LevelProfile.main.level : 0;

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

    /// <summary>Prepares the session for a new level; the level-start routine calls it before the board is built.</summary>
    public static void Reset()
    {
        var s = main;
        if (s == null) return;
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
        s.iteraction = true;
        // A level stopped mid-swap or mid-blast must not leave the next one frozen or unwatched.
        s.swaping = false;
        s.isOnAntifreeze = false;
    }
}
