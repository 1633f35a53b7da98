namespace Brambleport.Platform;

public enum RenderMode
{
    /// <summary>Drawn after every camera, over the world.</summary>
    ScreenSpaceOverlay,
    /// <summary>Sorted with the world objects of its camera by sorting layer and order.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// Marks a screen-space subtree. Under a canvas, positions and sizes are reference-screen pixels
/// relative to the canvas transform, with the origin at the screen centre and y up. Inside one canvas
/// things draw in hierarchy order (parent first, then children in sibling order).
/// </summary>
public class Canvas : Component
{
    static readonly List<Canvas> enabledCanvases = new(8);
    static long nextSeq;
    internal long seq;

    static Canvas() => Engine.OnReset(() => { enabledCanvases.Clear(); nextSeq = 0; });

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas; null uses the main camera.</summary>
    public Camera? worldCamera;
    string layerName;
    int layerIndex;
    public int sortingOrder;
    bool ownSorting;

    /// <summary>A nested canvas that sorts on its own instead of in its parent canvas's hierarchy order.</summary>
    public bool overrideSorting
    {
        get => ownSorting;
        set
        {
            if (ownSorting == value) return;
            ownSorting = value;
            Transform.treeVersion++;
        }
    }

    public Canvas() => layerName = SortingLayers.Resolve(SortingLayers.CanvasDefault, out layerIndex);

    internal static List<Canvas> Enabled => enabledCanvases;

    public string sortingLayerName
    {
        get => layerName;
        set => layerName = SortingLayers.Resolve(value, out layerIndex);
    }

    public int sortingLayerIndex => layerIndex;

    /// <summary>A canvas that sorts as one item: a root canvas or one with its own sorting.</summary>
    public bool isRootCanvas => overrideSorting || FindCanvas(transform.parent) == null;

    protected override void OnEnable()
    {
        if (enabledCanvases.Contains(this)) return;
        seq = ++nextSeq;
        enabledCanvases.Add(this);
    }

    protected override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>Reference-screen pixels (origin bottom-left) of a world position under this canvas.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return new Vector2(local.X + Screen.width * 0.5f, local.Y + Screen.height * 0.5f);
    }

    /// <summary>World position under this canvas that shows at the given reference-screen pixels.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) =>
        transform.TransformPoint(new Vector3(screen.X - Screen.width * 0.5f, screen.Y - Screen.height * 0.5f, 0));

    /// <summary>The nearest enabled canvas on t or above it.</summary>
    public static Canvas? FindCanvas(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>The canvas that decides how things under t sort: the nearest root or overriding canvas.</summary>
    public static Canvas? FindSortingCanvas(Transform? t)
    {
        var c = FindCanvas(t);
        while (c != null && !c.overrideSorting)
        {
            var up = FindCanvas(c.transform.parent);
            if (up == null) break;
            c = up;
        }
        return c;
    }
}
