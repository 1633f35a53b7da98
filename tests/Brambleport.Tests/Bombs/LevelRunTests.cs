using Brambleport.LevelTool;

namespace Brambleport.Tests.Bombs;

/// <summary>Quick forms of the level tool's win-rate sweep and soak; the full runs are made by hand.</summary>
public class LevelRunTests
{
    // The first level of each episode and one later level of it.
    public static TheoryData<int> SampleLevels => new() { 1, 7, 21, 33, 41, 55, 61, 75 };

    [Theory]
    [MemberData(nameof(SampleLevels))]
    public void A_shipped_level_ends_for_every_seed_without_a_hang_or_a_crash(int level)
    {
        var rate = WinRate.PlayLevel(level, 1, 2);

        Assert.True(rate.Hung == 0 && rate.Crashed == 0, rate.Error);
    }

    [Fact]
    public void The_first_episode_opens_gently_enough_for_the_scripted_player()
    {
        int wins = 0;
        foreach (int level in new[] { 1, 2, 3 }) wins += WinRate.PlayLevel(level, 1, 2).Wins;
        Assert.Equal(6, wins);
    }

    [Fact]
    public void Boards_played_in_turn_in_one_world_leave_object_and_pool_counts_where_they_started()
    {
        var problems = WinRate.Soak(40, ShippedContent.TotalLevels, 1);

        Assert.Empty(problems);
    }

    [Fact]
    public void The_shipping_check_flags_few_wins_hangs_crashes_and_a_climbing_curve()
    {
        var rates = new List<WinRate.LevelRate>();
        for (int level = 1; level <= 40; level++)
            rates.Add(new WinRate.LevelRate(level, level <= 20 ? 10 : 16, 20, 0, 0, 30, null));
        rates[4] = rates[4] with { Wins = 4 };
        rates[5] = rates[5] with { Hung = 1 };
        rates[6] = rates[6] with { Crashed = 2, Error = "boom" };

        var problems = WinRate.Check(rates, WinRate.MinWins);

        Assert.Contains(problems, p => p.StartsWith("level 5: 4/20"));
        Assert.Contains(problems, p => p.StartsWith("level 6: 1 seed(s) hung"));
        Assert.Contains(problems, p => p.StartsWith("level 7: 2 seed(s) crashed"));
        Assert.Contains(problems, p => p.StartsWith("episode 2:"));
        Assert.Equal(4, problems.Count);
    }
}
