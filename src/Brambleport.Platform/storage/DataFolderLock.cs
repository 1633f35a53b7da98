namespace Brambleport.Platform;

/// <summary>
/// One game process at a time on a data folder: an advisory lock on the folder's lock file, held for as
/// long as the process keeps this object and dropped by the system when the process ends, also by a
/// crash or a kill. Two processes on one folder would each save their own profile over the other's.
/// The lock file is empty and is never read; it stays in the folder after the lock is released, since
/// removing it would let a process waiting on the old file and one making a new file both hold "the" lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder; no store or save file has this name.</summary>
    public const string FileName = ".lock";

    readonly FileStream file;
    readonly List<string> madeFolders;
    readonly bool madeFile;

    DataFolderLock(FileStream file, List<string> madeFolders, bool madeFile)
    {
        this.file = file;
        this.madeFolders = madeFolders;
        this.madeFile = madeFile;
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, making the folder (0700) and the lock file (0600) when
    /// they are missing; null when another process (or another holder in this one) has it. Other faults
    /// of the folder throw as file errors do.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var full = Path.GetFullPath(folder);
        var made = new List<string>();
        for (var dir = full; !string.IsNullOrEmpty(dir) && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir)) made.Add(dir);
        OwnerOnly.CreateDirectory(full);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly.FileMode;
        var path = Path.Combine(full, FileName);
        bool madeFile = !File.Exists(path);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows
            return new DataFolderLock(new FileStream(path, options), made, madeFile);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
    }

    static bool HeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33 // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
            : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35); // EWOULDBLOCK

    public void Dispose() => file.Dispose();

    /// <summary>
    /// Releases the lock of a start that ended before the game began, and removes what taking it made:
    /// the lock file and the folders that did not exist, so such a start leaves nothing behind.
    /// </summary>
    public void ReleaseAndUndo()
    {
        file.Dispose();
        try
        {
            if (madeFile) File.Delete(file.Name);
            // innermost first; a folder something else has written into meanwhile stays
            foreach (var dir in madeFolders)
                if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
