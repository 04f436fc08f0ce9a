/*
 * Checks the operators of ScientificFloat, a mantissa (Prefix) times ten to an exponent (Power).
 * Results must come out normalised, and at the ends of the int exponent range they saturate or
 * drop to zero instead of wrapping. When one operand is too small to matter, addition and
 * subtraction may hand back an operand object itself, so some tests compare references, not
 * values.
 */
using Game.Ui;

namespace Game.Tests.Ui;

public sealed class ScientificFloatArithmeticTests
{
    [Fact]
    public void Add_OperandsMoreThanThirtyDecadesApart_ReturnsLargerOperandItself()
    {
        // A gap of 40 decades is far beyond float precision, so the sum is the larger operand, not
        // a copy.
        var big = new ScientificFloat(1f, 40);
        var one = new ScientificFloat(1f, 0);

        Assert.Same(big, big + one);
        Assert.Same(big, one + big);
    }

    [Fact]
    public void Add_OperandsThirtyDecadesApart_MakesNewSum()
    {
        // A gap of exactly 30 is still added. The 1 is lost in float precision, but the result is
        // a new object.
        var big = new ScientificFloat(1f, 30);

        ScientificFloat sum = big + new ScientificFloat(1f, 0);

        Assert.NotSame(big, sum);
        ScientificAssert.Is(1f, 30, sum);
    }

    /// <summary>
    /// 5E3 + 5E3 gives a mantissa of 10, which carries to 1E4. At the largest exponent there is no
    /// room to carry, so the sum is held at 9.99999.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, 5f, 3, 1f, 4)]
    [InlineData(1.5f, 3, 2.5f, 2, 1.75f, 3)]
    [InlineData(-3f, 2, 1f, 2, -2f, 2)]
    [InlineData(5f, 0, -5f, 0, 0f, 0)]
    [InlineData(9f, int.MaxValue, 9f, int.MaxValue, 9.99999f, int.MaxValue)]
    public void Add_NearOperands_GivesNormalisedSum(float pa, int ea, float pb, int eb, float prefix, int power)
    {
        ScientificAssert.Is(prefix, power, new ScientificFloat(pa, ea) + new ScientificFloat(pb, eb));
    }

    [Fact]
    public void AddAndSubtract_ZeroFarFromTheOtherExponent_KeepTheOtherOperand()
    {
        // Zero has exponent 0, which is above -40, so choosing the larger operand by exponent
        // alone would return zero and lose the tiny value.
        var tiny = new ScientificFloat(1f, -40);

        Assert.Same(tiny, tiny + ScientificFloat.Zero);
        Assert.Same(tiny, ScientificFloat.Zero + tiny);
        Assert.Same(tiny, tiny - ScientificFloat.Zero);
        ScientificAssert.Is(-1f, -40, ScientificFloat.Zero - tiny);
    }

    [Fact]
    public void Subtract_FarApart_GivesLargerOperandOrNegatedSubtrahend()
    {
        var big = new ScientificFloat(1f, 40);
        var one = new ScientificFloat(1f, 0);

        Assert.Same(big, big - one);
        // The larger operand is on the right, so the result is a new value with its sign turned.
        ScientificAssert.Is(-1f, 40, one - big);
    }

    /// <summary>
    /// 1E4 - 1 is 9999, which has to shift down to 9.999E3; equal operands give 0E0.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, 1f, 0, 9.999f, 3)]
    [InlineData(5f, 3, 5f, 3, 0f, 0)]
    [InlineData(1f, 0, 3f, 0, -2f, 0)]
    public void Subtract_NearOperands_GivesNormalisedDifference(float pa, int ea, float pb, int eb, float prefix, int power)
    {
        ScientificAssert.Is(prefix, power, new ScientificFloat(pa, ea) - new ScientificFloat(pb, eb));
    }

    /// <summary>
    /// 2E3 * 5E4 gives 10E7, normalised to 1E8. Past the largest exponent the product is capped,
    /// and below the smallest it becomes zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 3, 5f, 4, 1f, 8)]
    [InlineData(-2f, 0, 4f, -3, -8f, -3)]
    [InlineData(3f, 0, 0f, 0, 0f, 0)]
    [InlineData(9.99999f, int.MaxValue, 1f, 1, 9.99999f, int.MaxValue)]
    [InlineData(9.99999f, int.MinValue, 1f, -1, 0f, 0)]
    public void Multiply_GivesNormalisedProductAndSaturatesExponent(float pa, int ea, float pb, int eb, float prefix, int power)
    {
        ScientificAssert.Is(prefix, power, new ScientificFloat(pa, ea) * new ScientificFloat(pb, eb), 1e-5f);
    }

    [Fact]
    public void Multiply_UnnormalisedMantissasOverflowingSinglePrecision_ClampsInsteadOfNaN()
    {
        // Setting Prefix directly skips normalising. The square, 9E76, is beyond float range, and
        // the expected clamp is 9.99, not the 9.99999 used when the exponent overflows.
        var huge = new ScientificFloat(1f, 0) { Prefix = 3e38f };

        ScientificAssert.Is(9.99f, 0, huge * huge, 1e-5f);
    }

    /// <summary>
    /// Zero over zero is expected to be zero, unlike a non-zero dividend, which throws. Dividing by
    /// an exponent of int.MinValue needs 2147483648, one more than an int holds, so the result is
    /// capped.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, 4f, 0, 2.5f, 3)]
    [InlineData(1f, 0, 3f, 0, 3.3333333f, -1)]
    [InlineData(-6f, 2, 2f, -1, -3f, 3)]
    [InlineData(0f, 0, 0f, 0, 0f, 0)]
    [InlineData(5f, int.MaxValue, 2f, -5, 2.5f, int.MaxValue)]
    [InlineData(1f, 0, 1f, int.MinValue, 9.99999f, int.MaxValue)]
    [InlineData(1f, int.MinValue, 1f, 1, 0f, 0)]
    public void Divide_GivesNormalisedQuotient(float pa, int ea, float pb, int eb, float prefix, int power)
    {
        ScientificAssert.Is(prefix, power, new ScientificFloat(pa, ea) / new ScientificFloat(pb, eb));
    }

    [Fact]
    public void DivideAndRemainder_ByZeroMantissa_ThrowDivideByZero()
    {
        var five = new ScientificFloat(5f, 0);
        // Power is set afterwards because the constructor turns a zero mantissa into 0E0. The
        // operators must recognise zero by its mantissa whatever the exponent.
        var zero = new ScientificFloat(0f, 0) { Power = 3 };

        Assert.Throws<DivideByZeroException>(() => five / zero);
        Assert.Throws<DivideByZeroException>(() => five % zero);
    }

    /// <summary>
    /// The remainder keeps the dividend's sign, so -7 % 2 is -1, and a dividend smaller than the
    /// divisor comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 1)]
    [InlineData(7.5, 2, 1.5)]
    [InlineData(1, 3, 1)]
    [InlineData(100, 7, 2)]
    [InlineData(-7, 2, -1)]
    [InlineData(12345, 100, 45)]
    [InlineData(1234567, 1000, 567)]
    [InlineData(1e-40, 1, 1e-40)]
    public void Remainder_GivesWhatIsLeftAfterWholeQuotient(double a, double b, double expected)
    {
        // The tolerance is loose because subtracting the whole part cancels leading digits:
        // 1234567 - 1234000 leaves 567 with few float digits behind it.
        ScientificAssert.Near(expected, (ScientificFloat)a % (ScientificFloat)b, 1e-3);
    }
}
