namespace Kestrel.Backend;

/// <summary>Unix timestamps of the backend protocol.</summary>
public static class DateTimeExtensions
{
    /// <summary>The UTC date and time <paramref name="milliseconds"/> after 1970-01-01 00:00 UTC.</summary>
    /// <returns><see cref="DateTime.MinValue"/> for a count of 0 or less, or one beyond the representable range.</returns>
    public static DateTime FromUnixTimestamp(long milliseconds)
    {
        if (milliseconds <= 0 || milliseconds > (DateTime.MaxValue - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond)
            return DateTime.MinValue;
        return DateTime.UnixEpoch.AddMilliseconds(milliseconds);
    }

    /// <summary>Whole seconds from the Unix epoch to <paramref name="dateTime"/> (taken as UTC), the fraction cut off.</summary>
    public static long ToUnixSeconds(this DateTime dateTime)
    {
        var utc = dateTime.Kind == DateTimeKind.Local ? dateTime.ToUniversalTime() : DateTime.SpecifyKind(dateTime, DateTimeKind.Utc);
        return (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
    }
}
