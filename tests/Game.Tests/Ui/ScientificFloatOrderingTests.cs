/*
 * Checks that equality, hashing, ordering, Max and Min follow the numeric value of a
 * ScientificFloat, not its raw parts. The hard cases are zero, whose exponent carries no meaning,
 * negative numbers, where a larger exponent means a smaller value, and null operands.
 */
using Game.Ui;

namespace Game.Tests.Ui;

public sealed class ScientificFloatOrderingTests
{
    [Fact]
    public void Equality_ZeroMantissasWithDifferentExponents_AreEqualWithSameHash()
    {
        // Setting Power directly leaves a zero with exponent 5. It must equal 0E0 and share its
        // hash, or lookups in hashed collections would miss it.
        var zeroAtFive = new ScientificFloat { Power = 5 };
        var zero = new ScientificFloat(0f, 0);

        Assert.True(zeroAtFive == zero);
        Assert.False(zeroAtFive != zero);
        Assert.True(zeroAtFive.Equals(zero));
        Assert.Equal(zero.GetHashCode(), zeroAtFive.GetHashCode());
        Assert.True(zeroAtFive <= zero && zeroAtFive >= zero);
        Assert.False(zeroAtFive < zero || zeroAtFive > zero);
    }

    [Fact]
    public void Equality_WithAbsentValues_TrueOnlyWhenBothAbsent()
    {
        ScientificFloat? none = null;
        var one = new ScientificFloat(1f, 0);

        Assert.True(none == null);
        Assert.False(one == none);
        Assert.False(none == one);
        Assert.True(one != none);
        Assert.False(one.Equals(none));
        // A value sorts after null, as is usual in .NET.
        Assert.Equal(1, one.CompareTo(none));
    }

    [Fact]
    public void Equality_SameMantissaDifferentExponent_NotEqual()
    {
        Assert.False(new ScientificFloat(1.5f, 3) == new ScientificFloat(1.5f, 4));
        Assert.True(new ScientificFloat(1.5f, 3) == new ScientificFloat(1.5f, 3));
    }

    /// <summary>
    /// Comparing exponents first is not enough: 0.005 has exponent -3, below zero's 0, yet is
    /// larger than zero, and -1e10 is below -1e9.
    /// </summary>
    [Theory]
    [InlineData(1, 2, -1)]
    [InlineData(1e5, 9e4, 1)]
    [InlineData(2.5, 2.5, 0)]
    [InlineData(0, 0.005, -1)]
    [InlineData(0.005, 0, 1)]
    [InlineData(0, -1, 1)]
    [InlineData(-500, 3, -1)]
    [InlineData(-5, -3, -1)]
    [InlineData(-1e10, -1e9, -1)]
    [InlineData(-0.001, -1000, 1)]
    public void Comparison_AllOperators_FollowSignedValues(double a, double b, int expected)
    {
        ScientificFloat x = a;
        ScientificFloat y = b;

        // Only the sign of CompareTo matters, so its size is removed before comparing.
        Assert.Equal(expected, Math.Sign(x.CompareTo(y)));
        Assert.Equal(expected < 0, x < y);
        Assert.Equal(expected > 0, x > y);
        Assert.Equal(expected <= 0, x <= y);
        Assert.Equal(expected >= 0, x >= y);
        Assert.Equal(expected == 0, x == y);
    }

    [Fact]
    public void MaxAndMin_ReturnOperandObjects()
    {
        var small = new ScientificFloat(1f, 2);
        var large = new ScientificFloat(1f, 3);
        var sameAsSmall = new ScientificFloat(1f, 2);

        Assert.Same(large, ScientificFloat.Max(large, small));
        Assert.Same(large, ScientificFloat.Max(small, large));
        Assert.Same(small, ScientificFloat.Min(large, small));
        Assert.Same(small, ScientificFloat.Min(small, large));
        // On a tie Max returns the second operand and Min the first, which can be seen only by
        // reference.
        Assert.Same(sameAsSmall, ScientificFloat.Max(small, sameAsSmall));
        Assert.Same(small, ScientificFloat.Min(small, sameAsSmall));
    }
}
