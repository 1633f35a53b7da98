/*
 * Lights a candle blocker on its first accepted hit and leaves it in place. Awake finds a view if
 * none is assigned and hides the flame, Initialize takes the gravity hold for its slot, and
 * OnDestroy hands that hold back.
 */
namespace Brambleport;

/// <summary>A candle that a hit lights; it never leaves its cell.</summary>
public class Candle : IBlock
{
    public SpriteRenderer? sprite;
    /// <summary>The flame, shown once lit.</summary>
    public GameObject? candleFire;
    int eventCountBorn;
    bool onCandle;
    SlotGravity? gravity;

    protected override void Awake()
    {
        if (sprite == null) sprite = BlockerFx.View(this);
        candleFire?.SetActive(false);
    }

    public override void Initialize()
    {
        gravity = BlockerFx.HoldGravity(slot);
        eventCountBorn = BlockerFx.CurrentEvent;
    }

    public bool isOn() => onCandle;

    public override void BlockCrush(bool force)
    {
        // The lit check comes first, so a lit candle ignores even a forced hit and its event stamp
        // is left alone.
        if (onCandle || !BlockerFx.Accept(ref eventCountBorn, force)) return;
        onCandle = true;
        candleFire?.SetActive(true);
        if (sprite != null) sprite.sprite = "CandleLit";
        AudioAssistant.Shot("CandleCrush");
    }

    protected override void OnDestroy() => BlockerFx.ReleaseGravity(gravity);

    public override int GetLevels() => 1;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(sprite, layerName, order);
    public override bool IsDestroying() => false;
}
