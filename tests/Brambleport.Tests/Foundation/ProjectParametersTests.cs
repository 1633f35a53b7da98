/*
 * Checks the settings object in three situations: newly made, added through the scene helper, and
 * changed by JSON overrides, both good and bad. The object is also reached through the static
 * main, which outlives a test, so the constructor resets the world before each case.
 */
namespace Brambleport.Tests.Foundation;

public class ProjectParametersTests
{
    public ProjectParametersTests() => World.Reset();

    [Fact]
    public void FreshObjectHoldsTheDeclaredDefaults()
    {
        var p = World.Make<ProjectParameters>();
        Assert.Same(p, ProjectParameters.main);
        // Counts the declared settings, so adding or removing one means changing this number too.
        Assert.Equal(83, ProjectParameters.FieldNames.Count());
        Assert.Equal(1800, p.heart_increase_time_interval_s);
        Assert.Equal(5, p.start_user_heart);
        Assert.Equal(900, p.free_heart_cost_gold);
        Assert.Equal(5, p.free_heart_by_gold);
        Assert.Equal(0.05f, p.ab_chip_swap_drag_sensitive);
        Assert.Equal("Facade", p.start_deco_scene);
        Assert.Equal("", p.ios_AppID);
        Assert.True(p.on_ab_remote_fetch);
        Assert.Equal(4, p.clearbonus_coins_ultracolor);
    }

    [Fact]
    public void ShippedSettingsFileLoads()
    {
        var p = FoundationScene.AddProjectParameters();
        Assert.Same(p, ProjectParameters.main);
        Assert.Equal("Facade", p.start_deco_scene);
    }

    /// <summary>
    /// A null error marks the row that must apply; the others name a fragment of the expected
    /// message. Names are case-sensitive, so Lifes_limit is unknown beside lifes_limit. 7.5 is not
    /// whole and 3000000000 is above 2147483647, so both are refused, and 1 is not taken as a bool.
    /// </summary>
    [Theory]
    [InlineData("{\"chip_max_velocity\": 12.5, \"lifes_limit\": 7, \"square_combination\": false, \"ios_AppID\": \"id\"}", null)]
    [InlineData("{\"heart_interval\": 60}", "unknown setting \"heart_interval\"")]
    [InlineData("{\"lifes_limit\": 7, \"Lifes_limit\": 8}", "unknown setting \"Lifes_limit\"")]
    [InlineData("{\"lifes_limit\": 7.5}", "lifes_limit")]
    [InlineData("{\"lifes_limit\": 3000000000}", "lifes_limit")]
    [InlineData("{\"square_combination\": 1}", "square_combination")]
    [InlineData("{\"ios_AppID\": 5}", "ios_AppID")]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("{\"lifes_limit\": ", "not valid JSON")]
    public void OverridesApplyOrFailWithoutChangingAnything(string json, string? error)
    {
        var p = World.Make<ProjectParameters>();
        if (error == null)
        {
            p.ApplyOverrides(json);
            Assert.Equal(12.5f, p.chip_max_velocity);
            Assert.Equal(7, p.lifes_limit);
            Assert.False(p.square_combination);
            Assert.Equal("id", p.ios_AppID);
            return;
        }
        // In the row with both spellings a valid 7 is read before the bad key, yet the limit must
        // still be 5.
        var e = Assert.Throws<SettingsException>(() => p.ApplyOverrides(json));
        Assert.Contains(error, e.Message);
        Assert.Equal(5, p.lifes_limit); // a bad file changes no value, also the valid ones before the error
    }
}
