/*
 * Builds the objects of the booster screens in code and wires them to the components that run
 * them. Build adds the in-level row and the start-up row to views already in parts.views, while
 * BuildSelectSlot and BuildStore each make a popup view under the given root. The in-level buttons
 * reach those popups through the static main of StoreBooster and SelectSlotToUse, set when the
 * component is made, so the popups must be built before a tap needs them. Product picture,
 * description and price are placeholders here, filled in by StoreBooster.OnShow.
 */
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// Scene data of the booster screens: the row of in-level booster buttons on the board screen, the aim
/// popup, the booster store popup and the row of start-up boosters on the decoration screen.
/// </summary>
public static class BoosterViews
{
    static readonly UiKit Ui = UiKit.Boosters;

    /// <summary>The in-level buttons: inventory id, logic template, icon.</summary>
    static readonly (string id, string logic, string icon)[] inLevel =
    {
        (IBoosterLogic.Booster_Cross, BoosterScene.LogicCross, "Booster_cross"),
        (IBoosterLogic.Booster_Spoon, BoosterScene.LogicSpoon, "Booster_spoon"),
        (IBoosterLogic.Booster_Finger, BoosterScene.LogicFinger, "Booster_finger"),
    };

    /// <summary>The start-up boosters offered before a level: id, first level, icon.</summary>
    static readonly (string id, int level, string icon)[] startUp =
    {
        ("move", 3, "Booster_move"), ("bombs", 5, "SimpleBomb"), ("ladybird", 7, "Ladybird"), ("rainbow", 10, "UltraColorBomb"),
    };

    /// <summary>Builds the booster rows on the board and decoration screens, which must exist; the popups are the table's.</summary>
    public static void Build(GameScene.Parts parts)
    {
        // Views are looked up by category and name; a view that is not there yet has its row
        // skipped without an error, so Build has to run after the screens are made.
        if (parts.views.TryGetValue(UIAssistant.CATEGORY_INGAME + "/" + UIAssistant.NAME_INGAME, out var field))
            BuildBoosterRow(parts, field);
        if (parts.views.TryGetValue(UIAssistant.CATEGORY_DECORATION + "/" + UIAssistant.NAME_DECORATION, out var deco))
            BuildStartUpRow(parts, deco);
    }

    static void BuildBoosterRow(GameScene.Parts parts, UIView field)
    {
        var row = new GameObject("BoosterList", field.transform);
        row.transform.localPosition = new Vector3(120, -830, 0);
        var list = row.AddComponent<BoosterList>();
        for (int i = 0; i < inLevel.Length; i++)
        {
            var (id, logic, icon) = inLevel[i];
            // Each button must be a direct child of the row, because BoosterList.OnShow looks for
            // BoosterButton on the row's children and goes no deeper.
            var go = new GameObject("Booster_" + id, row.transform);
            // The 1 is the middle index of three entries: x becomes -210, 0 and 210, leaving 30
            // between slots 180 wide. A fourth entry would put the row off centre.
            go.transform.localPosition = new Vector3((i - 1) * 210f, 0, 0);
            var back = Img(go.transform, "Back", "BoosterSlot", new Vector2(180, 180), Vector2.Zero, Color.white);
            back.raycastTarget = false;
            var iconImg = Img(go.transform, "Icon", icon, new Vector2(130, 130), new Vector2(0, 6), Color.white);
            iconImg.raycastTarget = false;
            var button = go.AddComponent<Button>();
            button.size = new Vector2(180, 180);
            button.buttonName = "Booster." + id;

            // Count and Plus share one corner: BoosterButton.Refresh shows Count when the player
            // owns at least one, and Plus otherwise.
            var count = Img(go.transform, "Count", "CountBadge", new Vector2(72, 72), new Vector2(62, -62), Color.white);
            count.raycastTarget = false;
            var label = Ui.Txt(count.transform, "Number", "0", 40, Vector2.Zero, Color.white);
            label.gameObject.AddComponent<ItemCounter>().itemID = id;
            var plus = Img(go.transform, "Plus", "PlusBadge", new Vector2(72, 72), new Vector2(62, -62), Color.white);
            plus.raycastTarget = false;

            var b = go.AddComponent<BoosterButton>();
            b.logic_content = logic;
            b.boosterItemId = id;
            b.type = BoosterButton.BoosterButtonType.Use;
            // The store popup copies its product picture from this icon, and a bought booster
            // flies back to it.
            b.iconObject = iconImg.gameObject;
            b.countObject = count.gameObject;
            b.plusObject = plus.gameObject;
            button.onClick.AddListener(b.OnClick);
        }
        field.OnShow.AddListener(list.OnShow);
    }

