using System.Globalization;

namespace Brambleport;

/// <summary>The booster store popup: three of one booster for gold, flown to the button that opened it.</summary>
public class StoreBooster : Component
{
    public static StoreBooster? main;

    public Label? description;
    public Image? productImage;
    public Label? priceText;
    public GameObject? imageObject;
    public string itemName = "";
    public int price;
    /// <summary>The item the shown price is for; a purchase needs the two to agree.</summary>
    string pricedItem = "";

    public const int ItemsPerPurchase = 3;

    static StoreBooster()
    {
        Engine.OnReset(static () => main = null);
    }

    // Set when made, not when first shown: the button hands over the product before the first showing.
    public StoreBooster() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    public void SetProduct(string itemName, GameObject? imageObject)
    {
        this.itemName = itemName;
        this.imageObject = imageObject;
    }

    /// <summary>Hands the product to the popup when there is one.</summary>
    public static void SetProductStatic(string itemName, GameObject? imageObject) => main?.SetProduct(itemName, imageObject);

    public void OnShow()
    {
        if (imageObject == null || string.IsNullOrEmpty(itemName)) return;
        var pp = ProjectParameters.main;
        string? key = null;
        switch (itemName)
        {
            case IBoosterLogic.Booster_Cross: key = "ITEM_DESC_STORE_CROSS"; price = pp != null ? pp.booster_cross_gold : 3900; break;
            case IBoosterLogic.Booster_Spoon: key = "ITEM_DESC_STORE_SPOON"; price = pp != null ? pp.booster_spoon_gold : 1900; break;
            case IBoosterLogic.Booster_Finger: key = "ITEM_DESC_STORE_FINGER"; price = pp != null ? pp.booster_finger_gold : 4900; break;
        }
        if (key != null)
        {
            pricedItem = itemName;
            if (description != null) description.text = LocalizationAssistant.main != null ? LocalizationAssistant.main[key] : key;
        }
        if (priceText != null) priceText.text = price.ToString(CultureInfo.InvariantCulture);
        var icon = imageObject.GetComponent<Image>();
        if (icon != null && productImage != null)
        {
            productImage.sprite = icon.sprite;
            productImage.SetNativeSize();
        }
    }

    public void OnClickButton()
    {
        var pa = ProfileAssistant.main;
        // Gold is only taken for a booster the shown price belongs to.
        if (pa == null || price <= 0 || string.IsNullOrEmpty(itemName) || itemName != pricedItem) return;
        if (pa.local_profile.user_gold < price)
        {
            BoosterFlow.Show(UIAssistant.SIGNAL_NAME_STORE);
            return;
        }
        pa.IncreaseGold(-price, true);
        pa.IncreaseInventory(itemName, ItemsPerPurchase);
        FlyItem();
    }

    void FlyItem()
    {
        var go = new GameObject("FlyingBooster");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = productImage != null ? productImage.sprite : null;
        sr.size = new Vector2(2.4f, 2.4f);
        sr.SetSorting("UI", 1);
        var t = go.transform;
        t.position = productImage != null ? UIEffects.WorldPoint(productImage.transform) : Vector3.Zero;
        t.localScale = Vector3.One * 0.5f;
        var target = imageObject != null && !imageObject.IsDestroyed ? UIEffects.WorldPoint(imageObject.transform) : t.position;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Append(t.DOScale(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => AudioAssistant.Shot("Spin_reward")));
        seq.AppendInterval(0.2f);
        seq.Append(t.DOMove(target, 0.5f));
        seq.Join(t.DOScale(0.5f, 0.5f));
        seq.OnComplete(() =>
        {
            ItemCounter.RefreshAll();
            AudioAssistant.Shot("AddItem");
            FieldAssistant.main?.ShowParticle("fx_flash_04_gold", target, 1f, 1000, "UI");
            Destroy(go);
        });
    }
}

/// <summary>The aim popup: tells the player to pick a cell; when it hides it ends the booster's logic object.</summary>
public class SelectSlotToUse : Component
{
    public static SelectSlotToUse? main;

    public Label? description;
    public IBoosterLogic? boosterLogic;
    public string itemName = "";

    static SelectSlotToUse()
    {
        Engine.OnReset(static () => main = null);
    }

    // Set when made, not when first shown: the button hands over the logic before the first showing.
    public SelectSlotToUse() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
        // The popup going away must not leave the board's input held off.
        EndLogic();
    }

    public void SetProduct(string itemName, IBoosterLogic boosterLogic)
    {
        this.itemName = itemName;
        this.boosterLogic = boosterLogic;
    }

    /// <summary>Hands the logic object to the popup; false when there is no popup to own it.</summary>
    public static bool SetProductStatic(string itemName, IBoosterLogic boosterLogic)
    {
        if (main == null) return false;
        main.SetProduct(itemName, boosterLogic);
        return true;
    }

    public void OnShow()
    {
        if (!string.IsNullOrEmpty(itemName) && description != null)
            description.text = LocalizationAssistant.main != null ? LocalizationAssistant.main["ITEM_DESC_USE_ITEM"] : "ITEM_DESC_USE_ITEM";
    }

    public void OnHide(string page = "") => EndLogic(page);

    void EndLogic(string page = "")
    {
        var logic = boosterLogic;
        boosterLogic = null;
        if (logic != null && !logic.IsDestroyed) logic.Disable(page);
    }
}
