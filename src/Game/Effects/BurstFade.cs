using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// A flash that swells and dies: the object's scale goes from <see cref="from"/> to full size at
/// <see cref="peakAt"/> of its life and on to <see cref="to"/>; a light on the object fades with
/// it (quadratically). At the end the object hides, unless <see cref="hideAtEnd"/> is off (a
/// light on an effect's root that must not take the rest of the effect with it).
/// </summary>
public class BurstFade : Component
{
    public float seconds = 0.4f;
    public float from = 1f, to = 1f;
    /// <summary>Fraction of the life at which the scale is full size.</summary>
    public float peakAt;
    public bool hideAtEnd = true;
    Light? lamp;
    float intensity, age;
    Vector3 size;

    protected override void OnStart()
    {
        size = Transform.LocalScale;
        lamp = GetComponent<Light>();
        if (lamp != null) intensity = lamp.Intensity;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        float k = Mathx.Clamp01(age / MathF.Max(seconds, 1e-3f));
        Apply(k);
        if (k >= 1f)
        {
            if (hideAtEnd) GameObject.SetActive(false);
            else Enabled = false;
        }
    }

    void Apply(float k)
    {
        float s = k < peakAt ? Mathx.Lerp(from, 1f, k / peakAt) : Mathx.Lerp(1f, to, peakAt >= 1f ? 1f : (k - peakAt) / (1f - peakAt));
        if (from != 1f || to != 1f) Transform.LocalScale = size * s;
        if (lamp != null) lamp.Intensity = intensity * (1f - k) * (1f - k);
    }
}
