namespace Brambleport;

/// <summary>The colour bomb: a coloured, matchable bomb that strikes every piece of its own colour with bolts.</summary>
public partial class ColorBomb : IBomb, IChipLogic
{
    int birth;
    /// <summary>Colour of its bolts (set on the template).</summary>
    public Color color = Color.white;
    Chip? _chip;

    public Chip chip => _chip!;

    static readonly WaitForSeconds boltGap = new(0.03f);

    protected override void Awake() => _chip = GetComponent<Chip>();

    // A pooled colour bomb can be taken again later (board removal, a mix, a booster replace it without
    // going off); it must not go off in the event it was taken in either.
    protected override void OnEnable()
    {
        birth = CurrentEvent;
        if (IsTaken(this)) AudioAssistant.Shot("CreateColorBomb");
    }

    public string GetChipType() => "ColorBomb";
    public bool IsMatchable() => true;
    public bool IsBombBreaker() => true;
    public bool IsBomb() => true;

    public int GetPotencial()
    {
        int colours = LevelProfile.main != null ? LevelProfile.main.colorCount : 0;
        if (colours <= 0) return 0;
        return (int)Math.Round(Slot.all.Count / (double)colours, MidpointRounding.ToEven);
    }

    public List<Chip> GetDangeredChips(List<Chip> stack)
    {
        if (stack.Contains(chip)) return stack;
        stack.Add(chip);
        var level = LevelProfile.main;
        if (level == null) return stack;
        for (int x = 0; x < level.width; x++)
            for (int y = 0; y < level.height; y++)
            {
                var s = Slot.GetSlot(x, y);
                if (s == null || s == chip.slot || s.chip == null) continue;
                if (s.chip.id == chip.id) stack = s.chip.GetDangeredChips(stack);
            }
        return stack;
    }

    // The cell at (x, y) when it holds a piece of the bomb's colour other than the bomb.
    Chip? Target(int x, int y, Slot? own)
    {
        var s = Slot.GetSlot(x, y);
        if (s == null || s == own || s.chip == null || s.chip == chip) return null;
        return s.chip.id == chip.id ? s.chip : null;
    }

    public IEnumerator Destroying()
    {
        if (birth == CurrentEvent)
        {
            chip.destroying = false;
            yield break;
        }

        chip.busy = true;
        chip.Play(Chip.ani_death, false);
        AudioAssistant.Shot("ColorBombCrush");
        var own = chip.slot;
        if (own != null) FieldAssistant.main?.BiscuitCrush(own.coord);
        chip.gravity = false;

        var level = LevelProfile.main;
        int width = level != null ? level.width : 0;
        int height = level != null ? level.height : 0;

        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var piece = Target(x, y, own);
                if (piece == null) continue;
                Lightning.CreateLightning(3, transform, piece.transform, color);
                yield return boltGap;
            }

        yield return Waits.Seconds(Delay(0.1f));

        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var piece = Target(x, y, own);
                if (piece == null) continue;
                var coord = new int2(x, y);
                FieldAssistant.main?.BlockCrush(coord, true, false);
                FieldAssistant.main?.BiscuitCrush(coord);
                piece.jamType = chip.jamType;
                piece.DestroyChip();
                yield return Waits.Seconds(Delay(0.02f));
            }

        yield return Waits.Seconds(Delay(0.1f));
        chip.busy = false;
        chip.gravity = true;
        while (chip.IsPlaying(Chip.ani_death)) yield return null;

        // Destroyed for good, not returned to the pool: no target counter falls for it. Hiding it first
        // stops the rest of the destroy pipeline, which runs in a routine of this object.
        chip.ParentRemove();
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
