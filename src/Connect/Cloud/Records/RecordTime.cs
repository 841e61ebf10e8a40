using System.Globalization;

namespace MovraConnect;

/// <summary>
/// The time stamps and day keys that every stored record uses. Stamps count whole seconds of local
/// wall-clock time since 1970-01-01 00:00 (not UTC): stored data from earlier installations depends on
/// that, and the daily counters must roll over at the user's own midnight.
/// The clock comes in as a <see cref="TimeProvider"/> so tests can fix "now" and the local time zone;
/// callers that pass none get the system clock.
/// </summary>
public static class RecordTime
{
    private static readonly long EpochTicks = new DateTime(1970, 1, 1).Ticks;

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to <paramref name="dateTime"/>, both read as wall-clock values, truncated toward zero.</summary>
    public static long UnixTime(DateTime dateTime) => (dateTime.Ticks - EpochTicks) / TimeSpan.TicksPerSecond;

    /// <summary><see cref="UnixTime"/> of the current local date and time.</summary>
    public static long UnixTimeNow(TimeProvider? clock = null) => UnixTime(LocalNow(clock));

    /// <summary>The current local wall-clock date and time (its kind is unspecified on purpose: no zone conversion applies).</summary>
    public static DateTime LocalNow(TimeProvider? clock = null) => (clock ?? TimeProvider.System).GetLocalNow().DateTime;

    /// <summary>Today's local date at midnight.</summary>
    public static DateTime Today(TimeProvider? clock = null) => LocalNow(clock).Date;

    /// <summary>The key of a per-day counter: day "_" month "_" year, without leading zeros (5 January 2022 is "5_1_2022").</summary>
    public static string DayKey(DateTime date) =>
        string.Create(CultureInfo.InvariantCulture, $"{date.Day}_{date.Month}_{date.Year}");
}
