/*
 * Tests how FieldAssistant.LoadEpisode turns a stage number into two episodes of 20 levels and
 * puts them into Level.all, reading a device copy before the built-in one. Built-in episodes are
 * entries in builtIn and device copies are files. The move limit in each generated text tells
 * afterwards which episode and which copy a level came from. Further tests cover starting a loaded
 * level, the replay offset and the data versions, which are read when a FieldAssistant is made.
 */
using Brambleport.Tests.Toolkit;

namespace Brambleport.Tests.Board;

public class EpisodeLoadingTests : LevelFilesFixture
{
    public EpisodeLoadingTests() : base("FieldAssistant") { }

    /// <summary>An episode text whose levels (one generator cell each) carry <paramref name="mark"/> as their move limit.</summary>
    static string Episode(int ep, int mark, int count = 20)
    {
        var levels = new List<string>();
        // Numbers run on across episodes: episode 3 starts at (3 - 1) * 20 + 1 = 41.
        for (int i = 1; i <= count; i++)
            levels.Add("{\"number\":" + ((ep - 1) * 20 + i) + ",\"limit\":" + mark + ",\"slot\":[{\"x\":0,\"y\":0,\"generator\":true}]}");
        return "{\"levels\":[" + string.Join(",", levels) + "]}";
    }

    /// <summary>
    /// The limit names the episode, so level 41 of built-in episode 3 must carry 103. Device copies
    /// in these tests use 201 and up.
    /// </summary>
    void BuiltIn(int ep, int count = 20) => builtIn["ep/ep_" + ep.ToString("D4")] = Episode(ep, 100 + ep, count);

    static void Device(int ep, string text) => DeviceFile("ep_" + ep.ToString("D4") + ".txt", text);

    /// <summary>
    /// Key 0 holds the timed level, which belongs to no episode and survives stage changes.
    /// </summary>
    static int[] Numbers() => Level.all.Keys.Where(k => k != 0).OrderBy(k => k).ToArray();

