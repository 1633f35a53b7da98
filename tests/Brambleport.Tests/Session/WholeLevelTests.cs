
namespace Brambleport.Tests.Session;

public class WholeLevelTests
{
    [Fact]
    public void The_scripted_player_wins_the_first_level()
    {
        var p = ScriptedPlayer.Start(1, seed: 3);
        Assert.Equal("LevelClear", p.PlayToEnd());
        Assert.True(p.session.CheckReachedTheTarget());
        Assert.All(p.session.countOfEachTargetCount, c => Assert.True(c <= 0));
        Assert.InRange(p.player.movesMade, 1, p.level.limit);
        Assert.False(p.session.isPlaying);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void A_careless_scripted_player_runs_out_of_moves_and_reaches_the_offer()
    {
        // A careless player (worst matching move) on a level of three colour targets loses on some seeds;
        // the run is deterministic per seed, so the first losing seed is always the same one.
        ScriptedPlayer? p = null;
        for (int seed = 1; seed <= 8; seed++)
        {
            p = ScriptedPlayer.Start(12, seed, strategy: AutoPlayer.Strategy.Weakest);
            if (p.PlayToEnd() == "LevelFail") break;
        }
        Assert.Equal("LevelFail", p!.session.lastNode);
        Assert.Equal(0, p.session.GetMovesCount());
        Assert.False(p.session.CheckReachedTheTarget());
        Assert.True(p.session.wait);
        Assert.Empty(Engine.Errors);
    }
}
