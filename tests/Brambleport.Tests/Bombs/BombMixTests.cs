using Tavrin.Utils;

namespace Brambleport.Tests.Bombs;

public class BombMixTests
{
    const string Nine = "R G B Y R G B Y R / G B Y R G B Y R G / B Y R G B Y R G B / Y R G B Y R G B Y / R G B Y R G B Y R / G B Y R G B Y R G / B Y R G B Y R G B / Y R G B Y R G B Y / R G B Y R G B Y R";

    // The bottom row: its pieces cannot fall, so whether each is still there tells what the blast hit.
    static Chip[] BottomRow() => Enumerable.Range(0, 9).Select(x => TextBoard.Cell(x, 0).chip!).ToArray();

    public static TheoryData<string, string, int, int, string, int, int, int[]> Mixes => new()
    {
        // Two area bombs clear the 7 x 7 square around the kept one.
        { "two area bombs", "SimpleBomb", 4, 3, "SimpleBomb", 4, 4, new[] { 1, 2, 3, 4, 5, 6, 7 } },
        // A line bomb with an area bomb hits three rows and three columns: columns 3 to 5 reach down to the
        // bottom row, rows 3 to 5 do not.
        { "line and area bomb", "HLineBomb", 4, 4, "SimpleBomb", 5, 4, new[] { 3, 4, 5 } },
        // Two line bombs go off as a cross from the kept one at (4, 1): its column reaches the bottom row.
        { "two line bombs", "HLineBomb", 4, 1, "HLineBomb", 4, 2, new[] { 4 } },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void Two_bombs_swapped_go_off_from_the_kept_one_which_goes_unscored(
        string mix, string keptKind, int keptX, int keptY, string partnerKind, int partnerX, int partnerY, int[] hits)
    {
        TextBoard.Build(Nine);
        var session = SessionAssistant.main!;
        session.mixes = SessionTables.Mixes();
        var kept = FieldAssistant.main!.AddPowerup(new int2(keptX, keptY), keptKind)!;
        var partner = FieldAssistant.main!.AddPowerup(new int2(partnerX, partnerY), partnerKind)!;
        World.RunUntil(TextBoard.Settled, 3f);
        var row = BottomRow();
        session.eventCount++;

        session.MixChips(partner, kept);
        World.RunFor(1.5f);

        for (int x = 0; x < row.Length; x++)
            Assert.True(hits.Contains(x) == !row[x].gameObject.activeSelf, $"{mix}: bottom row x = {x}");
        Assert.False(kept.gameObject.activeSelf, mix);
        Assert.DoesNotContain(kept, Chip.busyList);
    }
}
