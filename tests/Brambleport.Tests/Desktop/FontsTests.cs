using Brambleport.Desktop;

namespace Brambleport.Tests.Desktop;

/// <summary>The glyph textures' mipmap chain, made on the CPU, and the faces fontconfig picks.</summary>
public class FontsTests
{
    // 2 x 2 blocks and the texel below them as the software renderer's own mipmap generation made it
    // (read back from the GL): averaged across, then down, each step rounding half up. A plain
    // rounded mean of the four gives 111, 4, 6, 2, 15 and 44 for the first six.
    [Theory]
    [InlineData(17, 31, 142, 255, 112)]
    [InlineData(0, 0, 0, 17, 5)]
    [InlineData(0, 0, 0, 25, 7)]
    [InlineData(5, 0, 3, 0, 3)]
    [InlineData(0, 0, 56, 5, 16)]
    [InlineData(19, 0, 157, 0, 45)]
    [InlineData(255, 255, 255, 255, 255)]
    [InlineData(0, 0, 0, 0, 0)]
    public void A_texel_of_the_level_below_is_the_mean_of_four_as_the_renderer_rounds_it(int a, int b, int c, int d, int expected)
    {
        var below = new byte[1];
        Fonts.Halve(new[] { (byte)a, (byte)b, (byte)c, (byte)d }, 2, 2, below);
        Assert.Equal(expected, below[0]);
    }

    public static TheoryData<int, int, byte[], byte[]> NarrowLevels => new()
    {
        // one row: each pair is averaged with itself below
        { 4, 1, new byte[] { 10, 20, 30, 41 }, new byte[] { 15, 36 } },
        // one column
        { 1, 2, new byte[] { 10, 21 }, new byte[] { 16 } },
    };

    [Theory]
    [MemberData(nameof(NarrowLevels))]
    public void A_level_one_texel_wide_or_high_stays_so(int w, int h, byte[] level, byte[] expected)
    {
        var below = new byte[expected.Length];
        Fonts.Halve(level, w, h, below);
        Assert.Equal(expected, below);
    }

    [Theory]
    [InlineData(2048, 1024, 12)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 5, 3)]
    public void The_chain_runs_down_to_one_texel(int w, int h, int levels)
    {
        Assert.Equal(levels, Fonts.MipmapLevels(w, h));
    }

    [Fact]
    public void Fontconfig_in_the_process_picks_the_files_fc_match_prints()
    {
        var patterns = new[] { "sans-serif:style=Regular", "sans-serif:style=Bold", "serif", "no such family at all:style=Bold" };
        var printed = patterns.Select(Fonts.FindFont).ToArray();
        // without fontconfig there is nothing to compare, and the game draws with Raylib's own font
        if (printed.All(p => p == null)) return;
        Assert.Equal(printed, Fonts.FindFonts(patterns));
    }
}
