namespace Brambleport.Platform;

/// <summary>An item that knows its place in the one <see cref="HoleList{T}"/> holding it.</summary>
internal interface IHoleListed
{
    int HoleIndex { get; set; }
}

/// <summary>
/// An ordered list in which removing an item only leaves a hole at its place, so a pool folder with hundreds
/// of children, or the list of every clip player, loses a member without a scan or a shift. Holes are closed,
/// keeping the order, when the list is next read by count or index, or when it is full.
/// </summary>
internal sealed class HoleList<T> where T : class, IHoleListed
{
    T?[] items;
    int end;
    int holes;

    public HoleList(int capacity = 4) => items = new T?[Math.Max(capacity, 1)];

    /// <summary>Number of items; closes the holes first, so indices read afterwards are the items' order.</summary>
    public int Count
    {
        get
        {
            Compact();
            return end;
        }
    }

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)end) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    /// <summary>End of the used places, holes included, for a walk that skips holes without closing them.</summary>
    public int RawEnd => end;

    /// <summary>The item at a used place, or null for a hole.</summary>
    public T? RawAt(int place) => items[place];

    public int Holes => holes;

    public bool Contains(T item)
    {
        int i = item.HoleIndex;
        return (uint)i < (uint)end && ReferenceEquals(items[i], item);
    }

    /// <summary>Appends the item. A full list closes its holes first unless <paramref name="mayCompact"/> is false
    /// (a walk over the places is under way), and grows otherwise.</summary>
    public void Add(T item, bool mayCompact = true)
    {
        if (end == items.Length)
        {
            if (mayCompact && holes > 0) Compact();
            if (end == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        item.HoleIndex = end;
        items[end++] = item;
    }

    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        int i = item.HoleIndex;
        items[i] = null;
        item.HoleIndex = -1;
        // the last item leaves no hole
        if (i == end - 1) end--;
        else holes++;
        return true;
    }

    public int IndexOf(T item)
    {
        Compact();
        return Contains(item) ? item.HoleIndex : -1;
    }

    public void Insert(int index, T item)
    {
        Compact();
        if ((uint)index > (uint)end) throw new ArgumentOutOfRangeException(nameof(index));
        if (end == items.Length) Array.Resize(ref items, items.Length * 2);
        for (int i = end; i > index; i--)
        {
            var moved = items[i - 1]!;
            items[i] = moved;
            moved.HoleIndex = i;
        }
        items[index] = item;
        item.HoleIndex = index;
        end++;
    }

    public void Clear()
    {
        for (int i = 0; i < end; i++)
            if (items[i] is { } item) item.HoleIndex = -1;
        Array.Clear(items, 0, end);
        end = holes = 0;
    }

    /// <summary>Closes the holes, keeping the items' order.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < end; r++)
        {
            var item = items[r];
            if (item == null) continue;
            if (w != r)
            {
                items[w] = item;
                item.HoleIndex = w;
            }
            w++;
        }
        Array.Clear(items, w, end - w);
        end = w;
        holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks the items in order; closes the holes when it starts, as a read by index would.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly HoleList<T> list;
        int index;
        T? current;

        internal Enumerator(HoleList<T> list)
        {
            list.Compact();
            this.list = list;
            index = 0;
            current = null;
        }

        public readonly T Current => current!;
        readonly object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            // Items removed during the walk leave holes, which are skipped.
            while (index < list.end)
            {
                current = list.items[index++];
                if (current != null) return true;
            }
            current = null;
            return false;
        }

        public void Reset()
        {
            index = 0;
            current = null;
        }

        public readonly void Dispose() { }
    }
}
