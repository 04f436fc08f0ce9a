using System.Globalization;

namespace Game.Ui;

/// <summary>Shortens whole amounts to at most one decimal and a magnitude letter (12.3K, 4.5M).</summary>
/// <remarks>
/// Texts use the current culture's number formatting, after which every "," becomes ".", so the
/// thousands separator of small amounts and the decimal mark of shortened ones both read as a
/// point. The shown decimal is cut, never rounded up: 19 999 shows as 19.9K.
/// </remarks>
public static class KiloFormatter
{
    private const long Thousand = 1_000;
    private const long Million = 1_000_000;
    private const long Billion = 1_000_000_000;
    private const long Trillion = 1_000_000_000_000;

    /// <summary>Formats a 32-bit amount; from one billion on it is shown in B.</summary>
    /// <remarks>Every 32-bit amount, <see cref="int.MinValue"/> included, is formatted exactly as the 64-bit overload does.</remarks>
    public static string KiloFormat(int num) => KiloFormat((long)num);

    /// <summary>Formats a 64-bit amount; from one trillion on it is shown in T.</summary>
    /// <remarks>
    /// A negative amount below −9999 is "-" followed by the text of its magnitude. The magnitude of
    /// <see cref="long.MinValue"/> does not fit a <see cref="long"/>; it is taken as an unsigned
    /// value, so that amount shows as "-9223372T" instead of overflowing.
    /// </remarks>
    public static string KiloFormat(long num)
    {
        if (num < -9999)
        {
            // Two's complement negation in unsigned arithmetic is exact for every negative long.
            return "-" + FormatLarge(unchecked(0UL - (ulong)num));
        }

        if (num <= 9999)
        {
            return num.ToString("N0", CultureInfo.CurrentCulture).Replace(',', '.');
        }

        return FormatLarge((ulong)num);
    }

    /// <summary>What the text of <paramref name="num"/> shows, as numbers: two amounts with the same key have the same
    /// text in the same culture.</summary>
    /// <remarks>For a caller that shows a changing amount and formats it only when the text would change; allocates nothing.</remarks>
    public static (int Magnitude, long Shown) TextKey(long num)
    {
        if (num is >= -9999 and <= 9999)
            return (0, num);
        var magnitude = num < 0 ? unchecked(0UL - (ulong)num) : (ulong)num;
        var (divisor, bucket) = Bucket(magnitude);
        var tenths = (long)(magnitude / (divisor / 10));
        return (num < 0 ? -bucket : bucket, tenths);
    }

    private static (ulong Divisor, int Bucket) Bucket(ulong magnitude) => magnitude switch
    {
        < Million => ((ulong)Thousand, 1),
        < Billion => ((ulong)Million, 2),
        < Trillion => ((ulong)Billion, 3),
        _ => ((ulong)Trillion, 4),
    };

    private static string FormatLarge(ulong magnitude)
    {
        (ulong divisor, string pattern) = magnitude switch
        {
            < Million => ((ulong)Thousand, "{0:0.#}K"),
            < Billion => ((ulong)Million, "{0:0.#}M"),
            < Trillion => ((ulong)Billion, "{0:0.#}B"),
            _ => ((ulong)Trillion, "{0:0.#}T"),
        };

        // Whole tenths by integer division: exact, and no multiplication that could overflow.
        ulong tenths = magnitude / (divisor / 10);
        decimal shown = tenths / 10m;
        return string.Format(CultureInfo.CurrentCulture, pattern, shown).Replace(',', '.');
    }
}
