/*
 * Checks that TextCache writes clocks and numbers correctly and that repeated or counting use
 * allocates nothing. The reading tests ask for a value, then for another, then for the first
 * again, so text overwritten in between would show. The allocation tests read the thread's
 * allocated-byte counter before and after a loop and accept no difference at all.
 */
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
        // Called once before the counter is read, so whatever the first call sets up is not
        // measured.
        cache.Clock(3, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 2:59 down to 0:00; 179 gives 179 / 60 = 2 and 179 % 60 = 59.
        for (int s = 179; s >= 0; s--) cache.Clock(s / 60, s % 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Negative zero is its own case ("-0"): kept apart from 0 in a member list, where inline data would fold the two.
    public static TheoryData<double> Numbers => new() { 0.0, 7.0, 30.0, 9999.0, 10000.0, 123456.0, 2.5, -1.0, -0.0, 1e9, double.NaN };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_reads_as_the_float_formatting_gives_it(double value)
    {
        var cache = new TextCache();
        // The value is narrowed to float first, and the invariant culture keeps 2.5 from reading
        // "2,5" on some machines.
        string want = ((float)value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(want, cache.Number(value));
        cache.Number(value + 1);
        Assert.Equal(want, cache.Number(value));
    }

    [Fact]
    public void Counting_ammunition_and_a_score_up_makes_no_new_text()
    {
        var ammo = new TextCache();
        var score = new TextCache();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            for (int a = 30; a >= 0; a--) ammo.Number(a);
        // Unlike the clock test there is no first call beforehand, so even the first request for
        // each number must allocate nothing.
        for (int s = 0; s < TextCache.WholeTexts; s += 15) score.Number(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
