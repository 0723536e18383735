/*
 * Checks the running server time that APICallSocketIO derives from a Unix millisecond text passed
 * to OnReceivedUtc. Each test creates a RestTestApp first, moves its clock by frames or by a gap
 * without frames, and then reads the static clock members. The cases cover the time before any
 * server text, pauses, a change of local time, refused texts and expiry.
 */
using Engine;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

public sealed class ServerClockTests
{
    private static long Ms(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;

    [Fact]
    public void Before_any_server_time_the_clock_is_the_devices_UTC()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        using var t = new RestTestApp(start);
        Assert.Equal(Ms(start), L_CalculatedUTC);
        t.App.StepSeconds(2);
        // The extra millisecond leaves room for rounding when the two seconds are summed from
        // frames.
        Assert.InRange(L_CalculatedUTC - Ms(start), 2000, 2001);
    }

    [Fact]
    public void The_server_time_runs_on_across_a_pause_and_a_focus_change()
    {
        using var t = new RestTestApp();
        OnReceivedUtc("1700000000000");
        t.App.Pause(true);
        t.Clock.PassWithoutFrames(30);
        t.App.Pause(false);
        t.App.Focus(false);
        t.App.Focus(true);
        t.App.StepSeconds(1);

        // 30 s pass while paused and 1 s in frames, so 31,000 ms are added to the received value.
        Assert.Equal(1700000031000, L_CalculatedUTC);
        Assert.Equal("1700000031000", S_CalculatedUTC);
        Assert.Equal(1700000000000, _FetchedUTC);
    }

    [Fact]
    public void A_daylight_saving_change_does_not_shift_the_server_time()
    {
        // Rome moves from 02:00 to 03:00 at 01:00 UTC on 29 March 2026.
        var rome = TimeZoneInfo.FindSystemTimeZoneById("Europe/Rome");
        using var t = new RestTestApp(new DateTime(2026, 3, 29, 0, 55, 0, DateTimeKind.Utc), rome);
        OnReceivedUtc("1774745700000");
        t.Clock.PassWithoutFrames(600);

        // The clock goes from 00:55 to 01:05 UTC, which in Rome is 01:55 to 03:05: local time
        // gains 70 minutes where only 10 passed.
        Assert.Equal(TimeSpan.FromMinutes(70), Time.Now - _lastTimeFetchedUTC);
        Assert.Equal(1774745700000 + 600_000, L_CalculatedUTC);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("17e11")]
    public void A_server_time_that_is_not_a_number_is_logged_and_changes_nothing(string? text)
    {
        using var t = new RestTestApp();
        OnReceivedUtc("1700000000000");
        long before = L_CalculatedUTC;

        OnReceivedUtc(text);

        Assert.Equal(1700000000000, _FetchedUTC);
        Assert.Equal(before, L_CalculatedUTC);
        // One error in total also shows that the valid text before it logged none.
        Assert.Single(t.Errors);
    }

    [Fact]
    public void The_server_time_goes_stale_after_fifteen_seconds()
    {
        using var t = new RestTestApp();
        Assert.True(_utcExpired);
        OnReceivedUtc("1700000000000");
        Assert.False(_utcExpired);
        t.Clock.PassWithoutFrames(15.5);
        Assert.True(_utcExpired);
    }
}
