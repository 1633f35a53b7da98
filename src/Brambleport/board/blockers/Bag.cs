/*
 * Switches the cell's gravity off in Initialize and back on in OnDestroy, while an accepted hit
 * runs a coroutine that frees the cell one frame after the effect.
 */
namespace Brambleport;

/// <summary>A bag over the cell's piece: one hit tears it off; the piece inside stays put meanwhile.</summary>
public class Bag : IBlock
{
    SpriteRenderer? spr;
    int eventCountBorn;
    bool destroying;
    SlotGravity? gravity;

    protected override void Awake() => spr = BlockerFx.View(this);

    public override void Initialize()
    {
        gravity = BlockerFx.HoldGravity(slot);
        eventCountBorn = BlockerFx.CurrentEvent;
    }

    public override void BlockCrush(bool force)
    {
        // A bag made in event 7 refuses an unforced hit in event 7 and takes one in event 8; once
        // it is being destroyed, even forced hits are ignored.
        if (destroying || !BlockerFx.Accept(ref eventCountBorn, force)) return;
        destroying = true;
        StartCoroutine(Removing());
    }

    IEnumerator Removing()
    {
        FieldAssistant.main?.ShowEffect("fx_blocker_ice", transform.position, 0, ProjectParameters.main.fx_ice_crash_scale, -1);
        AudioAssistant.Shot("BreakIce");
        yield return null;
        BlockerFx.LeaveCell(this);
        Destroy(gameObject);
    }

    /// <summary>
    /// Released here and not in Removing, so a bag destroyed without a hit also gives the cell its
    /// gravity back.
    /// </summary>
    protected override void OnDestroy() => BlockerFx.ReleaseGravity(gravity);

    public override int GetLevels() => 1;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(spr, layerName, order);
    public override bool IsDestroying() => destroying;
}
