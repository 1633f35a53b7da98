using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>
/// A piece on the board: kind, colour, cell link, the flags that gravity, matching and the session read,
/// the fall to the centre of its cell, and the destroy pipeline that ends back in the pool. What differs
/// by kind lives in the <see cref="IChipLogic"/> component beside it.
/// </summary>
public partial class Chip : Component
{
    /// <summary>Cell the piece belongs to; kept in step with <see cref="Slot.chip"/>.</summary>
    public Slot? slot;
    public string chipType = "None";
    /// <summary>Colour id: 0..5, <see cref="uncoloredId"/> or <see cref="universalColorId"/>.</summary>
    public new int id;
    public bool destroyable = true;
    /// <summary>Landing stamp of the last rest; 0 after a take from the pool.</summary>
    public int movementID;
    public float velocity;
    public string jamType = "";
    bool _busy;
    bool _gravity = true;
    public bool destroying;
    bool dropping;
    bool entryClipped;
    // Scratch for the entry clip: every new piece sets and clears it, so no array is made per piece.
    static readonly List<SpriteRenderer> clipRenderers = new();

    /// <summary>
    /// Draws only the part of the piece inside the world rectangle while it enters the board from behind
    /// an edge; it is drawn whole again once it comes to rest.
    /// </summary>
    public void ClipEntry(Vector2 min, Vector2 max)
    {
        entryClipped = true;
        GetComponentsInChildren(true, clipRenderers);
        foreach (var r in clipRenderers)
        {
            r.clipped = true;
            r.clipMin = min;
            r.clipMax = max;
        }
        clipRenderers.Clear();
    }

    /// <summary>The piece is still entering the board from behind its edge.</summary>
    public bool IsEnteringBoard => entryClipped;

    void EndEntryClip()
    {
        entryClipped = false;
        GetComponentsInChildren(true, clipRenderers);
        foreach (var r in clipRenderers) r.clipped = false;
        clipRenderers.Clear();
    }
    Vector3 lastPosition;
    IChipLogic? logic;
    string defaultSortingLayerName = "";
    int defaultsortingOrder;
    /// <summary>The piece's animated skeleton; pieces drawn from plain sprites have none.</summary>
    public SkeletonAnimation? anim;
    MeshRenderer? meshrend;
    SpriteRenderer? spr;
    /// <summary>The board is settled only while this is empty.</summary>
    public static readonly ChipList busyList = new(0);
    /// <summary>No generator makes a piece while this is not empty.</summary>
    public static readonly ChipList gravityBlockers = new(1);

    // Links of the two lists above, kept on the piece so joining and leaving allocate nothing.
    internal readonly Chip?[] linkPrev = new Chip?[2], linkNext = new Chip?[2];
    internal readonly ChipList?[] linkOwner = new ChipList?[2];
    internal readonly bool[] linked = new bool[2];

    public const int universalColorId = 10;
    public const int uncoloredId = -1;

    public static readonly string[] chipTypes = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple" };

    public static readonly Color[] colors =
    {
        new(0.75f, 0.3f, 0.3f, 1f),
        new(0.75f, 0.5f, 0.3f, 1f),
        new(0.75f, 0.75f, 0.3f, 1f),
        new(0.3f, 0.75f, 0.3f, 1f),
        new(0.3f, 0.5f, 0.75f, 1f),
        new(0.75f, 0.3f, 0.75f, 1f),
    };

    public const string ani_drop = "basic";
    public const string ani_hint = "hint";
    public const string ani_basic = "basic";
    public const string ani_basic2 = "basic2";
    public const string ani_death = "death";
    public const string ani_collect = "collect";
    public const string ani_fly = "fly";
    public const string ani_hit = "hit";
    public const string ani_awake = "produce";

    // Squared distance under which a piece counts as resting on its cell's centre.
    internal const float RestEpsilon = 9.99999944e-11f;

    // Never handed out, so each take runs the fall, and each destroy its routine, on the same handle.
    Coroutine? physicsHandle;
    Coroutine? destroyHandle;
    /// <summary>Counts takes from the pool, so a routine can tell its piece from a later life of the same object.</summary>
    internal int takeCount;

    static Chip()
    {
        Engine.OnReset(() =>
        {
            busyList.Clear();
            gravityBlockers.Clear();
            walked.Clear();
        });
    }

    public bool busy
    {
        get => _busy;
        set
        {
            if (_busy == value) return;
            _busy = value;
            if (value) busyList.Add(this);
            else busyList.Remove(this);
        }
    }

    public bool gravity
    {
        get => _gravity;
        set
        {
            if (_gravity == value) return;
            _gravity = value;
            if (value) gravityBlockers.Remove(this);
            else gravityBlockers.Add(this);
        }
    }

    protected override void Awake()
    {
        anim = GetComponent<SkeletonAnimation>();
        meshrend = GetComponent<MeshRenderer>();
        var sprite = GetComponent<SpriteRenderer>();
        spr = sprite is MeshRenderer ? null : sprite;
        logic = GetComponent<IChipLogic>();
        if (logic != null) chipType = logic.GetChipType();
        Renderer? r = (Renderer?)spr ?? meshrend;
        if (r != null)
        {
            defaultSortingLayerName = r.sortingLayerName;
            defaultsortingOrder = r.sortingOrder;
        }
    }

