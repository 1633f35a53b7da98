/*
 * Lets two values serve as one key whatever their order, for texts and for a generic type.
 * Equality tries both arrangements, and the hash adds the two halves so that swapped pairs agree.
 * The halves are writable and feed the hash, so they must not change while the pair is a key in a
 * hashed collection.
 */
namespace Tavrin.Utils;

/// <summary>Unordered pair of two texts: ("a", "b") and ("b", "a") are the same key.</summary>
public sealed class Pair : IEquatable<Pair>
{
    public string a;
    public string b;

    public Pair(string pa, string pb)
    {
        a = pa;
        b = pb;
    }

    public bool Equals(Pair? other)
    {
        if (other is null) return false;
        // Ordinal comparison is case-sensitive and independent of culture; two null halves count
        // as equal.
        return (string.Equals(a, other.a, StringComparison.Ordinal) && string.Equals(b, other.b, StringComparison.Ordinal))
            || (string.Equals(a, other.b, StringComparison.Ordinal) && string.Equals(b, other.a, StringComparison.Ordinal));
    }

    public override bool Equals(object? obj) => obj is Pair p && Equals(p);

    // A sum keeps both orders on one hash.
    public override int GetHashCode() => unchecked(Hash(a) + Hash(b));

    private static int Hash(string? s) => s is null ? 0 : StringComparer.Ordinal.GetHashCode(s);

    public static bool operator ==(Pair? a, Pair? b)
    {
        // A pattern test does not call this operator again, as a == null would.
        if (a is null) return b is null;
        return a.Equals(b);
    }

    public static bool operator !=(Pair? a, Pair? b) => !(a == b);

    public override string ToString() => "(" + a + ", " + b + ")";
}

/// <summary>Unordered pair of two values of one type.</summary>
public sealed class Pair<T> : IEquatable<Pair<T>>
{
    public T a;
    public T b;

    public Pair(T pa, T pb)
    {
        a = pa;
        b = pb;
    }

    /// <summary>
    /// This type does not overload ==, so only Equals compares contents; == compares references.
    /// </summary>
    public bool Equals(Pair<T>? other)
    {
        if (other is null) return false;
        var eq = EqualityComparer<T>.Default;
        return (eq.Equals(a, other.a) && eq.Equals(b, other.b)) || (eq.Equals(a, other.b) && eq.Equals(b, other.a));
    }

    public override bool Equals(object? obj) => obj is Pair<T> p && Equals(p);

    public override int GetHashCode()
    {
        var eq = EqualityComparer<T>.Default;
        int ha = a is null ? 0 : eq.GetHashCode(a);
        int hb = b is null ? 0 : eq.GetHashCode(b);
        return unchecked(ha + hb);
    }
}
