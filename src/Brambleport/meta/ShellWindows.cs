/*
 * Builds the popup windows in code, one Build method for each window or family of similar windows.
 * A method creates the view under the given root, adds the component that runs it, creates the
 * texts, pictures and buttons, and stores in the component those it needs to reach. Last it
 * connects button clicks and the view's show and hide events to the component's handlers, so after
 * building, control passes through those events. The component has to exist before its fields are
 * set or its handlers connected. Positions are offsets from the parent's centre, with y pointing
 * up.
 */
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>The shell's windows over the screens: the level windows, the heart, star and info popups and both quit questions.</summary>
public static partial class GameScene
{
    // ---- windows --------------------------------------------------------------------------------------

    internal static void BuildGoal(Parts parts, Transform root)
    {
        var size = new Vector2(860, 620);
        // the title is the level's own, written when the window shows
        var view = Ui.Window(parts, root, UIAssistant.NODE_GOAL, "", size, out var title);
        var goal = view.gameObject.AddComponent<GoalView>();
        view.OnShow.AddListener(goal.OnShow);
        Ui.Txt(view.transform, "Caption", "Goals", 54, new Vector2(0, 150), Ui.Ink, 0f);
        var list = new GameObject("Targets", view.transform);
        list.transform.localPosition = new Vector3(0, -30, 0);
        // The targets component sits on the list object, not on the view, yet it also gets the
        // window's title and the moves text, so it can write the whole window's level data.
        var targets = list.AddComponent<GoalTargets>();
        targets.title = title;
        targets.moves = Ui.Txt(view.transform, "Moves", "", 44, new Vector2(0, -210), Ui.Ink.WithAlpha(0.8f), 0f);
        // Makes the full set of entries up front, hidden, so showing a level needs no new objects.
        // All of them start at the list's centre, as no position is set here.
        for (int i = 0; i < GoalTargets.MaxEntries; i++)
        {
            var e = new GameObject("Entry" + i, list.transform);
            var icon = Img(e.transform, "Icon", "Red", new Vector2(140, 140), new Vector2(0, 20), Color.white);
            icon.raycastTarget = false;
            var count = Ui.Txt(e.transform, "Count", "", 52, new Vector2(0, -80), Ui.Ink, 0f);
            // Icon and count are added in the same pass, so index i in both lists belongs to the
            // same entry. Keep the two calls paired.
            targets.icons.Add(icon);
            targets.counts.Add(count);
            e.SetActive(false);
        }
        view.OnShow.AddListener(targets.OnShow);
    }

    internal static void BuildLevelClear(Parts parts, Transform root)
    {
        var size = new Vector2(860, 760);
        // Uses the plain View instead of Ui.Window, so the panel, ribbon and title are made by
        // hand below.
        var view = View(parts, root, UIAssistant.CATEGORY_POPUP, UIAssistant.NODE_LEVEL_CLEAR);
        var halo = Img(view.transform, "Halo", "Halo", new Vector2(1100, 1100), new Vector2(0, 180), Color.white.WithAlpha(0.85f));
        halo.raycastTarget = false;
        // Height 760 centred at -40 puts the top edge at 340, which is why the ribbon at 330 and
        // the title at 344 straddle it. Moving or resizing the panel means moving those two as
        // well.
        var panel = Img(view.transform, "Panel", "Panel", size, new Vector2(0, -40), Color.white);
        // The panel takes pointer hits over its whole area, while the pictures around it are
        // switched off so that they do not catch clicks.
        panel.raycastTarget = true;
        Img(view.transform, "Ribbon", "WindowRibbon", new Vector2(960, 190), new Vector2(0, 330), Color.white).raycastTarget = false;
        var title = Ui.Txt(view.transform, "Title", "Level complete!", 64, new Vector2(0, 344), Color.white, 6f);
        title.textLabel.outlineColor = Color.FromHex("#8A2B5E");
        var bigStar = Img(view.transform, "Star", "Star", new Vector2(300, 300), new Vector2(0, 120), Color.white);
        bigStar.raycastTarget = false;
        bigStar.gameObject.AddComponent<Breathe>();
        // Groups the reward icons and amounts, so their positions count from this object: x =
        // -180, y = 0 lies at (-180, -110) in the view. The amounts are fixed text, and no
        // reference to them is handed to LevelClear.
        var reward = new GameObject("Reward", view.transform);
        reward.transform.localPosition = new Vector3(0, -110, 0);
        Img(reward.transform, "StarIcon", "Star", new Vector2(80, 80), new Vector2(-180, 0), Color.white).raycastTarget = false;
        Ui.Txt(reward.transform, "Stars", "+1", 56, new Vector2(-90, 0), Ui.Ink, 0f);
        Img(reward.transform, "HeartIcon", "Heart", new Vector2(80, 80), new Vector2(80, 0), Color.white).raycastTarget = false;
        Ui.Txt(reward.transform, "Hearts", "+1", 56, new Vector2(170, 0), Ui.Ink, 0f);
        var clear = view.gameObject.AddComponent<LevelClear>();
        clear.imageHale = halo.transform;
        var go = Ui.Btn(view.transform, "LevelClear.Continue", "ButtonGreen", new Vector2(520, 170), new Vector2(0, -300), "Continue");
        go.onClick.AddListener(clear.OnClickButton);
        // This window uses all four stages, the start and the end of both showing and hiding. The
        // other windows here connect fewer.
        view.OnShow.AddListener(clear.OnShow);
        view.OnShowFinished.AddListener(clear.OnShowFinish);
        view.OnHide.AddListener(clear.OnHide);
        view.OnHideFinished.AddListener(clear.OnHideFinish);
    }

