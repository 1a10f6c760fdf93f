/*
 * Checks the shape of the easing curves by sampling Ease.Evaluate: fixed ends, no backward
 * movement, and symmetry between in and out variants.
 */
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<EaseType> All()
    {
        // Built from the enum, so a newly added ease is tested without editing this list. One that
        // overshoots or swings back would fail the test below.
        var d = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_ease_runs_from_zero_to_one_without_going_back(EaseType type)
    {
        Assert.Equal(0f, Ease.Evaluate(type, 0f));
        Assert.Equal(1f, Ease.Evaluate(type, 1f), 6);
        // Times outside 0 to 1 must clamp to the ends.
        Assert.Equal(0f, Ease.Evaluate(type, -3f));
        Assert.Equal(1f, Ease.Evaluate(type, 7f), 6);
        float last = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Ease.Evaluate(type, i / 1000f);
            Assert.True(v >= last - 1e-6f, $"{type} goes back at {i / 1000f}");
            last = v;
        }
    }

    [Theory]
    [InlineData(EaseType.InQuad, EaseType.OutQuad)]
    [InlineData(EaseType.InCubic, EaseType.OutCubic)]
    [InlineData(EaseType.InSine, EaseType.OutSine)]
    [InlineData(EaseType.InExpo, EaseType.OutExpo)]
    [InlineData(EaseType.InOutQuad, EaseType.InOutQuad)]
    [InlineData(EaseType.InOutCubic, EaseType.InOutCubic)]
    [InlineData(EaseType.InOutSine, EaseType.InOutSine)]
    [InlineData(EaseType.InOutExpo, EaseType.InOutExpo)]
    [InlineData(EaseType.Linear, EaseType.Linear)]
    public void An_out_ease_mirrors_its_in_ease(EaseType inEase, EaseType outEase)
    {
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            // Checks out(t) = 1 - in(1 - t). For quadratics at t = 0.25 that is 1 - 0.75² = 0.4375
            // on both sides. An InOut ease paired with itself must therefore pass through 0.5 at
            // half time.
            Assert.True(MathF.Abs(1f - Ease.Evaluate(inEase, 1f - t) - Ease.Evaluate(outEase, t)) < 1e-5f, $"{outEase} at {t}");
        }
    }
}
