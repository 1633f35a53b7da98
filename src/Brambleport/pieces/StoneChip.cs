namespace Brambleport;

/// <summary>An uncoloured piece with levels, cleared only by neighbours and blasts.</summary>
public class StoneChip : Component, IChipLogic
{
    /// <summary>Shows the level while it is above 1.</summary>
    public TextLabel? txtCounter;
    public GameObject? objTextArea;
    /// <summary>Hits left.</summary>
    public int level = 1;
    Chip? _chip;

    Chip GetChip() => _chip ??= GetComponent<Chip>()!;

    protected override void Awake() => _chip = GetComponent<Chip>();

    // A stone going back to the pool ends its counter's punch with it.
    protected override void OnDisable() => txtCounter?.transform.DOKill();

    /// <summary>Shows the stone's state: its skin and the counter of levels left.</summary>
    public void Initialize()
    {
        var chip = GetChip();
        chip.SetSkin(level < 2 ? "basic" : "basic_bomb");
        objTextArea?.SetActive(level > 1);
        if (level > 1 && txtCounter != null)
        {
            txtCounter.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var counter = txtCounter.transform;
            counter.DOKill();
            counter.localScale = Vector3.One;
            counter.DOPunchScale(Vector3.One, 0.5f, 5, 1f).SetLink(counter.gameObject)
                .OnComplete(() => counter.localScale = Vector3.One);
        }
    }

    public IEnumerator Destroying()
    {
        var chip = GetChip();
        chip.busy = true;
        AudioAssistant.Shot("StoneCrush");
        CrashBubble.Bubbling("rock_yellow", transform);
        yield return null;
        if (level == 1)
        {
            objTextArea?.SetActive(false);
        }
        else
        {
            level--;
            Initialize();
            chip.destroying = false;
        }
        chip.busy = false;
    }

    public string GetChipType() => "Stone";
    public List<Chip> GetDangeredChips(List<Chip> stack) => ChipFlight.AddSelf(stack, GetChip());
    public bool IsMatchable() => false;
    public bool IsBombBreaker() => false;
    public bool IsBomb() => false;

    public int GetPotencial()
    {
        var lp = LevelProfile.main;
        var session = SessionAssistant.main;
        bool wanted = lp != null && (lp.target & FieldTarget.Stone) != 0 && session != null && session.stoneCountRemain > 0;
        return wanted ? 100 : 1;
    }
}
