/*
 * Tests how Field builds its slots from a LevelProfile and picks colours for cells that have none
 * set. The constructor clones the level's slots, lowers the colours given in the file by one,
 * fills the rest without making lines of three, and counts the pieces of each colour in
 * chipsCount. GetNewChipId then uses those counts as weights when it draws colours for new pieces.
 * The outcomes are random, so the tests either repeat over many seeds or count many draws against
 * a range.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Board;

public class FieldTests
{
    static LevelProfile Board(int width, int height, int colors)
    {
        var p = new LevelProfile { width = width, height = height, colorCount = colors };
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                p.slots.Add(new SlotSettings(new int2(x, y)));
        return p;
    }

    static bool HasLineOfThree(Field f)
    {
        foreach (var (pos, s) in f.slots)
        {
            // Looking only right and towards higher y is enough, because each line is then found
            // from its lowest end.
            foreach (var d in new[] { new int2(1, 0), new int2(0, 1) })
            {
                if (f.slots.TryGetValue(pos + d, out var b) && f.slots.TryGetValue(pos + d + d, out var c)
                    && s.color_id == b.color_id && b.color_id == c.color_id
                    && b.block_type != "Bag")
                    return true;
            }
        }
        return false;
    }

    [Theory]
    [InlineData(9, 9, 6)]
    [InlineData(9, 9, 4)]
    [InlineData(12, 12, 3)]
    [InlineData(5, 7, 3)]
    public void The_first_fill_leaves_no_line_of_three(int width, int height, int colors)
    {
        for (int seed = 1; seed <= 60; seed++)
        {
            World.Reset(seed);
            var f = new Field(Board(width, height, colors));
            Assert.False(HasLineOfThree(f), "seed " + seed);
            Assert.All(f.slots.Values, s => Assert.InRange(s.color_id, 0, colors - 1));
            // Each cell adds exactly one to the counts, so the total equals the number of cells.
            Assert.Equal(width * height, f.chipsCount.Sum());
        }
    }

    [Fact]
    public void The_fill_avoids_a_colour_that_would_complete_a_line()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            World.Reset(seed);
            var p = new LevelProfile { width = 1, height = 3, colorCount = 2 };
            p.slots.Add(new SlotSettings(new int2(0, 2)) { color_id = 1 });
            p.slots.Add(new SlotSettings(new int2(0, 1)) { color_id = 1 });
            p.slots.Add(new SlotSettings(new int2(0, 0)));
            var f = new Field(p);
            // The two fixed cells have file colour 1, which becomes 0. With two colours in play,
            // only 1 is left for the third cell.
            Assert.Equal(1, f.slots[new int2(0, 0)].color_id); // colour id 1 is "Orange", never "Red" (0)
        }
    }

    [Fact]
    public void A_bag_between_does_not_count_as_part_of_a_line()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 60; seed++)
        {
            World.Reset(seed);
            var p = new LevelProfile { width = 1, height = 3, colorCount = 2 };
            p.slots.Add(new SlotSettings(new int2(0, 2)) { color_id = 1 });
            p.slots.Add(new SlotSettings(new int2(0, 1)) { color_id = 1, block_type = "Bag" });
            p.slots.Add(new SlotSettings(new int2(0, 0)));
            seen.Add(new Field(p).slots[new int2(0, 0)].color_id);
        }
        // The bag breaks the line, so nothing is avoided and both colours must turn up somewhere
        // in the 60 seeds.
        Assert.Equal(new[] { 0, 1 }, seen.OrderBy(c => c));
    }

    [Fact]
    public void File_colours_are_lowered_and_counted_negative_ones_kept()
    {
        World.Reset();
        var p = new LevelProfile { width = 3, height = 1, colorCount = 6 };
        p.slots.Add(new SlotSettings(new int2(0, 0)) { color_id = 3 });
        p.slots.Add(new SlotSettings(new int2(1, 0)) { color_id = -1 });
        p.slots.Add(new SlotSettings(new int2(2, 0)) { color_id = 6 });
        p.slots.Add(new SlotSettings(new int2(0, 0)) { color_id = 1 }); // repeated coordinate: the first record wins
        var f = new Field(p);
        Assert.Equal(3, f.slots.Count);
        Assert.Equal(2, f.slots[new int2(0, 0)].color_id);
        Assert.Equal(-1, f.slots[new int2(1, 0)].color_id);
        Assert.Equal(5, f.slots[new int2(2, 0)].color_id);
        // Colours 3 and 6 are lowered to 2 and 5 and counted once each. The cell with -1 keeps its
        // value and adds to no count.
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 1 }, f.chipsCount);
        // The level record itself is untouched: the field works on clones.
        Assert.Equal(3, p.slots[0].color_id);
    }

    [Fact]
    public void The_fill_sets_the_session_colour_mask_to_the_identity()
    {
        World.Reset();
        var session = World.Make<SessionAssistant>();
        // Starts from a reversed mask, so the identity found afterwards must have been set by the
        // Field constructor.
        session.colorMask = new[] { 5, 4, 3, 2, 1, 0 };
        var p = new LevelProfile { width = 1, height = 1, colorCount = 6 };
        p.slots.Add(new SlotSettings(new int2(0, 0)) { color_id = 2 });
        var f = new Field(p);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, session.colorMask);
        Assert.Equal(1, f.slots[new int2(0, 0)].color_id);
    }

    static int[] Draws(Field f, int preGId, int n)
    {
        var counts = new int[6];
        for (int i = 0; i < n; i++) counts[f.GetNewChipId(preGId)]++;
        return counts;
    }

    static Field Empty(int colors)
    {
        var f = new Field(new LevelProfile { colorCount = colors });
        // Starts every count at zero, so that each test decides the weights itself.
        Array.Clear(f.chipsCount);
        return f;
    }

    [Fact]
    public void Rare_colours_are_drawn_more_often()
    {
        World.Reset(3);
        var f = Empty(3);
        // A colour's weight is the sum of the counts minus its own: 60 - 10 = 50, then 40 and 30.
        // Out of 120 that gives about 5000, 4000 and 3000 of the 12000 draws, and the ranges allow
        // 300 either way.
        f.chipsCount[0] = 10; f.chipsCount[1] = 20; f.chipsCount[2] = 30;
        var c = Draws(f, -1, 12000);
        // Weights 50 : 40 : 30.
        Assert.InRange(c[0], 4700, 5300);
        Assert.InRange(c[1], 3700, 4300);
        Assert.InRange(c[2], 2700, 3300);
    }

    [Fact]
    public void The_avoided_colour_is_never_drawn()
    {
        World.Reset(4);
        var f = Empty(3);
        // The sum leaves out the avoided colour: 20 + 30 = 50, so the weights are 50 - 20 = 30 and
        // 50 - 30 = 20, or about 3000 and 2000 of 5000 draws.
        f.chipsCount[0] = 10; f.chipsCount[1] = 20; f.chipsCount[2] = 30;
        var c = Draws(f, 0, 5000);
        Assert.Equal(0, c[0]);
        // Candidates 1 and 2 weigh 30 and 20.
        Assert.InRange(c[1], 2800, 3200);
        Assert.InRange(c[2], 1800, 2200);
    }

    /// <summary>
    /// All counts are zero, so all weights are zero too and a weighted draw would have nothing to
    /// choose from.
    /// </summary>
    [Theory]
    [InlineData(4, -1)]
    [InlineData(4, 2)]
    [InlineData(1, 0)]
    [InlineData(1, -1)]
    public void With_no_weight_the_draw_is_uniform_over_the_candidates(int colors, int avoid)
    {
        World.Reset(5);
        var f = Empty(colors);
        var c = Draws(f, avoid, 4000);
        for (int id = 0; id < 6; id++)
        {
            // A level with a single colour still draws it when it is the one to avoid, since there
            // is no other candidate.
            bool candidate = id < colors && (id != avoid || colors == 1);
            if (candidate) Assert.True(c[id] > 0, "colour " + id);
            else Assert.Equal(0, c[id]);
        }
    }

    [Fact]
    public void Counts_follow_generated_and_destroyed_pieces()
    {
        World.Reset();
        var f = Empty(6);
        f.IncChipsCount(2); f.IncChipsCount(2); f.DecChipsCount(2); f.DecChipsCount(4);
        f.IncChipsCount(-1); f.IncChipsCount(10);
        // Colour 2 ends at 1 + 1 - 1 = 1. Colour 4 goes to -1, as the count has no floor at zero,
        // and the ids -1 and 10 lie outside the array and are ignored.
        Assert.Equal(new[] { 0, 0, 1, 0, -1, 0 }, f.chipsCount);
    }
}
