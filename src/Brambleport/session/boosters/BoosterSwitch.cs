namespace Brambleport;

/// <summary>The glove: exchanges any two pieces the player picks, adjacent or not, without spending a move.</summary>
public class BoosterSwitch : IBoosterLogic
{
    public SkeletonAnimation? hand;

    Chip? first, second;
    Action<Chip, Side>? savedHook;
    bool inputHeld;

    protected override void Awake()
    {
        base.Awake();
        if (hand == null) hand = GetComponentInChildren<SkeletonAnimation>(true);
    }

    static void NoSwap(Chip chip, Side side) { }

    public override IEnumerator Logic()
    {
        SetActive(hand, false);
        yield return Utils.WaitFor(Settled, 0.1f);

        first = second = null;
        savedHook ??= ControlAssistant.swap;
        ControlAssistant.swap = NoSwap;

        while (first == null || second == null)
        {
            if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverGameObject())
            {
                var chip = ControlAssistant.main?.GetSlotFromTouch()?.chip;
                if (Pickable(chip))
                {
                    if (first == null) first = chip;
                    else if (chip == first)
                    {
                        first = null;
                        ControlAssistant.main?.InitCursor();
                    }
                    else second = chip;
                }
            }
            yield return null;
        }

        ControlAssistant.main?.InitCursor();
        RestoreHook();
        if (hand != null)
        {
            hand.transform.position = Vector3.Zero;
            SetActive(hand, true);
        }
        var session = SessionAssistant.main;
        if (session == null) yield break;
        session.iteraction = false;
        inputHeld = true;
        AudioAssistant.Shot("BoosterHand");
        var clip = PlayOnce(hand, "[2]character_happy_item_gloves1");
        if (clip != null) yield return clip;

        session.iteraction = true;
        inputHeld = false;
        // A pick may have gone while the glove played; the swap refuses such a pair.
        if (Pickable(first) && Pickable(second))
        {
            session.SwapByPlayer(first, second, true, false);
            // The swap charges one move when it completes; give it back only for a swap that started.
            if (session.swaping)
            {
                session.swapEvent--;
                session.movesCount++;
                session.useBooster = SessionAssistant.BOOSTER_USE.BOOSTER;
            }
        }
        SetActive(hand, false);
    }

    /// <summary>A piece the swap can move: on a cell without a blocker, not busy and not going.</summary>
    static bool Pickable(Chip? chip) =>
        chip != null && !chip.IsDestroyed && chip.gameObject.activeInHierarchy && !chip.busy && !chip.destroying
        && chip.slot != null && chip.slot.block == null;

    void RestoreHook()
    {
        if (savedHook == null) return;
        ControlAssistant.swap = savedHook;
        savedHook = null;
    }

    public override void Disable()
    {
        RestoreHook();
        ReleaseInput();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Gone during the glove clip: the session's input must not stay held.
        RestoreHook();
        ReleaseInput();
    }

    void ReleaseInput()
    {
        if (!inputHeld) return;
        inputHeld = false;
        if (SessionAssistant.main != null) SessionAssistant.main.iteraction = true;
    }
}
