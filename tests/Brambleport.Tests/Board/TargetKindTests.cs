/*
 * Holds the rows of TargetKinds.all to three things: the component on the template a row names, a
 * level carried from design through the checker, writer and parser into a session, and the classes
 * and flags found by reflection. The theory cases are read from the table itself, so a new row is
 * tested with no edit here. The second class starts real levels and compares the live remaining
 * count with the one worked out from the records. Board, session and profile are reached through
 * statics, so a test builds its own board before it reads any of them.
 */
using Brambleport.Tests.Bombs;
using LT = Brambleport.LevelTool;

namespace Brambleport.Tests.Board;

/// <summary>The table of target and obstacle kinds against the classes and lists it stands for.</summary>
public class TargetKindTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // Rows without a template have no object to instantiate and are left out; a later test
        // allows that gap only for rows with a target.
        foreach (var kind in TargetKinds.all)
            if (kind.template != null) data.Add(kind.template);
        return data;
    }

    // The level tool and the board build trust the row; the class decides in play. They must agree.
    [Theory]
    [MemberData(nameof(Templates))]
    public void TheTemplateOfARowBehavesAsTheRowSays(string template)
    {
        var kind = TargetKinds.OfTemplate(template)!;
        // One cell is enough, as the object is never put in it; the setup is needed for the
        // registered templates that Instantiate looks up.
        PlayFixture.BareCells(1, 1, () =>
        {
            FoundationScene.AddProjectParameters();
            BombScene.RegisterTemplates();
        });
        var go = Brambleport.Platform.Templates.Instantiate(template);
        Assert.NotNull(go);
        switch (kind.place)
        {
            case KindPlace.Blocker:
                var block = go!.GetComponent<IBlock>();
                Assert.NotNull(block);
                Assert.Equal(kind.holdsPiece, block!.CanItContainChip());
                // The row states the opposite of the method: permanent = true demands
                // CanRemoveBy() = false.
                Assert.Equal(kind.permanent, !block.CanRemoveBy());
                Assert.Equal(kind.nearHits, block.CanBeCrushedByNearSlot());
                break;
            case KindPlace.Layer:
                Assert.NotNull(go!.GetComponent<IBiscuit>());
                Assert.NotNull(kind.layerLevel);
                break;
            case KindPlace.Coat:
                // A coat is matched by the type on its Jam. Without a Jam the left side is null
                // and the comparison fails instead of throwing.
                Assert.Equal(template, go!.GetComponent<Jam>()?.type);
                break;
            default:
                // A new KindPlace value whose rows have templates lands here until it gets a case
                // of its own.
                Assert.Fail(template + " has a template but no place on the board");
                break;
        }
    }

    public static TheoryData<string> Blockers()
    {
        var data = new TheoryData<string>();
        foreach (var kind in TargetKinds.all)
            if (kind.place == KindPlace.Blocker) data.Add(kind.template!);
        return data;
    }

    // A blocker row is all the level tool and the game are told of the kind: a design map puts it on a cell,
    // the tool's check passes it and infers its target, the game reads the written file, builds it and counts it.
    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_blocker_row_takes_its_kind_from_the_design_map_to_the_session_count(string template)
    {
        var kind = TargetKinds.OfTemplate(template)!;
        Assert.False(string.IsNullOrEmpty(kind.mapKeys), template + " has no character in the design maps");
        // The blocker stands in the middle of a 5 x 5 map, so it is at (2, 2) whichever end the
        // rows are counted from. Only the first of the map keys is tried.
        var design = new LT.Design.LevelDesign(1).Map(".....", ".....", ".." + kind.mapKeys![0] + "..", ".....", ".....")
            .Collect(LT.Design.LevelDesign.Red, 5);
        // The 3 asked for here is the 3 expected from Remaining below.
        if (kind.target == FieldTarget.Lollipop) design.Lollipops(3);
        var data = design.Build();
        var problems = new List<string>();
        LT.Checker.Level(data, problems);
        Assert.Empty(problems);
        Assert.Equal(template, data.Cells.Single(c => c.Position == new LT.Coord(2, 2)).Block);
        // Color comes from the Collect call; the blocker's own flag must have been added by Build,
        // as the test never sets it.
        Assert.Equal(FieldTarget.Color | kind.target, data.Target);

        var profile = Assert.Single(LevelJson.ParseEpisode(LT.ContentWriter.Episode(new[] { data }), template, 0));
        var session = TextBoard.Start(profile);
        var block = Slot.GetSlot(2, 2)!.block;
        // IsType wants the exact class, so a subclass of the row's component fails.
        Assert.IsType(kind.component!, block);
        Assert.Equal(kind, TargetKinds.OfComponent(block!.GetType()));
        if (kind.target == FieldTarget.None) return;
        Assert.True(kind.keepsCount);
        // A kind counted from the board starts at 1, the single blocker placed; otherwise the
        // count is the number the design asked for, 3.
        Assert.Equal(kind.StartsFromBoard ? 1 : 3, kind.Remaining(session, profile));

        // Without the blocker its target is a fault the tool names.
        if (!kind.StartsFromBoard) return;
        Assert.False(string.IsNullOrEmpty(kind.plural), template + " has no name for the tool's messages");
        data.Cells.Single(c => c.Block == template).Block = "";
        // The checker adds to the list it is given, so it is emptied before the second run.
        problems.Clear();
        LT.Checker.Level(data, problems);
        Assert.Contains($"level 1: target {kind.target} without {kind.plural}", problems);
    }

    [Fact]
    public void Every_blocker_and_layer_class_has_its_row()
    {
        // Abstract bases are skipped because no object has them as its exact type. Jam is matched
        // by type alone, apart from the two base classes.
        var classes = typeof(IBlock).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (typeof(IBlock).IsAssignableFrom(t) || typeof(IBiscuit).IsAssignableFrom(t) || t == typeof(Jam)));
        Assert.All(classes, t => Assert.NotNull(TargetKinds.OfComponent(t)));
    }

    [Fact]
    public void EveryTargetFlagHasOneRowAndEveryTaughtKindAPage()
    {
        var flags = Enum.GetValues<FieldTarget>().Where(f => f != FieldTarget.None).ToArray();
        // Comparing sequences catches a flag without a row, a flag with two rows and a byFlag that
        // is out of order.
        Assert.Equal(flags.OrderBy(f => f), TargetKinds.byFlag.Select(k => k.target));
        Assert.All(TargetKinds.all.Where(k => k.target == FieldTarget.None), k => Assert.NotNull(k.template));

        var entries = TargetKinds.all.Where(k => k.entry != null).Select(k => k.entry).ToArray();
        Assert.Equal(entries.Length, entries.Distinct().Count());
        Assert.All(TargetKinds.all.Where(k => k.entry != null), k => Assert.NotNull(k.icon));

        foreach (var kind in TargetKinds.all.Where(k => k.tutorial != TutorialType.NONE))
        {
            Assert.NotNull(kind.tutorialKey);
            Assert.NotEmpty(TutorialScene.PageCells(kind.tutorial));
        }
    }
}

