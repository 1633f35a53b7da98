/*
 * Puts altered copies of episode 1 on the device, calls FieldAssistant.LoadEpisode and reads from
 * Level.all which copy won. The first class builds small JSON episodes by hand: Episode makes a
 * sound one, Change spoils one point of it, and the limit carried by the levels tells the device
 * copy from the built-in one. The second class works on the shipped episodes, first running
 * LevelJson's parse and check over them directly, then sending 240 seeded mutations through the
 * loader and playing boards from the result. Those rounds share one world, so each must clear what
 * the last one left on disk and in the field.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Brambleport.Tests.Board;

/// <summary>Device copies of episodes that are damaged or unsound give way to the built-in copy.</summary>
public class DamagedLevelFileTests : LevelFilesFixture
{
    public DamagedLevelFileTests() : base("FieldAssistant") { }

    /// <summary>Episode 1 of the test's built-ins: 20 levels on 9 x 9 boards with a generator, each with the limit <paramref name="mark"/>.</summary>
    static JsonObject Episode(int mark)
    {
        var levels = new JsonArray();
        for (int i = 1; i <= 20; i++)
            levels.Add(new JsonObject
            {
                ["number"] = i, ["limit"] = mark, ["width"] = 9, ["height"] = 9,
                ["slot"] = new JsonArray(new JsonObject { ["x"] = 0, ["y"] = 0 }, new JsonObject { ["x"] = 8, ["y"] = 8, ["teleport"] = "0,0", ["generator"] = true }),
            });
        // The two cells matter to the unsound cases: entry 0 is the plain cell that gets moved,
        // and entry 1 is the only generator and teleports to the cell at 0,0. Changing either one
        // breaks a single rule.
        return new JsonObject { ["levels"] = levels };
    }

    /// <summary>
    /// Returns the live node, not a copy, so a write through it changes the episode it came from.
    /// </summary>
    static JsonObject Level1(JsonObject episode) => (JsonObject)episode["levels"]![0]!;

    /// <summary>
    /// Each case holds a function, so the bytes are built when the test asks for them. The builders
    /// use no random values, so calling one twice gives equal bytes, which the test relies on.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Unsound => new()
    {
        { "no levels", () => Bytes(new JsonObject { ["levels"] = new JsonArray() }) },
        { "a renumbered level", () => Bytes(Change(e => Level1(e)["number"] = 77)) },
        { "a level twice", () => Bytes(Change(e => Level1(e)["number"] = 2)) },
        { "a level missing", () => Bytes(Change(e => ((JsonArray)e["levels"]!).RemoveAt(19))) },
        { "a cell at x = 2147483647", () => Bytes(Change(e => Level1(e)["slot"]![0]!["x"] = int.MaxValue)) },
        { "a cell below the board", () => Bytes(Change(e => Level1(e)["slot"]![0]!["y"] = -5)) },
        { "a width of 2147483647", () => Bytes(Change(e => Level1(e)["width"] = int.MaxValue)) },
        { "a board wider than 12", () => Bytes(Change(e => Level1(e)["width"] = 13)) },
        { "a height of 0", () => Bytes(Change(e => Level1(e)["height"] = 0)) },
        { "a teleport to no cell", () => Bytes(Change(e => Level1(e)["slot"]![1]!["teleport"] = "5,5")) },
        { "invalid UTF-8 in a text", () => InvalidUtf8InText() },
        // read soundly, but not playable
        { "a level without cells", () => Bytes(Change(e => Level1(e)["slot"] = new JsonArray())) },
        { "a level whose cells lie all off the board", () => Bytes(Change(e => Level1(e)["slot"] = new JsonArray(new JsonObject { ["x"] = -1, ["y"] = 3, ["generator"] = true }))) },
        { "a level without a generator", () => Bytes(Change(e => Level1(e)["slot"]![1]!.AsObject().Remove("generator"))) },
        { "a move limit of 0", () => Bytes(Change(e => Level1(e)["limit"] = 0)) },
        { "a move limit of -3", () => Bytes(Change(e => Level1(e)["limit"] = -3)) },
        { "a time limit of 0 seconds", () => Bytes(Change(e => { Level1(e)["limitation"] = "Time"; Level1(e)["limit"] = 0; })) },
        { "one colour", () => Bytes(Change(e => Level1(e)["color_count"] = 1)) },
        { "no colours", () => Bytes(Change(e => Level1(e)["color_count"] = 0)) },
    };

    static JsonObject Change(Action<JsonObject> change)
    {
        // A fresh episode for each call keeps the cases apart. Its limit of 5 differs from the 101
        // of the built-in copy, so a level from the wrong source would show.
        var e = Episode(5);
        change(e);
        return e;
    }

    static byte[] Bytes(JsonObject o) => Encoding.UTF8.GetBytes(o.ToJsonString());

    // "chip":"<0xFF>" : the reader accepts the document and throws only when the text is taken
    static byte[] InvalidUtf8InText()
    {
        // The marker "@@" occurs nowhere else in the JSON text, so swapping every '@' byte for
        // 0xFF spoils this one value. The swap has to come after encoding, because a .NET string
        // can't carry a raw invalid byte.
        var text = Change(e => Level1(e)["slot"]![0]!["chip"] = "@@").ToJsonString();
        return Encoding.UTF8.GetBytes(text).Select(b => b == (byte)'@' ? (byte)0xFF : b).ToArray();
    }

    [Theory, MemberData(nameof(Unsound))]
    public void An_unsound_device_copy_is_set_aside_and_the_built_in_episode_loads(string why, Func<byte[]> device)
    {
        builtIn["ep/ep_0001"] = Episode(101).ToJsonString();
        File.WriteAllBytes(DevicePath("ep_0001.txt"), device());

        fa.LoadEpisode(0, false);

        Assert.Equal(0, fa.currentStage);
        // No episode 2 is supplied here, so stage 0 holds levels 1 to 20 only. Key 0 is left out
        // of the comparison because it does not belong to an episode.
        Assert.Equal(Enumerable.Range(1, 20), Level.all.Keys.Where(k => k > 0).Order());
        Assert.All(Level.all.Values.Where(p => p.level > 0), p => Assert.Equal(101, p.limit));
        Assert.False(File.Exists(DevicePath("ep_0001.txt")), why);
        // The rejected file is moved, not rewritten: it is gone from its own name and its exact
        // bytes are found under the added suffix.
        Assert.Equal(device(), File.ReadAllBytes(DevicePath("ep_0001.txt.damaged")));
    }

    [Fact]
    public void A_sound_device_copy_is_used_and_kept()
    {
        builtIn["ep/ep_0001"] = Episode(101).ToJsonString();
        File.WriteAllText(DevicePath("ep_0001.txt"), Episode(7).ToJsonString());
        fa.LoadEpisode(0, false);
        Assert.All(Level.all.Values.Where(p => p.level > 0), p => Assert.Equal(7, p.limit));
        Assert.True(File.Exists(DevicePath("ep_0001.txt")));
    }
}

/// <summary>The shipped episodes pass the device-copy checks, and mutations of them never escape the loader.</summary>
public class ShippedEpisodeSoundnessTests
{
    [Fact]
    public void Every_shipped_episode_passes_the_device_copy_checks()
    {
        World.Reset();
        var episodes = Resources.List("ep");
        Assert.NotEmpty(episodes);
        foreach (var name in episodes)
        {
            // For "ep/ep_0001" the folder is dropped, the prefix "ep_" is cut off and "0001"
            // parses to 1.
            int ep = int.Parse(Path.GetFileNameWithoutExtension(name)["ep_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var levels = LevelJson.ParseEpisode(Resources.LoadBytes(name)!, name, 0);
            // There is no assertion on the result: the check reports an unsound episode by
            // throwing, which fails the test.
            LevelJson.CheckEpisode(levels, ep, FieldAssistant.countLevelsPerEpisode, name);
        }
    }

    /// <summary>
    /// The first three kinds damage raw bytes and the others edit the parsed JSON. The test cycles
    /// through them in this order, so 240 rounds give 30 of each.
    /// </summary>
    enum Mutation { BitFlip, Truncate, InvalidUtf8, WrongType, Hole, CellOutside, HugeSize, Teleport }

    /// <summary>
    /// Seeded mutations of the shipped episode 1 as a device copy: each load ends with levels 1 to 40 in
    /// place, either the built-in ones or a copy that passes the checks, and a board of a loaded copy then
    /// builds and plays some frames without an error.
    /// </summary>
    [Fact]
    public void Mutated_device_copies_fall_back_or_load_soundly_and_their_boards_play()
    {
        World.Reset(seed: 11);
        BoardScene.Build();
        World.Step();
        var fa = FieldAssistant.main!;
        var shipped = Resources.LoadBytes("ep/ep_0001")!;
        // Limits by level number, taken from the untouched bytes, to prove later that a fallback
        // really holds the built-in levels.
        var builtInLimits = LevelJson.ParseEpisode(shipped, "built-in", 0).ToDictionary(p => p.level, p => p.limit);
        // The fixed seed makes a failing round repeatable. Mutate draws from this one sequence, so
        // adding or removing a draw changes all the rounds after it.
        var rng = new Random(1234);
        string devicePath = Path.Combine(Application.persistentDataPath, "ep_0001.txt");
        var counts = new Dictionary<string, int> { ["built-in"] = 0, ["device"] = 0 };
        var kinds = Enum.GetValues<Mutation>();

        for (int i = 0; i < 240; i++)
        {
            var kind = kinds[i % kinds.Length];
            var (bytes, level) = Mutate(shipped, kind, rng);
            File.WriteAllBytes(devicePath, bytes);
            // Clears copies set aside in earlier rounds, so that they don't pile up over the loop.
            foreach (var old in Directory.GetFiles(Application.persistentDataPath, "ep_0001.txt.damaged*")) File.Delete(old);
            // Loading the stage that is already current does nothing, so without this reset only
            // the first round would read the mutated file.
            fa.currentStage = -1;

            fa.LoadEpisode(0, false);

            string what = $"mutation {i} ({kind}, level {level})";
            Assert.True(Enumerable.Range(1, 40).All(Level.all.ContainsKey), what);
            // Levels 1 to 20 are the mutated episode. Levels 21 to 40 come from episode 2, which
            // is left alone, so only their presence is checked.
            var loaded = Enumerable.Range(1, 20).Select(n => Level.all[n]).ToList();
            LevelJson.CheckEpisode(loaded, 1, 20, what);
            // A rejected copy is moved away from its name, so a missing file means the built-in
            // episode was used.
            bool fellBack = !File.Exists(devicePath);
            if (fellBack) Assert.All(loaded, p => Assert.Equal(builtInLimits[p.level], p.limit));
            counts[fellBack ? "built-in" : "device"]++;
            // the built-in boards are played elsewhere: a few fallbacks are played, every sound copy is
            if (fellBack && i % 8 != 0) continue;

            Assert.True(Level.StartLevel(level, true), what);
            World.Steps(10);
            // The field is removed and one frame run before the next round replaces the levels and
            // builds another board.
            fa.RemoveField();
            World.Step();
            Assert.True(Engine.Errors.Count == 0, what + ": " + string.Join("; ", Engine.Errors.Select(e => e.Message)));
        }
        // both outcomes occur: the mutations are not all fatal, nor all harmless
        Assert.True(counts["built-in"] > 20 && counts["device"] > 20, $"{counts["built-in"]} fell back, {counts["device"]} loaded");
    }

    /// <summary>A mutated copy of the episode and a level of it to play (the mutated one where known).</summary>
    static (byte[] bytes, int level) Mutate(byte[] source, Mutation kind, Random rng)
    {
        // The upper bound is exclusive, so this gives 1 to 20.
        int level = rng.Next(1, 21);
        switch (kind)
        {
            case Mutation.BitFlip:
            {
                // The source array is used again in every round, so the flips go into a clone.
                var b = (byte[])source.Clone();
                // One to three flips of a single bit each. For example 1 << 5 is 0x20, which turns
                // 'a' into 'A': the JSON stays readable but a name may no longer match.
                for (int n = rng.Next(1, 4); n > 0; n--) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return (b, level);
            }
            case Mutation.Truncate:
                // The new length runs from 0 to one less than the full length, so at least one
                // byte is lost and the file may even be empty.
                return (source[..rng.Next(source.Length)], level);
            case Mutation.InvalidUtf8:
            {
                // inside a text value, where the reader only notices when the text is taken
                var b = (byte[])source.Clone();
                // Looks for a quote followed by an ASCII letter, which fits the start of property
                // names as well as of values. Stopping at Length - 1 keeps b[j + 1] inside the
                // array.
                var quotes = Enumerable.Range(0, b.Length - 1).Where(j => b[j] == (byte)'"' && char.IsAsciiLetter((char)b[j + 1])).ToArray();
                int at = quotes[rng.Next(quotes.Length)] + 1;
                // 0xFF and 0xC0 never occur in valid UTF-8, and 0x80 is a continuation byte, which
                // cannot follow a quote.
                b[at] = rng.Next(3) switch { 0 => 0xFF, 1 => 0xC0, _ => 0x80 };
                return (b, level);
            }
        }
        var doc = JsonNode.Parse(source)!.AsObject();
        var levels = doc["levels"]!.AsArray();
        var obj = levels[level - 1]!.AsObject();
        var slots = obj["slot"]?.AsArray();
        // Draws a random cell on each call. It gives null for a level without cells, and the cell
        // edits below are then skipped.
        JsonObject? Cell() => slots is { Count: > 0 } ? slots[rng.Next(slots.Count)]!.AsObject() : null;
        switch (kind)
        {
            case Mutation.WrongType:
            {
                var keys = obj.Select(kv => kv.Key).ToArray();
                var key = keys[rng.Next(keys.Length)];
                // Replaces any one property of the level by text, an object, an array or a number
                // far beyond the integer types. Where the property is itself a text, "text" may
                // still be accepted.
                obj[key] = rng.Next(4) switch
                {
                    0 => "text",
                    1 => new JsonObject { ["a"] = 1 },
                    2 => new JsonArray(1, 2),
                    _ => 1.5e300,
                };
                if (Cell() is { } cell) cell[rng.Next(2) == 0 ? "color_id" : "block_level"] = rng.Next(2) == 0 ? "x" : -7;
                break;
            }
            case Mutation.Hole:
                // Either leaves a gap or renumbers the level. Level 3 plus 1 becomes a second
                // level 4, while level 20 plus 5 becomes 25, outside the episode.
                if (rng.Next(2) == 0) levels.RemoveAt(level - 1);
                else obj["number"] = level + rng.Next(1, 200);
                // The chosen level may no longer exist if the copy were accepted, so an untouched
                // neighbour is played: 2 when level 1 was hit, otherwise 1.
                level = level == 1 ? 2 : 1;
                break;
            case Mutation.CellOutside:
                // Boards are at most 12 wide and count from 0, so 12 is the first coordinate
                // outside even the largest one.
                if (Cell() is { } outside) outside[rng.Next(2) == 0 ? "x" : "y"] = rng.Next(3) switch { 0 => int.MaxValue, 1 => -2, _ => 12 };
                break;
            case Mutation.HugeSize:
                // 13 is one above the accepted maximum. A size from 1 to 12 is legal in itself but
                // can leave existing cells outside the board.
                obj[rng.Next(2) == 0 ? "width" : "height"] = rng.Next(3) switch { 0 => int.MaxValue, 1 => 13, _ => rng.Next(1, 13) };
                break;
            case Mutation.Teleport:
                // A target from 0 to 8 may or may not be a cell of the level, so this can stay
                // sound; 40,40 lies outside every accepted board.
                if (Cell() is { } from) from["teleport"] = rng.Next(2) == 0 ? $"{rng.Next(0, 9)},{rng.Next(0, 9)}" : "40,40";
                break;
        }
        return (Encoding.UTF8.GetBytes(doc.ToJsonString()), level);
    }
}
