namespace Brambleport;

/// <summary>
/// The ultra colour bomb: colourless and not matchable. Alone it strikes one colour drawn from the plain
/// pieces; with a partner it strikes the partner's colour, first turning those pieces into the partner's kind.
/// </summary>
public class UltraColorBomb : IBomb, IChipLogic
{
    Chip? _chip;
    int birth;
    // The freeze watchdog hold of this bomb's strike, kept so a strike cut short releases it.
    SessionAssistant? antifreezeHolder;
    int antifreezeToken;

    public Chip chip => _chip!;

    static readonly Color white = new(1f, 1f, 1f, 1f);

    protected override void Awake() => _chip = GetComponent<Chip>();

    protected override void OnEnable()
    {
        birth = CurrentEvent;
        if (IsTaken(this)) AudioAssistant.Shot("RainbowHeartCreate");
    }

    protected override void OnDisable()
    {
        // Undo what going off changed, so the next take is an ultra colour bomb again.
        if (_chip != null)
        {
            _chip.chipType = "UltraColorBomb";
            _chip.id = Chip.uncoloredId;
        }
        ReleaseAntifreeze();
    }

    void HoldAntifreeze()
    {
        var session = SessionAssistant.main;
        if (session == null || antifreezeHolder != null) return;
        antifreezeHolder = session;
        antifreezeToken = session.HoldAntifreeze();
    }

    void ReleaseAntifreeze()
    {
        if (antifreezeHolder == null) return;
        if (!antifreezeHolder.IsDestroyed) antifreezeHolder.ReleaseAntifreeze(antifreezeToken);
        antifreezeHolder = null;
    }

    public string GetChipType() => "UltraColorBomb";
    public bool IsMatchable() => false;
    public bool IsBombBreaker() => false;
    public bool IsBomb() => true;

    public int GetPotencial()
    {
        int colours = LevelProfile.main != null ? LevelProfile.main.colorCount : 0;
        return colours > 0 ? Slot.all.Count / colours : 0;
    }

    public List<Chip> GetDangeredChips(List<Chip> stack)
    {
        var list = new List<Chip>();
        foreach (var s in Slot.all.Values)
            if (s.chip != null) list.Add(s.chip);
        return list;
    }

    public IEnumerator Destroying()
    {
        if (birth == CurrentEvent)
        {
            chip.destroying = false;
            yield break;
        }
        chip.chipType = "SimpleChip";
        yield return UltraColorMixRoutine(chip);
    }

    /// <summary>Combination entry: strikes the partner's colour (every colour with another ultra colour bomb).</summary>
    public void UltraColorMix(Chip secondary) => StartCoroutine(UltraColorMixRoutine(secondary));

    /// <summary>The colour id of one plain piece drawn uniformly from the board, or the uncoloured id when there is none.</summary>
    public static int DrawPlainColor()
    {
        var plain = FindObjectsOfType<SimpleChip>();
        if (plain.Length == 0) return Chip.uncoloredId;
        return plain[Rand.Range(0, plain.Length)].GetChip().id;
    }

    // Kind of bomb a plain piece becomes for a partner of the given kind; null for no conversion.
    static string? ConversionFor(string partner)
    {
        switch (partner)
        {
            case "SimpleChip":
            case "UltraColorBomb":
                return null;
            case "HLineBomb":
            case "VLineBomb":
                return Rand.value > 0.5f ? "HLineBomb" : "VLineBomb";
            default:
                return partner;
        }
    }

    bool Eligible(Slot s, Chip partner, string partnerKind, int partnerId)
    {
        var c = s.chip;
        if (c == null || s == chip.slot || c == chip || c == partner) return false;
        if (c.IsStone() || c.IsBomb() || c.destroying || !c.destroyable) return false;
        return partnerKind == "UltraColorBomb" || c.id == partnerId;
    }

    /// <summary>The strike routine; <paramref name="secondary"/> is the partner, or this bomb's own piece when it goes off alone.</summary>
    public IEnumerator UltraColorMixRoutine(Chip secondary)
    {
        chip.busy = true;
        chip.destroyable = false;
        var session = SessionAssistant.main;
        HoldAntifreeze();
        AudioAssistant.Shot("RainbowHeartCrush");
        var own = chip.slot;
        if (own != null)
        {
            FieldAssistant.main?.BiscuitCrush(own.coord);
            string jam = Jam.GetType(own);
            if (jam != "") chip.jamType = jam;
        }

        // The partner is read once: it has been hidden and may go back to the pool meanwhile, so its
        // drawn colour is kept here rather than written onto a piece that returns to the pool.
        string partnerKind = secondary.chipType;
        int partnerId = secondary.IsUncolored() ? DrawPlainColor() : secondary.id;

        var marked = new List<Chip>();
        var lives = new List<int>();
        var bolts = new List<Lightning?>();
        foreach (var s in Slot.all.Values)
        {
            if (!Eligible(s, secondary, partnerKind, partnerId)) continue;
            var piece = s.chip!;
            if (piece.chipType == "SimpleChip")
            {
                string? kind = ConversionFor(partnerKind);
                if (kind != null)
                {
                    var made = FieldAssistant.main?.AddPowerup(s.coord, kind);
                    if (made != null)
                    {
                        piece = made;
                        var ladybird = made.GetComponent<Ladybird>();
                        if (ladybird != null)
                        {
                            ladybird.cross = false;
                            ladybird.seed = "";
                        }
                    }
                }
            }
            var boltColor = piece.IsColored() ? Chip.colors[piece.id] : white;
            bolts.Add(Lightning.CreateLightning(3, transform, piece.transform, boltColor));
            marked.Add(piece);
            lives.Add(piece.takeCount);
            yield return Waits.Seconds(Delay(0.02f));
        }

        yield return Waits.Seconds(Delay(0.5f));
        session?.EventCounter();

        for (int i = 0; i < marked.Count; i++)
        {
            var piece = marked[i];
            // Gone, struck by something else, or already back from the pool in a new life.
            if (!piece.IsAlive() || !piece.gameObject.activeInHierarchy || piece.destroying || piece.takeCount != lives[i]) continue;
            var bolt = bolts[i];
            if (bolt.IsAlive())
            {
                bolt!.start = null;
                bolt.end = null;
            }
            var s = piece.slot;
            if (s != null)
            {
                FieldAssistant.main?.BiscuitCrush(s.coord);
                if (s.block != null && s.block.CanItContainChip())
                {
                    FieldAssistant.main?.BlockCrush(s.coord, false, false);
                }
                else
                {
                    FieldAssistant.main?.BlockCrush(s.coord, true, false);
                    piece.jamType = chip.jamType;
                    piece.DestroyChip();
                }
            }
            else
            {
                piece.jamType = chip.jamType;
                piece.DestroyChip();
            }
            yield return Waits.Seconds(Delay(0.05f));
        }

        yield return Waits.Seconds(Delay(0.1f));
        if (TryGetCentre(chip, out var centre))
        {
            FieldAssistant.main?.BlockCrush(centre, true, false);
            FieldAssistant.main?.BiscuitCrush(centre);
        }
        chip.Play(Chip.ani_death, false);
        while (chip.IsPlaying(Chip.ani_death)) yield return null;

        chip.busy = false;
        chip.ParentRemove();
        ReleaseAntifreeze();
        var at = transform.position;
        bool burst = IsBurstTime;
        // Back to the pool ends this routine and the destroy pipeline that waits on it.
        chip.ReturnToPool();
        if (burst) PayClearBonus(at, ProjectParameters.main.clearbonus_coins_ultracolor);
    }
}
