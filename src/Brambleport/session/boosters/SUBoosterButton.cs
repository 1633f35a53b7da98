namespace Brambleport;

/// <summary>
/// A start-up booster selection button: toggles its booster id in the static bag. The board build places
/// one booster object per chosen id; choosing one spends nothing.
/// </summary>
public partial class SUBoosterButton : Component
{
    /// <summary>Ids of the chosen start-up boosters, in the order they were chosen; kept for the process.</summary>
    public static readonly List<string> bag = new();

    internal static readonly string[] ids = { "bombs", "rainbow", "ladybird", "move", "time" };
    static readonly string[] templates = { "SUBoosterBombs", "SUBoosterRainbow", "SUBoosterLadybird", "SUBoosterMove", "SUBoosterTime" };

    public string boosterItemId = "";
    public int limit_level;
    public GameObject? active, inactive;
    public Label? txtLimitLevel;
    public GameObject? selected, unselected;
    public GameObject? boosterTitle;
    public Label? boosterDesc;
    public Button? button;

    bool _equiped = true;

    static SUBoosterButton()
    {
        Engine.OnReset(() => bag.Clear());
    }

    public bool equiped
    {
        get => _equiped;
        set
        {
            if (value == _equiped) return;
            _equiped = value;
            if (selected != null) selected.SetActive(value);
            if (unselected != null) unselected.SetActive(!value);
            if (value)
            {
                if (!bag.Contains(boosterItemId)) bag.Add(boosterItemId);
            }
            else bag.Remove(boosterItemId);
        }
    }

    /// <summary>Redraws a counter, also one whose own wake-up has not come yet (children wake after this button).</summary>
    internal static void RefreshCounter(ItemCounter counter)
    {
        counter.label ??= counter.GetComponent<Label>();
        counter.Refresh();
    }

    /// <summary>The player's count of a start-up booster; 0 before the profile is read.</summary>
    public static int Owned(string id)
    {
        var pa = ProfileAssistant.main;
        return pa != null && pa.IsInitialized && !string.IsNullOrEmpty(id) ? pa.local_profile.GetInventoryData(id) : 0;
    }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        foreach (var counter in GetComponentsInChildren<ItemCounter>(true))
        {
            counter.itemID = boosterItemId;
            RefreshCounter(counter);
        }
        foreach (var mask in GetComponentsInChildren<ItemMask>(false))
        {
            mask.itemID = boosterItemId;
            mask.Refresh();
        }
        button?.onClick.AddListener(OnClick);
        equiped = false;
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    protected override void OnEnable()
    {
        // The view may first have been made before the profile was read: show today's counts.
        foreach (var counter in GetComponentsInChildren<ItemCounter>(true)) RefreshCounter(counter);
        foreach (var mask in GetComponentsInChildren<ItemMask>(true))
        {
            mask.itemID = boosterItemId;
            mask.Refresh();
        }
        bool open = BoosterLock.Show(limit_level, active, inactive, button, txtLimitLevel);

        if (!open) bag.Remove(boosterItemId);
        equiped = bag.Contains(boosterItemId);
        if (boosterTitle != null && boosterTitle.activeInHierarchy && bag.Count == 0) boosterTitle.SetActive(false);
    }

    public void OnClick()
    {
        equiped = !equiped;
        if (boosterTitle != null) boosterTitle.SetActive(bag.Count > 0);
        if (bag.Count > 0 && boosterDesc != null)
            boosterDesc.text = LocalizationAssistant.main != null ? LocalizationAssistant.main[DescKey(bag[^1])] : DescKey(bag[^1]);
    }

    /// <summary>The text key of a start-up booster's description.</summary>
    internal static string DescKey(string id) => "pack_" + id;

