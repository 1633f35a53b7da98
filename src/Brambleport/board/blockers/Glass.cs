namespace Brambleport;

/// <summary>A glass layer under the piece: one hit breaks it; the glass turn spreads it to free neighbours.</summary>
public class Glass : IBiscuit
{
    bool destroying;
    Transform? anim;
    SpriteRenderer? animmeshren;

    /// <summary>Every glass layer on the board.</summary>
    public static readonly List<Glass> all = new();
    /// <summary>How many new layers the next growth may add; set by the glass turn.</summary>
    public static int seed;
    /// <summary><see cref="SessionAssistant.swapEvent"/> at the last glass hit.</summary>
    public static int lastJamCCrush;

    static readonly List<Slot> candidates = new();
    static readonly List<Slot> free = new();

    static Glass()
    {
        Engine.OnReset(() =>
        {
            all.Clear();
            seed = 0;
            lastJamCCrush = 0;
        });
    }

    protected override void Awake()
    {
        animmeshren = BlockerFx.View(this);
        anim = animmeshren != null ? animmeshren.transform : transform;
    }

    protected override void Start() => AudioAssistant.Shot("GlassCreate");

    public override void Initialize()
    {
        if (!all.Contains(this)) all.Add(this);
        DropReplacedLayers();
    }

    // The board build lets a glass take the place of a biscuit in the cell's layer field; the biscuit
    // object would stay drawn and unreachable under the glass, so it goes.
    void DropReplacedLayers()
    {
        if (slot == null) return;
        foreach (var layer in slot.GetComponentsInChildren<IBiscuit>(true))
            if (!ReferenceEquals(layer, this) && !ReferenceEquals(layer, slot.biscuit)) Destroy(layer.gameObject);
    }

    protected override void OnDestroy() => all.Remove(this);

    public override void Crush()
    {
        if (destroying) return;
        lastJamCCrush = BlockerFx.CurrentSwap;
        destroying = true;
        StartCoroutine(Breaking());
    }

    IEnumerator Breaking()
    {
        AudioAssistant.Shot("GlassCrush");
        yield return BlockerFx.Death(anim!, animmeshren);
        if (slot != null && ReferenceEquals(slot.biscuit, this)) slot.biscuit = null;
        Destroy(gameObject);
    }

    /// <summary>Adds up to <see cref="seed"/> glass layers on free straight neighbours of the glass already there.</summary>
    public static void Grow()
    {
        candidates.Clear();
        foreach (var glass in all)
        {
            if (glass.slot == null) continue;
            foreach (var side in Utils.straightSides)
            {
                var near = glass.slot[side];
                if (near != null && near.block == null && near.biscuit == null) candidates.Add(near);
            }
        }

        while (seed > 0 && candidates.Count > 0)
        {
            free.Clear();
            foreach (var c in candidates)
                if (c.biscuit == null) free.Add(c);
            var cell = Utils.GetRandom(free);
            if (cell == null) break;
            candidates.Remove(cell);

            var go = ContentAssistant.main.GetItem("Glass");
            if (go == null) break;
            go.transform.position = cell.transform.position;
            go.name = "New_Glass";
            go.transform.SetParent(cell.transform, true);
            float s = ProjectParameters.main.jam_scale;
            go.transform.localScale = new Vector3(s, s, s);
            var glass = go.GetComponent<Glass>();
            if (glass == null) { Destroy(go); break; }
            cell.biscuit = glass;
            glass.slot = cell;
            AudioAssistant.Shot("GlassCreate");
            glass.Initialize();
            seed--;
        }
        candidates.Clear();
        free.Clear();
    }

    public override int GetLevels() => 1;
    public override void SetSortingLayer(string layerName, int order) => BlockerFx.SetSorting(animmeshren, layerName, order);
    public override bool IsDestroying() => destroying;
}
