/*
 * Pins that a layer index counts modulo 32, through four routes: Contains and EqualTo, each on a
 * plain int and on a LayerMask, must agree.
 */
using Engine.Mathematics;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

public sealed class LayerMaskExtensionsTests
{
    /// <summary>
    /// With mask 0b10, index 33 reduces to 1 and hits; index -1 reduces to 31, the sign bit.
    /// </summary>
    [Theory]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 0, false)]
    [InlineData(0b10, 32, false)]
    [InlineData(1, 32, true)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(int.MaxValue, 31, false)]
    [InlineData(0, 5, false)]
    public void Contains_TestsTheBitOfTheIndexModulo32(int mask, int layerIndex, bool expected)
    {
        Assert.Equal(expected, mask.Contains(layerIndex));
        Assert.Equal(expected, mask.EqualTo(layerIndex));
        Assert.Equal(expected, new LayerMask(mask).Contains(layerIndex));
        Assert.Equal(expected, new LayerMask(mask).EqualTo(layerIndex));
    }
}