    /// <summary>Places one booster object per chosen id under the board's folder, in bag order.</summary>
    public static void Generate(GameObject? parent)
    {
        var content = ContentAssistant.main;
        for (int i = 0; i < bag.Count; i++)
        {
            int kind = Array.IndexOf(ids, bag[i]);
            if (kind < 0) continue;
            var go = content != null ? content.GetItem(templates[kind]) : null;
            if (go != null) go.transform.SetParent(parent?.transform, true);
        }
    }
}

/// <summary>
/// A booster object placed by the board build: waits for the board on "InGame" with no tutorial and
/// settled, applies its effect once and goes away.
/// </summary>
public abstract class SUBooster : Component
{
    public new string id = "";

    /// <summary>How long the board must have been settled before the effect.</summary>
    protected abstract float SettleWait { get; }

    /// <summary>Applies the effect; false when it could not change anything.</summary>
    protected abstract bool Apply(SessionAssistant session);

    protected override void Start() => StartCoroutine(Run());

    static readonly Func<bool> onSettledBoard = OnSettledBoard;

    /// <summary>
    /// The board is being played and has settled. The board is built under the goal view, before the level's
    /// tutorial is set, so the booster waits for "InGame" too: nothing lands under the goal view or a page.
    /// </summary>
    static bool OnSettledBoard()
    {
        if (SessionAssistant.tutorialRunning != null && SessionAssistant.tutorialRunning()) return false;
        string? node = BoosterFlow.CurrentNode;
        return (node == null || node == UIAssistant.NODE_INGAME) && IBoosterLogic.Settled();
    }

    IEnumerator Run()
    {
        yield return Utils.WaitFor(onSettledBoard, SettleWait);
        var session = SessionAssistant.main;
        if (session != null && Apply(session))
        {
            session.useBooster = SessionAssistant.BOOSTER_USE.BOOSTER;
        }
        Destroy(gameObject);
    }

    // A kind the piece table lacks would take a piece and put nothing in its place.
    protected static bool Powerup(string kind) =>
        FieldAssistant.main != null && SessionAssistant.main?.FindChipInfo(kind) != null && FieldAssistant.main.AddPowerup(kind) != null;

    protected static bool LevelLimitedBy(Limitation limitation) => LevelProfile.main != null && LevelProfile.main.limitation == limitation;
}

public class SUBoosterBombs : SUBooster
{
    public SUBoosterBombs() => id = "bombs";
    protected override float SettleWait => 0.2f;
    protected override bool Apply(SessionAssistant session) => Powerup("SimpleBomb");
}

public class SUBoosterRainbow : SUBooster
{
    public SUBoosterRainbow() => id = "rainbow";
    protected override float SettleWait => 0.3f;
    protected override bool Apply(SessionAssistant session) => Powerup("UltraColorBomb");
}

/// <summary>Same routine as the others; no bag id leads to it.</summary>
public class SUBoosterCross : SUBooster
{
    public SUBoosterCross() => id = "rainbow";
    protected override float SettleWait => 0.3f;
    protected override bool Apply(SessionAssistant session) => Powerup("CrossBomb");
}

public class SUBoosterLadybird : SUBooster
{
    public SUBoosterLadybird() => id = "ladybird";
    protected override float SettleWait => 0.25f;
    protected override bool Apply(SessionAssistant session) => Powerup("Ladybird");
}

public class SUBoosterMove : SUBooster
{
    public const string Id = "move";
    public const int ExtraMoves = 3;

    // Placed on the board and not landed yet: the booster waits for a tutorial page to end.
    static int waiting;
    bool isWaiting;

    static SUBoosterMove() => Engine.OnReset(() => waiting = 0);

    public SUBoosterMove() => id = Id;

    /// <summary>The moves a board of the level starts with: the level's, and these when the booster is chosen.</summary>
    public static int MovesToStartWith(LevelProfile level) =>
        level.limit + (level.limitation == Limitation.Moves && SUBoosterButton.bag.Contains(Id) ? ExtraMoves : 0);

