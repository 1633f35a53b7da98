/*
 * Builds the ranking, player-name, settings, terms and fortune wheel popups, and the decoration
 * screen's buttons that lead to three of them. Build is called from GameScene's shell: it
 * registers the templates and adds the buttons to the decoration view found in parts.views. The
 * internal Build methods each make one popup, put its controller component on the view, hand it
 * the objects it works with and connect the button clicks. BuildRanking instantiates a row
 * template at once, and the wheel is given its templates by name, so RegisterTemplates has to run
 * before either is used.
 */
using FortuneWheel;
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// The ranking board, the player-name popup, the settings and terms popups and the fortune wheel, with
/// their buttons on the decoration screen.
/// </summary>
public static class MetaMiscScene
{
    /// <summary>
    /// These names link RegisterTemplates to the wheel: BuildWheel passes them as piecePrefab and
    /// rewardObj instead of passing objects, so the registration and the wheel must go on using the
    /// same constants.
    /// </summary>
    public const string TEMPLATE_PIECE = "WheelPiece";
    public const string TEMPLATE_REWARD_ICON = "WheelRewardIcon";

    static readonly UiKit Ui = UiKit.Meta;
    static readonly Color Row = Color.FromHex("#FFF3DC");
    static readonly Color Mine = Color.FromHex("#E0457B");

    /// <summary>The wheel's pieces: category, amount and weight; the last one is the top prize of the header.</summary>
    public static readonly (GameController.RewardEnum kind, int amount, int chance, string back)[] Pieces =
    {
        (GameController.RewardEnum.Coin_1, 50, 30, "WheelSectorA"),
        (GameController.RewardEnum.Energy_5, 1, 20, "WheelSectorB"),
        (GameController.RewardEnum.Coin_3, 100, 20, "WheelSectorA"),
        (GameController.RewardEnum.SafeBox_X, 1, 5, "WheelSectorB"),
        (GameController.RewardEnum.Coin_5, 200, 12, "WheelSectorA"),
        (GameController.RewardEnum.Energy_4, 2, 8, "WheelSectorB"),
        (GameController.RewardEnum.TreasureBox_Y, 1, 3, "WheelSectorA"),
        (GameController.RewardEnum.Coin_5, 500, 2, "WheelSectorGold"),
    };

    /// <summary>
    /// A kind that is not listed falls to the last case and shows a chest without any error, as
    /// SafeBox_X and TreasureBox_Y do.
    /// </summary>
    public static string IconOf(GameController.RewardEnum kind) => kind switch
    {
        GameController.RewardEnum.Coin_1 or GameController.RewardEnum.Coin_3 or GameController.RewardEnum.Coin_5 => "Coin",
        GameController.RewardEnum.Energy_4 or GameController.RewardEnum.Energy_5 or GameController.RewardEnum.Energy_Infinity => "Heart",
        _ => "Chest",
    };

    /// <summary>The wheel's templates and the round buttons of the decoration screen; the popups are built from their rows.</summary>
    public static void Build(GameScene.Parts parts)
    {
        RegisterTemplates();
        // Without the decoration view in parts.views the buttons are left out, yet the templates
        // are registered all the same, since that has already happened.
        if (parts.views.TryGetValue(UIAssistant.CATEGORY_DECORATION + "/" + UIAssistant.NAME_DECORATION, out var deco))
            BuildDecorationButtons(parts, deco);
    }

