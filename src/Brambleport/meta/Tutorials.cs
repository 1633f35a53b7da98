namespace Brambleport;

// In-level tutorial pages: one page per tutorial under the view's container, named after its value.
public enum TutorialType
{
    NONE = 0,
    MATCH_BASIC = 1,
    MATCH_4LINE = 2,
    MATCH_LADYBIRD = 3,
    MATCH_CROSS = 4,
    MATCH_5RAINBOW = 5,
    MATCH_COMBINE = 6,
    USE_ITEM_SPOON = 7,
    USE_ITEM_CROSS = 8,
    USE_ITEM_FINGER = 9,
    USE_ITEM_ARROW = 10,
    MISSION_BISCUIT = 11,
    MISSION_BLOCK = 12,
    MISSION_WEED = 13,
    MISSION_DONUT = 14,
    MISSION_JAM = 15,
    MISSION_CHOCOLATE = 16,
    MISSION_STONE = 17,
    MISSION_BAG = 18,
    MISSION_BUNNY = 19,
    MISSION_CANDLE = 20,
    MISSION_GLASS = 21,
    MISSION_KEYBOX = 22,
}

// Tutorials of the boosters chosen before a level; read into the level record only.
public enum TutorialPageOuterType
{
    NONE = 0,
    SUBOOSTER_BOMBS = 1,
    SUBOOSTER_LADYBIRD = 2,
    SUBOOSTER_RAINBOW = 3,
    SUBOOSTER_MOVE = 4,
}

/// <summary>The tutorial view: shows the page of the current tutorial over the board and ends it.</summary>
public class TutorialPageTab : Component
{
    public const string LAYER_SLOT = "Slot";
    /// <summary>Device-save key prefix of the tutorials already shown; each shows once per player.</summary>
    public const string keyShownPrefix = "tutorial_shown_";

    public static TutorialPageTab? main;

    public TutorialType currentTutorial = TutorialType.NONE;
    public GameObject? TaskContainer;
    public Label? tutorialDesc;
    /// <summary>Caption of the skip button: a waiting page can be skipped, a plain page is only read.</summary>
    public Label? skipCaption;
    TutorialPage? currentTutorialPage;
    bool isShow;
    bool canClick;

    static readonly Dictionary<TutorialType, string> descKeys = WithKinds(new()
    {
        [TutorialType.MATCH_BASIC] = "TUTORIAL_BASIC",
        [TutorialType.MATCH_4LINE] = "TUTORIAL_4LINE",
        [TutorialType.MATCH_LADYBIRD] = "TUTORIAL_LADYBIRD",
        [TutorialType.MATCH_CROSS] = "TUTORIAL_CROSS",
        [TutorialType.MATCH_5RAINBOW] = "TUTORIAL_RAINBOW",
        [TutorialType.MATCH_COMBINE] = "TUTORIAL_COMBINE",
        [TutorialType.USE_ITEM_SPOON] = "ITEM_DESC_STORE_SPOON",
        [TutorialType.USE_ITEM_CROSS] = "ITEM_DESC_STORE_CROSS",
        [TutorialType.USE_ITEM_FINGER] = "ITEM_DESC_STORE_FINGER",
    });

    // The pages that teach a target or obstacle take their text from its row.
    static Dictionary<TutorialType, string> WithKinds(Dictionary<TutorialType, string> keys)
    {
        foreach (var kind in TargetKinds.all)
            if (kind.tutorialKey != null) keys[kind.tutorial] = kind.tutorialKey;
        return keys;
    }

    static TutorialPageTab()
    {
        Engine.OnReset(static () => main = null);
    }

    public static bool IsRunning() => main != null && main.currentTutorial != TutorialType.NONE;

    protected override void Awake() => Install(this);

