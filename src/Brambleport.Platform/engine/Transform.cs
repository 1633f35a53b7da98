namespace Brambleport.Platform;

/// <summary>Position, rotation about z (degrees) and scale, relative to the parent.</summary>
public sealed class Transform : Component, IEnumerable<Transform>, IHoleListed
{
    Vector3 localPos;
    Vector3 localEuler;
    Vector3 localScl = Vector3.One;
    internal Transform? parentT;
    internal readonly HoleList<Transform> children = new();

    /// <summary>
    /// Rises whenever the tree changes in a way that can change which canvas or canvas group is above
    /// a transform, or the order of a canvas subtree: re-parenting, sibling order, activation, enabling,
    /// adding or destroying a component. Drawing caches what it finds up the tree against it.
    /// </summary>
    internal static int treeVersion;
    int IHoleListed.HoleIndex { get; set; } = -1;

    public Vector3 localPosition { get => localPos; set => localPos = value; }
    public Vector3 localEulerAngles { get => localEuler; set => localEuler = value; }
    public Vector3 localScale { get => localScl; set => localScl = value; }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t.parentT != null) t = t.parentT; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>World rotation about z in degrees.</summary>
    public float worldRotationZ => parentT == null ? localEuler.Z : parentT.worldRotationZ + localEuler.Z;

    public Vector3 eulerAngles
    {
        get => new(localEuler.X, localEuler.Y, worldRotationZ);
        set => localEuler = new Vector3(value.X, value.Y, parentT == null ? value.Z : value.Z - parentT.worldRotationZ);
    }

    public Vector3 lossyScale => parentT == null ? localScl : localScl * parentT.lossyScale;

    public Vector3 position
    {
        get => parentT == null ? localPos : parentT.TransformPoint(localPos);
        set => localPos = parentT == null ? value : parentT.InverseTransformPoint(value);
    }

    // World position, scale and rotation in one walk up the parents, with the same arithmetic as the
    // three properties one by one (each of which walks the whole chain again).
    void World(out Vector3 pos, out Vector3 scale, out float rotation)
    {
        if (parentT == null)
        {
            pos = localPos;
            scale = localScl;
            rotation = localEuler.Z;
            return;
        }
        parentT.World(out var pp, out var ps, out var pr);
        pos = pp + VectorEx.RotateZ(localPos * ps, pr);
        scale = localScl * ps;
        rotation = pr + localEuler.Z;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        World(out var pos, out var scale, out var rotation);
        return pos + VectorEx.RotateZ(p * scale, rotation);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 w)
    {
        World(out var pos, out var s, out var rotation);
        return Inverse(w, pos, s, rotation);
    }

    static Vector3 Inverse(Vector3 w, Vector3 pos, Vector3 s, float rotation)
    {
        var v = VectorEx.RotateZ(w - pos, -rotation);
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }

    public Vector3 right => VectorEx.RotateZ(Vector3.UnitX, worldRotationZ);
    public Vector3 up => VectorEx.RotateZ(Vector3.UnitY, worldRotationZ);

    public void Translate(Vector3 delta) => position += delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var t = newParent; t != null; t = t.parentT)
            if (t == this) throw new InvalidOperationException("A transform cannot be its own ancestor");
        if (!worldPositionStays)
        {
            SetParentRaw(newParent);
            Engine.RefreshActive(this);
            return;
        }
        // A piece changes cell this way on every move: one walk up each chain, not one per world value.
        World(out var wp, out var ws, out var wr);
        SetParentRaw(newParent);
        if (newParent == null)
        {
            localPos = wp;
            localEuler.Z = wr;
            localScl = ws;
        }
        else
        {
            newParent.World(out var pp, out var ps, out var pr);
            localPos = Inverse(wp, pp, ps, pr);
            localEuler.Z = wr - pr;
            localScl = new Vector3(ps.X == 0 ? ws.X : ws.X / ps.X, ps.Y == 0 ? ws.Y : ws.Y / ps.Y, ps.Z == 0 ? ws.Z : ws.Z / ps.Z);
        }
        Engine.RefreshActive(this);
    }

    internal void SetParentRaw(Transform? newParent)
    {
        treeVersion++;
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
    }

    public int GetSiblingIndex() => parentT == null ? 0 : parentT.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentT == null) return;
        treeVersion++;
        var list = parentT.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part && !c.gameObject.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentT) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    public ChildEnumerator GetEnumerator() => new(children.GetEnumerator());
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    /// <summary>Walks the children in order without allocating.</summary>
    public struct ChildEnumerator : IEnumerator<Transform>
    {
        HoleList<Transform>.Enumerator inner;
        internal ChildEnumerator(HoleList<Transform>.Enumerator inner) => this.inner = inner;
        public readonly Transform Current => inner.Current;
        readonly object IEnumerator.Current => inner.Current;
        public bool MoveNext() => inner.MoveNext();
        public void Reset() => inner.Reset();
        public readonly void Dispose() { }
    }
}
