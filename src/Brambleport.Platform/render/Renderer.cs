namespace Brambleport.Platform;

/// <summary>
/// Sorting layers, back to front, as the game defines them at start-up ("Default" alone before that).
/// A name that is not listed sorts as "Default".
/// </summary>
public static class SortingLayers
{
    static string[] names = { "Default" };

    /// <summary>The layer a new canvas sorts in until it is given one.</summary>
    public static string CanvasDefault { get; private set; } = "Default";

    /// <summary>Sets the layers, back to front ("Default" first), and the layer new canvases take; it outlives world resets.</summary>
    public static void Define(string canvasDefault, params string[] backToFront)
    {
        if (backToFront.Length == 0 || backToFront[0] != "Default")
            throw new ArgumentException("The sorting layers start with \"Default\"", nameof(backToFront));
        if (Array.IndexOf(backToFront, canvasDefault) < 0)
            throw new ArgumentException($"The canvas layer \"{canvasDefault}\" is not one of the sorting layers", nameof(canvasDefault));
        names = (string[])backToFront.Clone();
        CanvasDefault = canvasDefault;
    }

    public static IReadOnlyList<string> Names => names;
    public static int Count => names.Length;

    /// <summary>Back-to-front index of the layer; -1 when the name is not a sorting layer.</summary>
    public static int IndexOf(string? name)
    {
        if (name == null) return -1;
        var names = SortingLayers.names;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static bool Exists(string? name) => IndexOf(name) >= 0;

    /// <summary>The name a renderer or canvas keeps for a requested layer ("Default" for an unknown one) and its index.</summary>
    internal static string Resolve(string? name, out int index)
    {
        int i = IndexOf(name);
        index = i < 0 ? 0 : i;
        return i < 0 ? "Default" : name!;
    }
}

/// <summary>
/// Base of everything that is drawn: a sorting layer and an order inside it. Enabled renderers on
/// active objects are kept in one list that the render queue reads each frame.
/// </summary>
public abstract class Renderer : Component, IEnabledListMember
{
    static readonly EnabledList<Renderer> active = new(512);

    string layerName = "Default";
    int layerIndex;
    int listIndex = -1;
    internal long seq;
    // The canvas that sorts this renderer, found again only after the tree changes.
    Canvas? sortingCanvas;
    int sortingCanvasVersion = -1;

    internal Canvas? SortingCanvas
    {
        get
        {
            if (sortingCanvasVersion != Transform.treeVersion)
            {
                sortingCanvas = Canvas.FindSortingCanvas(transform);
                sortingCanvasVersion = Transform.treeVersion;
            }
            return sortingCanvas;
        }
    }

    static Renderer() => Engine.OnReset(active.Clear);

    /// <summary>Renderers enabled on active objects; <see cref="seq"/> gives the order they were enabled in.</summary>
    internal static List<Renderer> Active => active.Items;

    int IEnabledListMember.ListIndex { get => listIndex; set => listIndex = value; }

    public string sortingLayerName
    {
        get => layerName;
        set => layerName = SortingLayers.Resolve(value, out layerIndex);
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
        if (active.Add(this, ref seq)) OnRendererEnable();
    }

    protected sealed override void OnDisable()
    {
        if (active.Remove(this)) OnRendererDisable();
    }

    protected virtual void OnRendererEnable() { }
    protected virtual void OnRendererDisable() { }
}
