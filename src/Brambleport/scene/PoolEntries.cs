using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>
/// The pool entries of the game scene: pool name, template and count built at each rebuild. Each pool
/// grows from a template of its own name. Counts suit a 12 × 12 board: a full board of one colour is rare,
/// so a colour pool holds a third of the cells and grows one at a time when a level needs more.
/// </summary>
public static class PoolEntries
{
    public static readonly string[] ChipColors = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple" };

    /// <summary>Pool name and count, in build order. The owners of the templates add their pools here.</summary>
    public static readonly List<(string name, int count)> Sizes = BuildSizes();

    static List<(string, int)> BuildSizes()
    {
        var list = new List<(string, int)>();
        foreach (var c in ChipColors) list.Add(("SimpleChip" + c, 48));
        foreach (var c in ChipColors) list.Add(("BunnyChip" + c, 4));
        list.Add(("Stone", 24));
        list.Add(("Sugar", 8));
        // A won level turns its remaining moves into line bombs, so those two pools hold a dozen each.
        foreach (var bomb in new[] { "SimpleBomb", "HLineBomb", "VLineBomb", "CrossBomb", "UltraColorBomb" })
            list.Add((bomb, bomb is "HLineBomb" or "VLineBomb" ? 12 : 6));
        foreach (var c in ChipColors) list.Add(("ColorBomb" + c, 2));
        list.Add(("Ladybird", 8));
        list.Add(("fx_flash_04_gold", 48));
        list.Add(("CoinBubble", 40));
        list.Add(("Cracking", 24));
        list.Add(("Lollipop", 6));
        list.Add(("SimpleBombEffect2", 6));
        list.Add(("LineBomb4", 16));
        list.Add(("fx_blocker_ice", 6));
        list.Add(("SLMixEffect", 2));
        list.Add(("LadyBirdEffect", 6));
        return list;
    }

    /// <summary>Entries for the pools whose template is registered; the names of the others go to <paramref name="missing"/>.</summary>
    public static List<SPManager.PoolCollectionInfo> Build(List<string>? missing = null)
    {
        var entries = new List<SPManager.PoolCollectionInfo>();
        foreach (var (name, count) in Sizes)
        {
            if (!Templates.Has(name)) { missing?.Add(name); continue; }
            entries.Add(new SPManager.PoolCollectionInfo { _Name = name, InstantiateQty = count, Item = name });
        }
        return entries;
    }
}
