namespace Brambleport;

/// <summary>One cell of a level as the level file describes it.</summary>
public sealed class SlotSettings
{
    public int2 position;
    public Side gravity = Side.Bottom;
    public bool generator;
    public int2 teleport = int2.Null;
    public string chip = "";
    /// <summary>In the file 1..6 name a colour and 0 leaves it to the first fill; after the fill 0..5.</summary>
    public int color_id;
    public int biscuit_level;
    public int glass_level;
    public string jam = "";
    public string block_type = "";
    public int block_level;
    public int stone_level;
    public List<string> tags = new();

    public SlotSettings(int2 position)
    {
        this.position = position;
    }

    /// <summary>Shallow copy: the tag list is shared with this record.</summary>
    public SlotSettings GetClone() => (SlotSettings)MemberwiseClone();
}
