/*
 * Uses the cross, finger, spoon, switch and shaker logics on a small fixed board, without the
 * popups around them. A test starts a BoosterRig, sets the owned counts, creates a logic object
 * from its template and taps cells through the scripted pointer. It then waits for the logic to be
 * destroyed or for the board to settle, and compares pieces, counts and input state. The logic
 * objects take the board input when they start and must give it back when they end, so
 * control.enabled is checked in most of the tests.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Boosters;

/// <summary>
/// Cells are addressed by x from the left and y from the bottom, while the board text lists the top
/// row first. In Board the empty cell is therefore (3, 3), the stone S is (3, 2) and the Y that
/// many tests tap is (1, 1).
/// </summary>
public class InLevelBoosterTests
{
    // A board with one move (the green on top swaps down to make three reds), a stone and a hole on top.
    const string Board = "R R G . / G B R S / B Y G R / Y G B O";

    /// <summary>
    /// A removed chip may be destroyed, switched off or only taken out of its slot, and any of
    /// these counts. Destruction is tested first, so the other two are not read from a destroyed
    /// chip.
    /// </summary>
    static bool Gone(Chip c) => c.IsDestroyed || !c.gameObject.activeInHierarchy || c.slot == null;

    [Theory]
    [InlineData(3, 2)] // stone
    [InlineData(3, 3)] // empty cell
    public void The_cross_ignores_a_cell_without_a_plain_piece_and_fires_on_a_later_plain_one(int badX, int badY)
    {
        var rig = BoosterRig.Start(Board);
        // Two crosses make a wrong use visible: the count must still be 2 after the bad tap and
        // exactly 1 after the good one.
        rig.Own("cross", 2);
        var logic = BoosterRig.Logic<BoosterCross>(BoosterScene.LogicCross);
        World.RunFor(0.3f);
        Assert.False(rig.control.enabled);

        rig.Tap(badX, badY);
        World.RunFor(1.5f);
        Assert.Equal(2, rig.Owned("cross"));
        Assert.False(logic.IsDestroyed);

        // the cross clears row 1 and column 1
        var hit = new List<Chip>();
        for (int i = 0; i < 4; i++)
        {
            // The chips are gathered before the tap, because the cells may hold others afterwards.
            // At i = 1 both lines name cell (1, 1), so the Contains check keeps its chip from
            // being added twice: 4 + 4 - 1 = 7 chips.
            if (BoosterRig.Cell(i, 1).chip is { } r && !r.IsStone()) hit.Add(r);
            if (BoosterRig.Cell(1, i).chip is { } c && !hit.Contains(c)) hit.Add(c);
        }
        rig.Tap(1, 1);
        World.RunUntil(() => logic.IsDestroyed, 5f);
        World.RunUntil(() => rig.session.CanIWait(), 5f);

        Assert.Equal(1, rig.Owned("cross"));
        Assert.Equal(1, rig.session.use_item_cross_count);
        Assert.All(hit, c => Assert.True(Gone(c)));
        Assert.True(rig.control.enabled);
    }

    [Fact]
    public void A_tutorial_use_of_the_cross_fires_without_spending_the_item()
    {
        var rig = BoosterRig.Start(Board);
        rig.Own("cross", 1);
        var logic = BoosterRig.Logic<BoosterCross>(BoosterScene.LogicCross);
        // This must follow the call to Logic, which sets the button type to Use, and come before
        // the tap.
        BoosterButton.bbtype = BoosterButton.BoosterButtonType.Tutorial;
        var target = BoosterRig.Cell(1, 1).chip!;
        World.RunFor(0.3f);
        rig.Tap(1, 1);
        World.RunUntil(() => logic.IsDestroyed, 5f);

        Assert.True(Gone(target));
        Assert.Equal(1, rig.Owned("cross"));
    }

    [Fact]
    public void The_finger_turns_the_piece_into_an_ultra_colour_bomb_that_clears_a_whole_colour()
    {
        var rig = BoosterRig.Start(Board);
        rig.Own("finger", 3);
        int[] before = Colours();
        var logic = BoosterRig.Logic<BoosterFinger>(BoosterScene.LogicFinger);
        var target = BoosterRig.Cell(1, 1).chip!;
        World.RunFor(0.3f);
        rig.Tap(1, 1);
        World.RunUntil(() => logic.IsDestroyed, 5f);
        World.RunUntil(() => rig.session.CanIWait(), 10f);

        int[] after = Colours();
        Assert.True(Gone(target));
        // The colour hit is not fixed, so any will do that had pieces before and has none now. The
        // first condition rules out colours that were not on the board at all.
        Assert.Contains(Enumerable.Range(0, 6), c => before[c] > 0 && after[c] == 0);
        Assert.Equal(2, rig.Owned("finger"));
        Assert.Equal(1, rig.session.use_item_finger_count);
    }

    static int[] Colours()
    {
        var n = new int[6];
        // Only plain pieces lying in a slot are counted, and the range check keeps an id outside 0
        // to 5 from indexing past the array.
        foreach (var c in Component.FindObjectsOfType<Chip>())
            if (c.chipType == "SimpleChip" && c.slot != null && c.id is >= 0 and < 6) n[c.id]++;
        return n;
    }

    [Theory]
    [InlineData(BoosterScene.LogicCross, "CrossBomb", "cross")]
    [InlineData(BoosterScene.LogicFinger, "UltraColorBomb", "finger")]
    public void A_bomb_the_board_cannot_make_leaves_the_piece_and_the_item(string template, string kind, string item)
    {
        var rig = BoosterRig.Start(Board);
        rig.Own(item, 1);
        // Without its entry in chipInfos the board cannot create this bomb. The logic must still
        // end and give the input back, but leave the piece and the item alone.
        rig.session.chipInfos.RemoveAll(i => i.name == kind);
        var logic = BoosterRig.Logic<IBoosterLogic>(template);
        var target = BoosterRig.Cell(1, 1).chip!;
        World.RunFor(0.3f);
        rig.Tap(1, 1);
        World.RunUntil(() => logic.IsDestroyed, 5f);

        Assert.Equal(1, rig.Owned(item));
        Assert.False(Gone(target));
        Assert.True(rig.control.enabled);
    }

    [Fact]
    public void The_spoon_ignores_sugar_and_destroys_the_piece_of_a_later_cell()
    {
        var rig = BoosterRig.Start("R R G U / G B R Y / B Y G R / Y G B O");
        rig.Own("spoon", 1);
        var logic = BoosterRig.Logic<BoosterCut>(BoosterScene.LogicSpoon);
        var sugar = BoosterRig.Cell(3, 3).chip!;
        World.RunFor(0.3f);
        // The U in the top right corner is the sugar. The logic must outlive this tap, because the
        // same object has to take the later tap on the blue piece.
        rig.Tap(3, 3);
        World.RunFor(1.5f);
        Assert.False(Gone(sugar));
        Assert.Equal(1, rig.Owned("spoon"));

        var blue = BoosterRig.Cell(1, 2).chip!;
        rig.Tap(1, 2);
        World.RunUntil(() => logic.IsDestroyed, 5f);
        Assert.Equal(0, rig.Owned("spoon"));
        Assert.True(Gone(blue));
        Assert.Equal(0, rig.Owned("spoon"));
        Assert.Equal(1, rig.session.use_item_spoon_count);
    }

    [Theory]
    [InlineData(true, 0)]   // an empty cell with a biscuit: the layer breaks, the spoon is spent
    [InlineData(false, 1)]  // an empty bare cell: nothing to hit, the spoon waits and is kept
    public void The_spoon_on_an_empty_cell_acts_only_on_a_biscuit(bool biscuit, int spoonsLeft)
    {
        // The biscuit layer is added through edit, which runs before the level starts, so that the
        // board is built with it.
        var rig = BoosterRig.Start("R R G . / G B R Y / B Y G R / Y G B O", biscuit ? FieldTarget.Biscuit : FieldTarget.Color,
            edit: p => { if (biscuit) p.slots.First(s => s.position == new int2(3, 3)).biscuit_level = 1; });
        rig.Own("spoon", 1);
        var logic = BoosterRig.Logic<BoosterCut>(BoosterScene.LogicSpoon);
        World.RunFor(0.3f);
        rig.Tap(3, 3);
        World.RunFor(3f);

        Assert.Equal(spoonsLeft, rig.Owned("spoon"));
        Assert.Equal(biscuit, logic.IsDestroyed);
        // The slot may have dropped its biscuit or may still refer to a destroyed one; both mean
        // that the layer is broken.
        if (biscuit) Assert.True(BoosterRig.Cell(3, 3).biscuit == null || BoosterRig.Cell(3, 3).biscuit!.IsDestroyed);
        else Assert.False(rig.control.enabled);
    }

    [Theory]
    [InlineData(BoosterScene.LogicCross)]
    [InlineData(BoosterScene.LogicSpoon)]
    [InlineData(BoosterScene.LogicFinger)]
    [InlineData(BoosterScene.LogicShake)]
    [InlineData(BoosterScene.LogicSwitch)]
    public void A_logic_object_holds_the_touch_input_off_until_it_is_disabled(string template)
    {
        var rig = BoosterRig.Start(Board);
        rig.Own("cross", 1);
        rig.Own("spoon", 1);
        rig.Own("finger", 1);
        // The switch puts its own handler in this static hook while it is active, so the old one
        // is kept to check that it comes back.
        var hook = ControlAssistant.swap;
        var logic = BoosterRig.Logic<IBoosterLogic>(template);
        World.RunFor(0.5f);
        Assert.False(rig.control.enabled);

        logic.Disable("");
        // The input must be back as soon as Disable returns, while the destruction of the object
        // is only checked one frame later.
        Assert.True(rig.control.enabled);
        World.Step();
        Assert.True(logic.IsDestroyed);
        Assert.Same(hook, ControlAssistant.swap);
        // One of each was owned, so anything spent by leaving would show as 0.
        Assert.Equal(1, rig.Owned("cross"));
        Assert.Equal(1, rig.Owned("spoon"));
        Assert.Equal(1, rig.Owned("finger"));
    }

    [Fact]
    public void The_switch_exchanges_two_distant_pieces_without_spending_a_move()
    {
        var rig = BoosterRig.Start(Board);
        int moves = rig.session.movesCount, spent = rig.session.swapEvent;
        var hook = ControlAssistant.swap;
        var logic = BoosterRig.Logic<BoosterSwitch>(BoosterScene.LogicSwitch);
        var a = BoosterRig.Cell(0, 0).chip!;
        var b = BoosterRig.Cell(3, 1).chip!;
        World.RunFor(0.3f);
        Assert.NotSame(hook, ControlAssistant.swap);

        // the same piece twice drops the first pick
        rig.Tap(0, 0);
        // This second tap undoes the pick, so (3, 1) becomes the first pick and the last tap on
        // (0, 0) the second. Were the pick kept, the tap on (3, 1) would already complete the
        // pair.
        rig.Tap(0, 0);
        rig.Tap(3, 1);
        rig.Tap(0, 0);
        World.RunFor(0.2f);
        // The board's interaction flag is down while the exchange runs; the wait below needs it up
        // again, with no swap running and the board settled.
        Assert.False(rig.session.iteraction);
        World.RunUntil(() => !rig.session.swaping && rig.session.iteraction && rig.session.CanIWait(), 5f);

        Assert.Same(a, BoosterRig.Cell(3, 1).chip);
        Assert.Same(b, BoosterRig.Cell(0, 0).chip);
        Assert.Equal(moves, rig.session.movesCount);
        Assert.Equal(spent, rig.session.swapEvent);
        // The hook is restored once the exchange is over, before Disable is called; the logic
        // itself is still there and has to be ended.
        Assert.Same(hook, ControlAssistant.swap);
        logic.Disable("");
        Assert.True(rig.control.enabled);
    }

    [Fact]
    public void The_switch_left_during_its_glove_gives_the_input_back()
    {
        var rig = BoosterRig.Start(Board);
        var hook = ControlAssistant.swap;
        var logic = BoosterRig.Logic<BoosterSwitch>(BoosterScene.LogicSwitch);
        var a = BoosterRig.Cell(0, 0).chip!;
        World.RunFor(0.3f);
        rig.Tap(0, 0);
        rig.Tap(3, 1);
        // A few frames after the second pick the exchange has begun, but the pieces have not
        // changed places yet.
        World.Steps(5);
        Assert.False(rig.session.iteraction);

        logic.Disable("");
        // Two seconds leave time for an exchange that had outlived its logic to show itself; the
        // first piece must still be in its cell.
        World.RunFor(2f);
        Assert.True(rig.session.iteraction);
        Assert.True(rig.control.enabled);
        Assert.Same(hook, ControlAssistant.swap);
        Assert.Same(a, BoosterRig.Cell(0, 0).chip);
    }

    [Fact]
    public void The_shaker_reshuffles_on_the_use_button_and_spends_nothing()
    {
        var rig = BoosterRig.Start(Board);
        rig.Own("cross", 1);
        string before = TextBoardOf(rig);
        var logic = BoosterRig.Logic<BoosterShake>(BoosterScene.LogicShake);
        World.RunFor(1f);
        // A second passes without any change, so creating the logic does not shuffle by itself: it
        // waits for UseItem.
        Assert.Equal(before, TextBoardOf(rig));

        new GameObject("Use").AddComponent<BoosterUse>().UseItem();
        World.RunFor(3f);
        World.RunUntil(() => rig.session.CanIWait(), 5f);

        Assert.False(BoosterUse.busy);
        Assert.NotEqual(before, TextBoardOf(rig));
        // The order differs but the letters are the same, so the pieces were moved around and not
        // replaced.
        Assert.Equal(Sorted(before), Sorted(TextBoardOf(rig)));
        Assert.Equal(1, rig.Owned("cross"));
        Assert.False(logic.IsDestroyed); // stays until its popup hides
    }

    static string TextBoardOf(BoosterRig rig) => Brambleport.Tests.Support.TextBoard.Dump(rig.level);

    /// <summary>
    /// Keeps only the letters and sorts them, so that two boards with the same pieces give the same
    /// text: "R G / B ." becomes "BGR".
    /// </summary>
    static string Sorted(string s) => new(s.Where(char.IsLetter).OrderBy(c => c).ToArray());
}
