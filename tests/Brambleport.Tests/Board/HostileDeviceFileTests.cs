using System.Runtime.InteropServices;

namespace Brambleport.Tests.Board;

/// <summary>
/// A pipe, a link to a device or a file over the size limit in place of a device file is set aside unread,
/// and the built-in copy or the backup stands in.
/// </summary>
public class HostileDeviceFileTests : LevelFilesFixture
{
    public HostileDeviceFileTests() : base("FieldAssistant") { }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public enum Hostile { SparseOverTheLimit, NamedPipe, LinkToDevZero }

    /// <summary>Puts the hostile thing at the path; reading a pipe would block, reading /dev/zero would not end.</summary>
    static void Make(Hostile kind, string path)
    {
        switch (kind)
        {
            case Hostile.SparseOverTheLimit:
                using (var f = File.Create(path)) f.SetLength(Limit + 1L); // a hole, no bytes written
                break;
            case Hostile.NamedPipe:
                Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
                break;
            case Hostile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }

    /// <summary>The hostile thing now lies at name.damaged and nothing at the name.</summary>
    static void AssertSetAside(Hostile kind, string path)
    {
        Assert.False(Path.Exists(path) || new FileInfo(path).LinkTarget != null, path + " is still there");
        var aside = new FileInfo(path + ".damaged");
        if (kind == Hostile.LinkToDevZero) Assert.Equal("/dev/zero", aside.LinkTarget);
        else Assert.True(aside.Exists);
        if (kind == Hostile.SparseOverTheLimit) Assert.Equal(Limit + 1L, aside.Length);
    }

    /// <summary>Runs the load and answers the bytes it allocated: a read of the file would take more than its size.</summary>
    static long Allocated(Action load)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        load();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    const long Unread = 1 << 20;
    const long Limit = Brambleport.Platform.DeviceFile.MaxBytes;

    public static TheoryData<Hostile> Kinds => new() { Hostile.SparseOverTheLimit, Hostile.NamedPipe, Hostile.LinkToDevZero };

    [Theory, MemberData(nameof(Kinds))]
    public void An_episode_gives_way_to_the_built_in_copy(Hostile kind)
    {
        builtIn["ep/ep_0001"] = "{\"levels\":[" + string.Join(",", Enumerable.Range(1, 20).Select(n => "{\"number\":" + n + ",\"limit\":101}")) + "]}";
        Make(kind, DevicePath("ep_0001.txt"));

        long allocated = Allocated(() => fa.LoadEpisode(0, false));

        Assert.Equal(Enumerable.Range(1, 20), Level.all.Keys.Where(k => k > 0).Order());
        Assert.All(Level.all.Values.Where(p => p.level > 0), p => Assert.Equal(101, p.limit));
        AssertSetAside(kind, DevicePath("ep_0001.txt"));
        Assert.True(allocated < Unread, $"{allocated} bytes allocated");
    }

    [Theory, MemberData(nameof(Kinds))]
    public void The_decoration_file_gives_way_to_the_built_in_copy(Hostile kind)
    {
        builtIn["data/decoration"] = "{\"version\":1,\"decorations\":{\"Harbour\":{\"id\":3,\"scene\":\"Harbour\"}}}";
        Make(kind, DevicePath("decoration.json"));

        long allocated = Allocated(() => fa.LoadDecoration(false));

        Assert.Equal(3, Decoration.all["Harbour"].id);
        AssertSetAside(kind, DevicePath("decoration.json"));
        Assert.True(allocated < Unread, $"{allocated} bytes allocated");
    }

    [Theory, MemberData(nameof(Kinds))]
    public void The_data_versions_give_way_to_the_built_in_copy(Hostile kind)
    {
        builtIn["data/data_version"] = "{\"levels\":7}";
        Make(kind, DevicePath("data_version.json"));

        long allocated = Allocated(fa.LoadLocalDataVersion);

        Assert.Equal(7, fa.data_version["levels"]);
        AssertSetAside(kind, DevicePath("data_version.json"));
        Assert.True(allocated < Unread, $"{allocated} bytes allocated");
    }

    [Theory, MemberData(nameof(Kinds))]
    public void The_prefs_store_gives_way_to_its_backup_and_saves_again(Hostile kind)
    {
        string path = DevicePath("hostile-prefs.json");
        File.WriteAllText(path + ".bak", "{\"pf_current_level\":\"12\"}");
        Make(kind, path);

        PrefsFile? store = null;
        long allocated = Allocated(() => store = new PrefsFile(path));

        Assert.Equal((PrefsSource.Backup, "12"), (store!.LoadedFrom, store.Get("pf_current_level")));
        AssertSetAside(kind, path);
        Assert.Equal([path + ".damaged"], store.SetAside);
        Assert.True(allocated < Unread, $"{allocated} bytes allocated");
        store.Flush();
        Assert.Equal("12", new PrefsFile(path).Get("pf_current_level"));
    }
}
