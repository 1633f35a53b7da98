namespace Brambleport.Tests.Meta;

/// <summary>
/// Checks the stack rules of WindowManager without a shell: one window visible at a time, closing
/// from the top, and a delayed close for an animated window.
/// </summary>
public class WindowStackTests
{
    /// <summary>
    /// The dim object starts inactive, so finding it active later proves that the manager turned it
    /// on.
    /// </summary>
    static (WindowManager wm, GameObject bg) Make()
    {
        World.Reset();
        var wm = World.Make<WindowManager>("Windows");
        var bg = new GameObject("Dim");
        bg.SetActive(false);
        wm.bBackGround = bg;
        return (wm, bg);
    }

    /// <summary>
    /// The Animator decides how a window closes: without one it is hidden at once, with one it
    /// stays active for a while after the close call.
    /// </summary>
    static GameObject Window(string name, bool animated)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (animated) go.AddComponent<Animator>();
        return go;
    }

    [Fact]
    public void ClosingTheTopWindowShowsTheOneBelowWithTheBackground()
    {
        var (wm, bg) = Make();
        var a = Window("A", false);
        var b = Window("B", false);
        wm.OpenWindow(a, null, false);
        Assert.False(bg.activeSelf);
        wm.OpenWindow(b);
        wm.OpenWindow(b); // already on top: pushed once
        Assert.False(a.activeSelf);
        Assert.Same(b, wm.GetOpenWindow());

        // Closing a window by name works for the top one alone: this call returns false and leaves
        // B open, while the same call succeeds further down, once A is on top.
        Assert.False(wm.CloseWindow(a, null)); // not the top one
        Assert.True(b.activeSelf);
        Assert.True(wm.CloseWindow(null));
        Assert.False(b.activeSelf);
        Assert.True(a.activeSelf);
        Assert.True(bg.activeSelf); // shown again although A was opened without it
        Assert.True(wm.CloseWindow(a, null));
        // On an empty stack closing returns false and the open window is null; neither throws.
        Assert.False(wm.CloseWindow(null));
        Assert.Null(wm.GetOpenWindow());
    }

    [Fact]
    public void AnAnimatedCloseEndsAfterItsTimeAndOnlyThenShowsTheWindowBelow()
    {
        var (wm, _) = Make();
        var a = Window("A", false);
        var b = Window("B", true);
        var events = new List<string>();
        // The handlers are attached before the first opening, so the list holds the complete order
        // of events for both windows.
        wm.WindowOpenStart += (w, _) => events.Add("open " + w.name);
        wm.WindowOpenEnd += (w, _) => events.Add("opened " + w.name);
        wm.WindowCloseStart += (w, _) => events.Add("close " + w.name);
        wm.WindowCloseEnd += (w, _) => events.Add("closed " + w.name);
        wm.OpenWindow(a);
        wm.OpenWindow(b);
        Assert.True(b.GetComponent<Animator>()!.GetBool("is_open"));
        // Long enough for the opening of B to end, so "opened B" is in the list before the close
        // begins.
        World.RunFor(0.7f);
        Assert.True(wm.CloseWindow(null));
        Assert.Equal("close B", events[^1]);
        Assert.False(b.GetComponent<Animator>()!.GetBool("is_open"));
        // The close is bracketed: after 0.2 s B is still there and A hidden, after 0.35 s in total
        // they have swapped. A change to the closing time must stay within these bounds.
        World.RunFor(0.2f);
        Assert.True(b.activeSelf);
        Assert.False(a.activeSelf);
        World.RunFor(0.15f);
        Assert.False(b.activeSelf);
        Assert.True(a.activeSelf);
        // A has no "opened" entry, as the end event came for the animated B alone, and its return
        // after B closes raises no second "open A".
        Assert.Equal(new[] { "open A", "open B", "opened B", "close B", "closed B" }, events);
    }
}

