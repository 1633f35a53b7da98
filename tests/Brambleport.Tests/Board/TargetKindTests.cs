using Brambleport.Tests.Bombs;

namespace Brambleport.Tests.Board;

/// <summary>The table of target and obstacle kinds against the classes and lists it stands for.</summary>
public class TargetKindTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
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
                Assert.Equal(kind.permanent, !block.CanRemoveBy());
                Assert.Equal(kind.nearHits, block.CanBeCrushedByNearSlot());
                break;
            case KindPlace.Layer:
                Assert.NotNull(go!.GetComponent<IBiscuit>());
                Assert.NotNull(kind.layerLevel);
                break;
            case KindPlace.Coat:
                Assert.Equal(template, go!.GetComponent<Jam>()?.type);
                break;
            default:
                Assert.Fail(template + " has a template but no place on the board");
                break;
        }
    }

    [Fact]
    public void EveryTargetFlagHasOneRowAndEveryTaughtKindAPage()
    {
        var flags = Enum.GetValues<FieldTarget>().Where(f => f != FieldTarget.None).ToArray();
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
        _ = new LevelRun(1);
        foreach (var level in Level.all.Values.OrderBy(l => l.level))
            if (TargetKinds.all.Any(k => k.target != FieldTarget.Color && k.remaining != null && k.In(level.target))) data.Add(level.level);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithBoardGoals))]
    public void EveryTargetStartsAtTheCountTheLevelsRecordsGive(int number)
    {
        _ = new LevelRun(7);
        Component.Destroy(Component.FindObjectOfType<AutoPlayer>()!.gameObject);
        Assert.True(BoardScene.StartLevel(number));
        var session = SessionAssistant.main!;
        Engine.RunUntil(() => session.isPlaying, 10f, LevelRun.FrameTime);
        var level = LevelProfile.main!;
        foreach (var kind in TargetKinds.all.Where(k => k.target != FieldTarget.Color && k.remaining != null && k.In(level.target)))
            Assert.True(kind.remaining!(session, level) == TargetKinds.StartCount(kind, level),
                $"{kind.target}: the board starts at {kind.remaining(session, level)}, the records give {TargetKinds.StartCount(kind, level)}");
    }
}
