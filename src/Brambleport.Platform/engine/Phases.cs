using System.Reflection;

namespace Brambleport.Platform;

/// <summary>Per-frame phases a component type overrides, found once per type.</summary>
internal static class Phases
{
    public const int Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8;
    static readonly Dictionary<Type, int> cache = new();

    public static int Of(Type type)
    {
        // Components are only made on the main thread.
        if (cache.TryGetValue(type, out int mask)) return mask;
        mask = 0;
        if (Overrides(type, "Update")) mask |= Update;
        if (Overrides(type, "LateUpdate")) mask |= LateUpdate;
        if (Overrides(type, "FixedUpdate")) mask |= FixedUpdate;
        if (Overrides(type, "Start")) mask |= Start;
        cache[type] = mask;
        return mask;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The components that run one per-frame phase, in creation order. Joins and leaves during a phase
/// take effect at the start of the next run, so a phase never sees its list change under it.
/// </summary>
internal sealed class PhaseList
{
    readonly int bit;
    readonly List<Component> items = new(256);
    readonly List<Component> joining = new(64);
    bool anyLeft;
    static readonly Comparer<Component> byId = Comparer<Component>.Create(static (a, b) => a.id.CompareTo(b.id));

    public PhaseList(int bit) { this.bit = bit; }

    public void Add(Component c)
    {
        if ((c.inPhases & bit) != 0) return;
        c.inPhases |= bit;
        joining.Add(c);
    }

    public void Remove(Component c)
    {
        if ((c.inPhases & bit) == 0) return;
        c.inPhases &= ~bit;
        anyLeft = true;
    }

    public void Clear() { items.Clear(); joining.Clear(); anyLeft = false; }

    void Settle()
    {
        if (anyLeft)
        {
            anyLeft = false;
            int kept = 0;
            for (int i = 0; i < items.Count; i++)
                if ((items[i].inPhases & bit) != 0) items[kept++] = items[i];
            items.RemoveRange(kept, items.Count - kept);
        }
        if (joining.Count == 0) return;
        for (int i = 0; i < joining.Count; i++)
        {
            var c = joining[i];
            if ((c.inPhases & bit) == 0) continue;
            int at = items.BinarySearch(c, byId);
            if (at < 0) items.Insert(~at, c);
        }
        joining.Clear();
    }

    public void Run(int phase)
    {
        Settle();
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if ((c.inPhases & bit) != 0 && c.started && c.isActiveAndEnabled) Engine.RunPhase(c, phase);
        }
    }
}
