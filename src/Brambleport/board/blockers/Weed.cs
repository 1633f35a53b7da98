/*
 * Keeps the weeds of the board, removes one after an accepted hit and grows new ones. BlockCrush
 * records the swap and starts Removing, which frees the cell after the death animation. Grow works
 * from the static list that Initialize fills and OnDestroy empties, and spends the static seed
 * count as it places weeds. An engine reset clears the list and both counters.
 */
namespace Brambleport;

/// <summary>A weed of one hit that the weed turn grows onto neighbouring plain pieces.</summary>
public class Weed : IBlock
{
    int eventCountBorn;
    bool destroying;
    Transform? anim;
    SpriteRenderer? animmeshren;

    /// <summary>Every weed on the board.</summary>
    public static readonly List<Weed> all = new();
    /// <summary>How many weeds the next growth may add; set by the weed turn.</summary>
    public static int seed;
    /// <summary><see cref="SessionAssistant.swapEvent"/> at the last accepted weed hit.</summary>
    public static int lastWeedCrush;

    static readonly List<Slot> candidates = new();
    static readonly List<Slot> free = new();

    static Weed()
    {
        Engine.OnReset(() =>
        {
            all.Clear();
            seed = 0;
            lastWeedCrush = 0;
        });
    }

    protected override void Awake()
    {
        animmeshren = BlockerFx.View(this);
        anim = animmeshren != null ? animmeshren.transform : transform;
    }

    public override void Initialize()
    {
        eventCountBorn = BlockerFx.CurrentEvent;
        if (!all.Contains(this)) all.Add(this);
    }

    /// <summary>
    /// A weed leaves the list only here, so one still playing its death animation is also visited
    /// by Grow.
    /// </summary>
    protected override void OnDestroy() => all.Remove(this);

    public override void BlockCrush(bool force)
    {
        if (destroying || !BlockerFx.Accept(ref eventCountBorn, force)) return;
        // Stamped when the hit is accepted, not when the weed is gone, so the swap that caused it
        // is the one recorded.
        lastWeedCrush = BlockerFx.CurrentSwap;
        destroying = true;
        StartCoroutine(Removing());
    }

    IEnumerator Removing()
    {
        AudioAssistant.Shot("WeedCrush");
        yield return BlockerFx.Death(anim!, animmeshren);
        BlockerFx.LeaveCell(this);
        Destroy(gameObject);
    }

    /// <summary>Adds up to <see cref="seed"/> weeds over plain pieces next to the weeds already there.</summary>
    public static void Grow()
    {
        candidates.Clear();
        foreach (var weed in all)
        {
            if (weed.slot == null) continue;
            foreach (var side in Utils.straightSides)
            {
                var near = weed.slot[side];
                // A cell beside two weeds is added twice and so has two entries in the draw.
                // Candidates are gathered once, so weeds placed below do not spread further in the
                // same call.
                if (near != null && BlockerFx.FreePlain(near)) candidates.Add(near);
            }
        }

        // Ends when either runs out: a seed of 3 with two usable cells, each listed once, places
        // two weeds and leaves seed at 1.
        while (seed > 0 && candidates.Count > 0)
        {
            // Filtered again each round, because a weed just placed changes its cell, and Remove
            // takes out one entry while a duplicate may remain.
            free.Clear();
            foreach (var c in candidates)
                if (BlockerFx.FreePlain(c)) free.Add(c);
            var cell = Utils.GetRandom(free);
            if (cell == null) break;
            candidates.Remove(cell);

            var go = ContentAssistant.main.GetItem("Weed");
            if (go == null) break;
            var weed = go.GetComponent<Weed>();
            if (weed == null) { Destroy(go); break; }
            // The piece is hidden only after the template and its component are found, so a failed
            // lookup leaves the cell as it was.
            cell.chip!.HideChip(false);
            go.transform.position = cell.transform.position;
            go.name = "New_Weed";
            go.transform.SetParent(cell.transform, true);
            float s = ProjectParameters.main.weed_scale;
            go.transform.localScale = new Vector3(s, s, s);
            cell.block = weed;
            weed.slot = cell;
            AudioAssistant.Shot("WeedCreate");
            weed.Initialize();
            seed--;
        }
        candidates.Clear();
        free.Clear();
        SlotGravity.Reshading();
    }

    public override int GetLevels() => 1;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(animmeshren, layerName, order);
    public override bool IsDestroying() => destroying;
}
