namespace Brambleport.LevelTool;

public readonly record struct Coord(int X, int Y)
{
    public Coord Step(Side side) => new(X + Utils.SideOffsetX(side), Y + Utils.SideOffsetY(side));
    public override string ToString() => $"({X},{Y})";
}

/// Names the game knows; anything else in a level file is a content error.
public static class Kinds
{
    public static readonly string Jam = TargetKinds.coats[0];
    public const string SugarTag = "SugarDrop";

    public static readonly string[] Blocks = TargetKinds.blockers;

    /// <summary>The rows of the blockers, in the table's order.</summary>
    public static readonly TargetKind[] Blockers = TargetKinds.all.Where(k => k.place == KindPlace.Blocker).ToArray();

    /// <summary>The blockers a level cell may give a level, as a message names them ("Block"), and the most levels one has.</summary>
    public static readonly string Leveled = string.Join(" or ", Blockers.Where(k => k.levels > 1).Select(k => k.template));
    public static readonly int BlockLevels = Blockers.Max(k => k.levels);

    /// <summary>The targets that blockers serve.</summary>
    public static readonly Target BlockerTargets = Blockers.Aggregate(Target.None, (t, k) => t | k.target);

    /// Blockers that stay on the board for good: their cells never take pieces.
    public static readonly string[] Permanent = BlockerNames(k => k.permanent);

    /// Blockers without a piece inside.
    public static readonly string[] Empty = BlockerNames(k => !k.holdsPiece);

    /// Blockers without a piece inside that a neighbour's match hits.
    public static readonly string[] HitByNeighbours = BlockerNames(k => !k.holdsPiece && k.nearHits);

    public static readonly string[] Chips = BoardScene.ChipInfos().Select(i => i.name).ToArray();

    public static readonly string[] Tutorials = Enum.GetNames<TutorialType>();

    public static readonly string[] Difficults = Enum.GetNames<Brambleport.Difficults>();

    public static readonly string[] ColorNames = Chip.chipTypes;

    /// The row of a blocker name, or null.
    public static TargetKind? Blocker(string block) => TargetKinds.OfTemplate(block) is { place: KindPlace.Blocker } k ? k : null;

    /// The target a blocker serves; None for one that is no target.
    public static Target TargetOf(string block) => Blocker(block)?.target ?? Target.None;

    static string[] BlockerNames(Func<TargetKind, bool> pick) => Blockers.Where(pick).Select(k => k.template!).ToArray();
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
