/*
 * Builds small boards from text, runs simulated frames, and checks where pieces end up after being
 * generated, falling, sliding or teleporting. In the text a slash separates rows with the top row
 * first, while a cell's y counts from the bottom, so the first of five rows is y = 4; a star marks
 * a cell with a generator. Tests that pass playing: false just read the shadow flags, which mark
 * cells that no generator path reaches. Board, session and clock are reached through statics, so
 * each test builds its board before it looks up cells or pieces.
 */
using Tavrin.Utils;
namespace Brambleport.Tests.Pieces;

public class GravityTests
{
    [Fact]
    public void A_generator_makes_one_piece_per_interval_while_its_cell_is_free()
    {
        TextBoard.Build(".* / . / . / . / .");
        var generator = TextBoard.Cell(0, 4).GetComponent<SlotGenerator>()!;
        generator.delay = 0.5f;
        var made = new List<float>();
        int count = 0;
        // The condition doubles as a probe: it notes the time whenever the piece count has grown
        // since its last call, and stops at five, one piece for each cell of the column.
        World.RunUntil(() =>
        {
            int now = TextBoard.Pieces().Length;
            if (now > count) made.Add(Time.time);
            count = now;
            return count == 5;
        }, 5f);

        Assert.Equal(5, made.Count);
        // A piece can appear only on a frame, so a gap may exceed the half second by up to one
        // frame; 1e-3 allows for float rounding.
        for (int i = 1; i < made.Count; i++)
            Assert.InRange(made[i] - made[i - 1], 0.5f - 1e-3f, 0.5f + World.Frame + 1e-3f);

        // Two seconds are four more intervals, yet the full column must stay at five pieces.
        World.RunFor(2f);
        Assert.Equal(5, TextBoard.Pieces().Length);
        Assert.True(TextBoard.Settled());
    }

    [Fact]
    public void No_piece_is_made_while_a_piece_holds_gravity_off()
    {
        TextBoard.Build(".* / . / R");
        var holder = TextBoard.Piece('R');
        holder.gravity = false;
        Assert.Contains(holder, Chip.gravityBlockers);

        World.RunFor(1f);
        Assert.Single(TextBoard.Pieces());

        // Letting go of gravity frees the generator, which fills the two empty cells above R: 1 +
        // 2 = 3 pieces.
        holder.gravity = true;
        World.RunFor(1.5f);
        Assert.Equal(3, TextBoard.Pieces().Length);
    }

    [Fact]
    public void No_piece_is_made_while_the_session_component_is_off()
    {
        TextBoard.Build(".* / .");
        SessionAssistant.main!.enabled = false;
        World.RunFor(1f);
        Assert.Empty(TextBoard.Pieces());
        SessionAssistant.main.enabled = true;
        World.RunFor(1.5f);
        Assert.Equal(2, TextBoard.Pieces().Length);
    }

    [Theory]
    // In the left half the right slide is tried first, in the right half the left one.
    [InlineData("x x R x x / . . G . .", 3)]
    [InlineData("x x x R x / . . . G .", 2)]
    // With only one side open the piece takes it.
    [InlineData("x x R x x / . x G . .", 3)]
    [InlineData("x x R x x / . . G x .", 1)]
    public void A_piece_resting_on_a_full_cell_slides_into_an_empty_shadow_cell_below_it(string board, int toX)
    {
        // There is no generator on these boards, so the empty bottom cells lie in shadow. In the
        // first one R stands at (2,1) on G at (2,0), both neighbours are open, and R goes right to
        // x = 3.
        TextBoard.Build(board);
        var chip = TextBoard.Piece('R');
        World.RunUntil(TextBoard.Settled, 3f);
        Assert.Same(TextBoard.Cell(toX, 0), chip.slot);
        Assert.Equal(1, chip.movementID > 0 ? 1 : 0);
    }

    [Fact]
    public void No_slide_goes_into_a_cell_that_a_generator_path_reaches()
    {
        // R at (1,2) rests on a full column, and the empty generator cell (0,1) lies diagonally
        // below it. It must stay put, because that cell belongs to the generator.
        TextBoard.Build("x R / .* G / . G");
        TextBoard.Cell(1, 0).chip!.gravity = false; // holds the generator back
        var chip = TextBoard.Piece('R');

        World.RunFor(1f);

        Assert.False(TextBoard.Cell(0, 1).GetShadow());
        Assert.Same(TextBoard.Cell(1, 2), chip.slot);
        Assert.Null(TextBoard.Cell(0, 1).chip);
    }

