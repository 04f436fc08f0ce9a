using System.Globalization;

namespace Game.Ui;

/// <summary>Conversions, parsing, rounding and display of <see cref="ScientificFloat"/>.</summary>
/// <remarks>Number texts follow the current culture unless a member says otherwise.</remarks>
public static class Extensions
{
    /// <summary>The value through its scientific text ("E" format); zero when |value| ≤ <see cref="float.Epsilon"/>.</summary>
    /// <exception cref="FormatException">The value is infinite or NaN, which has no scientific text.</exception>
    public static ScientificFloat Scientify(this float value) =>
        MathF.Abs(value) <= float.Epsilon
            ? new ScientificFloat()
            : FromScientificText(value.ToString("E", CultureInfo.CurrentCulture));

    /// <summary>The value through its scientific text ("E" format); zero when |value| ≤ <see cref="double.Epsilon"/>.</summary>
    /// <exception cref="FormatException">The value is infinite or NaN, which has no scientific text.</exception>
    public static ScientificFloat Scientify(this double value) =>
        Math.Abs(value) <= double.Epsilon
            ? new ScientificFloat()
            : FromScientificText(value.ToString("E", CultureInfo.CurrentCulture));

    /// <summary>The value through its scientific text ("E" format); zero for 0.</summary>
    public static ScientificFloat Scientify(this decimal value) =>
        value == 0m
            ? new ScientificFloat()
            : FromScientificText(value.ToString("E", CultureInfo.CurrentCulture));

    /// <summary>Reads a string of decimal digits, keeping its first six significant digits.</summary>
    /// <remarks>
    /// "123456789" gives 1.23456 × 10^8. Leading zeros are skipped ("0042" is 42). Anything other than
    /// a non-empty run of the digits 0 to 9, and the text "0", gives zero.
    /// </remarks>
    public static ScientificFloat ParseScientificFloat(this string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        ReadOnlySpan<char> digits = s.AsSpan().TrimStart('0');
        if (digits.Length == 0 || digits.ContainsAnyExceptInRange('0', '9'))
        {
            return new ScientificFloat();
        }

        int head = int.Parse(digits[..Math.Min(6, digits.Length)], NumberStyles.None, CultureInfo.InvariantCulture);
        int decimals = Math.Min(5, digits.Length - 1);
        return new ScientificFloat(head / MathF.Pow(10f, decimals), digits.Length - 1);
    }

    /// <summary>Reads back what <see cref="ScientificFloat.ToString"/> writes: mantissa, "e" or "E", exponent.</summary>
    /// <remarks>The mantissa is read as a culture float, the exponent culture-independently (see <see cref="ScientificFloat.ParseText"/>).</remarks>
    /// <exception cref="FormatException">No exponent, or a part is not a number.</exception>
    /// <exception cref="OverflowException">The exponent is outside the 32-bit range.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The mantissa reads as infinite or NaN.</exception>
    /// <exception cref="ArgumentException">The mantissa normalises below 1 (see the constructor).</exception>
    public static ScientificFloat ParseScientificFloatString(this string s) => ScientificFloat.ParseText(s);

    /// <summary><paramref name="value"/> times a uniformly random factor in [1 − <paramref name="min"/>, <paramref name="max"/> + 1].</summary>
    public static ScientificFloat Random(this ScientificFloat value, float min, float max) =>
        value * RandomRange(1f - min, max + 1f).Scientify();

    /// <summary>
    /// Rounds the mantissa to min(<paramref name="digits"/>, |Power|) decimals, half to even, without
    /// normalising (9.996 to two decimals becomes the mantissa 10); changes and returns <paramref name="value"/>.
    /// </summary>
    public static ScientificFloat Round(this ScientificFloat value, int digits) =>
        Quantise(value, digits, static scaled => MathF.Round(scaled, MidpointRounding.ToEven));

    /// <summary>
    /// Like <see cref="Round"/> but rounds the mantissa down; changes and returns <paramref name="value"/>.
    /// </summary>
    public static ScientificFloat FloorToInt(this ScientificFloat value, int digits) =>
        Quantise(value, digits, MathF.Floor);

    /// <summary>10^Power × Prefix in double precision (infinite when out of range, 0 for a zero mantissa).</summary>
    public static double ToDouble(this ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Prefix == 0f ? 0d : Math.Pow(10, value.Power) * value.Prefix;
    }

    /// <summary>
    /// Display text: below 1000 the whole value with thousands separators; from 1000 on up to
    /// <paramref name="decimalPlaces"/> decimals and a suffix k, m, b, t, aa, ab, … (1234 gives 1.23k).
    /// </summary>
    public static string Beautify(this ScientificFloat data, int decimalPlaces)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(decimalPlaces);
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (data.Power < 3)
        {
            return data.ToDouble().ToString("n0", culture);
        }

        string pattern = "{0:0." + new string('#', decimalPlaces) + "}";
        double shown = Math.Round(Math.Pow(10, data.Power % 3) * data.Prefix, 3, MidpointRounding.ToEven);
        return string.Format(culture, pattern, shown) + PresentationPostFix(data.Power);
    }

    private static string PresentationPostFix(int power) => (power / 3) switch
    {
        <= 0 => "",
        1 => "k",
        2 => "m",
        3 => "b",
        4 => "t",
        var group => LetterSuffix(group - 5),
    };

    // Two letters "aa" to "zz" cover the first 676 groups of three decades; after "zz" the suffix
    // grows a letter ("aaa") instead of running past 'z' into other characters.
    private static string LetterSuffix(int index)
    {
        long rest = index;
        long count = 26 * 26;
        int length = 2;
        while (rest >= count)
        {
            rest -= count;
            count *= 26;
            length++;
        }

        Span<char> letters = stackalloc char[length];
        for (int position = length - 1; position >= 0; position--)
        {
            letters[position] = (char)('a' + (int)(rest % 26));
            rest /= 26;
        }

        return new string(letters);
    }

    private static ScientificFloat Quantise(ScientificFloat value, int digits, Func<float, float> toWhole)
    {
        ArgumentNullException.ThrowIfNull(value);
        int decimals = (int)Math.Clamp(Math.Min(digits, Math.Abs((long)value.Power)), -38, 38);
        float scale = (float)Math.Pow(10, decimals);
        float scaled = value.Prefix * scale;
        if (float.IsFinite(scaled) && scale != 0f)
        {
            value.Prefix = toWhole(scaled) / scale;
        }

        return value;
    }

    private static float RandomRange(float min, float max) => Engine.Randomness.GameRandom.Range(min, max);

    private static ScientificFloat FromScientificText(string text)
    {
        int split = text.IndexOf('E');
        if (split < 0)
        {
            throw new FormatException($"'{text}' is not in scientific notation.");
        }

        CultureInfo culture = CultureInfo.CurrentCulture;
        float mantissa = float.Parse(text.AsSpan(0, split), NumberStyles.Float, culture);
        int exponent = int.Parse(text.AsSpan(split + 1), NumberStyles.Integer, culture);
        return new ScientificFloat(mantissa, exponent);
    }
}
