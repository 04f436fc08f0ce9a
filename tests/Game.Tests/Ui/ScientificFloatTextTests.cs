/*
 * Covers the ways a ScientificFloat meets text and other number types: ToString and its parser,
 * the digit-only parser, Scientify, the conversion operators and the short display form from
 * Beautify. Because decimal marks and signs depend on the current culture, the tests that read or
 * write text hold a CultureScope for their whole body. Expected values are given as mantissa and
 * power, so a case shows both the normalising and the rounding of its input.
 */
using Game.Ui;

namespace Game.Tests.Ui;

[Collection("Static state")]
public sealed class ScientificFloatTextTests
{
    /// <summary>
    /// Only the mantissa follows the culture's decimal mark. The exponent always carries a sign,
    /// also for zero, which is written 0E+0.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1.5f, 3, "1.5E+3")]
    [InlineData("en-US", 2f, -5, "2E-5")]
    [InlineData("en-US", 0f, 0, "0E+0")]
    [InlineData("en-US", -9.5f, 2, "-9.5E+2")]
    [InlineData("de-DE", 1.5f, 3, "1,5E+3")]
    [InlineData("tr-TR", 2.25f, -12, "2,25E-12")]
    public void ToString_WritesCultureMantissaAndSignedExponent(string culture, float prefix, int power, string expected)
    {
        using var scope = new CultureScope(culture);

        Assert.Equal(expected, new ScientificFloat(prefix, power).ToString());
    }

    /// <summary>
    /// Input need not be normalised: 950e0 becomes 9.5 with power 2, and a zero mantissa drops its
    /// exponent, so 0e7 has power 0. In 1E+20E+3 the text before the last E is itself a number with
    /// an exponent, giving 20 + 3 = 23. The last two cases put an invisible direction mark before
    /// the minus, which the parser has to accept.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1.5E+3", 1.5f, 3)]
    [InlineData("en-US", "2e-5", 2f, -5)]
    [InlineData("en-US", "0E+0", 0f, 0)]
    [InlineData("en-US", "0e7", 0f, 0)]
    [InlineData("en-US", "950e0", 9.5f, 2)]
    [InlineData("en-US", "-1.25E+4", -1.25f, 4)]
    [InlineData("en-US", "1E+20E+3", 1f, 23)]
    [InlineData("de-DE", "1,5E+3", 1.5f, 3)]
    [InlineData("tr-TR", "1,5E-3", 1.5f, -3)]
    [InlineData("fa-IR", "2E\u200E\u22125", 2f, -5)]
    [InlineData("ar-SA", "2E\u061C-5", 2f, -5)]
    public void ParseScientificFloatString_ReadsMantissaAndExponent(string culture, string text, float prefix, int power)
    {
        using var scope = new CultureScope(culture);

        ScientificAssert.Is(prefix, power, text.ParseScientificFloatString());
    }

    /// <summary>What is written under a culture reads back under it, also where the culture's signs are not ASCII.</summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("ar-SA")]
    [InlineData("ar-EG")]
    [InlineData("fa-IR")]
    [InlineData("he-IL")]
    [InlineData("sv-SE")]
    [InlineData("")]
    public void ParseScientificFloatString_ReadsBackWhatToStringWrites(string culture)
    {
        using var scope = new CultureScope(culture);
        // The list reaches for the edges: zero, the largest value, and exponents at int.MaxValue
        // and one above int.MinValue, whose text must not overflow when read back.
        ScientificFloat[] values =
        [
            new(1.5f, 3), new(2f, -5), new(-9.5f, 2), new(-1.25f, -300), new(7.123456f, 0),
            new(), ScientificFloat.MaxValue, new(-3f, int.MaxValue), new(1f, int.MinValue + 1),
        ];

        foreach (var value in values)
        {
            var text = value.ToString();
            Assert.True(text.ParseScientificFloatString() == value, $"'{text}' read back as {text.ParseScientificFloatString()}");
        }
    }

    [Theory]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void ToString_WritesTheExponentTheSameUnderEveryCulture(string culture)
    {
        using var scope = new CultureScope(culture);

        // Only the ending is compared, as the mantissa's decimal mark may differ by culture. The
        // sign must be a plain ASCII + or - even where the culture's own minus sign is not.
        Assert.EndsWith("E+3", new ScientificFloat(1.5f, 3).ToString());
        Assert.EndsWith("E-5", new ScientificFloat(2f, -5).ToString());
    }

