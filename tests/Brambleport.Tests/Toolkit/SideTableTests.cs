/*
 * Checks the direction helpers in Utils against one table: mirror, offsets, parts and angle for
 * each side, then rotation and the fixed side lists. Angles grow counter-clockwise from Right at
 * 0, but RotateSide steps clockwise, so one step from Top (90) reaches TopRight (45).
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Toolkit;

public class SideTableTests
{
    /// <summary>
    /// The side is held as an int so that the rows can include 9 and -3, which must read like
    /// Side.Null: no mirror, no offset, angle 0. A diagonal splits into its horizontal and vertical
    /// sides; a straight side has Null for the part it lacks.
    /// </summary>
    public static TheoryData<int, Side, int, int, Side, Side, float> Rows => new()
    {
        // side, mirror, dx, dy, horizontal, vertical, angle
        { (int)Side.Top, Side.Bottom, 0, 1, Side.Null, Side.Top, 90f },
        { (int)Side.Bottom, Side.Top, 0, -1, Side.Null, Side.Bottom, 270f },
        { (int)Side.Right, Side.Left, 1, 0, Side.Right, Side.Null, 0f },
        { (int)Side.Left, Side.Right, -1, 0, Side.Left, Side.Null, 180f },
        { (int)Side.TopRight, Side.BottomLeft, 1, 1, Side.Right, Side.Top, 45f },
        { (int)Side.TopLeft, Side.BottomRight, -1, 1, Side.Left, Side.Top, 135f },
        { (int)Side.BottomRight, Side.TopLeft, 1, -1, Side.Right, Side.Bottom, 315f },
        { (int)Side.BottomLeft, Side.TopRight, -1, -1, Side.Left, Side.Bottom, 225f },
        { (int)Side.Null, Side.Null, 0, 0, Side.Null, Side.Null, 0f },
        { 9, Side.Null, 0, 0, Side.Null, Side.Null, 0f },
        { -3, Side.Null, 0, 0, Side.Null, Side.Null, 0f },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Every_side_function_reads_its_row(int value, Side mirror, int dx, int dy, Side h, Side v, float angle)
    {
        var s = (Side)value;
        Assert.Equal(mirror, Utils.MirrorSide(s));
        Assert.Equal(dx, Utils.SideOffsetX(s));
        Assert.Equal(dy, Utils.SideOffsetY(s));
        Assert.Equal(h, Utils.SideHorizontal(s));
        Assert.Equal(v, Utils.SideVertical(s));
        Assert.Equal(angle, Utils.SideToAngle(s));
        // The combined offset has to agree with the separate x and y functions.
        Assert.Equal(new int2(dx, dy), Utils.SideOffset(s));
    }

    /// <summary>
    /// Counting clockwise from Top as 0, Right is 2, and 2 - 10 = -8 wraps to 0, which is Top.
    /// Sixteen steps are two full turns. Side.Null and the undefined value 42 start from Top, so
    /// Null with 2 steps gives Right.
    /// </summary>
    [Theory]
    [InlineData(Side.Top, 1, Side.TopRight)]
    [InlineData(Side.Top, -1, Side.TopLeft)]
    [InlineData(Side.Left, 2, Side.Top)]
    [InlineData(Side.TopLeft, 2, Side.TopRight)]
    [InlineData(Side.Null, 2, Side.Right)]
    [InlineData(Side.Null, -2, Side.Left)]
    [InlineData(Side.Bottom, 1, Side.BottomLeft)]
    [InlineData(Side.Bottom, -2, Side.Right)]
    [InlineData(Side.Right, -10, Side.Top)]
    [InlineData(Side.BottomLeft, 16, Side.BottomLeft)]
    [InlineData((Side)42, 0, Side.Top)]
    public void RotateSide_walks_clockwise_and_wraps(Side from, int steps, Side expected) =>
        Assert.Equal(expected, Utils.RotateSide(from, steps));

    [Fact]
    public void Side_lists_hold_their_documented_order()
    {
        // Clockwise from Top, the order in which RotateSide steps.
        Assert.Equal(new[] { Side.Top, Side.TopRight, Side.Right, Side.BottomRight, Side.Bottom, Side.BottomLeft, Side.Left, Side.TopLeft }, Utils.allSides);
        Assert.Equal(new[] { Side.Top, Side.Bottom, Side.Right, Side.Left }, Utils.straightSides);
        Assert.Equal(new[] { Side.TopLeft, Side.TopRight, Side.BottomRight, Side.BottomLeft }, Utils.slantedSides);
        // One side from each straight opposite pair: Top stands for the vertical pair and Right
        // for the horizontal one.
        Assert.Equal(new[] { Side.Top, Side.Right }, Utils.crossSides);
        // Every direction's offset is the mirror's negated, so a link and its way back agree.
        foreach (var s in Utils.allSides)
            Assert.Equal(new int2(0, 0), Utils.SideOffset(s) + Utils.SideOffset(Utils.MirrorSide(s)));
    }
}
