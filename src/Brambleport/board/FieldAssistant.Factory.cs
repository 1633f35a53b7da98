using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>Names of the reward icons of <see cref="FieldAssistant.itemImage"/>.</summary>
public enum ItemName
{
    cross = 0,
    spoon = 1,
    finger = 2,
    coin = 3,
}

// The one place where pieces and bombs are put onto cells during play, where hits on blockers and layers
// are dispatched, and where board effects are shown.
public partial class FieldAssistant
{
    /// <summary>Sprite name per reward icon (scene data).</summary>
    public Dictionary<ItemName, string> itemImage = new();

    // Pool names per colour, built once so generators allocate no text per piece.
    static readonly string[] simplePools = PoolNames("SimpleChip");
    static readonly string[] bunnyPools = PoolNames("BunnyChip");
    static readonly string[] buddyNames = PoolNames("Buddy_");

    static string[] PoolNames(string prefix)
    {
        var names = new string[Chip.chipTypes.Length];
        for (int i = 0; i < names.Length; i++) names[i] = prefix + Chip.chipTypes[i];
        return names;
    }

    // Particle effects made by ShowParticle that are still alive; the board removal takes them away.
    readonly List<GameObject> particles = new();
    static readonly List<ParticleEmitter> emitters = new();

    Chip? PutChip(string poolName, int2 coord, Vector3 position, float scale)
    {
        var pool = SPManager.instance;
        var go = pool != null ? pool.GetNextAvailablePoolItem(poolName, false) : null;
        if (go == null) return null;
        var chip = go.GetComponent<Chip>();
        if (chip == null) return null;
        go.transform.position = position;
        var slot = Slot.GetSlot(coord);
        if (slot == null) return null;
        if (slot.chip != null) go.transform.position = slot.chip.transform.position;
        slot.chip = chip;
        go.transform.localScale = Vector3.One * scale;
        return chip;
    }

    static Chip Activate(Chip chip)
    {
        chip.gameObject.SetActive(true);
        return chip;
    }

    public Chip? GetNewSimpleGeneratorChip(int2 coord, Vector3 position, int preGId)
    {
        int id = NextColor(preGId);
        return GetNewSimpleChip(coord, position, id);
    }

    public Chip? GetNewBuddyGeneratorChip(int2 coord, Vector3 position, int preGId)
    {
        int id = NextColor(preGId);
        return GetNewBunnyChip(coord, position, id);
    }

    int NextColor(int preGId)
    {
        if (field == null) return 0;
        int id = field.GetNewChipId(preGId);
        field.IncChipsCount(id);
        var mask = SessionAssistant.main?.colorMask;
        return mask != null && id >= 0 && id < mask.Length ? mask[id] : id;
    }

    internal Chip? GetNewSimpleChip(int2 coord, Vector3 position, int id)
    {
        var chip = PutChip(simplePools[Math.Clamp(id, 0, 5)], coord, position, Setting(p => p.chip_scale, 0.89f));
        return chip != null ? Activate(chip) : null;
    }

    internal Chip? GetNewBunnyChip(int2 coord, Vector3 position, int id)
    {
        int c = Math.Clamp(id, 0, 5);
        var chip = PutChip(bunnyPools[c], coord, position, Setting(p => p.bunny_scale, 0.82f));
        if (chip == null) return null;
        chip.gameObject.name = buddyNames[c];
        return Activate(chip);
    }

    public Chip? GetNewStone(int2 coord, Vector3 position, int level)
    {
        var chip = PutChip("Stone", coord, position, Setting(p => p.stone_scale, 0.82f));
        if (chip == null) return null;
        var stone = chip.GetComponent<StoneChip>();
        if (stone != null)
        {
            // A pooled stone keeps the level it was left with; every take starts from the level asked for.
            stone.level = Math.Max(1, level);
            stone.Initialize();
        }
        return Activate(chip);
    }

    public Chip? GetSugarChip(int2 coord, Vector3 position)
    {
        var chip = PutChip("Sugar", coord, position, Setting(p => p.sugardrop_scale, 0.45f));
        return chip != null ? Activate(chip) : null;
    }

    /// <summary>A new bomb of kind <paramref name="powerup"/> on the cell, or null when the piece table has no such kind.</summary>
    public Chip? GetNewBomb(int2 coord, string powerup, Vector3 position)
    {
        var info = SessionAssistant.main?.FindChipInfo(powerup);
        if (info == null) return null;
        float scale = powerup == "Ladybird" ? Setting(p => p.ladybird_scale, 1.1f) : Setting(p => p.item_scale, 1.1f);
        string poolName = info.contentName;
        // A coloured bomb (the colour bomb) takes the colour of the piece it replaces, else a random one.
        if (info.color) poolName = ColoredPool(info.contentName, coord);
        var chip = PutChip(poolName, coord, position, scale);
        return chip != null ? Activate(chip) : null;
    }

    // Colour of the piece a coloured bomb replaces; set by AddPowerup before the old piece leaves.
    int replacedColor = Chip.uncoloredId;

    string ColoredPool(string contentName, int2 coord)
    {
        var slot = Slot.GetSlot(coord);
        int id = slot != null && slot.chip != null && slot.chip.IsColored() ? slot.chip.id : replacedColor;
        if (id < 0 || id >= Chip.chipTypes.Length)
        {
            int count = LevelProfile.main != null ? Math.Clamp(LevelProfile.main.colorCount, 1, Chip.chipTypes.Length) : Chip.chipTypes.Length;
            id = Rand.Range(0, count);
        }
        return contentName + Chip.chipTypes[id];
    }

