namespace Brambleport;

/// <summary>Layer under the piece (<see cref="Slot.biscuit"/>): biscuit or glass.</summary>
public abstract partial class IBiscuit : Component
{
    public Slot? slot;
    public int level = 1;

    /// <summary>Takes one hit. Layers have no once-per-event guard.</summary>
    public abstract void Crush();
    public abstract int GetLevels();
    public abstract void SetSortingLayer(string layerName, int order);
    public abstract void Initialize();
    public abstract bool IsDestroying();
}
