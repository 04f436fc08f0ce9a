/*
 * Pins down how ScientificFloat rounds its mantissa and how it draws a random value around itself.
 * Round and FloorToInt change the object they are called on and return that same object, while
 * Random leaves it alone and returns a new one.
 */
using Game.Ui;

namespace Game.Tests.Ui;

public sealed class ScientificFloatRoundingTests
{
    /// <summary>
    /// The digits kept are the smaller of the argument and the exponent's magnitude: power 1 with
    /// digits 2 turns 1.2345 into 1.2, and power 0 turns 2.5 into 2, the even neighbour. The power
    /// stays as it is, so 9.996 becomes 10 and not 1 with a higher power. int.MinValue is covered
    /// because its magnitude does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(1.2345f, 5, 2, 1.23f)]
    [InlineData(9.996f, 5, 2, 10f)]
    [InlineData(1.125f, 5, 2, 1.12f)]
    [InlineData(2.5f, 0, 3, 2f)]
    [InlineData(1.5f, 0, 3, 2f)]
    [InlineData(1.2345f, 1, 2, 1.2f)]
    [InlineData(1.2345f, -1, 3, 1.2f)]
    [InlineData(-1.2355f, 4, 3, -1.236f)]
    [InlineData(1.2345f, int.MinValue, 2, 1.23f)]
    [InlineData(1.2345f, 9, 400, 1.2345f)]
    public void Round_CutsMantissaToFewerOfDigitsAndExponent_HalfToEven(float prefix, int power, int digits, float expected)
    {
        var value = new ScientificFloat(prefix, power);

        ScientificFloat result = value.Round(digits);

        Assert.Same(value, result);
        Assert.Equal(expected, value.Prefix);
        Assert.Equal(power, value.Power);
    }

    /// <summary>
    /// Rounding goes towards negative infinity, so -1.231 becomes -1.24. The exponent limits the
    /// digits here too: 9.999 at power 0 keeps none and gives 9.
    /// </summary>
    [Theory]
    [InlineData(1.239f, 5, 2, 1.23f)]
    [InlineData(-1.231f, 5, 2, -1.24f)]
    [InlineData(9.999f, 0, 2, 9f)]
    [InlineData(4.56f, 1, 3, 4.5f)]
    public void FloorToInt_RoundsMantissaDown(float prefix, int power, int digits, float expected)
    {
        var value = new ScientificFloat(prefix, power);

        ScientificFloat result = value.FloorToInt(digits);

        Assert.Same(value, result);
        Assert.Equal(expected, value.Prefix);
        Assert.Equal(power, value.Power);
    }

    [Fact]
    public void Random_ManyDraws_StayInFactorRangeAndVary()
    {
        var value = new ScientificFloat(1f, 3);
        var seen = new HashSet<double>();

        for (int draw = 0; draw < 200; draw++)
        {
            // The arguments are the shares below and above the value: 1000 × (1 - 0.1) = 900 up to
            // 1000 × (1 + 0.2) = 1200. The check adds a relative slack of 1e-6 for single
            // precision.
            ScientificFloat result = value.Random(0.1f, 0.2f);
            double drawn = result.ToDouble();
            Assert.NotSame(value, result);
            Assert.InRange(drawn, 900 * (1 - 1e-6), 1200 * (1 + 1e-6));
            seen.Add(drawn);
        }

        Assert.True(seen.Count > 1, "every draw gave the same factor");
        ScientificAssert.Is(1f, 3, value, 0f);
    }
}
