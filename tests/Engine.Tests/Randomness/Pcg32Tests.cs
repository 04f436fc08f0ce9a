/*
 * Checks the PCG32 generator against known reference outputs and checks that bounded draws stay
 * below their bound.
 */
using Engine.Randomness;

namespace Engine.Tests.Randomness;

public sealed class Pcg32Tests
{
    [Fact]
    public void Seed42Stream54_MatchesTheReferenceImplementationOutput()
    {
        // First outputs of the reference pcg32 demo for pcg32_srandom(42, 54).
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        var generator = new Pcg32(42, 54);

        // ToArray runs the query once and in order, so the generator advances exactly one step for
        // each expected value.
        var actual = expected.Select(_ => generator.NextUInt()).ToArray();

        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(3u)]
    [InlineData(10u)]
    [InlineData(0x8000_0001u)]
    [InlineData(uint.MaxValue)]
    public void NextBelow_StaysBelowTheBound(uint bound)
    {
        var generator = new Pcg32(7, 11);
        for (int i = 0; i < 10_000; i++)
        {
            // InRange includes both ends, so the upper limit is bound - 1; for a bound of 1 the
            // one allowed result is 0.
            Assert.InRange(generator.NextBelow(bound), 0u, bound - 1);
        }
    }
}