    /// <summary>
    /// The exception type tells which step failed: a missing or unreadable part gives
    /// FormatException, an exponent too large for int gives OverflowException, and a mantissa that
    /// reads as a number but is not accepted gives one of the argument exceptions.
    /// </summary>
    [Theory]
    [InlineData("abc", typeof(FormatException))]
    [InlineData("1.5", typeof(FormatException))]
    [InlineData("1.5E", typeof(FormatException))]
    [InlineData("E5", typeof(FormatException))]
    [InlineData("1.5E+x", typeof(FormatException))]
    [InlineData("1E99999999999", typeof(OverflowException))]
    [InlineData("0.5e0", typeof(ArgumentException))]
    [InlineData("∞e0", typeof(ArgumentOutOfRangeException))]
    public void ParseScientificFloatString_BadText_ThrowsParseOrArgumentError(string text, Type error)
    {
        using var scope = new CultureScope("en-US");

        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass for
        // the ArgumentException expected of 0.5e0, although it derives from it.
        Assert.Throws(error, () => text.ParseScientificFloatString());
    }

    /// <summary>
    /// Digits after the sixth are cut, not rounded: 123456789 gives 1.23456, where rounding would
    /// give 1.23457. The power is the digit count less one after leading zeros are dropped, so 0042
    /// has power 1. The whole text must be digits; 123456xyz gives zero although its first six
    /// characters are fine.
    /// </summary>
    [Theory]
    [InlineData("123456789", 1.23456f, 8)]
    [InlineData("100000", 1f, 5)]
    [InlineData("42", 4.2f, 1)]
    [InlineData("7", 7f, 0)]
    [InlineData("0042", 4.2f, 1)]
    [InlineData("0", 0f, 0)]
    [InlineData("000", 0f, 0)]
    [InlineData("", 0f, 0)]
    [InlineData("12a", 0f, 0)]
    [InlineData("123456xyz", 0f, 0)]
    [InlineData("-5", 0f, 0)]
    [InlineData(" 5", 0f, 0)]
    [InlineData("1,234", 0f, 0)]
    public void ParseScientificFloat_Digits_KeepsSixSignificantDigitsAndOtherTextIsZero(string text, float prefix, int power)
    {
        using var scope = new CultureScope("en-US");

        ScientificAssert.Is(prefix, power, text.ParseScientificFloat());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void Scientify_UnderCulture_ReadsMantissaAndExponent(string culture)
    {
        using var scope = new CultureScope(culture);

        ScientificAssert.Is(1.2345f, 3, 1234.5f.Scientify());
        ScientificAssert.Is(-1.25f, -3, (-0.00125f).Scientify());
        ScientificAssert.Is(1f, 300, 1e300.Scientify());
        // The number has 29 digits, hence power 28, and its mantissa is rounded to seven
        // significant digits: 1.2345678… becomes 1.234568.
        ScientificAssert.Is(1.234568f, 28, 12345678901234567890123456789m.Scientify());
        ScientificAssert.Is(-7.922816f, 28, decimal.MinValue.Scientify());
    }

    [Fact]
    public void Scientify_AtMostSmallestPositive_IsZero()
    {
        using var scope = new CultureScope("en-US");

        ScientificAssert.Is(0f, 0, 0f.Scientify(), 0f);
        ScientificAssert.Is(0f, 0, float.Epsilon.Scientify(), 0f);
        ScientificAssert.Is(0f, 0, (-float.Epsilon).Scientify(), 0f);
        ScientificAssert.Is(0f, 0, double.Epsilon.Scientify(), 0f);
        ScientificAssert.Is(0f, 0, 0m.Scientify(), 0f);
        // Twice the smallest float is the first value above the cut-off, so it must survive with
        // its mantissa and not collapse to zero.
        ScientificAssert.Is(2.802597f, -45, (2 * float.Epsilon).Scientify());
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Scientify_NonFinite_ThrowsParseError(float value)
    {
        using var scope = new CultureScope("en-US");

        // The type is FormatException, as for text without an exponent, and not the
        // ArgumentOutOfRangeException that parsing an infinite mantissa gives.
        Assert.Throws<FormatException>(() => value.Scientify());
        Assert.Throws<FormatException>(() => ((double)value).Scientify());
    }

    [Fact]
    public void ImplicitConversions_GoThroughScientificText()
    {
        // German is used because it swaps the two marks: a mantissa written with a point but read
        // under this culture would take the point as a group separator, turning 1.234 into 1234.
        using var scope = new CultureScope("de-DE");

        ScientificAssert.Is(1.234f, 3, 1234);
        // Negating int.MinValue overflows an int, so the conversion cannot rely on taking the
        // absolute value in that type.
        ScientificAssert.Is(-2.147484f, 9, int.MinValue);
        ScientificAssert.Is(9.223372f, 18, long.MaxValue);
        ScientificAssert.Is(5f, -1, 0.5m);
        ScientificAssert.Is(1.5f, 6, 1.5e6);
        ScientificAssert.Is(2.5f, -2, 0.025f);
    }

    [Fact]
    public void ExplicitConversions_GiveDoubleAndTruncatedUnsigned()
    {
        Assert.Equal(1500d, (double)new ScientificFloat(1.5f, 3));
        Assert.Equal(double.PositiveInfinity, (double)ScientificFloat.MaxValue);
        Assert.Equal(double.NegativeInfinity, (double)new ScientificFloat(-1f, 400));
        // MinValue becomes 0 and not negative infinity, so unlike double.MinValue it is not the
        // most negative number.
        Assert.Equal(0d, (double)ScientificFloat.MinValue);
        // A zero mantissa must win over the power: multiplying 0 by a 10^400 that overflowed to
        // infinity would give NaN.
        Assert.Equal(0d, (double)new ScientificFloat { Power = 400 });
        Assert.Equal(1500UL, (ulong)new ScientificFloat(1.5f, 3));
        Assert.Equal(1UL, (ulong)new ScientificFloat(1.9f, 0));
        // The unsigned conversion clamps at both ends, to 0 for negative values and to
        // ulong.MaxValue for those too large, and drops the fraction in between.
        Assert.Equal(0UL, (ulong)new ScientificFloat(-1.5f, 3));
        Assert.Equal(ulong.MaxValue, (ulong)ScientificFloat.MaxValue);
    }

    /// <summary>
    /// The suffix moves on every three powers: k, m, b and t for 3 to 12, then letter pairs from aa
    /// at 15. There are 26 × 26 = 676 pairs, so zz falls at 15 + 675 × 3 = 2040 and aaa at 2043;
    /// after 17576 triples, aaaa falls at 2043 + 17576 × 3 = 54771. Below 1000 no decimals are
    /// shown, so 999.6 rounds to 1,000 without gaining a k.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 2, 2, "999")]
    [InlineData(9.996f, 2, 2, "1,000")]
    [InlineData(4f, -1, 2, "0")]
    [InlineData(1f, 3, 2, "1k")]
    [InlineData(1.234f, 3, 2, "1.23k")]
    [InlineData(1.234f, 3, 0, "1k")]
    [InlineData(1.234f, 3, 3, "1.234k")]
    [InlineData(2.5f, 4, 2, "25k")]
    [InlineData(-1.5f, 3, 2, "-1.5k")]
    [InlineData(1.5f, 6, 2, "1.5m")]
    [InlineData(1.234567f, 8, 2, "123.46m")]
    [InlineData(1f, 9, 2, "1b")]
    [InlineData(1f, 12, 2, "1t")]
    [InlineData(1f, 15, 2, "1aa")]
    [InlineData(1.5f, 16, 2, "15aa")]
    [InlineData(1f, 18, 2, "1ab")]
    [InlineData(1f, 90, 2, "1az")]
    [InlineData(1f, 93, 2, "1ba")]
    [InlineData(1f, 2040, 2, "1zz")]
    [InlineData(1f, 2043, 2, "1aaa")]
    [InlineData(1f, 2046, 2, "1aab")]
    [InlineData(1f, 54771, 2, "1aaaa")]
    public void Beautify_ShowsValueWithMagnitudeSuffix(float prefix, int power, int decimals, string expected)
    {
        using var scope = new CultureScope("en-US");

        Assert.Equal(expected, new ScientificFloat(prefix, power).Beautify(decimals));
    }

    [Fact]
    public void Beautify_UnderGerman_UsesCultureMarks()
    {
        using var scope = new CultureScope("de-DE");

        Assert.Equal("1,23k", new ScientificFloat(1.234f, 3).Beautify(2));
        Assert.Equal("1.000", new ScientificFloat(9.996f, 2).Beautify(2));
    }

    [Fact]
    public void Beautify_LargestExponent_SuffixIsLowerCaseLetters()
    {
        using var scope = new CultureScope("en-US");

        string text = ScientificFloat.MaxValue.Beautify(2);

        // Removing the leading digits and point leaves only the suffix, so a stray symbol from an
        // overflowing letter calculation would fail the range check below.
        string suffix = text.TrimStart("0123456789.".ToCharArray());
        Assert.NotEmpty(suffix);
        Assert.All(suffix, letter => Assert.InRange(letter, 'a', 'z'));
    }
}
