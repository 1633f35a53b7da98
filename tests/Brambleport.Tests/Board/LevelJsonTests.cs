/*
 * Feeds small JSON texts to LevelJson and checks the LevelProfile and SlotSettings that come out.
 * Parse wraps a whole level and Cell wraps the members of one slot, so most tests state just the
 * members they are about. The tests separate three outcomes for bad input: unknown names fall back
 * to a default, some numbers are clamped to a range, and malformed values throw
 * LevelDataException. Cloning and the outer shape of an episode are covered at the end.
 */
using Tavrin.Utils;
using System.Text.Json;

namespace Brambleport.Tests.Board;

public class LevelJsonTests
{
    /// <summary>
    /// Returns the profile after the document is disposed, so the profile must not hold on to
    /// elements of that document.
    /// </summary>
    static LevelProfile Parse(string levelJson, int levelRepeat = 0)
    {
        using var doc = JsonDocument.Parse(levelJson);
        return LevelJson.ToLevelProfile(doc.RootElement, levelRepeat);
    }

    /// <summary>
    /// Puts the given members after x and y of a single slot at (2, 3). The text follows a comma,
    /// so it must hold at least one member and no leading comma.
    /// </summary>
    static SlotSettings Cell(string cellMembers) =>
        Parse("{\"number\":1,\"slot\":[{\"x\":2,\"y\":3," + cellMembers + "}]}").slots.Single();

    [Fact]
    public void Level_fields_are_read_by_key()
    {
        // Numbers appear both bare and quoted ("12", "0.5"), and both forms must be read; the
        // unknown key must be passed over without an error.
        var p = Parse("""
            {"number":"12","width":7,"height":8,"color_count":4,"tutorial":"match_basic","tutorial_outer":"SUBOOSTER_MOVE",
             "difficult":"Hard","stones":0.25,"stoneslevel":2,"bunnyportion":"0.5","star1":10,"star2":20,"star3":30,
             "limitation":"Time","limit":45,"target":"Color,Stone","target_color_count":12,"target_color_values":"5,0,7",
             "target_sdrop_count":3,"target_stone_count":4,"target_lollipop_count":5,"target_bunny_count":6,"ai_difficult":0.9,
             "unknown":"ignored"}
            """);
        Assert.Equal((12, 7, 8, 4), (p.level, p.width, p.height, p.colorCount));
        Assert.Equal(TutorialType.MATCH_BASIC, p.tutorial);
        Assert.Equal(TutorialPageOuterType.SUBOOSTER_MOVE, p.tutorial_outer);
        Assert.Equal(Difficults.Hard, p.difficult);
        Assert.Equal((0.25f, 2, 0.5f), (p.stonePortion, p.stonePortionLevel, p.bunnyPortion));
        Assert.Equal((10, 20, 30), (p.firstStarScore, p.secondStarScore, p.thirdStarScore));
        Assert.Equal((Limitation.Time, 45), (p.limitation, p.limit));
        Assert.Equal(FieldTarget.Color | FieldTarget.Stone, p.target);
        Assert.Equal(12, p.targetColorCount);
        // The list is as long as the text: three values give three entries, not an array padded to
        // the six of the default.
        Assert.Equal(new[] { 5, 0, 7 }, p.countOfEachTargetCount);
        Assert.Equal((3, 4, 5, 6), (p.targetSugarDropsCount, p.targetStoneCount, p.targetLollipopCount, p.targetBunnyCount));
        Assert.Equal(0.9f, p.ai_difficult);
        // No key in the text sets the soundtrack, so this is the default.
        Assert.Equal("Field", p.soundtrack);
    }

    [Fact]
    public void Missing_keys_keep_the_record_defaults()
    {
        var p = Parse("{\"number\":3}");
        Assert.Equal((9, 9, 6, 30, 30), (p.width, p.height, p.colorCount, p.limit, p.targetColorCount));
        Assert.Equal((FieldTarget.None, Limitation.Moves, Difficults.Normal), (p.target, p.limitation, p.difficult));
        Assert.Equal(new int[6], p.countOfEachTargetCount);
        Assert.Empty(p.slots);
    }

    /// <summary>
    /// One misspelt name spoils a whole list: "Color,Stoen" gives None, not Color.
    /// </summary>
    [Theory]
    [InlineData("\"target\":\"Color,Stoen\"", "target", "None")]
    [InlineData("\"difficult\":\"Brutal\"", "difficult", "Normal")]
    [InlineData("\"limitation\":\"\"", "limitation", "Moves")]
    [InlineData("\"tutorial\":\"NOPE\"", "tutorial", "NONE")]
    public void Names_that_do_not_parse_give_the_fallback(string member, string field, string expected)
    {
        var p = Parse("{\"number\":1," + member + "}");
        // The enums have different types, so the value is held as an object and compared by its
        // name.
        object value = field switch
        {
            "target" => p.target,
            "difficult" => p.difficult,
            "limitation" => p.limitation,
            _ => p.tutorial,
        };
        Assert.Equal(expected, value.ToString());
    }

