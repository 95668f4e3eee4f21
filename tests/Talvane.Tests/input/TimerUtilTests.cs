/*
 * Pins how TimerUtil.timeToString writes seconds: fractions are dropped, not rounded (59.999 gives
 * 00:59), and an hours field without a leading zero appears from 3600 on.
 */
namespace Talvane.Tests.Input;

public class TimerUtilTests
{
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(10f, "00:10")]
    [InlineData(59.999f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(65.3f, "01:05")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(36000f, "10:00:00")]
    public void timeToString_writes_a_clock(float seconds, string expected) =>
        Assert.Equal(expected, TimerUtil.timeToString(seconds));
}
