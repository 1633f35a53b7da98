/*
 * Plays through every stage of the shipped episodes: each level is started, run until its
 * reachable cells are filled and at rest, then removed. Failures are gathered in a list rather
 * than thrown, so one run names all the levels at fault. Levels share one world, which is why
 * pieces and engine objects are counted after each removal.
 */
namespace Brambleport.Tests.Pieces;

public class ShippedLevelsTests
{
    /// <summary>
    /// Cells in shadow or closed by a blocker may stay empty; an open one needs a piece within 1e-5
    /// of its centre (1e-10 squared).
    /// </summary>
    static bool Settled()
    {
        var session = SessionAssistant.main!;
        if (FieldAssistant.main!.isBuilding || !session.CanIWait()) return false;
        foreach (var slot in Slot.all.Values)
        {
            if (!Open(slot)) continue;
            var chip = slot.chip;
            if (chip == null || chip.transform.localPosition.LengthSquared() >= 1e-10f) return false;
        }
        return true;
    }

    // A cell that pieces reach: on a generator's path and not closed by a blocker.
    static bool Open(Slot slot) => !slot.GetShadow() && (slot.block == null || slot.block.CanItContainChip());

    [Fact]
    public void Every_shipped_level_builds_fills_and_settles_and_leaves_nothing_behind_when_removed()
    {
        World.Reset(seed: 7);
        BoardScene.Build();
        World.Step();
        var fa = FieldAssistant.main!;
        int? afterRemoval = null;
        int built = 0;
        var problems = new List<string>();

        for (int stage = 0; ; stage++)
        {
            // The loop has no upper bound: it ends when loading does not make the requested stage
            // the current one.
            fa.LoadEpisode(stage, false);
            if (fa.currentStage != stage) break;
            foreach (int number in Level.all.Keys.Where(k => k > 0).OrderBy(k => k).ToList())
            {
                if (!Level.StartLevel(number, true)) { problems.Add($"level {number} did not start"); continue; }
                try
                {
                    World.RunUntil(Settled, 60f);
                }
                catch (TimeoutException)
                {
                    var empty = Slot.all.Values.Where(s => Open(s) && s.chip == null).Select(s => s.coord.ToString());
                    problems.Add($"level {number} did not settle; busy {Chip.busyList.Count}, empty open cells {string.Join(" ", empty)}");
                }
                foreach (var chip in TextBoard.Pieces())
                    if (chip.slot == null && !chip.destroying) problems.Add($"level {number}: {chip.name} has no cell");
                built++;

                fa.RemoveField();
                World.Step();
                if (TextBoard.Pieces().Length != 0) problems.Add($"level {number}: pieces left after removal");
                // The count after the first removal is the baseline, so objects made once and kept
                // are not reported as left behind.
                afterRemoval ??= Engine.ObjectCount;
                if (Engine.ObjectCount != afterRemoval) problems.Add($"level {number}: {Engine.ObjectCount - afterRemoval} objects left behind");
            }
        }

        Assert.Empty(problems);
        Assert.True(built >= 40, $"only {built} levels were built");
        Assert.Empty(Engine.Errors);
    }
}
