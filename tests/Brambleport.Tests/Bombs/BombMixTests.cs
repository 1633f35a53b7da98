using Tavrin.Utils;

namespace Brambleport.Tests.Bombs;

public class BombMixTests
{
    const string Nine = "R G B Y R G B Y R / G B Y R G B Y R G / B Y R G B Y R G B / Y R G B Y R G B Y / R G B Y R G B Y R / G B Y R G B Y R G / B Y R G B Y R G B / Y R G B Y R G B Y / R G B Y R G B Y R";

    // The bottom row: its pieces cannot fall, so whether each is still there tells what the blast hit.
    static Chip[] BottomRow() => Enumerable.Range(0, 9).Select(x => TextBoard.Cell(x, 0).chip!).ToArray();

    static void AssertHit(Chip[] row, params int[] hit)
    {
        for (int x = 0; x < row.Length; x++)
            Assert.True(hit.Contains(x) == !row[x].gameObject.activeSelf, $"bottom row x = {x}");
    }

    [Fact]
    public void Two_area_bombs_swapped_clear_the_7x7_square_and_the_kept_one_goes_unscored()
    {
        TextBoard.Build(Nine);
        var session = SessionAssistant.main!;
        session.mixes = SessionTables.Mixes();
        var kept = FieldAssistant.main!.AddPowerup(new int2(4, 3), "SimpleBomb")!;
        var partner = FieldAssistant.main!.AddPowerup(new int2(4, 4), "SimpleBomb")!;
        World.RunUntil(TextBoard.Settled, 3f);
        var row = BottomRow();

        session.MixChips(partner, kept);
        World.RunFor(1f);

        AssertHit(row, 1, 2, 3, 4, 5, 6, 7);
        Assert.False(kept.gameObject.activeSelf);
        Assert.DoesNotContain(kept, Chip.busyList);
    }

    [Fact]
    public void A_line_bomb_with_an_area_bomb_hits_three_rows_and_three_columns()
    {
        TextBoard.Build(Nine);
        var session = SessionAssistant.main!;
        session.mixes = SessionTables.Mixes();
        var line = FieldAssistant.main!.AddPowerup(new int2(4, 4), "HLineBomb")!;
        var area = FieldAssistant.main!.AddPowerup(new int2(5, 4), "SimpleBomb")!;
        World.RunUntil(TextBoard.Settled, 3f);
        var row = BottomRow();

        session.MixChips(area, line);
        World.RunFor(1.5f);

        // Columns 3 to 5 reach down to the bottom row; rows 3 to 5 do not.
        AssertHit(row, 3, 4, 5);
        Assert.False(line.gameObject.activeSelf);
    }

    [Fact]
    public void Two_line_bombs_go_off_as_a_cross()
    {
        TextBoard.Build(Nine);
        var session = SessionAssistant.main!;
        session.mixes = SessionTables.Mixes();
        var kept = FieldAssistant.main!.AddPowerup(new int2(4, 1), "HLineBomb")!;
        var partner = FieldAssistant.main!.AddPowerup(new int2(4, 2), "HLineBomb")!;
        World.RunUntil(TextBoard.Settled, 3f);
        var row = BottomRow();
        session.eventCount++;

        session.MixChips(partner, kept);
        World.RunFor(1.5f);

        // The kept bomb runs both lines from (4, 1): its column reaches the bottom row.
        AssertHit(row, 4);
        Assert.False(kept.gameObject.activeSelf);
    }
}