public class PopupTests
{
    /// <summary>
    /// The two rows give the price as 900: 1000 gold leaves 100 and adds five hearts, while 899 is
    /// one short, so the gold stays and the Shop opens.
    /// </summary>
    [Theory]
    [InlineData(899, 899, 0, UIAssistant.SIGNAL_NAME_STORE)]
    [InlineData(1000, 100, 5, UIAssistant.NODE_DECORATION)]
    public void HeartsForGoldOrTheStoreWhenGoldIsShort(int gold, int goldAfter, int heartsGained, string node)
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 0, gold));
        Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_HEARTPOPUP);
        w.Run(0.4f);
        w.Click("HeartPopup.Gold");
        World.Step();
        Assert.Equal(goldAfter, w.Profile.user_gold);
        Assert.Equal(heartsGained, w.Profile.user_heart);
        Assert.Equal(node, w.Node);
        Assert.Equal("0", w.parts.top.heart_number!.text); // the bar counts the hearts once the heart has flown
        var popup = w.parts.views["Popup/HeartPopup"].GetComponent<HeartPopup>()!;
        // Gold alone could not show a blocked second click, since 100 or 899 is below the price
        // anyway; that is why clickBlock is checked as well.
        w.Button("HeartPopup.Gold").Click(); // one action per showing
        Assert.Equal(goldAfter, w.Profile.user_gold);
        Assert.True(popup.clickBlock);
        w.Run(1.8f);
        Assert.Equal(heartsGained.ToString(), w.parts.top.heart_number.text);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void TheFirstShowingRestoresTheDailyAdAllowanceUntilMidnight()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 0));
        w.Profile.free_heart_refresh_time = "";
        w.Profile.free_heart_ad_limit = 0;
        Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_HEARTPOPUP);
        World.Step();
        // The allowance was set to 0 above, so the 5 can only come from showing the popup.
        Assert.Equal(5, w.Profile.free_heart_ad_limit);
        Assert.True(Moment.TryParse(w.Profile.free_heart_refresh_time, out var at));
        Assert.Equal(Moment.NextMidnight(), at);
        var popup = w.parts.views["Popup/HeartPopup"].GetComponent<HeartPopup>()!;
        Assert.True(popup.ADHeartView!.activeSelf);

        w.Profile.free_heart_ad_limit = 0; // spent today: the offer stays hidden until the reset moment
        // Called directly while the stored reset moment is still ahead, so it must not refill the
        // allowance.
        popup.CheckRefreshTime();
        Assert.False(popup.ADHeartView.activeSelf);
    }

    [Fact]
    public void ItemCountersShowZeroUntilTheProfileIsReadyAndRefreshTogether()
    {
        World.Reset();
        var label = new GameObject("Counter").AddComponent<Label>();
        var counter = label.gameObject.AddComponent<ItemCounter>();
        counter.itemID = "spoon";
        // A text the counter would not produce here, so the "0" is known to be written by Refresh.
        label.text = "?";
        counter.Refresh();
        Assert.Equal("0", label.text);

        var w = ShellWorld.Start(ShellWorld.Player(3));
        var l2 = new GameObject("Counter").AddComponent<Label>();
        var c2 = l2.gameObject.AddComponent<ItemCounter>();
        c2.itemID = "spoon";
        w.Profile.SetInventoryData("spoon", 4);
        // c2 is not refreshed on its own, so the "4" has to reach it through RefreshAll.
        ItemCounter.RefreshAll();
        Assert.Equal("4", l2.text);
    }

    [Theory]
    [InlineData(0, false)]  // the first three open items all cost more than owned
    [InlineData(1, true)]
    public void TheExitButtonDotLooksAtTheFirstThreeOpenItems(int stars, bool on)
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        var scene = DecorationProfile.main!;
        // With the next two lines the prices become 1, 2, 2 and 0. With no stars just the fourth
        // item is affordable, and the dot stays off because that one is not looked at; with one
        // star the first item turns it on.
        foreach (var s in scene.properties) s.star = 2;
        if (scene.properties.Count > 3) scene.properties[3].star = 0; // a fourth one would be free
        scene.properties[0].star = 1;
        w.Profile.user_star = stars;
        w.UI.SetActiveNodeByName(UIAssistant.NODE_INGAME);
        World.Step();
        var exit = Component.FindObjectOfType<InGameExitButton>()!;
        exit.OnShow();
        Assert.Equal(on, exit.noticeObj!.activeSelf);
    }

    // Past the last shipped level the button opens the replay cycle's level: it looks as usual and names it.
    // Only settings without a replay cycle leave nothing to open, and then it turns grey.
    [Theory]
    [InlineData(81, 0, true, "61", false)]
    [InlineData(90, 1, true, "70", false)]
    [InlineData(3, 0, true, "3", false)]
    [InlineData(81, 0, false, "81", true)]
    public void ThePlayButtonNamesTheLevelItOpensAndTurnsGreyOnlyWithNothingToOpen(int current, int repeat, bool replays, string label, bool grey)
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        // Setting the repeat level to the total takes the replay cycle away; level 81 then keeps
        // its own number and the button turns grey.
        if (!replays) ProjectParameters.main.repeatLevel = ProjectParameters.main.totalLevels;
        w.Profile.current_level = current;
        w.Profile.level_repeat = repeat;
        var pb = w.Button("PlayButton").GetComponent<PlayButton>()!;
        var star = w.parts.views["Popup/" + UIAssistant.SIGNAL_NAME_STARPOPUP].GetComponent<NeedStarPopup>()!;
        // Both OnShow calls come after the profile and parameters are changed, so the label and
        // the look are worked out from the values of this row.
        pb.OnShow();
        star.OnShow();
        Assert.Equal(label, pb.levelText!.text);
        foreach (var image in new[] { pb.buttonImage!, star.buttonImage! })
        {
            // The normal look means no material at all, so a button that was grey before must have
            // its material set back to null.
            Assert.Equal(grey ? LevelEntry.GreyMaterial : null, image.material);
            Assert.Equal(grey ? LevelEntry.GreySprite : "ButtonGreen", image.sprite);
        }
        Assert.Equal(repeat, w.Profile.level_repeat); // naming the level moves no cycle on
    }
}

