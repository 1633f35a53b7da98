/*
 * Moves thorns from cell to cell. Moving gives each listed thorn its own target and starts
 * OnPunch, which claims the target cell, flies there, gives up the old cell and hides the plain
 * pieces around the landing place. The static list of thorns is filled by Initialize and OnEnable
 * and drained by OnDisable. Board input is switched off through the session for the length of a
 * jump.
 */
namespace Brambleport;

/// <summary>A thorn: hits cannot touch it; it can jump onto a plain piece and clear the plain pieces around it.</summary>
public class Thorn : IBlock
{
#pragma warning disable IDE0052 // stamped like every blocker's; a thorn takes no hits, so nothing reads it
    int eventCountBorn;
#pragma warning restore IDE0052
    Transform? anim;
    SpriteRenderer? animmeshren;
    /// <summary>
    /// Destination of the jump; Moving writes it and OnPunch copies it at its start, so a later
    /// change does not redirect a jump under way.
    /// </summary>
    Slot? target;

    /// <summary>Every enabled thorn.</summary>
    public static readonly List<Thorn> all = new();
    public static int lastSwapEvent = 0;
    public const int punchCountTime = 3;

    static readonly List<Slot> chosen = new();
    static readonly List<Slot> candidates = new();

    static Thorn()
    {
        Engine.OnReset(() => all.Clear());
    }

    protected override void Awake()
    {
        animmeshren = BlockerFx.View(this);
        anim = animmeshren != null ? animmeshren.transform : transform;
    }

    public override void Initialize()
    {
        eventCountBorn = BlockerFx.CurrentEvent;
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnEnable()
    {
        // Joins again when re-enabled after Initialize put it on a cell.
        if (slot != null && !all.Contains(this)) all.Add(this);
    }

    protected override void OnDisable() => all.Remove(this);

    public override void BlockCrush(bool force) { }

    /// <summary>Every thorn jumps to a different random plain piece; a thorn with none stays.</summary>
    public static void Moving()
    {
        chosen.Clear();
        // Looping over a copy keeps the loop valid if a thorn joins or leaves the list while jumps
        // are being started.
        var thorns = all.ToArray();
        foreach (var thorn in thorns)
        {
            // Rebuilt for each thorn without the cells already chosen: with three thorns and two
            // free plain pieces, two jump and the third stays.
            candidates.Clear();
            foreach (var s in Slot.all.Values)
                if (BlockerFx.FreePlain(s) && !chosen.Contains(s)) candidates.Add(s);
            var cell = Utils.GetRandom(candidates);
            if (cell == null) continue;
            chosen.Add(cell);
            thorn.target = cell;
            thorn.StartCoroutine(thorn.OnPunch());
        }
        candidates.Clear();
        SlotGravity.Reshading();
    }

    /// <summary>Jumps to <see cref="target"/>.</summary>
    public void Punch()
    {
        if (target != null) StartCoroutine(OnPunch());
    }

    IEnumerator OnPunch()
    {
        var to = target;
        if (to == null) yield break;
        if (to.chip.IsAlive()) to.chip!.HideChip(false);
        // Claims the cell before the flight, so it already counts as blocked while the thorn is
        // still on its way.
        to.block = this;
        AudioAssistant.Shot("ThornMove");
        var session = SessionAssistant.main;
        if (session != null) session.iteraction = false;
        try
        {
            yield return BlockerFx.MoveTo(transform, to.transform.position, 0.5f);
            // Must run before slot is reassigned, while it still names the old cell; the check
            // spares a blocker that has since taken that cell.
            if (slot != null && ReferenceEquals(slot.block, this)) slot.block = null;
            slot = to;
            transform.SetParent(to.transform, true);
            yield return BlockerFx.Punch(anim!, BlockerFx.OpenTime, 0.3f);
            foreach (var side in Utils.allSides)
            {
                var near = to[side];
                // Judged after landing, so a neighbour that changed during the flight is taken as
                // it stands now.
                if (near != null && BlockerFx.FreePlain(near)) near.chip!.HideChip(false);
            }
            SlotGravity.Reshading();
        }
        finally
        {
            // Board input comes back even when the board is removed mid-jump.
            if (session != null) session.iteraction = true;
        }
    }

    public override int GetLevels() => 1;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(animmeshren, layerName, order);
    public override bool IsDestroying() => false;
}
