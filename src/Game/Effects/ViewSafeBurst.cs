using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// Keeps a big blast from blinding the player when it goes off at the view itself (a shell
/// reaching the player): within <see cref="near"/> metres of the camera the effect's glowing
/// particles, lights and meshes are shrunk and its smoke, dust and trails are left out, so the hit
/// shows as a sharp flash, not seconds of smoke in the eyes.
/// </summary>
public class ViewSafeBurst : Component
{
    public float near = 8f;
    public float shrink = 0.25f;

    // Kept across a pooled copy's lives: a blast at the view finds its parts without allocating.
    [KeptOnReuse] readonly List<ParticleSystem> emitters = new(16);
    [KeptOnReuse] readonly List<Light> lights = new(2);

    protected override void OnCreate()
    {
        var cam = World.Graphics.ActiveCamera;
        if (cam == null || Vector3.Distance(cam.Transform.Position, Transform.Position) > near) return;
        emitters.Clear();
        lights.Clear();
        GameObject.GetComponentsInChildren(emitters, includeInactive: true);
        GameObject.GetComponentsInChildren(lights, includeInactive: true);
        foreach (var ps in emitters)
        {
            if (!ps.Additive)
            {
                // Smoke, dust and trails around the eye would fill the view for seconds, each puff a screen's worth
                // of blending: the blast at the view is its flash alone.
                ps.BurstCount = 0;
                ps.Rate = 0f;
                continue;
            }
            ps.StartSize *= shrink;
            ps.EndSize *= shrink;
            ps.Speed *= shrink;
            ps.BurstCount = Math.Max(1, ps.BurstCount / 3);
        }
        foreach (var l in lights) l.Intensity *= 0.5f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.GameObject.GetComponent<MeshRenderer>() != null) c.LocalScale *= shrink;
        }
    }
}
