using System.Reflection;
using System.Text.Json;

namespace Brambleport.Tests.Foundation;

public class SceneDataTests
{
    public SceneDataTests() => World.Reset();

    // every text key the game looks up; scene titles come from the built-in decoration file
    static readonly string[] GameKeys =
    {
        "TEXT_LEVEL", "GAME_MESSAGE_QUIT_DESC", "ITEM_DESC_USE_ITEM", "TEXT_NOTI_CHECK_NETWORK", "TEXT_NOTI_INVALID_ID",
        "ITEM_DESC_STORE_CROSS", "ITEM_DESC_STORE_SPOON", "ITEM_DESC_STORE_FINGER",
        "pack_bombs", "pack_rainbow", "pack_ladybird", "pack_move", "pack_time",
        "TUTORIAL_BASIC", "TUTORIAL_4LINE", "TUTORIAL_LADYBIRD", "TUTORIAL_CROSS", "TUTORIAL_RAINBOW", "TUTORIAL_COMBINE",
        "TUTORIAL_BISCUIT", "TUTORIAL_BLOCK", "TUTORIAL_WEED", "TUTORIAL_DONUT", "TUTORIAL_JAM", "TUTORIAL_CHOCOLATE",
        "TUTORIAL_STONE", "TUTORIAL_BUNNY", "TUTORIAL_WOULDYOUTRY",
    };

    [Fact]
    public void EnglishTableHoldsEveryKeyTheGameUses()
    {
        var text = FoundationScene.AddLocalization();
        var keys = new List<string>(GameKeys);
        using (var deco = JsonDocument.Parse(Resources.LoadText("data/decoration.json")!))
            foreach (var scene in deco.RootElement.GetProperty("decorations").EnumerateObject())
                keys.Add("EPISODE_TITLE_" + scene.Name.ToUpperInvariant());

        foreach (var k in keys) Assert.False(string.IsNullOrWhiteSpace(text[k]), k);
        Assert.Empty(text.missing);
        Assert.Equal("NO_SUCH_KEY", text["NO_SUCH_KEY"]); // a fault of the scene data shows the key, never throws
        Assert.Contains("NO_SUCH_KEY", text.missing);

        Application.systemLanguage = SystemLanguage.Korean; // no table of its own: English
        Assert.Equal("Level", text["TEXT_LEVEL"]);
    }

    [Fact]
    public void EverySoundNameHasOneEntryAndADistinctClip()
    {
        var declared = typeof(AudioAssistant).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("SOUND_")).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        Assert.Equal(29, declared.Length);
        Assert.Subset(SoundNames.Effects.ToHashSet(), declared.ToHashSet());
        Assert.Equal(SoundNames.All.Length, SoundNames.All.Distinct().Count());

        FoundationScene.AddProjectParameters();
        var audio = FoundationScene.AddAudio();
        Assert.Equal(SoundNames.Effects, audio.sounds.Select(s => s.name).ToArray());
        Assert.All(audio.sounds, s => Assert.Equal(s.name, Assert.Single(s.clips).name));
        Assert.Equal("Main", Assert.Single(audio.tracks).name);
    }

    [Fact]
    public void FoundationServicesBuildInOrderWithoutErrors()
    {
        Templates.Register("SimpleChipRed", go => { });
        var missing = new List<string>();
        PoolEntries.Build(missing);
        Assert.DoesNotContain("SimpleChipRed", missing);

        FoundationScene.Build();
        World.Step();
        Engine.ThrowIfErrors();
        Assert.NotNull(ProjectParameters.main);
        Assert.Equal(48, Tavrin.ObjectPool.SPManager.instance.GetAllItemInACategory("SimpleChipRed")!.Count);
        Assert.True(ContentAssistant.main.Has("SimpleChipRed"));
        Assert.Null(ContentAssistant.main.GetItem("NoSuchTemplate"));
        Assert.NotNull(LocalizationAssistant.main);
        Assert.NotNull(AudioAssistant.main);
        Assert.True(ProfileAssistant.main.IsInitialized);
        Assert.Equal("Stack", ContentAssistant.main.stack.gameObject.name);
    }

    [Theory]
    [InlineData("text/strings_en.json", true)]
    [InlineData("text/strings_en", true)]
    [InlineData("/text/strings_en.json", true)]
    [InlineData("text/strings_fr.json", false)]
    public void BuiltInFilesAreFoundByTheirPath(string path, bool found)
    {
        Assert.Equal(found, Resources.Exists(path));
        Assert.Equal(found, Resources.LoadText(path) != null);
    }
}
