/*
 * Checks how MiscUtils converts Unix time stamps, in milliseconds and seconds, to local DateTime
 * values and back. Expected values are built by hand from 1970-01-01 plus s_offset, so no time
 * zone is written into the cases. The last test compares against the running clock and has to
 * correct for zones whose offset has changed since 1970.
 */
namespace Plume.Host.Tests;

public class MiscUtilsTimeTests
{
    /// <summary>
    /// The offset at the epoch, not today's: in a zone that was at +1 then, stamp 0 is 01:00 local
    /// time, and later stamps keep that same hour.
    /// </summary>
    static readonly TimeSpan s_offset = TimeZoneInfo.Local.GetUtcOffset(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    [Theory]
    [InlineData(0L)]
    [InlineData(1_000L)]
    [InlineData(1_700_000_000_123L)]
    [InlineData(-86_400_000L)]
    public void Millisecond_time_stamps_round_trip_through_local_time(long stamp)
    {
        var local = MiscUtils.TimestampInMillisecondsToDateTime(stamp);
        Assert.Equal(new DateTime(1970, 1, 1) + s_offset + TimeSpan.FromMilliseconds(stamp), local);
        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(stamp, MiscUtils.DateTimeToTimestampInMilliseconds(local));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1_700_000_000L)]
    public void Second_time_stamps_round_trip_through_local_time(long stamp)
    {
        var local = MiscUtils.TimestampInSecondsToDateTime(stamp);
        Assert.Equal(new DateTime(1970, 1, 1) + s_offset + TimeSpan.FromSeconds(stamp), local);
        Assert.Equal(stamp, MiscUtils.DateTimeToTimestampInSeconds(local));
    }

    [Theory]
    [InlineData(1_500L, 2L)] // halves go to even
    [InlineData(2_500L, 2L)]
    [InlineData(2_501L, 3L)]
    public void Seconds_round_halves_to_even(long ms, long seconds)
    {
        var at = new DateTime(1970, 1, 1) + s_offset + TimeSpan.FromMilliseconds(ms);
        Assert.Equal(seconds, MiscUtils.DateTimeToTimestampInSeconds(at));
    }

    [Fact]
    public void Now_as_time_stamp_matches_the_clock()
    {
        long expected = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long stamp = MiscUtils.DateTimeToTimestampInMilliseconds(DateTime.Now);
        // Equal to the UTC clock wherever the zone's offset did not change since the epoch.
        var nowOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.Now);
        // The stamp is off by the change in offset: with +1 at the epoch and +2 now it leads by
        // 3,600,000 ms, and the added term is -3,600,000. The 5 seconds either way allow for time
        // passing between the two clock reads.
        Assert.InRange(stamp - expected + (long)(s_offset - nowOffset).TotalMilliseconds, -5_000, 5_000);
    }
}
