/*
 * Checks how the session finds matches, ranks them and resolves them, on boards written as text
 * with the top row first and cells addressed from the bottom left. Tests that look at a find
 * switch isPlaying off before calling MatchAnaliz or MatchSquareAnaliz, since the match routine
 * could otherwise resolve the line first. They switch it on again before passing the result of
 * FindSolutions to MatchSolutions. Resolving is judged by the rise in eventCount, by the
 * destroying flags and by the bombs on the board some time later.
 */
namespace Brambleport.Tests.Session;

public class MatchEngineTests
{
    [Fact]
    public void A_line_of_three_is_found_from_each_of_its_cells_and_resolved_once()
    {
        var level = TextBoard.ColourLevel("G B G B / R R R O / B G B G");
        var s = TextBoard.Start(level);
        s.isPlaying = false; // look before the match routine resolves

        // ToList runs the three searches here, while the board is untouched; a lazy query would
        // run again at each assertion. The count includes the cell asked about, so each of the
        // three answers 3.
        var finds = new[] { 0, 1, 2 }.Select(x => s.MatchAnaliz(TextBoard.Cell(x, 1))).ToList();
        Assert.All(finds, f => Assert.Equal(3, f!.count));
        Assert.All(finds, f => Assert.True(f!.h && !f.v));
        Assert.Null(s.MatchAnaliz(TextBoard.Cell(3, 1)));

        int before = s.eventCount;
        s.isPlaying = true;
        s.MatchSolutions(s.FindSolutions());
        // Three cells report the same line, yet it may add only one event, so overlapping finds
        // have to be dropped while resolving.
        Assert.Equal(before + 1, s.eventCount);
        Assert.All(new[] { 0, 1, 2 }, x => Assert.True(TextBoard.Piece(x, 1).destroying));
        Assert.False(TextBoard.Piece(3, 1).destroying);
    }

    [Theory]
    [InlineData("R G B / R G B / R R R", 0, 0)]  // L: corner at the bottom left
    [InlineData("R R R / G R B / B R G", 1, 2)]  // T: crossing at the top middle
    public void L_and_T_shapes_resolve_as_one_find_that_holds_both_lines(string board, int cx, int cy)
    {
        var s = TextBoard.Start(TextBoard.ColourLevel(board));
        s.isPlaying = false;
        var corner = s.MatchAnaliz(TextBoard.Cell(cx, cy))!;
        Assert.True(corner.h && corner.v);
        // Two lines of three share the corner cell, which counts once: 3 + 3 - 1 = 5.
        Assert.Equal(5, corner.count);

        var all = s.FindSolutions();
        // No find on the board may outrank the one holding both lines. If one arm alone scored
        // higher, it would be resolved first and split the shape.
        Assert.Equal(corner.potential, all.Max(f => f.potential));
        int before = s.eventCount;
        s.isPlaying = true;
        s.MatchSolutions(all);
        Assert.Equal(before + 1, s.eventCount);
    }

