namespace Brambleport;

// The piece on a cell; only the cell link lives here so far, the rest of the type comes with the piece feature.
public partial class Chip : Component
{
    /// <summary>Cell the piece belongs to; kept in step with <see cref="Slot.chip"/>.</summary>
    public Slot? slot;

    /// <summary>The board is settled only while this is empty.</summary>
    public static readonly List<Chip> busyList = new();

    public static readonly string[] chipTypes = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple" };
}