    /// <summary>Makes the tab the current one and hooks it to the goal view and the session; the view is built hidden, before it wakes.</summary>
    public static void Install(TutorialPageTab tab)
    {
        main = tab;
        GoalView.startTutorial = tab.Begin;
        SessionAssistant.tutorialRunning = IsRunning;
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    public static bool WasShown(TutorialType type) => VelbrookPrefs.GetBool(keyShownPrefix + type, false);

    /// <summary>
    /// Makes the tutorial current before the goal view moves the flow to it. A tutorial already shown to
    /// this player, or one without a page, is not started: the level opens straight on the board rather
    /// than behind a page that would hold the board to the tutorial layer with nothing to teach.
    /// </summary>
    public bool Begin(TutorialType type)
    {
        if (type == TutorialType.NONE || WasShown(type) || FindPage(type) == null) return false;
        currentTutorial = type;
        return true;
    }

    TutorialPage? FindPage(TutorialType type)
    {
        if (TaskContainer == null) return null;
        string name = type.ToString();
        var t = TaskContainer.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name) return child.GetComponent<TutorialPage>();
        }
        return null;
    }

    public void OnShow()
    {
        isShow = false;
        canClick = false;
        string name = currentTutorial.ToString();
        currentTutorialPage = null;
        if (TaskContainer != null)
        {
            var t = TaskContainer.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                bool match = child.name == name;
                child.SetActive(match);
                if (match) currentTutorialPage = child.GetComponent<TutorialPage>();
            }
        }
        if (tutorialDesc != null && descKeys.TryGetValue(currentTutorial, out var key) && LocalizationAssistant.main != null)
            tutorialDesc.text = LocalizationAssistant.main[key];
        if (skipCaption != null) skipCaption.text = currentTutorialPage != null && !currentTutorialPage.waitforuserinter ? "Got it!" : "Skip";
        ControlAssistant.main?.SetLayerMask(UIAssistant.LAYER_TUTORIAL);
        currentTutorialPage?.OnShow();
    }

    public void OnShowFinish()
    {
        isShow = true;
        canClick = true;
    }

    public void OnHide()
    {
        isShow = false;
        canClick = false;
        ControlAssistant.main?.SetLayerMask(LAYER_SLOT);
        if (currentTutorial != TutorialType.NONE)
        {
            VelbrookPrefs.SetBool(keyShownPrefix + currentTutorial, true);
            VelbrookPrefs.Save();
        }
        currentTutorial = TutorialType.NONE;
        currentTutorialPage?.OnHide();
        currentTutorialPage = null;
    }

    public void OnClickSkip()
    {
        if (!canClick) return;
        canClick = false;
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_INGAME);
    }

    protected override void Update()
    {
        if (!isShow || !Input.GetBackKeyDown()) return;
        // presses within 0.1 s make one skip
        CancelInvoke(nameof(OnClickSkip));
        Invoke(nameof(OnClickSkip), 0.1f);
    }
}

/// <summary>One tutorial page: lifts its cells above the dark overlay, points the swap with a hand and waits for it.</summary>
public class TutorialPage : Component
{
    public const string TEMPLATE_HAND = "TutorialHand";

    public bool waitforuserinter;
    public bool tutorialHand;
    /// <summary>Cells to lift; any swap between two of them ends a waiting page. The first two are the hand's start and end.</summary>
    public List<int2> slotpoint = new();
    GameObject? objHand;
    Tween? handTween;
    Action<Chip, Side>? heldSwap;
    Action<Chip, Side>? taughtSwap;
    Coroutine? waiting;

