/*
 * Covers what keeps a board playable when the player does nothing or no move is left: hints after
 * an idle time, reshuffles, the retry offer and the watchdog that frees stuck pieces. Each test
 * starts a board from text, lets time pass frame by frame, and reads the session's counters and
 * the pieces in the cells. Many timings sit just before and after a limit, so changing a delay in
 * the session means changing them here too.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Session;

public class KeepPlayableTests
{
    /// <summary>
    /// A flashing piece is recognised by sorting order 20 on its renderer; an empty cell or a piece
    /// without a renderer does not count.
    /// </summary>
    static int Flashing() => Slot.all.Values.Count(c => c.chip != null && c.chip.GetComponent<SpriteRenderer>()?.sortingOrder == 20);

    [Fact]
    public void A_hint_flashes_after_the_idle_time_and_not_before()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B"));
        World.RunFor(4f);
        Assert.Equal(0, Flashing());
        // The idle time ends between 4 and 5.6 seconds after the start; the three flashing pieces
        // are one solution.
        World.RunFor(1.6f);
        Assert.Equal(3, Flashing());
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Hints_wait_until_the_flow_shows_the_board()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B"));
        var flow = new GameObject("Flow").AddComponent<FlowController>();
        flow.graph = new FlowGraph().AddScreen("Decoration").AddScreen("InGame");
        flow.SetActiveNodeByName("Decoration");
        s.StartSession(FieldTarget.Color, Limitation.Moves);
        // Six seconds would be enough for a hint on a visible board, so the zero comes from the
        // Decoration screen being active.
        World.RunFor(6f);
        Assert.Equal(0, Flashing());
        flow.SetActiveNodeByName("InGame");
        World.RunFor(6f);
        Assert.Equal(3, Flashing());
    }

    [Fact]
    public void Hints_list_every_matching_swap_with_its_find_rightward_swaps_first()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B"));
        var hints = s.FindHints();
        Assert.Equal(new[] { (new int2(0, 0), new int2(1, 0)), (new int2(2, 1), new int2(3, 1)), (new int2(1, 0), new int2(1, 1)) },
            hints.Select(h => (h.from, h.to)).ToArray());
        Assert.All(hints, h => Assert.Equal(3, h.solution!.count));
    }

    const string NoMove = "Y Y R G B / R G B Y Y / R Y B B Y / Y G R G R / B B R G G";

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_seeded_reshuffle_ends_with_a_move_and_no_match(int seed)
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(NoMove), seed);
        // Confirms that the board really starts without a move, so a hint found later must come
        // from the reshuffle.
        Assert.Empty(s.FindHints());
        int events = s.eventCount;

        World.RunUntil(() => s.eventCount > events && s.isPlaying, 3f);
        // Pieces may still be travelling when play resumes, so the board is searched only after
        // none is busy.
        World.RunUntil(() => Chip.busyList.Count == 0, 3f);

        Assert.NotEmpty(s.FindHints());
        Assert.Empty(s.FindSolutions());
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_reshuffle_that_gives_up_offers_a_retry_and_the_board_answers_nothing_more()
    {
        // Two colours that can never line up on a board this small.
        var s = TextBoard.Start(TextBoard.ColourLevel("R G / G R", moves: 10));
        // Each colour has only two pieces, one short of a match of three, so no reshuffle can
        // succeed.
        World.RunUntil(() => s.lastNode == "LevelRetry", 10f);
        int events = s.eventCount;
        var a = TextBoard.Piece(0, 0);

        s.SwapByPlayer(a, TextBoard.Piece(1, 0), false, false);
        World.RunFor(3f);

        Assert.Same(a, TextBoard.Cell(0, 0).chip);
        // The refused swap costs no move: the count is still the 10 it started with.
        Assert.Equal(10, s.movesCount);
        // no further reshuffle pass or swap: the board is left as it was given up
        Assert.Equal(events, s.eventCount);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_watchdog_frees_a_piece_busy_for_four_seconds()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B"));
        var stuck = TextBoard.Piece(3, 2);
        stuck.busy = true;
        World.RunFor(3.8f);
        Assert.Same(stuck, TextBoard.Cell(3, 2).chip);

        // 3.8 and 0.4 seconds make 4.2, just past the limit. The stuck piece is then replaced in
        // its cell and its object is switched off.
        World.RunFor(0.4f);
        Assert.Empty(Chip.busyList);
        Assert.NotSame(stuck, TextBoard.Cell(3, 2).chip);
        Assert.False(stuck.gameObject.activeSelf);
    }

    sealed class Blast : Component
    {
        /// <summary>
        /// This routine never ends by itself, so only stopping it can release the hold.
        /// </summary>
        public IEnumerator Long() { while (true) yield return null; }
    }

    [Fact]
    public void A_watchdog_hold_ends_when_the_holding_routine_is_stopped_with_its_owner()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B"));
        var blast = new GameObject("Blast").AddComponent<Blast>();
        World.Step();
        blast.StartCoroutine(s.WithAntifreeze(blast.Long()));
        World.Steps(3);
        Assert.True(s.isOnAntifreeze);
        // Deactivating the object stops its coroutines, and the hold must be gone at once, before
        // another frame runs.
        blast.gameObject.SetActive(false);
        Assert.False(s.isOnAntifreeze);
    }

    [Fact]
    public void The_watchdog_is_held_off_while_the_ultra_colour_bomb_asks()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B"));
        var stuck = TextBoard.Piece(3, 2);
        stuck.busy = true;
        s.HoldAntifreeze();
        // Six seconds is past the 4-second limit, so the piece stays only because of the hold.
        World.RunFor(6f);
        Assert.Same(stuck, TextBoard.Cell(3, 2).chip);
    }
}
