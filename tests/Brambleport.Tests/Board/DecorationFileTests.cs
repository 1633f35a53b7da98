/*
 * Checks how FieldAssistant.LoadDecoration fills the static Decoration.all from decoration.json,
 * with the device copy tried before the built-in one. Each test sets the built-in text, the device
 * file or neither, loads, and then reads the registered scenes. Records outlive a load, so a test
 * that loads twice must clear Decoration.all when it wants fresh ones.
 */
namespace Brambleport.Tests.Board;

public class DecorationFileTests : LevelFilesFixture
{
    static void Device(string text) => DeviceFile("decoration.json", text);

    /// <summary>
    /// Mixes the accepted spellings on purpose: xp as a number and as the text "5", huddle as the
    /// text "TRUE" and as a plain false. Harbour has no properties, which must read as an empty
    /// list.
    /// </summary>
    const string Two = """
        {"version":2,"decorations":{
          "Facade":{"id":0,"scene":"Facade","properties":[
            {"category":"Door","id":"door","xp":10,"star":1,"huddle":"TRUE"},
            {"category":"Roof","id":"roof","xp":"5","star":3,"huddle":false}]},
          "Harbour":{"id":1,"scene":"Harbour"}}}
        """;

    [Fact]
    public void Scenes_and_items_are_read_in_file_order()
    {
        builtIn["data/decoration"] = Two;
        fa.LoadDecoration(false);
        Assert.Equal(new[] { "Facade", "Harbour" }, Decoration.all.Keys);
        var facade = Decoration.all["Facade"];
        Assert.Equal((0, "Facade"), (facade.id, facade.scene));
        Assert.Equal(new[] { "door", "roof" }, facade.properties.Select(p => p.id));
        Assert.Equal(("Door", 10, 1, true), (facade.properties[0].category, facade.properties[0].xp, facade.properties[0].star, facade.properties[0].huddle));
        Assert.Equal((5, 3, false), (facade.properties[1].xp, facade.properties[1].star, facade.properties[1].huddle));
        Assert.Empty(Decoration.all["Harbour"].properties);
    }

    [Fact]
    public void A_scene_loaded_twice_keeps_its_first_record()
    {
        builtIn["data/decoration"] = Two;
        fa.LoadDecoration(false);
        var first = Decoration.all["Facade"];
        // The second text differs in one item id, so a replaced record would show "gate" where
        // "door" is expected.
        builtIn["data/decoration"] = Two.Replace("\"door\"", "\"gate\"");
        fa.LoadDecoration(false);
        Assert.Same(first, Decoration.all["Facade"]);
        Assert.Equal("door", first.properties[0].id);
    }

    [Fact]
    public void The_device_copy_comes_first_and_a_damaged_one_gives_way()
    {
        builtIn["data/decoration"] = Two;
        Device("""{"version":1,"decorations":{"Garden":{"id":0,"scene":"Garden"}}}""");
        fa.LoadDecoration(false);
        Assert.Equal(new[] { "Garden" }, Decoration.all.Keys);

        // Garden would otherwise stay registered from the first load and spoil the comparison of
        // keys below.
        Decoration.all.Clear();
        // A fault late in the file registers nothing from it: the built-in copy is read whole instead.
        Device("""{"version":1,"decorations":{"Garden":{"id":0},"Broken":{"id":"x"}}}""");
        fa.LoadDecoration(false);
        Assert.Equal(new[] { "Facade", "Harbour" }, Decoration.all.Keys);
    }

    /// <summary>
    /// Each case puts a wrong kind of value one level deeper: the root, the version, the scene
    /// list, a scene, an item, then an item's fields, where 1.5 is refused as a star count.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"version\":\"one\",\"decorations\":{}}")]
    [InlineData("{\"decorations\":[]}")]
    [InlineData("{\"decorations\":{\"A\":1}}")]
    [InlineData("{\"decorations\":{\"A\":{\"properties\":[1]}}}")]
    [InlineData("{\"decorations\":{\"A\":{\"properties\":[{\"huddle\":\"yes\"}]}}}")]
    [InlineData("{\"decorations\":{\"A\":{\"properties\":[{\"star\":1.5}]}}}")]
    public void A_damaged_built_in_file_is_an_error_and_registers_nothing(string text)
    {
        builtIn["data/decoration"] = text;
        // With no further copy to turn to, the load throws instead of falling back.
        Assert.Throws<LevelDataException>(() => fa.LoadDecoration(false));
        Assert.Empty(Decoration.all);
    }

    [Fact]
    public void Without_scenes_or_a_file_nothing_is_loaded()
    {
        fa.LoadDecoration(false);
        Assert.Empty(Decoration.all);
        builtIn["data/decoration"] = "{\"version\":3}";
        fa.LoadDecoration(false);
        Assert.Empty(Decoration.all);
        // This test writes no device file, yet LoadLocalData returns the built-in text unchanged.
        Assert.Equal("{\"version\":3}", fa.LoadLocalData("decoration.json"));
    }
}
