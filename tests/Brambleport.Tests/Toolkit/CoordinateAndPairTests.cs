/*
 * Pins down how int2 and the two Pair types compare, hash and calculate, since they serve as
 * dictionary and set keys. An int2 is equal by its coordinates, and a pair is equal whichever way
 * round its two parts stand.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Toolkit;

public class CoordinateAndPairTests
{
    [Fact]
    public void Int2_is_a_value_key()
    {
        var map = new Dictionary<int2, string> { [new int2(4, 5)] = "cell" };
        Assert.Equal("cell", map[new int2(4, 5)]);
        Assert.True(new int2(4, 5) == new int2(4, 5));
        Assert.True(new int2(4, 5).Equals((object)new int2(4, 5)));
        // Same hash, different cells: equality decides.
        map[new int2(1, 0)] = "a";
        map[new int2(0, 1)] = "b";
        Assert.Equal(new int2(1, 0).GetHashCode(), new int2(0, 1).GetHashCode());
        Assert.Equal("a", map[new int2(1, 0)]);
        Assert.Equal("b", map[new int2(0, 1)]);
        // A string that looks like the coordinate's own text is unequal and must not throw.
        Assert.False(new int2(4, 5).Equals("(4, 5)"));
    }

    [Fact]
    public void Null_coordinate_equals_only_itself()
    {
        Assert.True(int2.Null == new int2(int.MinValue, int.MinValue));
        Assert.True(int2.Null != new int2(0, 0));
        Assert.True(int2.Null.IsNull);
        // Both coordinates must be int.MinValue; one alone is still an ordinary coordinate.
        Assert.False(new int2(int.MinValue, 0).IsNull);
        Assert.Equal("(-2147483648, -2147483648)", int2.Null.ToString());
        Assert.Equal("(3, -1)", new int2(3, -1).ToString());
    }

    [Fact]
    public void Int2_arithmetic_makes_new_values()
    {
        var a = new int2(2, 3);
        // A side adds its offset: BottomLeft is (-1, -1), so (2, 3) becomes (1, 2). Side.Null
        // below adds nothing.
        Assert.Equal(new int2(1, 2), a + Side.BottomLeft);
        Assert.Equal(new int2(4, 6), a * 2);
        Assert.Equal(new int2(4, 6), 2 * a);
        Assert.Equal(new int2(3, 3), a + int2.right);
        Assert.Equal(new int2(2, 3), a + Side.Null);
        // The operators above must have left their operand unchanged.
        Assert.Equal(new int2(2, 3), a);
        Assert.Equal((0, 1, -1, 0, 0, -1), (int2.up.x, int2.up.y, int2.left.x, int2.left.y, int2.down.x, int2.down.y));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 3, 3, true)]
    [InlineData(3, 3, 0, 0, 3, 3, true)]
    [InlineData(4, 3, 0, 0, 3, 3, false)]
    [InlineData(-1, 0, 0, 0, 3, 3, false)]
    public void IsItHit_includes_its_bounds(int x, int y, int minX, int minY, int maxX, int maxY, bool hit) =>
        Assert.Equal(hit, new int2(x, y).IsItHit(minX, minY, maxX, maxY));

    [Fact]
    public void Pair_is_an_unordered_key()
    {
        var table = new Dictionary<Pair, string> { [new Pair("ColorBomb", "SimpleBomb")] = "mix" };
        // Found with the names swapped, which works only if equality and hash code both ignore the
        // order.
        Assert.Equal("mix", table[new Pair("SimpleBomb", "ColorBomb")]);
        Assert.True(new Pair("a", "b") == new Pair("b", "a"));
        Assert.Equal(new Pair("a", "b").GetHashCode(), new Pair("b", "a").GetHashCode());
        Assert.False(new Pair("a", "a") == new Pair("a", "b"));
        // Sharing one name with the stored key is not enough; both parts must match.
        Assert.False(table.ContainsKey(new Pair("SimpleBomb", "SimpleBomb")));
        Pair? none = null;
        // The operator has to accept null on either side, as the next two checks also require.
        Assert.True(none == null);
        Assert.False(new Pair("a", "b") == none);
        Assert.False(none == new Pair("a", "b"));
    }

    [Fact]
    public void Pair_of_coordinates_records_an_edge_once()
    {
        var edges = new HashSet<Pair<int2>>();
        Assert.True(edges.Add(new Pair<int2>(new int2(1, 1), new int2(1, 2))));
        // The same edge seen from its other end, so Add reports it as already there and the set
        // ends with two edges, not three.
        Assert.False(edges.Add(new Pair<int2>(new int2(1, 2), new int2(1, 1))));
        Assert.True(edges.Add(new Pair<int2>(new int2(1, 1), new int2(2, 1))));
        Assert.Equal(2, edges.Count);
    }
}