    /// <summary>
    /// Stores builders, not objects: each takes a GameObject and adds the parts to it when the
    /// template is instantiated.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(RankingBoard.TEMPLATE_ROW, BuildRow);
        Templates.Register(TEMPLATE_PIECE, go =>
        {
            var piece = go.AddComponent<PieceObject>();
            // The sector is 395 high and centred at y = 197, so its lower end lies at about 0, the
            // piece's own origin. Turning the piece then swings the sector round that point, as a
            // wheel needs. The icon at 290 and the amount at 195 lie along the same radius.
            piece.backgroundImage = Img(go.transform, "Background", "WheelSectorA", new Vector2(334, 395), new Vector2(0, 197), Color.white);
            piece.rewardIcon = Img(go.transform, "Icon", "Coin", new Vector2(104, 104), new Vector2(0, 290), Color.white);
            piece.rewardAmount = Ui.Txt(go.transform, "Amount", "", 42, new Vector2(0, 195), Color.white, 4f);
            piece.rewardAmount.size = new Vector2(200, 56);
        });
        Templates.Register(TEMPLATE_REWARD_ICON, go =>
        {
            var img = go.AddComponent<Image>();
            img.size = new Vector2(110, 110);
            img.raycastTarget = false;
        });
    }

    /// <summary>
    /// Runs for each row made from the ranking template, the player's own row in BuildRanking among
    /// them. RankingBoardInfo is given the parts that vary from row to row; the Lv caption and the
    /// star icon are not handed over because they stay the same. A dash stands in the texts until
    /// the row is filled.
    /// </summary>
    static void BuildRow(GameObject go)
    {
        var info = go.AddComponent<RankingBoardInfo>();
        Img(go.transform, "Back", "RoundedRect", new Vector2(760, 136), Vector2.Zero, Row).raycastTarget = false;
        // The order gives the index: 0 to 2 are the medals and 3 is the badge, which is also the
        // picture the row starts with.
        info.rankImageSprites.AddRange(new[] { "Medal0", "Medal1", "Medal2", "RankBadge" });
        info.rankImage = Img(go.transform, "Rank", "RankBadge", new Vector2(104, 104), new Vector2(-310, 0), Color.white);
        info.rankText = Ui.Txt(go.transform, "RankText", "-", 40, new Vector2(-310, 0), Color.white, 4f);
        info.rankText.size = new Vector2(110, 60);
        info.countrySprites.AddRange(new[] { "Flag_US", "Flag_GB", "Flag_KR", "Flag_DE", "Flag_FR" });
        info.defaultCountrySprite = "Flag";
        info.countryImage = Img(go.transform, "Flag", "Flag", new Vector2(70, 50), new Vector2(-210, 0), Color.white);
        info.userName = Ui.Txt(go.transform, "Name", "-", 38, new Vector2(-15, 0), Ui.Ink, 0f);
        info.userName.size = new Vector2(320, 56);
        info.myUserNameColor = Mine;
        info.defaultUserNameColor = Ui.Ink;
        Img(go.transform, "StarIcon", "Star", new Vector2(56, 56), new Vector2(230, 22), Color.white).raycastTarget = false;
        info.starText = Ui.Txt(go.transform, "Stars", "-", 38, new Vector2(300, 22), Ui.Ink, 0f);
        info.starText.size = new Vector2(110, 50);
        Ui.Txt(go.transform, "LevelCaption", "Lv", 30, new Vector2(230, -30), Ui.Ink.WithAlpha(0.7f), 0f).size = new Vector2(60, 40);
        info.levelText = Ui.Txt(go.transform, "Level", "-", 34, new Vector2(300, -30), Ui.Ink, 0f);
        info.levelText.size = new Vector2(110, 46);
    }

    /// <summary>
    /// The three buttons stand in a column, 160 apart with a height of 140, which leaves 20 between
    /// them. Settings and the wheel send a show signal directly, while ranking goes through a
    /// RankingButton component that handles the click.
    /// </summary>
    static void BuildDecorationButtons(GameScene.Parts parts, UIView deco)
    {
        var settings = Round(parts, deco.transform, "Decoration.Settings", "Gear", new Vector2(-440, 700));
        settings.onClick.AddListener(static () => Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.NODE_SETTINGS));
        var rank = Round(parts, deco.transform, "Decoration.Ranking", "Trophy", new Vector2(-440, 540));
        var rb = rank.gameObject.AddComponent<RankingButton>();
        rank.onClick.AddListener(rb.OnClick);
        var wheel = Round(parts, deco.transform, "Decoration.SpinWheel", "WheelIcon", new Vector2(-440, 380));
        wheel.onClick.AddListener(static () => Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_SPINWHEEL));
    }

    static Button Round(GameScene.Parts parts, Transform parent, string key, string icon, Vector2 at)
    {
        var b = Ui.Btn(parent, key, "ButtonPurple", new Vector2(150, 140), at, "");
        // With raycastTarget off, a tap on the icon reaches the button behind it.
        Img(b.transform, "Icon", icon, new Vector2(96, 96), new Vector2(0, 6), Color.white).raycastTarget = false;
        return b;
    }

    internal static void BuildRanking(GameScene.Parts parts, Transform root)
    {
        var size = new Vector2(900, 1400);
        var view = Ui.Window(parts, root, UIAssistant.SIGNAL_NAME_RANKING, "Ranking", size);
        var scrollGo = new GameObject("GlobalScroll", view.transform);
        scrollGo.transform.localPosition = new Vector3(0, 90, 0);
        var scroll = scrollGo.AddComponent<ScrollRect>();
        scroll.size = new Vector2(800, 980);
        var content = new GameObject("Content", scrollGo.transform).AddComponent<UIElement>();
        content.size = new Vector2(800, 980);
        content.raycastTarget = false;
        scroll.content = content;

        // The result is taken as not null, so the row template must be registered by now.
        // GameScene's shell calls MetaMiscScene.Build, which registers it, ahead of
        // Popups.BuildViews.
        var mineGo = Templates.Instantiate(RankingBoard.TEMPLATE_ROW, view.transform)!;
        mineGo.name = "MyRank";
        // The scroll area is centred at 90 and 980 high, so it ends at 90 - 490 = -400. The
        // player's row is 136 high and reaches from -558 to -422, which leaves 22 free below the
        // list.
        mineGo.transform.localPosition = new Vector3(0, -490, 0);
        var back = mineGo.transform.Find("Back")?.GetComponent<Image>();
        if (back != null) back.color = Color.FromHex("#FFE08A");
        var uid = Ui.Txt(view.transform, "UserID", "", 30, new Vector2(-120, -590), Ui.Ink.WithAlpha(0.7f), 0f);
        uid.size = new Vector2(560, 44);
        uid.gameObject.AddComponent<UserID>();

        var board = view.gameObject.AddComponent<RankingBoard>();
        board.globalScroll = scroll;
        board.myGlobalRankView = mineGo.GetComponent<RankingBoardInfo>();
        view.OnShow.AddListener(board.OnShow);
        var refresh = Ui.Btn(view.transform, "Ranking.Refresh", "ButtonBlue", new Vector2(260, 110), new Vector2(290, -600), "Refresh");
        refresh.onClick.AddListener(board.OnRefresh);
        var close = Ui.Close(view, size, "Ranking.Close");
        // The BackButton component is added for its OnBackClick handler and sits on the close
        // button itself. The name and settings popups do the same.
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
    }

    internal static void BuildInputMyID(GameScene.Parts parts, Transform root)
    {
        var size = new Vector2(860, 640);
        var view = Ui.Window(parts, root, UIAssistant.SIGNAL_NAME_INPUTMYID, "Your name", size);
        Ui.Txt(view.transform, "Text", "Choose the name other players see:", 42, new Vector2(0, 150), Ui.Ink, 0f);
        var box = Img(view.transform, "InputBox", "RoundedRect", new Vector2(680, 130), new Vector2(0, 10), Color.FromHex("#EFE6FF"));
        var field = box.gameObject.AddComponent<InputField>();
        field.size = box.size;
        field.textComponent = Ui.Txt(box.transform, "Text", "", 52, Vector2.Zero, Ui.Ink, 0f);
        field.textComponent.size = new Vector2(640, 80);
        var popup = view.gameObject.AddComponent<InputMyID>();
        popup.inputField = field;
        view.OnShow.AddListener(popup.OnShow);
        view.OnShow.AddListener(field.ActivateInputField);
        var ok = Ui.Btn(view.transform, "InputMyID.OK", "ButtonGreen", new Vector2(420, 160), new Vector2(0, -190), "OK");
        ok.onClick.AddListener(popup.OnClick);
        var close = Ui.Close(view, size, "InputMyID.Close");
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
    }

    internal static void BuildSettings(GameScene.Parts parts, Transform root)
    {
        var size = new Vector2(880, 1180);
        var view = Ui.Window(parts, root, UIAssistant.NODE_SETTINGS, "Settings", size);
        // Added before the switches, because their click handlers capture it and their two
        // pictures are stored in it. Each switch passes a key string, BGM or SFX, to the same
        // OnClick that serves HELP, TERMS and PRIVACY, so these strings must match what
        // SettingsView expects.
        var settings = view.gameObject.AddComponent<SettingsView>();
        (settings.onMusic, settings.offMusic) = Switch(parts, view.transform, "Settings.Music", "Music", "MusicIcon", new Vector2(0, 330), () => settings.OnClick("BGM"));
        (settings.onSFX, settings.offSFX) = Switch(parts, view.transform, "Settings.SFX", "Sound", "SfxIcon", new Vector2(0, 170), () => settings.OnClick("SFX"));

        var auth = new GameObject("Auth", view.transform);
        auth.transform.localPosition = new Vector3(0, 10, 0);
        settings.objAuth = auth;
        // Login and logout share one place in each pair, (0, 0) for the first account and (0,
        // -150) for Apple. All four are active when built, so SettingsView, which is given them
        // below, has to hide one of each pair.
        var fbIn = Ui.Btn(auth.transform, "Settings.FacebookLogin", "ButtonBlue", new Vector2(620, 130), new Vector2(0, 0), "Connect account");
        fbIn.onClick.AddListener(settings.LoginWithFacebook);
        var fbOut = Ui.Btn(auth.transform, "Settings.FacebookLogout", "ButtonRed", new Vector2(620, 130), new Vector2(0, 0), "Disconnect");
        fbOut.onClick.AddListener(settings.LogoutWithFacebook);
        var apIn = Ui.Btn(auth.transform, "Settings.AppleLogin", "ButtonPurple", new Vector2(620, 130), new Vector2(0, -150), "Sign in with Apple");
        apIn.onClick.AddListener(settings.LoginWithApple);
        var apOut = Ui.Btn(auth.transform, "Settings.AppleLogout", "ButtonRed", new Vector2(620, 130), new Vector2(0, -150), "Sign out of Apple");
        apOut.onClick.AddListener(settings.LogoutWithApple);
        settings.bntFacebookLogin = fbIn.gameObject;
        settings.bntFacebookLogout = fbOut.gameObject;
        settings.bntAppleLogin = apIn.gameObject;
        settings.bntAppleLogout = apOut.gameObject;

        var help = Ui.Btn(view.transform, "Settings.Help", "ButtonGreen", new Vector2(250, 110), new Vector2(-275, -300), "Help");
        help.onClick.AddListener(() => settings.OnClick("HELP"));
        var terms = Ui.Btn(view.transform, "Settings.Terms", "ButtonGreen", new Vector2(250, 110), new Vector2(0, -300), "Terms");
        terms.onClick.AddListener(() => settings.OnClick("TERMS"));
        var privacy = Ui.Btn(view.transform, "Settings.Privacy", "ButtonGreen", new Vector2(250, 110), new Vector2(275, -300), "Privacy");
        privacy.onClick.AddListener(() => settings.OnClick("PRIVACY"));
        var quit = Ui.Btn(view.transform, "Settings.Quit", "ButtonOrange", new Vector2(420, 130), new Vector2(0, -450), "Quit");
        quit.onClick.AddListener(settings.ShowExit);
        view.OnShow.AddListener(settings.OnShow);
        var close = Ui.Close(view, size, "Settings.Close");
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
    }

    /// <summary>
    /// Makes one settings row and returns the two state pictures, on first and off second, which is
    /// the order the caller unpacks them in. Both are left active on the same spot, so the
    /// component that receives them has to choose which is seen. The click action belongs to the
    /// clear button behind them, so a tap runs the same action in either state.
    /// </summary>
    static (GameObject on, GameObject off) Switch(GameScene.Parts parts, Transform parent, string key, string caption, string icon, Vector2 at, Action click)
    {
        var row = new GameObject(caption, parent);
        row.transform.localPosition = new Vector3(at.X, at.Y, 0);
        Img(row.transform, "Icon", icon, new Vector2(100, 100), new Vector2(-300, 0), Color.white).raycastTarget = false;
        var l = Ui.Txt(row.transform, "Caption", caption, 52, new Vector2(-60, 0), Ui.Ink, 0f);
        l.size = new Vector2(300, 70);
        l.alignment = TextAnchor.MiddleLeft;
        var b = Ui.Btn(row.transform, key, "White", new Vector2(230, 110), new Vector2(250, 0), "");
        b.GetComponent<Image>()!.color = Color.clear;
        b.onClick.AddListener(click);
        var on = Ui.Btn(b.transform, key + ".On", "ButtonGreen", new Vector2(230, 110), Vector2.Zero, "ON").gameObject;
        var off = Ui.Btn(b.transform, key + ".Off", "ButtonRed", new Vector2(230, 110), Vector2.Zero, "OFF").gameObject;
        // the pictures only show the state; taps go to the switch behind them
        on.GetComponent<Button>()!.raycastTarget = false;
        off.GetComponent<Button>()!.raycastTarget = false;
        return (on, off);
    }

    /// <summary>
    /// This popup gets no close button: Accept is the one button made here. It carries two
    /// listeners, terms.AgreeTerms added first and the BackButton's handler second.
    /// </summary>
    internal static void BuildTerms(GameScene.Parts parts, Transform root)
    {
        var size = new Vector2(860, 700);
        var view = Ui.Window(parts, root, UIAssistant.NODE_TERMS, "Terms", size);
        var text = Ui.Txt(view.transform, "Text", "Please read and accept our terms of service\nand privacy policy to keep playing.", 40, new Vector2(0, 120), Ui.Ink, 0f);
        text.size = new Vector2(760, 200);
        var terms = view.gameObject.AddComponent<Terms>();
        var accept = Ui.Btn(view.transform, "Terms.Accept", "ButtonGreen", new Vector2(420, 160), new Vector2(0, -180), "Accept");
        accept.onClick.AddListener(terms.AgreeTerms);
        accept.onClick.AddListener(accept.gameObject.AddComponent<BackButton>().OnBackClick);
    }

    internal static void BuildWheel(GameScene.Parts parts, Transform root)
    {
        var view = View(parts, root, UIAssistant.NODE_SPINWHEEL);
        Img(view.transform, "Ribbon", "WindowRibbon", new Vector2(900, 200), new Vector2(0, 690), Color.white).raycastTarget = false;
        var title = Ui.Txt(view.transform, "Title", "Lucky Wheel", 78, new Vector2(0, 704), Color.white, 7f);
        title.textLabel.outlineColor = Color.FromHex("#8A2B5E");

        var header = new GameObject("Header", view.transform);
        header.transform.localPosition = new Vector3(0, 560, 0);
        Img(header.transform, "Pill", "TopPill", new Vector2(420, 120), Vector2.Zero, Color.white).raycastTarget = false;
        var headerIcon = Img(header.transform, "Icon", "Coin", new Vector2(96, 96), new Vector2(-110, 0), Color.white);
        headerIcon.raycastTarget = false;
        var headerText = Ui.Txt(header.transform, "Amount", "", 56, new Vector2(50, 0), Color.white, 4f);
        headerText.size = new Vector2(240, 80);
        headerIcon.gameObject.SetActive(false);
        headerText.gameObject.SetActive(false);

        var frame = new GameObject("Frame", view.transform);
        frame.transform.localPosition = new Vector3(0, 30, 0);
        Img(frame.transform, "Rim", "WheelRim", new Vector2(860, 860), Vector2.Zero, Color.white).raycastTarget = false;
        // Children made later are drawn over earlier ones, so this order puts whatever hangs under
        // Wheel above the rim and below the hub and the pointer.
        var wheelGo = new GameObject("Wheel", frame.transform);
        Img(frame.transform, "Hub", "WheelHub", new Vector2(170, 170), Vector2.Zero, Color.white).raycastTarget = false;
        var stopperGo = new GameObject("Stopper", frame.transform);
        stopperGo.transform.localPosition = new Vector3(0, 0, 0);
        // a piece turned by -90 degrees in all points right: the pointer stands there, tip to the centre
        var pointer = Img(stopperGo.transform, "Pointer", "WheelPointer", new Vector2(130, 150), new Vector2(425, 0), Color.white);
        pointer.raycastTarget = false;
        // A turn of 90 degrees takes up, (0, 1), to left, (-1, 0), so a tip drawn upward points at
        // the centre. The picture's height of 150 then lies along x from 350 to 500, which reaches
        // 45 inside the sectors' outer edge at 395.
        pointer.transform.localEulerAngles = new Vector3(0, 0, 90);
        stopperGo.AddComponent<Stopper>();

        var wheel = view.gameObject.AddComponent<GameController>();
        wheel.enabled = true;
        wheel.wheelParent = wheelGo;
        wheel.piecePrefab = TEMPLATE_PIECE;
        wheel.rewardObj = TEMPLATE_REWARD_ICON;
        wheel.placement = AdsAssistantS.Placement.DefaultRewardedVideo;
        wheel.rewardImageHeader = headerIcon;
        wheel.rewardTextHeader = headerText;
        wheel.stoper = stopperGo;
        // PiecesOfWheel must already have at least as many slots as Pieces has entries, eight
        // here, since the slots are assigned by index. The weights add up to 100 (30 + 20 + 20 + 5
        // + 12 + 8 + 3 + 2), so each can be read as a share of a hundred; the last piece, 500
        // coins, has 2. Keep that sum when changing a prize if the numbers are to stay readable
        // that way.
        for (int i = 0; i < Pieces.Length; i++)
        {
            var (kind, amount, chance, back) = Pieces[i];
            wheel.PiecesOfWheel[i] = new GameController.PieceFeatures
            {
                rewardCategory = kind, rewardAmount = amount, rewardChance = chance, backgroundSprite = back, rewardIcon = IconOf(kind),
            };
        }

        var retry = Ui.Btn(view.transform, "SpinWheel.Video", "ButtonBlue", new Vector2(560, 170), new Vector2(0, -560), "");
        Img(retry.transform, "Video", "VideoIcon", new Vector2(90, 70), new Vector2(-180, 8), Color.white).raycastTarget = false;
        Ui.Txt(retry.transform, "Caption", "Spin again", 54, new Vector2(50, 8), Color.white, 5f).textLabel.outlineColor = Color.FromHex("#1F4FA8");
        retry.onClick.AddListener(wheel.CallRewardedAd);
        var back2 = Ui.Btn(view.transform, "SpinWheel.Close", "ButtonGreen", new Vector2(420, 140), new Vector2(0, -740), "No thanks");
        back2.onClick.AddListener(wheel.OnCloseClick);
        wheel.objRetryObj = retry.gameObject;
        wheel.bntBack = back2.gameObject;
        // Both buttons are wired and handed to the wheel first and switched off last, so the popup
        // is built with neither showing, and the controller holds the references to turn them on.
        retry.gameObject.SetActive(false);
        back2.gameObject.SetActive(false);
        view.OnShow.AddListener(wheel.OnShow);

        var top = parts.top;
        // The targets are read once, while building, so a bar or icon that does not exist yet
        // leaves its target null. Coins use the gold icon, energy the heart, and items the star.
        wheel.target_coin = top != null && top.goldIcon != null ? top.goldIcon.gameObject : null;
        wheel.target_energe = top != null && top.heartIcon != null ? top.heartIcon.gameObject : null;
        wheel.target_item = top != null && top.starIcon != null ? top.starIcon.gameObject : null;
    }

    // ---- small makers ---------------------------------------------------------------------------------

    static UIView View(GameScene.Parts parts, Transform parent, string name) => GameScene.View(parts, parent, UIAssistant.CATEGORY_POPUP, name);
}
