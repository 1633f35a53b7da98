namespace Brambleport;

/// <summary>Shared scaled waits of the piece routines.</summary>
/// <remarks>A wait is read once when yielded and cannot change, so routines of the same length share one.</remarks>
public static class Waits
{
    // Routine lengths come from a handful of constants; the cap keeps an odd caller from filling it.
    const int MaxKept = 64;
    static readonly Dictionary<float, WaitForSeconds> kept = new();

    public static WaitForSeconds Seconds(float seconds)
    {
        if (kept.TryGetValue(seconds, out var w)) return w;
        w = new WaitForSeconds(seconds);
        if (kept.Count < MaxKept) kept[seconds] = w;
        return w;
    }
}
