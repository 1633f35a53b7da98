namespace Brambleport;

// Stand-ins for the blocker contracts and kinds that the board build and the pieces call. The blockers
// feature replaces this whole file with its own types.

public abstract partial class IBlock
{
    public abstract void BlockCrush(bool force);
    public abstract bool CanBeCrushedByNearSlot();
    public abstract void Initialize();
    public abstract bool CanItContainChip();
}

public abstract partial class IBiscuit
{
    public abstract void Crush();
    public abstract void Initialize();
}

public partial class Bag : IBlock
{
    public override void BlockCrush(bool force) { }
    public override bool CanBeCrushedByNearSlot() => true;
    public override void Initialize() { }
    public override bool CanItContainChip() => true;
}

public partial class Biscuit : IBiscuit
{
    public override void Crush() { }
    public override void Initialize() { }
}

public partial class Glass : IBiscuit
{
    public override void Crush() { }
    public override void Initialize() { }
}

public partial class Jam
{
    /// <summary>Jam type of the cell, "" when it has none.</summary>
    public static string GetType(Slot? slot) => slot?.jam != null && !slot.jam.IsDestroyed ? slot.jam.type : "";

    public static void JamIt(Slot? slot, string? jamType) { }
}

public static partial class CrashBubble
{
    public static void Bubbling(string skin, Transform at) { }
}
