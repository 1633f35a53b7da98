using System.Globalization;

namespace Brambleport;

/// <summary>An in-level booster button under the board: opens the aim mode, or the booster store when none is owned.</summary>
public class BoosterButton : Component
{
    public enum BoosterButtonType { Page = 0, Use = 1, Tutorial = 2 }

    /// <summary>Type of the button last used; the logic kinds spend nothing while it is Tutorial.</summary>
    public static BoosterButtonType bbtype = BoosterButtonType.Tutorial;

    public string logic_content = "";
    public string boosterItemId = "";
    public BoosterButtonType type;
    public GameObject? iconObject;
    public GameObject? countObject;
    public GameObject? plusObject;

    static BoosterButton()
    {
        Engine.OnReset(static () => bbtype = BoosterButtonType.Tutorial);
    }

    protected override void Awake() => ItemCounter.refresh += Refresh;

    protected override void OnDestroy() => ItemCounter.refresh -= Refresh;

    public void OnClick()
    {
        string? node = BoosterFlow.CurrentNode;
        bool inGame = node == null || node == UIAssistant.NODE_INGAME;
        bool tutorial = node == UIAssistant.NODE_TUTORIAL;
        if (!inGame && !tutorial) return;
        if (tutorial != (type == BoosterButtonType.Tutorial)) return;
        var session = SessionAssistant.main;
        if (session == null || !session.CanIWait() || !session.iteraction) return;
        // One aim at a time, also when the popup could not open.
        if (IBoosterLogic.AnyAlive) return;

        bbtype = type;
        if (type == BoosterButtonType.Tutorial) BoosterFlow.SetNode(UIAssistant.NODE_INGAME);
        else if (Count() <= 0)
        {
            StoreBooster.SetProductStatic(boosterItemId, iconObject);
            BoosterFlow.Show(UIAssistant.SIGNAL_NAME_STOREBOOSTER);
            return;
        }

        var content = ContentAssistant.main;
        var go = content != null ? content.GetItem(logic_content) : null;
        if (go == null) return;
        go.transform.position = Vector3.Zero;
        var logic = go.GetComponent<IBoosterLogic>();
        if (logic == null)
        {
            Destroy(go);
            return;
        }
        // Without an aim popup to close, nothing could end the logic: it must not hold the input off.
        if (!SelectSlotToUse.SetProductStatic(boosterItemId, logic))
        {
            logic.Disable("");
            return;
        }
        BoosterFlow.Show(UIAssistant.SIGNAL_NAME_SELECTSLOTTOUSE);
        if (BoosterFlow.CurrentNode != UIAssistant.NODE_SELECTSLOTTOUSE && SelectSlotToUse.main != null)
        {
            SelectSlotToUse.main.boosterLogic = null;
            logic.Disable("");
        }
    }

    int Count()
    {
        var pa = ProfileAssistant.main;
        return pa != null && pa.IsInitialized ? pa.local_profile.GetInventoryData(boosterItemId) : 0;
    }

    public void UpdateView()
    {
        foreach (var counter in GetComponentsInChildren<ItemCounter>(true))
        {
            counter.itemID = boosterItemId;
            SUBoosterButton.RefreshCounter(counter);
        }
        Refresh();
    }

    public void Refresh()
    {
        if (IsDestroyed) return;
        bool owned = Count() > 0;
        if (countObject != null) countObject.SetActive(owned);
        if (plusObject != null) plusObject.SetActive(!owned);
    }
}

/// <summary>The parent of a row of booster buttons.</summary>
public class BoosterList : Component
{
    public void OnShow()
    {
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).GetComponent<BoosterButton>()?.UpdateView();
    }
}

/// <summary>The level lock of a booster entry, by the player's current level.</summary>
internal static class BoosterLock
{
    /// <summary>Shows the open or the locked look and the level it opens at; true when open.</summary>
    public static bool Show(int limit_level, GameObject? active, GameObject? inactive, Button? button, Label? txtLimitLevel)
    {
        int level = ProfileAssistant.main != null ? ProfileAssistant.main.local_profile.current_level : 0;
        bool open = level >= limit_level;
        if (inactive != null) inactive.SetActive(!open);
        if (active != null) active.SetActive(open);
        if (button != null) button.interactable = active != null && active.activeSelf; // this object is active while enabled
        if (txtLimitLevel != null) txtLimitLevel.text = "LV." + limit_level.ToString(CultureInfo.InvariantCulture);
        return open;
    }
}

/// <summary>A booster entry with a level lock.</summary>
public class BoosterShopButton : Component
{
    public string boosterItemId = "";
    public int limit_level;
    public GameObject? active, inactive;
    public Label? txtLimitLevel;
    public Button? button;

    /// <summary>What a tap opens; wired by the scene data.</summary>
    public Action<BoosterShopButton>? onTap;

    protected override void Awake() => button?.onClick.AddListener(Tap);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Tap);

    void Tap() => onTap?.Invoke(this);

    protected override void OnEnable() => BoosterLock.Show(limit_level, active, inactive, button, txtLimitLevel);
}
