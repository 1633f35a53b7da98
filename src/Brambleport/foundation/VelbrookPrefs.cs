using System.Globalization;

namespace Brambleport;

/// <summary>
/// The game's gateway to the device preference store. Every value is text: flags "True"/"False",
/// integers in invariant decimal. An absent key gives the caller's default; text that does not parse
/// gives false or 0.
/// </summary>
public static class VelbrookPrefs
{
    public static void SetBool(string key, bool value) => PlayerPrefs.SetString(key, value ? "True" : "False");

    public static bool GetBool(string key, bool defaultvalue)
    {
        if (!PlayerPrefs.Store.TryGet(key, out var text)) return defaultvalue;
        return ParseBool(text);
    }

    public static void SetInt(string key, int value) => PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static int GetInt(string key, int defaultvalue)
    {
        if (!PlayerPrefs.Store.TryGet(key, out var text)) return defaultvalue;
        return TryParseInt(text, out var v) ? v : 0;
    }

    public static void SetString(string key, string? value) => PlayerPrefs.SetString(key, value ?? "");

    public static string GetString(string key, string defaultvalue) => PlayerPrefs.GetString(key, defaultvalue);

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    public static void DeleteAll() => PlayerPrefs.DeleteAll();

    /// <summary>Makes the writes so far survive an abrupt end of the process.</summary>
    public static void Save() => PlayerPrefs.Save();

    public static bool ParseBool(string? text) =>
        text != null && text.Trim().Equals("True", StringComparison.OrdinalIgnoreCase);

    /// <summary>Decimal text in the signed 32-bit range, surrounding white space allowed.</summary>
    public static bool TryParseInt(string? text, out int value)
    {
        value = 0;
        if (text == null) return false;
        return int.TryParse(text.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
