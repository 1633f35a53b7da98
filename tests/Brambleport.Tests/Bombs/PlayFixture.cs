using Tavrin.Utils;

namespace Brambleport.Tests.Bombs;

/// <summary>Blockers on a board's cells, bare cells without a level, and a settled session.</summary>
internal static class PlayFixture
{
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

    public static bool Settled() => SessionAssistant.main!.CanIWait();
}
