namespace Brambleport;

/// <summary>
/// Common base of the bomb kinds. A bomb remembers the board event it was made in and does not go off
/// in that event (its destroy routine then clears <see cref="Chip.destroying"/> and the bomb stays).
/// </summary>
public class IBomb : Component
{
    /// <summary>Board events so far; 0 without a session.</summary>
    protected static int CurrentEvent => BlockerFx.CurrentEvent;

    protected static float Delay(float t) => ChipFlight.Delay(t);

    protected static bool IsBurstTime => SessionAssistant.main != null && SessionAssistant.main.isBurstTime;

    /// <summary>
    /// Whether an enabling is a take onto the board: the pool enables its new instances once before
    /// it hangs them under itself, while every take already has a parent.
    /// </summary>
    protected static bool IsTaken(Component c) => c.transform.parent != null;

    /// <summary>Whether a coordinate lies inside the board rectangle, which the bombs' one-cell hits answer.</summary>
    protected static bool InsideBoard(int2 coord)
    {
        var level = LevelProfile.main;
        return level != null && coord.IsItHit(0, 0, level.width - 1, level.height - 1);
    }

    /// <summary>The cell coordinate of a piece, or of the cell it hangs under when it has none.</summary>
    protected static bool TryGetCentre(Chip chip, out int2 centre)
    {
        if (chip.slot != null)
        {
            centre = chip.slot.coord;
            return true;
        }
        var parent = chip.transform.parent;
        var cell = parent != null ? parent.gameObject.GetComponent<Slot>() : null;
        centre = cell != null ? cell.coord : default;
        return cell != null;
    }

    /// <summary>The clear bonus of a finished bomb during the end-of-level burst: coins of 1 gold to the top bar.</summary>
    protected static void PayClearBonus(Vector3 from, int coins)
    {
        if (coins <= 0) return;
        CoinBubble.Bubbling(from, TopContainer.main != null ? TopContainer.main.goldIcon : null, coins, 1);
    }
}
