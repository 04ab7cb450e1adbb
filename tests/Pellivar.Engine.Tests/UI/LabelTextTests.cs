/*
 * Checks number formatting and text caching for labels, comparing references where a repeated
 * request must give back the same string.
 */
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class LabelTextTests : EngineTest
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(42, "42")]
    [InlineData(9_999, "9999")]
    [InlineData(10_000, "10000")]
    [InlineData(-3, "-3")]
    [InlineData(int.MinValue, "-2147483648")]
    public void DecimalTextWritesInvariantDigits(int value, string expected) => Assert.Equal(expected, DecimalText.Of(value));

    /// <summary>
    /// Equal text is not enough here; both calls must return one object.
    /// </summary>
    [Fact]
    public void ASmallNumberIsTheSameStringEveryTime() => Assert.Same(DecimalText.Of(317), DecimalText.Of(317));

    [Fact]
    public void ACacheFormatsEachKeyOnce()
    {
        var memo = new TextCache<(int, int)>();
        var formatted = 0;
        string Format((int, int) k)
        {
            formatted++;
            return $"{k.Item1}/{k.Item2}";
        }

        var first = memo.For((3, 5), Format);
        Assert.Same(first, memo.For((3, 5), Format));
        Assert.Equal("4/5", memo.For((4, 5), Format));
        // Another key was used in between, so a cache that remembers just its latest entry would
        // fail. Two keys mean two calls of Format.
        Assert.Same(first, memo.For((3, 5), Format));
        Assert.Equal(2, formatted);
    }
}
