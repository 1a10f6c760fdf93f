/*
 * Checks the random source in two ways: exact output for known seeds, and statistics over many
 * draws. Seeds are fixed, so each statistical test sees the same draws on every run and fails only
 * when the generator or its mapping changes. Range tests cover integer and float bounds, including
 * reversed, empty and very wide ones. The geometric tests combine a length check with counts and a
 * mean, because points can lie inside a shape and still be badly spread.
 */
using System.Numerics;
using Vornhal.Engine.Services;

namespace Vornhal.Engine.Tests.Services;

public sealed class RandomSourceTests
{
    [Fact]
    public void MatchesThePublishedPcg32Outputs()
    {
        var random = new RandomSource(0);
        // The two-argument Seed replaces the state set by the constructor, so the expected values
        // depend on 42 and 54 alone.
        random.Seed(42UL, 54UL);

        uint[] expected = { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e };
        Assert.Equal(expected, expected.Select(_ => random.NextUInt32()).ToArray());
    }

    [Fact]
    public void EqualSeedsRepeatTheSequenceAndReseedingRestartsIt()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(99);
        // ToArray runs the draws now. A lazy query would draw again at each comparison, after the
        // reseeding below.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();

        // One source is reseeded before its first draw and the other after fifty, so the sequence
        // must not depend on the earlier seed or position.
        b.Seed(1234);
        a.Seed(1234);

        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray());
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => new RandomSource(1235).Range(0, 1000)).ToArray());
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(300, 500)]
    [InlineData(-5, 5)]
    [InlineData(0, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void IntegersStayBelowTheExclusiveMaximum(int min, int max)
    {
        var random = new RandomSource(7);
        for (int i = 0; i < 20000; i++)
        {
            int v = random.Range(min, max);
            // InRange includes both ends, hence max - 1. The widest case spans 2^32 - 1 values,
            // more than an int can hold, so computing max - min in int would overflow.
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void SmallIntegerRangesHitEveryValueEvenly()
    {
        var random = new RandomSource(11);
        var counts = new int[10];
        const int draws = 100_000;

        for (int i = 0; i < draws; i++)
            counts[random.Range(0, 10)]++;

        // 10 000 expected each; 5 standard deviations is about 475.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }

    [Fact]
    public void WideIntegerRangesAreUnbiased()
    {
        // A span of 3 * 2^30: plain multiply-and-shift gives every third value twice the chance.
        var random = new RandomSource(17);
        // With 2^32 possible draws for 3 * 2^30 results, four inputs share three outputs. Plain
        // scaling maps inputs 0, 1, 2, 3 to 0, 0, 1, 2, so multiples of three would get half of
        // the draws.
        int min = int.MinValue, max = 1 << 30;
        const int draws = 60_000;
        int multiplesOfThree = 0;

        for (int i = 0; i < draws; i++)
        {
            // The offset from min can reach about 3.2 billion, so the subtraction is done in long;
            // in int it would wrap and spoil the remainder.
            if (((long)random.Range(min, max) - min) % 3 == 0)
                multiplesOfThree++;
        }

        // An even spread gives 1/3 with a standard deviation near 0.002, so these limits are wide
        // for chance yet far below the biased 0.5.
        Assert.InRange(multiplesOfThree / (double)draws, 0.32, 0.347);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max)
    {
        // Equal and reversed bounds both return min rather than throwing.
        Assert.Equal(min, new RandomSource(3).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(5f, 0f)]
    [InlineData(float.MinValue, float.MaxValue)]
    [InlineData(2f, 2f)]
    public void FloatsStayWithinBothEnds(float a, float b)
    {
        var random = new RandomSource(5);
        // Bounds may come in either order, as in (5, 0), so they are sorted before comparing. In
        // the float.MinValue to float.MaxValue case, b - a overflows to infinity, which a simple a
        // + t * (b - a) would not survive.
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Range(a, b);
            Assert.True(v >= lo && v <= hi, $"{v} outside [{lo}, {hi}]");
        }
    }

    [Fact]
    public void ValueCoversTheUnitInterval()
    {
        var random = new RandomSource(9);
        // Both start at the opposite end so that draws pull them outwards.
        float min = 1f, max = 0f;
        double sum = 0;
        const int draws = 100_000;

        for (int i = 0; i < draws; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
            sum += v;
        }

        Assert.True(min < 0.001f && max > 0.999f);
        Assert.InRange(sum / draws, 0.49, 0.51);
    }

    [Fact]
    public void BallAndDiscPointsAreInsideAndFillTheVolume()
    {
        var random = new RandomSource(21);
        const int draws = 50_000;
        int innerBall = 0, innerDisc = 0;
        Vector3 mean = Vector3.Zero;

        for (int i = 0; i < draws; i++)
        {
            Vector3 p = random.InsideUnitSphere();
            Assert.True(p.Length() <= 1f, p.ToString());
            if (p.Length() <= 0.5f)
                innerBall++;
            mean += p / draws;

            Vector2 q = random.InsideUnitCircle();
            Assert.True(q.Length() <= 1f, q.ToString());
            if (q.Length() <= 0.5f)
                innerDisc++;
        }

        // Uniform in volume: radius 0.5 holds 1/8 of the ball and 1/4 of the disc.
        Assert.InRange(innerBall / (double)draws, 0.115, 0.135);
        Assert.InRange(innerDisc / (double)draws, 0.24, 0.26);
        // The radius counts would not notice points shifted to one side; a mean near the centre
        // rules that out.
        Assert.True(mean.Length() < 0.02f, mean.ToString());
    }

    [Fact]
    public void SurfacePointsHaveUnitLengthAndNoPreferredSide()
    {
        var random = new RandomSource(33);
        const int draws = 50_000;
        Vector3 mean = Vector3.Zero;
        int upperCap = 0;

        for (int i = 0; i < draws; i++)
        {
            Vector3 p = random.OnUnitSphere();
            Assert.InRange(p.Length(), 0.9999f, 1.0001f);
            mean += p / draws;
            // Points crowded evenly at both poles would still average to zero. Picking latitude
            // uniformly, for example, would put 1/3 of them above y = 0.5 instead of 1/4.
            if (p.Y > 0.5f)
                upperCap++;
        }

        Assert.True(mean.Length() < 0.02f, mean.ToString());
        // The cap above y = 0.5 is a quarter of the sphere's area.
        Assert.InRange(upperCap / (double)draws, 0.24, 0.26);
    }
}
