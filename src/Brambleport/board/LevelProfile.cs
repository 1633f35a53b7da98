namespace Brambleport;

/// <summary>One level as loaded from an episode file; never changed after loading (the board works on a clone).</summary>
public sealed class LevelProfile
{
    public string soundtrack = "Field";
    public static LevelProfile? main;
    public const int maxSize = 12;
    public int levelID;
    public int level;
    public int width = 9;
    public int height = 9;
    public int colorCount = 6;
    public int targetColorCount = 30;
    public int targetSugarDropsCount;
    public int targetBossCount;
    public int targetBossColorCount;
    public int targetBunnyCount;
    public int targetStoneCount;
    public int targetLollipopCount;
    public int firstStarScore = 100;
    public int secondStarScore = 200;
    public int thirdStarScore = 300;
    public float stonePortion;
    public int stonePortionLevel;
    public float bunnyPortion;
    public FieldTarget target = FieldTarget.None;
    public TutorialType tutorial = TutorialType.NONE;
    public TutorialPageOuterType tutorial_outer = TutorialPageOuterType.NONE;
    public Difficults difficult = Difficults.Normal;
    public Limitation limitation = Limitation.Moves;
    public int limit = 30;
    public float ai_difficult = 0.7f;
    public int[] countOfEachTargetCount = new int[6];
    public List<SlotSettings> slots = new();
    /// <summary>Cells with a wall on their left side.</summary>
    public List<int2> wall_vertical = new();
    /// <summary>Cells with a wall on their bottom side.</summary>
    public List<int2> wall_horizontal = new();

    /// <summary>Shallow copy (lists and arrays shared) marked as a clone by levelID -1.</summary>
    public LevelProfile GetClone()
    {
        var clone = (LevelProfile)MemberwiseClone();
        clone.levelID = -1;
        return clone;
    }
}
