namespace Tavrin.Utils;

/// <summary>Side tables and small pure helpers shared by the board and the screens.</summary>
public static partial class Utils
{
    // Clockwise from Top; RotateSide walks this list.
    public static readonly Side[] allSides =
    {
        Side.Top, Side.TopRight, Side.Right, Side.BottomRight,
        Side.Bottom, Side.BottomLeft, Side.Left, Side.TopLeft,
    };

    public static readonly Side[] straightSides = { Side.Top, Side.Bottom, Side.Right, Side.Left };
    public static readonly Side[] slantedSides = { Side.TopLeft, Side.TopRight, Side.BottomRight, Side.BottomLeft };
    public static readonly Side[] crossSides = { Side.Top, Side.Right };

    // Indexed by the side's number; index 0 (Null) is the row for every value outside 1..8.
    private static readonly Side[] mirror =
    {
        Side.Null, Side.Bottom, Side.Top, Side.Left, Side.Right,
        Side.BottomLeft, Side.BottomRight, Side.TopLeft, Side.TopRight,
    };
    private static readonly int[] offsetX = { 0, 0, 0, 1, -1, 1, -1, 1, -1 };
    private static readonly int[] offsetY = { 0, 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly Side[] horizontal =
    {
        Side.Null, Side.Null, Side.Null, Side.Right, Side.Left,
        Side.Right, Side.Left, Side.Right, Side.Left,
    };
    private static readonly Side[] vertical =
    {
        Side.Null, Side.Top, Side.Bottom, Side.Null, Side.Null,
        Side.Top, Side.Top, Side.Bottom, Side.Bottom,
    };
    private static readonly float[] angle = { 0f, 90f, 270f, 0f, 180f, 45f, 135f, 315f, 225f };
    // Position of each side in allSides; -1 for Null so rotation starts at Top.
    private static readonly int[] allSidesIndex = { -1, 0, 4, 2, 6, 1, 7, 3, 5 };

    private static int Row(Side s)
    {
        int i = (int)s;
        return i >= 1 && i <= 8 ? i : 0;
    }

    public static Side RotateSide(Side side, int steps)
    {
        int start = allSidesIndex[Row(side)];
        if (start < 0) start = 0;
        int n = allSides.Length;
        int index = ((start + steps) % n + n) % n;
        return allSides[index];
    }

    public static Side MirrorSide(Side s) => mirror[Row(s)];
    public static int SideOffsetX(Side s) => offsetX[Row(s)];
    public static int SideOffsetY(Side s) => offsetY[Row(s)];
    public static Side SideHorizontal(Side s) => horizontal[Row(s)];
    public static Side SideVertical(Side s) => vertical[Row(s)];
    public static float SideToAngle(Side s) => angle[Row(s)];
    public static int2 SideOffset(Side s) => new(SideOffsetX(s), SideOffsetY(s));

    public static Vector3 ScaleVector(Vector3 v, float x, float y, float z) => new(v.X * x, v.Y * y, v.Z * z);

    /// <summary>Point of the quadratic Bezier curve P_1 → P_3 with control point P_2; Value is clamped to 0..1.</summary>
    public static Vector3 Bezier(Vector3 P_1, Vector3 P_2, Vector3 P_3, float Value)
    {
        float t = Math.Clamp(Value, 0f, 1f);
        Vector3 a = P_1 + (P_2 - P_1) * t;
        Vector3 b = P_2 + (P_3 - P_2) * t;
        return a + (b - a) * t;
    }

    public static Vector2 Bezier(Vector2 P_1, Vector2 P_2, Vector2 P_3, float Value)
    {
        float t = Math.Clamp(Value, 0f, 1f);
        Vector2 a = P_1 + (P_2 - P_1) * t;
        Vector2 b = P_2 + (P_3 - P_2) * t;
        return a + (b - a) * t;
    }
}
