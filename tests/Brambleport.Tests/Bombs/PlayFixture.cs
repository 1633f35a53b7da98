using Tavrin.Utils;
using Brambleport.Tests.Pieces;

namespace Brambleport.Tests.Bombs;

/// <summary>A level from board text started the way the game starts one: build, one event, the session's routines.</summary>
internal static class PlayFixture
{
    public static LevelProfile Profile(string text, FieldTarget target, int moves = 30)
    {
        var p = BoardFixture.Profile(text, target);
        p.limit = moves;
        return p;
    }

    public static SessionAssistant Start(LevelProfile profile, int seed = 1)
    {
        World.Reset(seed);
        BoardScene.Build();
        if (ProfileAssistant.main == null) FoundationScene.AddProfile();
        LevelProfile.main = profile;
        FieldAssistant.main!.StartLevel();
        World.RunUntil(() => SessionAssistant.main!.isPlaying, 2f);
        return SessionAssistant.main!;
    }

    public static void Block(LevelProfile p, int x, int y, string kind, int level = 0)
    {
        var s = p.slots.First(c => c.position == new int2(x, y));
        s.block_type = kind;
        s.block_level = level;
    }

    /// <summary>A fresh world with bare cells (no piece, no session) registered and linked.</summary>
    public static void BareCells(int width, int height, Action? alsoInBuild = null)
    {
        World.Reset();
        using (Engine.Build())
        {
            alsoInBuild?.Invoke();
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                {
                    var go = new GameObject($"Slot_{x}x{y}");
                    go.AddComponent<SlotGravity>();
                    go.AddComponent<Slot>().coord = new int2(x, y);
                }
        }
        Slot.Initialize();
    }

    public static Slot Cell(int x, int y) => BoardFixture.Cell(x, y);

    public static bool Settled() => SessionAssistant.main!.CanIWait();
}
