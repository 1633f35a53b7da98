namespace Brambleport;

/// <summary>The session's scene-data tables: bomb-making rules and two-bomb mixes.</summary>
public static class SessionTables
{
    /// <summary>
    /// Lines of five make the ultra colour bomb, crossing lines make the cross bomb (six or more pieces)
    /// or the area bomb (five), lines of four make the line bomb along the line, squares the ladybird.
    /// Every find with two crossing lines holds at least five pieces, so each shape has a row.
    /// </summary>
    public static List<SessionAssistant.Combinations> Combinations() => new()
    {
        Line(0, "UltraColorBomb", h: true, v: false, min: 5),
        Line(0, "UltraColorBomb", h: false, v: true, min: 5),
        Line(1, "CrossBomb", h: true, v: true, min: 6),
        Line(2, "SimpleBomb", h: true, v: true, min: 5),
        Line(3, "HLineBomb", h: true, v: false, min: 4),
        Line(3, "VLineBomb", h: false, v: true, min: 4),
        new() { priority = 4, chip = "Ladybird", square = true, horizontal = false, vertical = false, minCount = 3 },
    };

    static SessionAssistant.Combinations Line(int priority, string chip, bool h, bool v, int min) =>
        new() { priority = priority, chip = chip, horizontal = h, vertical = v, minCount = min };

    static readonly string[] lineKinds = { "HLineBomb", "VLineBomb" };
    static readonly string[] bombKinds = { "SimpleBomb", "HLineBomb", "VLineBomb", "CrossBomb", "ColorBomb", "Ladybird" };

    /// <summary>The first kind of each pair survives and runs the named routine with the other as partner.</summary>
    public static List<SessionAssistant.Mix> Mixes()
    {
        var list = new List<SessionAssistant.Mix>();
        void Add(string survivor, string partner, string function) =>
            list.Add(new SessionAssistant.Mix { pair = new Pair(survivor, partner), function = function });

        // The ultra colour bomb takes over whatever it meets; swapped with a plain piece it strikes
        // that piece's colour, as the player aimed, rather than a colour drawn at random.
        foreach (var k in bombKinds) Add("UltraColorBomb", k, "UltraColorMix");
        Add("UltraColorBomb", "UltraColorBomb", "UltraColorMix");
        Add("UltraColorBomb", "SimpleChip", "UltraColorMix");
        foreach (var k in bombKinds) Add("ColorBomb", k, "ColorMix");
        foreach (var k in bombKinds)
            if (k != "ColorBomb") Add("Ladybird", k, "LadybirdsMix");
        Add("SimpleBomb", "SimpleBomb", "SimpleMix");
        Add("CrossBomb", "CrossBomb", "CrossMix");
        Add("CrossBomb", "SimpleBomb", "CrossSimpleMix");
        foreach (var l in lineKinds)
        {
            Add("CrossBomb", l, "CrossMix");
            Add(l, "SimpleBomb", "CrossSimpleMix");
        }
        Add("HLineBomb", "HLineBomb", "LineMix");
        Add("VLineBomb", "VLineBomb", "LineMix");
        Add("HLineBomb", "VLineBomb", "LineMix");
        return list;
    }
}
