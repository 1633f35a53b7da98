/*
 * Checks the typed preference store, which keeps bools and ints as text in PlayerPrefs and parses
 * them on reading. The cases cover the parsing, the defaults for absent keys, and what a new world
 * finds in the same data folder. A key holding an empty text counts as present, so the caller's
 * default does not replace it.
 */
namespace Brambleport.Tests.Foundation;

public class VelbrookPrefsTests
{
    public VelbrookPrefsTests() => World.Reset();

    /// <summary>
    /// Each text is read both as a bool and as an int. Case and outer white space do not matter for
    /// a bool, but 1 and yes are not true. An int may have outer spaces and a minus sign, but no
    /// separators or decimals; one step beyond its range gives 0 and does not wrap.
    /// </summary>
    [Theory]
    [InlineData("True", true, 0)]
    [InlineData("False", false, 0)]
    [InlineData("true", true, 0)]
    [InlineData("  TRUE\t", true, 0)]
    [InlineData("yes", false, 0)]
    [InlineData("1", false, 1)]
    [InlineData("12", false, 12)]
    [InlineData(" 12 ", false, 12)]
    [InlineData("-7", false, -7)]
    [InlineData("2147483647", false, int.MaxValue)]
    [InlineData("-2147483648", false, int.MinValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("-2147483649", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("1 000", false, 0)]
    [InlineData("12.5", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("", false, 0)]
    public void StoredTextParsesByItsKind(string stored, bool asBool, int asInt)
    {
        // The defaults passed below, true and 5, differ from the results of a failed parse, so a
        // fallback to them would show.
        VelbrookPrefs.SetString("k", stored);
        // an unparsable text gives false / 0, never the caller's default
        Assert.Equal(asBool, VelbrookPrefs.GetBool("k", true));
        Assert.Equal(asInt, VelbrookPrefs.GetInt("k", 5));
    }

    [Fact]
    public void AbsentKeysGiveTheCallersDefaultAlsoAfterDeleteAll()
    {
        Assert.True(VelbrookPrefs.GetBool("set_Music", true));
        Assert.Equal(5, VelbrookPrefs.GetInt("n", 5));
        Assert.Equal("x", VelbrookPrefs.GetString("s", "x"));

        VelbrookPrefs.SetBool("set_Music", false);
        VelbrookPrefs.SetInt("n", -3);
        // A null is stored as an empty text: the key then exists.
        VelbrookPrefs.SetString("s", null);
        Assert.False(VelbrookPrefs.GetBool("set_Music", true));
        Assert.Equal("False", PlayerPrefs.GetString("set_Music"));
        Assert.Equal("-3", PlayerPrefs.GetString("n"));
        Assert.True(VelbrookPrefs.HasKey("s"));
        Assert.Equal("", VelbrookPrefs.GetString("s", "x"));

        VelbrookPrefs.DeleteAll();
        Assert.True(VelbrookPrefs.GetBool("set_Music", true));
        Assert.Equal(5, VelbrookPrefs.GetInt("n", 5));
        Assert.Equal("x", VelbrookPrefs.GetString("s", "x"));
    }

    [Fact]
    public void SavedValuesSurviveANewWorldOnTheSameFolder()
    {
        // The new GUID keeps values from earlier or parallel runs out of this test.
        var dir = Path.Combine(Path.GetTempPath(), "bp-vp-" + Guid.NewGuid().ToString("N"));
        try
        {
            World.Reset(dataDir: dir);
            VelbrookPrefs.SetInt("pf_current_level", 7);
            VelbrookPrefs.Save();
            // Set after Save, so the reset must drop it; only the 7 was written to the folder.
            VelbrookPrefs.SetInt("unsaved", 1);
            World.Reset(dataDir: dir);
            Assert.Equal(7, VelbrookPrefs.GetInt("pf_current_level", 0));
            Assert.False(VelbrookPrefs.HasKey("unsaved"));
        }
        finally
        {
            // Moves the world off the folder before the folder is deleted.
            World.Reset();
            Directory.Delete(dir, true);
        }
    }
}
