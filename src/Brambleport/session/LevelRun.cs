using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>
/// Plays shipped levels headless with the scripted player, for the level tool's win-rate sweep and soak
/// and for their quick forms in the tests. One world per run; levels can be played one after another in it.
/// </summary>
public sealed class LevelRun
{
    public enum Outcome { Won, Lost, Hung, Crashed, Missing }

    /// <summary>One played level; <c>movesLeft</c> is the move count when the win was taken, -1 without a win.</summary>
    public readonly record struct Result(int level, int seed, Outcome outcome, float seconds, int movesMade, string? error, int movesLeft = -1);

    /// <summary>Object and pool counts of the world between boards.</summary>
    public readonly record struct Counts(int objects, int pooled, int pooledActive, int routines)
    {
        public override string ToString() => $"objects {objects}, pooled {pooled} ({pooledActive} active), routines {routines}";
    }

    public const float FrameTime = 1f / 30f;

    /// <summary>Game time after which a level that neither ends nor offers more moves counts as hung.</summary>
    public float maxSeconds = 900f;

    /// <summary>Game time without a move spent after which a level that is still played counts as hung.</summary>
    public float maxSecondsWithoutMove = 120f;

    /// <summary>Game time the session may stay out of play (a reshuffle) before the level counts as lost.</summary>
    public float maxSecondsStopped = 10f;

    AutoPlayer player = null!;

    /// <summary>A fresh headless world with the play services, a profile and the scripted player.</summary>
    public LevelRun(int seed)
    {
        GameStartup.Install();
        Engine.Reset(new EngineOptions { Seed = seed, LogErrors = false });
        // The play scene as the game shows it: flights to the target panel count their targets.
        PlayScene.Build();
        if (ProfileAssistant.main == null) FoundationScene.AddProfile();
        // Made now, as the start-up sequence would, so it is not counted as a leak of the first board.
        _ = TrackingAssistantS.Instance;
        player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        Engine.Step(FrameTime);
    }

    public static Counts Measure()
    {
        int pooled = 0, active = 0;
        var pool = SPManager.instance;
        if (pool != null)
            foreach (var entry in pool._instantiatedList.Values)
                foreach (var go in entry.items)
                {
                    if (go.IsDestroyed) continue;
                    pooled++;
                    if (go.activeSelf) active++;
                }
        return new Counts(Engine.ObjectCount, pooled, active, Engine.RoutineCount);
    }

    /// <summary>Plays one level to its end: a win, a loss (the out-of-moves offer is declined), a hang or a crash.</summary>
    public Result Play(int level, int seed)
    {
        var session = SessionAssistant.main!;
        int errors = Engine.Errors.Count;
        session.lastNode = null;
        player.movesMade = 0;
        if (!BoardScene.StartLevel(level)) return new Result(level, seed, Outcome.Missing, 0f, 0, FirstError(errors));

        bool started = false;
        float t = 0f, lastMoveAt = 0f;
        int moves = int.MinValue, movesLeft = -1;
        bool burst = false;
        float playingAt = 0f;
        string? stall = null;
        Outcome outcome = Outcome.Hung;
        for (; t < maxSeconds; t += FrameTime)
        {
            try
            {
                Engine.Step(FrameTime);
            }
            catch (Exception e)
            {
                return End(level, seed, Outcome.Crashed, t, e.GetType().Name + ": " + e.Message);
            }
            if (Engine.Errors.Count > errors) return End(level, seed, Outcome.Crashed, t, FirstError(errors));
            if (session.isPlaying) started = true;
            if (!started) continue;
            if (session.movesCount != moves)
            {
                moves = session.movesCount;
                lastMoveAt = t;
            }
            else if (t - lastMoveAt > maxSecondsWithoutMove && !session.IsProcessWin)
            {
                stall = $"no move spent for {maxSecondsWithoutMove:F0} s at {moves} moves left";
                break;
            }
            // The moves left at the win: the last count before the end-of-level burst spends them on bombs.
            if (session.isBurstTime) burst = true;
            if (!burst && !session.IsProcessWin) movesLeft = Math.Max(0, session.movesCount);
            if (session.IsProcessWin)
            {
                if (!session.isPlaying) { outcome = Outcome.Won; break; }
                continue;
            }
            // The offer of extra moves opened, or a reshuffle found no playable board: the player gives up.
            if (session.lastNode is UIAssistant.NODE_LEVEL_FAIL or UIAssistant.NODE_LEVEL_RETRY) { outcome = Outcome.Lost; break; }
            // A reshuffle holds play off for a few frames as well, so a pause is a loss only once it lasts.
            if (session.isPlaying) playingAt = t;
            else if (t - playingAt > maxSecondsStopped) { outcome = Outcome.Lost; break; }
        }
        return End(level, seed, outcome, t, outcome == Outcome.Hung ? stall ?? "did not end" : null, outcome == Outcome.Won ? movesLeft : -1);
    }

    Result End(int level, int seed, Outcome outcome, float t, string? error, int movesLeft = -1)
    {
        var s = SessionAssistant.main;
        // Leaving the board as the flow does after a won or lost level.
        try
        {
            s?.Quit();
            Engine.Step(FrameTime);
        }
        catch (Exception e)
        {
            error ??= e.GetType().Name + ": " + e.Message;
            outcome = Outcome.Crashed;
        }
        return new Result(level, seed, outcome, t, player.movesMade, error, outcome == Outcome.Won ? movesLeft : -1);
    }

    static string? FirstError(int from)
    {
        var list = Engine.Errors;
        if (list.Count <= from) return null;
        var e = list[from];
        return e.GetType().Name + ": " + e.Message;
    }
}
