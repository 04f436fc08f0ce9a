/*
 * Gives the ScientificFloat tests checks that look at mantissa and exponent separately, or at the
 * value as a double, and print both parts on failure.
 */
using Game.Ui;

namespace Game.Tests.Ui;

internal static class ScientificAssert
{
    /// <summary>Asserts the exponent exactly and the mantissa within <paramref name="tolerance"/>.</summary>
    public static void Is(float prefix, int power, ScientificFloat actual, float tolerance = 1e-6f)
    {
        Assert.True(
            actual.Power == power && MathF.Abs(actual.Prefix - prefix) <= tolerance,
            $"expected {prefix:R}E{power}, got {actual.Prefix:R}E{actual.Power}");
    }

    /// <summary>Asserts the value as a double, relative to its size.</summary>
    public static void Near(double expected, ScientificFloat actual, double relative = 1e-5)
    {
        // The tolerance scales with the expected value, so an expected 0 allows no difference at
        // all.
        double value = actual.ToDouble();
        Assert.True(
            Math.Abs(value - expected) <= relative * Math.Abs(expected),
            $"expected {expected:R}, got {value:R} ({actual.Prefix:R}E{actual.Power})");
    }

    public static void IsNormalised(ScientificFloat value)
    {
        // Zero has one normal form, 0E0; other values need a mantissa from 1 up to but not
        // including 10.
        float magnitude = MathF.Abs(value.Prefix);
        Assert.True(
            (magnitude == 0f && value.Power == 0) || (magnitude >= 1f && magnitude < 10f),
            $"{value.Prefix:R}E{value.Power} is not normalised");
    }
}
