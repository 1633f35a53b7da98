namespace Brambleport;

/// <summary>
/// Base of the in-level booster logic objects. While one lives (enabled) it holds the board's touch
/// controller off; the aim popup destroys it when it hides.
/// </summary>
public abstract class IBoosterLogic : Component
{
    public const string Booster_Cross = "cross";
    public const string Booster_Spoon = "spoon";
    public const string Booster_Finger = "finger";

    /// <summary>The live logic objects; a booster button refuses while one lives.</summary>
    static readonly List<IBoosterLogic> alive = new();

    static IBoosterLogic()
    {
        Engine.OnReset(static () => alive.Clear());
    }

    public static bool AnyAlive => alive.Count > 0;

    public bool turnOffController;
    // Only a controller this object switched off is switched on again.
    ControlAssistant? heldController;
    Coroutine? logic;

    protected IBoosterLogic() => turnOffController = true;

    protected override void Awake() => alive.Add(this);

    protected override void OnEnable()
    {
        if (turnOffController) TurnController(false);
        logic = StartCoroutine(Logic());
    }

    protected override void OnDisable()
    {
        if (logic != null) StopCoroutine(logic);
        logic = null;
        if (turnOffController) TurnController(true);
    }

    protected override void OnDestroy() => alive.Remove(this);

    void TurnController(bool on)
    {
        if (!on)
        {
            var c = ControlAssistant.main;
            if (c == null || c.IsDestroyed || !c.enabled) return;
            c.enabled = false;
            heldController = c;
        }
        else if (heldController != null)
        {
            if (!heldController.IsDestroyed) heldController.enabled = true;
            heldController = null;
        }
    }

    /// <summary>The kind's own clean-up before the object goes away.</summary>
    public virtual void Disable() { }

    /// <summary>The routine the object runs while it is enabled.</summary>
    public abstract IEnumerator Logic();

    /// <summary>Called by the aim popup when it hides: the kind's clean-up, then the object goes away.</summary>
    public void Disable(string page)
    {
        if (IsDestroyed) return;
        Disable();
        // Switch off now so the touch input comes back this frame, not at the end of it.
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    /// <summary>The end of a logic: the aim popup steps back (which destroys this object); without it the object goes itself.</summary>
    protected void Finish()
    {
        if (BoosterFlow.CurrentNode == UIAssistant.NODE_SELECTSLOTTOUSE) BoosterFlow.GoBack();
        // No popup to hide (or it did not take this object with it): never leave the input held off.
        if (!IsDestroyed) Disable("");
    }

    /// <summary>The running session's board has settled: what every booster waits for before it acts.</summary>
    internal static bool Settled() => SessionAssistant.main != null && SessionAssistant.main.CanIWait();

    protected static bool SpendingItems => BoosterButton.bbtype != BoosterButton.BoosterButtonType.Tutorial;

    protected static void SpendItem(string itemId)
    {
        var profile = ProfileAssistant.main;
        if (profile != null) profile.IncreaseInventory(itemId, -1);
        ItemCounter.RefreshAll();
    }

    protected static void SetActive(Component? part, bool on)
    {
        if (part != null && !part.IsDestroyed) part.gameObject.SetActive(on);
    }

    /// <summary>The clip played once on track 0, or null without a skeleton.</summary>
    protected static TrackEntry? PlayOnce(SkeletonAnimation? anim, string clip) =>
        anim != null && !anim.IsDestroyed ? anim.AnimationState.SetAnimation(0, clip, false) : null;
}

/// <summary>The aim popup's use button for boosters that act without a cell.</summary>
public class BoosterUse : Component
{
    public static bool busy;

    static BoosterUse()
    {
        Engine.OnReset(static () => busy = false);
    }

    public void UseItem() => busy = true;
}
