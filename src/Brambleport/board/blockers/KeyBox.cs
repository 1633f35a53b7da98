/*
 * Runs a box that opens for a moment on each accepted hit and then may send a pooled lollipop to
 * the mission target. BlockCrush starts Hitting, which does both stages in turn. The session's
 * lollipop total decides whether one is sent, and it falls when the lollipop arrives.
 */
using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>A box that stays on its cell; each accepted hit opens it and lets one lollipop out while any is still wanted.</summary>
public class KeyBox : IBlock
{
    Transform? anim;
    SpriteRenderer? meshrend;
    bool destroying;
    int eventCountBorn;
#pragma warning disable IDE0052 // the running hit routine, held while it runs; nothing stops it early
    Coroutine? hitting;
#pragma warning restore IDE0052

    protected override void Awake()
    {
        meshrend = BlockerFx.View(this);
        anim = meshrend != null ? meshrend.transform : transform;
    }

    /// <summary>
    /// The slot must be set first, because the drawing order is its negated y: y = 2 gives -2, y =
    /// 5 gives -5, and no slot gives 0.
    /// </summary>
    public override void Initialize()
    {
        eventCountBorn = BlockerFx.CurrentEvent;
        // Lower boxes draw over higher ones.
        SetSortingLayer("SlotFront", -(slot != null ? slot.y : 0));
    }

    public override void BlockCrush(bool force)
    {
        if (destroying || !BlockerFx.Accept(ref eventCountBorn, force)) return;
        hitting = StartCoroutine(Hitting());
    }

    IEnumerator Hitting()
    {
        // Serves as a busy flag: hits are refused and IsDestroying is true while the box is open,
        // though the box itself stays.
        destroying = true;
        AudioAssistant.Shot("KeyBoxCrush");
        if (meshrend != null) meshrend.sprite = "KeyBoxOpen";
        yield return BlockerFx.Punch(anim!, BlockerFx.OpenTime, 0.25f);
        if (meshrend != null) meshrend.sprite = "KeyBox";
        // Cleared before the lollipop's flight, so the box can take its next hit while that
        // lollipop is still moving.
        destroying = false;
        hitting = null;

        var session = SessionAssistant.main;
        if (session == null || session.lollipopCountTotal <= 0) yield break;
        var pool = SPManager.instance;
        var lollipop = pool != null ? pool.GetNextAvailablePoolItem("Lollipop", false) : null;
        if (lollipop == null) yield break;
        lollipop.transform.position = transform.position;
        lollipop.name = "Lollipop";
        lollipop.transform.SetParent(slot != null ? slot.transform : transform, true);
        float s = ProjectParameters.main.keybox_key_scale;
        lollipop.transform.localScale = new Vector3(s, s, s);
        lollipop.SetActive(true);

        var entry = TargetMission.GetTargetItem("Lollipop");
        if (entry == null) yield break;
        yield return BlockerFx.MoveTo(lollipop.transform, entry.position, Rand.Range(0.5f, 1f));
        AudioAssistant.Shot("MissionGet");
        session.lollipopCountTotal--;
        // The pool cannot be null here, since the lollipop came from it.
        pool!.DisablePoolObject(lollipop);
    }

    public override int GetLevels() => 1;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(meshrend, layerName, order);
    public override bool IsDestroying() => destroying;
}
