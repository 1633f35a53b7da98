namespace Brambleport;

/// <summary>
/// A routine a piece keeps and rewinds for each run, so a piece taken again from the pool runs it without
/// making a new one. A run still going when the next is wanted keeps this one; the next gets its own.
/// </summary>
internal abstract class RewoundRoutine : IEnumerator, IDisposable
{
    protected int step;
    protected object? current;
    internal bool running;

    public object? Current => current;

    public virtual void Reset()
    {
        step = 0;
        current = null;
        running = true;
    }

    public abstract bool MoveNext();

    /// <summary>Ends the run, when it finishes or its owner stops it.</summary>
    public virtual void Dispose()
    {
        step = -1;
        current = null;
        running = false;
    }

}
