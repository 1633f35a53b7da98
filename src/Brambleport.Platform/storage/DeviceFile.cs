using System.Runtime.InteropServices;

namespace Brambleport.Platform;

/// <summary>What lies at a path, as far as reading it whole goes.</summary>
public enum DeviceFileKind
{
    /// <summary>Nothing there.</summary>
    Missing,
    /// <summary>A regular file (or a link to one) within the size limit.</summary>
    Readable,
    /// <summary>A pipe, socket, device, folder, a link to one of them, a link loop or a file over the limit.</summary>
    Refused,
    /// <summary>There, but its kind cannot be told (no permission on a folder on its way).</summary>
    Unreadable,
}

/// <summary>
/// The one reader of files on the device that the game did not just write: a save, its backup, a device
/// copy of an episode or data file, a cloud file. Only a regular file of at most <see cref="MaxBytes"/>
/// is read; the kind and size are looked up without opening the file (opening a pipe blocks until a
/// writer comes, a device never ends), so a hostile file costs nothing.
/// </summary>
public static class DeviceFile
{
    /// <summary>Largest file read whole: the largest a save writes.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>The kind of what lies at <paramref name="path"/>, a link followed to its target, and its size.</summary>
    public static DeviceFileKind Inspect(string path, long limit = MaxBytes)
    {
        var (kind, size) = OperatingSystem.IsLinux() ? Stat(path) : Attributes(path);
        return kind == DeviceFileKind.Readable && size > limit ? DeviceFileKind.Refused : kind;
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="limit"/> bytes. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there, <see cref="RefusedFileException"/> for
    /// anything else than such a file, and the disk's error when reading fails.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int limit = MaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(limit, Array.MaxLength - 1);
        switch (Inspect(path, limit))
        {
            case DeviceFileKind.Missing: throw new FileNotFoundException("no such file", path);
            case DeviceFileKind.Refused: throw new RefusedFileException(path, limit);
            case DeviceFileKind.Unreadable: throw new UnauthorizedAccessException("cannot look at " + path);
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // the file may grow after the look: read no further than one byte past the limit
        var buffer = new byte[(int)Math.Min(fs.Length, limit) + 1];
        int read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > limit) throw new RefusedFileException(path, limit);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1L));
            }
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > limit) throw new RefusedFileException(path, limit);
        Array.Resize(ref buffer, read);
        return buffer;
    }

    /// <summary>
    /// Renames a file that cannot be used to name.damaged (then .damaged.2 and on), keeping earlier ones;
    /// a link is renamed, not its target. The new path, or null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        if (FreeDamagedName(path) is not string target) return null;
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left in place: it is refused again at the next read
            return null;
        }
    }

    /// <summary>The first of name.damaged, name.damaged.2 and on that nothing (not even a dangling link) takes.</summary>
    public static string? FreeDamagedName(string path)
    {
        for (int n = 1; n < 10000; n++)
        {
            string target = path + ".damaged" + (n == 1 ? "" : "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!Path.Exists(target) && !IsLink(target)) return target;
        }
        return null;
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    // statx(2): its record is the same on every Linux architecture, unlike stat's
    const int AtFdCwd = -100, StatxType = 0x1, StatxSize = 0x200, StatxBufferBytes = 256;
    const int ModeOffset = 28, SizeOffset = 40;
    const int TypeMask = 0xF000, Regular = 0x8000;
    const int NotPermitted = 1, NoEntry = 2, NoPermission = 13, NotFolder = 20, NoSysCall = 38;

    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    static bool noStatx;

    static (DeviceFileKind, long) Stat(string path)
    {
        if (noStatx) return Attributes(path);
        var buffer = new byte[StatxBufferBytes];
        int result;
        try { result = statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noStatx = true;
            return Attributes(path);
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == NoSysCall) { noStatx = true; return Attributes(path); }
            // a link that leads nowhere is missing; a link loop or too long a name is refused
            return error is NoEntry or NotFolder ? (DeviceFileKind.Missing, 0)
                : error is NoPermission or NotPermitted ? (DeviceFileKind.Unreadable, 0) : (DeviceFileKind.Refused, 0);
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset);
        long size = BitConverter.ToInt64(buffer, SizeOffset);
        return (mode & TypeMask) == Regular ? (DeviceFileKind.Readable, size) : (DeviceFileKind.Refused, size);
    }

    // other systems: what the file's attributes tell (a pipe there is not told apart from a file)
    static (DeviceFileKind, long) Attributes(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? (DeviceFileKind.Refused, 0) : (DeviceFileKind.Missing, 0);
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0) return (DeviceFileKind.Refused, 0);
            return (DeviceFileKind.Readable, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (DeviceFileKind.Unreadable, 0);
        }
    }
}

/// <summary>A device file that is not a regular file of at most the size limit; it is never read.</summary>
public sealed class RefusedFileException(string path, long limit)
    : IOException(path + " is not a regular file of at most " + (limit >> 20) + " MiB")
{
    public string FilePath { get; } = path;
}
