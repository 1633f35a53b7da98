/*
 * Follows a ladybird from lift-off to landing: how it chooses a target cell, claims it in the
 * static Ladybird.targetStack, swaps it for another when it no longer suits, and releases the
 * claim at the end. Launch places a ladybird and destroys it, which starts the flight; the mix
 * tests start theirs through SessionAssistant.MixChips. After a few steps a test reads
 * Ladybird.Target, then runs World until the piece is switched off or busyList is empty. A bird's
 * seed names the kind of piece it drops at its target.
 */
using Tavrin.Utils;
using Brambleport.Tests.Pieces;

namespace Brambleport.Tests.Bombs;

public class LadybirdTests
{
    const string Board = "R G B Y O / G B Y O P / B Y O P R / Y O P R G / O P R G B";

    /// <summary>
    /// Sets seed and cross before DestroyChip, because that call starts the flight that uses them.
    /// The returned piece stays active and busy while it flies, so callers can follow it.
    /// </summary>
    static Chip Launch(int x, int y, string seed = "", bool cross = true)
    {
        var bird = FieldAssistant.main!.AddPowerup(new int2(x, y), "Ladybird")!;
        World.Steps(3);
        bird.GetComponent<Ladybird>()!.seed = seed;
        bird.GetComponent<Ladybird>()!.cross = cross;
        SessionAssistant.main!.eventCount++;
        bird.DestroyChip();
        return bird;
    }

