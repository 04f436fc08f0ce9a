/*
 * Pins down how KiloFormatter turns a number into short text: up to 9999 in magnitude it stays
 * whole with a group separator, and above that it is cut, not rounded, to one decimal and a
 * letter. A fixed table gives exact texts under three cultures, while random sampling sends other
 * numbers through AssertShowsCutValue, which reads the text back and compares it with the number.
 * TextKey is tied to the same text: two numbers must share a key exactly when they share a text.
 */
using System.Globalization;
using CsCheck;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection("Static state")]
public sealed class KiloFormatterTests
{
    public static TheoryData<string> Cultures => new() { "en-US", "de-DE", "tr-TR" };

    /// <summary>
    /// Pairs each case with each culture, so the same text is expected whether the culture groups
    /// digits with a comma (en-US) or a point (de-DE, tr-TR). The values sit on both sides of each
    /// change of letter. 19,999 must give 19.9K, where rounding would give 20K, and a zero decimal
    /// is dropped, so 10,000 gives 10K.
    /// </summary>
    public static TheoryData<string, long, string> Amounts()
    {
        var cases = new (long Number, string Text)[]
        {
            (0, "0"),
            (7, "7"),
            (999, "999"),
            (9999, "9.999"),
            (-9999, "-9.999"),
            (10_000, "10K"),
            (-10_000, "-10K"),
            (12_345, "12.3K"),
            (-12_345, "-12.3K"),
            (19_999, "19.9K"),
            (999_999, "999.9K"),
            (1_000_000, "1M"),
            (4_560_000, "4.5M"),
            (999_999_999, "999.9M"),
            (1_000_000_000, "1B"),
            (int.MaxValue, "2.1B"),
            (int.MinValue, "-2.1B"),
            (999_999_999_999, "999.9B"),
            (1_000_000_000_000, "1T"),
            (1_234_567_890_123, "1.2T"),
            (long.MaxValue, "9223372T"),
            (long.MinValue, "-9223372T"),
        };

        var data = new TheoryData<string, long, string>();
        // Repeats the names in Cultures, so a new culture has to be added in both places to reach
        // all the theories.
        foreach (string culture in new[] { "en-US", "de-DE", "tr-TR" })
        {
            foreach ((long number, string text) in cases)
            {
                data.Add(culture, number, text);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Amounts))]
    public void KiloFormat_UnderCulture_ShowsCutValueWithPointsAndLetter(string culture, long number, string expected)
    {
        using var scope = new CultureScope(culture);

        Assert.Equal(expected, KiloFormatter.KiloFormat(number));
        // The int overload must agree with the long one; the range check keeps the cast from
        // wrapping.
        if (number is >= int.MinValue and <= int.MaxValue)
        {
            Assert.Equal(expected, KiloFormatter.KiloFormat((int)number));
        }
    }

    [Fact]
    public void KiloFormat_UnderCultureWithSpaceSeparator_KeepsThatSeparator()
    {
        using var scope = new CultureScope("fr-FR");
        // Read from the culture because the exact space character depends on the platform's
        // culture data.
        string groupSeparator = CultureInfo.CurrentCulture.NumberFormat.NumberGroupSeparator;

        Assert.Equal("9" + groupSeparator + "999", KiloFormatter.KiloFormat(9999));
        Assert.Equal("12.3K", KiloFormatter.KiloFormat(12_345));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void KiloFormat_AnyLong_ShowsMagnitudeCutDownToOneDecimal(string culture)
    {
        // Full-range longs are nearly always far above a trillion, so two narrower ranges are
        // mixed in to reach ungrouped numbers and the smaller letters.
        Gen<long> numbers = Gen.OneOf(Gen.Long, Gen.Long[-20_000, 20_000], Gen.Long[-10_000_000_000_000, 10_000_000_000_000]);

        // The sampler runs on its own threads, which do not inherit the test's culture.
        numbers.Sample(number => CultureScope.Run(culture, () => AssertShowsCutValue(number, KiloFormatter.KiloFormat(number))), iter: 3000);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void KiloFormat_AnyInt_ShowsMagnitudeCutDownToOneDecimal(string culture)
    {
        Gen.OneOf(Gen.Int, Gen.Int[-20_000, 20_000])
            .Sample(number => CultureScope.Run(culture, () => AssertShowsCutValue(number, KiloFormatter.KiloFormat(number))), iter: 3000);
    }

    [Fact]
    public void TextKey_IsTheSame_ExactlyWhenTheTextIsTheSame()
    {
        Gen.Select(Gen.OneOf(Gen.Long, Gen.Long[-20_000, 20_000], Gen.Long[-10_000_000_000_000, 10_000_000_000_000]), Gen.Long[-200, 200])
            .Sample((number, step) =>
            {
                // Near the ends of the range the sum may wrap to a distant number, which is
                // harmless because the rule holds for any pair.
                var other = unchecked(number + step);
                var sameText = KiloFormatter.KiloFormat(number) == KiloFormatter.KiloFormat(other);
                Assert.Equal(sameText, KiloFormatter.TextKey(number) == KiloFormatter.TextKey(other));
            }, iter: 5000);
        // Edges that random steps seldom hit: 10,099 and 10,100 differ (10K, 10.1K), while -10,050
        // and -10,099 are both -10K.
        foreach (var (a, b) in new (long, long)[] { (9999, 10_000), (10_099, 10_100), (-10_050, -10_099), (long.MinValue, long.MinValue + 1), (999_999, 1_000_000) })
            Assert.Equal(KiloFormatter.KiloFormat(a) == KiloFormatter.KiloFormat(b), KiloFormatter.TextKey(a) == KiloFormatter.TextKey(b));
    }

    private static void AssertShowsCutValue(long number, string text)
    {
        // Widened to decimal first, since Math.Abs on long.MinValue would overflow.
        decimal magnitude = Math.Abs((decimal)number);
        if (magnitude <= 9999)
        {
            Assert.Equal(number, long.Parse(text.Replace(".", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
            return;
        }

        Assert.Equal(number < 0, text.StartsWith('-'));
        string body = text.TrimStart('-');
        decimal divisor = body[^1] switch
        {
            'K' => 1e3m,
            'M' => 1e6m,
            'B' => 1e9m,
            'T' => 1e12m,
            var letter => throw new Xunit.Sdk.XunitException($"unexpected magnitude letter '{letter}' in {text}"),
        };
        string digits = body[..^1];
        int point = digits.IndexOf('.');
        // With one decimal the point is second from the end: in "12.3" it is at index 2 of length
        // 4.
        Assert.True(point < 0 || point == digits.Length - 2, $"{text} has more than one decimal");
        decimal shown = decimal.Parse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);

        decimal represented = shown * divisor;
        Assert.True(represented <= magnitude, $"{number} shown as {text} is rounded up");
        // For 12,345 the text 12.3K stands for 12,300, and the 45 cut off is below the allowed
        // 100.
        Assert.True(magnitude - represented < divisor / 10, $"{number} shown as {text} cuts more than the second decimal");
        // T is the last letter, so its number may pass 1000, as in 9223372T.
        Assert.True(shown >= 1 && shown < 1000 || body[^1] == 'T', $"{number} shown as {text} uses the wrong letter");
    }
}
