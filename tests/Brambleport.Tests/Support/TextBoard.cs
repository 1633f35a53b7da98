using Tavrin.Utils;
namespace Brambleport.Tests.Support;

/// <summary>
/// A board written as text, top row first: R O Y G B P plain pieces, r o y g b p bunnies, S a stone,
/// . an empty cell, # no cell. Cells have no generators, so nothing new falls in.
/// </summary>
public static class TextBoard
{
    const string Plain = "ROYGBP", Bunny = "roygbp";

    public static LevelProfile Level(string text, FieldTarget target = FieldTarget.Color, int limit = 20, params int[] colourTargets)
    {
        var rows = BoardText.Parse(text);
        var level = new LevelProfile
        {
            level = 1,
            width = rows.Max(r => r.Length),
            height = rows.Length,
            target = target,
            limit = limit,
            colorCount = 6,
            countOfEachTargetCount = colourTargets.Length > 0 ? colourTargets : new[] { 99, 99, 99, 99, 99, 99 },
        };
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                string t = rows[y][x];
                if (t == "#") continue;
                var s = new SlotSettings(new int2(x, y));
                char c = t[0];
                if (Plain.IndexOf(c) >= 0) { s.chip = "SimpleChip"; s.color_id = Plain.IndexOf(c) + 1; }
                else if (Bunny.IndexOf(c) >= 0) { s.chip = "BunnyChip"; s.color_id = Bunny.IndexOf(c) + 1; }
                else if (c == 'S') { s.chip = "Stone"; s.stone_level = 1; }
                level.slots.Add(s);
            }
        return level;
    }

    /// <summary>A fresh world with the board scene, the level built and the session started.</summary>
    public static SessionAssistant Start(LevelProfile level, int seed = 1, IInputSource? input = null)
    {
        World.Reset(seed, input);
        BoardScene.Build();
        LevelProfile.main = level;
        FieldAssistant.main!.StartLevel();
        World.RunUntil(() => SessionAssistant.main!.isPlaying && !FieldAssistant.main.isBuilding, 5f);
        return SessionAssistant.main!;
    }

    public static Slot Cell(int x, int y) => Slot.GetSlot(x, y) ?? throw new InvalidOperationException($"no cell at {x},{y}");

    public static Chip Piece(int x, int y) => Cell(x, y).chip ?? throw new InvalidOperationException($"no piece at {x},{y}");

    /// <summary>The board as text again, top row first ("." for an empty cell).</summary>
    public static string Dump(LevelProfile level)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = level.height - 1; y >= 0; y--)
        {
            for (int x = 0; x < level.width; x++)
            {
                var s = Slot.GetSlot(x, y);
                char c = s == null ? '#' : s.chip == null ? '.' : s.chip.chipType == "SimpleChip" && s.chip.id is >= 0 and < 6 ? Plain[s.chip.id]
                    : s.chip.chipType == "BunnyChip" && s.chip.id is >= 0 and < 6 ? Bunny[s.chip.id] : s.chip.chipType[0];
                sb.Append(c).Append(x + 1 < level.width ? " " : "");
            }
            if (y > 0) sb.Append(" / ");
        }
        return sb.ToString();
    }
}
