/*
 * Checks that a RecentList keeps only the newest entries up to its capacity, oldest first, and
 * that it starts afresh after Clear.
 */
namespace Brambleport.Tests.EngineLayer;

public class RecentListTests
{
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(6, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(13, new[] { 8, 9, 10, 11, 12 })]
    public void The_last_entries_are_kept_oldest_first(int added, int[] kept)
    {
        // With room for 5, adding 0 to 12 drops 0 to 7. Walking and indexing must agree on what is
        // left.
        var list = new RecentList<int>(5);
        for (int i = 0; i < added; i++) list.Add(i);

        Assert.Equal(kept, list);
        Assert.Equal(kept, Enumerable.Range(0, list.Count).Select(i => list[i]));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }

    [Fact]
    public void A_cleared_list_fills_again_from_its_start()
    {
        var list = new RecentList<string>(2);
        // The third entry pushes out the first, so Clear is tried on a list that has already
        // overflowed.
        list.AddRange(["a", "b", "c"]);
        list.Clear();
        list.Add("d");

        Assert.Equal(["d"], list);
    }
}
