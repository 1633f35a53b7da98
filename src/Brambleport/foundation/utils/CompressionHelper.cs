using System.Text;
using ICSharpCode.SharpZipLib.BZip2;

namespace Tavrin.Compress;

/// <summary>
/// Reader of compressed level text: base64 of a 32-bit little-endian plain length followed by a
/// bzip2 stream.
/// </summary>
public static class CompressionHelper
{
    /// <summary>A length field above this is taken for a damaged file, not an allocation request.</summary>
    public const int MaxPlainLength = 16 * 1024 * 1024;

    /// <summary>
    /// The plain text, or null when <paramref name="compbytes"/> is not base64 (a plain device copy).
    /// Throws <see cref="InvalidDataException"/> for a block that is base64 but not a sound compressed text.
    /// </summary>
    public static string? UnzipString(string? compbytes)
    {
        if (compbytes is null) return null;
        byte[] block;
        try
        {
            block = Convert.FromBase64String(compbytes);
        }
        catch (FormatException)
        {
            return null;
        }

        if (block.Length < 4)
            throw new InvalidDataException("compressed text is shorter than its length field");
        int length = block[0] | (block[1] << 8) | (block[2] << 16) | (block[3] << 24);
        if (length < 0 || length > MaxPlainLength)
            throw new InvalidDataException("compressed text has an impossible length field: " + length);

        var buffer = new byte[length];
        try
        {
            using var source = new MemoryStream(block, 4, block.Length - 4, writable: false);
            using var bz = new BZip2InputStream(source);
            // Streams may hand out fewer bytes per read; keep reading until the length is met or the
            // stream ends. Whatever the stream does not fill stays zero, anything past it is ignored.
            int filled = 0;
            while (filled < length)
            {
                int read = bz.Read(buffer, filled, length - filled);
                if (read <= 0) break;
                filled += read;
            }
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("compressed text holds a damaged bzip2 stream", e);
        }

        return Encoding.UTF8.GetString(buffer);
    }
}
