using System.Text;

namespace Brambleport.Platform;

/// <summary>
/// The credentials the offline sign-in stand-ins hand out: the user, signed with a key that lives only in this
/// process, so the offline backend can tell a credential its own stand-ins issued from any other text.
/// Sign-ins ask for a fresh credential on every run, as the real providers' tokens expire too.
/// </summary>
public static class StandInCredentials
{
    public const string Social = "social", Apple = "apple";

    // Made on the first sign-in, so a start that signs in with none loads no secure random source.
    static class Key
    {
        public static readonly byte[] Bytes = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    }

    /// <summary>The credential of <paramref name="user"/> with the provider <paramref name="provider"/>.</summary>
    public static string Issue(string provider, string user)
    {
        var name = Convert.ToBase64String(Encoding.UTF8.GetBytes(user)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return Prefix(provider) + name + "." + Convert.ToHexString(Sign(provider, user));
    }

    /// <summary>True when <paramref name="credential"/> was issued here for <paramref name="provider"/>; gives its user.</summary>
    public static bool TryVerify(string provider, string? credential, out string user)
    {
        user = "";
        var prefix = Prefix(provider);
        if (credential == null || credential.Length > 1024 || !credential.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int dot = credential.LastIndexOf('.');
        if (dot <= prefix.Length) return false;
        string name;
        byte[] signature;
        try
        {
            var b64 = credential.Substring(prefix.Length, dot - prefix.Length).Replace('-', '+').Replace('_', '/');
            b64 += new string('=', (4 - b64.Length % 4) % 4);
            name = Encoding.UTF8.GetString(Convert.FromBase64String(b64));
            signature = Convert.FromHexString(credential.AsSpan(dot + 1));
        }
        catch (FormatException) { return false; }
        if (name.Length == 0 || !Digest.FixedTimeEquals(signature, Sign(provider, name))) return false;
        user = name;
        return true;
    }

    /// <summary>
    /// The text an account of that user is linked by: the credential the stand-ins handed out before they
    /// signed them, so accounts made then are found again.
    /// </summary>
    public static string AccountKey(string provider, string user) => provider == Social
        ? "EAA" + Convert.ToHexString(Digest.Sha256("social:" + user))
        : provider + "-id-token." + user;

    static string Prefix(string provider) => provider == Social ? "EAA" : provider + ".";

    static byte[] Sign(string provider, string user) =>
        Digest.HmacSha256(Key.Bytes, Encoding.UTF8.GetBytes(provider + "\n" + user));
}
