namespace Brambleport;

/// <summary>
/// An ordered list of pieces with constant-time removal: falling pieces leave and rejoin the busy list
/// every frame, which a plain list pays for with a search and a shift each time. Keeps insertion order,
/// and a piece is in it at most once.
/// </summary>
public sealed class ChipList : IEnumerable<Chip>
{
    readonly int k;
    Chip? head, tail;
    int count;

    /// <param name="k">Which of the piece's link slots this list uses (0 busy, 1 gravity blockers).</param>
    internal ChipList(int k) { this.k = k; }

    public int Count => count;

    public Chip this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            var c = head!;
            for (int i = 0; i < index; i++) c = c.linkNext[k]!;
            return c;
        }
    }

    public bool Contains(Chip c) => c.linked[k] && c.linkOwner[k] == this;

    /// <summary>Appends the piece; a piece already listed moves to the end.</summary>
    public void Add(Chip c)
    {
        if (Contains(c)) Remove(c);
        c.linked[k] = true;
        c.linkOwner[k] = this;
        c.linkPrev[k] = tail;
        c.linkNext[k] = null;
        if (tail != null) tail.linkNext[k] = c; else head = c;
        tail = c;
        count++;
    }

    public bool Remove(Chip c)
    {
        if (!Contains(c)) return false;
        var p = c.linkPrev[k];
        var n = c.linkNext[k];
        if (p != null) p.linkNext[k] = n; else head = n;
        if (n != null) n.linkPrev[k] = p; else tail = p;
        c.linkPrev[k] = c.linkNext[k] = null;
        c.linked[k] = false;
        c.linkOwner[k] = null;
        count--;
        return true;
    }

    public void Clear()
    {
        var c = head;
        while (c != null)
        {
            var n = c.linkNext[k];
            c.linkPrev[k] = c.linkNext[k] = null;
            c.linked[k] = false;
            c.linkOwner[k] = null;
            c = n;
        }
        head = tail = null;
        count = 0;
    }

    public Chip[] ToArray()
    {
        var result = new Chip[count];
        int i = 0;
        for (var c = head; c != null; c = c.linkNext[k]) result[i++] = c;
        return result;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Chip> IEnumerable<Chip>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Chip>
    {
        readonly ChipList list;
        Chip? next;
        Chip? current;

        internal Enumerator(ChipList list) { this.list = list; next = list.head; current = null; }

        public Chip Current => current!;
        object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            if (next == null) { current = null; return false; }
            current = next;
            next = next.linkNext[list.k];
            return true;
        }

        public void Reset() { next = list.head; current = null; }
        public void Dispose() { }
    }
}