/// <summary>
/// A popup blocks its buttons after one action, so it has to arm them again when the Shop above it
/// closes. Open brings up the popup; the test then goes to the Shop and back before trying the
/// button.
/// </summary>
public class ShopOverAPopupTests
{
    // each popup with too little gold (and a video ready), and the button of it that opens the Shop
    internal static (ShellWorld w, string shopButton) Open(string popup)
    {
        ShellWorld w;
        switch (popup)
        {
            case UIAssistant.SIGNAL_NAME_HEARTPOPUP:
                w = ShellWorld.Start(ShellWorld.Player(3, 0, 100));
                // The ads are started before the popup is shown, so a video is ready when it
                // opens.
                RewardedVideoTests.StartAds(AdViewer.WatchToEnd);
                Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_HEARTPOPUP);
                w.Run(0.4f);
                return (w, "HeartPopup.Gold");
            case UIAssistant.SIGNAL_NAME_STOREBOOSTER:
                w = ShellWorld.Start(ShellWorld.Player(2, gold: 100));
                // With none of this booster owned, a click on it leads to the popup that sells it.
                w.Profile.inventoryData["cross"] = 0;
                w.PlayUntilTheBoardPlays();
                World.RunUntil(() => SessionAssistant.main!.CanIWait(), 10f);
                w.Click("Booster.cross");
                w.Run(0.5f);
                return (w, "StoreBooster.Buy");
            // Any other name ends in the out-of-moves window, so a new popup needs its own case;
            // the node assertion in the test would catch a missing one.
            default:
                w = RewardedVideoTests.OutOfMoves(AdViewer.WatchToEnd);
                return (w, "LevelFail.Coin");
        }
    }

    /// <summary>
    /// Pairs of popup and button; a button added to one of these popups needs a row here to be
    /// covered.
    /// </summary>
    public static TheoryData<string, string> Buttons => new()
    {
        { UIAssistant.SIGNAL_NAME_HEARTPOPUP, "HeartPopup.Gold" },
        { UIAssistant.SIGNAL_NAME_HEARTPOPUP, "HeartPopup.Video" },
        { UIAssistant.SIGNAL_NAME_HEARTPOPUP, "HeartPopup.Close" },
        { UIAssistant.SIGNAL_NAME_STOREBOOSTER, "StoreBooster.Buy" },
        { UIAssistant.SIGNAL_NAME_STOREBOOSTER, "StoreBooster.Close" },
        { UIAssistant.NODE_LEVEL_FAIL, "LevelFail.Coin" },
        { UIAssistant.NODE_LEVEL_FAIL, "LevelFail.Video" },
        { UIAssistant.NODE_LEVEL_FAIL, "LevelFail.Back" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryButtonAnswersAgainOnceTheShopOverThePopupCloses(string popup, string button)
    {
        var (w, shopButton) = Open(popup);
        Assert.Equal(popup, w.Node);
        w.Click(shopButton);
        World.Step();
        Assert.Equal(UIAssistant.SIGNAL_NAME_STORE, w.Node);
        w.Run(0.4f);
        w.Click(UIAssistant.SIGNAL_NAME_STORE + ".OK");
        World.Step();
        Assert.Equal(popup, w.Node);
        w.Run(0.4f);

        // an answer: another window, the video's spinner, or something bought
        (string, int, int, int) State() => (w.Node, w.UI.loadingViewCount, w.Profile.user_gold, w.Profile.user_heart);
        // The tuple compares by value, so one changed part is enough: Close changes the node, a
        // video raises the spinner count, and a purchase without enough gold leads to the Shop
        // again.
        var before = State();
        w.Click(button);
        World.Steps(2);
        Assert.NotEqual(before, State());
        Engine.ThrowIfErrors();
    }
}

/// <summary>A window opened over another: the dim layer lies between them, so the one below is dimmed and takes no taps.</summary>
public class WindowOverWindowTests
{
    /// <summary>
    /// Opens the lower window, then clicks the button in it that brings up the upper one. The node
    /// is asserted before returning, so callers can rely on both windows being open.
    /// </summary>
    static ShellWorld Open(string lower, string upper)
    {
        ShellWorld w;
        switch (lower)
        {
            case UIAssistant.NODE_SETTINGS:
                w = ShellWorld.Start(ShellWorld.Player(3));
                w.OpenSettings();
                w.Run(0.4f);
                w.Click("Settings.Quit");
                break;
            case UIAssistant.SIGNAL_NAME_STARPOPUP:
                // The player has no hearts, so Play in the star popup leads to the heart popup
                // instead of a level.
                w = ShellWorld.Start(ShellWorld.Player(3, 0, 100));
                Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_STARPOPUP);
                w.Run(0.4f);
                w.Click("StarPopup.Play");
                break;
            default: // the Shop over a popup that sells
                (w, var shop) = ShopOverAPopupTests.Open(lower);
                w.Click(shop);
                break;
        }
        World.Step();
        Assert.Equal(upper, w.Node);
        w.Run(0.4f);
        return w;
    }

    [Theory]
    [InlineData(UIAssistant.NODE_SETTINGS, UIAssistant.NODE_EXIT)]
    [InlineData(UIAssistant.SIGNAL_NAME_STOREBOOSTER, UIAssistant.SIGNAL_NAME_STORE)]
    [InlineData(UIAssistant.SIGNAL_NAME_HEARTPOPUP, UIAssistant.SIGNAL_NAME_STORE)]
    [InlineData(UIAssistant.SIGNAL_NAME_STARPOPUP, UIAssistant.SIGNAL_NAME_HEARTPOPUP)] // the one on top was made first
    public void TheDimLayerLiesBetweenAWindowAndTheOneOverIt(string lower, string upper)
    {
        var w = Open(lower, upper);
        // Among siblings a higher index is drawn later and so lies on top; the order of these
        // numbers is the order of the layers.
        int At(string name) => w.parts.views[name].transform.GetSiblingIndex();
        int below = At("Popup/" + lower), dim = At("Popup/" + UIAssistant.NAME_BACKGROUND), above = At("Popup/" + upper);
        Assert.True(below < dim && dim < above, $"{lower} at {below}, the dim layer at {dim}, {upper} at {above}");
        // The range is inclusive: with the dim layer at 4 and the upper window at 6, the bar must
        // be at 5.
        if (w.parts.top.gameObject.activeSelf)
            Assert.InRange(w.parts.top.transform.GetSiblingIndex(), dim + 1, above - 1); // the bar stays over the dim layer

        // closed again: the window below is on top of the dim layer once more
        w.UI.GoBack(false);
        World.Step();
        Assert.Equal(lower, w.Node);
        Assert.True(At("Popup/" + UIAssistant.NAME_BACKGROUND) < At("Popup/" + lower));
    }

    [Fact]
    public void ATapOnTheSettingsQuitBesideTheQuitQuestionGoesToTheDimLayer()
    {
        var w = Open(UIAssistant.NODE_SETTINGS, UIAssistant.NODE_EXIT);
        Assert.True(w.Button("Settings.Quit").TryGetScreenRect(out var min, out var size));
        // The tap goes to the centre of the button's rectangle as a screen position, not to the
        // button object, so the layering decides what receives it.
        w.input.Tap(min + size / 2f);
        World.Steps(3);
        Assert.Equal(UIAssistant.NODE_SETTINGS, w.Node); // the tap closed the question, as a tap on the dim layer does
    }
}

