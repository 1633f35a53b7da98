namespace Brambleport;

/// <summary>The line bombs: "HLineBomb" and "VLineBomb" clear a row or a column, "CrossBomb" both, ring by ring outward.</summary>
public partial class CrossBomb : IBomb, IChipLogic
{
    /// <summary>Kind name of the template: "HLineBomb", "VLineBomb" or "CrossBomb".</summary>
    public string type = "CrossBomb";
    Side[] sides = Array.Empty<Side>();
    Chip? _chip;
    int birth;

    public Chip chip => _chip!;

    static readonly Side[] horizontal = { Side.Left, Side.Right };
    static readonly Side[] vertical = { Side.Top, Side.Bottom };
    static readonly Side[] cross = { Side.Top, Side.Bottom, Side.Left, Side.Right };

    // How far the score estimate looks along each side.
    const int DangerReach = 11;
    const float CentringSpeed = 10f;

    protected override void Awake() => _chip = GetComponent<Chip>();

    protected override void OnEnable()
    {
        birth = CurrentEvent;
        AudioAssistant.Shot("CreateCrossBomb");
        string kind = _chip != null && _chip.chipType != "None" ? _chip.chipType : type;
        sides = SidesOf(kind);
    }

    public static Side[] SidesOf(string kind) => kind switch
    {
        "HLineBomb" => horizontal,
        "VLineBomb" => vertical,
        "CrossBomb" => cross,
        _ => Array.Empty<Side>(),
    };

    /// <summary>The directions the blast runs; the line-bomb combination replaces them.</summary>
    public Side[] Sides
    {
        get => sides;
        set => sides = value ?? Array.Empty<Side>();
    }

    public string GetChipType() => type;
    public bool IsMatchable() => true;
    public bool IsBombBreaker() => true;
    public bool IsBomb() => true;
    public int GetPotencial() => LevelProfile.main != null ? LevelProfile.main.width + LevelProfile.main.height - 1 : 0;

    public List<Chip> GetDangeredChips(List<Chip> stack)
    {
        if (stack.Contains(chip)) return stack;
        stack.Add(chip);
        var slot = chip.slot;
        if (slot == null) return stack;
        for (int d = 1; d <= DangerReach; d++)
            foreach (var side in sides)
            {
                var cell = Slot.GetSlot(slot.coord + Utils.SideOffset(side) * d);
                if (cell != null && cell.chip != null) stack = cell.chip.GetDangeredChips(stack);
            }
        return stack;
    }

    /// <summary>Hits one cell of a line blast; answers whether the coordinate lies inside the board rectangle.</summary>
    public static bool Crush(int2 coord, string jamType)
    {
        SimpleBomb.HitCell(coord, jamType);
        return InsideBoard(coord);
    }

    static bool Has(Side[] s, Side a) => Array.IndexOf(s, a) >= 0;

    public IEnumerator Destroying()
    {
        bool hasCentre = TryGetCentre(chip, out var centre);
        if (birth == CurrentEvent)
        {
            chip.destroying = false;
            yield break;
        }
        chip.busy = true;

        // A bomb set off while still sliding glides back to its cell centre first.
        while (chip.transform.localPosition.LengthSquared() >= 1e-10f)
        {
            chip.transform.localPosition = VectorEx.MoveTowards(chip.transform.localPosition, Vector3.Zero,
                CentringSpeed * Time.smoothDeltaTime);
            yield return null;
        }

        chip.Play(Chip.ani_death, false);
        string effect = "LineBomb" + ProjectParameters.main.test_value_linebomb_id;
        if (Has(sides, Side.Left) && Has(sides, Side.Right))
            FieldAssistant.main?.ShowEffect(effect, transform.position, 2, -1, 90);
        if (Has(sides, Side.Top) && Has(sides, Side.Bottom))
            FieldAssistant.main?.ShowEffect(effect, transform.position, 2, -1, -1);
        AudioAssistant.Shot("CrossBombCrush");

        if (chip.slot != null && hasCentre)
        {
            FieldAssistant.main?.BlockCrush(centre, false, false);
            FieldAssistant.main?.BiscuitCrush(centre);
            // The wave stops at the board's edge, not at holes inside it.
            int d = 1;
            int inside;
            do
            {
                yield return null;
                inside = 0;
                foreach (var side in sides)
                    if (Crush(centre + Utils.SideOffset(side) * d, chip.jamType)) inside++;
                d++;
            } while (inside >= 1);
        }

        chip.ParentRemove();
        yield return Waits.Seconds(Delay(0.1f));
        while (chip.IsPlaying(Chip.ani_death)) yield return null;
        chip.busy = false;

        if (IsBurstTime) PayClearBonus(transform.position, ProjectParameters.main.clearbonus_coins_linebomb);
    }
}
