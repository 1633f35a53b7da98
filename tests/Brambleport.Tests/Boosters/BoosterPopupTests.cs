/*
 * Plays the in-level booster buttons, the aim popup and the booster store through the whole game
 * shell, and checks what is spent, bought and shown. The popup tests begin with OnBoard, which
 * goes from the start screen to a settled board with known gold and item counts; they then press
 * buttons, let frames run and read the current node, the profile and the badges. Whether the board
 * input is enabled serves as a signal: it is off while a booster logic is active and back on once
 * that logic has ended. StartUpRowTests stays on the row shown before a level and reads its counts
 * and the static bag of choices.
 */
using Brambleport.Tests.Meta;

namespace Brambleport.Tests.Boosters;

public class BoosterPopupTests
{
    /// <summary>The game on the board of a level past the tutorials, with the given gold and crosses.</summary>
    static ShellWorld OnBoard(int gold = 1000, int crosses = 1, int spoons = 1)
    {
        var w = ShellWorld.Start(ShellWorld.Player(2, gold: gold));
        w.Run(0.5f);
        // The counts are written into the live profile before the level is entered, so the board
        // opens with them.
        w.Profile.inventoryData["cross"] = crosses;
        w.Profile.inventoryData["spoon"] = spoons;
        w.Click("PlayButton");
        w.RunUntilNode(UIAssistant.NODE_INGAME);
        // Reaching the in-game node is not enough: the booster buttons refuse while pieces move,
        // so a click on an unsettled board would do nothing.
        World.RunUntil(() => SessionAssistant.main!.CanIWait(), 10f);
        World.RunFor(0.5f);
        return w;
    }

    static bool Controller => ControlAssistant.main!.enabled;

    // The plain piece nearest the board's middle, clear of the bars and popups at the screen's edges.
    static Slot PlainCell() => Slot.all.Values.OrderBy(s => s.transform.position.LengthSquared())
        .First(s => s.chip != null && s.chip.chipType == "SimpleChip" && s.block == null);