    internal static void BuildLevelFail(Parts parts, Transform root)
    {
        var size = new Vector2(880, 800);
        var view = Ui.Window(parts, root, UIAssistant.NODE_LEVEL_FAIL, "Out of moves!", size, out _);
        // Added before the buttons because their labels read coinReward and adReward from it. The
        // numbers are read once, at build time, so a later change to those fields does not reach
        // the labels.
        var fail = view.gameObject.AddComponent<LevelFail>();
        Ui.Txt(view.transform, "Text", "Keep playing with extra moves?", 46, new Vector2(0, 210), Ui.Ink, 0f);

        // The button's own label is left empty, since its face is put together from child texts
        // and an icon.
        var coin = Ui.Btn(view.transform, "LevelFail.Coin", "ButtonOrange", new Vector2(640, 180), new Vector2(0, 30), "");
        Ui.Txt(coin.transform, "Moves", "+" + fail.coinReward + " moves", 52, new Vector2(-100, 8), Color.white, 5f).textLabel.outlineColor = Color.FromHex("#A65A00");
        Img(coin.transform, "Coin", "Coin", new Vector2(70, 70), new Vector2(130, 8), Color.white).raycastTarget = false;
        // The price label is kept by LevelFail, unlike the moves label beside it, which stays as
        // built.
        fail.coinButtonText = Ui.Txt(coin.transform, "Price", "900", 50, new Vector2(230, 8), Color.white, 5f);
        fail.coinButtonText.textLabel.outlineColor = Color.FromHex("#A65A00");
        coin.onClick.AddListener(fail.OnClickCoinButton);

        // The video button gets a frame of its own, and LevelFail holds the frame, so one
        // SetActive on it covers the button with its icon and label. The frame stays at the view's
        // centre, so the button's offset reads as if it were placed in the view.
        var adFrame = new GameObject("AdButtonFrame", view.transform);
        var ad = Ui.Btn(adFrame.transform, "LevelFail.Video", "ButtonBlue", new Vector2(640, 180), new Vector2(0, -190), "");
        Img(ad.transform, "Video", "VideoIcon", new Vector2(90, 70), new Vector2(-200, 8), Color.white).raycastTarget = false;
        Ui.Txt(ad.transform, "Moves", "+" + fail.adReward + " moves", 52, new Vector2(60, 8), Color.white, 5f).textLabel.outlineColor = Color.FromHex("#1F4FA8");
        ad.onClick.AddListener(fail.OnClickADButton);
        fail.adButtonFrame = adFrame;

        var close = Ui.Close(view, size, "LevelFail.Back");
        // Closing goes through LevelFail's own handler, not through a BackButton as in the simpler
        // popups, so the component decides what giving up does.
        close.onClick.AddListener(fail.OnClickBackButton);
        view.OnShow.AddListener(fail.OnShow);
        view.OnShowFinished.AddListener(fail.OnShowFinish);
        view.OnHide.AddListener(fail.OnHide);
    }

