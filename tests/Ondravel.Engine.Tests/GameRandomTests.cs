/*
 * Checks GameRandom through generators built with fixed seeds, so a passing draw count passes
 * again on the next run. One test compares whole sequences between seeds; the others pin the ends
 * of a range, where whole numbers and reals follow different rules.
 */
namespace Ondravel.Engine.Tests;

public sealed class GameRandomTests
{
    [Fact]
    public void SameSeedDrawsTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        int[] first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    [Fact]
    public void WholeNumbersNeverReachTheUpperBoundAndRealsStayWithinBothEnds()
    {
        var random = new GameRandom(7);
        var whole = new HashSet<int>();
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            whole.Add(random.Range(1, 5));
            float real = random.Range(0.6f, 1.2f);
            low = MathF.Min(low, real);
            high = MathF.Max(high, real);
        }
        Assert.True(whole.SetEquals([1, 2, 3, 4]), "whole numbers drawn from [1, 5): " + string.Join(",", whole.Order()));
        // The window of 0.001 is 1/600 of the range, so 20000 draws should land in it about 33
        // times; a range that stopped short of either end would miss it.
        Assert.InRange(low, 0.6f, 0.601f);
        Assert.InRange(high, 1.199f, 1.2f);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void EmptyWholeRangeGivesItsLowerBound(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void RealRangeOfOnePointGivesThatPoint() => Assert.Equal(2.5f, new GameRandom(1).Range(2.5f, 2.5f));
}
