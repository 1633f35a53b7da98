namespace Brambleport.Tests.Pieces;

public class ColourDrawTests
{
    /// <summary>A random source that fails on an empty or negative integer range.</summary>
    sealed class StrictRandom : IRandomSource
    {
        readonly Random random = new(11);
        public int NextInt(int min, int max) => max > min ? random.Next(min, max) : throw new InvalidOperationException($"range {min}..{max}");
        public double NextDouble() => random.NextDouble();
    }

    [Theory]
    // Counts can drop below zero when pieces that were never counted are destroyed.
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 5, -20, 0 })]
    [InlineData(new[] { -3, -3, -3 })]
    public void A_draw_whose_weights_total_nothing_is_uniform_over_the_level_colours(int[] counts)
    {
        World.Reset();
        Rand.Source = new StrictRandom();
        var field = new Field(new LevelProfile { colorCount = 3 });
        Array.Clear(field.chipsCount);
        counts.CopyTo(field.chipsCount, 0);

        var drawn = new int[6];
        for (int i = 0; i < 3000; i++) drawn[field.GetNewChipId(-1)]++;

        for (int c = 0; c < 3; c++) Assert.InRange(drawn[c], 850, 1150);
        Assert.Equal(0, drawn[3] + drawn[4] + drawn[5]);
    }
}
