/*
 * Puts each Kind of hostile thing where a device file belongs, runs the normal load and checks
 * three results: the fallback data is in use, the hostile thing has moved to the .damaged name,
 * and little memory was allocated. Level data files fall back to the built-in table of the
 * fixture, the prefs store to its .bak file. A link to a regular file is the counter-case, which
 * must be read through and left in place.
 */
using static Brambleport.Tests.Support.HostileFile;

namespace Brambleport.Tests.Board;

/// <summary>
/// A pipe, a link to a device or a file over the size limit in place of a device file is set aside unread,
/// and the built-in copy or the backup stands in.
/// </summary>
public class HostileDeviceFileTests : LevelFilesFixture
{
    public HostileDeviceFileTests() : base("FieldAssistant") { }

    /// <summary>The hostile thing now lies at name.damaged and nothing at the name.</summary>
    static void AssertSetAside(Kind kind, string path)
    {
        // The link target is looked at as well, so a link left at the name is noticed even if
        // Path.Exists does not report it.
        Assert.False(Path.Exists(path) || new FileInfo(path).LinkTarget != null, path + " is still there");
        Assert.True(HostileFile.IsAt(kind, path + ".damaged"), path + ".damaged is not what was there");
    }

    /// <summary>A device file of the level data: its built-in copy, the load that reads it and what the built-in copy gives.</summary>
    sealed record DataFile(string builtInName, string builtInText, Action<FieldAssistant> load, Action<FieldAssistant> check);

    /// <summary>
    /// Keyed by device file name. The values are chosen to be recognisable: a limit of 101 cannot
    /// be mistaken for the default of 30.
    /// </summary>
    static readonly Dictionary<string, DataFile> dataFiles = new()
    {
        ["ep_0001.txt"] = new("ep/ep_0001",
            "{\"levels\":[" + string.Join(",", Enumerable.Range(1, 20).Select(n => "{\"number\":" + n + ",\"limit\":101}")) + "]}",
            fa => fa.LoadEpisode(0, false),
            _ =>
            {
                // The table holds just the first episode of stage 0, so levels 1 to 20 are
                // expected; keys of zero or less are left out of the comparison.
                Assert.Equal(Enumerable.Range(1, 20), Level.all.Keys.Where(k => k > 0).Order());
                Assert.All(Level.all.Values.Where(p => p.level > 0), p => Assert.Equal(101, p.limit));
            }),
        ["decoration.json"] = new("data/decoration", "{\"version\":1,\"decorations\":{\"Harbour\":{\"id\":3,\"scene\":\"Harbour\"}}}",
            fa => fa.LoadDecoration(false), _ => Assert.Equal(3, Decoration.all["Harbour"].id)),
        ["data_version.json"] = new("data/data_version", "{\"levels\":7}",
            fa => fa.LoadLocalDataVersion(), fa => Assert.Equal(7, fa.data_version["levels"])),
    };

    /// <summary>
    /// Pairs each file with each value of Kind, so a newly added kind is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string, Kind> DataFileCases()
    {
        var cases = new TheoryData<string, Kind>();
        foreach (var file in dataFiles.Keys)
            foreach (var kind in Enum.GetValues<Kind>()) cases.Add(file, kind);
        return cases;
    }

    [Theory, MemberData(nameof(DataFileCases))]
    public void A_level_data_file_gives_way_to_the_built_in_copy(string file, Kind kind)
    {
        var data = dataFiles[file];
        // The fixture's override looks into this table when it is called, so an entry added now is
        // still seen by the load below.
        builtIn[data.builtInName] = data.builtInText;
        HostileFile.Make(kind, DevicePath(file));

        long allocated = Allocated(() => data.load(fa));

        data.check(fa);
        AssertSetAside(kind, DevicePath(file));
        Assert.True(allocated < Unread, $"{allocated} bytes allocated");
    }

    [Fact]
    public void A_link_to_a_regular_file_is_followed_and_kept()
    {
        // Built-in 7 and linked 9 differ on purpose: reading 9 shows that the link was followed
        // and no fallback took place.
        builtIn["data/data_version"] = "{\"levels\":7}";
        string target = DevicePath("versions-elsewhere.json");
        File.WriteAllText(target, "{\"levels\":9}");
        File.CreateSymbolicLink(DevicePath("data_version.json"), target);

        fa.LoadLocalDataVersion();

        Assert.Equal(9, fa.data_version["levels"]);
        Assert.Equal(target, new FileInfo(DevicePath("data_version.json")).LinkTarget);
    }

    [Theory, MemberData(nameof(Kinds), MemberType = typeof(HostileFile))]
    public void The_prefs_store_gives_way_to_its_backup_and_saves_again(Kind kind)
    {
        string path = DevicePath("hostile-prefs.json");
        File.WriteAllText(path + ".bak", "{\"pf_current_level\":\"12\"}");
        HostileFile.Make(kind, path);

        PrefsFile? store = null;
        // Just the constructor is measured, because that is where the store reads its file; the
        // variable is assigned inside the lambda and is therefore nullable.
        long allocated = Allocated(() => store = new PrefsFile(path));

        Assert.Equal((PrefsSource.Backup, "12"), (store!.LoadedFrom, store.Get("pf_current_level")));
        AssertSetAside(kind, path);
        Assert.Equal([path + ".damaged"], store.SetAside);
        Assert.True(allocated < Unread, $"{allocated} bytes allocated");
        // After the hostile file has been moved away, a flush must succeed and a new store on the
        // same path must still give 12.
        store.Flush();
        Assert.Equal("12", new PrefsFile(path).Get("pf_current_level"));
    }
}
