/*
 * Sets off single bombs on small boards and checks which cells they reach, in what order, and
 * which pieces survive. Boards are written as text with the top row first, so the last row is y =
 * 0. A bomb ignores hits in the event it was made in, so a test adds it, raises eventCount and
 * only then calls DestroyChip. World runs the frames over which a blast spreads. The last class
 * asks the scripted player for a move and never plays it.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Bombs;

public class BombTests
{
    /// <summary>
    /// Counts follow from cutting the square at the edge of the 9 x 9 board: at (0, 4) columns 0 to
    /// 2 and rows 2 to 6 remain, 3 x 5 = 15, starting at (0, 2); in a corner 3 x 3 = 9 remain.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 25, 2, 2)]
    [InlineData(0, 4, 15, 0, 2)]
    [InlineData(4, 8, 15, 2, 6)]
    [InlineData(0, 0, 9, 0, 0)]
    [InlineData(8, 8, 9, 6, 6)]
    public void Area_blast_covers_the_existing_cells_of_the_5x5_square(int x, int y, int count, int firstX, int firstY)
    {
        PlayFixture.BareCells(9, 9);

        var cells = SimpleBomb.MusiDieCoordList(new int2(x, y), 2);

        Assert.Equal(count, cells.Count);
        Assert.Equal(new int2(firstX, firstY), cells[0]);
        // Column by column from the left, each column bottom up.
        for (int i = 1; i < cells.Count; i++)
            Assert.True(cells[i].x > cells[i - 1].x || (cells[i].x == cells[i - 1].x && cells[i].y == cells[i - 1].y + 1));
        // With the count and the strict order, which rules out duplicates, this bound leaves just
        // the expected set of cells.
        Assert.All(cells, c => Assert.True(Math.Abs(c.x - x) <= 2 && Math.Abs(c.y - y) <= 2));
    }

    [Theory]
    [InlineData("SimpleBomb")]
    [InlineData("HLineBomb")]
    [InlineData("VLineBomb")]
    [InlineData("CrossBomb")]
    public void A_bomb_made_in_an_event_survives_that_event_and_goes_off_in_the_next(string kind)
    {
        TextBoard.Build("R G B / G B R / B R G");
        var session = SessionAssistant.main!;
        // Set before the bomb is added, so 7 is its birth event.
        session.eventCount = 7;
        var bomb = FieldAssistant.main!.AddPowerup(new int2(1, 1), kind)!;
        World.Steps(10);

        bomb.DestroyChip();
        // A full second passes so that a blast that was only delayed would show as well.
        World.RunFor(1f);
        Assert.Same(bomb, TextBoard.Cell(1, 1).chip);
        Assert.False(bomb.destroying);
        Assert.True(bomb.gameObject.activeSelf);

        // Picks a cell inside the bomb's shape: (1, 0) below a vertical line, the corner (0, 0)
        // for the area bomb, and (0, 1) to the left for the horizontal line and the cross.
        var reached = TextBoard.Cell(kind == "VLineBomb" ? 1 : 0, kind == "VLineBomb" ? 0 : kind == "SimpleBomb" ? 0 : 1).chip!;
        session.eventCount = 8;
        bomb.DestroyChip();
        World.RunFor(1.5f);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.False(reached.gameObject.activeSelf);
    }

    [Fact]
    public void A_line_wave_runs_ring_by_ring_past_a_hole_and_stops_at_the_board_edge()
    {
        // One row; x = 3 is a hole inside the board rectangle.
        TextBoard.Build("R G B x Y O P R G");
        var session = SessionAssistant.main!;
        var bomb = FieldAssistant.main!.AddPowerup(new int2(0, 0), "HLineBomb")!;
        World.Steps(10);
        var pieces = new Dictionary<int, Chip>();
        // Seven pieces are followed: x = 1, 2 and 4 to 8. They are collected before the blast,
        // while the cells still hold them.
        for (int x = 1; x < 9; x++)
            if (x != 3) pieces[x] = TextBoard.Cell(x, 0).chip!;
        session.eventCount++;

        bomb.DestroyChip();
        var hitAt = new Dictionary<int, int>();
        for (int frame = 0; frame < 60 && hitAt.Count < pieces.Count; frame++)
        {
            // Checked before the frame is run, so frame 0 is the state right after DestroyChip.
            // Only the first sighting is kept.
            foreach (var (x, chip) in pieces)
                if (!hitAt.ContainsKey(x) && chip.destroying) hitAt[x] = frame;
            World.Step();
        }

        Assert.Equal(pieces.Count, hitAt.Count);
        int first = hitAt[1];
        // One cell per frame, and the hole uses up its frame too: x = 2 is hit at first + 1, x = 4
        // at first + 3.
        foreach (var (x, frame) in hitAt) Assert.Equal(first + x - 1, frame);
        World.RunFor(1f);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.DoesNotContain(bomb, Chip.busyList);
    }

    [Fact]
    public void A_cross_bomb_runs_both_lines_and_shows_two_beams()
    {
        TextBoard.Build("R G B / G B R / B R G");
        var bomb = FieldAssistant.main!.AddPowerup(new int2(1, 1), "CrossBomb")!;
        World.Steps(10);
        SessionAssistant.main!.eventCount++;
        // The corner lies on neither line through (1, 1), so it must survive.
        var corner = TextBoard.Cell(0, 0).chip!;
        var arms = new[] { TextBoard.Cell(1, 0).chip!, TextBoard.Cell(1, 2).chip!, TextBoard.Cell(0, 1).chip!, TextBoard.Cell(2, 1).chip! };

        bomb.DestroyChip();
        World.Steps(2);
        Assert.Equal(2, Component.FindObjectsOfType<BlastEffect>().Count(e => e.name.StartsWith("LineBomb")));
        World.Steps(30);

        // An arm piece counts as hit if it is inactive, has lost its cell or is being destroyed;
        // any one of them will do.
        Assert.All(arms, c => Assert.False(c.gameObject.activeSelf && c.slot != null && !c.destroying));
        Assert.True(corner.gameObject.activeSelf && !corner.destroying);
    }

    [Fact]
    public void The_score_estimate_of_an_area_bomb_lists_itself_and_its_eight_neighbours()
    {
        TextBoard.Build("R G B Y R / G B R G B / B R G B R / Y G B R G / R B G Y B");
        var bomb = FieldAssistant.main!.AddPowerup(new int2(2, 2), "SimpleBomb")!;
        World.Steps(10);

        var listed = bomb.GetDangeredChips(new List<Chip>());

        // Nine is the bomb and its 3 x 3 surroundings, fewer than the 25 cells the blast list
        // gives for a bomb in the open.
        Assert.Equal(9, listed.Count);
        Assert.Same(bomb, listed[0]);
    }

    [Fact]
    public void Chocolate_beside_a_match_is_not_hit_but_a_hit_on_its_own_cell_clears_it()
    {
        TextBoard.Build(TextBoard.Level("R G B / G B+Chocolate R"));
        var session = SessionAssistant.main!;
        var chocolate = Assert.IsType<Chocolate>(TextBoard.Cell(1, 0).block);
        var inside = TextBoard.Cell(1, 0).chip!;

        session.eventCount++;
        // Both side neighbours of the chocolate at (1, 0) are struck in a new event, so the birth
        // rule cannot be what protects it.
        FieldAssistant.main!.BlockCrush(new int2(0, 0), true, false);
        FieldAssistant.main!.BlockCrush(new int2(2, 0), true, false);
        World.RunFor(1f);
        Assert.Same(chocolate, TextBoard.Cell(1, 0).block);

        // The piece inside gives its cell's blocker a forced hit and survives it.
        inside.DestroyChip();
        World.RunFor(1f);
        Assert.Null(TextBoard.Cell(1, 0).block);
        Assert.True(chocolate.IsDestroyed);
        Assert.Same(inside, TextBoard.Cell(1, 0).chip);
    }

    [Fact]
    public void A_bag_holds_its_piece_through_the_hit_that_tears_it_off()
    {
        TextBoard.Build(TextBoard.Level("R G+Bag B / G B R"));
        SessionAssistant.main!.eventCount++;
        var inside = TextBoard.Cell(1, 1).chip!;

        // The hit is aimed at the piece, yet the bag takes it: afterwards the cell has no blocker
        // and still holds the same piece.
        inside.DestroyChip();
        World.RunFor(0.5f);
        Assert.Null(TextBoard.Cell(1, 1).block);
        Assert.Same(inside, TextBoard.Cell(1, 1).chip);
    }
}

/// <summary>
/// Checks the choice of move only: whether a bomb is preferred, and whether one that cannot be
/// swapped is passed over.
/// </summary>
public class ScriptedPlayerBombTests
{
    [Fact]
    public void The_scripted_player_sets_off_a_bomb_it_can_swap_and_plays_a_match_past_one_boxed_in()
    {
        // (4, 1) with (4, 2) makes a line of three; the bomb goes at (0, 0).
        var p = TextBoard.Level("B Y B Y R / Y B R R B / R G B Y G");
        TextBoard.Build(p);
        var session = SessionAssistant.main!;
        FieldAssistant.main!.AddPowerup(new int2(0, 0), "SimpleBomb");
        World.RunUntil(TextBoard.Settled, 3f);

        Assert.True(AutoPlayer.ChooseMove(session, AutoPlayer.Strategy.Best, out var from, out _));
        Assert.Equal(new int2(0, 0), from.coord);

        // The corner has just two neighbours, (1, 0) and (0, 1); with both blocked, the bomb can
        // be neither end of a swap.
        PlayFixture.Block(p, 1, 0, "Block");
        PlayFixture.Block(p, 0, 1, "Block");
        TextBoard.Build(p);
        // The board is built anew from the changed level, so the session and the bomb have to be
        // fetched and added again.
        session = SessionAssistant.main!;
        FieldAssistant.main!.AddPowerup(new int2(0, 0), "SimpleBomb");
        World.RunUntil(TextBoard.Settled, 3f);

        Assert.True(AutoPlayer.ChooseMove(session, AutoPlayer.Strategy.Best, out from, out var to));
        Assert.NotEqual(new int2(0, 0), from.coord);
        Assert.NotEqual(new int2(0, 0), to.coord);
    }
}
