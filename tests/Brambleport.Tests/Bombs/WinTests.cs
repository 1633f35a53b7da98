using Tavrin.Utils;
using Brambleport.Tests.Pieces;

namespace Brambleport.Tests.Bombs;

/// <summary>The end of a level: win, burst, skip, coins, and the weed and glass turns between moves.</summary>
public class WinTests
{
    // No three in a row anywhere and no generator, so nothing moves until the test says so.
    const string Quiet5 = "R G B Y R / G B Y R G / B Y R G B / Y R G B Y / R G B Y R";

    // A colour target of zero pieces counts as reached at the first recount.
    static LevelProfile WonAtOnce(int moves, Limitation limitation = Limitation.Moves, int level = 1)
    {
        var p = PlayFixture.Profile(Quiet5, FieldTarget.Color, moves);
        p.limitation = limitation;
        p.level = level;
        return p;
    }

    // A colour target that is never met on this board: the level goes on until the test ends it.
    static LevelProfile Unwinnable(int moves)
    {
        var p = PlayFixture.Profile(Quiet5, FieldTarget.Color, moves);
        p.countOfEachTargetCount[0] = 99;
        return p;
    }

    [Fact]
    public void A_win_with_5_moves_left_makes_5_line_bombs_sets_them_off_and_reaches_LevelClear()
    {
        var session = PlayFixture.Start(WonAtOnce(5));
        int most = 0;
        World.RunUntil(() =>
        {
            most = Math.Max(most, Component.FindObjectsOfType<CrossBomb>().Length);
            return session.lastNode == "LevelClear";
        }, 30f);

        Assert.Equal(5, most);
        Assert.Equal(0, session.movesCount);
        Assert.False(session.isPlaying);
        Assert.False(session.isBurstTime);
        Assert.Empty(Component.FindObjectsOfType<Chip>());
        Assert.Equal(0, CoinBubble.TotalCoinBubbleCount());
    }

    [Theory]
    [InlineData(3, 0, 3, 4)]   // the current level: opens the next
    [InlineData(5, 0, 3, 5)]   // a replay of an earlier level: no level opened
    [InlineData(81, 1, 61, 82)] // the current level of a replay cycle (levels 61 to 80), counted across cycles
    [InlineData(82, 1, 61, 82)] // an earlier level of the cycle
    public void A_win_pays_a_star_and_a_heart_and_raises_the_level_only_for_the_current_one(int current, int repeat, int played, int after)
    {
        var session = PlayFixture.Start(WonAtOnce(0, level: played));
        var profile = ProfileAssistant.main.local_profile;
        // The start already ran; set the profile as a player at this point would have it.
        profile.current_level = current;
        profile.level_repeat = repeat;
        int stars = profile.user_star, hearts = profile.user_heart;

        World.RunUntil(() => session.lastNode == "LevelClear", 30f);

        Assert.Equal(stars + 1, profile.user_star);
        Assert.Equal(hearts + 1, profile.user_heart);
        Assert.Equal(after, profile.current_level);
    }

    // The last move drops the sugar piece onto the exit: it is collected only after the move has ended,
    // and the recount before the loss decision sees it.
    [Theory]
    [InlineData(1, "LevelClear")]
    [InlineData(2, "LevelFail")] // one sugar piece short: the same late count decides the loss
    public void A_last_move_whose_sugar_lands_after_it_decides_on_the_late_count(int sugarNeeded, string node)
    {
        // One column, so nothing slides in from the side; the exit is the cell the sugar falls to.
        var p = PlayFixture.Profile("U / R / G / R / R", FieldTarget.SugarDrop, moves: 1);
        p.targetSugarDropsCount = sugarNeeded;
        p.slots.First(c => c.position == new int2(0, 1)).tags.Add("SugarDrop");
        var session = PlayFixture.Start(p);
        World.RunUntil(PlayFixture.Settled, 5f);
        Assert.Equal(0, session.targetSugarDropsCount);

        // the three reds line up and go; the green and the sugar fall, the sugar onto the exit
        session.SwapByPlayer(PlayFixture.Cell(0, 3).chip!, PlayFixture.Cell(0, 2).chip!, false, false);
        World.RunUntil(() => session.GetMovesCount() == 0, 2f);
        Assert.Equal(0, session.targetSugarDropsCount);
        World.RunUntil(() => session.lastNode is "LevelClear" or "LevelFail", 30f);

        Assert.Equal(node, session.lastNode);
        Assert.Equal(1, session.targetSugarDropsCount);
    }

