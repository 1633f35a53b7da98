/*
 * Puts blockers and layers on a small board of bare cells and hits them by direct calls to
 * BlockCrush or Crush, so no match or falling piece takes part. Board must come first, because Put
 * looks up the cell and wires the component to it by hand. Blocker hits are judged against
 * session.eventCount, which a test raises when the next unforced hit has to count. World then runs
 * the frames that animation and removal need. The last class uses a board built from text instead.
 */
using Tavrin.ObjectPool;

namespace Brambleport.Tests.Bombs;

/// <summary>Blockers and layers on a hand-made board of bare cells, hit directly.</summary>
public class BlockerTests
{
    /// <summary>
    /// Whatever is put on the board before eventCount is raised belongs to event 5; one increment
    /// makes the next hit come from a later event.
    /// </summary>
    static SessionAssistant Board(int width = 3, int height = 3)
    {
        SessionAssistant? session = null;
        PlayFixture.BareCells(width, height, () =>
        {
            FoundationScene.AddProjectParameters();
            BombScene.RegisterTemplates();
            session = new GameObject("SessionAssistant").AddComponent<SessionAssistant>();
        });
        session!.eventCount = 5;
        return session;
    }

    /// <summary>
    /// Does by hand what a board build would: parents the object to the cell, links cell and
    /// component both ways, sets the level and calls Initialize last, once slot and level can be
    /// read. IBlock or IBiscuit can serve as T when a test knows the kind only by its name.
    /// </summary>
    static T Put<T>(string template, int x, int y, int level = 1) where T : Component
    {
        var go = Templates.Instantiate(template)!;
        var slot = Slot.GetSlot(x, y)!;
        go.transform.SetParent(slot.transform, false);
        var c = go.GetComponent<T>()!;
        if (c is IBlock b)
        {
            slot.block = b;
            b.slot = slot;
            b.level = level;
            b.Initialize();
        }
        else if (c is IBiscuit l)
        {
            // Put removes no earlier layer itself; the test that lays glass over a biscuit depends
            // on the game code doing so.
            slot.biscuit = l;
            l.slot = slot;
            l.level = level;
            l.Initialize();
        }
        return c;
    }

    /// <summary>
    /// A candle answers a hit by lighting and stays, so it is asked for its light. For the others
    /// IsDestroying also covers a hit in progress: a key box reports it although it outlives its
    /// hits.
    /// </summary>
    static bool Accepted(IBlock b) => b is Candle c ? c.isOn() : b.IsDestroying();