    /// <summary>
    /// The moves of boosters on the board that have not landed yet. They are the player's already: the
    /// goals window promised them, so the panel counts them from the first frame, tutorial or not.
    /// </summary>
    public static int MovesOnTheWay(LevelProfile? level) =>
        level != null && level.limitation == Limitation.Moves ? waiting * ExtraMoves : 0;

    protected override float SettleWait => 0.3f;

    protected override void Awake()
    {
        isWaiting = true;
        waiting++;
    }

    protected override void OnDestroy() => StopWaiting();

    void StopWaiting()
    {
        if (!isWaiting) return;
        isWaiting = false;
        waiting--;
    }

    protected override bool Apply(SessionAssistant session)
    {
        // Off the count first: the moves' change event redraws the panel with the sum it showed already.
        StopWaiting();
        session.movesCount += ExtraMoves;
        // Nothing watches the moves of a timed level: the item is kept.
        return !LevelLimitedBy(Limitation.Time);
    }
}

public class SUBoosterTime : SUBooster
{
    public SUBoosterTime() => id = "time";
    protected override float SettleWait => 0f;

    protected override bool Apply(SessionAssistant session)
    {
        session.timeLeft += 5f;
        // Only a timed level has time to add: elsewhere the item is kept.
        return LevelLimitedBy(Limitation.Time);
    }
}

/// <summary>Shows its children while the player's count of the item compares to <see cref="value"/> as asked.</summary>
public class ItemMask : Component
{
    public enum ComparisonOperator { Less, Greater, Equal, EqualLess, EqualGreater, NotEqual }

    public string itemID = "";
    public ComparisonOperator mustBe;
    public int value = 1;
    bool refreshedOnce;

    protected override void Awake() => ItemCounter.refresh += Refresh;

    protected override void OnDestroy() => ItemCounter.refresh -= Refresh;

    protected override void Start()
    {
        refreshedOnce = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (refreshedOnce) Refresh();
    }

    public void Refresh()
    {
        if (IsDestroyed) return;
        int count = SUBoosterButton.Owned(itemID);
        bool show = mustBe switch
        {
            ComparisonOperator.Less => count < value,
            ComparisonOperator.Greater => count > value,
            ComparisonOperator.Equal => count == value,
            ComparisonOperator.EqualLess => count <= value,
            ComparisonOperator.EqualGreater => count >= value,
            _ => count != value,
        };
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(show);
    }
}

/// <summary>A second level lock on a selection button, by the number of the level about to be played.</summary>
public class SUBoosterLocker : Component
{
    public int unlockFrom = 5;
    public Image? icon;
    public string? unlockedIcon;
    public string? lockedIcon;
    public Button? button;
    public SUBoosterButton? sub;
    public GameObject? selected, unselected;
    bool found;

    protected override void OnEnable()
    {
        if (!found)
        {
            found = true;
            icon ??= transform.Find("Icon")?.GetComponent<Image>();
            if (icon != null) unlockedIcon ??= icon.sprite;
            button ??= GetComponent<Button>();
            sub ??= GetComponent<SUBoosterButton>();
            selected ??= transform.Find("Selected")?.gameObject;
            unselected ??= transform.Find("Unselected")?.gameObject;
        }
        if (icon == null) return;

        int level = LevelProfile.main != null ? LevelProfile.main.level
            : ProfileAssistant.main != null ? ProfileAssistant.main.local_profile.current_level : 0;
        bool locked = level < unlockFrom;
        string id = sub != null ? sub.boosterItemId : "";
        icon.sprite = locked ? lockedIcon : unlockedIcon;
        if (locked && SUBoosterButton.bag.Contains(id)) button?.onClick.Invoke();
        if (button != null) button.enabled = !locked;
        bool chosen = SUBoosterButton.bag.Contains(id);
        if (selected != null) selected.SetActive(!locked && chosen);
        if (unselected != null) unselected.SetActive(!locked && !chosen);
    }
}
