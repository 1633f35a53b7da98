namespace Brambleport;

// Gravity of a cell; the per-frame falling, slides and shadow map come with the gravity feature.
public partial class SlotGravity : Component
{
    public Slot? slot;
    /// <summary>Direction in which pieces leave the cell.</summary>
    public Side gravityDirection = Side.Bottom;
    /// <summary>Side from which pieces arrive; Null unless a neighbour feeds this cell.</summary>
    public Side fallingDirection = Side.Null;
    /// <summary>The cell accepts diagonal slides (no generator's path reaches it).</summary>
    public bool shadow;

    protected override void Awake()
    {
        slot = GetComponent<Slot>();
    }
}
