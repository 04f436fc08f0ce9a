namespace Game.Ui;

public sealed partial class ScientificFloat
{
    private const int MaxDecadeGap = 30;
    private const float ClampedPrefix = 9.99f;

    /// <summary>The sum; operands more than 30 decades apart give the larger one itself.</summary>
    public static ScientificFloat operator +(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (AreFarApart(a, b))
        {
            return Dominates(a, b) ? a : b;
        }

        return Add(a._prefix, a._power, b._prefix, b._power);
    }

    /// <summary>
    /// The difference; operands more than 30 decades apart give <paramref name="a"/> itself when it
    /// is the larger, else the negation of <paramref name="b"/>.
    /// </summary>
    public static ScientificFloat operator -(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (AreFarApart(a, b))
        {
            return Dominates(a, b) ? a : Create(-b._prefix, b._power);
        }

        return Add(a._prefix, a._power, -b._prefix, b._power);
    }

    /// <summary>The product; zero when either mantissa is zero.</summary>
    public static ScientificFloat operator *(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a._prefix == 0f || b._prefix == 0f)
        {
            return new ScientificFloat();
        }

        return Multiply(a._prefix, a._power, b._prefix, b._power);
    }

    /// <summary>The quotient; zero when <paramref name="a"/> is zero.</summary>
    /// <exception cref="DivideByZeroException"><paramref name="b"/>'s mantissa is zero.</exception>
    public static ScientificFloat operator /(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a._prefix == 0f)
        {
            return new ScientificFloat();
        }

        if (b._prefix == 0f)
        {
            throw new DivideByZeroException();
        }

        // A dividend at the top exponent keeps its mantissa there rather than saturating.
        long divisorPower = a._power == int.MaxValue && b._power < 0 ? -1 : -(long)b._power - 1;
        return Multiply(a._prefix, a._power, 10f / b._prefix, divisorPower);
    }

    /// <summary><paramref name="a"/> − <paramref name="b"/> × q, with q the quotient cut to a whole number.</summary>
    /// <remarks>
    /// A quotient of 10 or more keeps as many mantissa decimals as its exponent says; from 10^8 on a
    /// single-precision mantissa has no fraction left to cut.
    /// </remarks>
    /// <exception cref="DivideByZeroException"><paramref name="b"/>'s mantissa is zero.</exception>
    public static ScientificFloat operator %(ScientificFloat a, ScientificFloat b)
    {
        ScientificFloat quotient = a / b;
        if (quotient.Power < 0)
        {
            quotient.Prefix = 0f;
        }
        else if (quotient.Power < 8)
        {
            double scale = Math.Pow(10, quotient.Power);
            quotient.Prefix = (float)(Math.Truncate(quotient.Prefix * scale) / scale);
        }

        return a - b * quotient;
    }

    private static bool AreFarApart(ScientificFloat a, ScientificFloat b) =>
        Math.Abs((long)a._power - b._power) > MaxDecadeGap;

    // Of two operands far apart the one with the larger exponent carries the sum, but a zero
    // mantissa carries nothing whatever its exponent (1e-40 + 0 is 1e-40, not 0).
    private static bool Dominates(ScientificFloat a, ScientificFloat b) =>
        a._prefix != 0f && (b._prefix == 0f || a._power > b._power);

    private static ScientificFloat Add(float pa, int ea, float pb, int eb)
    {
        int e = Math.Min(ea, eb);
        float x = ClampPrefix((float)Math.Pow(10, ea - e) * pa);
        float y = ClampPrefix((float)Math.Pow(10, eb - e) * pb);
        float sum = x + y;
        return sum == 0f ? new ScientificFloat() : Create(ClampPrefix(sum), e);
    }

    private static ScientificFloat Multiply(float pa, long ea, float pb, long eb) =>
        Create(ClampPrefix(pa * pb), ea + eb);

    private static float ClampPrefix(float value) =>
        value >= float.MaxValue ? ClampedPrefix : value <= float.MinValue ? -ClampedPrefix : value;

    private static ScientificFloat Create(float prefix, long power)
    {
        var result = new ScientificFloat();
        if (prefix == 0f)
        {
            return result;
        }

        if (float.IsNaN(prefix))
        {
            result._prefix = prefix;
            result._power = (int)Math.Clamp(power, int.MinValue, int.MaxValue);
            return result;
        }

        (float magnitude, int shift) = Normalise(MathF.Abs(prefix));
        result.Assign(MathF.CopySign(magnitude, prefix), power + shift);
        return result;
    }

    // Scales a positive finite magnitude into [1, 10). The single-precision logarithm can land on
    // the next integer just below a power of ten (log10 of 99.99999f rounds to 2), so the decade is
    // checked against the magnitude itself.
    private static (float Magnitude, int Shift) Normalise(float magnitude)
    {
        int shift = (int)Math.Floor(Math.Log10(magnitude));
        double scale = Math.Pow(10, shift);
        if (magnitude < scale)
        {
            scale = Math.Pow(10, --shift);
        }
        else if (magnitude >= scale * 10)
        {
            scale = Math.Pow(10, ++shift);
        }

        float scaled = (float)(magnitude / scale);
        return scaled >= 10f ? (1f, shift + 1) : (scaled, shift);
    }

    private void Assign(float prefix, long power)
    {
        if (power > int.MaxValue)
        {
            _prefix = MathF.CopySign(LargestPrefix, prefix);
            _power = int.MaxValue;
        }
        else if (power < int.MinValue)
        {
            _prefix = 0f;
            _power = 0;
        }
        else
        {
            _prefix = prefix;
            _power = (int)power;
        }
    }
}
