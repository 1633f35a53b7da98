/*
 * Checks the boosters chosen before a level from both ends. The first tests put ids in the static
 * SUBoosterButton.bag, start a real board through BoosterRig, wait until no SUBooster object is
 * left and then read moves, time and bombs. The later ones need no board: Profile resets the world
 * and sets up a small scene with a player, Make builds a selector button by hand, and clicks or
 * switching the object on and off must change the bag and the button's look. Profile has to come
 * before Make because of that reset.
 */
namespace Brambleport.Tests.Boosters;

public class StartUpBoosterTests
{
    const string Board = "R R G B / G B R Y / B Y G R / Y G B O";

    /// <summary>
    /// Chips without a slot are not on the board and are left out.
    /// </summary>
    static int Count(string kind) => Component.FindObjectsOfType<Chip>().Count(c => c.chipType == kind && c.slot != null);

    /// <summary>
    /// This is also true when no booster object was made at all, so the tests check the effect
    /// after waiting for it.
    /// </summary>
    static bool Applied() => Component.FindObjectsOfType<SUBooster>().Length == 0;

    [Fact]
    public void Chosen_boosters_go_on_each_new_board_and_spend_nothing()
    {
        var rig = BoosterRig.Start(Board, moves: 20, beforeStart: () =>
        {
            SUBoosterButton.bag.Add("move");
            SUBoosterButton.bag.Add("bombs");
            // BoosterRig.Start empties the inventory just before it runs this callback, so counts
            // have to be set here to last.
            ProfileAssistant.main.local_profile.inventoryData["move"] = 2;
        });
        World.RunUntil(Applied, 5f);

        // The level allows 20 moves and the booster adds 3. The bombs are not owned, yet one is
        // placed, because the choice in the bag is what counts.
        Assert.Equal(23, rig.session.movesCount);
        Assert.Equal(1, Count("SimpleBomb"));
        Assert.Equal(2, rig.Owned("move"));
        Assert.Equal(0, rig.Owned("bombs"));
        Assert.Equal(SessionAssistant.BOOSTER_USE.BOOSTER, rig.session.useBooster);

        // The choice stays in the bag from level to level.
        rig.StartLevel();
        World.RunUntil(Applied, 5f);
        // Again 23 and not 26: the bonus is added to the level's own limit, not to what the last
        // round left.
        Assert.Equal(23, rig.session.movesCount);
        Assert.Equal(1, Count("SimpleBomb"));
        Assert.Equal(2, rig.Owned("move"));
        Assert.Equal(new[] { "move", "bombs" }, SUBoosterButton.bag);
    }

    [Fact]
    public void A_booster_waits_for_the_tutorial_to_end()
    {
        bool tutorial = true;
        var rig = BoosterRig.Start(Board, beforeStart: () =>
        {
            // The lambda reads the local variable on each call, so setting it to false further
            // down ends the tutorial for the game.
            SessionAssistant.tutorialRunning = () => tutorial;
            SUBoosterButton.bag.Add("bombs");
            ProfileAssistant.main.local_profile.inventoryData["bombs"] = 1;
        });
        World.RunFor(2f);
        Assert.Equal(0, Count("SimpleBomb"));

        tutorial = false;
        World.RunUntil(Applied, 5f);
        Assert.Equal(1, Count("SimpleBomb"));
    }

    /// <summary>
    /// Moves and seconds both begin at 30. The time booster adds 5 seconds and the move booster 3
    /// moves, whatever the level is limited by, and the other value stays at 30.
    /// </summary>
    [Theory]
    [InlineData("time", Limitation.Moves, 30, 35f)]  // a moves level has no clock to add to
    [InlineData("time", Limitation.Time, 30, 35f)]
    [InlineData("move", Limitation.Time, 33, 30f)]   // nothing watches the moves of a timed level
    public void A_booster_adds_to_its_own_limit(string id, Limitation limitation, int moves, float timeLeft)
    {
        var rig = BoosterRig.Start(Board, edit: p => p.limitation = limitation, beforeStart: () =>
        {
            SUBoosterButton.bag.Add(id);
            ProfileAssistant.main.local_profile.inventoryData[id] = 1;
        });
        World.RunUntil(Applied, 5f);
        Assert.Equal(moves, rig.session.movesCount);
        Assert.Equal(timeLeft, rig.session.timeLeft);
    }

    [Fact]
    public void No_free_plain_piece_places_nothing()
    {
        BoosterRig.Start("S S S / S S S", beforeStart: () => SUBoosterButton.bag.Add("bombs"));
        // With nothing but stones to choose from, the booster must still finish and remove itself
        // instead of waiting for a piece.
        World.RunUntil(Applied, 5f);
        Assert.Equal(0, Count("SimpleBomb"));
    }

    [Fact]
    public void An_unknown_id_makes_no_object()
    {
        BoosterRig.Start(Board, beforeStart: () =>
        {
            SUBoosterButton.bag.Add("rainbow");
            SUBoosterButton.bag.Add("hammer");
        });
        // Two ids give one object: the unknown one is passed over without stopping the other, and
        // both stay in the bag.
        Assert.Single(Component.FindObjectsOfType<SUBooster>());
        Assert.Equal(new[] { "rainbow", "hammer" }, SUBoosterButton.bag);
    }

    sealed class Selector
    {
        public SUBoosterButton sub = null!;
        public Button button = null!;
        public GameObject title = null!;
        public Label desc = null!, lockText = null!;
    }

