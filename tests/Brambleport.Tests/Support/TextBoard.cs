using Tavrin.Utils;
namespace Brambleport.Tests.Support;

/// <summary>
/// Boards written as text, top row first, and the one way a test starts a level on one. Tokens: "x" no
/// cell, "." an empty cell, R O Y G B P a plain piece, "?" a plain piece the first fill colours, "b" +
/// colour a bunny ("bR"), "S" or "S3" a stone (with its level), "U" a sugar piece. A blocker follows
/// its cell's token after "+", by its kind and level: "?+Bag", ".+Block2". Suffixes: "*" a generator,
/// "^" "&lt;" "&gt;" gravity up, left, right. Cells without "*" have no generator, so nothing new falls in.
/// </summary>
public static class TextBoard
{
    const string Colours = "ROYGBP";

    /// <summary>Colour counts no test reaches, so no level ends under it.</summary>
    public static int[] FarTargets => new[] { 99, 99, 99, 99, 99, 99 };

    /// <summary>The level of a board; the colour counts are the level's own (none) unless given.</summary>
    public static LevelProfile Level(string text, FieldTarget target = FieldTarget.None, int moves = 30, int[]? colourTargets = null)
    {
        var rows = Rows(text);
        var p = new LevelProfile { level = 1, target = target, colorCount = 6, limit = moves };
        if (colourTargets != null) p.countOfEachTargetCount = colourTargets;
        p.height = rows.Length;
        p.width = rows.Max(r => r.Length);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                string t = rows[y][x];
                if (t == "x") continue;
                var s = new SlotSettings(new int2(x, y));
                while (t.Length > 1 && "*^<>".Contains(t[^1]))
                {
                    switch (t[^1])
                    {
                        case '*': s.generator = true; break;
                        case '^': s.gravity = Side.Top; break;
                        case '<': s.gravity = Side.Left; break;
                        case '>': s.gravity = Side.Right; break;
                    }
                    t = t[..^1];
                }
                int plus = t.IndexOf('+');
                if (plus > 0)
                {
                    var block = t[(plus + 1)..];
                    int digits = block.Length;
                    while (digits > 0 && char.IsAsciiDigit(block[digits - 1])) digits--;
                    s.block_type = block[..digits];
                    s.block_level = digits < block.Length ? int.Parse(block[digits..], System.Globalization.CultureInfo.InvariantCulture) : 0;
                    t = t[..plus];
                }
                if (t == "?")
                {
                    s.chip = "SimpleChip";
                }
                else if (t.Length == 1 && Colours.Contains(t[0]))
                {
                    s.chip = "SimpleChip";
                    s.color_id = Colours.IndexOf(t[0]) + 1;
                }
                else if (t.Length == 2 && t[0] == 'b')
                {
                    s.chip = "BunnyChip";
                    s.color_id = Colours.IndexOf(t[1]) + 1;
                }
                else if (t[0] == 'S')
                {
                    s.chip = "Stone";
                    s.stone_level = t.Length > 1 ? t[1] - '0' : 1;
                }
                else if (t == "U")
                {
                    s.chip = "Sugar";
                }
                p.slots.Add(s);
            }
        return p;
    }

    /// <summary>Rows of tokens ("R G B / R R Y", or a row a line); index [y][x] with y = 0 the bottom row (board coordinates grow upwards).</summary>
    static string[][] Rows(string text)
    {
        var rows = text.Split(new[] { '/', '\n' }, StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(r => r.Length > 0)
            .ToArray();
        Array.Reverse(rows);
        return rows;
    }

    /// <summary>A colour level of a board; its colour counts far away unless given.</summary>
    public static LevelProfile ColourLevel(string text, int moves = 30, int[]? colourTargets = null) =>
        Level(text, FieldTarget.Color, moves, colourTargets ?? FarTargets);

    /// <summary>
    /// A level started the way the game starts one: a fresh world with the board scene and the player's
    /// profile, <paramref name="beforeStart"/> (more services, stored items), then the level built and its
    /// session playing.
    /// </summary>
    public static SessionAssistant Start(LevelProfile level, int seed = 1, IInputSource? input = null, Action? beforeStart = null)
    {
        Open(seed, input);
        beforeStart?.Invoke();
        return StartAgain(level);
    }

    /// <summary>A shipped level started the same way, read from the built-in levels.</summary>
    public static SessionAssistant Start(int shippedLevel, int seed = 1, IInputSource? input = null)
    {
        Open(seed, input);
        if (!BoardScene.StartLevel(shippedLevel)) throw new InvalidOperationException($"level {shippedLevel} did not start");
        return Playing(10f);
    }

    /// <summary>Another level (or the same again) started on the board scene there is.</summary>
    public static SessionAssistant StartAgain(LevelProfile level)
    {
        LevelProfile.main = level;
        FieldAssistant.main!.StartLevel();
        return Playing(5f);
    }

    static void Open(int seed, IInputSource? input)
    {
        World.Reset(seed, input);
        BoardScene.Build();
        FoundationScene.AddProfile();
    }

    static SessionAssistant Playing(float maxSeconds)
    {
        var session = SessionAssistant.main!;
        World.RunUntil(() => session.isPlaying && !FieldAssistant.main!.isBuilding, maxSeconds);
        return session;
    }

    /// <summary>
    /// A fresh world with the board scene and the board of <paramref name="profile"/> built, without a level
    /// start: no session routines, no start-up boosters; <paramref name="playing"/> lets pieces be moved.
    /// </summary>
    public static void Build(LevelProfile profile, bool playing = true, int seed = 1)
    {
        World.Reset(seed);
        BoardScene.Build();
        LevelProfile.main = profile;
        var fa = FieldAssistant.main!;
        var session = SessionAssistant.main!;
        session.enabled = false;
        fa.StartCoroutine(fa.CreateField());
        World.Steps(6);
        session.enabled = true;
        session.isPlaying = playing;
    }

    public static void Build(string text, bool playing = true, FieldTarget target = FieldTarget.None) =>
        Build(Level(text, target), playing);

    public static Slot Cell(int x, int y) => Slot.GetSlot(x, y) ?? throw new InvalidOperationException($"no cell at {x},{y}");

    public static Chip Piece(int x, int y) => Cell(x, y).chip ?? throw new InvalidOperationException($"no piece at {x},{y}");

    /// <summary>The one piece of the colour named by its letter (R O Y G B P); gravity may already have moved it on.</summary>
    public static Chip Piece(char colour) => Pieces().Single(c => c.id == Colours.IndexOf(colour) && !c.IsStone());

    public static Chip[] Pieces() => Component.FindObjectsOfType<Chip>();

    /// <summary>No piece is busy and every piece rests in its cell.</summary>
    public static bool Settled() => Chip.busyList.Count == 0 && Pieces().All(c => c.slot != null && c.transform.localPosition.LengthSquared() < 1e-10f);

    /// <summary>The board as text again, top row first, in the same tokens (no suffixes).</summary>
    public static string Dump(LevelProfile level)
    {
        var rows = new List<string>();
        for (int y = level.height - 1; y >= 0; y--)
        {
            var row = new List<string>();
            for (int x = 0; x < level.width; x++) row.Add(Token(Slot.GetSlot(x, y)));
            rows.Add(string.Join(" ", row));
        }
        return string.Join(" / ", rows);
    }

    static string Token(Slot? s)
    {
        if (s == null) return "x";
        var c = s.chip;
        if (c == null) return ".";
        bool coloured = c.id is >= 0 and < 6;
        return c.chipType switch
        {
            "SimpleChip" when coloured => Colours[c.id].ToString(),
            "BunnyChip" when coloured => "b" + Colours[c.id],
            "Sugar" => "U",
            _ => c.chipType[..1],
        };
    }
}