    internal static void BuildLevelRetry(Parts parts, Transform root)
    {
        var size = new Vector2(860, 760);
        var view = Ui.Window(parts, root, UIAssistant.NODE_LEVEL_RETRY, "Level 1", size, out var title);
        var retry = view.gameObject.AddComponent<LevelRetry>();
        // The title label is handed over so that the text given above can be replaced by the
        // component.
        retry.txtViewTitle = title;
        Ui.Txt(view.transform, "Text", "So close! Try again?", 54, new Vector2(0, 200), Ui.Ink, 0f);
        var heart = Img(view.transform, "Heart", "HeartBroken", new Vector2(230, 230), new Vector2(0, 10), Color.white);
        heart.raycastTarget = false;
        Ui.Txt(view.transform, "Cost", "-1", 50, new Vector2(150, -60), Color.FromHex("#D8344A"), 0f);
        var again = Ui.Btn(view.transform, "LevelRetry.Retry", "ButtonGreen", new Vector2(520, 170), new Vector2(0, -240), "Try again");
        again.onClick.AddListener(retry.OnClickButton);
        var close = Ui.Close(view, size, "LevelRetry.Back");
        close.onClick.AddListener(retry.OnClickBackButton);
        view.OnShow.AddListener(retry.OnShow);
        view.OnShowFinished.AddListener(retry.OnShowFinish);
        view.OnHide.AddListener(retry.OnHide);
    }

    internal static void BuildHeartPopup(Parts parts, Transform root)
    {
        var size = new Vector2(880, 980);
        // The node is registered under the signal's name, so the same constant identifies both the
        // signal and this window.
        var view = Ui.Window(parts, root, UIAssistant.SIGNAL_NAME_HEARTPOPUP, "Out of lives", size, out _);
        var popup = view.gameObject.AddComponent<HeartPopup>();
        var bigHeart = Img(view.transform, "Heart", "Heart", new Vector2(240, 240), new Vector2(0, 230), Color.white);
        bigHeart.raycastTarget = false;
        bigHeart.gameObject.AddComponent<Breathe>();
        Ui.Txt(view.transform, "Text", "Lives refill over time, or get some now:", 40, new Vector2(0, 70), Ui.Ink, 0f);

        var gold = Ui.Btn(view.transform, "HeartPopup.Gold", "ButtonOrange", new Vector2(640, 170), new Vector2(0, -80), "");
        Img(gold.transform, "Heart", "Heart", new Vector2(70, 70), new Vector2(-220, 8), Color.white).raycastTarget = false;
        popup.heartByGold = Ui.Txt(gold.transform, "Amount", "+5", 52, new Vector2(-130, 8), Color.white, 5f);
        popup.heartByGold.textLabel.outlineColor = Color.FromHex("#A65A00");
        Img(gold.transform, "Coin", "Coin", new Vector2(70, 70), new Vector2(100, 8), Color.white).raycastTarget = false;
        popup.goldButtonText = Ui.Txt(gold.transform, "Price", "900", 50, new Vector2(210, 8), Color.white, 5f);
        popup.goldButtonText.textLabel.outlineColor = Color.FromHex("#A65A00");
        // HeartPopup gets the button's transform here but the video button's game object below, as
        // its fields have different types.
        popup.goldButton = gold.transform;
        gold.onClick.AddListener(popup.OnGoldButtonClick);

        // One parent holds the two states of the video offer. HeartPopup gets the parent and both
        // children, so it can hide the offer as a whole or swap one state for the other.
        var adView = new GameObject("ADHeartView", view.transform);
        popup.ADHeartView = adView;
        var adDefault = new GameObject("Default", adView.transform);
        popup.defaultADHeart = adDefault;
        var adInfinity = new GameObject("Infinity", adView.transform);
        // Hidden at the start, so only the default state shows until the component changes it.
        adInfinity.SetActive(false);
        popup.infinityADHeart = adInfinity;
        var ad = Ui.Btn(adDefault.transform, "HeartPopup.Video", "ButtonBlue", new Vector2(640, 170), new Vector2(0, -290), "");
        Img(ad.transform, "Video", "VideoIcon", new Vector2(90, 70), new Vector2(-200, 8), Color.white).raycastTarget = false;
        Img(ad.transform, "Heart", "Heart", new Vector2(70, 70), new Vector2(40, 8), Color.white).raycastTarget = false;
        popup.heartByAD = Ui.Txt(ad.transform, "Amount", "+1", 52, new Vector2(130, 8), Color.white, 5f);
        popup.heartByAD.textLabel.outlineColor = Color.FromHex("#1F4FA8");
        popup.ADButton = ad.gameObject;
        ad.onClick.AddListener(popup.OnADButtonClick);

        var close = Ui.Close(view, size, "HeartPopup.Close");
        // The back handler is added to the close button itself, so closing does not pass through
        // HeartPopup.
        var back = close.gameObject.AddComponent<BackButton>();
        close.onClick.AddListener(back.OnBackClick);
        view.OnShow.AddListener(popup.OnShow);
        // on top again once the Shop it opened has closed: shown again, so it takes a click again
        view.OnShownAgain.AddListener(popup.OnShow);
    }

    internal static void BuildLevelQuit(Parts parts, Transform root) =>
        BuildExit(parts, root, UIAssistant.NODE_LEVEL_QUIT, "Leave level?", "Leave", "The moves made on this board will be lost.");

