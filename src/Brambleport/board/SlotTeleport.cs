namespace Brambleport;

// Teleport of a cell; sending pieces comes with the teleport feature.
public partial class SlotTeleport : Component
{
    public Slot? target;
    public Slot? slot;
    public int2 target_postion = int2.Null;

    protected override void Awake()
    {
        slot = GetComponent<Slot>();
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
        target.teleportTarget = true;
    }
}
