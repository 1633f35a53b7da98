namespace Brambleport.LevelTool;

/// Level targets as the level files name them (flag values match the game's).
[Flags]
public enum Target
{
    None = 0, Score = 1, Biscuit = 2, Block = 4, Color = 8, SugarDrop = 16, Jam = 32, Chocolate = 64,
    Stone = 128, Duel = 256, Boss = 512, Bunny = 1024, Candle = 2048, Bag = 4096, Weed = 8192,
    Lollipop = 16384, Glass = 32768,
}

public enum Side { Null = 0, Top = 1, Bottom = 2, Right = 3, Left = 4, TopRight = 5, TopLeft = 6, BottomRight = 7, BottomLeft = 8 }

public readonly record struct Coord(int X, int Y)
{
    public Coord Step(Side side) => new(X + Sides.Dx(side), Y + Sides.Dy(side));
    public override string ToString() => $"({X},{Y})";
}

public static class Sides
{
    /// Clockwise order used for rotations.
    public static readonly Side[] Clockwise =
        [Side.Top, Side.TopRight, Side.Right, Side.BottomRight, Side.Bottom, Side.BottomLeft, Side.Left, Side.TopLeft];

    public static readonly Side[] Straight = [Side.Top, Side.Bottom, Side.Right, Side.Left];

    public static int Dx(Side s) => s switch
    {
        Side.Right or Side.TopRight or Side.BottomRight => 1,
        Side.Left or Side.TopLeft or Side.BottomLeft => -1,
        _ => 0,
    };

    public static int Dy(Side s) => s switch
    {
        Side.Top or Side.TopRight or Side.TopLeft => 1,
        Side.Bottom or Side.BottomRight or Side.BottomLeft => -1,
        _ => 0,
    };

    public static Side Rotate(Side s, int steps)
    {
        if (s == Side.Null) return Side.Null;
        int i = Array.IndexOf(Clockwise, s);
        return Clockwise[((i + steps) % 8 + 8) % 8];
    }

    public static Side Mirror(Side s) => Rotate(s, 4);
}

/// Names the game knows; anything else in a level file is a content error.
public static class Kinds
{
    public const string Jam = "Jam A";
    public const string SugarTag = "SugarDrop";

    public static readonly string[] Blocks = ["Bag", "Block", "Candle", "KeyBox", "Chocolate", "Thorn", "Weed"];

    /// Blockers that stay on the board for good: their cells never take pieces.
    public static readonly string[] Permanent = ["Candle", "KeyBox", "Thorn"];

    /// Blockers without a piece inside.
    public static readonly string[] Empty = ["Block", "Candle", "KeyBox", "Thorn", "Weed"];

    public static readonly string[] Chips =
        ["SimpleChip", "BunnyChip", "Stone", "Sugar", "SimpleBomb", "HLineBomb", "VLineBomb", "CrossBomb", "ColorBomb", "UltraColorBomb", "Ladybird"];

    public static readonly string[] Tutorials =
    [
        "NONE", "MATCH_BASIC", "MATCH_4LINE", "MATCH_LADYBIRD", "MATCH_CROSS", "MATCH_5RAINBOW", "MATCH_COMBINE",
        "USE_ITEM_SPOON", "USE_ITEM_CROSS", "USE_ITEM_FINGER", "USE_ITEM_ARROW", "MISSION_BISCUIT", "MISSION_BLOCK",
        "MISSION_WEED", "MISSION_DONUT", "MISSION_JAM", "MISSION_CHOCOLATE", "MISSION_STONE", "MISSION_BAG",
        "MISSION_BUNNY", "MISSION_CANDLE", "MISSION_GLASS", "MISSION_KEYBOX",
    ];

    public static readonly string[] Difficults = ["Easy", "Normal", "Hard"];

    public static readonly string[] ColorNames = ["Red", "Orange", "Yellow", "Green", "Blue", "Purple"];
}

public sealed class CellData
{
    public Coord Position;
    public bool Generator;
    public Coord? Teleport;
    public Side Gravity = Side.Bottom;
    public string Chip = "";
    /// 0 = chosen by the first fill, 1 to 6 = a fixed colour.
    public int ColorId;
    public int Biscuit;
    public int Glass;
    public string Jam = "";
    public string Block = "";
    public int BlockLevel;
    public int StoneLevel;
    public List<string> Tags = [];

    public bool IsPermanentlyBlocked => Kinds.Permanent.Contains(Block);
    public bool IsExit => Tags.Contains(Kinds.SugarTag);
}

public sealed class LevelData
{
    public int Number;
    public int Width = 9;
    public int Height = 9;
    public int ColorCount = 6;
    public string Limitation = "Moves";
    public int Limit = 30;
    public Target Target;
    /// Pieces to collect per colour id 0 to 5.
    public int[] ColorValues = new int[6];
    public int TargetColorCount = 30;
    public int SugarCount;
    public int StoneCount;
    public int LollipopCount;
    public int BunnyCount;
    public float StonePortion;
    public int StonePortionLevel;
    public float BunnyPortion;
    public string Difficult = "Normal";
    public string Tutorial = "NONE";
    public int Star1 = 100;
    public int Star2 = 200;
    public int Star3 = 300;
    public float AiDifficult = 0.7f;
    public List<CellData> Cells = [];
    public List<Coord> WallHorizontal = [];
    public List<Coord> WallVertical = [];
}

public sealed class DecorationItem
{
    public string Category = "";
    public string Id = "";
    public int Xp;
    public int Star;
    public bool Huddle;
}

public sealed class DecorationScene
{
    public string Key = "";
    public int Id;
    public string Scene = "";
    public List<DecorationItem> Items = [];
}

public sealed class DecorationData
{
    public int Version = 1;
    public List<DecorationScene> Scenes = [];
}
