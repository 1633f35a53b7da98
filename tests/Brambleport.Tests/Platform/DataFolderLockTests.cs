/*
 * Takes and releases the lock on a data folder inside a temporary root. A second take is refused
 * with null, even within one process, until the first holder is disposed. Undoing a start goes
 * further than disposing: it must also remove whatever the take created.
 */
namespace Brambleport.Tests.Platform;

/// <summary>One holder at a time on a data folder; the cross-process case is in the kill tests.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("bp-lock-").FullName;

    public void Dispose()
    {
        // A failed clean-up must not turn a passed test into a failed one.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sorted, because the file system promises no order and the two listings are compared item by
    /// item.
    /// </summary>
    string[] Everything() => Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order().ToArray();

    [Fact]
    public void A_held_folder_is_refused_until_its_holder_lets_go()
    {
        var dir = Path.Combine(root, "data");
        var first = DataFolderLock.TryTake(dir);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(dir));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(Path.Combine(dir, DataFolderLock.FileName)));

        first.Dispose();
        using var again = DataFolderLock.TryTake(dir);
        Assert.NotNull(again);
    }

    public static TheoryData<string, string, bool> Starts => new()
    {
        // the folder taken, under the test's root; whether it exists before
        { "a new folder two levels down", "new/data", false },
        { "a folder that exists", "old", true },
    };

    [Theory, MemberData(nameof(Starts))]
    public void A_start_undone_before_the_game_leaves_the_folders_as_they_were(string why, string folder, bool exists)
    {
        var dir = Path.Combine(root, folder);
        if (exists)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
        }
        var before = Everything();

        var hold = DataFolderLock.TryTake(dir);
        Assert.NotNull(hold);
        // For "new/data" both folders and the lock file must go; for "old" the folder and its
        // prefs.json must stay.
        hold.ReleaseAndUndo();

        Assert.True(before.SequenceEqual(Everything()), why);
        using var next = DataFolderLock.TryTake(dir);
        Assert.NotNull(next);
    }
}
