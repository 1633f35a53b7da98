/*
 * Runs the shake as one coroutine: it waits for the popup button's static flag, then for a settled
 * board, plays the clip and only then has the session reshuffle.
 */
namespace Brambleport;

/// <summary>The shaker: on the popup's use button, a forced reshuffle of the plain pieces. Spends no item.</summary>
public class BoosterShake : IBoosterLogic
{
    public SkeletonAnimation? shaker;

    protected override void Awake()
    {
        base.Awake();
        if (shaker == null) shaker = GetComponentInChildren<SkeletonAnimation>(true);
    }

    public override IEnumerator Logic()
    {
        SetActive(shaker, false);
        while (!BoosterUse.busy) yield return null;
        // Lowered as soon as it is seen, so one press starts one shake.
        BoosterUse.busy = false;

        SetActive(shaker, true);
        yield return Utils.WaitFor(Settled, 0.1f);
        AudioAssistant.Shot("BoosterShaker");
        var clip = PlayOnce(shaker, "[2]character_happy_item_magic");
        // Without a skeleton there is no clip to wait for, and the reshuffle follows directly.
        if (clip != null) yield return clip;

        var session = SessionAssistant.main;
        if (session != null)
        {
            session.useBooster = SessionAssistant.BOOSTER_USE.BOOSTER;
            yield return StartCoroutine(session.Shuffle(true, false));
        }
        if (SpendingItems) ItemCounter.RefreshAll();
    }
}
