namespace Vornhal.Engine;

/// <summary>The easing curves of <see cref="EaseType"/>.</summary>
public static class Ease
{
    /// <summary>
    /// Eased progress for time progress <paramref name="t"/> (clamped to 0..1). Every curve starts at 0,
    /// ends at 1 and never goes back; an Out curve mirrors its In curve.
    /// </summary>
    public static float Evaluate(EaseType type, float t)
    {
        t = Mathx.Clamp01(t);
        switch (type)
        {
            case EaseType.InQuad: return t * t;
            case EaseType.OutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case EaseType.InCubic: return t * t * t;
            case EaseType.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case EaseType.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case EaseType.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case EaseType.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case EaseType.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case EaseType.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case EaseType.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            default: return t;
        }
    }
}
