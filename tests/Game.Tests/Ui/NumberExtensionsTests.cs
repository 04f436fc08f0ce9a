/*
 * Checks that Clamp limits a value to the range between two edges given in either order, for int
 * and float.
 */
using Game.Ui;

namespace Game.Tests.Ui;

public sealed class NumberExtensionsTests
{
    /// <summary>
    /// Swapped edges give the same result: 12 becomes 10 for both 10, 0 and 0, 10. Equal edges
    /// leave one possible value.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0, 5)]
    [InlineData(12, 10, 0, 10)]
    [InlineData(-3, 10, 0, 0)]
    [InlineData(12, 0, 10, 10)]
    [InlineData(-3, 0, 10, 0)]
    [InlineData(4, 7, 7, 7)]
    public void Clamp_EdgesInEitherOrder_LimitsToRange(int value, int edge1, int edge2, int expected)
    {
        Assert.Equal(expected, value.Clamp(edge1, edge2));
    }

    [Theory]
    [InlineData(0.5f, 1f, -1f, 0.5f)]
    [InlineData(-2.5f, 1f, -1f, -1f)]
    [InlineData(2.5f, 1f, -1f, 1f)]
    public void Clamp_Floats_LimitsToRange(float value, float edge1, float edge2, float expected)
    {
        Assert.Equal(expected, value.Clamp(edge1, edge2));
    }
}
