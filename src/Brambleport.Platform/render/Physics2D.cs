namespace Brambleport.Platform;

/// <summary>Named object layers for picking and camera culling: the built-in ones and those the game defines.</summary>
public struct LayerMask
{
    /// <summary>First layer number the game may name; the ones below are built in.</summary>
    public const int FirstUserLayer = 8;

    // Index = layer number; empty names are unused layers.
    static readonly string[] names = BuildNames();

    /// <summary>Names a user layer (8 to 31); it outlives world resets.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < FirstUserLayer || layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Only layers 8 to 31 can be named");
        ArgumentException.ThrowIfNullOrEmpty(name);
        int taken = NameToLayer(name);
        if (taken >= 0 && taken != layer) throw new ArgumentException($"The layer name \"{name}\" is already layer {taken}", nameof(name));
        names[layer] = name;
    }

    static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Layer number of the name; -1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? names[layer] : "";

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>Result of a 2D ray cast; false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public float distance;

    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

/// <summary>A 2D shape that picking can hit; it uses its object's layer.</summary>
public abstract class Collider2D : Component, IEnabledListMember
{
    static readonly EnabledList<Collider2D> active = new(256);
    int listIndex = -1;
    internal long seq;

    static Collider2D() => Engine.OnReset(active.Clear);

    internal static List<Collider2D> Active => active.Items;

    int IEnabledListMember.ListIndex { get => listIndex; set => listIndex = value; }

    /// <summary>Centre of the shape in local units.</summary>
    public Vector2 offset;
    public bool isTrigger;

    protected sealed override void OnEnable()
    {
        if (active.Add(this, ref seq)) ColliderMouseEvents.Ensure();
    }

    protected sealed override void OnDisable() => active.Remove(this);

    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>Distance along the ray (unit direction) to the shape's edge, or -1; 0 when the origin is inside.</summary>
    internal abstract float RayDistance(Vector2 origin, Vector2 dir, float maxDistance);
}

/// <summary>A rectangle of <see cref="size"/> local units, turning and scaling with its transform.</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var l = transform.InverseTransformPoint(new Vector3(worldPoint, transform.position.Z));
        return MathF.Abs(l.X - offset.X) <= size.X * 0.5f && MathF.Abs(l.Y - offset.Y) <= size.Y * 0.5f;
    }

    internal override float RayDistance(Vector2 origin, Vector2 dir, float maxDistance)
    {
        if (OverlapPoint(origin)) return 0f;
        float z = transform.position.Z;
        var a = transform.InverseTransformPoint(new Vector3(origin, z));
        var b = transform.InverseTransformPoint(new Vector3(origin + dir, z));
        // Slab test in local space; t is measured in world units because b - a is one world unit long.
        float ox = a.X - offset.X, oy = a.Y - offset.Y, dx = b.X - a.X, dy = b.Y - a.Y;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        float tMin = 0f, tMax = maxDistance;
        if (!Slab(ox, dx, hx, ref tMin, ref tMax) || !Slab(oy, dy, hy, ref tMin, ref tMax)) return -1f;
        return tMin;
    }

    static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -h && o <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}

/// <summary>A circle of <see cref="radius"/> local units, scaled by the larger of the transform's scales.</summary>
public class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    Vector2 WorldCentre() { var c = transform.TransformPoint(new Vector3(offset, 0)); return new Vector2(c.X, c.Y); }

    float WorldRadius()
    {
        var s = transform.lossyScale;
        return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        float r = WorldRadius();
        return Vector2.DistanceSquared(worldPoint, WorldCentre()) <= r * r;
    }

    internal override float RayDistance(Vector2 origin, Vector2 dir, float maxDistance)
    {
        var m = origin - WorldCentre();
        float r = WorldRadius();
        float c = Vector2.Dot(m, m) - r * r;
        if (c <= 0f) return 0f;
        float b = Vector2.Dot(m, dir);
        if (b > 0f) return -1f;
        float disc = b * b - c;
        if (disc < 0f) return -1f;
        float t = -b - MathF.Sqrt(disc);
        return t <= maxDistance ? t : -1f;
    }
}

/// <summary>Picking against the enabled 2D colliders of active objects.</summary>
public static class Physics2D
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;

    static bool InMask(Collider2D c, int mask)
    {
        int layer = c.gameObject.layer;
        return layer >= 0 && layer < 32 && (mask & (1 << layer)) != 0 && c.isActiveAndEnabled;
    }

    // Among shapes hit at the same distance the one nearest the camera (smallest z), then the
    // most recently enabled, wins: that is the one drawn on top in a flat 2D scene.
    static bool Better(Collider2D c, float d, Collider2D? best, float bestD)
    {
        if (best == null) return true;
        if (d != bestD) return d < bestD;
        float z = c.transform.position.Z, bz = best.transform.position.Z;
        if (z != bz) return z < bz;
        return c.seq > best.seq;
    }

    /// <summary>
    /// Casts a ray from origin along direction; a zero direction tests the origin point only
    /// (the usual way to pick at a touch).
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        var list = Collider2D.Active;
        Collider2D? best = null;
        float bestD = 0f;
        float len = direction.Length();
        if (len < 1e-9f)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (InMask(c, layerMask) && c.OverlapPoint(origin) && Better(c, 0f, best, bestD)) best = c;
            }
            return new RaycastHit2D { collider = best, point = origin, distance = 0f };
        }
        var dir = direction / len;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!InMask(c, layerMask)) continue;
            float d = c.RayDistance(origin, dir, distance);
            if (d >= 0f && d <= distance && Better(c, d, best, bestD)) { best = c; bestD = d; }
        }
        return new RaycastHit2D { collider = best, point = best == null ? default : origin + dir * bestD, distance = bestD };
    }

    public static RaycastHit2D Raycast(Vector3 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => Raycast(new Vector2(origin.X, origin.Y), direction, distance, layerMask);

    /// <summary>The top collider at the world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        Raycast(point, Vector2.Zero, 0f, layerMask).collider;

    /// <summary>Fills results with the colliders at the point; returns how many were written.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        int n = 0;
        var list = Collider2D.Active;
        for (int i = 0; i < list.Count && n < results.Length; i++)
        {
            var c = list[i];
            if (InMask(c, layerMask) && c.OverlapPoint(point)) results[n++] = c;
        }
        return n;
    }
}

/// <summary>
/// Sends "OnMouseDown" to the object whose collider is under a press (through the main camera),
/// then "OnMouseUp" to it on release and "OnMouseUpAsButton" when the release is still over it.
/// </summary>
internal sealed class ColliderMouseEvents : IFrameSystem
{
    static readonly ColliderMouseEvents instance = new();
    static bool added;
    GameObject? pressed;

    static ColliderMouseEvents() => Engine.OnReset(() => instance.pressed = null);

    internal static void Ensure()
    {
        if (added) return;
        added = true;
        Engine.AddSystem(instance);
    }

    static GameObject? Pick()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(Input.mousePosition);
        var c = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), cam.cullingMask & Physics2D.DefaultRaycastLayers);
        return c?.gameObject;
    }

    public void Tick()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressed = Pick();
            if (pressed != null) pressed.SendMessage("OnMouseDown");
        }
        if (Input.GetMouseButtonUp(0) && pressed != null)
        {
            var go = pressed;
            pressed = null;
            if (go.IsDestroyed) return;
            go.SendMessage("OnMouseUp");
            if (!go.IsDestroyed && Pick() == go) go.SendMessage("OnMouseUpAsButton");
        }
    }
}
