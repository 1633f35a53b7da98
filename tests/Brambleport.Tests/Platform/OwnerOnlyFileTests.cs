/*
 * Makes the game write preferences, a backup, a stored text and the files of a cloud login, then
 * checks the Unix mode of every file and folder that results. Windows has no such modes, so
 * nothing is checked there.
 */
namespace Brambleport.Tests.Platform;

/// <summary>What the game writes in its data and cloud folders is readable by its owner only.</summary>
public sealed class OwnerOnlyFileTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("bp-modes-").FullName;

    public void Dispose()
    {
        // Moves the game to another data folder before this one is deleted.
        World.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(path);

    [Fact]
    public void Data_and_cloud_files_are_0600_and_their_folders_0700()
    {
        if (OperatingSystem.IsWindows()) return;
        string data = Path.Combine(root, "data", "nested"), cloud = Path.Combine(root, "cloud");
        World.Reset(dataDir: data);
        // a temporary file of a crashed save, left with a wide mode
        Directory.CreateDirectory(data);
        // On Unix, writing over an existing file keeps its mode, so a save that reused this
        // leftover and renamed it would carry 0666 over to ep_0001.txt.
        File.WriteAllText(Path.Combine(data, "ep_0001.txt.tmp"), "{");
        File.SetUnixFileMode(Path.Combine(data, "ep_0001.txt.tmp"), (UnixFileMode)0x1B6); // 0666

        PlayerPrefs.SetString("k", "v");
        Assert.True(PlayerPrefs.Save());
        // The first save has no earlier file to keep, so a second one is needed to get the backup.
        PlayerPrefs.SetString("k", "w");
        Assert.True(PlayerPrefs.Save()); // with a backup
        Storage.WriteText("ep_0001.txt", "{}");
        var backend = new FolderBackend(cloud, "T1");
        bool loggedIn = false;
        backend.LoginWithDevice(backend.Device, true, new ProfileOptions(), _ => loggedIn = true, e => Assert.Fail(e));
        World.RunUntil(() => loggedIn, 2f);

        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(cloud, "*", SearchOption.AllDirectories)).ToList();
        // These three lookups prove that the files in question were written; the check over all
        // files would pass on an empty list.
        Assert.Contains(files, f => f.EndsWith("backend_device_id", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("prefs.json.bak", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("accounts.json", StringComparison.Ordinal));
        Assert.All(files, f => Assert.True(ModeOf(f) == OwnerOnly.FileMode, $"{f}: {ModeOf(f)}"));
        // The listing returns just what lies below the cloud folder, so that folder is appended by
        // hand.
        var folders = new[] { Path.Combine(root, "data"), data }
            .Concat(Directory.GetDirectories(cloud, "*", SearchOption.AllDirectories).Append(cloud));
        Assert.All(folders, d => Assert.True(ModeOf(d) == OwnerOnly.FolderMode, $"{d}: {ModeOf(d)}"));
    }
}