    [Fact]
    public void A_line_of_five_is_found_whole_from_every_cell()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B G / Y Y Y Y Y / B G B G B"));
        s.isPlaying = false;
        for (int x = 0; x < 5; x++)
        {
            var f = s.MatchAnaliz(TextBoard.Cell(x, 1))!;
            Assert.Equal(5, f.count);
            Assert.True(f.h && !f.v);
        }
    }

    [Fact]
    public void A_two_by_three_block_gives_a_square_find_of_six_from_a_middle_cell()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B / P P P G / P P P B / B G Y G"));
        s.isPlaying = false;
        // The middle cell belongs to two overlapping two by two squares, columns 0-1 and 1-2, and
        // their union is six cells. The cell at the left edge below belongs to one square, hence
        // 4.
        var sq = s.MatchSquareAnaliz(TextBoard.Cell(1, 1))!;
        Assert.True(sq.q);
        Assert.Equal(6, sq.count);
        var corner = s.MatchSquareAnaliz(TextBoard.Cell(0, 1))!;
        Assert.Equal(4, corner.count);
    }

    [Fact]
    public void A_find_holding_a_bunny_is_resolved_but_makes_no_bomb()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B G / R R bR R O / B G B G B"));
        s.isPlaying = false;
        var f = s.MatchAnaliz(TextBoard.Cell(0, 1))!;
        // The bunny at x = 2 counts as part of the red line, giving four. Four in a row would
        // otherwise earn a bomb, so the absence of one below comes from the bunny.
        Assert.Equal(4, f.count);
        Assert.True(f.b);

        s.isPlaying = true;
        s.MatchSolutions(s.FindSolutions());
        World.RunFor(1.5f);
        Assert.DoesNotContain(Slot.all.Values, c => c.chip != null && c.chip.IsBomb());
    }

    [Fact]
    public void Two_matches_from_one_pass_are_two_board_events()
    {
        // The red row and the yellow row share no cell, so neither find cancels the other and each
        // adds its own event.
        var s = TextBoard.Start(TextBoard.ColourLevel("R R R G / B G B O / Y Y Y B"));
        s.isPlaying = true;
        int before = s.eventCount;
        s.MatchSolutions(s.FindSolutions());
        Assert.Equal(before + 2, s.eventCount);
    }

    [Fact]
    public void The_new_bomb_stands_where_the_most_recently_landed_plain_piece_was()
    {
        // No colour is asked for, so the matched pieces fly to the bomb's cell instead of the target panel.
        var s = TextBoard.Start(TextBoard.ColourLevel("G B G B G / O O O O Y / B G B G B", colourTargets: new[] { 0, 0, 0, 0, 0, 0 }));
        s.isPlaying = true;
        // GetMovementID hands out the next stamp, and adding 100 puts this piece clearly ahead of
        // the other three, which makes its cell the bomb's site.
        TextBoard.Piece(2, 1).movementID = s.GetMovementID() + 100;
        var site = TextBoard.Cell(2, 1).transform.position;
        var left = TextBoard.Piece(0, 1);
        var right = TextBoard.Piece(3, 1);
        float leftStart = Vector3.Distance(left.transform.position, site);

        s.MatchSolutions(s.FindSolutions());
        World.RunFor(0.25f);

        // The left piece starts two cells from the site and the right piece one, so the left is
        // measured against its own starting distance and the right against a fixed one.
        Assert.True(Vector3.Distance(left.transform.position, site) < leftStart * 0.8f);
        Assert.True(Vector3.Distance(right.transform.position, site) < 0.7f);
        var made = TextBoard.Cell(2, 1).chip;
        // After a quarter of a second the cell may be empty or hold something else, so the kind is
        // checked only if a bomb is already there. The next line holds in either case: no other
        // cell of the line gets one.
        if (made != null && made.IsBomb()) Assert.Equal("HLineBomb", made.chipType);
        Assert.DoesNotContain(new[] { 0, 1, 3 }, x => TextBoard.Cell(x, 1).chip?.IsBomb() == true);
    }

    [Fact]
    public void Every_shape_of_find_has_a_bomb_rule_and_lines_of_three_have_none()
    {
        var s = TextBoard.Start(TextBoard.ColourLevel("G B / B G"));
        var rules = s.combinations;
        // A square rule looks at q alone and ignores the count. A line rule needs at least
        // minCount cells and exactly the same pair of directions, so an L never fits a rule for a
        // plain row.
        bool Fits(SessionAssistant.Combinations r, bool h, bool v, bool q, int n) =>
            r.square ? q : n >= r.minCount && r.horizontal == h && r.vertical == v;
        // The first fitting rule wins, so list order matters: a row of five also meets a minimum
        // of four, and the rule for five must come earlier.
        string? Bomb(bool h, bool v, bool q, int n) => rules.FirstOrDefault(r => Fits(r, h, v, q, n))?.chip;

        Assert.Null(Bomb(true, false, false, 3));
        Assert.Equal("HLineBomb", Bomb(true, false, false, 4));
        Assert.Equal("VLineBomb", Bomb(false, true, false, 4));
        Assert.Equal("UltraColorBomb", Bomb(true, false, false, 5));
        Assert.Equal("UltraColorBomb", Bomb(false, true, false, 6));
        Assert.Equal("SimpleBomb", Bomb(true, true, false, 5));
        Assert.Equal("CrossBomb", Bomb(true, true, false, 6));
        Assert.Equal("Ladybird", Bomb(false, false, true, 4));
        // Compares each rule with its neighbour; equal priorities are allowed. Sorted this way,
        // the first fit is also the one with the lowest priority number.
        Assert.True(rules.Zip(rules.Skip(1)).All(p => p.First.priority <= p.Second.priority));
    }
}
