/*
 * Gives a board piece its area-bomb behaviour. When the piece is destroyed, Destroying hits the
 * bomb's own cell, then sends every existing cell of the surrounding square through Crush to
 * HitCell. Bombs caught in the square start their own destruction from there, so blasts chain.
 * GetDangeredChips is separate: it only gathers pieces and changes nothing on the board.
 */
namespace Brambleport;

/// <summary>The area bomb: clears the 5 x 5 square around its cell.</summary>
public partial class SimpleBomb : IBomb, IChipLogic
{
    Chip? _chip;
    int birth;

    public Chip chip => _chip!;

    const int BlastRange = 2;

    protected override void Awake()
    {
        _chip = GetComponent<Chip>();
        if (_chip != null) _chip.chipType = "SimpleBomb";
    }

    protected override void OnEnable()
    {
        // Taken on every enable, not once in Awake, so a reused piece counts as new again in
        // Destroying.
        birth = CurrentEvent;
        AudioAssistant.Shot("CreateBomb");
    }

    public string GetChipType() => "SimpleBomb";
    public bool IsMatchable() => true;
    public bool IsBombBreaker() => true;
    public bool IsBomb() => true;
    public int GetPotencial() => 7;

    public List<Chip> GetDangeredChips(List<Chip> stack)
    {
        if (stack.Contains(chip)) return stack;
        // Added before visiting neighbours: the list doubles as the visited set, so two adjacent
        // bombs cannot recurse into each other forever.
        stack.Add(chip);
        var slot = chip.slot;
        if (slot == null) return stack;
        foreach (var side in Utils.allSides)
        {
            var near = slot[side];
            // The result is reassigned because a piece may answer with a different list, as
            // UltraColorBomb does.
            if (near != null && near.chip != null) stack = near.chip.GetDangeredChips(stack);
        }
        return stack;
    }

    /// <summary>Cells of the square of side 2 x range + 1 around the centre, column by column from the left, bottom up.</summary>
    public static List<int2> MusiDieCoordList(int2 center, int _range)
    {
        var list = new List<int2>((2 * _range + 1) * (2 * _range + 1));
        for (int x = center.x - _range; x <= center.x + _range; x++)
            for (int y = center.y - _range; y <= center.y + _range; y++)
            {
                var c = new int2(x, y);
                // Cells missing from the board are dropped: range 2 gives up to 25 cells, but only
                // 9 around the corner of a full rectangular board.
                if (Slot.all.ContainsKey(c)) list.Add(c);
            }
        return list;
    }

    /// <summary>One cell of the area blast.</summary>
    public void Crush(int2 coord) => HitCell(coord, chip.jamType);

    /// <summary>Forced blocker hit, layer hit, jam coating and the piece's destruction, in that order.</summary>
    internal static void HitCell(int2 coord, string jamType)
    {
        var fa = FieldAssistant.main;
        if (fa != null)
        {
            fa.BlockCrush(coord, false, true);
            fa.BiscuitCrush(coord);
        }
        var slot = Slot.GetSlot(coord);
        // Without a slot, the blocker and layer hits above have still been made.
        if (slot == null) return;
        Jam.JamIt(slot, jamType);
        var piece = slot.chip;
        if (piece != null && !piece.destroying)
        {
            // Set before DestroyChip so that a bomb destroyed here spreads the same jam with its
            // own blast.
            piece.jamType = jamType;
            piece.DestroyChip();
        }
    }

    public IEnumerator Destroying()
    {
        if (birth == CurrentEvent)
        {
            // Made in this very event: it stays on its cell and goes off on a later hit.
            chip.destroying = false;
            yield break;
        }
        chip.busy = true;
        yield return Waits.Seconds(0.1f);

        GameAreaCamera.ShakeCamera();
        FieldAssistant.main?.ShowEffect("SimpleBombEffect" + ProjectParameters.main.test_value_simplebomb_id,
            transform.position, 2, -1, -1);
        chip.Play(Chip.ani_death, false);
        AudioAssistant.Shot("BombCrush");
        yield return Waits.Seconds(0.1f);

        if (TryGetCentre(chip, out var centre))
        {
            FieldAssistant.main?.BlockCrush(centre, false, false);
            FieldAssistant.main?.BiscuitCrush(centre);
            yield return null;
            foreach (var c in MusiDieCoordList(centre, BlastRange)) Crush(c);
            yield return Waits.Seconds(Delay(0.1f));
        }

        // Leaves the cell only after the blast, which needed the centre.
        chip.ParentRemove();
        chip.busy = false;
        while (chip.IsPlaying(Chip.ani_death)) yield return null;

        if (IsBurstTime) PayClearBonus(transform.position, ProjectParameters.main.clearbonus_coins_simplebomb);
    }
}
