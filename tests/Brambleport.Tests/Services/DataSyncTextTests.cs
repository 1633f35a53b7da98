/*
 * Checks how values of a save copy become display text: DataSyncItemInfo.Text for levels, stars
 * and coins, and DataSyncItem.SaveDate for the last save time. Both are static and work on a small
 * dictionary, so no world is set up.
 */
namespace Brambleport.Tests.Services;

public sealed class DataSyncTextTests
{
    /// <summary>
    /// A level shows as at least 1, so "0" gives "1". Small amounts keep their stored text, as "07"
    /// does, while 12345678 is shortened to 12.3M. An empty, negative or missing value gives the
    /// dash.
    /// </summary>
    [Theory]
    [InlineData(DataSyncItemInfo.ItemType.LEVEL, "pf_current_level", "0", "1")]
    [InlineData(DataSyncItemInfo.ItemType.LEVEL, "pf_current_level", "14", "14")]
    [InlineData(DataSyncItemInfo.ItemType.LEVEL, "pf_current_level", "2147483647", "1")] // past the range: kept as 1
    [InlineData(DataSyncItemInfo.ItemType.LEVEL, "pf_current_level", "", "-")]
    [InlineData(DataSyncItemInfo.ItemType.STAR, "pf_user_star_data", "07", "07")]
    [InlineData(DataSyncItemInfo.ItemType.COIN, "pf_user_gold_data", "-5", "-")]
    [InlineData(DataSyncItemInfo.ItemType.COIN, "pf_user_gold_data", "250", "250")]
    [InlineData(DataSyncItemInfo.ItemType.COIN, "pf_user_gold_data", "2147483647", "2.1B")] // as the top bar shortens it
    [InlineData(DataSyncItemInfo.ItemType.STAR, "pf_user_star_data", "12345678", "12.3M")]
    [InlineData(DataSyncItemInfo.ItemType.COIN, "other", "250", "-")]
    public void Value_rows_show_the_copy_or_a_dash(DataSyncItemInfo.ItemType kind, string key, string value, string shown) =>
        Assert.Equal(shown, DataSyncItemInfo.Text(kind, new Dictionary<string, string> { [key] = value }));

    [Fact]
    public void Save_time_uses_the_twelve_hour_pattern_or_zeros()
    {
        // An afternoon hour is needed to tell the patterns apart: 15 must come out as PM 03.
        var moment = new DateTime(2026, 3, 4, 15, 6, 7, DateTimeKind.Unspecified);
        var copy = new Dictionary<string, string> { [ProfileAssistant.keyLastSave] = Moment.ToText(moment) };
        Assert.Equal("2026-03-04 PM 03:06:07", DataSyncItem.SaveDate(copy));
        Assert.Equal("00:00:00", DataSyncItem.SaveDate(new Dictionary<string, string> { [ProfileAssistant.keyLastSave] = "" }));
        Assert.Equal("00:00:00", DataSyncItem.SaveDate(null));
    }
}
