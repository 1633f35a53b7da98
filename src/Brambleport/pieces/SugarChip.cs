namespace Brambleport;

/// <summary>The sugar drop: collected once it rests on an exit cell of a settled board.</summary>
public class SugarChip : Component, IChipLogic
{
    Chip? _chip;
    bool _live;
    /// <summary>Sugar drops alive on the board; generators make a new one only while it is 0.</summary>
    public static int live_count;

    static SugarChip()
    {
        Engine.OnReset(() => live_count = 0);
    }

    Chip GetChip() => _chip ??= GetComponent<Chip>()!;

    public bool live
    {
        get => _live;
        set
        {
            if (_live == value) return;
            _live = value;
            live_count += value ? 1 : -1;
        }
    }

    protected override void Awake() => _chip = GetComponent<Chip>();

    // Runs after the piece's own reset, since the piece component comes first on the template.
    protected override void OnEnable()
    {
        live = true;
        GetChip().destroyable = false;
        AudioAssistant.Shot("SugarCreate");
    }

    protected override void OnDisable() => live = false;

    protected override void OnDestroy() => live = false;

    protected override void Update()
    {
        var chip = GetChip();
        if (chip.destroying || chip.slot == null) return;
        var session = SessionAssistant.main;
        if (session == null || !session.CanIWait()) return;
        if (!chip.slot.sugarDropSlot) return;
        if (transform.localPosition.LengthSquared() >= Chip.RestEpsilon) return;
        chip.destroyable = true;
        chip.DestroyChip();
    }

    public IEnumerator Destroying()
    {
        var chip = GetChip();
        chip.busy = true;
        AudioAssistant.Shot("SugarCrush");
        yield return Waits.Seconds(ChipFlight.Delay(0.2f));
        chip.busy = false;
        chip.ParentRemove();
        var entry = TargetMission.GetTargetItem("Sugar");
        if (entry != null) yield return ChipFlight.FlyTo(chip, entry.transform, Chip.ani_basic, false);
        if (SessionAssistant.main != null) SessionAssistant.main.targetSugarDropsCount++;
    }

    public string GetChipType() => "Sugar";
    public List<Chip> GetDangeredChips(List<Chip> stack) => stack;
    public bool IsMatchable() => false;
    public bool IsBombBreaker() => false;
    public bool IsBomb() => false;
    public int GetPotencial() => 0;
}