    [Fact]
    public void Tutorials_are_skipped_in_replay_cycles()
    {
        // The same text is parsed twice; a levelRepeat of 1 is enough to turn the tutorial into
        // NONE.
        Assert.Equal(TutorialType.MISSION_JAM, Parse("{\"number\":1,\"tutorial\":\"MISSION_JAM\"}", levelRepeat: 0).tutorial);
        Assert.Equal(TutorialType.NONE, Parse("{\"number\":1,\"tutorial\":\"MISSION_JAM\"}", levelRepeat: 1).tutorial);
    }

    /// <summary>
    /// Out-of-range counts are pulled to the nearer bound instead of rejected: -4 gives 1 and 9
    /// gives 6.
    /// </summary>
    [Theory]
    [InlineData("\"color_count\":0", 1)]
    [InlineData("\"color_count\":-4", 1)]
    [InlineData("\"color_count\":9", 6)]
    [InlineData("\"color_count\":5", 5)]
    public void Colour_count_stays_within_one_to_six(string member, int expected) =>
        Assert.Equal(expected, Parse("{\"number\":1," + member + "}").colorCount);

    /// <summary>
    /// Unlike unknown names, malformed values stop the load. The cases include a fraction for a
    /// whole number, a decimal comma, NaN, an empty entry in a number list, a list or object of the
    /// wrong shape, and a teleport without two whole numbers.
    /// </summary>
    [Theory]
    [InlineData("\"width\":\"nine\"")]
    [InlineData("\"width\":9.5")]
    [InlineData("\"stones\":\"0,5\"")]
    [InlineData("\"stones\":\"NaN\"")]
    [InlineData("\"limit\":true")]
    [InlineData("\"target_color_values\":\"5,,3\"")]
    [InlineData("\"slot\":[1]")]
    [InlineData("\"slot\":{}")]
    [InlineData("\"wallh\":[\"x\"]")]
    [InlineData("\"slot\":[{\"x\":1,\"y\":1,\"teleport\":\"3\"}]")]
    [InlineData("\"slot\":[{\"x\":1,\"y\":1,\"teleport\":\"a,b\"}]")]
    [InlineData("\"slot\":[{\"x\":\"one\",\"y\":1}]")]
    public void Values_that_do_not_parse_are_load_errors(string member) =>
        Assert.Throws<LevelDataException>(() => Parse("{\"number\":1," + member + "}"));

    /// <summary>
    /// A missing number is treated like 0 or a negative one: there is no default level number to
    /// fall back on.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"number\":0}")]
    [InlineData("{\"number\":-2}")]
    public void A_level_needs_a_number_of_one_or_more(string json) =>
        Assert.Throws<LevelDataException>(() => Parse(json));

    [Fact]
    public void Cell_fields_are_read_by_key()
    {
        var s = Cell("""
            "generator":false,"biscuit":2,"glass_level":1,"jam":"Jam A","block":"Chocolate","block_level":3,
            "teleport":"4,-1","gravity":"left","tags":"SugarDrop,x","chip":"Stone","color_id":3,"stone_level":2
            """);
        Assert.Equal(new int2(2, 3), s.position);
        Assert.True(s.generator); // present with any value
        Assert.Equal((2, 1, 3, 2, 3), (s.biscuit_level, s.glass_level, s.block_level, s.stone_level, s.color_id));
        Assert.Equal(("Jam A", "Chocolate", "Stone"), (s.jam, s.block_type, s.chip));
        Assert.Equal(new int2(4, -1), s.teleport);
        // The text says "left", so the case of a side name does not matter here, whereas block
        // names must match exactly.
        Assert.Equal(Side.Left, s.gravity);
        Assert.Equal(new[] { "SugarDrop", "x" }, s.tags);
    }

    [Fact]
    public void A_plain_cell_has_the_defaults()
    {
        // Cell needs some member, so an unknown key is given that leaves the defaults untouched.
        var s = Cell("\"other\":1");
        Assert.False(s.generator);
        Assert.Equal(int2.Null, s.teleport);
        Assert.Equal(Side.Bottom, s.gravity);
        Assert.Equal(("", "", ""), (s.chip, s.jam, s.block_type));
        Assert.Empty(s.tags);
    }

