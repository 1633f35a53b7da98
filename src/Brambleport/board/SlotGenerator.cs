namespace Brambleport;

// Generator of a cell; making new pieces comes with the generator feature.
public partial class SlotGenerator : Component
{
    public Slot? slot;

    protected override void Awake()
    {
        slot = GetComponent<Slot>();
        if (slot != null) slot.generator = true;
    }
}
