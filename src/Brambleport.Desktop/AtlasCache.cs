using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Brambleport.Platform;

namespace Brambleport.Desktop;

/// <summary>
/// The painted atlas kept on disk, so a start reads it instead of painting every recipe: in the
/// program's folder, painted there by the build, and in the user's cache folder. A file is named after
/// a key made from the program build and the list of recipes, and carries a hash of its pixels: a file
/// that is stale, short or damaged is not used, and the atlas is painted and written again. The hashes
/// are 128-bit XXH3: they guard against damage and staleness, not tampering, and need no crypto library.
/// </summary>
public sealed class AtlasCache
{
    const uint Magic = 0x54415042; // "BPAT"
    const int FormatVersion = 2;
    public const int KeyLength = 16;
    const int HeaderSize = 4 + 4 + KeyLength + 4 + 4 + 16;
    const string Prefix = "atlas-";

    public string Folder { get; }
    /// <summary>How many files a write leaves in the folder, the newest first.</summary>
    readonly int keepFiles;

    public AtlasCache(string folder, int keepFiles = 3)
    {
        Folder = folder;
        this.keepFiles = Math.Max(1, keepFiles);
    }

    /// <summary>The folder the build paints the atlas into, beside the program.</summary>
    public static string ProgramFolder() => Path.Combine(AppContext.BaseDirectory, "atlas");

    /// <summary>The cache folder: $XDG_CACHE_HOME/Brambleport, else ~/.cache/Brambleport.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(xdg, "Brambleport");
    }

    /// <summary>
    /// Key of one atlas: the build of the program that paints it (its module id changes whenever the code
    /// changes) and each placed sprite, so a new, removed or resized recipe makes a new key.
    /// </summary>
    public static byte[] Key(Guid build, int width, int height, IEnumerable<(string key, int x, int y, int w, int h)> placed)
    {
        var text = new StringBuilder();
        text.Append(build.ToString("N")).Append('|').Append(width).Append('x').Append(height).Append('\n');
        foreach (var (key, x, y, w, h) in placed) text.Append(key).Append(' ').Append(x).Append(' ').Append(y).Append(' ').Append(w).Append(' ').Append(h).Append('\n');
        return XxHash128.Hash(Encoding.UTF8.GetBytes(text.ToString()));
    }

    const int WidthAt = 8 + KeyLength, HeightAt = WidthAt + 4, HashAt = HeightAt + 4;

    public string PathFor(byte[] key) => Path.Combine(Folder, Prefix + Convert.ToHexString(key, 0, 8).ToLowerInvariant() + ".bin");

    /// <summary>The cached pixels for the key and size, or null when there is no sound file for them.</summary>
    public byte[]? TryRead(byte[] key, int width, int height)
    {
        try
        {
            var path = PathFor(key);
            long expected = HeaderSize + (long)width * height * 4;
            // a pipe or a device in its place would hold the start: such a file is painted again
            if (DeviceFile.Inspect(path, expected) != DeviceFileKind.Readable) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (f.Length != expected) return null;
            Span<byte> header = stackalloc byte[HeaderSize];
            f.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return null;
            if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion) return null;
            if (!header.Slice(8, KeyLength).SequenceEqual(key)) return null;
            if (BinaryPrimitives.ReadInt32LittleEndian(header[WidthAt..]) != width) return null;
            if (BinaryPrimitives.ReadInt32LittleEndian(header[HeightAt..]) != height) return null;
            var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
            f.ReadExactly(pixels);
            return XxHash128.Hash(pixels).AsSpan().SequenceEqual(header[HashAt..]) ? pixels : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Whether the file for the key and size is sound, read through in small pieces so that no copy of
    /// the whole atlas is held; <see cref="ReadRows"/> then hands it out a band of rows at a time.
    /// </summary>
    public bool IsSound(byte[] key, int width, int height)
    {
        try
        {
            using var f = OpenChecked(key, width, height, out var expected);
            if (f == null) return false;
            var hash = new XxHash128();
            using var buffer = new NativeBuffer(1 << 20);
            for (int n; (n = f.Read(buffer.Span)) > 0;) hash.Append(buffer.Span[..n]);
            return hash.GetCurrentHash().AsSpan().SequenceEqual(expected);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Hands the pixels of a sound file to <paramref name="band"/> in bands of rows (first row, row count, bytes).</summary>
    public bool ReadRows(byte[] key, int width, int height, int rowsPerBand, BandReader band)
    {
        try
        {
            using var f = OpenChecked(key, width, height, out _);
            if (f == null) return false;
            using var buffer = new NativeBuffer(width * 4 * rowsPerBand);
            for (int y = 0; y < height; y += rowsPerBand)
            {
                int rows = Math.Min(rowsPerBand, height - y);
                var pixels = buffer.Span[..(rows * width * 4)];
                f.ReadExactly(pixels);
                band(y, rows, pixels);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public delegate void BandReader(int firstRow, int rows, ReadOnlySpan<byte> pixels);

    /// <summary>
    /// A read buffer outside the managed heap: given back to the system as soon as it is let go,
    /// where a large managed array would keep its pages until a full collection.
    /// </summary>
    sealed unsafe class NativeBuffer(int length) : IDisposable
    {
        byte* data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);

        public Span<byte> Span => new(data, length);

        public void Dispose()
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
            data = null;
        }
    }

    // The file positioned at its pixels when its header matches, else null.
    FileStream? OpenChecked(byte[] key, int width, int height, out byte[] pixelHash)
    {
        pixelHash = Array.Empty<byte>();
        var path = PathFor(key);
        if (DeviceFile.Inspect(path, HeaderSize + (long)width * height * 4) != DeviceFileKind.Readable) return null;
        var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        Span<byte> header = stackalloc byte[HeaderSize];
        if (f.Length != HeaderSize + (long)width * height * 4 || f.Read(header) != HeaderSize
            || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion
            || !header.Slice(8, KeyLength).SequenceEqual(key)
            || BinaryPrimitives.ReadInt32LittleEndian(header[WidthAt..]) != width
            || BinaryPrimitives.ReadInt32LittleEndian(header[HeightAt..]) != height)
        {
            f.Dispose();
            return null;
        }
        pixelHash = header[HashAt..].ToArray();
        return f;
    }

    /// <summary>
    /// Writes the pixels under the key through a temporary file renamed into place, so a reader never
    /// sees half a file, and removes all but the newest few files. Failing to write only costs the next start.
    /// </summary>
    public bool Write(byte[] key, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (key.Length != KeyLength) throw new ArgumentException($"an atlas key is {KeyLength} bytes", nameof(key));
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var path = PathFor(key);
            temp = path + "." + Environment.ProcessId + ".tmp";
            var header = new byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
            key.CopyTo(header, 8);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(WidthAt), width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(HeightAt), height);
            XxHash128.Hash(pixels, header.AsSpan(HashAt));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
            // Builds side by side (tests and a release run) each keep theirs; older ones go.
            foreach (var old in new DirectoryInfo(Folder).GetFiles(Prefix + "*.bin").OrderByDescending(i => i.LastWriteTimeUtc).Skip(keepFiles))
                old.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp != null) try { File.Delete(temp); } catch (IOException) { }
            return false;
        }
    }
}
