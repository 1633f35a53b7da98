namespace Tavrin.Utils;

public static class EnumCommon
{
    /// <summary>Parses a member name, comma-joined flag names or a decimal number, ignoring letter case.</summary>
    public static bool TryParse<T>(string? value, out T result) where T : struct, Enum =>
        TryParse(value, true, out result);

    public static bool TryParse<T>(string? value, bool ignoreCase, out T result) where T : struct, Enum
    {
        if (!string.IsNullOrEmpty(value) && Enum.TryParse(value, ignoreCase, out result))
            return true;
        result = default;
        return false;
    }
}
