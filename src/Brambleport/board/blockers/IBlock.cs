namespace Brambleport;

/// <summary>Blocker standing on a cell (<see cref="Slot.block"/>).</summary>
public abstract partial class IBlock : Component
{
    public Slot? slot;
    public int level = 1;

    /// <summary>Takes one hit; an unforced hit is ignored in the event the blocker was made or last hit in.</summary>
    public abstract void BlockCrush(bool force);
    /// <summary>A match or blast next to the cell may hit it.</summary>
    public bool CanBeCrushedByNearSlot() => Kind.nearHits;
    /// <summary>Called once its slot and level are set.</summary>
    public abstract void Initialize();
    /// <summary>The cell keeps a piece under this blocker.</summary>
    public bool CanItContainChip() => Kind.holdsPiece;
    /// <summary>The blocker can be removed; jam does not spread onto a cell whose blocker cannot.</summary>
    public bool CanRemoveBy() => !Kind.permanent;
    public abstract int GetLevels();
    public abstract void SetSortingLayer(string layerName, int order);
    /// <summary>Its removal or hit animation is under way.</summary>
    public abstract bool IsDestroying();

    // The kinds table states what a blocker lets through, for the board and the level tool alike.
    TargetKind? kind;
    TargetKind Kind => kind ??= TargetKinds.OfComponent(GetType())
        ?? throw new InvalidOperationException(GetType().Name + " is a blocker without a row in the kinds table");
}
