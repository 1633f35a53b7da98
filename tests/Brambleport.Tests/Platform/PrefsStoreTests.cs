/*
 * Checks the preferences file on disk and the static layers above it. A store reads its file when
 * constructed, keeps changes in memory, and writes them on flush through a temporary file that is
 * renamed over the old one, which is kept as a backup. Most tests therefore write with one
 * instance and open a second on the same path to see what really reached the disk. Tests that
 * point the whole game at the folder reset the world again before it is deleted.
 */
namespace Brambleport.Tests.Platform;

public sealed class PrefsStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bp-prefs-" + Guid.NewGuid().ToString("N"));
    string StorePath => Path.Combine(dir, "prefs.json");

    public PrefsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the store still open and just flushed, so a caller's next change is the only one
    /// pending.
    /// </summary>
    static PrefsFile Saved(string path, params (string key, string value)[] pairs)
    {
        var s = new PrefsFile(path);
        foreach (var (k, v) in pairs) s.Set(k, v);
        s.Flush();
        return s;
    }

    [Fact]
    public void ValuesSurviveAFlushAndTheFileIsOwnerOnly()
    {
        var s = Saved(StorePath, ("pf_user_gold_data", "1000"), ("name", "Zoë \"quoted\"\n"), ("empty", ""));
        // Set after the flush, so it lives in memory and must be missing from the reopened store.
        s.Set("unsaved", "x");
        Assert.Equal("x", s.Get("unsaved")); // visible at once, before any flush

        var back = new PrefsFile(StorePath);
        Assert.Equal(PrefsSource.File, back.LoadedFrom);
        Assert.Equal("1000", back.Get("pf_user_gold_data"));
        Assert.Equal("Zoë \"quoted\"\n", back.Get("name"));
        Assert.True(back.HasKey("empty"));
        Assert.False(back.HasKey("unsaved"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void SecondSaveKeepsThePreviousFileAsBackup()
    {
        var s = Saved(StorePath, ("k", "1"));
        s.Set("k", "2");
        s.Flush();
        // A backup has the same format as the main file, so it can be opened as a store. It holds
        // the "1" that the second flush replaced.
        Assert.Equal("1", new PrefsFile(StorePath + ".bak").Get("k"));
        Assert.Equal("2", new PrefsFile(StorePath).Get("k"));
    }

    /// <summary>
    /// Each row gives the main file's text, the backup's text or null for none, the source
    /// expected, and the value expected for k. "[1,2,3]" is valid JSON but not an object of keys,
    /// so it counts as damaged.
    /// </summary>
    public static TheoryData<string, string?, PrefsSource, string?> Damaged => new()
    {
        // damaged main, good backup: the backup's values
        { "{\"k\":\"new\"", "{\"k\":\"old\"}", PrefsSource.Backup, "old" },
        { "\0\0\0\0", "{\"k\":\"old\"}", PrefsSource.Backup, "old" },
        { "[1,2,3]", "{\"k\":\"old\"}", PrefsSource.Backup, "old" },
        // damaged main, no backup or a damaged one: defaults
        { "not json", null, PrefsSource.Defaults, null },
        { "{\"k\":", "also broken", PrefsSource.Defaults, null },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void DamagedStoreStartsFromBackupOrDefaultsAndKeepsTheDamagedFile(string main, string? backup, PrefsSource expectedSource, string? expected)
    {
        File.WriteAllText(StorePath, main);
        if (backup != null) File.WriteAllText(StorePath + ".bak", backup);

        var s = new PrefsFile(StorePath);

        Assert.Equal(expectedSource, s.LoadedFrom);
        Assert.Equal(expected, s.Get("k"));
        // The damaged file was moved, not copied, so there is no main file until the next flush.
        Assert.False(File.Exists(StorePath));
        Assert.Equal(main, File.ReadAllText(StorePath + ".damaged"));
        Assert.Contains(StorePath + ".damaged", s.SetAside);

        // the next save writes a readable store again and leaves the damaged copy alone
        s.Set("after", "1");
        s.Flush();
        var again = new PrefsFile(StorePath);
        Assert.Equal(PrefsSource.File, again.LoadedFrom);
        // Values recovered from the backup are written to the new main file along with the new
        // key.
        Assert.Equal(expected, again.Get("k"));
        Assert.Equal(main, File.ReadAllText(StorePath + ".damaged"));
    }

    [Fact]
    public void AnotherDamageDoesNotOverwriteAnEarlierDamagedCopy()
    {
        // Opening sets the bad file aside, which frees the path for the next one: "first" goes to
        // .damaged, and "second" finds that name taken and goes to .damaged.2.
        File.WriteAllText(StorePath, "first");
        _ = new PrefsFile(StorePath);
        File.WriteAllText(StorePath, "second");
        _ = new PrefsFile(StorePath);
        Assert.Equal("first", File.ReadAllText(StorePath + ".damaged"));
        Assert.Equal("second", File.ReadAllText(StorePath + ".damaged.2"));
    }

    [Fact]
    public void SaveInterruptedBeforeTheRenameLeavesTheOldFileWhole()
    {
        Saved(StorePath, ("pf_user_heart_data", "5"), ("pf_current_level", "12"));
        var before = File.ReadAllBytes(StorePath);

        var s = new PrefsFile(StorePath);
        s.Set("pf_user_heart_data", "4");
        s.Set("pf_current_level", "13");
        // The hook runs after the temporary file is written and before it replaces the old one, so
        // throwing here stops the save at its most delicate point.
        s.BeforeReplace = tmp =>
        {
            Assert.True(File.Exists(tmp)); // the new content is fully on disk, only the rename is missing
            throw new IOException("power cut");
        };
        Assert.Throws<IOException>(s.Flush);
        Assert.True(s.IsDirty); // still pending: a later save writes it

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        var reopened = new PrefsFile(StorePath);
        Assert.Equal(PrefsSource.File, reopened.LoadedFrom);
        Assert.Equal("5", reopened.Get("pf_user_heart_data"));
        Assert.Equal("12", reopened.Get("pf_current_level"));
        Assert.False(File.Exists(StorePath + ".tmp")); // the half-done save is dropped on open

        // The first store still holds its pending values, so it can save them although reopening
        // has removed the temporary file.
        s.BeforeReplace = null;
        s.Flush();
        Assert.Equal("13", new PrefsFile(StorePath).Get("pf_current_level"));
    }

    [Fact]
    public void DeleteAndDeleteAllReachTheFile()
    {
        var s = Saved(StorePath, ("a", "1"), ("b", "2"), ("c", "3"));
        s.Delete("a");
        s.Flush();
        var back = new PrefsFile(StorePath);
        Assert.Equal(new[] { "b", "c" }, back.Keys().Order().ToArray());
        // Deleting everything must also survive a reopen, so the count is read from a new store.
        back.DeleteAll();
        back.Flush();
        Assert.Equal(0, new PrefsFile(StorePath).Count);
    }

    [Fact]
    public void PlayerPrefsFollowsTheDataFolderOfEachWorld()
    {
        // PlayerPrefs is static; resetting the world with a data folder is what switches its
        // store.
        World.Reset(dataDir: dir);
        PlayerPrefs.SetString("set_Music", "False");
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(Path.Combine(dir, PlayerPrefs.FileName), PlayerPrefs.Store.Path);

        World.Reset(); // another folder: nothing stored there
        Assert.False(PlayerPrefs.HasKey("set_Music"));
        Assert.Equal("dflt", PlayerPrefs.GetString("set_Music", "dflt"));

        // Coming back to the first folder must read the saved "False" from disk, not the "True"
        // given as default.
        World.Reset(dataDir: dir);
        Assert.Equal("False", PlayerPrefs.GetString("set_Music", "True"));
        World.Reset();
    }

    [Fact]
    public void StorageStaysInsideTheDataFolder()
    {
        World.Reset(dataDir: dir);
        Storage.WriteText("ep/ep_0001.txt", "level data");
        Assert.Equal("level data", Storage.ReadText("ep/ep_0001.txt"));
        // Listed names are relative to the data folder, not to the folder asked for, so they can
        // be passed straight to ReadText.
        Assert.Equal(new[] { "ep/ep_0001.txt" }, Storage.List("ep"));
        Assert.Null(Storage.ReadText("ep/missing.txt"));
        // A missing file gives null, but a path that climbs out of the folder or starts at the
        // root raises.
        Assert.Throws<ArgumentException>(() => Storage.ReadText("../outside.txt"));
        Assert.Throws<ArgumentException>(() => Storage.WriteText("/etc/x", "no"));
        World.Reset();
    }

    /// <summary>
    /// Blanks and a line break around the text are accepted, while text that is not Base64 gives
    /// null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("aGVsbG8=", "hello")]
    [InlineData("  aGVsbG8=\n", "hello")]
    [InlineData("not base64!", null)]
    public void Base64ReadsOrGivesNull(string text, string? expected) => Assert.Equal(expected, Base64.DecodeText(text));
}