    protected override void OnEnable()
    {
        takeCount++;
        jamType = "";
        destroying = false;
        destroyable = true;
        _busy = false;
        movementID = 0;
        velocity = 0f;
        SetSortingLayer(defaultSortingLayerName, defaultsortingOrder);
        Play(ani_awake, false);
        physicsHandle = StartCoroutine(ChipPhysics(), physicsHandle);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        // Its hide, flight or shrink must not go on moving the idle instance.
        transform.DOKill();
        ParentRemove();
        busy = false;
        gravity = true;
        transform.localEulerAngles = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        busyList.Remove(this);
        gravityBlockers.Remove(this);
    }

    public IChipLogic? GetLogic() => logic;

    public bool IsBombBreaker() => logic != null && logic.IsBombBreaker();
    public bool IsBomb() => logic != null && logic.IsBomb();
    public bool IsColored() => id >= 0 && id < colors.Length;
    public bool IsUncolored() => id == uncoloredId;
    public bool IsUniversalColor() => id == universalColorId;
    public bool IsStone() => chipType == "Stone";
    public bool IsBunny() => chipType == "BunnyChip";

    static bool Playing() => SessionAssistant.main != null && SessionAssistant.main.isPlaying;

    bool RestsOnCell()
    {
        if (slot == null) return false;
        // As a child of its cell the local offset is the distance; the world walk only while elsewhere.
        var t = transform;
        return (t.parent == slot.transform ? t.localPosition.LengthSquared() : Vector3.DistanceSquared(t.position, slot.transform.position)) < RestEpsilon;
    }

    // Falling movement towards the cell centre; passes through cells without stopping and stamps only the last.
    // The piece owns its routine and rewinds it on every take from the pool, so a take makes only the handle.
    sealed class PhysicsRoutine : IEnumerator
    {
        readonly Chip chip;
        bool started;
        bool continuing;
        // Counts rewinds: a step in which the piece went back to the pool and was taken again leaves the
        // state to the new run.
        int run;

        public PhysicsRoutine(Chip chip) { this.chip = chip; }

        public object? Current => null;

