namespace Brambleport.Platform;

/// <summary>A member of an <see cref="EnabledList{T}"/>: its index in the list, -1 while it is out.</summary>
internal interface IEnabledListMember
{
    int ListIndex { get; set; }
}

/// <summary>
/// The enabled components of one kind, in one list read every frame. Readers order by the sequence
/// number handed out on enable, not by list position, so removal swaps the last item in: O(1).
/// </summary>
internal sealed class EnabledList<T> where T : class, IEnabledListMember
{
    readonly List<T> items;
    long nextSeq;

    internal EnabledList(int capacity) { items = new List<T>(capacity); }

    internal List<T> Items => items;

    /// <summary>Adds the item and gives it the next sequence number; false (seq untouched) when it is already in.</summary>
    internal bool Add(T item, ref long seq)
    {
        if (item.ListIndex >= 0) return false;
        seq = ++nextSeq;
        item.ListIndex = items.Count;
        items.Add(item);
        return true;
    }

    /// <summary>Takes the item out; false when it was not in.</summary>
    internal bool Remove(T item)
    {
        int index = item.ListIndex;
        if (index < 0) return false;
        int last = items.Count - 1;
        var moved = items[last];
        items[index] = moved;
        moved.ListIndex = index;
        items.RemoveAt(last);
        item.ListIndex = -1;
        return true;
    }

    /// <summary>Empties the list and restarts the sequence (a fresh world).</summary>
    internal void Clear()
    {
        foreach (var item in items) item.ListIndex = -1;
        items.Clear();
        nextSeq = 0;
    }
}