/// <summary>The counts the Goals window reads from a level before its board is built.</summary>
public class TargetStartCountTests
{
    public static TheoryData<int> LevelsWithBoardGoals()
    {
        var data = new TheoryData<int>();
        // The run is made for its side effects and dropped; Level.all is read only after it.
        _ = new LevelRun(1);
        foreach (var level in Level.all.Values.OrderBy(l => l.level))
            if (TargetKinds.all.Any(k => k.target != FieldTarget.Color && k.ShowsRemaining && k.In(level.target))) data.Add(level.level);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithBoardGoals))]
    public void EveryTargetStartsAtTheCountTheLevelsRecordsGive(int number)
    {
        _ = new LevelRun(7);
        // With the automatic player gone, no move of its own can change a count before it is
        // compared.
        Component.Destroy(Component.FindObjectOfType<AutoPlayer>()!.gameObject);
        Assert.True(BoardScene.StartLevel(number));
        var session = SessionAssistant.main!;
        Engine.RunUntil(() => session.isPlaying, 10f, LevelRun.FrameTime);
        var level = LevelProfile.main!;
        // The filter is the one that listed the level, so there is a kind to compare.
        foreach (var kind in TargetKinds.all.Where(k => k.target != FieldTarget.Color && k.ShowsRemaining && k.In(level.target)))
            Assert.True(kind.Remaining(session, level) == TargetKinds.StartCount(kind, level),
                $"{kind.target}: the board starts at {kind.Remaining(session, level)}, the records give {TargetKinds.StartCount(kind, level)}");
    }
}
