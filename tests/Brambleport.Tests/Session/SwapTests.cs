/*
 * Checks what a swap does to the two pieces, the move count and the session's counters.
 * SwapByPlayer is the player's request: it animates over several frames while swaping is true,
 * then keeps the exchange and charges a move, or slides back. Swap is the direct exchange used for
 * reshuffling and takes effect at once. The tests compare movesCount, swapEvent, eventCount and
 * lastMovementId, which follow different rules.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Session;

public class SwapTests
{
    [Fact]
    public void A_swap_without_a_match_slides_back_and_costs_no_move()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G / B G B / R Y R", moves: 10));
        var a = TextBoard.Piece(0, 0);
        var b = TextBoard.Piece(1, 0);
        int moves = s.movesCount, events = s.eventCount, stamps = s.lastMovementId, spent = s.swapEvent;

        s.SwapByPlayer(a, b, false, false);
        Assert.True(s.swaping);
        World.RunUntil(() => !s.swaping, 3f);

        Assert.Same(a, TextBoard.Cell(0, 0).chip);
        Assert.Same(b, TextBoard.Cell(1, 0).chip);
        Assert.Equal(moves, s.movesCount);
        Assert.Equal(spent, s.swapEvent);
        // A failed swap still counts as a board event, though it costs no move. It uses four
        // stamps: two pieces going over and the same two coming back.
        Assert.Equal(events + 1, s.eventCount);
        Assert.Equal(stamps + 4, s.lastMovementId);
        Assert.False(a.busy || b.busy);
    }

    [Fact]
    public void A_swap_that_matches_stays_costs_one_move_and_is_resolved()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B", moves: 10));
        var a = TextBoard.Piece(1, 0);
        var b = TextBoard.Piece(1, 1);

        s.SwapByPlayer(a, b, false, false);
        World.RunUntil(() => !s.swaping, 3f);
        Assert.Same(a, TextBoard.Cell(1, 1).chip);
        // The move is already charged when the slide ends, while the matched pieces may be marked
        // later, so that is awaited separately.
        Assert.Equal(9, s.movesCount);
        Assert.Equal(1, s.swapEvent);

        World.RunUntil(() => a.destroying, 2f);
        Assert.True(TextBoard.Piece(0, 1).destroying);
    }

    [Theory]
    [InlineData(0, false, false)]   // no moves left
    [InlineData(5, true, false)]    // a swap already animating
    [InlineData(5, false, true)]    // player input off
    public void Requests_that_may_not_move_are_ignored(int moves, bool animating, bool inputOff)
    {
        // The board and the swap are the ones that match in the test above, so only the blocked
        // condition of each case can explain why nothing moves.
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / R B R G / B R G B", moves: 10));
        s.movesCount = moves;
        s.swaping = animating;
        s.iteraction = !inputOff;
        var a = TextBoard.Piece(1, 0);
        s.SwapByPlayer(a, TextBoard.Piece(1, 1), false, false);
        World.Steps(30);
        Assert.Same(a, TextBoard.Cell(1, 0).chip);
        Assert.Equal(0, s.swapEvent);
    }

    [Fact]
    public void A_swap_stopped_mid_slide_does_not_block_the_next_one()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G / B G B / R Y R", moves: 10));
        s.SwapByPlayer(TextBoard.Piece(0, 0), TextBoard.Piece(1, 0), false, false);
        World.Steps(3);
        // Cuts the swap routine off before its last step, so swaping must not rely on that step to
        // become false; if it stayed true, later requests would be ignored.
        s.StopAllCoroutines();
        Assert.False(s.swaping);
    }

    [Fact]
    public void A_mix_whose_routine_does_not_exist_hides_the_partner_and_charges_the_move()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G / B G B / R Y R", moves: 10));
        // Inserted at the front so that it is found before any other mix. The pair names plain
        // pieces, which turns an ordinary swap into a mix, and the function is given by name, so a
        // missing one shows only at run time.
        s.mixes.Insert(0, new SessionAssistant.Mix { pair = new Pair("SimpleChip", "SimpleChip"), function = "NoSuchMix" });
        var a = TextBoard.Piece(0, 0);
        var b = TextBoard.Piece(1, 0);
        int events = s.eventCount;
        s.SwapByPlayer(a, b, false, false);
        // These steps end before the charge falls due, which lets the test see the partner hidden
        // while the move is still unspent.
        World.Steps(16);
        Assert.True(a.destroying);                       // the partner is hidden
        Assert.Same(b, TextBoard.Cell(1, 0).chip);       // the survivor keeps the cell moved onto
        Assert.Equal(10, s.movesCount);                  // charged only after 0.3 s
        World.RunFor(0.5f);
        Assert.Equal(9, s.movesCount);
        Assert.Equal(1, s.swapEvent);
        Assert.Equal(events + 1, s.eventCount);
        Assert.False(s.swaping);
        // The missing routine must not surface as an engine error, and the swap must still finish
        // and free the board.
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void Reshuffle_exchange_gives_two_stamps_and_trades_cells()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G / B G B / R Y R"));
        var a = TextBoard.Piece(0, 0);
        // The pieces stand in opposite corners: this exchange, unlike a player's swap, does not
        // need neighbours.
        var b = TextBoard.Piece(2, 2);
        int stamps = s.lastMovementId;
        s.Swap(a, b);
        Assert.Same(a, TextBoard.Cell(2, 2).chip);
        Assert.Same(b, TextBoard.Cell(0, 0).chip);
        Assert.Equal(stamps + 2, s.lastMovementId);
        // The second argument receives the later of the two stamps, so it counts as the most
        // recently moved piece.
        Assert.Equal(stamps + 2, b.movementID);
    }
}
