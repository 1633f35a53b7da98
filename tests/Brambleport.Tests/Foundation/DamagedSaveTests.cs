/*
 * Runs the save file through damage and failed writes and checks what the player ends up with.
 * DamagedSaveTests writes a good store and backup, spoils them, starts the game on that folder and
 * compares the profile in memory with the files left on disk. FailedSaveTests works one level
 * lower, on PlayerPrefs alone, and makes the write itself fail. Results on disk are read through a
 * new PrefsFile, so they don't come from values still held in memory. The store lies beside its
 * .bak, .tmp and .damaged siblings, and the tests tell by these names what a save did.
 */
using System.Text;

namespace Brambleport.Tests.Foundation;

/// <summary>
/// The game started on a damaged or unwritable save: it always reaches its first screen on the backup or
/// the defaults, and a save that cannot be written is shown to the player and tried again later.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bp-damaged-save-").FullName;
    /// <summary>
    /// Paths made read-only by a test. Dispose unlocks them first, since a locked folder could not
    /// be deleted.
    /// </summary>
    readonly List<string> locked = new();
    string Main => Path.Combine(dir, PlayerPrefs.FileName);

    public DamagedSaveTests()
    {
        // the backup holds 777 gold, the store itself 778, both at level 5
        var store = new PrefsFile(Main);
        store.Set(ProfileAssistant.keyCurrentLevel, "5");
        store.Set(ProfileAssistant.keyUserGold, "777");
        store.Flush();
        store.Set(ProfileAssistant.keyUserGold, "778");
        // A flush moves the file it replaces to the backup, so it takes two: the first writes 777,
        // the second writes 778 and leaves 777 in .bak. The differing amounts show later which
        // file a value came from.
        store.Flush();
    }

    public void Dispose()
    {
        foreach (var path in locked) ReadOnly.Unlock(path);
        World.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives a compact store at level 5, with the gold text put in as it stands, without escaping.
    /// </summary>
    static byte[] GoodStore(string gold) => Encoding.UTF8.GetBytes("{\"pf_current_level\":\"5\",\"pf_user_gold_data\":\"" + gold + "\"}");

    /// <summary>
    /// The first five values spoil the content of the files; the last three leave the content alone
    /// and put an obstacle in the file system.
    /// </summary>
    public enum Damage { InvalidUtf8, Truncated, ZeroFilled, WrongTypes, BothDamaged, FolderInPlaceOfFile, FolderInPlaceOfTemporary, ReadOnlyFolder }

    void Apply(Damage damage)
    {
        // Read before the switch, because several cases cut or size their damage from the intact
        // bytes.
        var bytes = File.ReadAllBytes(Main);
        switch (damage)
        {
            case Damage.InvalidUtf8:
                // The letter is C3 A9 in UTF-8. Replacing C3 with FF, a byte UTF-8 never uses,
                // breaks the encoding while the JSON around it stays well formed.
                File.WriteAllBytes(Main, GoodStore("7\u00e9").Select(b => b == 0xC3 ? (byte)0xFF : b).ToArray());
                break;
            case Damage.Truncated: File.WriteAllBytes(Main, bytes[..(bytes.Length / 2)]); break;
            case Damage.ZeroFilled: File.WriteAllBytes(Main, new byte[bytes.Length]); break;
            case Damage.WrongTypes:
                // This is valid JSON with a usable level, so the file as a whole loads; only
                // single values, such as the gold given as an object, have to be replaced.
                File.WriteAllText(Main, "{\"pf_current_level\":\"5\",\"pf_user_gold_data\":{\"gold\":778},\"pf_inventory\":\"[1,\",\"pf_retention_day1\":\"yes\"}");
                break;
            case Damage.BothDamaged:
                File.WriteAllBytes(Main, bytes[..10]);
                File.WriteAllBytes(Main + ".bak", new byte[64]);
                break;
            case Damage.FolderInPlaceOfFile:
                File.Delete(Main);
                // The inner folder keeps the obstacle from being empty, so a plain, non-recursive
                // delete can't remove it.
                Directory.CreateDirectory(Path.Combine(Main, "inside"));
                break;
            case Damage.FolderInPlaceOfTemporary:
                Directory.CreateDirectory(Path.Combine(Main + ".tmp", "inside"));
                File.WriteAllText(Path.Combine(Main + ".tmp", "inside", "half"), "{");
                break;
            case Damage.ReadOnlyFolder:
                ReadOnly.Lock(dir);
                locked.Add(dir);
                break;
        }
    }

    /// <summary>
    /// The gold tells the source: 778 is the store, 777 the backup, and 1000 the amount of a new
    /// player when neither can be read.
    /// </summary>
    public static TheoryData<Damage, int, bool> Cases => new()
    {
        // damage, gold the game starts with, whether saving then fails
        { Damage.InvalidUtf8, 777, false },
        { Damage.Truncated, 777, false },
        { Damage.ZeroFilled, 777, false },
        { Damage.WrongTypes, 777, false }, // the backup's gold, where the store's cannot be read
        { Damage.BothDamaged, 1000, false },
        { Damage.FolderInPlaceOfFile, 777, false },
        { Damage.FolderInPlaceOfTemporary, 778, false },
        { Damage.ReadOnlyFolder, 778, true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_game_starts_on_the_backup_or_the_defaults_and_a_failing_save_is_shown(Damage damage, int gold, bool saveFails)
    {
        // The damage must be in place before World.Reset opens the folder, as the store is loaded
        // from there.
        Apply(damage);
        World.Reset(dataDir: dir);
        var parts = World.LoadGameScene();
        World.Steps(3);

        var profile = ProfileAssistant.main;
        Assert.True(profile.IsInitialized);
        Assert.NotEqual("", parts.ui.GetCurrentNodeName());
        Assert.Equal(gold, profile.local_profile.user_gold);

        // a purchase is saved at the end of its frame
        profile.IncreaseGold(-5, true);
        World.Step();

        var toast = parts.ui.alarmView!;
        if (saveFails)
        {
            Assert.NotNull(PlayerPrefs.LastSaveError);
            Assert.True(toast.gameObject.activeSelf);
            Assert.Equal(LocalizationAssistant.main[ProfileAssistant.TEXT_SAVE_FAILED], toast.txtMessage!.text);
            // Read from disk by a new PrefsFile: the failed save changed the gold in memory to 773
            // but must not touch the file.
            Assert.Equal("778", new PrefsFile(Main).Get(ProfileAssistant.keyUserGold)); // the old save is whole

            // the next save point tries again and writes what was pending
            ReadOnly.Unlock(dir);
            // Two seconds are enough for the message to close, so it isn't still showing when the
            // retry is made.
            World.RunFor(2f);
            Assert.False(toast.gameObject.activeSelf);
            profile.UpdateAndSave();
            Assert.Null(PlayerPrefs.LastSaveError);
        }
        else
        {
            Assert.Null(PlayerPrefs.LastSaveError);
            Assert.False(toast.gameObject.activeSelf);
        }
        var saved = new PrefsFile(Main);
        // PrefsSource.File means that the store itself could be read again and no fallback to the
        // backup was needed.
        Assert.Equal(PrefsSource.File, saved.LoadedFrom);
        // The purchase of 5 is taken from the recovered amount: 777 gives 772, 778 gives 773 and
        // 1000 gives 995.
        Assert.Equal((gold - 5).ToString(), saved.Get(ProfileAssistant.keyUserGold));
        // With both files damaged the level falls back to a new player's 1; otherwise 5 comes from
        // the store or the backup.
        Assert.Equal(damage == Damage.BothDamaged ? "1" : "5", saved.Get(ProfileAssistant.keyCurrentLevel));
        // The three exceptions have no 777 backup to protect: with both files damaged there was no
        // good one, and in the other two cases the store loaded whole, so normal rotation applies.
        if (damage is not (Damage.BothDamaged or Damage.FolderInPlaceOfTemporary or Damage.ReadOnlyFolder))
        {
            // the backup from before the damage outlives the first save after it
            Assert.Equal("777", new PrefsFile(Main + ".bak").Get(ProfileAssistant.keyUserGold));
        }
        // Both forms are checked because one case plants a folder under the temporary name, and
        // the save has to clear it away.
        Assert.False(File.Exists(Main + ".tmp") || Directory.Exists(Main + ".tmp"));
        // WrongTypes is left out here, as its file still parses and only values in it are
        // unusable.
        if (damage is Damage.InvalidUtf8 or Damage.Truncated or Damage.ZeroFilled or Damage.FolderInPlaceOfFile)
            Assert.True(File.Exists(Main + ".damaged") || Directory.Exists(Main + ".damaged"), "the damaged file is kept aside");
    }

    [Fact]
    public void The_run_that_found_a_damaged_value_keeps_the_backup_and_a_clean_start_rotates_it_again()
    {
        // The file is well-formed JSON, so the damage shows only when the profile tries to read
        // the gold as a number.
        File.WriteAllText(Main, "{\"pf_current_level\":\"5\",\"pf_user_gold_data\":\"lots\"}");
        var profile = Start();
        Assert.Equal(777, profile.local_profile.user_gold);

        // Two saves follow, 777 to 778 to 779. A rotation at either one would push the damaged
        // file or the 778 into the backup, and the 777 would be gone.
        profile.IncreaseGold(1, false);
        World.Step();
        profile.IncreaseGold(1, false);
        World.Step();
        Assert.Equal("777", new PrefsFile(Main + ".bak").Get(ProfileAssistant.keyUserGold));
        Assert.Equal("779", new PrefsFile(Main).Get(ProfileAssistant.keyUserGold));

        // This start finds the store with 779 undamaged, so its first save rotates again: 779 goes
        // to the backup and 780 to the store.
        Start().IncreaseGold(1, false);
        World.Step();
        Assert.Equal("779", new PrefsFile(Main + ".bak").Get(ProfileAssistant.keyUserGold));
        Assert.Equal("780", new PrefsFile(Main).Get(ProfileAssistant.keyUserGold));
    }

    /// <summary>
    /// Acts as a relaunch: a new world on the same folder, stepped until the profile is ready. A
    /// test may call it more than once to see what the previous run left on disk.
    /// </summary>
    ProfileAssistant Start()
    {
        World.Reset(dataDir: dir);
        World.LoadGameScene();
        World.Steps(3);
        Assert.True(ProfileAssistant.main.IsInitialized);
        return ProfileAssistant.main;
    }

    /// <summary>
    /// The entries are pasted into the JSON without change, so the inner quotes decide the kind:
    /// \"-5\" arrives as text, 12.5 as a number. 99999999999 is beyond the int maximum of
    /// 2147483647.
    /// </summary>
    public static TheoryData<string> DamagedValues => new()
    {
        // stored JSON of the value: texts, numbers out of range, other kinds
        "\"twelve\"", "\"99999999999\"", "\"-5\"", "\"12 stars\"", "[12]", "{\"n\": 7}", "12.5", "true",
    };

    [Theory, MemberData(nameof(DamagedValues))]
    public void A_value_the_profile_cannot_use_is_taken_from_the_backup_and_the_backup_outlives_the_run(string damaged)
    {
        // the store's level and gold cannot be used; the backup holds level 5 and 777 gold
        File.WriteAllText(Main, "{\"pf_current_level\":" + damaged + ",\"pf_user_gold_data\":" + damaged + "}");

        var profile = Start();
        Assert.Equal((5, 777), (profile.local_profile.current_level, profile.local_profile.user_gold));

        // two saves in this run, then a start on what they wrote
        profile.IncreaseGold(1, false);
        World.Step();
        profile.IncreaseGold(1, false);
        World.Step();
        var backup = new PrefsFile(Main + ".bak");
        // The second save is the telling one: with normal rotation it would have replaced the 777
        // backup with the 778 of the first save.
        Assert.Equal(("5", "777"), (backup.Get(ProfileAssistant.keyCurrentLevel), backup.Get(ProfileAssistant.keyUserGold)));
        var again = Start().local_profile;
        // This start reads the repaired store and not the backup: 777 + 1 + 1 = 779.
        Assert.Equal((5, 779), (again.current_level, again.user_gold));
    }

    public enum TooLarge { JunkKeys, ValueThatGrowsWhenWritten, ProfileValueOverTheLimit }

    [Theory]
    [InlineData(TooLarge.JunkKeys)]
    [InlineData(TooLarge.ValueThatGrowsWhenWritten)]
    [InlineData(TooLarge.ProfileValueOverTheLimit)]
    public void A_store_too_large_to_save_is_saved_again_after_one_start_and_what_it_held_is_set_aside(TooLarge kind)
    {
        // Kept as raw bytes, so that the check at the end also catches a backup rewritten with
        // equal values.
        var good = File.ReadAllBytes(Main + ".bak");
        var text = new StringBuilder("{\"pf_current_level\":\"5\",\"pf_user_gold_data\":\"778\"");
        switch (kind)
        {
            // An entry such as ,\"j0000000\":\"\" takes 14 bytes, which makes 14 MB for a million
            // of them. Line breaks and indentation added on writing are multiplied by a million
            // too.
            case TooLarge.JunkKeys:
                // read in 14 MB; written with the store's indentation it would take more than a save may
                for (int i = 0; i < 1_000_000; i++) text.Append(",\"j").Append(i.ToString("D7")).Append("\":\"\"");
                break;
            case TooLarge.ValueThatGrowsWhenWritten:
                // 6 MiB read, three times as much written: every letter is escaped
                text.Append(",\"notes\":\"").Append('\u00e9', 3 << 20).Append('"');
                break;
            // One character over the limit for a single value, in a key the profile does use, so
            // dropping unknown keys would not be enough.
            case TooLarge.ProfileValueOverTheLimit:
                text.Append(",\"pf_deco_scene_name\":\"").Append('x', PrefsFile.MaxValueLength + 1).Append('"');
                break;
        }
        File.WriteAllText(Main, text.Append('}').ToString());
        var bloated = File.ReadAllBytes(Main);

        var profile = Start();
        // The gold is the store's 778, not the backup's 777: a store that is too large still
        // loads, and its usable values count.
        Assert.Equal((5, 778), (profile.local_profile.current_level, profile.local_profile.user_gold));
        profile.IncreaseGold(1, false);
        World.Step();

        Assert.Null(PlayerPrefs.LastSaveError);
        var saved = new PrefsFile(Main);
        Assert.Equal("779", saved.Get(ProfileAssistant.keyUserGold));
        // Keys unknown to SaveKeys must be gone from the new file, since carrying them along would
        // make the next save too large again.
        Assert.All(saved.Keys(), k => Assert.True(SaveKeys.IsKnown(k), k));
        Assert.Equal("Facade", saved.Get(ProfileAssistant.keyDecoSceneName)); // the field's own default
        Assert.Equal(bloated, File.ReadAllBytes(Main + ".damaged")); // nothing is lost
        // Unix file modes don't exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(Main + ".damaged"));
        Assert.Equal(good, File.ReadAllBytes(Main + ".bak")); // and the bloated file never became the backup
    }
}

/// <summary>Failed writes of the store itself: the disk's error reaches the caller, the file on disk stays whole.</summary>
public sealed class FailedSaveTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bp-failed-save-").FullName;
    string Main => Path.Combine(dir, PlayerPrefs.FileName);

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The texts select the case in the test's switch. The last one has no case of its own and is
    /// handled by default, so a new entry needs its own case.
    /// </summary>
    public static TheoryData<string> Failures => new() { "full disk", "value too large", "temporary folder that cannot be cleared" };

    [Theory, MemberData(nameof(Failures))]
    public void A_save_that_cannot_be_written_fails_without_throwing_and_is_tried_again(string failure)
    {
        World.Reset(dataDir: dir);
        PlayerPrefs.SetString("k", "1");
        Assert.True(PlayerPrefs.Save());
        // The bytes of a successful save are the state the file must still have after the failed
        // ones.
        var before = File.ReadAllBytes(Main);
        string stuck = Path.Combine(Main + ".tmp", "inside");

        PlayerPrefs.SetString("k", "2");
        switch (failure)
        {
            case "full disk":
                // On Linux, /dev/full can be opened, but writing to it fails with the error of a
                // full disk. OpenTemp puts it in place of the temporary file.
                PlayerPrefs.Store.OpenTemp = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                break;
            case "value too large":
                // This single value is longer than the whole file may be, so the save fails
                // however the text is encoded.
                PlayerPrefs.SetString("big", new string('x', PrefsFile.MaxFileBytes + 1));
                break;
            default:
                // The file lies in a locked folder below the temporary path, so clearing that path
                // fails and the save can't create its own temporary file.
                Directory.CreateDirectory(stuck);
                File.WriteAllText(Path.Combine(stuck, "f"), "x");
                ReadOnly.Lock(stuck);
                break;
        }
        var stderr = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the old writer
        // back even when an assertion fails.
        Console.SetError(stderr);
        try
        {
            Assert.False(PlayerPrefs.Save());
            // The second failure has the same cause and shows that the error is printed once and
            // not for each attempt.
            Assert.False(PlayerPrefs.Save());
        }
        finally { Console.SetError(old); }

        Assert.NotNull(PlayerPrefs.LastSaveError);
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)); // told once, not per save
        Assert.Contains(Main, stderr.ToString());
        Assert.Equal(before, File.ReadAllBytes(Main));
        // A failed save must leave the store dirty, or the next Save would find nothing to write
        // and the new value would be lost.
        Assert.True(PlayerPrefs.Store.IsDirty);

        // The causes are undone together, whichever one this run had set up; then the pending
        // \"2\" can be written.
        PlayerPrefs.Store.OpenTemp = null;
        PlayerPrefs.DeleteKey("big");
        ReadOnly.Unlock(stuck);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal("2", new PrefsFile(Main).Get("k"));
    }
}