    /// <summary>Replaces the cell's piece with a bomb.</summary>
    public Chip? AddPowerup(int2 coord, string powerup)
    {
        var slot = Slot.GetSlot(coord);
        // A kind the piece table does not know makes nothing, and the cell keeps its piece.
        if (slot == null || SessionAssistant.main?.FindChipInfo(powerup) == null) return null;
        replacedColor = slot.chip != null && slot.chip.IsColored() ? slot.chip.id : Chip.uncoloredId;
        if (slot.chip != null) slot.chip.ReturnToPool();
        var bomb = GetNewBomb(slot.coord, powerup, slot.transform.position);
        replacedColor = Chip.uncoloredId;
        return bomb;
    }

    // Reused by the end-of-level burst, which turns moves into bombs one after another.
    static readonly List<SimpleChip> plainChips = new();
    static readonly List<Chip> freeChips = new();

    /// <summary>Replaces a random free plain piece with a bomb; null when there is none.</summary>
    public Chip? AddPowerup(string powerup)
    {
        var free = freeChips;
        free.Clear();
        FindObjectsOfType(plainChips);
        foreach (var simple in plainChips)
        {
            var chip = simple.GetChip();
            if (!chip.busy) free.Add(chip);
        }
        plainChips.Clear();
        if (free.Count == 0) return null;
        var pick = Utils.GetRandom(free);
        free.Clear();
        if (pick?.slot == null) return null;
        return AddPowerup(pick.slot.coord, powerup);
    }

    /// <summary>Hits the layer under the piece; a blocker on the cell shields it.</summary>
    public void BiscuitCrush(int2 coord)
    {
        var slot = Slot.GetSlot(coord);
        if (slot == null || slot.biscuit == null || slot.block != null) return;
        slot.biscuit.Crush();
    }

    /// <summary>Hits the blocker of the cell and, with <paramref name="radius"/>, the blockers and stones next to it.</summary>
    public void BlockCrush(int2 coord, bool radius, bool force)
    {
        if (radius)
        {
            foreach (var side in Utils.straightSides)
            {
                var near = Slot.GetSlot(coord + side);
                if (near == null) continue;
                if (near.block != null && near.block.CanBeCrushedByNearSlot()) near.block.BlockCrush(force);
                var chip = near.chip;
                if (chip != null && chip.GetComponent<StoneChip>() != null) chip.DestroyChip();
            }
        }
        var slot = Slot.GetSlot(coord);
        if (slot != null && slot.block != null) slot.block.BlockCrush(force);
    }

    /// <summary>Shows a pooled effect under the board; an unlisted pool shows nothing.</summary>
    public void ShowEffect(string content, Vector3 position, float detroyTime, float scale, float angle)
    {
        var pool = SPManager.instance;
        var go = pool != null ? pool.GetNextAvailablePoolItem(content, false) : null;
        if (go == null) return;
        go.transform.SetParent(Slot.folder != null ? Slot.folder.transform : null, true);
        go.transform.position = position;
        if (scale >= 0) go.transform.localScale = Vector3.One * scale;
        go.transform.localEulerAngles = angle >= 0 ? new Vector3(0, 0, angle) : Vector3.Zero;
        go.SetActive(true);
    }

    public void ShowParticle(string key, Vector3 position, float destroyTime, int order, string layer) =>
        ShowParticle(key, position, null, Vector3.Zero, destroyTime, order, layer);

    /// <summary>Shows a one-off effect made from its template; it destroys itself after <paramref name="destroyTime"/>.</summary>
    public void ShowParticle(string key, Vector3 position, Transform? _parent, Vector3 _scale, float destroyTime, int order, string layer)
    {
        // On the board, an effect with a pool is taken from it instead of being built and destroyed each time.
        // Under another parent it is built: a parent hidden or destroyed early would strand a pooled instance.
        var pool = _parent == null ? SPManager.instance : null;
        var go = pool != null && pool._instantiatedList.ContainsKey(key) ? pool.GetNextAvailablePoolItem(key, false) : null;
        bool pooled = go != null;
        if (go == null) go = NewItem(key);
        if (go == null) return;
        if (!string.IsNullOrEmpty(layer))
        {
            emitters.Clear();
            GameObject.CollectInChildren(go.transform, true, emitters);
            foreach (var ps in emitters) ps.SetSorting(layer, order);
            emitters.Clear();
        }
        go.transform.SetParent(_parent ?? transform, true);
        go.transform.position = position;
        float fx = Setting(p => p.fx_puzzle_scale, 0.3f);
        go.transform.localScale = _scale.Length() < 1e-5f ? Vector3.One * fx : _scale;
        if (pooled)
        {
            go.SetActive(true);
            (go.GetComponent<PooledParticle>() ?? go.AddComponent<PooledParticle>()).Arm(destroyTime);
            return;
        }
        particles.RemoveAll(p => p.IsDestroyed);
        particles.Add(go);
        Destroy(go, destroyTime);
    }

    /// <summary>The sprite of a reward icon; the name must be an <see cref="ItemName"/> member held by the map.</summary>
    public string? GetItemImage(string _itemName)
    {
        var member = Enum.Parse<ItemName>(_itemName, false);
        return itemImage.TryGetValue(member, out var sprite) && !string.IsNullOrEmpty(sprite) ? sprite : null;
    }
}
