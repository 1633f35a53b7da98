using System.Buffers;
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
        if (!TryUnzip(compbytes, out var buffer, out int length)) return null;
        try
        {
            return Encoding.UTF8.GetString(buffer, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Decompresses into a pooled buffer (return it to <see cref="ArrayPool{T}.Shared"/>); false when the
    /// text is not base64. Spares the loaders a large text they would only turn back into bytes.
    /// </summary>
    internal static bool TryUnzip(string? compbytes, out byte[] buffer, out int length)
    {
        buffer = Array.Empty<byte>();
        length = 0;
        if (compbytes is null) return false;
        byte[] block;
        try
        {
            block = Convert.FromBase64String(compbytes);
        }
        catch (FormatException)
        {
            return false;
        }

        if (block.Length < 4)
            throw new InvalidDataException("compressed text is shorter than its length field");
        length = block[0] | (block[1] << 8) | (block[2] << 16) | (block[3] << 24);
        if (length < 0 || length > MaxPlainLength)
            throw new InvalidDataException("compressed text has an impossible length field: " + length);

        buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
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
            Array.Clear(buffer, filled, length - filled);
            return true;
        }
        catch (Exception e)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = Array.Empty<byte>();
            throw new InvalidDataException("compressed text holds a damaged bzip2 stream", e);
        }
    }
}
