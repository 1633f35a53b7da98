namespace Brambleport.Tests.Support;

/// <summary>
/// Plays a shipped level headless: starts it on the board scene as every test starts a level, lets <see cref="AutoPlayer"/> find a
/// move, swap and wait for the board to settle, and runs until the session decides the level.
/// </summary>
public sealed class ScriptedPlayer
{
    public SessionAssistant session = null!;
    public AutoPlayer player = null!;
    public LevelProfile level = null!;

    public static ScriptedPlayer Start(int levelNumber, int seed = 1, ScriptedInput? input = null,
        AutoPlayer.Strategy strategy = AutoPlayer.Strategy.Best)
    {
        var p = new ScriptedPlayer { session = TextBoard.Start(levelNumber, seed, input), level = LevelProfile.main! };
        p.player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        p.player.input = input;
        p.player.strategy = strategy;
        return p;
    }

    /// <summary>The flow node the level ended on: "LevelClear" for a win, "LevelFail" for the offer.</summary>
    public string PlayToEnd(float maxSeconds = 600f)
    {
        World.RunUntil(() => session.lastNode is "LevelClear" or "LevelFail" or "LevelRetry", maxSeconds);
        return session.lastNode!;
    }
}
