namespace Brambleport;

// Layer under the piece (biscuit or glass); the hit contract comes with the blocker feature.
public abstract partial class IBiscuit : Component
{
    public Slot? slot;
    public int level = 1;
}