    internal static void BuildSelectSlot(GameScene.Parts parts, Transform root)
    {
        var view = View(parts, root, UIAssistant.NODE_SELECTSLOTTOUSE);
        view.showAnimation = ViewAnimation.Fade;
        view.transform.localPosition = new Vector3(0, -620, 0);
        // Only the instruction card takes taps: the board around it stays open for the aim.
        Img(view.transform, "Card", "RoundedRect", new Vector2(920, 170), Vector2.Zero, Ui.Ink.WithAlpha(0.9f)).raycastTarget = true;
        // Adding the component sets SelectSlotToUse.main; without it SetProductStatic returns
        // false and BoosterButton disables the logic object it has just made.
        var popup = view.gameObject.AddComponent<SelectSlotToUse>();
        string hint = LocalizationAssistant.main != null ? LocalizationAssistant.main["ITEM_DESC_USE_ITEM"] : "";
        popup.description = Ui.Txt(view.transform, "Description", hint, 42, new Vector2(-50, 0), Color.white);
        popup.description.size = new Vector2(700, 140);
        // The text box spans x -400 to 300 and this button 335 to 445, inside a card that ends at
        // 460, so widening one means moving the other.
        var close = Ui.Btn(view.transform, UIAssistant.NODE_SELECTSLOTTOUSE + ".Close", "Close", new Vector2(110, 110), new Vector2(390, 0));
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
        view.OnShow.AddListener(popup.OnShow);
        // Hiding the view ends the aim: OnHide passes this name to the logic's Disable and clears
        // the reference first, so a second hide does nothing.
        view.OnHide.AddListener(() => popup.OnHide(UIAssistant.NODE_SELECTSLOTTOUSE));
    }

    /// <summary>
    /// The ribbon and title take their height from half the panel's 760, at y 370 and 384, so they
    /// follow a change of size; the product, texts and buy button have fixed offsets and do not.
    /// </summary>
    internal static void BuildStore(GameScene.Parts parts, Transform root)
    {
        var size = new Vector2(860, 760);
        var view = View(parts, root, UIAssistant.SIGNAL_NAME_STOREBOOSTER);
        Img(view.transform, "Panel", "Panel", size, Vector2.Zero, Color.white).raycastTarget = true;
        Img(view.transform, "Ribbon", "Ribbon", new Vector2(940, 190), new Vector2(0, size.Y / 2f - 10), Color.white).raycastTarget = false;
        var title = Ui.Txt(view.transform, "Title", "Boosters", 66, new Vector2(0, size.Y / 2f + 4), Color.white);
        title.textLabel.outlineWidth = 6f;
        title.textLabel.outlineColor = Color.FromHex("#8A2B5E");

        var store = view.gameObject.AddComponent<StoreBooster>();
        Img(view.transform, "Halo", "Halo", new Vector2(320, 320), new Vector2(0, 130), Color.white).raycastTarget = false;
        // The cross is a placeholder: StoreBooster.OnShow puts in the sprite of the tapped
        // button's icon and calls SetNativeSize, so neither this picture nor this size is meant to
        // last.
        store.productImage = Img(view.transform, "Product", "Booster_cross", new Vector2(200, 200), new Vector2(0, 130), Color.white);
        store.productImage.raycastTarget = false;
        Ui.Txt(view.transform, "Amount", "x" + StoreBooster.ItemsPerPurchase, 54, new Vector2(130, 50), Ui.Ink);
        store.description = Ui.Txt(view.transform, "Description", "", 40, new Vector2(0, -70), Ui.Ink);
        store.description.size = new Vector2(720, 130);

        var buy = Ui.Btn(view.transform, UIAssistant.SIGNAL_NAME_STOREBOOSTER + ".Buy", "ButtonGreen", new Vector2(440, 160), new Vector2(0, -240));
        Img(buy.transform, "Coin", "Coin", new Vector2(80, 80), new Vector2(-120, 6), Color.white).raycastTarget = false;
        store.priceText = Ui.Txt(buy.transform, "Price", "", 58, new Vector2(40, 8), Color.white);
        store.priceText.textLabel.outlineWidth = 5f;
        store.priceText.textLabel.outlineColor = Color.FromHex("#2E7D32");
        buy.onClick.AddListener(store.OnClickButton);

        var close = Ui.Close(view, size, UIAssistant.SIGNAL_NAME_STOREBOOSTER + ".Close");
        close.onClick.AddListener(close.gameObject.AddComponent<BackButton>().OnBackClick);
        // OnShow reads the item and its icon, so SetProductStatic has to come before the popup is
        // shown, as it does in BoosterButton.OnClick.
        view.OnShow.AddListener(store.OnShow);
    }