/// <summary>
/// Follows a rewarded video from the button to the reward, or to nothing when it is closed early,
/// never ends or has no ad service. In all these cases the spinner count must return to 0.
/// </summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Needs a started world, because it uses AdsAssistantS.Instance. The viewer's behaviour and
    /// the half-second length are set first, then it waits up to 5 s for the service to be ready.
    /// </summary>
    internal static void StartAds(AdViewer viewer)
    {
        ServiceSdks.AdsStandIn.viewer = viewer;
        ServiceSdks.AdsStandIn.videoSeconds = 0.5f;
        AdsAssistantS.Instance!.Initialize();
        World.RunUntil(() => AdsAssistantS.Instance!.IsInitialized, 5f);
    }

    [Fact]
    public void WithoutAStartedAdServiceTheVideoButtonGivesNothingAndClearsTheSpinner()
    {
        // A null viewer makes OutOfMoves skip StartAds, so the click meets a service that was not
        // initialized.
        var w = OutOfMoves(null);
        w.Click("LevelFail.Video");
        World.Steps(3);
        Assert.Equal(UIAssistant.NODE_LEVEL_FAIL, w.Node);
        Assert.Equal(0, w.UI.loadingViewCount);
        Assert.False(w.UI.loadingView!.IsActive);
        Assert.True(w.parts.views["Popup/LevelFail"].GetComponent<LevelFail>()!.canClick);
    }

    /// <summary>
    /// Plays into level 2 with five hearts and no gold, then empties the moves to reach the fail
    /// window. A null viewer leaves the ads off.
    /// </summary>
    internal static ShellWorld OutOfMoves(AdViewer? viewer)
    {
        var w = ShellWorld.Start(ShellWorld.Player(2, 5, 0));
        if (viewer is AdViewer v) StartAds(v);
        w.Run(0.3f);
        w.Click("PlayButton");
        w.RunUntilNode(UIAssistant.NODE_INGAME);
        // Moves are set to 0 once the session is playing; the level then ends through its normal
        // course, which the wait for the fail node follows.
        World.RunUntil(() => SessionAssistant.main!.isPlaying, 5f);
        SessionAssistant.main!.movesCount = 0;
        w.RunUntilNode(UIAssistant.NODE_LEVEL_FAIL);
        // Gives the window time to finish opening, so that its buttons take the caller's click.
        w.Run(0.6f);
        return w;
    }

    [Fact]
    public void AWatchedVideoGivesThreeMovesOncePerLevel()
    {
        var w = OutOfMoves(AdViewer.WatchToEnd);
        var session = SessionAssistant.main!;
        w.Click("LevelFail.Video");
        Assert.Equal(1, w.UI.loadingViewCount);
        w.RunUntilNode(UIAssistant.NODE_INGAME, 10f);
        Assert.Equal(3, session.movesCount);
        Assert.True(session.extraVideoDone);
        Assert.Equal(1, session.extraMoveCount);
        Assert.Equal(0, w.UI.loadingViewCount);
        Assert.False(w.UI.loadingView!.IsActive);

        w.Run(1.5f);
        // Runs out of moves a second time in the same session: extraVideoDone is set by now, so
        // the fail window must come up without the video offer.
        session.movesCount = 0;
        w.RunUntilNode(UIAssistant.NODE_LEVEL_FAIL);
        var fail = w.parts.views["Popup/LevelFail"].GetComponent<LevelFail>()!;
        Assert.False(fail.adButtonFrame!.activeSelf);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void AVideoClosedEarlyGivesNothingAndTheWindowStaysArmed()
    {
        var w = OutOfMoves(AdViewer.CloseEarly);
        var fail = w.parts.views["Popup/LevelFail"].GetComponent<LevelFail>()!;
        w.Click("LevelFail.Video");
        // Waits for the spinner to go rather than for a node, since the node does not change when
        // no reward is given.
        World.RunUntil(() => w.UI.loadingViewCount == 0, 10f);
        Assert.Equal(UIAssistant.NODE_LEVEL_FAIL, w.Node);
        Assert.Equal(0, SessionAssistant.main!.movesCount);
        Assert.True(fail.canClick);
        Assert.False(w.UI.loadingView!.IsActive);
    }

    [Fact]
    public void AVideoThatNeverEndsGivesNothingAfterTwoMinutesAndTheSpinnerGoes()
    {
        var w = OutOfMoves(AdViewer.StayOpen);
        var fail = w.parts.views["Popup/LevelFail"].GetComponent<LevelFail>()!;
        w.Click("LevelFail.Video");
        w.Run(60f);
        Assert.True(w.UI.loadingView!.IsActive); // a long video is waited for
        // The limit is counted from the click, and 60 s have passed already, so waiting one more
        // full limit leaves room to spare.
        World.RunUntil(() => w.UI.loadingViewCount == 0, AdsAssistantS.RewardedShowLimit);
        Assert.False(w.UI.loadingView.IsActive);
        Assert.Equal(UIAssistant.NODE_LEVEL_FAIL, w.Node);
        Assert.Equal(0, SessionAssistant.main!.movesCount);
        Assert.True(fail.canClick); // the player may try again
        Assert.Equal(AdsAssistantS.RewardStatus.FAIL, AdsAssistantS.Instance!.rewardStatus);
    }

    [Theory]
    [InlineData(AdViewer.WatchToEnd, 1, 4)]
    [InlineData(AdViewer.CloseEarly, 0, 5)]
    public void TheHeartPopupVideoGivesAHeartFromTheDailyAllowance(AdViewer viewer, int hearts, int allowance)
    {
        // Starting with no hearts makes the expected count equal to the reward: 1 when watched to
        // the end, 0 when closed early.
        var w = ShellWorld.Start(ShellWorld.Player(3, 0));
        StartAds(viewer);
        Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_HEARTPOPUP);
        w.Run(0.4f);
        var popup = w.parts.views["Popup/HeartPopup"].GetComponent<HeartPopup>()!;
        popup.OnADButtonClick();
        World.RunUntil(() => w.UI.loadingViewCount == 0 && !w.UI.loadingView!.IsActive, 10f);
        Assert.Equal(hearts, w.Profile.user_heart);
        Assert.Equal(allowance, w.Profile.free_heart_ad_limit);
        // After a heart is given the popup stays blocked; without one clickBlock must be off
        // again, so the player can make another try.
        Assert.Equal(hearts == 0, !popup.clickBlock);
    }
}
