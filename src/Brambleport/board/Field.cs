namespace Brambleport;

/// <summary>Model of the board being played, built from a clone of the level record.</summary>
public sealed class Field
{
    public int width;
    public int height;
    public int colorCount;
    /// <summary>Pieces per colour id on the board; rare colours are drawn more often.</summary>
    public int[] chipsCount = new int[6];
    public Dictionary<int2, SlotSettings> slots = new();
    public List<int2> wall_horizontal;
    public List<int2> wall_vertical;

    // Reused by the colour draws so generators allocate nothing per piece.
    private readonly int[] candidates = new int[6];

    public Field(LevelProfile profile)
    {
        width = profile.width;
        height = profile.height;
        colorCount = Math.Clamp(profile.colorCount, 1, 6);
        foreach (var s in profile.slots)
        {
            if (!slots.ContainsKey(s.position)) slots.Add(s.position, s.GetClone());
        }
        wall_horizontal = new List<int2>(profile.wall_horizontal);
        wall_vertical = new List<int2>(profile.wall_vertical);
        FirstChipGeneration();
    }

    public void IncChipsCount(int id)
    {
        if (id >= 0 && id < chipsCount.Length) chipsCount[id]++;
    }

    public void DecChipsCount(int id)
    {
        if (id >= 0 && id < chipsCount.Length) chipsCount[id]--;
    }

    /// <summary>Colour id of the next generated piece, weighted towards colours that are rare on the board.</summary>
    /// <param name="preGId">A colour to avoid, or -1.</param>
    public int GetNewChipId(int preGId)
    {
        int n = 0;
        for (int c = 0; c < colorCount; c++)
            if (c != preGId) candidates[n++] = c;
        // With a single colour in play there is nothing else to take.
        if (n == 0)
            for (int c = 0; c < colorCount; c++) candidates[n++] = c;

        int sum = 0;
        for (int i = 0; i < n; i++) sum += chipsCount[candidates[i]];
        int total = 0;
        for (int i = 0; i < n; i++) total += sum - chipsCount[candidates[i]];

        int r = Rand.Range(0, total);
        int running = 0;
        for (int i = 0; i < n; i++)
        {
            running += sum - chipsCount[candidates[i]];
            if (running > r) return candidates[i];
        }
        return candidates[Rand.Range(0, n)];
    }

    /// <summary>
    /// Chooses the open colours of the cell records so that nothing the match engine resolves (a line of
    /// three or a 2 × 2 square) stands at the start: nothing may go off before the player's first move.
    /// </summary>
    public void FirstChipGeneration()
    {
        // Bottom row first, left to right: each open cell then has at most its left and lower
        // neighbours' colours ruled out, so with three colours or more one is always left.
        var open = new List<SlotSettings>();
        foreach (var s in slots.Values)
            if (s.color_id == 0) open.Add(s);
        open.Sort(static (a, b) => a.position.y != b.position.y ? a.position.y.CompareTo(b.position.y) : a.position.x.CompareTo(b.position.x));
        foreach (var s in open) s.color_id = NewRandomChip(s.position);

        foreach (var s in slots.Values)
            if (s.color_id >= 1) s.color_id--;

        int[] mask;
        if (SessionAssistant.main != null)
        {
            SessionAssistant.main.RegenColorMask();
            mask = SessionAssistant.main.colorMask;
        }
        else
        {
            mask = new int[] { 0, 1, 2, 3, 4, 5 };
        }
        foreach (var s in slots.Values)
        {
            if (s.color_id >= 0 && s.color_id < 6)
            {
                s.color_id = mask[s.color_id];
                chipsCount[s.color_id]++;
            }
        }
    }

    // Colour (1 based) for an open cell: one that completes no line or square with the cells coloured
    // so far, file colours included. Should every colour complete one (file colours around it), the
    // colour completing the fewest is taken.
    private int NewRandomChip(int2 coord)
    {
        Span<int> completes = stackalloc int[colorCount + 1];
        foreach (var axis in lineAxes)
        {
            // The three lines of three along this axis that hold the cell.
            for (int start = -2; start <= 0; start++)
            {
                int2 a = coord + axis * start, b = a + axis, c = b + axis;
                Rule(completes, coord, a, b, c);
            }
        }
        foreach (var (dx, dy) in squareCorners)
        {
            int2 a = coord, b = coord + new int2(dx, 0), c = coord + new int2(0, dy), d = coord + new int2(dx, dy);
            Rule(completes, coord, a, b, c, d);
        }

        int least = int.MaxValue;
        for (int c = 1; c <= colorCount; c++) least = Math.Min(least, completes[c]);
        var choice = new List<int>(colorCount);
        for (int c = 1; c <= colorCount; c++)
            if (completes[c] == least) choice.Add(c);
        return Utils.GetRandom(choice);
    }

    static readonly int2[] lineAxes = { new(1, 0), new(0, 1) };
    static readonly (int dx, int dy)[] squareCorners = { (1, 1), (1, -1), (-1, 1), (-1, -1) };

    // When every cell of the shape but the open one holds a piece of one colour, that colour would complete it.
    void Rule(Span<int> completes, int2 open, params int2[] shape)
    {
        int colour = 0;
        foreach (var at in shape)
        {
            if (!slots.TryGetValue(at, out var s) || !TakesPartInMatches(s)) return;
            if (at == open) continue;
            if (s.color_id < 1 || (colour != 0 && s.color_id != colour)) return;
            colour = s.color_id;
        }
        if (colour >= 1 && colour <= colorCount) completes[colour]++;
    }

    // Pieces in a bag do not match; most blockers hold no piece; stones and sugar have no colour. A
    // record that names no piece counts as a plain one.
    static bool TakesPartInMatches(SlotSettings s) =>
        s.block_type is "" or "Chocolate" && s.chip is "" or "SimpleChip" or "BunnyChip" or "ColorBomb";
}