    static void BuildStartUpRow(GameScene.Parts parts, UIView deco)
    {
        // The tray fills the strip between the scene (its items stand above y -500) and the Play button (top
        // at -690). While a booster is chosen it grows up to the scene's edge to hold one line, the chosen
        // booster's text: the strip has room for one line at a size that reads, so the tray needs no title.
        var row = new GameObject("StartUpBoosters", deco.transform);
        row.transform.localPosition = new Vector3(90, -620, 0);
        Img(row.transform, "Back", "TopPill", new Vector2(740, 140), new Vector2(0, -1), Color.white).raycastTarget = true;
        var heading = new GameObject("Heading", row.transform);
        // Covers y -69 to 120 in the row, so with the row at -620 its top edge lands on -500, the
        // scene's edge. The text at 90 sits above the plain tray, which ends at 69.
        Img(heading.transform, "Back", "TopPill", new Vector2(740, 189), new Vector2(0, 25.5f), Color.white).raycastTarget = true;
        var desc = Ui.Txt(heading.transform, "Description", "", 26, new Vector2(0, 90), Color.white, 3f);
        desc.size = new Vector2(720, desc.size.Y);
        heading.SetActive(false);

        for (int i = 0; i < startUp.Length; i++)
        {
            var (id, level, icon) = startUp[i];
            var go = new GameObject("SUBooster_" + id, row.transform);
            // Kept off until the last field below is set: on an active object, Awake and OnEnable
            // could run as soon as a component is added, before it has its item id, level and
            // child objects.
            go.SetActive(false);
            // Subtracting 1.5 centres four entries: x becomes -255, -85, 85 and 255. The outer
            // buttons reach 317, inside the tray's half width of 370.
            go.transform.localPosition = new Vector3((i - 1.5f) * 170f, 0, 0);
            var button = go.AddComponent<Button>();
            button.size = new Vector2(124, 124);
            button.buttonName = "SUBooster." + id;

            var active = new GameObject("Active", go.transform);
            Img(active.transform, "Icon", icon, new Vector2(92, 92), Vector2.Zero, Color.white).raycastTarget = false;
            // choosing one spends nothing: the badge only shows a stock the player has
            var badge = new GameObject("Badge", active.transform).AddComponent<ItemMask>();
            // Compared with 1, a stock of 1 shows the badge and 0 hides it. EmptyMask below uses
            // Less with the same value, so it is the exact opposite; change the two together.
            badge.mustBe = ItemMask.ComparisonOperator.EqualGreater;
            badge.value = 1;
            var count = Img(badge.transform, "Count", "CountBadge", new Vector2(48, 48), new Vector2(40, -40), Color.white);
            count.raycastTarget = false;
            Ui.Txt(count.transform, "Number", "0", 26, Vector2.Zero, Color.white).gameObject.AddComponent<ItemCounter>();
            // an empty stock greys out a booster not chosen; a chosen one shows in colour under its check
            var unselected = new GameObject("Unselected", active.transform);
            var empty = new GameObject("EmptyMask", unselected.transform).AddComponent<ItemMask>();
            empty.mustBe = ItemMask.ComparisonOperator.Less;
            empty.value = 1;
            Img(empty.transform, "Grey", "Circle", new Vector2(102, 102), Vector2.Zero, Color.FromHex("#3A3550").WithAlpha(0.5f)).raycastTarget = false;

            // Active and Inactive are the open and the locked look. The badge and the grey mask
            // hang under Active, so they vanish with it when it is switched off, while the check
            // is a child of the button itself.
            var inactive = new GameObject("Inactive", go.transform);
            Img(inactive.transform, "Lock", "Lock", new Vector2(78, 78), new Vector2(0, 12), Color.white).raycastTarget = false;
            var lockText = Ui.Txt(inactive.transform, "Level", "", 26, new Vector2(0, -38), Color.white, 3f);

            var selected = Img(go.transform, "Selected", "Check", new Vector2(52, 52), new Vector2(-40, 40), Color.white);
            selected.raycastTarget = false;

            var sub = go.AddComponent<SUBoosterButton>();
            sub.boosterItemId = id;
            sub.limit_level = level;
            sub.active = active;
            sub.inactive = inactive;
            sub.txtLimitLevel = lockText;
            sub.selected = selected.gameObject;
            sub.unselected = unselected;
            // The buttons share the one heading and description made before the loop, so a text
            // written for one booster replaces the text of another.
            sub.boosterTitle = heading;
            sub.boosterDesc = desc;
            go.SetActive(true);
        }
    }

    // ---- small makers ---------------------------------------------------------------------------------

    static UIView View(GameScene.Parts parts, Transform parent, string name) => GameScene.View(parts, parent, UIAssistant.CATEGORY_POPUP, name);

}
