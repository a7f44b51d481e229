/*
 * Checks the clock and the timestamp conversions of Util by calling them directly. Expected values
 * are built from the framework's own local time conversion, so the tests do not depend on the
 * machine's time zone.
 */
using System.Globalization;

namespace Vantor.Tests.util;

public sealed class UtilTimeTests
{
    private static DateTime LocalEpoch => DateTime.UnixEpoch.ToLocalTime();

    [Fact]
    public void The_clock_counts_milliseconds_since_the_epoch()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long truncated = Util.GetTime();
        long rounded = Util.GetCurrentTime();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(truncated, before, after);
        // Rounding to the nearest millisecond can land one above the truncated clock, hence the
        // extra 1.
        Assert.InRange(rounded, before, after + 1);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1709647629000")]
    [InlineData("-86400000")]
    public void A_millisecond_timestamp_is_shown_in_local_time(string stamp)
    {
        var expected = DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(stamp, CultureInfo.InvariantCulture)).ToLocalTime()
            .ToString("yyyy'/'MM'/'dd'/'HH':'mm':'ss", CultureInfo.InvariantCulture);
        Assert.Equal(expected, Util.GetTimeString(stamp));
        Assert.Matches(@"^\d{4}/\d{2}/\d{2}/\d{2}:\d{2}:\d{2}$", Util.GetTimeString(stamp));
    }

    [Fact]
    public void Seconds_become_a_local_date_time_and_back()
    {
        Assert.Equal(LocalEpoch.AddDays(1), Util.GetTime("86400"));
        Assert.Equal(1_700_000_000, Util.ConvertDateTimeInt(Util.GetTime("1700000000")));
        // The fraction is cut towards zero: -5.9 gives -5, where rounding down would give -6.
        Assert.Equal(-5, Util.ConvertDateTimeInt(LocalEpoch.AddSeconds(-5.9)));
    }

    [Theory]
    [InlineData("abc", typeof(FormatException))]
    [InlineData("1.5", typeof(FormatException))]
    [InlineData("99999999999999999999", typeof(OverflowException))]
    public void Bad_timestamps_are_format_or_overflow_errors(string stamp, Type error)
    {
        Assert.IsType(error, Record.Exception(() => Util.GetTimeString(stamp)));
        Assert.IsType(error, Record.Exception(() => Util.GetTime(stamp)));
    }

    [Fact]
    public void The_seven_appended_zeros_count_towards_overflow_and_dates_beyond_32_bits_are_refused()
    {
        // The number itself fits 64 bits, but with seven zeros appended it becomes
        // 92233720368540000000, above the maximum of 9223372036854775807.
        Assert.Throws<OverflowException>(() => Util.GetTime("9223372036854"));
        // 2147483648 seconds is the first value past the 32-bit maximum.
        Assert.Throws<OverflowException>(() => Util.ConvertDateTimeInt(LocalEpoch.AddSeconds(int.MaxValue + 1L)));
    }
}