    internal static void BuildGameQuit(Parts parts, Transform root) => BuildExit(parts, root, UIAssistant.NODE_EXIT, "Quit game?", "Quit", null);

    /// <summary>A quit confirmation; without a fixed text it shows the localized quit description.</summary>
    static void BuildExit(Parts parts, Transform root, string node, string titleText, string confirm, string? fixedText)
    {
        var size = new Vector2(860, 640);
        var view = Ui.Window(parts, root, node, titleText, size, out _);
        var exit = view.gameObject.AddComponent<CommonExit>();
        // Derived from the node name: a quit window built with any node other than NODE_LEVEL_QUIT
        // counts as quitting the game.
        exit.leavesLevel = node == UIAssistant.NODE_LEVEL_QUIT;
        var text = Ui.Txt(view.transform, "Description", fixedText ?? "", 46, new Vector2(0, 110), Ui.Ink, 0f);
        // Width 740 in a window of 860 leaves 60 on each side.
        text.size = new Vector2(740, 200);
        // Only a window without a fixed text hands its label to CommonExit. The level warning is
        // kept out of its reach, so the localized description cannot replace it there.
        if (fixedText == null) exit.txtDescription = text;
        // The node name is the prefix, which keeps the button names of the two quit windows apart.
        // At x = -190 and 190 with width 340, the buttons are 40 apart.
        var yes = Ui.Btn(view.transform, node + ".Confirm", "ButtonRed", new Vector2(340, 160), new Vector2(-190, -170), confirm);
        yes.onClick.AddListener(exit.OnGameQuit);
        var no = Ui.Btn(view.transform, node + ".Stay", "ButtonGreen", new Vector2(340, 160), new Vector2(190, -170), "Stay");
        // Staying is a plain step back and does not involve CommonExit; only the confirm button
        // reaches OnGameQuit.
        var back = no.gameObject.AddComponent<BackButton>();
        no.onClick.AddListener(back.OnBackClick);
        view.OnShow.AddListener(exit.OnShow);
    }

    internal static void BuildStarPopup(Parts parts, Transform root)
    {
        var size = new Vector2(860, 700);
        var view = Ui.Window(parts, root, UIAssistant.SIGNAL_NAME_STARPOPUP, "Need more stars", size, out _);
        var popup = view.gameObject.AddComponent<NeedStarPopup>();
        var star = Img(view.transform, "Star", "Star", new Vector2(220, 220), new Vector2(0, 130), Color.white);
        star.raycastTarget = false;
        Ui.Txt(view.transform, "Text", "Win levels to earn stars!", 48, new Vector2(0, -40), Ui.Ink, 0f);
        var play = Ui.Btn(view.transform, "StarPopup.Play", "ButtonGreen", new Vector2(520, 170), new Vector2(0, -200), "Play");
        // Takes the Image of the play button itself, so the component can change the button's
        // look.
        popup.buttonImage = play.GetComponent<Image>();
        play.onClick.AddListener(popup.OnStartClick);
        var close = Ui.Close(view, size, "StarPopup.Close");
        // The close button only goes back; Play is the one button that calls into NeedStarPopup.
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
        view.OnShow.AddListener(popup.OnShow);
    }

    internal static void BuildRatePopup(Parts parts, Transform root) =>
        BuildInfoPopup(parts, root, UIAssistant.SIGNAL_NAME_RATEPOPUP, "Enjoying the game?", "Thank you for playing!\nYour harbour grows with every level.");

    internal static void BuildGoldStore(Parts parts, Transform root) =>
        BuildInfoPopup(parts, root, UIAssistant.SIGNAL_NAME_STORE, "Shop", "The harbour market opens soon.\nWin levels to earn gold!");

    /// <summary>
    /// Shared by the popups that only show a text. There is no component of their own and no OnShow
    /// handler, so the text stays as passed in.
    /// </summary>
    static void BuildInfoPopup(Parts parts, Transform root, string node, string titleText, string text)
    {
        var size = new Vector2(860, 620);
        var view = Ui.Window(parts, root, node, titleText, size, out _);
        var body = Ui.Txt(view.transform, "Text", text, 46, new Vector2(0, 60), Ui.Ink, 0f);
        body.size = new Vector2(740, 260);
        var ok = Ui.Btn(view.transform, node + ".OK", "ButtonGreen", new Vector2(420, 160), new Vector2(0, -180), "OK");
        // OK and the close button do the same thing, each through a BackButton on its own object.
        ok.onClick.AddListener(ok.gameObject.AddComponent<BackButton>().OnBackClick);
        var close = Ui.Close(view, size, node + ".Close");
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
    }
}
