/*
 * Takes one level off per Crush call and redraws, until a hit at level 1 detaches it from the slot
 * and destroys it. There is no event guard, so two calls in one event take two levels.
 */
namespace Brambleport;

/// <summary>A layer under the piece that loses one level per hit; a hit completes within the call.</summary>
public class Biscuit : IBiscuit
{
    SpriteRenderer? sprite;
    /// <summary>Sprite per level, level 1 first.</summary>
    public List<string> sprs = new() { "Biscuit1", "Biscuit2", "Biscuit3", "Biscuit4", "Biscuit5" };
    public string crush_effect = "";
    bool destroying;

    protected override void Awake() => sprite = BlockerFx.View(this);

    protected override void Start() => ShowLevel();

    void ShowLevel()
    {
        // Level 1 shows index 0 and level 5 index 4; the clamp gives a level outside the list the
        // nearest end sprite.
        if (sprite != null && sprs.Count > 0) sprite.sprite = sprs[Math.Clamp(level - 1, 0, sprs.Count - 1)];
    }

    public override void Initialize() { }

    public override void Crush()
    {
        if (destroying) return;
        AudioAssistant.Shot("JellyCrush");
        CrashBubble.Bubbling("rock_basic", transform);
        if (level <= 1)
        {
            destroying = true;
            // Cleared only while the slot still points here, so another biscuit already put in its
            // place is kept.
            if (slot != null && ReferenceEquals(slot.biscuit, this)) slot.biscuit = null;
            Destroy(gameObject);
            return;
        }
        level--;
        ShowLevel();
    }

    public override int GetLevels() => 5;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(sprite, layerName, order);
    public override bool IsDestroying() => false;
}
