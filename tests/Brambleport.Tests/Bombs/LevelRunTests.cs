/*
 * Tests the level tool in two ways: by playing a few shipped levels for real, and by handing
 * made-up results to its reporting code. Curve builds a sweep of 80 LevelRate records that passes
 * WinRate.Check; the fault tests bend one feature of it and compare the exact message. The
 * remaining tests send a record through Format and Parse and read back the picture drawn by
 * CurveSvg. Those parts play no level, so their results are fixed.
 */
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
        // Three levels with two runs each make 6, so a single lost run fails the test.
        Assert.Equal(6, wins);
    }

    [Fact]
    public void Boards_played_in_turn_in_one_world_leave_object_and_pool_counts_where_they_started()
    {
        var problems = WinRate.Soak(40, ShippedContent.TotalLevels, 1);

        Assert.Empty(problems);
    }

    // A sweep that meets the designed curve: gentle first levels, a hard level closing each block of ten,
    // episode means of about 88, 72, 63 and 56 %, wins with three to five moves left.
    static List<WinRate.LevelRate> Curve(Func<int, double>? rateOf = null, int[]? left = null)
    {
        return Enumerable.Range(1, 80).Select(n =>
        {
            // Turns a rate into whole wins out of 40 runs: 0.575 gives 23. The moves-left list
            // needs one entry per win, so the three values are repeated 1 + 23 / 3 = 8 times and
            // the 24 entries cut to 23.
            int wins = (int)Math.Round((rateOf ?? Base)(n) * 40);
            return new WinRate.LevelRate(n, wins, 40, 0, 0, 30, null, Enumerable.Repeat(left ?? new[] { 3, 4, 5 }, 1 + wins / 3).SelectMany(v => v).Take(wins).ToList());
        }).ToList();
    }

    /// <summary>
    /// Levels 1 to 10 are gentle, level 10 included; after that each tenth level is hard, and the
    /// rest go by episodes of 20. Level 21 gives (21 - 1) / 20 = 1, so 0.75. The second episode's
    /// mean is (18 x 0.75 + 2 x 0.40) / 20 = 71.5 %.
    /// </summary>
    static double Base(int n) => n <= 10 ? 0.95 : n % 10 == 0 ? 0.40 : new[] { 0.85, 0.75, 0.65, 0.575 }[(n - 1) / 20];

    /// <summary>
    /// The first text picks the change made in the test, the second is the whole expected message.
    /// For the climbing episode, 18 levels at 0.80 and two at 0.40 give a mean of 76 %, above the
    /// 72 % before it.
    /// </summary>
    public static TheoryData<string, string> CurveFaults => new()
    {
        { "gentle", "level 5: won 75 %, a first level needs 80 %" },
        { "floor", "level 33: won 20 %, below the floor of 25 %" },
        { "no hard level", "levels 41-50: no hard level (won 50 % or less)" },
        { "giveaways", "13 levels after level 10 are won above 90 %, at most 12: 11, 12, 13, 14, 15, 16, 17, 18, 19, 21, 22, 23, 24" },
        { "climbing episode", "episode 3: mean win rate 76 % does not fall below episode 2's 72 %" },
        { "last episode too hard", "episode 4: mean win rate 40 % outside 45 % to 65 %" },
        { "loose wins", "levels 21-80: a win leaves a median of 9 moves, at most 6 wanted" },
        { "hang", "level 7: 1 seed(s) hung" },
        { "crash", "level 8: 2 seed(s) crashed (boom)" },
    };

    [Theory, MemberData(nameof(CurveFaults))]
    public void The_curve_check_names_each_way_a_sweep_falls_short(string fault, string problem)
    {
        var rates = fault switch
        {
            "gentle" => Curve(n => n == 5 ? 0.75 : Base(n)),
            "floor" => Curve(n => n == 33 ? 0.20 : Base(n)),
            "no hard level" => Curve(n => n == 50 ? 0.65 : Base(n)),
            "giveaways" => Curve(n => n is >= 11 and <= 19 or >= 21 and <= 24 ? 0.95 : Base(n)),
            "climbing episode" => Curve(n => n is > 40 and <= 60 && n % 10 != 0 ? 0.80 : Base(n)),
            "last episode too hard" => Curve(n => n > 60 ? 0.40 : Base(n)),
            "loose wins" => Curve(left: new[] { 8, 9, 10 }),
            _ => Curve(),
        };
        // The list starts at level 1, so index 6 is level 7. Hang and crash take the unchanged
        // curve from the switch and are put in here.
        if (fault == "hang") rates[6] = rates[6] with { Hung = 1 };
        if (fault == "crash") rates[7] = rates[7] with { Crashed = 2, Error = "boom" };

        // The plain curve must pass first, so that the one problem found next comes from the fault
        // alone.
        Assert.Empty(WinRate.Check(Curve()));
        Assert.Equal(new[] { problem }, WinRate.Check(rates));
    }

    [Fact]
    public void A_sweep_of_some_levels_is_judged_only_on_the_blocks_and_episodes_it_holds()
    {
        // No hard level, a climbing mean and loose wins, but no block, episode or span is whole.
        var some = Curve(n => 0.85, left: new[] { 12 }).Where(r => r.Level is >= 41 and <= 45 or >= 61 and <= 63).ToList();

        Assert.Empty(WinRate.Check(some));
        // Index 1 is level 2. The rule for a single first level holds even when the sweep has no
        // whole block.
        Assert.Equal(new[] { "level 2: won 50 %, a first level needs 80 %" }, WinRate.Check([.. some, Curve(n => 0.5)[1]]));
    }

    [Theory]
    [InlineData(12, 3, "4,0,12", "seed 7 hung: no move spent for 120 s")]
    [InlineData(3, 0, "", "")]
    public void A_workers_line_carries_the_moves_left_and_the_note_across(int level, int wins, string left, string error)
    {
        // Splitting an empty text yields one empty entry, which int.Parse rejects, so no wins is
        // handled apart.
        var moves = left == "" ? new List<int>() : left.Split(',').Select(int.Parse).ToList();
        var rate = new WinRate.LevelRate(level, wins, 40, error == "" ? 0 : 1, 0, 12.5, error == "" ? null : error, moves);

        var back = WinRate.Parse(WinRate.Format(rate));

        Assert.Equal((rate.Level, rate.Wins, rate.Runs, rate.Hung, rate.MeanSeconds, rate.Error), (back.Level, back.Wins, back.Runs, back.Hung, back.MeanSeconds, back.Error));
        // Compared on its own, because a tuple would compare the two lists by reference.
        Assert.Equal(moves, back.MovesLeft);
        // Sorted, 4, 0, 12 becomes 0, 4, 12 with the middle at 4; without wins there is no median.
        Assert.Equal(moves.Count == 0 ? null : 4.0, back.MedianMovesLeft);
    }

    [Fact]
    public void The_curve_picture_draws_one_bar_per_level_as_tall_as_its_rate()
    {
        var svg = System.Xml.Linq.XDocument.Parse(CurveSvg.Write(Curve(), 40));
        var bars = svg.Descendants().Where(e => e.Name.LocalName == "rect" && (string?)e.Attribute("class") == "rate").ToList();
        double Height(int level) => double.Parse(bars[level - 1].Attribute("height")!.Value, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(80, bars.Count);
        // Height must be proportional to the rate: level 11 stands at 0.85 and level 20 at 0.40.
        // The comparison is to one decimal place.
        Assert.Equal(Height(11) * 0.40 / 0.85, Height(20), 1);
        Assert.Equal(CurveSvg.Hard, bars[19].Attribute("fill")!.Value);
        Assert.Equal(CurveSvg.Gentle, bars[0].Attribute("fill")!.Value);
        Assert.Single(svg.Descendants(), e => e.Name.LocalName == "polyline");
    }
}
