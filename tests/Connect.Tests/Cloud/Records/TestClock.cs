using Microsoft.Extensions.Time.Testing;

namespace Movra.Connect.Tests.Cloud.Records;

/// <summary>Manual clocks whose local wall-clock time is fixed, in a zone away from UTC so local and UTC never coincide.</summary>
internal static class TestClock
{
    public static readonly TimeSpan ZoneOffset = TimeSpan.FromHours(5.5);

    private static readonly TimeZoneInfo Zone =
        TimeZoneInfo.CreateCustomTimeZone("Test+05:30", ZoneOffset, "Test+05:30", "Test+05:30");

    /// <summary>A clock that reads <paramref name="localWallClock"/> as the local date and time.</summary>
    public static FakeTimeProvider At(DateTime localWallClock)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(localWallClock, ZoneOffset).ToUniversalTime());
        clock.SetLocalTimeZone(Zone);
        return clock;
    }

    public static FakeTimeProvider At(int year, int month, int day, int hour = 12, int minute = 0, int second = 0) =>
        At(new DateTime(year, month, day, hour, minute, second));
}