    public void OnShow()
    {
        string layer = waitforuserinter ? UIAssistant.LAYER_TUTORIAL : UIAssistant.LAYER_UI;
        int physics = LayerMask.NameToLayer(layer);
        foreach (var c in slotpoint)
        {
            var slot = Slot.GetSlot(c);
            if (slot == null) continue;
            Lift(slot, physics, layer, 1, 2, 3, 8, 9);
        }
        if (slotpoint.Count > 0 && tutorialHand && Slot.GetSlot(slotpoint[0]) is { } first)
        {
            objHand = ContentAssistant.main?.GetItem(TEMPLATE_HAND);
            if (objHand != null)
            {
                objHand.transform.position = first.transform.position;
                if (slotpoint.Count > 1 && Slot.GetSlot(slotpoint[1]) is { } second)
                    handTween = objHand.transform.DOMove(second.transform.position, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            }
        }
        if (waitforuserinter)
        {
            // Only a swap between two lifted cells may end the page; the hand shows the first two.
            if (slotpoint.Count > 1)
            {
                heldSwap = ControlAssistant.swap;
                taughtSwap = TaughtSwap;
                ControlAssistant.swap = taughtSwap;
            }
            waiting = StartCoroutine(Waiting());
        }
    }

    void TaughtSwap(Chip chip, Side side)
    {
        var from = chip.slot;
        var to = from != null ? from[side] : null;
        if (from == null || to == null) return;
        if (slotpoint.Contains(from.coord) && slotpoint.Contains(to.coord)) heldSwap?.Invoke(chip, side);
    }

    IEnumerator Waiting()
    {
        while (SessionAssistant.main == null || !SessionAssistant.main.swaping) yield return null;
        waiting = null;
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_INGAME);
    }

    public void OnHide()
    {
        if (waiting != null)
        {
            StopCoroutine(waiting);
            waiting = null;
        }
        if (taughtSwap != null && ControlAssistant.swap == taughtSwap) ControlAssistant.swap = heldSwap ?? delegate { };
        taughtSwap = null;
        heldSwap = null;
        int physics = LayerMask.NameToLayer(TutorialPageTab.LAYER_SLOT);
        foreach (var c in slotpoint)
        {
            var slot = Slot.GetSlot(c);
            if (slot == null || slot.IsDestroyed) continue;
            Restore(slot, physics);
        }
        handTween?.Kill();
        handTween = null;
        if (objHand != null) Destroy(objHand);
        objHand = null;
        if (LevelProfile.main != null) LevelProfile.main.tutorial = TutorialType.NONE;
    }

    static void Lift(Slot slot, int physics, string layer, int cell, int jam, int biscuit, int chip, int block)
    {
        slot.gameObject.layer = physics;
        slot.GetComponent<SpriteRenderer>()?.SetSorting(layer, cell);
        slot.jam?.SetSortingLayer(layer, jam);
        slot.biscuit?.SetSortingLayer(layer, biscuit);
        slot.chip?.SetSortingLayer(layer, chip);
        slot.block?.SetSortingLayer(layer, block);
    }

    static void Restore(Slot slot, int physics)
    {
        slot.gameObject.layer = physics;
        slot.GetComponent<SpriteRenderer>()?.SetSorting("Slots", 0);
        slot.jam?.SetSortingLayer("Slots", 1);
        slot.biscuit?.SetSortingLayer("Slots", 2);
        slot.chip?.SetSortingLayer("Chips", 0);
        slot.block?.SetSortingLayer("SlotFront", 0);
    }
}

/// <summary>Page set of the boosters chosen before a level; nothing sets its tutorial, so it shows no page.</summary>
public class TutorialPageOuterTab : Component
{
    public static TutorialPageOuterTab? main;
    public static TutorialPageOuterType currentTutorial = TutorialPageOuterType.NONE;

    static TutorialPageOuterTab()
    {
        Engine.OnReset(static () => { main = null; currentTutorial = TutorialPageOuterType.NONE; });
    }

    protected override void Awake() => main = this;

    protected override void OnEnable()
    {
        string name = currentTutorial.ToString();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            bool match = child.gameObject.name == name;
            child.gameObject.SetActive(match);
            if (!match) continue;
            for (int k = 0; k < child.childCount; k++) child.GetChild(k).gameObject.SetActive(k == 0);
        }
    }
}

/// <summary>One outer page; a waiting page ends at the next press.</summary>
public class TutorialPageOuter : Component
{
    public bool waitforuserinter;
    Coroutine? waiting;

    protected override void OnEnable()
    {
        if (waitforuserinter) waiting = StartCoroutine(WaitPress());
    }

    protected override void OnDisable()
    {
        if (waiting != null) StopCoroutine(waiting);
        waiting = null;
    }

    IEnumerator WaitPress()
    {
        yield return null;
        while (!Input.GetMouseButtonDown(0)) yield return null;
        waiting = null;
    }
}
