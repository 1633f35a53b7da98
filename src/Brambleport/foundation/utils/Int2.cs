/*
 * Gives board code an immutable coordinate that can be compared, used as a key, scaled and added.
 * Adding a Side reads the offset tables in Utils, where a value outside the eight directions moves
 * nothing.
 */
using System.Globalization;

namespace Tavrin.Utils;

/// <summary>
/// Board coordinate, x to the right and y upwards. A value type so coordinate arithmetic in the
/// per-frame board work allocates nothing; <see cref="Null"/> stands for an absent coordinate.
/// </summary>
public readonly struct int2 : IEquatable<int2>
{
    public readonly int x;
    public readonly int y;

    public static readonly int2 right = new(1, 0);
    public static readonly int2 up = new(0, 1);
    public static readonly int2 left = new(-1, 0);
    public static readonly int2 down = new(0, -1);
    /// <summary>
    /// Arithmetic does not check for this value: Null + right has another x, so IsNull no longer
    /// holds.
    /// </summary>
    public static readonly int2 Null = new(int.MinValue, int.MinValue);

    public int2(int _x, int _y)
    {
        x = _x;
        y = _y;
    }

    public bool IsNull => x == int.MinValue && y == int.MinValue;

    /// <summary>
    /// Both corners are inclusive: with bounds 0, 0, 8, 8 the cell (8, 8) hits and (9, 8) does not.
    /// </summary>
    public bool IsItHit(int min_x, int min_y, int max_x, int max_y) =>
        x >= min_x && x <= max_x && y >= min_y && y <= max_y;

    public bool Equals(int2 other) => x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is int2 other && Equals(other);

    /// <summary>
    /// Mirrored cells such as (1, 2) and (2, 1) share the hash 3; Equals tells them apart.
    /// </summary>
    public override int GetHashCode() => unchecked(x + y);

    public override string ToString() =>
        "(" + x.ToString(CultureInfo.InvariantCulture) + ", " + y.ToString(CultureInfo.InvariantCulture) + ")";

    public static bool operator ==(int2 a, int2 b) => a.Equals(b);
    public static bool operator !=(int2 a, int2 b) => !a.Equals(b);

    public static int2 operator *(int2 a, int b) => new(a.x * b, a.y * b);
    public static int2 operator *(int b, int2 a) => new(a.x * b, a.y * b);
    public static int2 operator +(int2 a, int2 b) => new(a.x + b.x, a.y + b.y);
    /// <summary>
    /// (2, 3) + TopLeft gives (1, 4).
    /// </summary>
    public static int2 operator +(int2 a, Side side) => new(a.x + Utils.SideOffsetX(side), a.y + Utils.SideOffsetY(side));
}
