namespace Brambleport.Platform;

/// <summary>A list of handlers bound by the scene data or by code.</summary>
public class UIEvent
{
    readonly List<Action> handlers = new(2);
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int ListenerCount => handlers.Count;

    public void Invoke()
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Engine.ReportError(e); }
        }
    }
}

public class UIEvent<T>
{
    readonly List<Action<T>> handlers = new(2);
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveListener(Action<T> a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { Engine.ReportError(e); }
        }
    }
}

/// <summary>Opacity and input of a whole subtree of the UI.</summary>
public class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;
}

/// <summary>
/// A rectangle of the screen-space UI: size in reference pixels, centred on its transform. It is a
/// ray-cast target (it blocks touches and counts as "pointer over UI") while active and enabled,
/// under an enabled canvas, and no canvas group above it turns ray casts off.
/// </summary>
public class UIElement : Component
{
    internal static readonly List<UIElement> enabledElements = new(256);

    static UIElement() => Engine.OnReset(() => enabledElements.Clear());

    public Vector2 size = new(100, 100);
    public bool raycastTarget = true;

    protected override void OnEnable()
    {
        EventSystem.Ensure();
        if (!enabledElements.Contains(this)) enabledElements.Add(this);
        OnElementEnable();
    }
    protected override void OnDisable() { enabledElements.Remove(this); OnElementDisable(); }
    protected virtual void OnElementEnable() { }
    protected virtual void OnElementDisable() { }

    /// <summary>Reference-screen rectangle (origin bottom-left): min corner and size; empty off a canvas.</summary>
    public bool TryGetScreenRect(out Vector2 min, out Vector2 extent)
    {
        var canvas = Canvas.FindCanvas(transform);
        if (canvas == null) { min = extent = Vector2.Zero; return false; }
        var centre = canvas.WorldToScreenPoint(transform.position);
        var cs = canvas.transform.lossyScale;
        var ls = transform.lossyScale;
        extent = new Vector2(MathF.Abs(size.X * ls.X / (cs.X == 0 ? 1 : cs.X)), MathF.Abs(size.Y * ls.Y / (cs.Y == 0 ? 1 : cs.Y)));
        min = centre - extent * 0.5f;
        return true;
    }

    public bool Contains(Vector2 screenPoint) =>
        TryGetScreenRect(out var min, out var ext)
        && screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + ext.X && screenPoint.Y <= min.Y + ext.Y;

    // The canvas groups on this object and above, nearest first, found again only after the tree changes.
    List<CanvasGroup>? groups;
    int groupsVersion = -1;

    /// <summary>Opacity of the canvas groups on this object and above.</summary>
    public float GroupAlpha
    {
        get
        {
            if (groupsVersion != Transform.treeVersion)
            {
                groups?.Clear();
                for (var t = transform; t != null; t = t.parent)
                {
                    var g = t.gameObject.GetComponent<CanvasGroup>();
                    if (g != null) (groups ??= new List<CanvasGroup>(2)).Add(g);
                }
                groupsVersion = Transform.treeVersion;
            }
            float a = 1f;
            if (groups == null) return a;
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                if (!g.enabled) continue;
                a *= g.alpha;
                if (g.ignoreParentGroups) break;
            }
            return a;
        }
    }

    /// <summary>No canvas group above turns input off.</summary>
    public bool GroupInteractable => EveryGroupAllows(static g => g.interactable);

    public bool BlocksRaycasts => EveryGroupAllows(static g => g.blocksRaycasts);

    // Walks the enabled canvas groups on this object and above, nearest first, up to one that ignores its parents.
    bool EveryGroupAllows(Func<CanvasGroup, bool> allows)
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!allows(g)) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public bool IsRaycastTarget => raycastTarget && isActiveAndEnabled && BlocksRaycasts;
}

/// <summary>A picture of the UI, drawn by a sprite renderer on the same object.</summary>
public class Image : UIElement
{
    SpriteRenderer? sr;
    public string? sprite;
    public Color color = Color.white;
    /// <summary>Material name (e.g. a grey look); null for none. The renderer may ignore it.</summary>
    public string? material;
    /// <summary>Shown fraction 0..1 of a filled bar, from the left.</summary>
    public float fillAmount = 1f;

    /// <summary>Native sizes of named sprites; the scene data fills it.</summary>
    public static readonly Dictionary<string, Vector2> NativeSizes = new(StringComparer.Ordinal);

    public SpriteRenderer spriteRenderer => sr ??= GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();

    public void SetNativeSize()
    {
        if (sprite != null && NativeSizes.TryGetValue(sprite, out var s)) size = s;
    }

    protected override void OnElementEnable() => Sync();
    protected override void LateUpdate() => Sync();

    void Sync()
    {
        var r = spriteRenderer;
        r.sprite = sprite;
        var c = color;
        c.a *= GroupAlpha;
        r.color = c;
        float f = Math.Clamp(fillAmount, 0f, 1f);
        r.size = new Vector2(size.X * f, size.Y);
        // the shown part keeps the bar's left edge
        r.offset = new Vector2(-size.X * (1f - f) * 0.5f, 0f);
    }
}

/// <summary>A text of the UI, drawn by a text label on the same object.</summary>
public class Label : UIElement
{
    TextLabel? tl;
    public string text = "";
    public Color color = Color.white;
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public Label() => raycastTarget = false;

    public TextLabel textLabel => tl ??= GetComponent<TextLabel>() ?? gameObject.AddComponent<TextLabel>();

    protected override void OnElementEnable() => Sync();
    protected override void LateUpdate() => Sync();

    void Sync()
    {
        var r = textLabel;
        r.text = text ?? "";
        var c = color;
        c.a *= GroupAlpha;
        r.color = c;
        r.fontSize = fontSize;
        r.alignment = alignment;
        r.maxWidth = size.X;
    }
}