    /// <summary>
    /// The scripted pointer takes screen points, so the slot's world position is projected through
    /// the camera and the depth is dropped.
    /// </summary>
    static Vector2 Screen(Slot s)
    {
        var p = Camera.main!.WorldToScreenPoint(s.transform.position);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_aim_popup_ends_the_logic_and_gives_the_input_back_without_spending(bool backKey)
    {
        var w = OnBoard();
        w.Click("Booster.cross");
        Assert.Equal(UIAssistant.NODE_SELECTSLOTTOUSE, w.Node);
        // The reference is taken while the popup is open, so that the end of this very object can
        // be checked after the popup has closed.
        var logic = Component.FindObjectOfType<BoosterCross>()!;
        Assert.NotNull(logic);
        Assert.False(Controller);
        Assert.Equal(LocalizationAssistant.main["ITEM_DESC_USE_ITEM"], SelectSlotToUse.main!.description!.text);

        w.Run(0.5f);
        // The back key and the close button are two ways out of the popup, and both must lead to
        // the same state.
        if (backKey) w.input.Back();
        else w.Click("SelectSlotToUse.Close");
        World.Steps(3);

        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.True(logic.IsDestroyed);
        Assert.True(Controller);
        Assert.Equal(1, w.Profile.GetInventoryData("cross"));
        Assert.Null(SelectSlotToUse.main.boosterLogic);
    }

    [Fact]
    public void An_aimed_tap_spends_the_item_and_closes_the_popup_and_the_badge_turns_to_plus()
    {
        // With a single cross, one use brings the count to 0, which is what switches the badge
        // from the number to the plus.
        var w = OnBoard(crosses: 1);
        var button = w.Button("Booster.cross").GetComponent<BoosterButton>()!;
        Assert.True(button.countObject!.activeSelf);
        w.Click("Booster.cross");
        w.Run(0.5f);
        var cell = PlainCell();
        // The piece is remembered because the cell may be filled again after the hit; only a
        // comparison with the old piece shows that it was removed.
        var piece = cell.chip!;
        w.input.Tap(Screen(cell));
        World.RunUntil(() => w.Node == UIAssistant.NODE_INGAME, 5f);
        World.Step();

        Assert.Equal(0, w.Profile.GetInventoryData("cross"));
        Assert.NotSame(piece, cell.chip);
        Assert.True(Controller);
        Assert.Empty(Component.FindObjectsOfType<BoosterCross>());
        Assert.False(button.countObject.activeSelf);
        Assert.True(button.plusObject!.activeSelf);
    }

    [Fact]
    public void A_button_refuses_while_pieces_move_and_a_second_tap_makes_no_second_logic()
    {
        var w = OnBoard();
        var piece = PlainCell().chip!;
        // One busy piece is enough to make the board count as moving, without a real swap.
        piece.busy = true;
        w.Button("Booster.cross").Click();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        piece.busy = false;

        w.Click("Booster.cross");
        // The cross popup is open by now. The search goes by the base type, so a spoon logic made
        // by this second click would raise the count to two.
        w.Button("Booster.spoon").Click();
        Assert.Single(Component.FindObjectsOfType<IBoosterLogic>());
    }

    /// <summary>
    /// Three spoons cost 1900 and three crosses 3900. With 1900 gold a spoon purchase leaves 0 gold
    /// and 3 spoons; with 1899, one short, gold and inventory stay as they are and the gold store
    /// opens.
    /// </summary>
    [Theory]
    [InlineData("spoon", 1900, 0, 3)]
    [InlineData("spoon", 1899, 1899, 0)]
    [InlineData("cross", 3900, 0, 3)]
    public void The_store_sells_three_for_the_price_or_sends_the_player_to_the_gold_store(string item, int gold, int goldLeft, int owned)
    {
        var w = OnBoard(gold: gold, crosses: 0, spoons: 0);
        // With none owned, the same button opens the store instead of the aim popup, and no logic
        // object is made.
        w.Click("Booster." + item);
        Assert.Equal(UIAssistant.SIGNAL_NAME_STOREBOOSTER, w.Node);
        Assert.Empty(Component.FindObjectsOfType<IBoosterLogic>());
        World.RunFor(0.5f);

        w.Click("StoreBooster.Buy");
        World.RunFor(1.5f);

        Assert.Equal(goldLeft, w.Profile.user_gold);
        Assert.Equal(owned, w.Profile.GetInventoryData(item));
        Assert.Equal(owned > 0 ? UIAssistant.SIGNAL_NAME_STOREBOOSTER : UIAssistant.SIGNAL_NAME_STORE, w.Node);
        var badge = w.Button("Booster." + item).GetComponent<BoosterButton>()!;
        Assert.Equal(owned > 0, badge.countObject!.activeSelf);
        if (owned > 0) Assert.Equal("3", badge.countObject.GetComponentInChildren<Label>()!.text);
        // The 1.5 seconds after the click must outlast the icon that flies after a purchase, so
        // none may be left behind.
        Assert.Null(GameObject.Find("FlyingBooster"));
    }

    [Fact]
    public void Two_quick_purchases_add_six_and_a_store_without_a_product_takes_no_gold()
    {
        var w = OnBoard(gold: 10000, crosses: 0);
        w.Click("Booster.cross");
        World.RunFor(0.5f);
        w.Click("StoreBooster.Buy");
        // The second click does not wait for the first purchase to finish, and both must count: 3
        // + 3 = 6 crosses, and 10000 - 7800 = 2200 gold.
        w.Click("StoreBooster.Buy");
        World.RunFor(1.5f);
        Assert.Equal(6, w.Profile.GetInventoryData("cross"));
        Assert.Equal(10000 - 2 * 3900, w.Profile.user_gold);

        var store = StoreBooster.main!;
        // The store has no product for this id. The popup's handlers are called directly, and the
        // gold must stay at the 2200 left by the two purchases.
        store.SetProduct("magnet", store.imageObject);
        store.OnShow();
        store.OnClickButton();
        Assert.Equal(10000 - 2 * 3900, w.Profile.user_gold);
        Assert.Equal(0, w.Profile.GetInventoryData("magnet"));
    }

    /// <summary>
    /// Logic yields forever, so it cannot end by itself, and Disable only counts instead of running
    /// the base clean-up, so the object survives to be hidden a second time.
    /// </summary>
    sealed class CountingLogic : IBoosterLogic
    {
        public int cleanUps;
        public override void Disable() => cleanUps++;
        public override IEnumerator Logic() { while (true) yield return null; }
    }

    [Fact]
    public void Hiding_the_aim_popup_twice_cleans_up_once()
    {
        var w = OnBoard();
        var logic = new GameObject("Logic").AddComponent<CountingLogic>();
        // Adding the component is enough to switch the board input off; the popup has not been
        // told of the logic yet.
        Assert.False(Controller);
        SelectSlotToUse.main!.SetProduct("cross", logic);
        SelectSlotToUse.main.OnHide();
        SelectSlotToUse.main.OnHide();
        Assert.Equal(1, logic.cleanUps);
        Assert.True(Controller);
    }
}

public class StartUpRowTests
{
    [Fact]
    public void The_start_up_row_shows_the_counts_and_chooses_even_what_the_player_lacks()
    {
        var w = ShellWorld.Start(() =>
        {
            // Player returns an action, hence the second pair of parentheses. The inventory is
            // stored after it has run, so that this text is the last one written under the key.
            ShellWorld.Player(12)();
            VelbrookPrefs.SetString(ProfileAssistant.keyInventory, "{\"cross\":1,\"move\":2,\"bombs\":0}");
        });
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(0.5f);
        var move = w.Button("SUBooster.move");
        Assert.Equal("2", move.GetComponentInChildren<ItemCounter>()!.label!.text);
        Assert.False(move.transform.Find("Active/Unselected/EmptyMask/Grey")!.gameObject.activeSelf);
        Assert.True(w.Button("SUBooster.bombs").transform.Find("Active/Unselected/EmptyMask/Grey")!.gameObject.activeSelf);

        w.Click("SUBooster.move");
        w.Click("SUBooster.bombs");
        // The bag keeps the order of the taps and takes the bombs although their count is 0;
        // choosing does not lower the shown count either.
        Assert.Equal(new[] { "move", "bombs" }, SUBoosterButton.bag);
        Assert.Equal("2", move.GetComponentInChildren<ItemCounter>()!.label!.text);
    }
}