    public static TheoryData<string, bool, bool, bool> GuardCases()
    {
        var data = new TheoryData<string, bool, bool, bool>();
        // Three cases for each of six kinds give 18 rows.
        foreach (var kind in new[] { "Bag", "Block", "Candle", "KeyBox", "Chocolate", "Weed" })
        {
            data.Add(kind, false, false, false); // unforced, in the event it was made: ignored
            data.Add(kind, true, false, true);   // forced, same event: passes
            data.Add(kind, false, true, true);   // unforced, a later event: passes
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GuardCases))]
    public void Hit_guard_refuses_only_unforced_hits_of_the_creation_event(string kind, bool force, bool laterEvent, bool accepted)
    {
        var session = Board();
        var block = Put<IBlock>(kind, 1, 1);
        // Raised after Put, so the blocker was made in event 5 and is hit in event 6.
        if (laterEvent) session.eventCount++;

        block.BlockCrush(force);

        // Read with no frame in between: the hit has to be accepted or refused within the call.
        Assert.Equal(accepted, Accepted(block));
    }

    [Fact]
    public void A_block_takes_one_unforced_hit_per_event()
    {
        var session = Board();
        var block = Put<Block>("Block", 1, 1, level: 2);
        session.eventCount++;
        block.BlockCrush(false);
        // Two frames let the first hit finish its animation, so it is the event rule that refuses
        // the second one. Event 6 takes the level from 2 to 1 once, event 7 from 1 to 0.
        World.Steps(2);
        block.BlockCrush(false);
        World.Steps(2);
        Assert.Equal(1, block.level);
        session.eventCount++;
        block.BlockCrush(false);
        World.Steps(2);
        Assert.Equal(0, block.level);
    }

    [Fact]
    public void A_level_3_block_takes_four_hits_showing_each_level_on_the_way()
    {
        var session = Board();
        var block = Put<Block>("Block", 1, 1, level: 3);
        var view = block.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal("Block3", view.sprite);
        var shown = new List<string?>();
        // Level 0 is still a standing block, so level 3 needs four hits: 3 to 2, 2 to 1, 1 to 0,
        // and one more to remove it.
        for (int hit = 0; hit < 3; hit++)
        {
            session.eventCount++;
            block.BlockCrush(false);
            World.Step();
            World.Step();
            shown.Add(view.sprite);
            Assert.Same(block, Slot.GetSlot(1, 1)!.block);
        }
        Assert.Equal(new[] { "Block2", "Block1", "Block0" }, shown);

        session.eventCount++;
        block.BlockCrush(false);
        World.Steps(3);
        Assert.Null(Slot.GetSlot(1, 1)!.block);
        Assert.True(block.IsDestroyed);
    }

    [Fact]
    public void A_hit_while_the_last_one_animates_completes_it_without_taking_a_second_level()
    {
        var session = Board();
        var block = Put<Block>("Block", 1, 1, level: 2);
        session.eventCount++;
        block.BlockCrush(false);
        // A forced hit gets past the event rule, so only the running animation keeps the level at
        // 1 instead of 0.
        block.BlockCrush(true);
        Assert.Equal(1, block.level);
        World.Steps(3);
        Assert.Equal(1, block.level);
    }

    [Fact]
    public void A_key_box_lets_one_lollipop_out_per_accepted_hit_while_any_is_wanted()
    {
        var session = Board();
        FoundationScene.AddPool();
        // Board sets up no target, pool or goal entry, so they are made here before the box is
        // hit.
        LevelProfile.main = new LevelProfile { target = FieldTarget.Lollipop };
        var entry = new GameObject("Lollipop").AddComponent<TargetMission>();
        entry.target = FieldTarget.Lollipop;
        entry.OnShow();
        var box = Put<KeyBox>("KeyBox", 1, 1);
        session.lollipopCountTotal = 2;
        // A category with nothing active may come back as null, which counts as zero.
        int ActiveLollipops() => SPManager.instance.GetAllActiveCategoryItem("Lollipop")?.Count ?? 0;

        var left = new List<int>();
        for (int hit = 0; hit < 3; hit++)
        {
            session.eventCount++;
            box.BlockCrush(false);
            // The second hit falls in the same event and must release nothing: the wanted count
            // goes 2, 1, 0 and then stays at 0.
            box.BlockCrush(false);
            World.RunFor(2f);
            left.Add(session.lollipopCountTotal);
        }

        Assert.Equal(new[] { 1, 0, 0 }, left);
        Assert.Equal(0, ActiveLollipops());
        Assert.Same(box, Slot.GetSlot(1, 1)!.block);
    }

    [Fact]
    public void A_lit_candle_stays_on_its_cell_and_keeps_cell_gravity_off()
    {
        var session = Board();
        var candle = Put<Candle>("Candle", 1, 1);
        var gravity = Slot.GetSlot(1, 1)!.GetComponent<SlotGravity>()!;
        // The candle's set-up switched the cell's gravity off; the end of the test shows that it
        // returns once the candle object is destroyed.
        Assert.False(gravity.enabled);
        session.eventCount++;
        candle.BlockCrush(false);
        World.Steps(30);
        Assert.True(candle.isOn());
        Assert.Same(candle, Slot.GetSlot(1, 1)!.block);
        Assert.False(candle.CanRemoveBy());
        Component.Destroy(candle.gameObject);
        World.Step();
        Assert.True(gravity.enabled);
    }

    [Fact]
    public void A_biscuit_of_level_2_crushed_twice_in_one_event_is_gone()
    {
        Board();
        var biscuit = Put<Biscuit>("Biscuit", 0, 0, level: 2);
        World.Step();
        Assert.Equal("Biscuit2", biscuit.GetComponentInChildren<SpriteRenderer>()!.sprite);
        // No event is raised between the two calls: unlike a blocker, a biscuit loses a level on
        // each of them, 2 to 1 and then gone.
        biscuit.Crush();
        Assert.Equal(1, biscuit.level);
        Assert.Equal("Biscuit1", biscuit.GetComponentInChildren<SpriteRenderer>()!.sprite);
        biscuit.Crush();
        // The cell lets go of the biscuit at once, while the object itself is destroyed by the
        // next frame.
        Assert.Null(Slot.GetSlot(0, 0)!.biscuit);
        World.Step();
        Assert.True(biscuit.IsDestroyed);
    }

    [Fact]
    public void Glass_growth_adds_one_layer_per_seed_on_free_neighbours_and_stops_when_none_is_free()
    {
        Board(3, 1);
        FoundationScene.AddContent();
        Put<Glass>("Glass", 0, 0);
        Put<IBlock>("Block", 2, 0);
        // Two seeds and one free neighbour: one seed is spent, one is left over, and the layers go
        // from 1 to 2.
        Glass.seed = 2;

        Glass.Grow();

        // (1, 0) is the only free neighbour; (2, 0) has a blocker.
        Assert.IsType<Glass>(Slot.GetSlot(1, 0)!.biscuit);
        Assert.Null(Slot.GetSlot(2, 0)!.biscuit);
        Assert.Equal(1, Glass.seed);
        Assert.Equal(2, Glass.all.Count);
        Assert.Equal("New_Glass", Slot.GetSlot(1, 0)!.biscuit!.name);
    }

    [Fact]
    public void A_glass_layer_that_replaces_a_biscuit_leaves_no_biscuit_object_behind()
    {
        Board();
        var biscuit = Put<Biscuit>("Biscuit", 1, 1, level: 3);
        var glass = Put<Glass>("Glass", 1, 1);
        World.Step();
        Assert.Same(glass, Slot.GetSlot(1, 1)!.biscuit);
        Assert.True(biscuit.IsDestroyed);
        // The search includes inactive children, so a biscuit that was merely hidden would be
        // found.
        Assert.Empty(Slot.GetSlot(1, 1)!.GetComponentsInChildren<Biscuit>(true));
    }

    [Fact]
    public void A_glass_hit_breaks_it_once_and_records_the_move()
    {
        var session = Board();
        var glass = Put<Glass>("Glass", 1, 1);
        // The move number differs from eventCount, which is 5, so recording the wrong counter
        // would show.
        session.swapEvent = 7;
        glass.Crush();
        glass.Crush();
        Assert.Equal(7, Glass.lastJamCCrush);
        World.RunFor(1f);
        Assert.Null(Slot.GetSlot(1, 1)!.biscuit);
        Assert.Empty(Glass.all);
    }

    [Fact]
    public void A_weed_hit_records_the_move_it_was_hit_in()
    {
        var session = Board();
        var weed = Put<Weed>("Weed", 1, 1);
        session.eventCount++;
        // Move 4 against event 6 again tells the two counters apart.
        session.swapEvent = 4;
        weed.BlockCrush(false);
        Assert.Equal(4, Weed.lastWeedCrush);
        World.RunFor(1f);
        Assert.Empty(Weed.all);
        Assert.Null(Slot.GetSlot(1, 1)!.block);
    }

    [Fact]
    public void Thorns_take_no_hits_at_all()
    {
        var session = Board();
        var thorn = Put<Thorn>("Thorn", 1, 1);
        session.eventCount += 3;
        // Forced and three events late, the hit meets both conditions that let it through on other
        // blockers.
        thorn.BlockCrush(true);
        World.Steps(30);
        Assert.Same(thorn, Slot.GetSlot(1, 1)!.block);
        Assert.Single(Thorn.all);
    }
}

/// <summary>
/// Shadow is worked out when a whole board is built, so this case starts from text and not from
/// bare cells.
/// </summary>
public class BlockerBoardTests
{
    [Fact]
    public void A_cell_whose_blocker_holds_its_gravity_off_at_the_build_still_gets_its_shadow()
    {
        // No generator anywhere: every cell is in shadow, the chocolate's cell included.
        TextBoard.Build(TextBoard.Level("R / G+Chocolate / B"));

        // Checks the premise first: if gravity were on in the chocolate's cell, the shadow test
        // below would prove nothing.
        Assert.False(TextBoard.Cell(0, 1).GetComponent<SlotGravity>()!.enabled);
        Assert.All(Slot.all.Values, s => Assert.True(s.GetShadow(), $"cell {s.coord}"));
    }
}
