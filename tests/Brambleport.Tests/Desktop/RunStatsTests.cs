using Brambleport.Desktop;

namespace Brambleport.Tests.Desktop;

public class RunStatsTests
{
    [Theory]
    [InlineData(2048, 2784, 4, 1, 22_806_528L)] // the atlas: one level
    [InlineData(2048, 1024, 1, 12, 2_796_203L)] // a glyph texture: one channel, the whole chain
    [InlineData(4, 1, 2, 3, 14L)]               // a side that reaches one texel stays one
    public void A_texture_counts_every_level_of_its_chain(int w, int h, int bytesPerTexel, int levels, long bytes)
    {
        Assert.Equal(bytes, RunStats.TextureBytes(w, h, bytesPerTexel, levels));
    }
}