    [Theory]
    [InlineData(Limitation.Moves, 3, true, 9)]   // 3 moves x 2 + one area bomb 3
    [InlineData(Limitation.Moves, -2, false, 0)] // moves spent below zero by a double tap pay nothing, never less
    [InlineData(Limitation.Time, 30, false, 0)]  // a Time level's moves count is seconds: no gold for it
    public void A_skipped_burst_pays_the_moves_left_and_the_bombs_left(Limitation limitation, int moves, bool areaBomb, int gold)
    {
        var session = PlayFixture.Start(Unwinnable(30));
        LevelProfile.main!.limitation = limitation;
        World.RunUntil(PlayFixture.Settled, 5f);
        if (areaBomb) FieldAssistant.main!.AddPowerup(new int2(0, 0), "SimpleBomb");
        FieldAssistant.main!.AddPowerup(new int2(4, 4), "Ladybird");
        World.Steps(20);
        session.movesCount = moves;
        int before = ProfileAssistant.main.local_profile.user_gold;

        session.CompleteWin(true);
        session.CompleteWin(false);
        World.RunFor(2f);

        Assert.Equal(before + gold, ProfileAssistant.main.local_profile.user_gold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coins_still_flying_when_the_board_goes_are_credited_once(bool skipped)
    {
        var session = PlayFixture.Start(Unwinnable(30));
        World.RunUntil(PlayFixture.Settled, 5f);
        // No moves left and no bomb: the skip itself pays nothing.
        session.movesCount = 0;
        CoinBubble.Bubbling(Vector3.Zero, null, 4, 1);
        World.Steps(10);
        int before = ProfileAssistant.main.local_profile.user_gold;

        session.CompleteWin(skipped);
        Assert.Equal(before + 4, ProfileAssistant.main.local_profile.user_gold);
        World.RunFor(2f);

        Assert.Equal(before + 4, ProfileAssistant.main.local_profile.user_gold);
        Assert.Equal(0, CoinBubble.TotalCoinBubbleCount());
    }

    [Fact]
    public void During_the_burst_a_finished_area_bomb_sends_its_three_coins()
    {
        var session = PlayFixture.Start(Unwinnable(30));
        World.RunUntil(PlayFixture.Settled, 5f);
        var bomb = FieldAssistant.main!.AddPowerup(new int2(2, 2), "SimpleBomb")!;
        World.Steps(20);
        session.isBurstTime = true;
        session.eventCount++;
        int before = ProfileAssistant.main.local_profile.user_gold;

        bomb.DestroyChip();
        World.RunUntil(() => CoinBubble.TotalCoinBubbleCount() > 0, 3f);
        Assert.Equal(3, CoinBubble.TotalCoinBubbleCount());
        World.RunFor(1.5f);
        Assert.Equal(before + 3, ProfileAssistant.main.local_profile.user_gold);
    }

    [Fact]
    public void The_burst_gives_up_on_a_bomb_that_never_goes_off()
    {
        var session = PlayFixture.Start(WonAtOnce(0));
        // A bomb that cannot start its blast, as one held by a mix.
        var stuck = FieldAssistant.main!.AddPowerup(new int2(2, 2), "SimpleBomb")!;
        stuck.destroyable = false;

        World.RunUntil(() => session.lastNode == "LevelClear", 120f);

        Assert.False(session.isPlaying);
    }

    [Fact]
    public void Extra_moves_release_the_offer_only_while_playing()
    {
        var session = PlayFixture.Start(Unwinnable(30));
        int moves = session.movesCount;
        session.AddExtraMoves(5, false);
        Assert.Equal(moves + 5, session.movesCount);
        Assert.Equal(2, session.extraMoveCount);
        session.AddExtraMoves(3, true);
        Assert.Equal(moves + 8, session.movesCount);
        Assert.Equal(2, session.extraMoveCount);

        session.isPlaying = false;
        session.AddExtraMoves(5, false);
        Assert.Equal(moves + 8, session.movesCount);
    }

    [Theory]
    [InlineData("Weed")]
    [InlineData("Glass")]
    public void Weed_and_glass_grow_only_after_a_player_move(string kind)
    {
        var p = PlayFixture.Profile(Quiet5, kind == "Weed" ? FieldTarget.Weed : FieldTarget.Glass, 30);
        if (kind == "Weed") PlayFixture.Block(p, 2, 2, "Weed");
        else p.slots.First(c => c.position == new int2(2, 2)).glass_level = 1;
        var session = PlayFixture.Start(p);
        int Count() => kind == "Weed" ? Weed.all.Count : Glass.all.Count;

        World.RunFor(4f);
        Assert.Equal(1, Count());

        // A move that hits nothing: the turn after it adds one.
        session.swapEvent++;
        World.RunFor(2f);
        Assert.Equal(2, Count());

        World.RunFor(3f);
        Assert.Equal(2, Count());

        // Two moves before the board settles: two more.
        session.swapEvent += 2;
        World.RunFor(2f);
        Assert.Equal(4, Count());
    }

    [Fact]
    public void A_move_that_hits_a_weed_stops_it_growing_that_turn()
    {
        var p = PlayFixture.Profile(Quiet5, FieldTarget.Weed, 30);
        PlayFixture.Block(p, 0, 0, "Weed");
        PlayFixture.Block(p, 4, 4, "Weed");
        var session = PlayFixture.Start(p);
        World.RunFor(2f);

        session.swapEvent++;
        session.eventCount++;
        Weed.all.First(w => w.slot!.coord == new int2(4, 4)).BlockCrush(false);
        World.RunFor(2f);

        Assert.Single(Weed.all);
    }
}
