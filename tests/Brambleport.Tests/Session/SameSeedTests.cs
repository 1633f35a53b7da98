using System.Globalization;
using System.Text;

namespace Brambleport.Tests.Session;

/// <summary>
/// A level played twice with one seed and one scripted player goes through the same boards: drawing the frames,
/// an earlier level in the same process and the statics it leaves must not change the simulation.
/// </summary>
public class SameSeedTests
{
    const int Level = 6, Seed = 11;
    const int Every = 10;
    const float MaxSeconds = 40f;

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_board_every_few_frames()
    {
        var first = Play(Level, Seed, drawEveryFrame: false);
        // a different level in between, then the run again with the frames drawn as the window does
        Play(Level + 1, Seed + 1, drawEveryFrame: false);
        var second = Play(Level, Seed, drawEveryFrame: true);

        Assert.True(first.Count > 20, $"only {first.Count} samples");
        Assert.True(first.Distinct().Count() > 5, "the board hardly changed: the hash misses the board");
        int diverged = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(diverged < 0, $"the boards part at frame {diverged * Every}:\n{(diverged < 0 ? "" : first[diverged] + "\n" + second[diverged])}");
        Assert.Equal(first.Count, second.Count);
    }

    [Fact]
    public void Another_seed_gives_another_board()
    {
        Assert.NotEqual(Play(Level, Seed, false).Take(3), Play(Level, Seed + 1, false).Take(3));
    }

    static List<string> Play(int level, int seed, bool drawEveryFrame)
    {
        _ = new LevelRun(seed);
        Assert.True(BoardScene.StartLevel(level));
        var session = SessionAssistant.main!;
        var queue = new RenderQueue();
        var samples = new List<string>();
        for (int frame = 0; frame * LevelRun.FrameTime < MaxSeconds; frame++)
        {
            Engine.Step(LevelRun.FrameTime);
            if (drawEveryFrame) queue.Collect();
            if (frame % Every == 0) samples.Add(Board(session));
            if (frame > 0 && !session.isPlaying && session.IsProcessWin) break;
        }
        session.Quit();
        Engine.Step(LevelRun.FrameTime);
        return samples;
    }

    /// <summary>Moves, score and every cell: its piece (kind, colour, where it is drawn) and its blockers.</summary>
    static string Board(SessionAssistant session)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"moves {session.movesCount} score {session.score}");
        foreach (var (at, slot) in Slot.all.OrderBy(kv => kv.Key.x).ThenBy(kv => kv.Key.y))
        {
            sb.Append(CultureInfo.InvariantCulture, $" | {at.x},{at.y}");
            if (slot.chip is Chip chip)
            {
                var p = chip.transform.position;
                sb.Append(CultureInfo.InvariantCulture, $" {chip.chipType}{chip.id} ({p.X:F3},{p.Y:F3})");
            }
            if (slot.block != null) sb.Append(" block ").Append(slot.block.GetType().Name);
            if (slot.jam != null) sb.Append(" jam");
        }
        return sb.ToString();
    }
}
