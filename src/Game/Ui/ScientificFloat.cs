using System.Globalization;

namespace Game.Ui;

/// <summary>
/// A mutable big number: a single-precision mantissa <see cref="Prefix"/> times ten to the 32-bit
/// exponent <see cref="Power"/>.
/// </summary>
/// <remarks>
/// <para>Constructed values are normalised: a non-zero value has 1 ≤ |<see cref="Prefix"/>| &lt; 10,
/// zero is (0, 0). Writing <see cref="Prefix"/> or <see cref="Power"/> stores the value as given.</para>
/// <para>Operations make new objects, except that a sum or difference of operands more than 30
/// decades apart is the larger operand itself (the smaller one is lost). Exponents that leave the
/// 32-bit range saturate: upwards to ±9.99999 × 10^<see cref="int.MaxValue"/>, downwards to zero.</para>
/// <para>Equality and hash code follow the current mantissa and exponent, so an instance that is
/// changed while it is a dictionary key is lost there. Main thread only.</para>
/// </remarks>
public sealed partial class ScientificFloat : IEquatable<ScientificFloat>, IComparable<ScientificFloat>
{
    /// <summary>The message of the error raised for a mantissa that normalises below 1.</summary>
    internal const string PrefixBelowOneMessage = "Prefix of a scientific expression should be higher than 1!";

    private const float LargestPrefix = 9.99999f;

    private float _prefix;
    private int _power;

    /// <summary>Creates zero.</summary>
    public ScientificFloat()
    {
    }

    /// <summary>Creates the normalised value <paramref name="prefix"/> × 10^<paramref name="power"/>.</summary>
    /// <remarks>
    /// A zero prefix gives zero whatever the power. A prefix of magnitude 10 or more is scaled into
    /// [1, 10). A prefix of magnitude below 1 is scaled by the truncated decimal logarithm, so it is
    /// accepted only when it is a power of ten (0.1 gives 1 × 10^(power − 1)).
    /// </remarks>
    /// <exception cref="ArgumentException">The prefix stays below 1 after scaling, e.g. 0.5.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The prefix is infinite or NaN.</exception>
    public ScientificFloat(float prefix, int power)
    {
        if (!float.IsFinite(prefix))
        {
            throw new ArgumentOutOfRangeException(nameof(prefix), prefix, "Prefix of a scientific expression must be a finite number.");
        }

        if (prefix == 0f)
        {
            return;
        }

        float magnitude = MathF.Abs(prefix);
        long exponent = power;
        if (magnitude >= 10f)
        {
            (magnitude, int shift) = Normalise(magnitude);
            exponent += shift;
        }
        else if (magnitude < 1f)
        {
            int shift = (int)MathF.Log10(magnitude);
            magnitude /= (float)Math.Pow(10, shift);
            exponent += shift;
            if (magnitude < 1f)
            {
                throw new ArgumentException(PrefixBelowOneMessage, nameof(prefix));
            }
        }

        Assign(MathF.CopySign(magnitude, prefix), exponent);
    }

    /// <summary>Raised when <see cref="Prefix"/> or <see cref="Power"/> is written with a different value.</summary>
    public event Action? PropertyChanged;

    /// <summary>Zero, as a new object on every read.</summary>
    public static ScientificFloat Zero => new();

    /// <summary>9.99999 × 10^<see cref="int.MaxValue"/>, as a new object on every read.</summary>
    public static ScientificFloat MaxValue => new() { _prefix = LargestPrefix, _power = int.MaxValue };

    /// <summary>9.99999 × 10^<see cref="int.MinValue"/> (positive), as a new object on every read.</summary>
    public static ScientificFloat MinValue => new() { _prefix = LargestPrefix, _power = int.MinValue };

    /// <summary>The mantissa; written as given, without normalising.</summary>
    public float Prefix
    {
        get => _prefix;
        set
        {
            bool changed = !value.Equals(_prefix);
            _prefix = value;
            if (changed)
            {
                PropertyChanged?.Invoke();
            }
        }
    }

    /// <summary>The decimal exponent; written as given, without normalising.</summary>
    public int Power
    {
        get => _power;
        set
        {
            bool changed = value != _power;
            _power = value;
            if (changed)
            {
                PropertyChanged?.Invoke();
            }
        }
    }

    /// <summary>Converts through <see cref="Extensions.Scientify(float)"/>.</summary>
    public static implicit operator ScientificFloat(float value) => value.Scientify();

    /// <summary>Converts through <see cref="Extensions.Scientify(double)"/>.</summary>
    public static implicit operator ScientificFloat(double value) => value.Scientify();

    /// <summary>Converts through <see cref="Extensions.Scientify(decimal)"/>.</summary>
    public static implicit operator ScientificFloat(int value) => ((decimal)value).Scientify();

    /// <summary>Converts through <see cref="Extensions.Scientify(decimal)"/>.</summary>
    public static implicit operator ScientificFloat(long value) => ((decimal)value).Scientify();

    /// <summary>Converts through <see cref="Extensions.Scientify(decimal)"/>.</summary>
    public static implicit operator ScientificFloat(decimal value) => value.Scientify();

