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

    /// <summary>Chooses the open colours of the cell records so no line of three stands at the start.</summary>
    public void FirstChipGeneration()
    {
        foreach (var s in slots.Values)
            if (s.color_id == 0) s.color_id = NewRandomChip(s.position);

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

    private int NewRandomChip(int2 coord)
    {
        var open = new List<int>(colorCount);
        for (int c = 1; c <= colorCount; c++) open.Add(c);
        foreach (var side in Utils.straightSides)
        {
            if (!slots.TryGetValue(coord + side, out var near)) continue;
            if (!slots.TryGetValue(coord + side + side, out var far)) continue;
            if (near.block_type == "Bag") continue;
            if (near.color_id == far.color_id) open.Remove(near.color_id);
        }
        if (open.Count == 0) return Rand.Range(1, colorCount + 1);
        return Utils.GetRandom(open);
    }
}
