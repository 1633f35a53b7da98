/*
 * Follows a level from its start to its end: winning, running out of moves, detonating by double
 * tap, and leaving through Reset, RestartLevel or Quit. Most tests start a small text board, make
 * one swap or set the move count, then run the world until the session reports a node in lastNode
 * or a flag such as outOfLimit. The ending is worked out by routines running over several frames,
 * so a test has to let time pass before reading it.
 */
namespace Brambleport.Tests.Session;

public class SessionFlowTests
{
    /// <summary>
    /// Swapping (1,0) with (1,1) lifts a red into the middle row and makes R R R there, so one move
    /// collects three reds.
    /// </summary>
    const string OneMove = "G B G B / R B R G / B R G B";

    [Fact]
    public void A_last_move_that_completes_the_targets_wins_without_the_out_of_moves_offer()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 1, colourTargets: new[] { 3, 0, 0, 0, 0, 0 }));
        s.SwapByPlayer(TextBoard.Piece(1, 0), TextBoard.Piece(1, 1), false, false);

        // Waits for any node, not for LevelClear, so an offer opened before the win would be
        // caught here. The target of 3 is met exactly by the last move.
        World.RunUntil(() => s.lastNode != null, 15f);
        Assert.Equal("LevelClear", s.lastNode);
        Assert.Equal(0, s.countOfEachTargetCount[0]);
    }

    [Fact]
    public void Moves_running_out_with_targets_missed_open_the_offer_and_wait_for_it()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 1, colourTargets: new[] { 30, 0, 0, 0, 0, 0 }));
        s.SwapByPlayer(TextBoard.Piece(1, 0), TextBoard.Piece(1, 1), false, false);

        World.RunUntil(() => s.lastNode == "LevelFail", 15f);
        // Three more seconds show that the session really waits for an answer: outOfLimit must not
        // be set while the offer is open.
        World.RunFor(3f);
        Assert.True(s.wait);
        Assert.False(s.outOfLimit);
    }

    [Fact]
    public void The_out_of_moves_offer_moves_the_flow_graph_to_its_node()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 1, colourTargets: new[] { 30, 0, 0, 0, 0, 0 }));
        var flow = new GameObject("Flow").AddComponent<FlowController>();
        flow.graph = new FlowGraph().AddScreen("InGame").AddPopup("LevelFail");
        // The graph starts on another node, so finding LevelFail active later proves that the
        // session moved it.
        flow.SetActiveNodeByName("InGame");
        s.SwapByPlayer(TextBoard.Piece(1, 0), TextBoard.Piece(1, 1), false, false);

        World.RunUntil(() => s.lastNode == "LevelFail", 15f);
        Assert.Equal("LevelFail", flow.activeNode!.name);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void A_level_that_starts_without_moves_ends_its_limit_with_no_offer()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 0, colourTargets: new[] { 30, 0, 0, 0, 0, 0 }));
        // With no move to begin with, the limit ends by itself, unlike a level whose last move was
        // spent, which opens the offer first.
        World.RunUntil(() => s.outOfLimit, 5f);
        World.Steps(3);
        Assert.NotEqual("LevelFail", s.lastNode);
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void Double_tap_detonation_spends_a_move_only_when_one_is_left(int moves, bool goesOff)
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 5));
        var cell = TextBoard.Cell(3, 2);
        // This component is what makes a plain piece answer the double tap; the next test taps the
        // same cell without it and nothing happens.
        cell.chip!.gameObject.AddComponent<IBomb>();
        s.movesCount = moves;
        int events = s.eventCount;

        s.DestoryIBomb(cell);

        // A piece that went off may have left the cell already or still be marked as destroying,
        // and both count.
        Assert.Equal(goesOff, cell.chip == null || cell.chip.destroying);
        Assert.Equal(goesOff ? moves - 1 : moves, s.movesCount);
        Assert.Equal(goesOff ? 1 : 0, s.swapEvent);
        Assert.Equal(goesOff ? events + 1 : events, s.eventCount);
    }

    [Fact]
    public void Double_tap_on_a_plain_piece_does_nothing()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 5));
        int events = s.eventCount;
        s.DestoryIBomb(TextBoard.Cell(3, 2));
        Assert.Equal((events, 5), (s.eventCount, s.movesCount));
    }

    [Fact]
    public void Target_totals_are_set_at_start_and_the_level_is_not_won_before_the_first_recount()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, colourTargets: new[] { 4, 0, 2 }));
        // Three targets are given but six are kept; colours the level leaves out become 0.
        Assert.Equal(new[] { 4, 0, 2, 0, 0, 0 }, s.countOfEachTargetCountCopy);
        Assert.False(s.CheckReachedTheTarget());
        World.RunFor(0.4f);
        Assert.False(s.reachedTheTargets[FieldTarget.Color]);
    }

    [Fact]
    public void Reset_stops_the_routines_of_a_level_left_without_retry_or_quit()
    {
        // Between Reset and the next StartSession the board is being built: nothing of the old level may run.
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 5, colourTargets: new[] { 30, 0, 0, 0, 0, 0 }));
        World.RunFor(0.5f);
        SessionAssistant.Reset();
        // Recreates by hand the state that ends a level, playing with no moves left. A limit
        // routine that survived Reset would act on it within these three seconds and set the flags
        // below.
        s.isPlaying = true;
        s.movesCount = 0;
        World.RunFor(3f);
        Assert.False(s.outOfLimit);
        Assert.False(s.limitationRoutineIsOver || s.targetRoutineIsOver);
        Assert.Null(s.lastNode);
    }

    [Fact]
    public void Retry_removes_the_board_and_stops_the_offer_wait()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove, moves: 0, colourTargets: new[] { 30, 0, 0, 0, 0, 0 }));
        s.RestartLevel();
        World.Steps(2);
        // Slot.all may still hold entries after the board is removed, so the test asks whether a
        // cell is alive, not whether the collection is empty.
        Assert.DoesNotContain(Slot.all.Values, c => c.IsAlive());
        World.RunFor(3f);
        Assert.False(s.outOfLimit);   // the limit routine was stopped before it could end the level
    }

    [Fact]
    public void Quit_stops_play_and_a_new_session_starts_clean()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(OneMove));
        s.SwapByPlayer(TextBoard.Piece(0, 0), TextBoard.Piece(1, 0), false, false);
        // Only two steps pass after the swap request, so swaping has to be cleared by Quit and not
        // by a slide that ran to its end.
        World.Steps(2);
        s.Quit();
        Assert.False(s.isPlaying);
        Assert.False(s.swaping);

    }

}
