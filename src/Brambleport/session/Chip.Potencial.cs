namespace Brambleport;

// How much destroying a piece is worth to the move search (the hints, the scripted player, the ladybird).
public partial class Chip
{
    public int GetPotencial(int i) => logic != null ? logic.GetPotencial() : 0;

    public List<Chip> GetDangeredChips(List<Chip> stack)
    {
        if (stack.Contains(this)) return stack;
        return logic != null ? logic.GetDangeredChips(stack) : stack;
    }

    /// <summary>Score of destroying this piece for the move search: its reach, blockers, and the open targets.</summary>
    // The move search scores hundreds of pieces per scan: one list serves every call.
    static readonly List<Chip> dangered = new();
    static bool dangeredInUse;

    public int GetPotencial()
    {
        if (dangeredInUse) return Score(new List<Chip>());
        dangeredInUse = true;
        try
        {
            dangered.Clear();
            return Score(dangered);
        }
        finally
        {
            dangered.Clear();
            dangeredInUse = false;
        }
    }

    int Score(List<Chip> stack)
    {
        var chips = GetDangeredChips(stack);
        int potential = 1;
        var level = LevelProfile.main;
        FieldTarget target = level != null ? level.target : FieldTarget.None;
        int own = GetPotencial(0);

        foreach (var c in chips)
        {
            potential += own;
            if (c.slot == null) continue;
            foreach (var side in Utils.straightSides)
            {
                var near = c.slot[side];
                if (near != null && near.block != null) potential++;
            }
        }

        foreach (var kind in TargetKinds.scoring)
            if (kind.In(target)) potential += kind.moveScore!(chips);

        return potential;
    }

    // Sugar pieces waiting up the feeding chain of the cell; a cycle of feeders ends the walk.
    // Reused by the two walks below; the move search scores many pieces in a row.
    static readonly HashSet<Slot> walked = new();

    internal static int CountSugarAbove(Slot from)
    {
        int count = 0;
        var visited = walked;
        visited.Clear();
        visited.Add(from);
        var s = from;
        while (true)
        {
            if (s.slotGravity == null) break;
            var next = s[s.slotGravity.fallingDirection];
            if (next == null || next.chip == null || next.block != null) break;
            if (!visited.Add(next)) break;
            if (next.chip.chipType == "Sugar") count++;
            s = next;
        }
        return count;
    }

    // Whether following gravity from the cell reaches a sugar exit; cells whose gravities point at each other end it.
    internal static bool LeadsToSugarExit(Slot from)
    {
        var visited = walked;
        visited.Clear();
        Slot? s = from;
        while (s != null && visited.Add(s))
        {
            if (s.sugarDropSlot) return true;
            if (s.slotGravity == null) break;
            s = s[s.slotGravity.gravityDirection];
        }
        return false;
    }
}
