/*
 * Feeds the board with new pieces. Each frame Update checks that the session is enabled, the cell
 * has neither piece nor block and no gravity blocker is registered, then asks FieldAssistant for a
 * sugar drop, a stone, a buddy piece or a simple one. The piece starts on the side opposite to the
 * cell's gravity, and ClipToBoard limits where it shows. Once the piece has left the cell, the
 * next one can come.
 */
namespace Brambleport;

/// <summary>Generator of a cell: makes a new piece above its empty cell once per delay.</summary>
public partial class SlotGenerator : Component
{
    public Slot? slot;
    /// <summary>Colour id to avoid for the next piece, or -1.</summary>
    public int preGId = -1;
    /// <summary>Engine time of the last piece made.</summary>
    public float lastTime = -10f;
    public float delay = 0.15f;

    protected override void Awake()
    {
        slot = GetComponent<Slot>();
        if (slot != null) slot.generator = true;
        if (ProjectParameters.main != null) delay = ProjectParameters.main.chip_generate_delay_time;
    }

    protected override void Update()
    {
        var session = SessionAssistant.main;
        if (session == null || !session.enabled || slot == null) return;
        if (slot.chip != null || slot.block != null || Chip.gravityBlockers.Count > 0) return;
        if (Time.time < lastTime + delay) return;
        // Stamped before the lookups below, so a try that makes nothing also waits a full delay.
        lastTime = Time.time;

        var fa = FieldAssistant.main;
        var level = LevelProfile.main;
        if (fa == null || level == null) return;

        Side m = Utils.MirrorSide(slot.slotGravity != null ? slot.slotGravity.gravityDirection : Side.Bottom);
        float offset = ProjectParameters.main != null ? ProjectParameters.main.chip_generate_spawn_offset : 0.6f;
        var position = transform.position + new Vector3(Utils.SideOffsetX(m), Utils.SideOffsetY(m), 0) * offset;

        if ((level.target & FieldTarget.SugarDrop) != 0 && session.creatingSugarDropsCount > 0 && SugarChip.live_count == 0)
        {
            float r = session.GetResource();
            float total = level.targetSugarDropsCount;
            // The bar sinks as drops are handed out: with 4 in total and 2 still to create, one
            // comes once GetResource is at or below 0.7.
            if (total > 0 && r <= 0.4f + 0.6f * session.creatingSugarDropsCount / total)
            {
                session.creatingSugarDropsCount--;
                var sugar = fa.GetSugarChip(slot.coord, position);
                if (sugar != null) ClipToBoard(sugar, m);
                return;
            }
        }

        Chip? made;
        float v = Rand.value;
        // One roll is tested against both limits, so bunnyPortion includes the stone share: with
        // 0.1 and 0.3, a roll of 0.05 makes a stone and 0.2 a buddy piece.
        if (v < level.stonePortion) made = fa.GetNewStone(slot.coord, position, level.stonePortionLevel);
        else if (v < level.bunnyPortion) made = fa.GetNewBuddyGeneratorChip(slot.coord, position, preGId);
        else made = fa.GetNewSimpleGeneratorChip(slot.coord, position, preGId);

        preGId = session.isBurstTime && made != null && made.IsColored() ? session.GetRestoreColorMask(made.id) : -1;
        if (made != null) ClipToBoard(made, m);
    }

    const float Far = 1e5f;

    /// <summary>The new piece shows only inside the board: nothing of it beyond this cell's outer edge, on the side it comes from.</summary>
    void ClipToBoard(Chip chip, Side from)
    {
        // Half a cell: with the fallback 0.7 and a centre at y = 2, a piece from the top is cut
        // above 2.35.
        float half = (ProjectParameters.main != null ? ProjectParameters.main.slot_offset : 0.7f) * 0.5f;
        var c = transform.position;
        Vector2 min = new(-Far, -Far), max = new(Far, Far);
        switch (from)
        {
            case Side.Top: max.Y = c.Y + half; break;
            case Side.Bottom: min.Y = c.Y - half; break;
            case Side.Left: min.X = c.X - half; break;
            case Side.Right: max.X = c.X + half; break;
            default: return;
        }
        chip.ClipEntry(min, max);
    }
}
