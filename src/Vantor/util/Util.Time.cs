using System.Globalization;

namespace Vantor;

public static partial class Util
{
    private static readonly DateTime UnixEpochUtc = DateTime.UnixEpoch;

    /// <summary>Milliseconds since 1970-01-01 UTC, fraction dropped.</summary>
    public static long GetTime() => (DateTime.UtcNow - UnixEpochUtc).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Milliseconds since 1970-01-01 UTC, rounded to the nearest (ties to even).</summary>
    public static long GetCurrentTime() =>
        (long)Math.Round((DateTime.UtcNow - UnixEpochUtc).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>A millisecond timestamp (decimal text) as local time, "yyyy/MM/dd/HH:mm:ss".</summary>
    /// <exception cref="FormatException">The text is not an integer.</exception>
    /// <exception cref="OverflowException">The number exceeds the 64-bit range.</exception>
    public static string GetTimeString(string timeStamp)
    {
        long milliseconds = long.Parse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var local = TimeZoneInfo.ConvertTimeFromUtc(UnixEpochUtc.AddMilliseconds(milliseconds), TimeZoneInfo.Local);
        return local.ToString("yyyy/MM/dd/HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>A timestamp of whole seconds (decimal text) as a local date-time.</summary>
    /// <exception cref="FormatException">The text is not an integer.</exception>
    /// <exception cref="OverflowException">The seconds, as 100-nanosecond ticks, exceed the 64-bit range.</exception>
    public static DateTime GetTime(string timeStamp)
    {
        long ticks = long.Parse(timeStamp + "0000000", NumberStyles.Integer, CultureInfo.InvariantCulture);
        return LocalEpoch().Add(new TimeSpan(ticks));
    }

    /// <summary>Whole seconds from the local-time epoch to <paramref name="time"/>, truncated toward zero.</summary>
    /// <exception cref="OverflowException">The count does not fit 32 bits (dates beyond early 2038 or before late 1901).</exception>
    public static int ConvertDateTimeInt(DateTime time) => checked((int)(time - LocalEpoch()).TotalSeconds);

    private static DateTime LocalEpoch() => TimeZoneInfo.ConvertTimeFromUtc(UnixEpochUtc, TimeZoneInfo.Local);
}
