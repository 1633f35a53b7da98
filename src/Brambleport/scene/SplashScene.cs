/*
 * Builds the start-up screen from code and wires it to its controller. Registration hands the
 * scene manager a builder, which sets up the camera and a canvas, lays the picture and loading
 * label on it, then creates the controller. The update and data-sync popups come after the
 * controller because their buttons call its methods, and it receives the finished views in its own
 * fields. Both popups grow from one shared frame that leaves them inactive, so neither shows until
 * something activates it. Positions are offsets from the parent's centre, with y pointing up.
 */
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// The first scene: the splash picture with its loading label, the update popup, the data-sync choice,
/// the start-up controller and the version check (created after the controller, so the five services
/// come up in the controller's order).
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";
    public const string LoadingText = "Loading";

    static readonly Color Ink = Color.FromHex("#5B2A86");
    static readonly Color Cream = Color.FromHex("#FFF8EC");
    static readonly Color Leaf = Color.FromHex("#2E7D32");

    /// <summary>
    /// Stores the builder under the scene's name without running it here; the controller that Build
    /// returns is dropped on this path.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, () => Build());

    public static SplashScreenAssistant Build()
    {
        ServiceSettings.Ensure();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        // Orthographic size is half the visible height in world units, so dividing by 200 makes
        // one unit 100 pixels: a screen 1920 high gives 9.6.
        cam.orthographicSize = Screen.height / 200f;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.backgroundColor = Color.FromHex("#8FB8F0");

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = canvas.transform;
        var bg = Img(root, "Background", "Background", new Vector2(Screen.width, Screen.height), Vector2.Zero, Color.white);
        bg.raycastTarget = false;

        // the splash picture: a ring of pieces around the name
        string[] pieces = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple" };
        for (int i = 0; i < pieces.Length; i++)
        {
            // Spreads the pieces evenly from 0.1π to 0.9π, which for six pieces is 18° to 162° in
            // steps of 28.8°. The division by Length - 1 needs at least two pieces; with one, 0 /
            // 0 would give a NaN position.
            float a = MathF.PI * (0.1f + 0.8f * i / (pieces.Length - 1));
            // The minus before the cosine runs the arch from left to right. Piece 0 lands near
            // (-371, 501), and pieces 2 and 3 share the top at about y 653, clear of the title at
            // y 200.
            var p = Img(root, "Piece" + i, pieces[i], new Vector2(150, 150), new Vector2(-MathF.Cos(a) * 390f, 430f + MathF.Sin(a) * 230f), Color.white);
            p.raycastTarget = false;
            p.gameObject.AddComponent<SplashBob>().phase = i * 1.1f;
        }
        var glow = Img(root, "Glow", "Glow", new Vector2(900, 600), new Vector2(0, 200), Color.white.WithAlpha(0.35f));
        glow.raycastTarget = false;
        // Repeats the title's text and size 6 to the right and 8 lower, without an outline. Change
        // both lines together or the shadow no longer fits the letters.
        Text(root, "TitleShadow", "Brambleport", 150, new Vector2(6, 192), Color.black.WithAlpha(0.18f), 0f);
        Text(root, "Title", "Brambleport", 150, new Vector2(0, 200), Color.white, 11f);
        Text(root, "Subtitle", "Match, build and bring the harbour to life", 44, new Vector2(0, 70), Color.white, 4f);

        var pill = Img(root, "LoadingPill", "RoundedRect", new Vector2(520, 110), new Vector2(0, -700), Ink.WithAlpha(0.45f));
        pill.raycastTarget = false;
        var loading = Label(root, "LoadingText", LoadingText, 56, new Vector2(0, -700), Color.white, new Vector2(500, 90));

        var splash = new GameObject("SplashScreenAssistant").AddComponent<SplashScreenAssistant>();
        splash.txtLoading = loading;
        // The popups are built under this same canvas, so anything done to the picture as a whole,
        // such as deactivating its object, reaches them too.
        splash.picture = canvas;
        splash.uiViewDownload = UpdatePopup(root, splash);
        splash.uiViewDataSync = DataSyncPopup(root, splash);

        new GameObject("VersionAssistant").AddComponent<VersionAssistant>();
        return splash;
    }

    static UIView UpdatePopup(Transform parent, SplashScreenAssistant splash)
    {
        var view = PopupFrame(parent, "UpdatePopup", "Update", new Vector2(860, 760), "A new version!");
        // Finds the panel by the name PopupFrame gives it. Renaming it there makes this null, and
        // the lines that build on the panel fail.
        var panel = view.transform.Find("Panel")!;
        Label(panel, "Message", "A fresh version of Brambleport is waiting in the store, with new levels and fixes.", 46,
            new Vector2(0, 60), Ink, new Vector2(700, 260));
        var update = ButtonOf(panel, "UpdateButton", "Update", new Vector2(0, -150), new Vector2(520, 150), Leaf);
        update.onClick.AddListener(splash.GotoUpdate);
        var later = ButtonOf(panel, "LaterButton", "Later", new Vector2(0, -300), new Vector2(360, 110), Color.FromHex("#7E57C2"));
        later.onClick.AddListener(splash.HideUpdatePopup);
        return view;
    }

    /// <summary>
    /// Builds the choice between two saves. Tapping a card reports the side to the DataSyncView on
    /// the popup, and the confirm button then acts on the side selected there.
    /// </summary>
    static UIView DataSyncPopup(Transform parent, SplashScreenAssistant splash)
    {
        var size = new Vector2(960, 1180);
        var view = PopupFrame(parent, "DataSyncPopup", "DataSync", size, "Choose your progress");
        var panel = view.transform.Find("Panel")!;
        var sync = view.gameObject.AddComponent<DataSyncView>();
        // closing without a choice plays on this device's copy and asks again at the next start
        var closeImage = Img(panel, "CloseButton", "Close", new Vector2(110, 110), new Vector2(size.X / 2f - 10, size.Y / 2f - 10), Color.white);
        // The image is centred 10 inside the panel's corner, at (470, 580) for this size, so 45 of
        // its 110 stick out past each edge. The button has a size of its own, copied from the
        // image to keep the two equal.
        var close = closeImage.gameObject.AddComponent<Button>();
        close.size = closeImage.size;
        close.buttonName = "CloseButton";
        close.onClick.AddListener(splash.HideDataSyncPopup);
        Label(panel, "Message", "Your game was saved on another device too. Which one shall we keep?", 40,
            new Vector2(0, 380), Ink, new Vector2(820, 130));
        sync.serverItem = SyncSide(panel, "ServerSide", "Cloud", DataSyncItem.DataType.SERVER, new Vector2(-215, 20));
        sync.deviceItem = SyncSide(panel, "DeviceSide", "This device", DataSyncItem.DataType.DEVICE, new Vector2(215, 20));
        // True stands for the server copy and false for the device copy; swapping them would keep
        // the wrong save. The Button is found on the card itself, where SyncSide adds it.
        sync.serverItem.GetComponent<Button>()!.onClick.AddListener(() => sync.OnClickData(true));
        sync.deviceItem.GetComponent<Button>()!.onClick.AddListener(() => sync.OnClickData(false));
        var confirm = ButtonOf(panel, "SelectButton", "Keep this one", new Vector2(0, -430), new Vector2(560, 150), Leaf);
        confirm.onClick.AddListener(() =>
        {
            // A press before a side is chosen, or while the view refuses clicks, does nothing and
            // leaves the popup open. Otherwise the choice is passed on first and the popup hidden
            // after it.
            if (!sync.canClick || sync.selectedType == DataSyncView.SELECT_TYPE.NONE) return;
            sync.OnSelectClick();
            splash.HideDataSyncPopup();
        });
        sync.selectButton = confirm.gameObject;
        sync.selectedColor = Color.FromHex("#FFE082");
        sync.defaultColor = Color.white;
        view.OnShow.AddListener(sync.OnShow);
        return view;
    }

    /// <summary>
    /// Makes one card and returns its object, which carries both the Button and the DataSyncItem
    /// the caller needs. The date and counts are placeholders here; the item gets the date label
    /// and the rows' parent.
    /// </summary>
    static GameObject SyncSide(Transform parent, string name, string heading, DataSyncItem.DataType type, Vector2 at)
    {
        var card = Img(parent, name, "RoundedRect", new Vector2(400, 560), at, Color.white);
        var go = card.gameObject;
        var button = go.AddComponent<Button>();
        button.size = card.size;
        Label(card.transform, "Heading", heading, 50, new Vector2(0, 220), Ink, new Vector2(380, 70));
        var date = Label(card.transform, "SaveDate", "00:00:00", 30, new Vector2(0, 160), Ink.WithAlpha(0.75f), new Vector2(380, 50));
        var content = new GameObject("Content", card.transform);
        (DataSyncItemInfo.ItemType kind, string icon, string caption)[] rows =
        {
            (DataSyncItemInfo.ItemType.LEVEL, "Check", "Level"),
            (DataSyncItemInfo.ItemType.STAR, "Star", "Stars"),
            (DataSyncItemInfo.ItemType.COIN, "Coin", "Coins"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var row = new GameObject(rows[i].caption, content.transform);
            // Rows sit at y 50, -70 and -190. The card's lower edge is at -280, so a fourth row,
            // at -310, would fall outside it.
            row.transform.localPosition = new Vector3(0, 50 - i * 120, 0);
            var icon = Img(row.transform, "Icon", rows[i].icon, new Vector2(80, 80), new Vector2(-130, 0), Color.white);
            icon.raycastTarget = false;
            Label(row.transform, "Caption", rows[i].caption, 36, new Vector2(-20, 0), Ink.WithAlpha(0.8f), new Vector2(140, 60));
            var info = row.AddComponent<DataSyncItemInfo>();
            // Marks which value the row shows, so the caption, icon and kind in the table above
            // must agree.
            info._type = rows[i].kind;
            info.countText = Label(row.transform, "Count", "-", 48, new Vector2(110, 0), Ink, new Vector2(160, 60));
        }
        var item = go.AddComponent<DataSyncItem>();
        item.dataType = type;
        item.saveDateText = date;
        item.content = content.transform;
        return go;
    }

    /// <summary>
    /// Makes the shared base of a popup: a screen-wide dimmer, a panel named "Panel" and a title
    /// ribbon. Callers add their content to the panel after this returns, while the popup is
    /// already inactive.
    /// </summary>
    static UIView PopupFrame(Transform parent, string name, string viewName, Vector2 size, string title)
    {
        var go = new GameObject(name, parent);
        var view = go.AddComponent<UIView>();
        view.viewCategory = UIAssistant.CATEGORY_POPUP;
        view.viewName = viewName;
        var dim = Img(go.transform, "Dim", "White", new Vector2(Screen.width, Screen.height), Vector2.Zero, Color.black.WithAlpha(0.55f));
        dim.raycastTarget = true; // holds taps away from what lies under the popup
        var panel = Img(go.transform, "Panel", "Panel", size, Vector2.Zero, Cream);
        // The ribbon straddles the panel's top edge: its centre is 20 below the edge, so 50 of its
        // 140 height rises above. On the 860 by 760 update popup it is 688 wide and centred at y
        // 360.
        var ribbon = Img(panel.transform, "Ribbon", "RoundedRect", new Vector2(size.X * 0.8f, 140), new Vector2(0, size.Y / 2 - 20), Ink);
        ribbon.raycastTarget = false;
        Text(ribbon.transform, "Title", title, 62, Vector2.Zero, Color.white, 4f);
        go.SetActive(false);
        return view;
    }

    static Button ButtonOf(Transform parent, string name, string caption, Vector2 at, Vector2 size, Color tint)
    {
        var img = Img(parent, name, "Button", size, at, tint);
        var b = img.gameObject.AddComponent<Button>();
        b.size = size;
        b.buttonName = name;
        // The caption scales with the button's height, so a 150 high button gets size 63 text. The
        // box leaves 20 free at each side.
        var l = Label(img.transform, "Label", caption, size.Y * 0.42f, new Vector2(0, 6), Color.white, new Vector2(size.X - 40, size.Y));
        l.textLabel.bold = true;
        l.textLabel.outlineWidth = 4f;
        l.textLabel.outlineColor = Color.black.WithAlpha(0.25f);
        return b;
    }

    /// <summary>
    /// Makes bold text in a box as wide as the screen and 1.3 times the font size high, 195 for the
    /// title. The outline is drawn in Ink whatever the text colour, and a width of 0 leaves it out.
    /// </summary>
    static Label Text(Transform parent, string name, string text, float size, Vector2 at, Color color, float outline)
    {
        var l = Label(parent, name, text, size, at, color, new Vector2(Screen.width, size * 1.3f));
        l.textLabel.bold = true;
        l.textLabel.outlineWidth = outline;
        l.textLabel.outlineColor = Ink;
        return l;
    }
}
