/*
 * Checks the services and built-in data the game starts from: text lookup, the sound table, pooled
 * templates and resource files. Most of the setup goes through FoundationScene, which adds either
 * one service or, with Build, the whole set. The services are then reached through static main
 * references, so each case starts from a reset world.
 */
using System.Reflection;

namespace Brambleport.Tests.Foundation;

public class SceneDataTests
{
    public SceneDataTests() => World.Reset();

    [Fact]
    public void AnUnknownKeyShowsItselfAndALanguageWithoutATableReadsEnglish()
    {
        // the keys the game uses are checked with the rest of its content by ContentSweepTests
        var text = FoundationScene.AddLocalization();
        // Empty before the lookup, so the key found afterwards can only come from the failed
        // request.
        Assert.Empty(text.missing);
        Assert.Equal("NO_SUCH_KEY", text["NO_SUCH_KEY"]); // a fault of the scene data shows the key, never throws
        Assert.Contains("NO_SUCH_KEY", text.missing);

        Application.systemLanguage = SystemLanguage.Korean; // no table of its own: English
        Assert.Equal("Level", text["TEXT_LEVEL"]);
    }

    [Fact]
    public void EverySoundNameHasOneEntryAndADistinctClip()
    {
        // IsLiteral keeps only const fields; GetRawConstantValue would fail on a static readonly
        // one.
        var declared = typeof(AudioAssistant).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("SOUND_")).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        Assert.Equal(29, declared.Length);
        // Subset takes the larger set first: each declared name must be in Effects, which may hold
        // further names.
        Assert.Subset(SoundNames.Effects.ToHashSet(), declared.ToHashSet());
        Assert.Equal(SoundNames.All.Length, SoundNames.All.Distinct().Count());

        FoundationScene.AddProjectParameters();
        var audio = FoundationScene.AddAudio();
        // Compared as arrays, so the order of the entries counts as well as their names.
        Assert.Equal(SoundNames.Effects, audio.sounds.Select(s => s.name).ToArray());
        Assert.All(audio.sounds, s => Assert.Equal(s.name, Assert.Single(s.clips).name));
        Assert.Equal("Main", Assert.Single(audio.tracks).name);
    }

    [Fact]
    public void FoundationServicesBuildInOrderWithoutErrors()
    {
        // Registered before the entries are built, so this name must not be reported as missing;
        // an empty builder is enough for that.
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

    /// <summary>
    /// The leading slash and the .json ending are both optional. For an absent file, Exists gives
    /// false and LoadText gives null.
    /// </summary>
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
