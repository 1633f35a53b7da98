/*
 * Carries pieces from this cell to a target cell elsewhere on the board. Slot.Initialize has
 * Initialize turn target_postion into target once the cells are registered, and until then Update
 * does nothing. Afterwards Update hands a resting piece to AnimationAssistant when the target is
 * empty and neither cell is blocked.
 */
namespace Brambleport;

/// <summary>Teleport of a cell: sends a resting piece to its target cell through a shrink-and-grow animation.</summary>
public partial class SlotTeleport : Component
{
    public Slot? target;
    public Slot? slot;
    public int2 target_postion = int2.Null;
    public float lastTime = -10f;
    public float delay = 0.15f;

    protected override void Awake()
    {
        slot = GetComponent<Slot>();
    }

    protected override void Start()
    {
        slot = GetComponent<Slot>();
        // Slot.Awake looks for this component only once, so one added later registers itself here.
        if (slot != null) slot.slotTeleport = this;
    }

    /// <summary>Finds the target cell; without one the component removes itself.</summary>
    public void Initialize()
    {
        if (!enabled) return;
        target = Slot.GetSlot(target_postion);
        if (target == null)
        {
            if (slot != null && slot.slotTeleport == this) slot.slotTeleport = null;
            Destroy(this);
            return;
        }
        // SlotGravity.Reshading reads this flag and leaves such a cell's shadow set as its walk
        // passes through.
        target.teleportTarget = true;
    }

    protected override void Update()
    {
        if (target == null || target.IsDestroyed || slot == null) return;
        var chip = slot.chip;
        if (chip == null || chip.busy || target.chip != null) return;
        if (slot.block != null || target.block != null) return;
        // The limit is a squared distance: the piece must lie within 0.00001 of the centre.
        if (Vector3.DistanceSquared(chip.transform.position, slot.transform.position) >= 1e-10f) return;
        if (Time.time < lastTime + delay) return;
        lastTime = Time.time;
        AnimationAssistant.main?.TeleportChip(chip, target);
    }
}
