namespace Brambleport;

/// <summary>
/// The flying bomb: crushes its cell and the four next to it, lifts off, picks a target cell by what the
/// level still needs, flies there on a curve and crushes it, dropping the bomb it carries (its seed).
/// </summary>
public partial class Ladybird : IBomb, IChipLogic
{
    /// <summary>Cells claimed by ladybirds that are choosing or flying; emptied whenever a board is built.</summary>
    public static readonly List<Slot> targetStack = new();

    Chip? _chip;
    int birth;
    Slot? target;
    // Whether this ladybird holds an entry of targetStack for its target.
    bool claimed;

    /// <summary>Kind name of a bomb dropped at the target; "" for none.</summary>
    public string seed = "";
    /// <summary>Whether lift-off crushes the own cell and its four straight neighbours.</summary>
    public bool cross = true;

    public Chip chip => _chip!;

    // Flight state of the current leg.
    Vector3 legStart, lastPosition, arc;
    float progress, speed;
    bool checkChip, checkBlock, checkBiscuit, checkJam;

    const float TurnRate = 15f;

    static Ladybird()
    {
        Engine.OnReset(() => targetStack.Clear());
    }

    protected override void Awake() => _chip = GetComponent<Chip>();

    protected override void OnEnable()
    {
        birth = CurrentEvent;
        target = null;
        claimed = false;
        if (IsTaken(this)) AudioAssistant.Shot("LadybirdCreate");
    }

    protected override void OnDisable()
    {
        // A flight cut short (board removed) must not keep its cell claimed for the others.
        Release();
        cross = true;
        seed = "";
    }

    void Release()
    {
        if (claimed && target != null) targetStack.Remove(target);
        claimed = false;
    }

    public string GetChipType() => "Ladybird";
    public bool IsMatchable() => true;
    public bool IsBombBreaker() => true;
    public bool IsBomb() => true;
    public int GetPotencial() => 5;

    public List<Chip> GetDangeredChips(List<Chip> stack) => ChipFlight.AddSelf(stack, chip);

    /// <summary>The cell that the ladybird flies to, once chosen.</summary>
    public Slot? Target => target;

    // Level targets: a cell is listed once per open target it serves.
    void TargetCandidates(List<Slot> list)
    {
        var level = LevelProfile.main;
        var session = SessionAssistant.main;
        if (level == null || session == null) return;
        var t = level.target;
        foreach (var s in Slot.all.Values)
        {
            if (targetStack.Contains(s) || SpoilsSeed(s)) continue;
            foreach (var kind in TargetKinds.ladybirdTargets)
                if (kind.In(t) && kind.LadybirdWants(session, s, chip)) list.Add(s);
        }
    }

    static readonly List<Chip> pieces = new();

    // The pieces worth most to destroy, ties kept.
    void BestPieces(List<Slot> list)
    {
        int best = int.MinValue;
        FindObjectsOfType(pieces);
        foreach (var c in pieces)
        {
            if (c.busy || c.IsBomb() || !c.destroyable || c.destroying || c.slot == null) continue;
            if (targetStack.Contains(c.slot)) continue;
            if (seed != "" && c.slot.block != null) continue;
            int score = c.GetPotencial();
            if (score < best) continue;
            if (score > best)
            {
                best = score;
                list.Clear();
            }
            list.Add(c.slot);
        }
        pieces.Clear();
    }

    void AnyCell(List<Slot> list)
    {
        foreach (var s in Slot.all.Values)
            if (!targetStack.Contains(s) && s.chip != null && !SpoilsSeed(s)) list.Add(s);
        if (list.Count > 0) return;
        foreach (var s in Slot.all.Values)
            if (!SpoilsSeed(s)) list.Add(s);
    }

    // A ladybird carrying a bomb gives up a target that holds one, so it never chooses such a cell:
    // choosing it again and again would keep it in the air for ever.
    bool SpoilsSeed(Slot s) => seed != "" && s.chip != null && s.chip.IsBomb();

    /// <summary>Chooses a cell by the level's open targets, else the best piece, else any cell, and claims it.</summary>
    Slot? FindTarget()
    {
        var list = new List<Slot>();
        TargetCandidates(list);
        if (list.Count == 0) BestPieces(list);
        if (list.Count == 0) AnyCell(list);
        if (list.Count == 0) return null;
        var pick = list[Rand.Range(0, list.Count)];
        targetStack.Add(pick);
        claimed = true;
        return pick;
    }

    /// <summary>Hits one cell for the ladybird; answers whether the coordinate lies inside the board rectangle.</summary>
    bool Crush(int2 coord)
    {
        var fa = FieldAssistant.main;
        fa?.BlockCrush(coord, false, false);
        fa?.BiscuitCrush(coord);
        var s = Slot.GetSlot(coord);
        var piece = s != null ? s.chip : null;
        if (piece != null && !piece.destroying)
        {
            piece.jamType = chip.jamType;
            piece.DestroyChip();
        }
        return InsideBoard(coord);
    }

