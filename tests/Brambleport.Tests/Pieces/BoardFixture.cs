using Tavrin.Utils;
namespace Brambleport.Tests.Pieces;

/// <summary>
/// Small boards for piece and gravity tests, written as text (top row first). Tokens: "x" no cell,
/// "." empty cell, R O Y G B P a plain piece, "b" + colour a bunny, "S" or "S3" a stone (with its
/// level), "U" a sugar piece. Suffixes: "*" generator, "^" "&lt;" "&gt;" gravity up, left, right.
/// </summary>
internal static class BoardFixture
{
    const string Colours = "ROYGBP";

    public static LevelProfile Profile(string text, FieldTarget target = FieldTarget.None)
    {
        var rows = BoardText.Parse(text);
        var p = new LevelProfile { level = 1, target = target, colorCount = 6, limit = 30 };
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
                if (t.Length == 1 && Colours.Contains(t[0]))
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

    /// <summary>A fresh world with the play services, the board built from <paramref name="profile"/>.</summary>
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
        Build(Profile(text, target), playing);

    public static Slot Cell(int x, int y) => Slot.GetSlot(x, y) ?? throw new InvalidOperationException($"no cell at {x},{y}");

    /// <summary>The one piece of the colour named by its letter (R O Y G B P); gravity may already have moved it on.</summary>
    public static Chip Piece(char colour) => Pieces().Single(c => c.id == Colours.IndexOf(colour) && !c.IsStone());

    public static Chip[] Pieces() => Component.FindObjectsOfType<Chip>();

    public static bool Settled() => Chip.busyList.Count == 0 && Pieces().All(c => c.slot != null && c.transform.localPosition.LengthSquared() < 1e-10f);
}
