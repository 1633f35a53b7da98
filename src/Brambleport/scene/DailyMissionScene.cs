/*
 * Builds the daily mission window, its row template, the button that opens the window and the
 * object carrying DailyMissionAssistant. The code here is wiring: it creates objects, fills the
 * public fields of DailyMissionItem, DailyMissionView and InGameDailyMissionButton, and binds
 * buttons and view events to their methods. Window and open button meet through one node name,
 * which BuildWindow gives its view and the button sends in a signal. Register looks up the
 * decoration screen in parts.views, so that view must be there before it runs.
 */
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>The daily mission window, its row template, the missions button with its notice dot and the mission source.</summary>
public static class DailyMissionScene
{
    public const string BUTTON_OPEN = "DailyMission.Open";

    static readonly UiKit Ui = UiKit.Missions;

    /// <summary>
    /// Hands BuildRow over as a callback under the row's key; the row is put together on whatever
    /// object the callback receives.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(DailyMissionItem.TEMPLATE_ROW, BuildRow);
    }

    /// <summary>
    /// Adds the DailyMissionItem to the given object, makes the parts as children and stores those
    /// the item needs in its fields. A part added here without its field being set stays out of the
    /// item's reach.
    /// </summary>
    static void BuildRow(GameObject go)
    {
        var item = go.AddComponent<DailyMissionItem>();
        // Star fills positions 0, 3 and 4, so a name does not identify one entry; keep the length
        // and order when changing a picture.
        item.missionIcons = new[] { "Star", "Heart", "VideoIcon", "Star", "Star" };
        item.rewardIcons = new[] { "Coin" };
        item.background = Img(go.transform, "Back", "RoundedRect", new Vector2(780, 180), Vector2.Zero, Color.white);
        item.background.raycastTarget = false;
        item.missionIcon = Img(go.transform, "Icon", "Star", new Vector2(110, 110), new Vector2(-310, 0), Color.white);
        item.missionIcon.raycastTarget = false;
        item.missionDescription = Ui.Txt(go.transform, "Description", "", 40, new Vector2(-70, 40), Ui.Ink, 0f);
        item.missionDescription.size = new Vector2(360, 56);

        var sliderGo = new GameObject("Progress", go.transform);
        sliderGo.transform.localPosition = new Vector3(-70, -30, 0);
        Img(sliderGo.transform, "Track", "RoundedRect", new Vector2(340, 40), Vector2.Zero, Color.FromHex("#E3D6F5")).raycastTarget = false;
        var fill = Img(sliderGo.transform, "Fill", "RoundedRect", new Vector2(340, 40), Vector2.Zero, Color.FromHex("#7BD36A"));
        fill.raycastTarget = false;
        // A display bar: it takes no input and catches no taps, and shows its value through the
        // Fill image made just above.
        var slider = sliderGo.AddComponent<Slider>();
        slider.size = new Vector2(340, 40);
        slider.interactable = false;
        slider.raycastTarget = false;
        slider.fillImage = fill;
        item.progress = slider;
        item.progressText = Ui.Txt(sliderGo.transform, "Text", "0/1", 30, Vector2.Zero, Color.white, 3f);

        var reward = new GameObject("Reward", go.transform);
        reward.transform.localPosition = new Vector3(150, 40, 0);
        Img(reward.transform, "Coin", "Coin", new Vector2(56, 56), new Vector2(-30, 0), Color.white).raycastTarget = false;
        item.rewardText = Ui.Txt(reward.transform, "Amount", "0", 38, new Vector2(30, 0), Ui.Ink, 0f);
        item.rewardText.size = new Vector2(90, 50);
        item.rewardObject = reward;

        // The claim buttons stand one above the other at x = 290. Both are 64 high, so the upper
        // one ends at 20 - 32 = -12 and the lower one starts at -50 + 32 = -18, which leaves a gap
        // of 6.
        item.claimButton = RowButton(go.transform, "Claim", "ButtonGreen", new Vector2(290, 20), "Claim", item.OnClickDone).gameObject;
        var ad = RowButton(go.transform, "ClaimAD", "ButtonBlue", new Vector2(290, -50), "x2", item.OnClickDoneAD);
        Img(ad.transform, "Video", "VideoIcon", new Vector2(44, 34), new Vector2(-50, 4), Color.white).raycastTarget = false;
        item.claimButtonAD = ad.gameObject;
        var done = Img(go.transform, "Done", "Check", new Vector2(90, 90), new Vector2(290, 0), Color.FromHex("#4FB548"));
        done.raycastTarget = false;
        item.doneObject = done.gameObject;
        // The tick overlaps both claim buttons, so all three start hidden and a fresh row shows
        // none of them until one is switched on.
        done.gameObject.SetActive(false);
        item.claimButton.SetActive(false);
        item.claimButtonAD.SetActive(false);
    }

    static Button RowButton(Transform parent, string name, string sprite, Vector2 at, string caption, Action click)
    {
        var b = SpriteButton(parent, name, sprite, new Vector2(180, 64), at);
        b.buttonName = "DailyMission." + name;
        var go = b.gameObject;
        b.onClick.AddListener(click);
        // The "x2" caption moves 20 to the right because BuildRow puts the video icon at the left
        // of that button; other captions stay centred.
        Ui.Txt(go.transform, "Caption", caption, 34, new Vector2(caption == "x2" ? 20 : 0, 4), Color.white, 3f).textLabel.outlineColor = Color.black.WithAlpha(0.3f);
        return b;
    }

    public static void Register(GameScene.Parts parts)
    {
        using (Engine.Build())
        {
            new GameObject("DailyMissionAssistant").AddComponent<DailyMissionAssistant>();
            BuildOpenButton(parts);
        }
    }

    /// <summary>
    /// Opens no Engine.Build scope of its own, unlike Register, so that is left to the caller.
    /// </summary>
    internal static void BuildWindow(GameScene.Parts parts, Transform root)
    {
        var size = new Vector2(880, 1020);
        var view = GameScene.View(parts, root, UIAssistant.CATEGORY_POPUP, UIAssistant.NODE_DAILYMISSION);
        var go = view.gameObject;

        Img(go.transform, "Panel", "Panel", size, Vector2.Zero, Color.white).raycastTarget = true;
        // Ribbon, title and close button follow the panel size: half of 1020 is 510, so the ribbon
        // sits at 500 and the title at 510. The bar, the labels and the content have fixed
        // positions and must be moved by hand if the size changes.
        Img(go.transform, "Ribbon", "WindowRibbon", new Vector2(760, 180), new Vector2(0, size.Y / 2f - 10), Color.white).raycastTarget = false;
        Ui.Txt(go.transform, "Title", "Daily missions", 62, new Vector2(0, size.Y / 2f), Color.white, 6f);

        var w = go.AddComponent<DailyMissionView>();
        w.refreshTimeText = Ui.Txt(go.transform, "RefreshTime", "", 40, new Vector2(60, 400), Ui.Ink, 0f);
        Ui.Txt(go.transform, "RefreshLabel", "New missions in", 36, new Vector2(-180, 400), Ui.Ink.WithAlpha(0.75f), 0f).size = new Vector2(320, 50);
        w.refreshTimeText.size = new Vector2(220, 56);

        var barGo = new GameObject("Progress", go.transform);
        barGo.transform.localPosition = new Vector3(-60, 300, 0);
        Img(barGo.transform, "Track", "RoundedRect", new Vector2(560, 56), Vector2.Zero, Color.FromHex("#E3D6F5")).raycastTarget = false;
        var fill = Img(barGo.transform, "Fill", "RoundedRect", new Vector2(560, 56), Vector2.Zero, Color.FromHex("#FFB23E"));
        fill.raycastTarget = false;
        var bar = barGo.AddComponent<Slider>();
        bar.size = new Vector2(560, 56);
        bar.interactable = false;
        bar.raycastTarget = false;
        bar.fillImage = fill;
        w.progress = bar;
        w.progressText = Ui.Txt(barGo.transform, "Text", "0%", 36, Vector2.Zero, Color.white, 4f);

        var bonus = new GameObject("BonusButton", go.transform);
        bonus.transform.localPosition = new Vector3(300, 300, 0);
        Img(bonus.transform, "Chest", "Chest", new Vector2(130, 130), Vector2.Zero, Color.white).raycastTarget = false;
        w.bonusButton = bonus.transform;
        var final = Img(bonus.transform, "FinalReward", "Coin", new Vector2(90, 90), Vector2.Zero, Color.white);
        final.raycastTarget = false;
        final.gameObject.SetActive(false);
        w.finalReward = final.gameObject;
        w.finalRewardImage = final;

        var content = new GameObject("Content", go.transform);
        content.transform.localPosition = new Vector3(0, 140, 0);
        w.content = content.transform;
        // Stays null when the scene has no top bar, so the view can be built without one.
        w.coinTarget = parts.top != null ? parts.top.goldIcon : null;

        var closeButton = SpriteButton(go.transform, "DailyMission.Close", "Close", new Vector2(110, 110), new Vector2(size.X / 2f - 40, size.Y / 2f - 40));
        closeButton.onClick.AddListener(w.OnClickBack);

        view.OnShow.AddListener(w.OnShow);
        view.OnHide.AddListener(w.OnHide);
    }

    static void BuildOpenButton(GameScene.Parts parts)
    {
        // Without the decoration screen there is nothing to hang the button on, so no button is
        // made and the assistant still exists.
        if (!parts.views.TryGetValue(UIAssistant.CATEGORY_DECORATION + "/" + UIAssistant.NAME_DECORATION, out var deco)) return;
        // next in the column of round buttons on the left of the decoration screen
        var b = SpriteButton(deco.transform, BUTTON_OPEN, "ButtonPurple", new Vector2(150, 140), new Vector2(-440, 220));
        var go = b.gameObject;
        Img(go.transform, "Icon", "Chest", new Vector2(96, 96), new Vector2(0, 6), Color.white).raycastTarget = false;
        b.onClick.AddListener(static () => Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.NODE_DAILYMISSION));
        var dot = Img(go.transform, "Notice", "NoticeDot", new Vector2(56, 56), new Vector2(58, 54), Color.white);
        dot.raycastTarget = false;
        var notice = go.AddComponent<InGameDailyMissionButton>();
        notice.noticeObj = dot.gameObject;
        // The dot starts hidden; the button's OnShow runs whenever the decoration screen is shown.
        dot.gameObject.SetActive(false);
        deco.OnShow.AddListener(notice.OnShow);
    }

}