    /// <summary>The lift-off blast: own cell and its four straight neighbours.</summary>
    void CrushCross()
    {
        var own = chip.slot;
        if (own == null || !cross) return;
        var fa = FieldAssistant.main;
        fa?.BlockCrush(own.coord, false, false);
        fa?.BiscuitCrush(own.coord);
        fa?.ShowEffect("LadyBirdEffect", transform.position, 1f, -1, -1);
        foreach (var side in Utils.straightSides) Crush(own.coord + side);
    }

    void PrepareLeg()
    {
        var t = target!;
        checkChip = t.chip != null;
        checkBlock = t.block != null;
        checkBiscuit = t.biscuit != null;
        checkJam = chip.jamType != "" && Jam.GetType(t) == "";
        progress = 0f;
        var to = t.transform.position;
        float d = Vector3.Distance(legStart, to);
        speed = Rand.Range(3f, 3.5f) / d;
        var dir = d > 0f ? (to - legStart) / d : Vector3.Zero;
        arc = new Vector3(-dir.Y, dir.X, 0f) * (d * Rand.Range(0.1f, 0.2f));
        if (Rand.value > 0.5f) arc = -arc;
    }

    bool TargetSpoiled()
    {
        var t = target!;
        if (SpoilsSeed(t)) return true;
        if (checkChip && t.chip == null) return true;
        if (checkBlock && (t.block == null || t.block.IsDestroying())) return true;
        if (checkBiscuit && (t.biscuit == null || t.biscuit.IsDestroying())) return true;
        if (checkJam && Jam.GetType(t) != "") return true;
        return false;
    }

    // Turns toward the movement since the last frame.
    void Steer(Vector3 position)
    {
        var move = position - lastPosition;
        float z = transform.eulerAngles.Z * MathF.PI / 180f;
        var up = new Vector3(-MathF.Sin(z), MathF.Cos(z), 0f);
        var left = new Vector3(-MathF.Cos(z), -MathF.Sin(z), 0f);
        float a = Angle(up, move);
        if (Angle(left, move) > 90f) a = -a;
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + a * Time.deltaTime * TurnRate);
        lastPosition = position;
    }

    static float Angle(Vector3 from, Vector3 to)
    {
        float len = from.Length() * to.Length();
        if (len < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / len, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    public IEnumerator Destroying()
    {
        if (birth == CurrentEvent)
        {
            chip.destroying = false;
            yield break;
        }

        // Lift-off, all in one frame.
        chip.busy = true;
        chip.gravity = false;
        AudioAssistant.Shot("LadybirdCreate");
        chip.SetSortingLayer("Foreground", 0);
        CrushCross();
        chip.ParentRemove();
        chip.gravity = true;
        if (IsBurstTime) PayClearBonus(transform.position, ProjectParameters.main.clearbonus_coins_ladybird);
        yield return null;

        legStart = lastPosition = transform.position;
        if (target == null) target = FindTarget();
        chip.Play(Chip.ani_fly, true);
        AudioAssistant.Shot("LadybirdCrush");

        if (target != null)
        {
            PrepareLeg();
            while (progress < 1f && float.IsFinite(progress) && target.IsAlive())
            {
                progress += Time.deltaTime * speed;
                // A leg of no length ends at once; the last frame of a leg lands exactly on the target.
                float t = float.IsFinite(progress) ? MathF.Min(progress, 1f) : 1f;
                var to = target.transform.position;
                float e = Math.Clamp(EasingFunctions.easeInOutQuad(t), 0f, 1f);
                var position = legStart + (to + arc * MathF.Sin(MathF.PI * t) - legStart) * e;
                transform.position = position;
                Steer(position);

                if (TargetSpoiled())
                {
                    Release();
                    target = FindTarget();
                    if (target == null) break;
                    legStart = transform.position;
                    PrepareLeg();
                }
                yield return null;
            }
        }

        var session = SessionAssistant.main;
        session?.EventCounter();
        if (target.IsAlive())
        {
            Chip? dropped = null;
            if (seed != "")
            {
                dropped = FieldAssistant.main?.AddPowerup(target!.coord, seed);
                if (dropped != null)
                {
                    dropped.busy = true;
                    target!.chip = dropped;
                    session?.EventCounter();
                    yield return null;
                }
            }
            Crush(target!.coord);
            // A dropped bomb that could not go off must not keep the board unsettled.
            if (dropped != null && dropped.IsAlive() && !dropped.destroying) dropped.busy = false;
        }
        chip.busy = false;
        session?.EventCounter();
        Release();
        yield return Waits.Seconds(Delay(0.1f));

        chip.Play(Chip.ani_death, false);
        while (chip.IsPlaying(Chip.ani_death)) yield return null;
    }
}
