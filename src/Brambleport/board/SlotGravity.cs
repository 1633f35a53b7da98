namespace Brambleport;

/// <summary>
/// Gravity of a cell: passes a resting piece on to the cell below, or slides it diagonally into a cell in
/// the shadow (one that no generator's path reaches). Also holds the board's shadow map.
/// </summary>
public partial class SlotGravity : Component
{
    public Slot? slot;
    /// <summary>Direction in which pieces leave the cell.</summary>
    public Side gravityDirection = Side.Bottom;
    /// <summary>Side from which pieces arrive; Null unless a neighbour feeds this cell.</summary>
    public Side fallingDirection = Side.Null;
    public static readonly List<SlotGenerator> generator = new();
    public static readonly List<SlotTeleport> slotteleports = new();
    public static SlotGravity[] sgs = Array.Empty<SlotGravity>();
    /// <summary>The cell accepts diagonal slides (no generator's path reaches it).</summary>
    public bool shadow;

    // Reused by the shadow walks so a recomputation during play allocates nothing.
    static readonly HashSet<Slot> visited = new();
    static readonly HashSet<Slot> walked = new();

    static SlotGravity()
    {
        Engine.OnReset(() =>
        {
            generator.Clear();
            slotteleports.Clear();
            sgs = Array.Empty<SlotGravity>();
        });
    }

    protected override void Awake()
    {
        slot = GetComponent<Slot>();
    }

    protected override void Update()
    {
        if (slot == null) return;
        var chip = slot.chip;
        if (chip != null && !chip.busy) GravityReaction();
    }

    /// <summary>One gravity step for the cell's piece; only a piece resting exactly on the centre moves on.</summary>
    public void GravityReaction()
    {
        if (!enabled || slot == null) return;
        var chip = slot.chip;
        if (chip == null) return;
        // A piece is a child of its cell, so its local offset is its distance from the centre; the world
        // walk up the parents is needed only while it hangs elsewhere.
        var ct = chip.transform;
        float d2 = ct.parent == slot.transform ? ct.localPosition.LengthSquared() : Vector3.DistanceSquared(ct.position, slot.transform.position);
        if (d2 >= 1e-10f) return;

        var below = slot[gravityDirection];
        if (below == null || below.block != null) return;
        if (below.chip != null && below.chip.busy) return;
        if (below.chip == null)
        {
            below.chip = chip;
            return;
        }

        var field = FieldAssistant.main?.field;
        float half = field != null ? field.width / 2f : 0f;
        if (slot.x > half)
        {
            SlideLeft();
            SlideRight();
        }
        else
        {
            SlideRight();
            SlideLeft();
        }
    }

    void SlideLeft() => Slide(+1);

    void SlideRight() => Slide(-1);

    void Slide(int turn)
    {
        if (slot == null) return;
        var chip = slot.chip;
        if (chip == null) return;
        Side g = gravityDirection;
        Side diagSide = Utils.RotateSide(g, turn);
        Side sideSide = Utils.RotateSide(g, 2 * turn);
        var diag = slot[diagSide];
        var side = slot[sideSide];
        var below = slot[g];
        if (diag == null || diag.block != null || diag.chip != null) return;
        bool path = (below != null && below[sideSide] != null) || (side != null && side[g] != null);
        if (!path) return;
        if (!diag.GetShadow()) return;
        if (diag.GetChipShadow()) return;
        diag.chip = chip;
    }

    /// <summary>Collects the gravity, generator and teleport components of the new board and computes the shadow map.</summary>
    public static void InitReshading()
    {
        generator.Clear();
        slotteleports.Clear();
        generator.AddRange(FindObjectsOfType<SlotGenerator>());
        slotteleports.AddRange(FindObjectsOfType<SlotTeleport>());
        // Cells whose blocker holds their gravity off at the start still need their shadow flag.
        sgs = FindObjectsOfType<SlotGravity>(true);
        Reshading();
    }

    /// <summary>Recomputes the shadow map: every cell on a generator's path, and beside it, is out of shadow.</summary>
    public static void Reshading()
    {
        foreach (var sg in sgs)
            if (!sg.IsDestroyed) sg.shadow = true;

        foreach (var gen in generator)
        {
            if (gen.IsDestroyed || gen.slot == null) continue;
            Slot? s = gen.slot;
            visited.Clear();
            while (s != null && s.block == null && !visited.Contains(s))
            {
                visited.Add(s);
                var sg = s.slotGravity;
                if (sg == null) break;
                Side g = sg.gravityDirection;
                if (!s.teleportTarget)
                {
                    sg.shadow = false;
                    DiagonalWalk(s, g, +1);
                    DiagonalWalk(s, g, -1);
                }

                if (s.slotTeleport != null && !s.slotTeleport.IsDestroyed)
                {
                    s = s.slotTeleport.target;
                    continue;
                }
                var next = s[g];
                if (next != null && next.slotGravity != null && next.slotGravity.gravityDirection == Utils.MirrorSide(g)) break;
                s = next;
            }
            if (gen.slot.slotGravity != null) gen.slot.slotGravity.shadow = false;
        }
    }

    static void DiagonalWalk(Slot s, Side g, int turn)
    {
        walked.Clear();
        var d = s[Utils.RotateSide(g, turn)];
        var n = s[Utils.RotateSide(g, 2 * turn)];
        while (n != null && n.block == null && n.chip != null
               && d != null && d.block == null && !walked.Contains(d)
               && d.slotGravity != null && n.slotGravity != null
               && d.slotGravity.gravityDirection == g && n.slotGravity.gravityDirection == g)
        {
            d.slotGravity.shadow = false;
            walked.Add(d);
            Side dg = d.slotGravity.gravityDirection;
            n = d[Utils.RotateSide(dg, 2 * turn)];
            d = d[Utils.RotateSide(dg, turn)];
        }
    }
}
