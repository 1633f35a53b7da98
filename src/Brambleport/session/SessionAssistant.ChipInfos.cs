namespace Brambleport;

public partial class SessionAssistant
{
    /// <summary>One piece content: its kind name and the pool it comes from.</summary>
    public sealed class ChipInfo
    {
        /// <summary>Kind name, matched against a cell's start piece and a bomb kind.</summary>
        public string name = "";
        /// <summary>Pool name of the content.</summary>
        public string contentName = "";
        /// <summary>The pool name takes the colour name of the piece as a suffix.</summary>
        public bool color = true;
        public string shirtName = "";
    }

    /// <summary>Piece content descriptors (scene data).</summary>
    public List<ChipInfo> chipInfos = BoardScene.ChipInfos();

    /// <summary>The entry of the named kind, or null.</summary>
    public ChipInfo? FindChipInfo(string name)
    {
        foreach (var info in chipInfos)
            if (info.name == name) return info;
        return null;
    }
}
