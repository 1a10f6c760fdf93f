using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// Keeps a big blast from blinding the player when it goes off at the view itself (a shell
/// reaching the player): within <see cref="near"/> metres of the camera the effect's particles,
/// lights and meshes are shrunk, so the hit shows as a sharp flash, not seconds of smoke in the eyes.
/// </summary>
public class ViewSafeBurst : Component
{
    public float near = 8f;
    public float shrink = 0.25f;

    protected override void OnCreate()
    {
        var cam = World.Graphics.ActiveCamera;
        if (cam == null || Vector3.Distance(cam.Transform.Position, Transform.Position) > near) return;
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.StartSize *= shrink;
            ps.EndSize *= shrink;
            ps.Speed *= shrink;
            ps.BurstCount = Math.Max(1, ps.BurstCount / 3);
        }
        foreach (var l in GameObject.GetComponentsInChildren<Light>(true)) l.Intensity *= 0.5f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.GameObject.GetComponent<MeshRenderer>() != null) c.LocalScale *= shrink;
        }
    }
}
