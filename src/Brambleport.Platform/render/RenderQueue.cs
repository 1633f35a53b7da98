namespace Brambleport.Platform;

/// <summary>One thing to draw, with the space it is drawn in.</summary>
public struct RenderItem
{
    public Renderer renderer;
    /// <summary>The camera whose pass draws it (null for overlay canvases).</summary>
    public Camera? camera;
    /// <summary>The canvas it sits under, or null for a world object.</summary>
    public Canvas? canvas;

    /// <summary>Reference-screen pixels (origin bottom-left, y up) of a world position of this item.</summary>
    public readonly Vector2 ToScreen(Vector3 world)
    {
        if (canvas != null) return canvas.WorldToScreenPoint(world);
        var s = camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Reference-screen pixels per local unit of the item's space (world unit or canvas pixel).</summary>
    public readonly float PixelsPerUnit
    {
        get
        {
            if (canvas != null)
            {
                var s = canvas.transform.lossyScale;
                return 1f / MathF.Max(MathF.Abs(s.X), 1e-6f);
            }
            return camera!.pixelsPerUnit;
        }
    }

    /// <summary>Rotation in degrees of the item on screen (counter-clockwise, y up).</summary>
    public readonly float ScreenRotation
    {
        get
        {
            float r = renderer.transform.eulerAngles.Z;
            return canvas != null ? r - canvas.transform.eulerAngles.Z : r;
        }
    }
}

/// <summary>
/// The frame's draw list, back to front. Cameras draw in depth order; in each camera's pass its world
/// renderers (by object layer and culling mask) and its screen-space-camera canvases sort by sorting
/// layer, then order, then z (farther first), then the order they were enabled. Overlay canvases come
/// last, sorted the same way. Inside a canvas things draw in hierarchy order.
/// </summary>
public sealed class RenderQueue
{
    struct Entry
    {
        public int index;     // into items
        public int pass;
        public int layer, order;
        public float farness;
        public long groupSeq;
        public int hierarchy;
        public long seq;
    }

    sealed class EntryComparer : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            int c = a.pass.CompareTo(b.pass);
            if (c != 0) return c;
            c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = b.farness.CompareTo(a.farness);
            if (c != 0) return c;
            c = a.groupSeq.CompareTo(b.groupSeq);
            if (c != 0) return c;
            c = a.hierarchy.CompareTo(b.hierarchy);
            if (c != 0) return c;
            return a.seq.CompareTo(b.seq);
        }
    }

    static readonly EntryComparer comparer = new();
    readonly List<Camera> cameras = new(4);
    readonly Dictionary<Transform, int> hierarchyIndex = new(256);
    RenderItem[] items = new RenderItem[256];
    Entry[] entries = new Entry[256];
    RenderItem[] sorted = new RenderItem[256];
    int count;
    int hierarchyCounter;
    int numberedVersion = -1;

    public int Count => count;
    public RenderItem this[int i] => sorted[i];
    public ReadOnlySpan<RenderItem> Items => new(sorted, 0, count);

    /// <summary>Cameras of the last build, in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public static RenderQueue Build(RenderQueue? reuse = null)
    {
        var q = reuse ?? new RenderQueue();
        q.Collect();
        return q;
    }

    public void Collect()
    {
        count = 0;
        cameras.Clear();
        foreach (var c in Camera.Enabled) if (c.isActiveAndEnabled) cameras.Add(c);
        // Insertion sort: a handful of cameras, and no allocation.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && (cameras[j].depth > c.depth || (cameras[j].depth == c.depth && cameras[j].seq > c.seq)))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
        var main = Camera.main;

        // The numbering of the canvas trees holds until the tree changes.
        if (numberedVersion != Transform.treeVersion)
        {
            hierarchyIndex.Clear();
            hierarchyCounter = 0;
            foreach (var cv in Canvas.Enabled)
                if (cv.isActiveAndEnabled && cv.isRootCanvas) Number(cv.transform, cv);
            numberedVersion = Transform.treeVersion;
        }

        var list = Renderer.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isActiveAndEnabled) continue;
            var canvas = r.SortingCanvas;
            if (canvas != null)
            {
                int h = hierarchyIndex.TryGetValue(r.transform, out var hv) ? hv : 0;
                if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
                {
                    Add(r, null, canvas, cameras.Count, canvas, h);
                }
                else
                {
                    var cam = canvas.worldCamera != null && canvas.worldCamera.isActiveAndEnabled ? canvas.worldCamera : main;
                    int pass = cam == null ? -1 : cameras.IndexOf(cam);
                    if (pass >= 0) Add(r, cam, canvas, pass, canvas, h);
                }
                continue;
            }
            int layer = r.gameObject.layer;
            for (int p = 0; p < cameras.Count; p++)
                if (cameras[p].Draws(layer)) Add(r, cameras[p], null, p, null, 0);
        }

        Array.Sort(entries, 0, count, comparer);
        if (sorted.Length < entries.Length) sorted = new RenderItem[entries.Length];
        for (int i = 0; i < count; i++) sorted[i] = items[entries[i].index];
    }

    // Depth-first numbering of a canvas subtree; nested canvases that sort on their own are numbered
    // from their own root call.
    void Number(Transform t, Canvas root)
    {
        hierarchyIndex[t] = hierarchyCounter++;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var cv = child.gameObject.GetComponent<Canvas>();
            if (cv != null && cv != root && cv.overrideSorting && cv.isActiveAndEnabled) continue;
            Number(child, root);
        }
    }

    void Add(Renderer r, Camera? cam, Canvas? canvas, int pass, Canvas? group, int hierarchy)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref entries, count * 2);
        }
        items[count] = new RenderItem { renderer = r, camera = cam, canvas = canvas };
        entries[count] = group == null
            ? new Entry
            {
                index = count, pass = pass, layer = r.sortingLayerIndex, order = r.sortingOrder,
                farness = r.transform.position.Z, groupSeq = r.seq, hierarchy = 0, seq = r.seq,
            }
            : new Entry
            {
                index = count, pass = pass, layer = group.sortingLayerIndex, order = group.sortingOrder,
                farness = group.transform.position.Z, groupSeq = group.seq, hierarchy = hierarchy, seq = r.seq,
            };
        count++;
    }
}