    static Selector Make(string id, int limit, GameObject? title = null, Label? desc = null)
    {
        var s = new Selector();
        using (Engine.Build())
        {
            var go = new GameObject("SUBooster_" + id);
            // The object stays inactive while its fields are filled in; the test switches it on
            // later, so the button wakes with everything in place.
            go.SetActive(false);
            s.button = go.AddComponent<Button>();
            s.sub = go.AddComponent<SUBoosterButton>();
            s.sub.boosterItemId = id;
            s.sub.limit_level = limit;
            s.sub.active = new GameObject("Active", go.transform);
            s.sub.inactive = new GameObject("Inactive", go.transform);
            s.sub.selected = new GameObject("Selected", go.transform);
            s.sub.unselected = new GameObject("Unselected", go.transform);
            s.lockText = new GameObject("Lock", go.transform).AddComponent<Label>();
            s.sub.txtLimitLevel = s.lockText;
            // Passing the title and label of an earlier selector makes the two share them, which
            // the test of several buttons relies on.
            s.title = title ?? new GameObject("Title");
            s.desc = desc ?? new GameObject("Desc").AddComponent<Label>();
            s.sub.boosterTitle = s.title;
            s.sub.boosterDesc = s.desc;
        }
        return s;
    }

    static void Profile(int level, params (string id, int count)[] items)
    {
        World.Reset();
        FoundationScene.AddProjectParameters();
        FoundationScene.AddLocalization();
        FoundationScene.AddProfile();
        // The profile is read only after one frame has run, then its level and inventory are
        // replaced by the test's own.
        World.Step();
        var p = ProfileAssistant.main.local_profile;
        p.current_level = level;
        p.inventoryData.Clear();
        foreach (var (id, n) in items) p.inventoryData[id] = n;
    }

    [Fact]
    public void Tapping_chooses_boosters_in_order_and_the_last_one_off_hides_the_title()
    {
        Profile(10, ("move", 1), ("bombs", 2));
        var move = Make("move", 1);
        var bombs = Make("bombs", 1, move.title, move.desc);
        var rainbow = Make("rainbow", 1, move.title, move.desc);
        move.sub.gameObject.SetActive(true);
        bombs.sub.gameObject.SetActive(true);
        rainbow.sub.gameObject.SetActive(true);

        move.button.Click();
        bombs.button.Click();
        rainbow.button.Click(); // none owned: choosing spends nothing, so it is chosen all the same
        Assert.Equal(new[] { "move", "bombs", "rainbow" }, SUBoosterButton.bag);
        Assert.True(bombs.sub.selected!.activeSelf);
        Assert.True(rainbow.sub.equiped);
        Assert.True(move.title.activeSelf);
        string lastText = move.desc.text;
        Assert.Equal(LocalizationAssistant.main["pack_rainbow"], lastText);

        // A second tap takes the id out again. The shared title hides only when the bag is empty,
        // while the label keeps the text of the last booster chosen.
        move.button.Click();
        bombs.button.Click();
        rainbow.button.Click();
        Assert.Empty(SUBoosterButton.bag);
        Assert.False(move.title.activeSelf);
        Assert.Equal(lastText, move.desc.text);
    }

    [Fact]
    public void A_button_above_the_current_level_is_locked_and_drops_its_id()
    {
        Profile(3, ("ladybird", 5));
        SUBoosterButton.bag.Add("ladybird");
        var s = Make("ladybird", 7);
        // The id is already in the bag when the button wakes at level 3, below its limit of 7, so
        // waking must both lock the button and remove the id.
        s.sub.gameObject.SetActive(true);

        Assert.Empty(SUBoosterButton.bag);
        Assert.Equal("LV.7", s.lockText.text);
        Assert.True(s.sub.inactive!.activeSelf);
        Assert.False(s.sub.active!.activeSelf);
        Assert.False(s.button.IsInteractable());
    }

    [Fact]
    public void A_chosen_booster_stays_chosen_when_its_view_opens_again()
    {
        Profile(10, ("move", 3));
        var s = Make("move", 1);
        s.sub.gameObject.SetActive(true);
        s.button.Click();
        // Switching the object off and on stands for closing and reopening the view. The button
        // must find its choice in the bag again and not add it a second time.
        s.sub.gameObject.SetActive(false);
        s.sub.gameObject.SetActive(true);
        Assert.True(s.sub.equiped);
        Assert.Equal(new[] { "move" }, SUBoosterButton.bag);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void The_locker_follows_the_level_about_to_be_played(int level, bool locked)
    {
        // The player's level of 20 is far above the button's limit of 1, so the button's own lock
        // stays out of it; only the level in LevelProfile.main differs between the two cases.
        Profile(20, ("bombs", 2));
        LevelProfile.main = new LevelProfile { level = level };
        var s = Make("bombs", 1);
        var icon = new GameObject("Icon", s.sub.transform).AddComponent<Image>();
        icon.sprite = "SimpleBomb";
        var locker = s.sub.gameObject.AddComponent<SUBoosterLocker>();
        locker.lockedIcon = "Lock";
        s.sub.gameObject.SetActive(true);
        // chosen earlier; the view opens again
        s.sub.gameObject.SetActive(false);
        // The id is added while the object is off, so the next activation has to deal with a
        // choice made earlier: at level 3 it is dropped, at level 5 it is kept.
        SUBoosterButton.bag.Add("bombs");
        s.sub.gameObject.SetActive(true);

        Assert.Equal(locked ? "Lock" : "SimpleBomb", icon.sprite);
        Assert.Equal(!locked, SUBoosterButton.bag.Contains("bombs"));
        Assert.Equal(!locked, s.button.enabled);
        Assert.Equal(!locked, s.sub.selected!.activeSelf);
        // Hidden in both cases: an open button shows its selected look because it is chosen, and a
        // locked one shows neither.
        Assert.False(s.sub.unselected!.activeSelf);
    }
}