    static Ladybird Bird(Chip c) => c.GetComponent<Ladybird>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_only_biscuits_to_clear_it_flies_to_a_biscuit_and_crushes_it(int seed)
    {
        var profile = BoardFixture.Profile(Board, FieldTarget.Biscuit);
        // Three cells in the corner opposite the launch cell (0, 0), so the ladybird has to cross
        // the board to reach one.
        var biscuitCells = new[] { new int2(4, 4), new int2(3, 4), new int2(4, 3) };
        foreach (var s in profile.slots)
            if (biscuitCells.Contains(s.position)) s.biscuit_level = 1;
        BoardFixture.Build(profile, seed: seed);
        // Set by hand to match the three biscuits placed above.
        SessionAssistant.main!.biscuitCountTotal = 3;

        var chip = Launch(0, 0);
        World.Steps(2);
        // Held in a local so that the cell can still be checked after the flight is over.
        var target = Bird(chip).Target;
        Assert.NotNull(target);
        Assert.Contains(target!.coord, biscuitCells);
        Assert.Contains(target, Ladybird.targetStack);

        // The end of busy marks the arrival: the biscuit is gone and the claim released by then,
        // while the piece itself may take longer to be switched off, which the later wait covers.
        World.RunUntil(() => !chip.busy, 5f);
        Assert.True(Vector3.Distance(chip.transform.position, target.transform.position) < 1e-3f);
        Assert.Null(target.biscuit);
        Assert.DoesNotContain(target, Ladybird.targetStack);
        World.RunUntil(() => !chip.gameObject.activeSelf && Chip.busyList.Count == 0, 3f);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void Two_ladybirds_launch_four_that_choose_four_different_cells()
    {
        BoardFixture.Build(Board);
        var fa = FieldAssistant.main!;
        var kept = fa.AddPowerup(new int2(2, 4), "Ladybird")!;
        var partner = fa.AddPowerup(new int2(3, 4), "Ladybird")!;
        World.Steps(3);

        SessionAssistant.main!.MixChips(partner, kept);
        World.Steps(4);
        // Only a ladybird with a target counts as flying.
        var flying = Component.FindObjectsOfType<Ladybird>().Where(l => l.Target != null).ToArray();
        Assert.Equal(4, flying.Length);
        // Four distinct cells show that each bird respects the claims of the others.
        Assert.Equal(4, flying.Select(l => l.Target).Distinct().Count());
        Assert.All(flying, l => Assert.Equal("", l.seed));

        World.RunUntil(() => Chip.busyList.Count == 0 && Component.FindObjectsOfType<Ladybird>().Length == 0, 8f);
        Assert.Empty(Ladybird.targetStack);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void A_ladybird_with_an_area_bomb_drops_the_bomb_at_its_target_and_it_goes_off_there()
    {
        BoardFixture.Build(Board);
        var fa = FieldAssistant.main!;
        var kept = fa.AddPowerup(new int2(0, 0), "Ladybird")!;
        var partner = fa.AddPowerup(new int2(1, 0), "SimpleBomb")!;
        World.Steps(3);

        SessionAssistant.main!.MixChips(partner, kept);
        World.Steps(4);
        // Single also checks that this mix sends out just one bird; the partner's kind has become
        // its seed.
        var bird = Component.FindObjectsOfType<Ladybird>().Single(l => l.Target != null);
        Assert.Equal("SimpleBomb", bird.seed);
        var target = bird.Target!;

        Chip? dropped = null;
        // The dropped bomb is remembered between polls, because once it has gone off the cell no
        // longer leads to it. The wait ends only when a bomb has been seen in the target cell and
        // has then been switched off.
        World.RunUntil(() =>
        {
            var c = target.chip;
            if (c != null && c.chipType == "SimpleBomb") dropped = c;
            return dropped != null && !dropped.gameObject.activeSelf;
        }, 6f);
        Assert.NotNull(dropped);
        World.RunUntil(() => Chip.busyList.Count == 0, 4f);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void A_target_that_loses_its_piece_in_flight_is_given_up_for_a_new_one()
    {
        // One row: nothing falls into an emptied cell.
        BoardFixture.Build("R G B Y O P R G B Y");
        var chip = Launch(0, 0);
        World.Steps(3);
        var bird = Bird(chip);
        var first = bird.Target!;
        // Empties the target cell without a blast, while the ladybird is still on its way to it.
        first.chip!.ReturnToPool();
        World.Step();

        // One step is enough for the change, and the claim has to move with it: a stale entry
        // would keep the first cell reserved.
        Assert.NotSame(first, bird.Target);
        Assert.DoesNotContain(first, Ladybird.targetStack);
        Assert.Contains(bird.Target!, Ladybird.targetStack);
        World.RunUntil(() => !chip.gameObject.activeSelf, 5f);
        Assert.Empty(Ladybird.targetStack);
    }

    [Fact]
    public void A_seeded_ladybird_never_picks_a_best_piece_under_a_blocker()
    {
        var profile = BoardFixture.Profile(Board);
        // Every cell but one is bagged; the free one must be chosen each time.
        foreach (var s in profile.slots)
            if (s.position != new int2(4, 4) && s.position != new int2(0, 0)) { s.block_type = "Bag"; s.block_level = 1; }
        for (int seed = 1; seed <= 5; seed++)
        {
            // Built anew for each seed, since a single lucky choice would prove little.
            BoardFixture.Build(profile, seed: seed);
            var chip = Launch(0, 0, seed: "SimpleBomb", cross: false);
            World.Steps(3);
            Assert.Equal(new int2(4, 4), Bird(chip).Target!.coord);
        }
    }

    // A seeded ladybird gives up a target that holds a bomb; choosing such a cell again would keep it in the air.
    [Theory]
    [InlineData("biscuit")] // the level's only target cell holds a bomb
    [InlineData("bombs")]   // every other piece on the board is a bomb
    public void A_ladybird_carrying_a_bomb_never_picks_a_cell_with_a_bomb_and_lands(string board)
    {
        // A function and not a stored value, because the field is looked up only after the builds
        // below have made it.
        var fa = () => FieldAssistant.main!;
        if (board == "biscuit")
        {
            var profile = BoardFixture.Profile(Board, FieldTarget.Biscuit);
            profile.slots.First(s => s.position == new int2(4, 4)).biscuit_level = 1;
            BoardFixture.Build(profile);
            SessionAssistant.main!.biscuitCountTotal = 1;
            // Puts the bomb on the only biscuit cell, so the level's goal pulls the ladybird
            // towards the very cell it must not choose.
            fa().AddPowerup(new int2(4, 4), "SimpleBomb");
        }
        else
        {
            // Three cells in one row: the ladybird takes the first and bombs the other two, so no
            // plain piece is left to aim at.
            BoardFixture.Build("R G B");
            fa().AddPowerup(new int2(1, 0), "SimpleBomb");
            fa().AddPowerup(new int2(2, 0), "SimpleBomb");
        }
        var chip = Launch(0, 0, seed: "SimpleBomb", cross: false);
        var bird = Bird(chip);
        bool choseBomb = false;
        World.RunUntil(() =>
        {
            // before it arrives (where it drops its own bomb) its target never holds one
            if (chip.busy && bird.Target is { } t && t.chip != null && t.chip.IsBomb() && t.chip.busy == false) choseBomb = true;
            return !chip.gameObject.activeSelf;
        }, 4f);

        Assert.False(choseBomb);
        // Being switched off within the 4 s shows that the ladybird came down even when no cell
        // suited it.
        Assert.False(chip.gameObject.activeSelf);
        Assert.Empty(Ladybird.targetStack);
        World.RunUntil(() => Chip.busyList.Count == 0, 4f);
        Assert.Empty(Chip.busyList);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void During_the_burst_it_pays_its_coin_at_lift_off()
    {
        BoardFixture.Build(Board);
        SessionAssistant.main!.isBurstTime = true;
        var chip = Launch(0, 0);
        World.Steps(2);
        // Still busy, so the coins counted next were sent at lift-off and not on landing.
        Assert.True(chip.busy);
        Assert.Equal(ProjectParameters.main.clearbonus_coins_ladybird, CoinBubble.TotalCoinBubbleCount());
    }

    [Fact]
    public void A_flight_cut_short_by_the_board_going_releases_its_claim()
    {
        BoardFixture.Build(Board);
        var chip = Launch(2, 2);
        World.Steps(3);
        Assert.Single(Ladybird.targetStack);
        FieldAssistant.main!.RemoveField();
        // Checked without another step: RemoveField has to clear the claim and the busy entry
        // before it returns.
        Assert.Empty(Ladybird.targetStack);
        Assert.Empty(Chip.busyList);
    }
}
