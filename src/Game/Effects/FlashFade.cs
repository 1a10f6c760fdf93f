using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>A muzzle flash: full size at once, gone after <see cref="seconds"/>, its light with it.</summary>
public class FlashFade : Component
{
    public float seconds = 0.06f;
    float age;
    Vector3 size;
    Light? lamp;

    protected override void OnStart()
    {
        size = Transform.LocalScale;
        lamp = GetComponentInChildren<Light>();
    }

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        float k = Mathx.Clamp01(1f - age / seconds);
        Transform.LocalScale = size * (0.4f + 0.6f * k);
        if (lamp != null) lamp.Intensity = 3f * k;
        if (k <= 0f) GameObject.SetActive(false);
    }
}
