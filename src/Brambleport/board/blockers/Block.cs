namespace Brambleport;

/// <summary>A crate that keeps its cell empty; it takes level + 1 hits, one per board event unless forced.</summary>
public class Block : IBlock
{
    SpriteRenderer? sprite;
    /// <summary>Sprite per level, 0 to 3.</summary>
    public List<string> sprs = new() { "Block0", "Block1", "Block2", "Block3" };
    int eventCountBorn;
    bool destroying;
    public string crush_effect = "";
    Coroutine? hitting;
    bool removed;

    protected override void Awake() => sprite = BlockerFx.View(this);

    public override void Initialize()
    {
        eventCountBorn = BlockerFx.CurrentEvent;
        ShowLevel();
    }

    void ShowLevel()
    {
        if (sprite != null && sprs.Count > 0) sprite.sprite = sprs[Math.Clamp(level, 0, sprs.Count - 1)];
    }

    public override void BlockCrush(bool force)
    {
        if (removed) return;
        if (destroying)
        {
            // A hit while the last one still animates finishes that one at once; it takes no second level.
            if (hitting != null) StopCoroutine(hitting);
            hitting = null;
            Complete();
            return;
        }
        if (!BlockerFx.Accept(ref eventCountBorn, force)) return;
        hitting = StartCoroutine(Hitting());
    }

    IEnumerator Hitting()
    {
        destroying = true;
        SetSortingLayer("SlotFront", 0);
        CrashBubble.Bubbling("rock_basic", transform);
        AudioAssistant.Shot("BlockCrush");
        yield return null;
        hitting = null;
        Complete();
    }

    void Complete()
    {
        if (level <= 0)
        {
            removed = true;
            BlockerFx.LeaveCell(this);
            Destroy(gameObject);
            return;
        }
        level--;
        ShowLevel();
        destroying = false;
    }

    public override int GetLevels() => 4;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(sprite, layerName, order);
    public override bool IsDestroying() => destroying;
}
