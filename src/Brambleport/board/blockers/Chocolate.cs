/*
 * Removes a chocolate blocker after one accepted hit. BlockCrush starts Removing, which waits for
 * the death animation before it leaves the cell and destroys the object. The gravity hold taken in
 * Initialize lasts until OnDestroy.
 */
namespace Brambleport;

/// <summary>Chocolate holds its cell's piece; only a hit on its own cell clears it, never a match next door.</summary>
public class Chocolate : IBlock
{
    Transform? anim;
    SpriteRenderer? meshrend;
    int eventCountBorn;
    bool destroying;
    SlotGravity? gravity;

    protected override void Awake()
    {
        meshrend = BlockerFx.View(this);
        anim = meshrend != null ? meshrend.transform : transform;
    }

    public override void Initialize()
    {
        gravity = BlockerFx.HoldGravity(slot);
        eventCountBorn = BlockerFx.CurrentEvent;
    }

    public override void BlockCrush(bool force)
    {
        if (destroying || !BlockerFx.Accept(ref eventCountBorn, force)) return;
        // Set before the coroutine starts, so another hit during the animation, forced or not,
        // cannot start a second removal.
        destroying = true;
        StartCoroutine(Removing());
    }

    IEnumerator Removing()
    {
        AudioAssistant.Shot("ChocolateCrush");
        yield return BlockerFx.Death(anim!, meshrend);
        BlockerFx.LeaveCell(this);
        Destroy(gameObject);
    }

    protected override void OnDestroy() => BlockerFx.ReleaseGravity(gravity);

    public override int GetLevels() => 1;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(meshrend, layerName, order);
    public override bool IsDestroying() => destroying;
}