    /// <summary>10^Power × Prefix in double precision; infinite when out of range.</summary>
    public static explicit operator double(ScientificFloat value) => value.ToDouble();

    /// <summary>The double value truncated by the platform's (saturating) conversion.</summary>
    public static explicit operator ulong(ScientificFloat value) => (ulong)value.ToDouble();

    /// <summary>True when both are absent, both are zero, or exponents and mantissas are equal.</summary>
    public static bool operator ==(ScientificFloat? a, ScientificFloat? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (a._prefix == 0f && b._prefix == 0f)
        {
            return true;
        }

        return a._power == b._power && a._prefix == b._prefix;
    }

    public static bool operator !=(ScientificFloat? a, ScientificFloat? b) => !(a == b);

    public static bool operator <(ScientificFloat a, ScientificFloat b) => Compare(a, b) < 0;

    public static bool operator >(ScientificFloat a, ScientificFloat b) => Compare(a, b) > 0;

    public static bool operator <=(ScientificFloat a, ScientificFloat b) => a == b || a < b;

    public static bool operator >=(ScientificFloat a, ScientificFloat b) => a == b || a > b;

    /// <summary><paramref name="a"/> when it is greater than <paramref name="b"/>, else <paramref name="b"/>.</summary>
    public static ScientificFloat Max(ScientificFloat a, ScientificFloat b) => a > b ? a : b;

    /// <summary><paramref name="b"/> when <paramref name="a"/> is greater, else <paramref name="a"/>.</summary>
    public static ScientificFloat Min(ScientificFloat a, ScientificFloat b) => a > b ? b : a;

    /// <inheritdoc/>
    public bool Equals(ScientificFloat? other) => other is not null && this == other;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is ScientificFloat other && this == other;

    /// <inheritdoc/>
    public override int GetHashCode() => _prefix == 0f ? 0 : HashCode.Combine(_prefix, _power);

    /// <summary>Orders by sign, then by magnitude: the exponent first, then the mantissa.</summary>
    /// <remarks>An absent value is below every value.</remarks>
    public int CompareTo(ScientificFloat? other) => other is null ? 1 : Compare(this, other);

    /// <summary>
    /// The mantissa in the current culture's general format, "E" (negative exponent) or "E+", and
    /// the exponent: 1.5 × 10^3 gives 1.5E+3, 2 × 10^−5 gives 2E-5.
    /// </summary>
    /// <remarks>
    /// The exponent is written with ASCII digits and signs under every culture: Arabic and Persian
    /// cultures would wrap its sign in direction marks (or write U+2212) that their own integer
    /// parsing does not take back after an "E+".
    /// </remarks>
    public override string ToString() =>
        _prefix.ToString(CultureInfo.CurrentCulture) + (_power < 0 ? "E" : "E+") + _power.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads back what <see cref="ToString"/> writes: a culture mantissa, "e" or "E", an exponent.</summary>
    /// <remarks>
    /// The text splits at its last "e" (either case). The exponent is read culture-independently
    /// (ASCII digits, an optional "+" or "-"), as <see cref="ToString"/> writes it; a text written
    /// with the culture's own signs, as earlier versions did, is still read.
    /// </remarks>
    /// <exception cref="FormatException">No exponent, or a part is not a number.</exception>
    /// <exception cref="OverflowException">The exponent is outside the 32-bit range.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The mantissa reads as infinite or NaN.</exception>
    /// <exception cref="ArgumentException">The mantissa normalises below 1 (see the constructor).</exception>
    internal static ScientificFloat ParseText(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        string text = s.ToLowerInvariant();
        int split = text.LastIndexOf('e');
        if (split < 0)
        {
            throw new FormatException($"'{s}' has no exponent; expected a mantissa, 'E' and an exponent.");
        }

        CultureInfo culture = CultureInfo.CurrentCulture;
        float mantissa = float.Parse(text.AsSpan(0, split), NumberStyles.Float | NumberStyles.AllowThousands, culture);
        ReadOnlySpan<char> exponentText = text.AsSpan(split + 1);
        if (!int.TryParse(exponentText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int exponent))
        {
            exponent = int.Parse(exponentText, NumberStyles.Integer, culture);
        }

        return mantissa == 0f && exponent == 0 ? new ScientificFloat() : new ScientificFloat(mantissa, exponent);
    }

    private static int Compare(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);

        // Sign first: comparing exponents alone puts 0.005 below zero and −500 above 3.
        int sign = SignOf(a._prefix);
        int bySign = sign.CompareTo(SignOf(b._prefix));
        if (bySign != 0 || sign == 0)
        {
            return bySign;
        }

        int byMagnitude = a._power != b._power
            ? a._power.CompareTo(b._power)
            : MathF.Abs(a._prefix).CompareTo(MathF.Abs(b._prefix));
        return sign > 0 ? byMagnitude : -byMagnitude;
    }

    private static int SignOf(float prefix) => prefix > 0f ? 1 : prefix < 0f ? -1 : 0;
}