        public void Reset()
        {
            run++;
            started = false;
            continuing = false;
        }

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                return true;
            }
            int own = run;
            var result = chip.PhysicsStep(continuing);
            if (own == run) continuing = result == PhysicsResult.Continue;
            return result != PhysicsResult.End;
        }
    }

    enum PhysicsResult { Wait, Continue, End }

    PhysicsRoutine? physicsRoutine;

    IEnumerator ChipPhysics()
    {
        physicsRoutine ??= new PhysicsRoutine(this);
        physicsRoutine.Reset();
        return physicsRoutine;
    }

    // One frame of the fall; Continue carries on the same movement next frame without the rest checks.
    PhysicsResult PhysicsStep(bool continuing)
    {
        if (continuing)
        {
            busy = false;
        }
        else
        {
            float dt = Time.smoothDeltaTime;
            if (velocity > 0) velocity -= velocity * MathF.Min(3f * dt, 1f);
            if (!Playing() || busy || destroying) return PhysicsResult.Wait;
            if (slot == null)
            {
                DestroyChip();
                return PhysicsResult.End;
            }
        }

        if (transform.localPosition.LengthSquared() < RestEpsilon) return PhysicsResult.Wait;

        float step = Time.smoothDeltaTime;
        if (!dropping)
        {
            dropping = true;
            OnDrop();
        }
        busy = true;
        if (destroying) return PhysicsResult.Wait;

        var p = ProjectParameters.main;
        float acceleration = p != null ? p.chip_acceleration : 20f;
        float maxVelocity = p != null ? p.chip_max_velocity : 17f;
        velocity += acceleration * step;
        if (velocity > maxVelocity) velocity = maxVelocity;

        lastPosition = transform.position;
        var local = transform.localPosition;
        if (MathF.Abs(local.X) < velocity * step) local = new Vector3(0, local.Y, 0);
        if (MathF.Abs(local.Y) < velocity * step) local = new Vector3(local.X, 0, 0);
        transform.localPosition = local;

        if (local.Length() < 2f * step)
        {
            if (slot != null && slot.slotGravity != null) slot.slotGravity.GravityReaction();
            if (transform.localPosition.LengthSquared() < RestEpsilon)
            {
                busy = false;
                dropping = false;
                if (entryClipped) EndEntryClip();
                movementID = SessionAssistant.main != null ? SessionAssistant.main.GetMovementID() : 0;
                velocity *= 0.5f;
                OnHit();
                return PhysicsResult.Wait;
            }
            transform.position = lastPosition;
        }

        local = transform.localPosition;
        var direction = new Vector3(-MathF.Sign(local.X), -MathF.Sign(local.Y), 0);
        float len = direction.Length();
        direction = len <= 1e-5f ? Vector3.Zero : direction / len;
        transform.localPosition = local + direction * velocity * step;
        return PhysicsResult.Continue;
    }

    public bool IsMatcheble()
    {
        if (logic == null || !logic.IsMatchable()) return false;
        if (slot == null) return false;
        if (slot.block is Bag) return false;
        if (id == uncoloredId || destroying) return false;
        if (busyList.Count == 0) return true;
        if (!RestsOnCell()) return false;
        foreach (var side in Utils.straightSides)
        {
            var near = slot[side];
            if (near != null && near.block == null && !near.GetShadow() && near.chip == null) return false;
        }
        return true;
    }

    // Destroy pipeline

    public void DestroyChip()
    {
        if (!gameObject.activeInHierarchy || !destroyable || destroying) return;
        if (slot != null && slot.block != null)
        {
            slot.block.BlockCrush(true);
            if (slot != null && slot.block != null && slot.block.CanItContainChip() && !IsBomb()) return;
        }
        destroying = true;
        destroyHandle = StartCoroutine(DestroyChipRoutine(), destroyHandle);
    }

    // The destroy routine is the piece's own and is rewound for each destroy.
    sealed class DestroyRoutine : RewoundRoutine
    {
        readonly Chip chip;

        public DestroyRoutine(Chip chip) { this.chip = chip; }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    current = chip.BeginDestroy();
                    if (current != null) return true;
                    goto case 1;
                case 1:
                    Dispose();
                    chip.EndDestroy();
                    return false;
                default:
                    return false;
            }
        }
    }

    DestroyRoutine? destroyRoutine;

    IEnumerator DestroyChipRoutine()
    {
        if (destroyRoutine == null || destroyRoutine.running) destroyRoutine = new DestroyRoutine(this);
        destroyRoutine.Reset();
        return destroyRoutine;
    }

    // Marks the cell's jam and gives the kind's part of the pipeline to wait for, if any.
    IEnumerator? BeginDestroy()
    {
        if (jamType == "") jamType = Jam.GetType(slot);
        if (IsColored()) Jam.JamIt(slot, jamType);
        return logic?.Destroying();
    }

    // Counts the piece off the level's targets and gives it back, unless the kind kept it.
    void EndDestroy()
    {
        if (!destroying) return;

        var session = SessionAssistant.main;
        var level = LevelProfile.main;
        if (session != null)
        {
            if (IsColored())
            {
                if (IsBunny())
                {
                    if (level != null && level.bunnyPortion != 0 && session.bunnyCountRemain >= 1) session.bunnyCountRemain--;
                }
                else if (session.countOfEachTargetCount[id] > 0)
                {
                    session.countOfEachTargetCount[id]--;
                }
            }
            else if (IsUncolored() && IsStone())
            {
                if (level != null && level.stonePortion != 0 && session.stoneCountRemain >= 1) session.stoneCountRemain--;
            }
        }

        ReturnToPool();
    }

    /// <summary>Gives the piece back to the pool; a piece outside any pool is destroyed instead.</summary>
    internal void ReturnToPool()
    {
        var pool = SPManager.instance;
        if (pool == null || !pool.DisablePoolObject(gameObject))
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
        }
    }

    public void HideChip(bool collection)
    {
        if (destroying) return;
        destroying = true;
        ParentRemove();
        StartCoroutine(HidingRoutine());
    }

    IEnumerator HidingRoutine()
    {
        yield return transform.DOScale(Vector3.Zero, 0.1f).SetLink(gameObject);
        ReturnToPool();
    }

    public void Minimize() => StartCoroutine(MinimizingRoutine());

    IEnumerator MinimizingRoutine()
    {
        yield return transform.DOScale(Vector3.Zero, 0.1f).SetLink(gameObject);
    }

    public void Flashing(int eventCount) => StartCoroutine(FlashingUntil(eventCount));

    IEnumerator FlashingUntil(int eventCount)
    {
        Play(ani_hint, true);
        SetSortingLayer("Chips", 20);
        while (SessionAssistant.main != null && SessionAssistant.main.eventCount == eventCount)
            yield return null;
        Stop();
    }

    public void ParentRemove()
    {
        if (slot == null) return;
        slot.chip = null;
        slot = null;
    }

    public void OnDrop() => Play(ani_drop, false);

    public void OnHit() => AudioAssistant.Shot("ChipDrop");

    public void SetSortingLayer(string layer, int order)
    {
        meshrend?.SetSorting(layer, order);
        spr?.SetSorting(layer, order);
    }

    public static void Swap(Chip chip, Side side)
    {
        if (chip.slot == null) return;
        var near = chip.slot[side];
        if (near == null) return;
        SessionAssistant.main?.SwapByPlayer(chip, near.chip, false, false);
    }

    public static void Swap(Chip? chipfrom, Chip? toChip)
    {
        if (chipfrom == null || toChip == null) return;
        SessionAssistant.main?.SwapByPlayer(chipfrom, toChip, false, false);
    }
}
