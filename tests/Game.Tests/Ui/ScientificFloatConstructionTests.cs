/*
 * Covers how a ScientificFloat is built and changed. The constructor normalises what it accepts
 * and throws for the rest, while writing Prefix or Power directly stores the value as given and
 * raises PropertyChanged if it differs.
 */
using Game.Ui;

namespace Game.Tests.Ui;

public sealed class ScientificFloatConstructionTests
{
    /// <summary>
    /// Mantissas of 10 or more shift up (950 gives 9.5E2); below 1 the accepted cases are 0.1, 0.01
    /// and 0.001. Values just under a power of ten, such as 99.99999, must not round up to a
    /// mantissa of 10. At the exponent limits the result is capped or becomes zero.
    /// </summary>
    [Theory]
    [InlineData(950f, 0, 9.5f, 2)]
    [InlineData(-950f, 0, -9.5f, 2)]
    [InlineData(0f, 7, 0f, 0)]
    [InlineData(0.1f, 3, 1f, 2)]
    [InlineData(0.001f, 0, 1f, -3)]
    [InlineData(-0.01f, 5, -1f, 3)]
    [InlineData(5f, 3, 5f, 3)]
    [InlineData(1f, -7, 1f, -7)]
    [InlineData(1e30f, 0, 1f, 30)]
    [InlineData(3.4e38f, -38, 3.4f, 0)]
    [InlineData(99.99999f, 0, 9.999999f, 1)]
    [InlineData(999999.94f, 0, 9.9999994f, 5)]
    [InlineData(10f, int.MaxValue, 9.99999f, int.MaxValue)]
    [InlineData(-10f, int.MaxValue, -9.99999f, int.MaxValue)]
    [InlineData(0.1f, int.MinValue, 0f, 0)]
    public void Construct_AnyAcceptedMantissa_IsNormalised(float prefix, int power, float expectedPrefix, int expectedPower)
    {
        ScientificAssert.Is(expectedPrefix, expectedPower, new ScientificFloat(prefix, power));
    }

    /// <summary>
    /// Fractions that are not a power of ten are refused, not shifted.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(0.05f)]
    [InlineData(0.123f)]
    public void Construct_MantissaBelowOneNotPowerOfTen_ThrowsArgumentError(float prefix)
    {
        var error = Assert.Throws<ArgumentException>(() => new ScientificFloat(prefix, 0));

        Assert.StartsWith("Prefix of a scientific expression should be higher than 1!", error.Message);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Construct_NonFiniteMantissa_ThrowsOutOfRange(float prefix)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScientificFloat(prefix, 0));
    }

    [Fact]
    public void NamedValues_EachRead_AreNewObjectsWithFixedParts()
    {
        ScientificAssert.Is(0f, 0, ScientificFloat.Zero, 0f);
        ScientificAssert.Is(0f, 0, new ScientificFloat(), 0f);
        ScientificAssert.Is(9.99999f, int.MaxValue, ScientificFloat.MaxValue, 0f);
        // MinValue is positive: the smallest exponent, not the most negative number.
        ScientificAssert.Is(9.99999f, int.MinValue, ScientificFloat.MinValue, 0f);

        // Instances can be changed, so a shared object would let one caller alter the constant for
        // others.
        Assert.NotSame(ScientificFloat.Zero, ScientificFloat.Zero);
        Assert.NotSame(ScientificFloat.MaxValue, ScientificFloat.MaxValue);
        Assert.NotSame(ScientificFloat.MinValue, ScientificFloat.MinValue);
    }

    [Fact]
    public void PrefixAndPower_WrittenDirectly_StoreUnnormalisedAndRaiseOnlyOnChange()
    {
        var value = new ScientificFloat(2f, 1);
        int raised = 0;
        value.PropertyChanged += () => raised++;

        // Writing the value already held must not raise the event.
        value.Prefix = 2f;
        value.Power = 1;
        Assert.Equal(0, raised);

        value.Prefix = 50f;
        value.Power = -4;
        Assert.Equal(2, raised);
        ScientificAssert.Is(50f, -4, value, 0f);
    }
}
