/*
 * Checks ScientificFloat's arithmetic, ordering and text form against rules that must hold for
 * random input, with 3000 samples per property. The static generators feed the tests: Values mixes
 * constructed values with converted doubles and longs, while Doubles supplies inputs whose double
 * form serves as the reference. Conversions and text work run in a CultureScope entered inside the
 * lambda, since CsCheck may run samples on threads other than the test's.
 */
using CsCheck;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection("Static state")]
public sealed class ScientificFloatPropertyTests
{
    /// <summary>
    /// Mixes everyday exponents with the full int range, so that combining two powers in * and /
    /// also meets the int limits.
    /// </summary>
    private static readonly Gen<int> Powers = Gen.OneOf(Gen.Int[-40, 40], Gen.Int);

    /// <summary>
    /// Below 1 in magnitude only powers of ten are drawn, 0.1 down to 1E-30; a mantissa such as 0.5
    /// is one that parsing rejects with an ArgumentException.
    /// </summary>
    private static readonly Gen<float> AcceptedMantissas = Gen.OneOf(
        Gen.Float.Where(f => float.IsFinite(f) && MathF.Abs(f) >= 1f),
        Gen.Float[-10f, 10f].Where(f => MathF.Abs(f) >= 1f),
        Gen.Int[1, 30].Select(j => (float)Math.Pow(10, -j)));

    private static readonly Gen<ScientificFloat> Values = Gen.OneOf(
        Gen.Select(AcceptedMantissas, Powers, (prefix, power) => new ScientificFloat(prefix, power)),
        Gen.Double.Where(double.IsFinite).Select(d => CultureScope.Run("en-US", () => d.Scientify())),
        Gen.Long.Select(n => CultureScope.Run("en-US", () => (ScientificFloat)n)));

    private static readonly Gen<string> Cultures = Gen.OneOfConst("en-US", "de-DE", "tr-TR");

    /// <summary>
    /// Zero is let in, but other magnitudes outside 1E-300 to 1E300 are dropped to keep clear of
    /// double's limits. The constants make equal pairs likely, which the ordering test needs for
    /// its == case.
    /// </summary>
    private static readonly Gen<double> Doubles = Gen.OneOf(
        Gen.Double.Where(d => d == 0 || (Math.Abs(d) > 1e-300 && Math.Abs(d) < 1e300)),
        Gen.Double[-1000, 1000],
        Gen.Double[0, 2e6],
        Gen.OneOfConst(0d, 1d, -1d, 0.005, 1000d));

    [Fact]
    public void EveryConstructedValue_OtherThanZero_HasMantissaFromOneToBelowTen()
    {
        Gen.Select(Values, Values).Sample((a, b) =>
        {
            ScientificAssert.IsNormalised(a);
            ScientificAssert.IsNormalised(b);
            ScientificAssert.IsNormalised(a + b);
            ScientificAssert.IsNormalised(a - b);
            ScientificAssert.IsNormalised(a * b);
            if (b.Prefix != 0f)
            {
                ScientificAssert.IsNormalised(a / b);
                ScientificAssert.IsNormalised(a % b);
            }
        }, iter: 3000);
    }

    [Fact]
    public void ParseScientificFloatString_OfToString_GivesValueBack()
    {
        Gen.Select(Values, Cultures).Sample((value, culture) => CultureScope.Run(culture, () =>
        {
            ScientificFloat back = value.ToString().ParseScientificFloatString();

            // Both parts are compared without tolerance, so the text must carry enough digits to
            // restore the exact float.
            Assert.Equal(value.Power, back.Power);
            Assert.Equal(value.Prefix, back.Prefix);
        }), iter: 3000);
    }

    [Fact]
    public void Ordering_AgreesWithFiniteDoubleValues_IncludingNonNegative()
    {
        Gen.Select(Doubles, Doubles).Sample((a, b) => CultureScope.Run("en-US", () =>
        {
            ScientificFloat x = a;
            ScientificFloat y = b;
            double dx = x.ToDouble();
            double dy = y.ToDouble();
            if (!double.IsFinite(dx) || !double.IsFinite(dy))
            {
                return;
            }

            int expected = Math.Sign(dx.CompareTo(dy));
            Assert.Equal(expected, Math.Sign(x.CompareTo(y)));
            Assert.Equal(dx < dy, x < y);
            Assert.Equal(dx > dy, x > y);
            Assert.Equal(dx <= dy, x <= y);
            Assert.Equal(dx >= dy, x >= y);
            Assert.Equal(dx == dy, x == y);
        }), iter: 3000);
    }

    [Fact]
    public void Arithmetic_AgreesWithDoubleArithmetic_WithinSinglePrecision()
    {
        Gen<double> moderate = Gen.OneOf(Gen.Double[-1e20, 1e20], Gen.Double[-100, 100], Gen.Double[1e-12, 1e-6]);

        Gen.Select(moderate, moderate).Sample((a, b) => CultureScope.Run("en-US", () =>
        {
            // The reference is computed from x and y after conversion, not from a and b, so
            // precision lost in converting is not blamed on the operators.
            ScientificFloat x = a;
            ScientificFloat y = b;
            double dx = x.ToDouble();
            double dy = y.ToDouble();
            // Sums are judged against the larger operand because cancellation can leave a result
            // far smaller than the rounding in its inputs: for 100 and 99.9999 the allowed error
            // is 1e-6 × 100 = 0.0001.
            double scale = Math.Max(Math.Abs(dx), Math.Abs(dy));

            AssertClose(dx + dy, (x + y).ToDouble(), 1e-6 * scale);
            AssertClose(dx - dy, (x - y).ToDouble(), 1e-6 * scale);
            AssertClose(dx * dy, (x * y).ToDouble(), 1e-6 * Math.Abs(dx * dy));
            if (dy != 0)
            {
                AssertClose(dx / dy, (x / y).ToDouble(), 1e-6 * Math.Abs(dx / dy));
            }
        }), iter: 3000);
    }

    /// <summary>
    /// A NaN result fails here, since comparing NaN with &lt;= gives false; a tolerance of 0 still
    /// accepts an exact match.
    /// </summary>
    private static void AssertClose(double expected, double actual, double tolerance) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R}");
}
