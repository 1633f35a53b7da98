namespace Brambleport;

/// <summary>A board cell: its coordinate, neighbours by side, walls and what stands on it.</summary>
public partial class Slot : Component
{
    /// <summary>Cells of the current board by coordinate.</summary>
    public static readonly Dictionary<int2, Slot> all = new();

    public bool generator;
    public bool teleportTarget;
    public IBiscuit? biscuit;
    public Jam? jam;
    public IBlock? block;
    public int2 coord = new(0, 0);
    /// <summary>Neighbour per side, indexed by the side's number; null where there is none or a wall cut it.</summary>
    public readonly Slot?[] nearSlot = new Slot?[9];
    /// <summary>Wall per straight side, indexed by the side's number.</summary>
    public readonly bool[] wallMask = new bool[9];
    public SlotGravity? slotGravity;
    public SlotTeleport? slotTeleport;
    public bool sugarDropSlot;
    /// <summary>The "Slots" object under which the whole board lives; kept between levels.</summary>
    public static GameObject? folder;
    private Chip? _chip;

    // Chains of feeding cells are walked at most this far.
    private const int ShadowWalkLimit = 40;

    static Slot()
    {
        Engine.OnReset(() =>
        {
            all.Clear();
            folder = null;
        });
    }

    protected override void Awake()
    {
        slotGravity = GetComponent<SlotGravity>();
        slotTeleport = GetComponent<SlotTeleport>();
    }

    public int x => coord.x;
    public int y => coord.y;

    public Slot? this[Side side]
    {
        get
        {
            int i = (int)side;
            return i >= 1 && i <= 8 ? nearSlot[i] : null;
        }
    }

    /// <summary>The piece of the cell; setting it keeps the piece's <see cref="Chip.slot"/> in step.</summary>
    public Chip? chip
    {
        get => _chip;
        set
        {
            if (value == null)
            {
                if (_chip != null) _chip.slot = null;
                _chip = null;
                return;
            }
            if (_chip != null && !ReferenceEquals(_chip, value)) _chip.slot = null;
            _chip = value;
            // Keep its world place so it is seen moving to the cell's centre.
            value.transform.SetParent(transform, true);
            if (value.slot != null && !ReferenceEquals(value.slot, this)) value.slot.chip = null;
            value.slot = this;
        }
    }

    public bool GetShadow() => slotGravity != null && slotGravity.shadow;

    /// <summary>True when a piece waits somewhere up the chain of cells that feed this one.</summary>
    public bool GetChipShadow()
    {
        if (slotGravity == null) return false;
        Side k = slotGravity.fallingDirection;
        Slot? s = this[k];
        int n = ShadowWalkLimit;
        while (s != null && s.block == null)
        {
            if (s.chip != null && s.slotGravity != null && s.slotGravity.gravityDirection == k) return true;
            if (s.slotGravity == null) break;
            k = s.slotGravity.fallingDirection;
            s = s[k];
            n--;
            if (n <= 0) break;
        }
        return false;
    }

    /// <summary>Puts a wall on a straight side; two walls meeting in a corner also cut that diagonal.</summary>
    public void SetWall(Side side)
    {
        int si = (int)side;
        if (si < 1 || si > 4) return;
        wallMask[si] = true;
        foreach (var k in Utils.straightSides)
            if (wallMask[(int)k]) Cut(k);
        foreach (var d in Utils.slantedSides)
        {
            if (wallMask[(int)Utils.SideHorizontal(d)] && wallMask[(int)Utils.SideVertical(d)]) Cut(d);
        }
    }

    private void Cut(Side k)
    {
        var near = nearSlot[(int)k];
        if (near != null) near.nearSlot[(int)Utils.MirrorSide(k)] = null;
        nearSlot[(int)k] = null;
    }

    public static Slot? GetSlot(int2 position) => all.TryGetValue(position, out var s) ? s : null;

    public static Slot? GetSlot(int x, int y) => GetSlot(new int2(x, y));

    /// <summary>Links the registered cells with their neighbours; run once after all cells exist.</summary>
    public static void Initialize()
    {
        foreach (var s in FindObjectsOfType<Slot>())
            all.TryAdd(s.coord, s);

        foreach (var s in all.Values)
        {
            s.nearSlot[(int)Side.Null] = null;
            foreach (var side in Utils.allSides)
                s.nearSlot[(int)side] = GetSlot(s.coord + side);
            foreach (var side in Utils.straightSides)
                s.wallMask[(int)side] = false;
        }

        foreach (var a in all.Values)
        {
            if (a.slotGravity != null)
            {
                Side g = a.slotGravity.gravityDirection;
                var below = a[g];
                if (below?.slotGravity != null) below.slotGravity.fallingDirection = Utils.MirrorSide(g);
            }
            a.slotTeleport?.Initialize();
        }
    }
}
