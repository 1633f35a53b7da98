/*
 * Checks single pieces through their life: falling, playing clips, being hit, going back to the
 * pool and being taken out again. Most tests build a tiny board from text, act on one piece, run
 * some frames and then compare the piece, its cell and the session's counters. Chip.busyList is
 * the state shared by moving and dying pieces, and it has to be empty once they are done. Pieces
 * move only while the session is playing, so a test that needs them still builds its board with
 * playing: false.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Pieces;

public class ChipTests
{
    [Fact]
    public void A_piece_falling_through_three_cells_is_stamped_once_at_the_last_cell()
    {
        TextBoard.Build("R / . / . / .");
        var chip = TextBoard.Piece('R');
        var stamps = new List<(int frame, int id, Slot? at)>();
        int last = chip.movementID;
        for (int f = 0; f < 120; f++)
        {
            World.Step();
            // Each change of the id is noted with the cell the piece is in at that moment, so a
            // stamp given in a cell on the way down would appear as an extra entry.
            if (chip.movementID != last)
            {
                last = chip.movementID;
                stamps.Add((f, last, chip.slot));
            }
        }

        // The piece starts at (0, 3) and passes (0, 2) and (0, 1) without a stamp. Only the
        // landing at (0, 0) gives one, and it is the session's latest id.
        var stamp = Assert.Single(stamps);
        Assert.Same(TextBoard.Cell(0, 0), stamp.at);
        Assert.Equal(SessionAssistant.main!.lastMovementId, stamp.id);
        Assert.Equal(TextBoard.Cell(0, 0).transform.position, chip.transform.position);
        Assert.Empty(Chip.busyList);
    }

    // A skeleton that lacks a clip, the rest pose or a skin: the piece plays what it has and keeps its look.
    [Fact]
    public void A_piece_asked_for_a_clip_or_skin_its_skeleton_lacks_keeps_what_it_shows()
    {
        TextBoard.Build("R");
        var chip = TextBoard.Piece('R');
        // The strict table knows just the death clip and one extra skin, so the hint clip, the
        // rest pose and the skin "basic" are missing.
        chip.anim!.clips = new ClipTable(1f, strict: true).Add(Chip.ani_death, 0.5f).AddSkin("basic_bomb");

        chip.Play(Chip.ani_death, false);
        Assert.True(chip.IsPlaying(Chip.ani_death));
        chip.Play(Chip.ani_hint, true);
        // A request for a missing clip must not clear the one already set.
        Assert.False(chip.IsPlaying(Chip.ani_hint));
        Assert.Equal(Chip.ani_death, chip.anim.CurrentClip);
        chip.Stop();
        // Stop would go back to the rest pose; as there is none, the death clip stays.
        Assert.Equal(Chip.ani_death, chip.anim.CurrentClip);
        chip.SetSkin("basic");
        Assert.Equal("default", chip.anim.Skeleton.Skin);
        chip.SetSkin("basic_bomb");
        Assert.Equal("basic_bomb", chip.anim.Skeleton.Skin);
        World.Steps(3);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void While_the_session_is_off_no_piece_moves_and_speeds_only_decay()
    {
        TextBoard.Build("R / . / .", playing: false);
        var chip = TextBoard.Piece('R');
        var start = chip.transform.position;
        // The speed is set by hand because a piece at rest would have nothing to lose.
        chip.velocity = 5f;

        World.RunFor(1f);

        Assert.Equal(start, chip.transform.position);
        Assert.InRange(chip.velocity, 0f, 0.5f);
        Assert.Equal(0, chip.movementID);
        Assert.Empty(Chip.busyList);

        // The same piece then falls as soon as the session plays, which shows that nothing else
        // was holding it.
        SessionAssistant.main!.isPlaying = true;
        World.RunUntil(() => chip.movementID > 0, 3f);
        Assert.Same(TextBoard.Cell(0, 0), chip.slot);
    }

    [Fact]
    public void A_piece_busy_in_its_destroy_routine_drifts_to_the_front_of_the_busy_list()
    {
        TextBoard.Build("R G B / . . Y / . . .");
        // This is the yellow piece at the right of the middle row. Others on the board start to
        // fall in the same frame, so the list holds several entries and the dying piece has to
        // come first among them.
        var dying = TextBoard.Cell(2, 1).chip!;
        dying.DestroyChip();
        World.Step();
        Assert.Contains(dying, Chip.busyList);
        Assert.Same(dying, Chip.busyList[0]);
        Assert.True(Chip.busyList.Count >= 3);
    }

    /// <summary>
    /// Each row gives a board token, the counter's start and its value after one hit. A counter at
    /// 0 stays at 0 instead of going negative, and a bunny or stone portion of 0 leaves its counter
    /// alone. The S2 row loses only a level, so its counter stays at 4 and the piece stays on the
    /// board.
    /// </summary>
    public static TheoryData<string, FieldTarget, Action<SessionAssistant, LevelProfile>, Func<SessionAssistant, int>, int, bool> Counters => new()
    {
        // token, target, setup, counter, expected counter, back in the pool
        { "B", FieldTarget.Color, (s, _) => s.countOfEachTargetCount[4] = 3, s => s.countOfEachTargetCount[4], 2, true },
        { "B", FieldTarget.Color, (s, _) => s.countOfEachTargetCount[4] = 0, s => s.countOfEachTargetCount[4], 0, true },
        { "bG", FieldTarget.Bunny, (s, l) => { l.bunnyPortion = 0.2f; s.bunnyCountRemain = 2; }, s => s.bunnyCountRemain, 1, true },
        { "bG", FieldTarget.Bunny, (s, l) => { l.bunnyPortion = 0f; s.bunnyCountRemain = 2; }, s => s.bunnyCountRemain, 2, true },
        { "bG", FieldTarget.Bunny, (s, l) => { l.bunnyPortion = 0.2f; s.bunnyCountRemain = 0; }, s => s.bunnyCountRemain, 0, true },
        { "S", FieldTarget.Stone, (s, l) => { l.stonePortion = 0.1f; s.stoneCountRemain = 4; }, s => s.stoneCountRemain, 3, true },
        { "S", FieldTarget.Stone, (s, l) => { l.stonePortion = 0f; s.stoneCountRemain = 4; }, s => s.stoneCountRemain, 4, true },
        { "S2", FieldTarget.Stone, (s, l) => { l.stonePortion = 0.1f; s.stoneCountRemain = 4; }, s => s.stoneCountRemain, 4, false },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void The_destroy_pipeline_lowers_the_counter_of_its_kind(string token, FieldTarget target,
        Action<SessionAssistant, LevelProfile> setup, Func<SessionAssistant, int> counter, int expected, bool returned)
    {
        TextBoard.Build(token, target: target);
        var session = SessionAssistant.main!;
        // Setup comes after the build because the build starts a fresh world, and before the hit
        // that reads these values.
        setup(session, LevelProfile.main!);
        var chip = TextBoard.Cell(0, 0).chip!;

        chip.DestroyChip();
        World.RunFor(1.5f);

        Assert.Equal(expected, counter(session));
        Assert.Equal(!returned, chip.gameObject.activeSelf);
        // A returned piece must also be let go by its cell, while a piece that survives must still
        // be the one in it.
        Assert.Equal(!returned, ReferenceEquals(TextBoard.Cell(0, 0).chip, chip));
        Assert.Empty(Chip.busyList);
    }

    [Fact]
    public void A_piece_taken_again_from_the_pool_goes_through_the_whole_destroy_pipeline_again()
    {
        TextBoard.Build("B .", target: FieldTarget.Color);
        var session = SessionAssistant.main!;
        session.countOfEachTargetCount[4] = 0;
        var fa = FieldAssistant.main!;
        var chip = TextBoard.Cell(0, 0).chip!;
        var seen = new List<(bool active, bool destroying)>();

        for (int round = 0; round < 3; round++)
        {
            chip.DestroyChip();
            World.RunFor(1.5f);
            // Noted before the piece is taken again, since taking it makes it active once more.
            seen.Add((chip.gameObject.activeSelf, chip.destroying));
            var again = fa.GetNewSimpleChip(new int2(1, 0), TextBoard.Cell(1, 0).transform.position, 4)!;
            // If the pool gave out a different object, the next round would not test a reused one.
            Assert.Same(chip, again);
            World.RunFor(0.5f);
        }

        Assert.All(seen, s => Assert.False(s.active));
        Assert.Empty(Chip.busyList);
        // After three rounds the piece is alive in the second cell, where the last call put it.
        Assert.Same(chip, TextBoard.Cell(1, 0).chip);
    }

    [Fact]
    public void A_stone_of_level_three_loses_a_level_per_hit_and_goes_on_the_third()
    {
        TextBoard.Build("S3", target: FieldTarget.Stone);
        // The portion has to be above zero, or the stone counter would not fall at all.
        LevelProfile.main!.stonePortion = 0.1f;
        SessionAssistant.main!.stoneCountRemain = 1;
        var chip = TextBoard.Cell(0, 0).chip!;
        var stone = chip.GetComponent<StoneChip>()!;
        Assert.True(stone.objTextArea!.activeSelf);
        Assert.Equal("3", stone.txtCounter!.text);

        var seen = new List<(int level, bool counter)>();
        for (int hit = 0; hit < 3; hit++)
        {
            chip.DestroyChip();
            World.RunFor(0.5f);
            seen.Add((stone.level, stone.objTextArea.activeSelf));
        }

        // The first hit takes 3 to 2 and the number stays visible; the second takes 2 to 1 and
        // hides it. The third leaves the level at 1 and removes the piece, and only then does the
        // counter go from 1 to 0.
        Assert.Equal(new[] { (2, true), (1, false), (1, false) }, seen);
        Assert.False(chip.gameObject.activeSelf);
        Assert.Equal(0, SessionAssistant.main.stoneCountRemain);
    }

    [Fact]
    public void Destroying_twice_or_an_undestroyable_piece_does_nothing_more()
    {
        TextBoard.Build("R G", target: FieldTarget.Color);
        var session = SessionAssistant.main!;
        session.countOfEachTargetCount[0] = 5;
        var red = TextBoard.Cell(0, 0).chip!;
        var green = TextBoard.Cell(1, 0).chip!;
        // Set before the hit, so that DestroyChip must refuse without even marking the piece as
        // being destroyed.
        green.destroyable = false;

        red.DestroyChip();
        red.DestroyChip();
        green.DestroyChip();
        World.RunFor(1f);

        // Two hits in the same frame count once: 5 becomes 4, not 3.
        Assert.Equal(4, session.countOfEachTargetCount[0]);
        Assert.True(green.gameObject.activeSelf);
        Assert.False(green.destroying);
    }

    [Fact]
    public void Hiding_takes_the_piece_back_without_counting_and_a_second_hide_does_nothing()
    {
        TextBoard.Build("R", target: FieldTarget.Color);
        var session = SessionAssistant.main!;
        session.countOfEachTargetCount[0] = 5;
        var chip = TextBoard.Cell(0, 0).chip!;

        chip.HideChip(false);
        chip.HideChip(false);
        // The cell is free right after the call, before any frame has run, while the piece itself
        // goes back to the pool a little later.
        Assert.Null(TextBoard.Cell(0, 0).chip);
        World.RunFor(0.5f);

        Assert.False(chip.gameObject.activeSelf);
        // Destroying the piece would have lowered this to 4.
        Assert.Equal(5, session.countOfEachTargetCount[0]);
    }

    [Fact]
    public void A_hint_flash_ends_in_the_first_frame_the_event_count_moves_on()
    {
        TextBoard.Build("R");
        var session = SessionAssistant.main!;
        var chip = TextBoard.Cell(0, 0).chip!;
        session.eventCount = 5;
        // The flash is tied to the event count it is given and lasts while the session still has
        // that count, so the two must match at the start.
        chip.Flashing(5);
        World.Steps(3);
        Assert.Equal(Chip.ani_hint, chip.anim!.CurrentClip);

        session.eventCount = 6;
        World.Step();
        Assert.Equal(Chip.ani_basic, chip.anim.CurrentClip);
        // The piece must also be drawn on its normal layer once the flash is over.
        Assert.Equal("Chips", chip.GetComponent<SpriteRenderer>()!.sortingLayerName);
    }

    [Fact]
    public void A_plain_piece_for_an_open_colour_target_scores_twelve()
    {
        TextBoard.Build("R G", target: FieldTarget.Color);
        SessionAssistant.main!.countOfEachTargetCount[0] = 3;
        // Red still has 3 to collect and scores ten more than the plain green piece, which scores
        // 2.
        Assert.Equal(12, TextBoard.Cell(0, 0).chip!.GetPotencial());
        Assert.Equal(2, TextBoard.Cell(1, 0).chip!.GetPotencial());
    }

    [Fact]
    public void The_sugar_walks_end_where_two_cells_point_at_each_other()
    {
        // The piece's cell sends pieces up into the sugar's cell, which sends them back down.
        TextBoard.Build("U / R^", target: FieldTarget.SugarDrop);

        // From (0, 1) the walk goes down to (0, 0), whose gravity leads up to (0, 1) again. The
        // walk has to stop at the repeat, or this call would not return.
        int score = TextBoard.Cell(0, 0).chip!.GetPotencial();

        Assert.Equal(1 + 1 + 100, score);
    }

    [Fact]
    public void Every_stone_taken_from_the_pool_gets_the_asked_level_and_its_look()
    {
        TextBoard.Build(". .");
        var fa = FieldAssistant.main!;
        var first = fa.GetNewStone(new int2(0, 0), TextBoard.Cell(0, 0).transform.position, 3)!;
        var stone = first.GetComponent<StoneChip>()!;
        Assert.Equal(3, stone.level);
        // Goes back to the pool while still at level 3, so the next user would inherit that level
        // if it were not set anew.
        first.ReturnToPool();
        World.Step();

        var again = fa.GetNewStone(new int2(1, 0), TextBoard.Cell(1, 0).transform.position, 1)!;
        // Only a reused object can show leftovers, so the test first makes sure that it got the
        // same one.
        Assert.Same(first, again);
        Assert.Equal(1, stone.level);
        // A stone of level 1 shows no number, so the text area used at level 3 has to be switched
        // off again.
        Assert.False(stone.objTextArea!.activeSelf);
        Assert.Equal("Stone", again.GetComponent<SpriteRenderer>()!.sprite);
    }
}
