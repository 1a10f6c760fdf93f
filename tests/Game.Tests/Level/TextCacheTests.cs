using Vornhal.Game.Level;

namespace Vornhal.Game.Tests.Level;

public class TextCacheTests
{
    [Theory]
    [InlineData(0, 0, "00:00")]
    [InlineData(0, 9, "00:09")]
    [InlineData(2, 59, "02:59")]
    [InlineData(9, 59, "09:59")]
    [InlineData(10, 0, "10:00")]
    [InlineData(61, 5, "61:05")]
    public void The_clock_reads_minutes_and_seconds_in_two_digits_each(int minutes, int seconds, string shown)
    {
        var cache = new TextCache();
        Assert.Equal(shown, cache.Clock(minutes, seconds));
        // Asked again, and after another value, it still reads the same.
        Assert.Equal(shown, cache.Clock(minutes, seconds));
        cache.Clock(minutes + 1, seconds);
        Assert.Equal(shown, cache.Clock(minutes, seconds));
    }

    [Fact]
    public void A_running_clock_makes_no_new_text_each_second()
    {
        var cache = new TextCache();
        cache.Clock(3, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 179; s >= 0; s--) cache.Clock(s / 60, s % 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
