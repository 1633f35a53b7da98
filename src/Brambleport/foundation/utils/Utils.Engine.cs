namespace Tavrin.Utils;

public static partial class Utils
{
    /// <summary>
    /// Routine that ends once <paramref name="Action"/> has held on consecutive frames for more than
    /// <paramref name="delay"/> seconds of smoothed frame time; a frame on which it fails restarts the count.
    /// </summary>
    public static IEnumerator WaitFor(Func<bool> Action, float delay)
    {
        float time = 0f;
        while (time <= delay)
        {
            if (Action()) time += Time.smoothDeltaTime;
            else time = 0f;
            yield return null;
        }
    }

    /// <summary>A uniformly drawn element, or the default value for an absent or empty collection.</summary>
    public static T? GetRandom<T>(IEnumerable<T>? collection)
    {
        switch (collection)
        {
            case null:
                return default;
            case IList<T> list:
                return list.Count == 0 ? default : list[Rand.Range(0, list.Count)];
            case IReadOnlyList<T> rlist:
                return rlist.Count == 0 ? default : rlist[Rand.Range(0, rlist.Count)];
        }
        int count = collection is ICollection<T> c ? c.Count : collection.Count();
        if (count == 0) return default;
        int index = Rand.Range(0, count);
        foreach (var item in collection)
        {
            if (index-- == 0) return item;
        }
        return default;
    }

    public static bool IsNetwrokAvailable() =>
        Application.internetReachability == NetworkReachability.ReachableViaCarrierDataNetwork
        || Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Suffix of localized web page names.</summary>
    public static string GetISOLanguage() => Application.systemLanguage == SystemLanguage.Korean ? "_kr" : "";

    /// <summary>True when the pointer is over a screen control, so board and map touches can ignore it.</summary>
    public static bool IsPointerOverGameObject() => EventSystem.IsPointerOverGameObject();
}
