using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// A parachute flare hung over the beach: it keeps its place in the world while the player's
/// object (its parent) turns, and flickers a little as a burning flare does.
/// </summary>
public class FlareLight : Component
{
    /// <summary>Where the flare hangs, relative to the parent's position (world axes).</summary>
    public Vector3 offset = new(110f, 28f, 0f);
    public float baseIntensity = 1.6f;
    Light? lamp;

    protected override void OnStart() => lamp = GetComponent<Light>();

    protected override void OnLateUpdate()
    {
        var parent = Transform.Parent;
        if (parent != null) Transform.Position = parent.Position + offset;
        if (lamp != null)
        {
            float t = Time.Time;
            lamp.Intensity = baseIntensity * (0.92f + 0.05f * MathF.Sin(t * 13f) + 0.03f * MathF.Sin(t * 37f));
        }
    }
}
