/*
 * Reads the built-in content through the same loaders the game objects use and checks it for
 * mistakes in the data. EpisodeFiles supplies the list of episodes, from which the tests derive
 * the stages, the expected level numbers and one board test per file. The board test parses an
 * episode directly, while the stage, decoration and version tests go through a FieldAssistant made
 * in a fresh world. Level.all and Decoration.all are static, so those tests read them right after
 * the load.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Board;

/// <summary>Every built-in episode and the decoration file load, and each level's board makes sense.</summary>
public class ShippedContentTests
{
    static string[] EpisodeFiles() => Resources.List("ep").Where(p => p.StartsWith("ep/ep_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_built_in_episodes_the_game_needs_are_there()
    {
        var files = EpisodeFiles();
        for (int ep = 1; ep <= 4; ep++)
            Assert.Contains("ep/ep_" + ep.ToString("D4") + ".txt", files);
    }

    [Fact]
    public void Every_stage_loads_with_forty_levels_in_order()
    {
        World.Reset();
        var fa = World.Make<FieldAssistant>();
        int episodes = EpisodeFiles().Length;
        // Two episodes make a stage, and an odd last one gets a stage of its own: five episodes
        // give (5 + 1) / 2 = 3 stages.
        for (int stage = 0; stage < (episodes + 1) / 2; stage++)
        {
            fa.LoadEpisode(stage, false);
            Assert.Equal(stage, fa.currentStage);
            var numbers = Level.all.Keys.Where(k => k != 0).OrderBy(k => k).ToArray();
            // With five episodes, stage 2 has Math.Min(2, 5 - 4) = 1 episode left, so it holds
            // half the levels of a full stage.
            int expected = Math.Min(2, episodes - 2 * stage) * FieldAssistant.countLevelsPerEpisode;
            // Level numbers run on across stages, so stage 1 starts at 41. The exact match also
            // shows that levels of the previous stage are gone from Level.all.
            Assert.Equal(Enumerable.Range(stage * 40 + 1, expected), numbers);
        }
    }

    public static TheoryData<string> Episodes()
    {
        var data = new TheoryData<string>();
        foreach (var f in EpisodeFiles()) data.Add(f);
        return data;
    }

    [Theory, MemberData(nameof(Episodes))]
    public void Every_level_has_a_consistent_board(string file)
    {
        World.Reset();
        var levels = LevelJson.ParseEpisode(Resources.LoadText(file)!, file, 0);
        Assert.Equal(FieldAssistant.countLevelsPerEpisode, levels.Count);
        foreach (var p in levels)
        {
            string where = file + " level " + p.level + ": ";
            Assert.InRange(p.width, 1, LevelProfile.maxSize);
            Assert.InRange(p.height, 1, LevelProfile.maxSize);
            Assert.InRange(p.colorCount, 3, 6);
            Assert.True(p.limit > 0, where + "no moves");
            Assert.True(p.target != FieldTarget.None, where + "no target");

            // Filled completely before teleports and walls are checked, because a teleport may
            // point to a cell listed later. Add returns false for a position already present,
            // which reveals duplicates.
            var cells = new HashSet<int2>();
            foreach (var s in p.slots)
            {
                // The bounds are inclusive, hence width - 1 and height - 1.
                Assert.True(s.position.IsItHit(0, 0, p.width - 1, p.height - 1), where + "cell outside the board " + s.position);
                Assert.True(cells.Add(s.position), where + "cell listed twice " + s.position);
            }
            Assert.NotEmpty(cells);
            foreach (var s in p.slots)
            {
                if (!s.teleport.IsNull)
                    Assert.True(cells.Contains(s.teleport), where + "teleport from " + s.position + " to no cell");
            }
            foreach (var w in p.wall_horizontal.Concat(p.wall_vertical))
                Assert.True(cells.Contains(w), where + "wall on no cell " + w);

            // Pieces leave by matches and must fall in again.
            Assert.True(p.slots.Any(s => s.generator), where + "no generator");

            if (p.target.HasFlag(FieldTarget.Color))
            {
                // At least one colour in play needs a count above zero, and colours beyond
                // colorCount must ask for none: with four colours, entries 4 and 5 must be zero,
                // since those pieces never appear and the goal could not be met.
                Assert.Contains(p.countOfEachTargetCount.Take(p.colorCount), c => c > 0);
                for (int i = p.colorCount; i < p.countOfEachTargetCount.Length; i++)
                    Assert.True(p.countOfEachTargetCount[i] == 0, where + "colour target for a colour not in play");
            }
            if (p.target.HasFlag(FieldTarget.SugarDrop))
            {
                Assert.True(p.targetSugarDropsCount > 0, where + "no sugar to bring down");
                Assert.Contains(p.slots, s => s.tags.Contains("SugarDrop"));
            }
            // For these three goals the board must hold at least one cell with the matching layer,
            // or there would be nothing to clear.
            if (p.target.HasFlag(FieldTarget.Biscuit)) Assert.Contains(p.slots, s => s.biscuit_level > 0);
            if (p.target.HasFlag(FieldTarget.Glass)) Assert.Contains(p.slots, s => s.glass_level > 0);
            if (p.target.HasFlag(FieldTarget.Jam)) Assert.Contains(p.slots, s => s.jam != "");

            // Field is built from a clone, and it must end up with one slot for each slot of the
            // profile.
            var field = new Field(p.GetClone());
            Assert.Equal(p.slots.Count, field.slots.Count);
        }
    }

    [Fact]
    public void The_decoration_file_loads_with_its_scenes()
    {
        World.Reset();
        var fa = World.Make<FieldAssistant>();
        fa.LoadDecoration(false);
        Assert.True(Decoration.all.Count >= 3);
        var first = Decoration.all.Values.Single(d => d.id == 0);
        Assert.Equal("Facade", first.scene);
        Assert.True(Decoration.all.ContainsKey("Facade"));
        var ids = Decoration.all.Values.Select(d => d.id).OrderBy(i => i).ToArray();
        // Once sorted, the ids must be exactly 0, 1, 2 and so on, which rules out gaps and
        // duplicates whatever the order in the file.
        Assert.Equal(Enumerable.Range(0, ids.Length), ids);
        foreach (var (key, scene) in Decoration.all)
        {
            Assert.Equal(key, scene.scene);
            Assert.InRange(scene.properties.Count, 8, 14);
            Assert.All(scene.properties, item =>
            {
                Assert.False(string.IsNullOrEmpty(item.id));
                Assert.False(string.IsNullOrEmpty(item.category));
                Assert.InRange(item.star, 1, 10);
            });
            // Item ids must be unique within a scene; the same id in two scenes is not checked.
            Assert.Equal(scene.properties.Count, scene.properties.Select(i => i.id).Distinct().Count());
        }
        // The shipped levels pay for at least the first scene.
        Assert.True(first.properties.Sum(i => i.star) <= 40);
    }

    [Fact]
    public void The_data_version_file_loads()
    {
        World.Reset();
        var fa = World.Make<FieldAssistant>();
        // No load is called here, so the versions must already be in place once the assistant has
        // been made.
        Assert.True(fa.data_version.ContainsKey("levels"));
    }
}
