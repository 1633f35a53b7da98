namespace Brambleport.Platform;

/// <summary>Sorting layers, back to front. A name that is not listed sorts as "Default".</summary>
public static class SortingLayers
{
    static readonly string[] names = { "Default", "Slots", "Chips", "SlotFront", "Foreground", "UI", "Tutorial" };

    public static IReadOnlyList<string> Names => names;
    public static int Count => names.Length;

    /// <summary>Back-to-front index of the layer; -1 when the name is not a sorting layer.</summary>
    public static int IndexOf(string? name)
    {
        if (name == null) return -1;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static bool Exists(string? name) => IndexOf(name) >= 0;
}

/// <summary>
/// Base of everything that is drawn: a sorting layer and an order inside it. Enabled renderers on
/// active objects are kept in one list that the render queue reads each frame.
/// </summary>
public abstract class Renderer : Component
{
    static readonly List<Renderer> active = new(512);
    static long nextSeq;

    string layerName = "Default";
    int layerIndex;
    int listIndex = -1;
    internal long seq;

    static Renderer() => Engine.OnReset(() =>
    {
        foreach (var r in active) r.listIndex = -1;
        active.Clear();
        nextSeq = 0;
    });

    /// <summary>Renderers enabled on active objects, in the order they were enabled.</summary>
    internal static List<Renderer> Active => active;
    internal static long NextSeq() => ++nextSeq;

    public string sortingLayerName
    {
        get => layerName;
        set
        {
            int i = SortingLayers.IndexOf(value);
            layerName = i < 0 ? "Default" : value;
            layerIndex = i < 0 ? 0 : i;
        }
    }

    /// <summary>Back-to-front index of <see cref="sortingLayerName"/>.</summary>
    public int sortingLayerIndex => layerIndex;

    public int sortingOrder { get; set; }

    public void SetSorting(string layer, int order)
    {
        sortingLayerName = layer;
        sortingOrder = order;
    }

    /// <summary>Drawn this frame: enabled, on an active object and not destroyed.</summary>
    public bool isVisible => isActiveAndEnabled;

    protected sealed override void OnEnable()
    {
        if (listIndex >= 0) return;
        seq = NextSeq();
        listIndex = active.Count;
        active.Add(this);
        OnRendererEnable();
    }

    protected sealed override void OnDisable()
    {
        if (listIndex < 0) return;
        // Order in the list does not matter (sorting uses seq), so swap-remove in O(1).
        int last = active.Count - 1;
        var moved = active[last];
        active[listIndex] = moved;
        moved.listIndex = listIndex;
        active.RemoveAt(last);
        listIndex = -1;
        OnRendererDisable();
    }

    protected virtual void OnRendererEnable() { }
    protected virtual void OnRendererDisable() { }
}