    /// <summary>
    /// Both ends are included: Range(41, 80) gives 40 numbers.
    /// </summary>
    static int[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    /// <summary>
    /// A stage spans 40 levels, so level 41 gives (41 - 1) / 40 = 1. Zero and negative levels give
    /// stage 0, where plain division would turn -500 into -12.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(40, 0)]
    [InlineData(41, 1)]
    [InlineData(80, 1)]
    [InlineData(81, 2)]
    [InlineData(0, 0)]
    [InlineData(-39, 0)]
    [InlineData(-500, 0)]
    public void Stage_of_a_level(int level, int stage) => Assert.Equal(stage, fa.GetStage(level));

    [Fact]
    public void A_stage_loads_its_two_episodes_and_keeps_the_timed_level()
    {
        for (int ep = 1; ep <= 4; ep++) BuiltIn(ep);
        var timed = new LevelProfile { limitation = Limitation.Time };
        Level.all[0] = timed;
        // Stage 1 covers episodes 3 and 4, which are levels 41 to 80.
        fa.LoadEpisode(1, false);
        Assert.Equal(1, fa.currentStage);
        Assert.Equal(Range(41, 80), Numbers());
        Assert.Same(timed, Level.all[0]);
        Assert.Equal(103, Level.all[41].limit);
        Assert.Equal(104, Level.all[80].limit);

        // Going back replaces the levels of the other stage instead of adding to them.
        fa.LoadEpisode(0, false);
        Assert.Equal(Range(1, 40), Numbers());
        Assert.Same(timed, Level.all[0]);
    }

    [Fact]
    public void Loading_the_loaded_stage_again_does_nothing()
    {
        BuiltIn(1); BuiltIn(2);
        int shows = 0;
        FieldAssistant.showLoadingView = () => shows++;
        fa.LoadEpisode(0, true);
        Assert.Equal(1, shows);
        // The removed level is a marker: a real reload would bring it back.
        Level.all.Remove(5);
        fa.LoadEpisode(0, true);
        Assert.Equal(1, shows);
        Assert.False(Level.all.ContainsKey(5));
    }

    [Fact]
    public void Missing_episodes_step_back_to_the_last_stage_that_has_them()
    {
        for (int ep = 1; ep <= 4; ep++) BuiltIn(ep);
        // Stage 5 would need episode 11. The search goes down stage by stage until it finds one
        // whose first episode exists, here stage 1 with episode 3.
        fa.LoadEpisode(5, false);
        Assert.Equal(1, fa.currentStage);
        Assert.Equal(Range(41, 80), Numbers());
    }

    [Fact]
    public void A_stage_without_its_second_episode_loads_the_first()
    {
        BuiltIn(1); BuiltIn(2); BuiltIn(3);
        fa.LoadEpisode(1, false);
        Assert.Equal(1, fa.currentStage);
        Assert.Equal(Range(41, 60), Numbers());
    }

    [Fact]
    public void A_negative_stage_is_stage_zero()
    {
        BuiltIn(1); BuiltIn(2);
        fa.LoadEpisode(-3, false);
        Assert.Equal(0, fa.currentStage);
        Assert.Equal(Range(1, 40), Numbers());
    }

    [Fact]
    public void Without_a_first_episode_the_load_fails_clearly_and_keeps_what_was_loaded()
    {
        BuiltIn(3); BuiltIn(4);
        fa.LoadEpisode(1, false);
        // With no built-in episode left, stepping back from stage 2 ends at episode 1, and that is
        // the number the message names.
        builtIn.Clear();
        int hides = 0;
        // Counts only the calls that hide everything. The loading view shown for this load must be
        // closed even though the load throws.
        FieldAssistant.hideLoadingView = all => { if (all) hides++; };
        var e = Assert.Throws<LevelDataException>(() => fa.LoadEpisode(2, true));
        Assert.Contains("0001", e.Message);
        Assert.Equal(1, hides);
        Assert.Equal(1, fa.currentStage);
        Assert.Equal(Range(41, 80), Numbers());
    }

    [Fact]
    public void A_damaged_built_in_episode_is_an_error_that_keeps_the_loaded_levels()
    {
        BuiltIn(1); BuiltIn(2); BuiltIn(3);
        // Episode 3 of the same stage is sound, but none of its levels may appear: both episodes
        // must be read before Level.all changes.
        builtIn["ep/ep_0004"] = "{\"levels\":[{\"number\":61,\"width\":\"wide\"}]}";
        fa.LoadEpisode(0, false);
        var e = Assert.Throws<LevelDataException>(() => fa.LoadEpisode(1, false));
        Assert.Contains("width", e.Message);
        Assert.Equal(0, fa.currentStage);
        Assert.Equal(Range(1, 40), Numbers());
    }

    [Fact]
    public void Device_copies_come_first_plain_or_compressed()
    {
        BuiltIn(1); BuiltIn(2);
        Device(1, Episode(1, 201));
        Device(2, CompressionHelperTests.Compress(Episode(2, 202)));
        fa.LoadEpisode(0, false);
        Assert.Equal(201, Level.all[1].limit);
        Assert.Equal(202, Level.all[40].limit);
        // The compressed copy comes back as plain JSON text, already unpacked.
        Assert.Equal(Episode(2, 202), fa.LoadEpisodeFromLocal(2));
    }

    [Fact]
    public void A_device_copy_reaches_beyond_the_built_in_episodes()
    {
        BuiltIn(1); BuiltIn(2);
        // Episode 3 exists on the device only, and that is enough to make stage 1 loadable.
        Device(3, Episode(3, 203));
        fa.LoadEpisode(1, false);
        Assert.Equal(1, fa.currentStage);
        Assert.Equal(Range(41, 60), Numbers());
    }

    /// <summary>
    /// The cases fail at different steps: no content, unpacking, JSON syntax, or a value of the
    /// wrong kind. Where the damaged copy holds levels with a limit, it is 201, so the expected 101
    /// can only come from the built-in one.
    /// </summary>
    public static TheoryData<string, string> DamagedDeviceCopies => new()
    {
        { "empty file", "" },
        { "blank file", "  \n" },
        { "damaged base64 block", Convert.ToBase64String(new byte[] { 200, 0, 0, 0, 1, 2, 3 }) },
        { "damaged bzip2 stream", CompressionHelperTests.Compress(Episode(1, 201), damage: s => s[..(s.Length - 8)]) },
        { "impossible length field", CompressionHelperTests.Compress(Episode(1, 201), lengthField: int.MaxValue) },
        { "bad JSON", "{\"levels\":[{\"number\":1," },
        { "compressed bad JSON", CompressionHelperTests.Compress("{\"levels\":") },
        { "bad level value", "{\"levels\":[{\"number\":1,\"limit\":\"many\"}]}" },
        { "no levels list", "{\"episodes\":[]}" },
    };

    [Theory, MemberData(nameof(DamagedDeviceCopies))]
    public void A_damaged_device_copy_falls_back_to_the_built_in_copy(string why, string text)
    {
        BuiltIn(1); BuiltIn(2);
        Device(1, text);
        fa.LoadEpisode(0, false);
        Assert.True(Level.all.ContainsKey(1), why);
        Assert.Equal(101, Level.all[1].limit);
        Assert.Equal(Range(1, 40), Numbers());
    }

    [Fact]
    public void A_repeated_level_number_keeps_the_later_record()
    {
        // Level 2 appears three times with limits 1, 2 and 3 in reading order, the last one in
        // episode 2, so 3 must win.
        builtIn["ep/ep_0001"] = "{\"levels\":[{\"number\":2,\"limit\":1},{\"number\":1,\"limit\":5},{\"number\":2,\"limit\":2}]}";
        builtIn["ep/ep_0002"] = "{\"levels\":[{\"number\":2,\"limit\":3},{\"number\":21,\"limit\":4}]}";
        for (int seed = 0; seed < 3; seed++)
        {
            // Forces a real load on each pass, since the stage would otherwise count as loaded.
            // Every pass must give the same result.
            fa.currentStage = -1;
            fa.LoadEpisode(0, false);
            Assert.Equal(new[] { 1, 2, 21 }, Numbers());
            Assert.Equal(3, Level.all[2].limit);
        }
    }

    [Fact]
    public void Starting_a_level_makes_it_current_only_when_loaded()
    {
        BuiltIn(1); BuiltIn(2);
        fa.LoadEpisode(0, false);
        Assert.False(Level.StartLevel(41, true));
        Assert.Null(LevelProfile.main);
        // With false as second argument the call returns false even for a loaded level, yet still
        // makes it current. The return value alone doesn't tell whether the level was found.
        Assert.False(Level.StartLevel(7, false));
        Assert.Same(Level.all[7], LevelProfile.main);
        Assert.True(Level.StartLevel(8, true));
        Assert.Same(Level.all[8], LevelProfile.main);
    }

    [Fact]
    public void Replay_offset_and_tutorials_follow_the_replay_cycle()
    {
        builtIn["ep/ep_0001"] = "{\"levels\":[{\"number\":1,\"tutorial\":\"MATCH_BASIC\"}]}";
        Assert.Equal(0, fa.GetDiffLevel());
        FieldAssistant.levelRepeatSource = () => 2;
        FieldAssistant.replaySpanSource = () => 900;
        // The offset is the repeat count times the span: 2 * 900 = 1800. Before the sources were
        // set it was 0.
        Assert.Equal(1800, fa.GetDiffLevel());
        fa.LoadEpisode(0, false);
        // The file names a tutorial, but on a repeat run the level is loaded without it.
        Assert.Equal(TutorialType.NONE, Level.all[1].tutorial);
    }

    [Fact]
    public void Data_versions_come_from_the_device_copy_else_the_built_in_one()
    {
        builtIn["data/data_version"] = "{\"levels\":3,\"deco\":\"4\"}";
        // The versions are read when the component is made, so each step makes a new one after
        // changing the files.
        var a = World.Make<FieldAssistant>("A");
        Assert.Equal(3, a.data_version["levels"]);
        Assert.Equal(4, a.data_version["deco"]);

        DeviceFile("data_version.json", "{\"levels\":7}");
        var b = World.Make<FieldAssistant>("B");
        Assert.Equal(7, b.data_version["levels"]);
        // The device copy replaces the built-in versions as a whole; entries it lacks are not
        // filled in.
        Assert.False(b.data_version.ContainsKey("deco"));

        // An array is valid JSON but not a set of named versions, so the built-in copy is used
        // again.
        DeviceFile("data_version.json", "[1]");
        var c = World.Make<FieldAssistant>("C");
        Assert.Equal(3, c.data_version["levels"]);
    }

    [Fact]
    public void Changed_data_versions_are_stored_on_the_device()
    {
        using var doc = System.Text.Json.JsonDocument.Parse("{\"levels\":5}");
        fa.UpdateDataVersion(doc.RootElement);
        Assert.Equal(5, fa.data_version["levels"]);
        var stored = File.ReadAllText(DevicePath("data_version.json"));
        Assert.Equal("{\"levels\":5}", stored);
        // A second instance shows that the stored file is read back, not just kept in memory by
        // the first.
        var again = World.Make<FieldAssistant>("again");
        Assert.Equal(5, again.data_version["levels"]);
    }
}