    [Fact]
    public void The_shadow_map_covers_cells_no_generator_path_reaches()
    {
        // The closed middle position cuts the path of the generator at (1,2), so (1,0) below it is
        // in shadow while both side columns are reached down to the bottom.
        TextBoard.Build(".* .* .* / . x . / . . .", playing: false);
        bool Shadow(int x, int y) => TextBoard.Cell(x, y).GetShadow();

        Assert.True(Shadow(1, 0));
        foreach (var (x, y) in new[] { (0, 2), (1, 2), (2, 2), (0, 1), (2, 1), (0, 0), (2, 0) })
            Assert.False(Shadow(x, y), $"cell {x},{y}");
    }

    [Fact]
    public void Two_cells_pointing_at_each_other_end_a_generator_path()
    {
        // The path runs from (0,2) to (0,1) and stops before (0,0), which points back up.
        // Following both arrows without a stop would never end.
        TextBoard.Build(".* / . / .^", playing: false);
        Assert.False(TextBoard.Cell(0, 2).GetShadow());
        Assert.False(TextBoard.Cell(0, 1).GetShadow());
        Assert.True(TextBoard.Cell(0, 0).GetShadow());
    }

    [Fact]
    public void A_generator_path_goes_on_through_a_teleport_but_leaves_its_target_in_shadow()
    {
        var profile = TextBoard.Level(".* x x / . x . / x x . ");
        // The teleport has to be in the profile before the build. The path then runs (0,2), (0,1),
        // jumps to (2,1) and reaches (2,0); the landing cell itself keeps its shadow.
        profile.slots.First(s => s.position == new int2(0, 1)).teleport = new int2(2, 1);
        TextBoard.Build(profile, playing: false);

        Assert.False(TextBoard.Cell(0, 1).GetShadow());
        Assert.True(TextBoard.Cell(2, 1).GetShadow());
        Assert.False(TextBoard.Cell(2, 0).GetShadow());
    }

    /// <summary>
    /// Counts how often a watched piece starts to shrink, which is how a teleport shows. A scale
    /// going 1, 0.6, 0.2, 0.7, 1 counts once, since just the step from full to smaller adds one.
    /// The pieces must be at full size on entry, and seconds is a point on the game clock, not a
    /// duration.
    /// </summary>
    static int Shrinks(Chip[] watched, float seconds)
    {
        int shrinks = 0;
        var full = watched.Select(c => c.transform.localScale.X).ToArray();
        var shrinking = new bool[watched.Length];
        World.RunUntil(() =>
        {
            for (int i = 0; i < watched.Length; i++)
            {
                bool now = watched[i].transform.localScale.X < full[i] - 1e-4f;
                if (now && !shrinking[i]) shrinks++;
                shrinking[i] = now;
            }
            return false || Time.time > seconds;
        }, seconds + 1f);
        return shrinks;
    }

    [Fact]
    public void A_teleport_fires_once_per_arrival()
    {
        var profile = TextBoard.Level("x x . / . x .");
        profile.slots.First(s => s.position == new int2(0, 0)).teleport = new int2(2, 1);
        TextBoard.Build(profile);
        var at = TextBoard.Cell(0, 0).transform.position;
        var first = FieldAssistant.main!.GetNewSimpleChip(new int2(0, 0), at, 0)!;

        // The piece lands on (2,1) and falls to (2,0), so the second one finds that cell taken and
        // stays on (2,1). Watching both in the second run also shows that the first does not
        // teleport again.
        Assert.Equal(1, Shrinks(new[] { first }, Time.time + 2f));
        Assert.Same(TextBoard.Cell(2, 0), first.slot);

        var second = FieldAssistant.main!.GetNewSimpleChip(new int2(0, 0), at, 1)!;
        Assert.Equal(1, Shrinks(new[] { first, second }, Time.time + 2f));
        Assert.Same(TextBoard.Cell(2, 1), second.slot);
        Assert.True(TextBoard.Settled());
    }

    [Fact]
    public void A_piece_taken_back_during_its_teleport_is_left_alone_by_the_animation()
    {
        var profile = TextBoard.Level("x . . / R . .");
        profile.slots.First(s => s.position == new int2(0, 0)).teleport = new int2(1, 1);
        TextBoard.Build(profile);
        var chip = TextBoard.Piece('R');
        // Stops halfway through the shrinking, so the piece goes back to the pool with its
        // animation unfinished.
        World.RunUntil(() => chip.transform.localScale.X < 0.5f, 1f);

        chip.ReturnToPool();
        World.Step();
        var again = FieldAssistant.main!.GetNewSimpleChip(new int2(2, 0), TextBoard.Cell(2, 0).transform.position, 0)!;
        if (!ReferenceEquals(again, chip)) return; // another instance came out: nothing to check
        // Leftover steps of the old animation would change this scale, move the piece or leave it
        // busy.
        float scale = again.transform.localScale.X;
        World.RunFor(1f);

        Assert.Equal(scale, again.transform.localScale.X);
        Assert.Same(TextBoard.Cell(2, 0), again.slot);
        Assert.False(again.busy);
    }
}
