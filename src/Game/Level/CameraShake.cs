using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>Shakes a transform around its rest position while <see cref="shakeDuration"/> lasts.</summary>
public class CameraShake : Component
{
    /// <summary>The transform that shakes; this object's own if left empty.</summary>
    public Transform? camTransform;
    /// <summary>Seconds of shaking left.</summary>
    public float shakeDuration;
    /// <summary>Radius of the random offset.</summary>
    public float shakeAmount = 0.7f;
    /// <summary>How fast the duration runs down (seconds per second).</summary>
    public float decreaseFactor = 1.0f;
    /// <summary>The rest position (local), taken each time the component is enabled.</summary>
    public Vector3 originalPos;

    protected override void OnCreate()
    {
        camTransform ??= Transform;
    }

    protected override void OnEnable()
    {
        originalPos = camTransform!.LocalPosition;
    }

    protected override void OnUpdate()
    {
        if (shakeDuration > 0)
        {
            camTransform!.LocalPosition = originalPos + World.Random.InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform!.LocalPosition = originalPos;
        }
    }
}