    [Fact]
    public void Tags_are_not_trimmed()
    {
        // The blank after the comma stays part of the second tag, so a lookup of "SugarDrop"
        // misses it.
        var s = Cell("\"tags\":\"Exit, SugarDrop\"");
        Assert.DoesNotContain("SugarDrop", s.tags);
        Assert.Contains(" SugarDrop", s.tags);
    }

    /// <summary>
    /// Names and numbers are both accepted, so "3" is Right and 4 is Left. Enum.TryParse alone
    /// would also let through comma lists, Null and undefined numbers such as 12, so these cases
    /// hold the reader to exactly one real side.
    /// </summary>
    [Theory]
    [InlineData("\"Top\"", Side.Top)]
    [InlineData("\"bottomright\"", Side.BottomRight)]
    [InlineData("\"3\"", Side.Right)]
    [InlineData("4", Side.Left)]
    [InlineData("\"Sideways\"", Side.Bottom)]
    [InlineData("\"Top,Left\"", Side.Bottom)]
    [InlineData("\"Null\"", Side.Bottom)]
    [InlineData("\"0\"", Side.Bottom)]
    [InlineData("\"12\"", Side.Bottom)]
    [InlineData("\"\"", Side.Bottom)]
    public void Gravity_names_one_side_or_falls_to_bottom(string value, Side expected) =>
        Assert.Equal(expected, Cell("\"gravity\":" + value).gravity);

    /// <summary>
    /// An unknown block or jam becomes the empty string instead of an error; "bag" counts as
    /// unknown because of its case.
    /// </summary>
    [Theory]
    [InlineData("\"block\":\"Bag\"", "Bag", "")]
    [InlineData("\"block\":\"KeyBox\"", "KeyBox", "")]
    [InlineData("\"block\":\"Weed\"", "Weed", "")]
    [InlineData("\"block\":\"SlotEmpty0\"", "", "")]
    [InlineData("\"block\":\"bag\"", "", "")]
    [InlineData("\"jam\":\"Jam A\"", "", "Jam A")]
    [InlineData("\"jam\":\"Warp\"", "", "")]
    public void Blocker_and_jam_name_only_known_kinds(string member, string block, string jam)
    {
        var s = Cell(member);
        Assert.Equal(block, s.block_type);
        Assert.Equal(jam, s.jam);
    }

    /// <summary>
    /// Clamped to 0 through 5, so 40 gives 5 and -3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(40, 5)]
    public void Biscuit_level_stays_within_the_layer_levels(int given, int expected) =>
        Assert.Equal(expected, Cell("\"biscuit\":" + given).biscuit_level);

    [Fact]
    public void Cells_and_walls_without_both_coordinates_are_skipped()
    {
        // A coordinate of -1 counts as missing, but other negatives do not: of the five slots, (0,
        // 0) and (-2, 0) stay, while (-1, 2) and (1, -1) go. Walls follow the same rule, which
        // leaves one in each list.
        var p = Parse("""
            {"number":1,
             "slot":[{"y":1},{"x":1,"y":-1},{"x":-1,"y":2},{"x":0,"y":0},{"x":-2,"y":0}],
             "wallh":[{"x":1},{"x":1,"y":1}],
             "wallv":[{"x":3,"y":-1},{"x":2,"y":0}]}
            """);
        Assert.Equal(new[] { new int2(0, 0), new int2(-2, 0) }, p.slots.Select(s => s.position));
        Assert.Equal(new[] { new int2(1, 1) }, p.wall_horizontal);
        Assert.Equal(new[] { new int2(2, 0) }, p.wall_vertical);
    }

    [Fact]
    public void A_clone_shares_lists_and_is_marked()
    {
        var p = Parse("{\"number\":4,\"slot\":[{\"x\":0,\"y\":0}]}");
        p.levelID = 17;
        var c = p.GetClone();
        // The mark is a levelID of -1 on the clone; the source keeps its 17.
        Assert.Equal(-1, c.levelID);
        Assert.Equal(17, p.levelID);
        // The copy is shallow, so adding or removing a slot through the clone also changes the
        // source. A cloned slot shares its tags in the same way.
        Assert.Same(p.slots, c.slots);
        var sc = p.slots[0].GetClone();
        Assert.Same(p.slots[0].tags, sc.tags);
        Assert.NotSame(p.slots[0], sc);
    }

    /// <summary>
    /// The last case is broken JSON. Assert.Throws wants the exact exception type, so a
    /// JsonException from the parser must not escape as it is.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"levels\":{}}")]
    [InlineData("{\"levels\":[1]}")]
    [InlineData("{\"levels\":[{\"number\":1}],")]
    public void Episodes_must_be_an_object_with_a_levels_list(string text) =>
        Assert.Throws<LevelDataException>(() => LevelJson.ParseEpisode(text, "test", 0));
}
