namespace Brambleport;

// Blocker standing on a cell; the hit contract comes with the blocker feature.
public abstract partial class IBlock : Component
{
    public Slot? slot;
    public int level = 1;
}
