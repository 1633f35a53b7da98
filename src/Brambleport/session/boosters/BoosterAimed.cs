namespace Brambleport;

/// <summary>
/// The boosters aimed at one cell: wait for a settled board, take the tapped cell once it is acceptable,
/// play the hit, spend the item and apply the effect, then close the aim popup.
/// </summary>
public abstract class AimedBooster : IBoosterLogic
{
    /// <summary>The hit animation, switched on over the target cell.</summary>
    public SkeletonAnimation? anim;
    public TrackEntry? trackEntry;

    public const float HitDelay = 1.1f;

    /// <summary>The inventory id the booster spends.</summary>
    protected abstract string ItemId { get; }

    /// <summary>Whether the booster takes the cell; a cell it cannot change is never taken.</summary>
    protected abstract bool Accepts(Slot slot);

    /// <summary>Applies the effect; false when nothing could be done (nothing is spent then).</summary>
    protected abstract bool Apply(Slot slot);

    /// <summary>Counts one use in the session.</summary>
    protected abstract void CountUse(SessionAssistant session);

    protected override void Awake()
    {
        base.Awake();
        if (anim == null) anim = GetComponentInChildren<SkeletonAnimation>(true);
    }

    public override IEnumerator Logic()
    {
        SetActive(anim, false);
        yield return Utils.WaitFor(Settled, 0.1f);

        Slot? target = null;
        while (true)
        {
            if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverGameObject())
                target = ControlAssistant.main?.GetSlotFromTouch();
            if (target != null && !target.IsDestroyed && Accepts(target)) break;
            yield return null;
        }

        transform.position = target.transform.position;
        SetActive(anim, true);
        AudioAssistant.Shot("BoosterSpoon");
        trackEntry = PlayOnce(anim, "hit");
        // The board counts as busy during the hit, so no reshuffle or hint moves the target away.
        Hold(target.chip);
        yield return new WaitForSeconds(HitDelay);
        Hold(null);

        GameAreaCamera.ShakeCamera();
        // The cell may have changed during the hit (a reshuffle); spend only for an effect that happens.
        if (!target.IsDestroyed && Accepts(target) && Apply(target))
        {
            var session = SessionAssistant.main;
            if (session != null)
            {
                session.useBooster = SessionAssistant.BOOSTER_USE.BOOSTER;
                CountUse(session);
            }
            if (SpendingItems) SpendItem(ItemId);
        }

        if (trackEntry != null) yield return trackEntry;
        SetActive(anim, false);
        Finish();
    }

    Chip? heldChip;

    void Hold(Chip? chip)
    {
        if (heldChip != null && !heldChip.IsDestroyed && !heldChip.destroying) heldChip.busy = false;
        heldChip = chip;
        if (chip != null) chip.busy = true;
    }

    protected override void OnDisable()
    {
        Hold(null);
        base.OnDisable();
    }

    protected static bool IsFreePlain(Chip? chip) =>
        chip != null && chip.chipType == "SimpleChip" && !chip.busy && !chip.destroying && chip.gameObject.activeInHierarchy;

    /// <summary>Turns the plain piece into a bomb of the kind, keeping its colour, and sets it off.</summary>
    protected static bool ReplaceAndBlow(Slot slot, string bombKind)
    {
        var fa = FieldAssistant.main;
        var session = SessionAssistant.main;
        var piece = slot.chip;
        // A kind the piece table lacks would take the piece and put nothing in its place.
        if (fa == null || session == null || piece == null || session.FindChipInfo(bombKind) == null) return false;
        int colour = piece.id;
        var bomb = fa.AddPowerup(slot.coord, bombKind);
        if (bomb == null) return false;
        bomb.id = colour;
        session.EventCounter();
        if (slot.chip != null) Jam.JamIt(slot, "Jam A");
        bomb.DestroyChip();
        return true;
    }
}

/// <summary>Turns a plain piece into a cross bomb and sets it off.</summary>
public class BoosterCross : AimedBooster
{
    protected override string ItemId => Booster_Cross;
    protected override bool Accepts(Slot slot) => IsFreePlain(slot.chip);
    protected override bool Apply(Slot slot) => ReplaceAndBlow(slot, "CrossBomb");
    protected override void CountUse(SessionAssistant session) => session.use_item_cross_count++;
}

/// <summary>Turns a plain piece into an ultra colour bomb and sets it off.</summary>
public class BoosterFinger : AimedBooster
{
    protected override string ItemId => Booster_Finger;
    protected override bool Accepts(Slot slot) => IsFreePlain(slot.chip);
    protected override bool Apply(Slot slot) => ReplaceAndBlow(slot, "UltraColorBomb");
    protected override void CountUse(SessionAssistant session) => session.use_item_finger_count++;
}

/// <summary>The spoon: one hit on the cell's blocker and layer, and the piece on it destroyed.</summary>
public class BoosterCut : AimedBooster
{
    protected override string ItemId => Booster_Spoon;

    protected override bool Accepts(Slot slot)
    {
        var chip = slot.chip;
        if (chip != null)
        {
            if (chip.chipType == "Sugar" || chip.busy || chip.destroying) return false;
            return chip.destroyable || slot.block != null || slot.biscuit != null;
        }
        // An empty cell is taken only when there is something on it to hit.
        return slot.block != null || slot.biscuit != null;
    }

    protected override bool Apply(Slot slot)
    {
        var fa = FieldAssistant.main;
        var session = SessionAssistant.main;
        if (fa == null || session == null) return false;
        session.EventCounter();
        fa.BlockCrush(slot.coord, false, false);
        fa.BiscuitCrush(slot.coord);
        session.EventCounter();
        var piece = slot.chip;
        if (piece != null)
        {
            Jam.JamIt(slot, "Jam A");
            piece.DestroyChip();
        }
        return true;
    }

    protected override void CountUse(SessionAssistant session) => session.use_item_spoon_count++;
}
