
namespace Brambleport.Platform;

/// <summary>
/// The last <see cref="Capacity"/> items added, oldest first. Stand-ins record what they were asked to do
/// for tests to read; a run that lasts for hours must not keep every entry, so the oldest give way.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    /// <summary>Enough for any test to read what one scene did; small enough to be nothing over a long run.</summary>
    public const int DefaultCapacity = 4096;

    T[] items = [];
    int start, count;

    public RecentList(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    public void Add(T item)
    {
        if (count == items.Length)
        {
            if (items.Length == Capacity)
            {
                // full: the oldest entry makes room
                items[start] = item;
                start = (start + 1) % items.Length;
                return;
            }
            // grown like a list up to the capacity, so a short run holds a small array
            var grown = new T[Math.Min(Capacity, Math.Max(4, items.Length * 2))];
            Array.Copy(items, grown, count); // start is 0 until the array is full
            items = grown;
        }
        items[count++] = item;
    }

    public void AddRange(IEnumerable<T> range)
    {
        foreach (var item in range) Add(item);
    }

    public void Clear()
    {
        items = [];
        start = 0;
        count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
