using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Bot;

/// <summary>
/// Whether an eye sees a point past the land and the bunker's sandbags: what hides a soldier from a person on the
/// cliff. Soldiers, shots, triggers and the player's own things never hide anything.
/// </summary>
public static class Sightline
{
    /// <summary>Tag of the land's collider.</summary>
    public const string GroundTag = "ground";
    /// <summary>Name of the sandbag walls in front of the bunker.</summary>
    public const string SandbagName = "Sandbag Wall";

    /// <summary>
    /// True when nothing that hides lies between the two points. The land's faces are one-sided, so the line is
    /// looked along both ways: from the eye (ground rising in front) and back from the point (an edge near the eye).
    /// </summary>
    public static bool Clear(PhysicsWorld physics, Vector3 eye, Vector3 point)
    {
        var delta = point - eye;
        float dist = delta.Length();
        if (dist < 1e-3f) return true;
        var dir = delta / dist;
        return Open(physics, eye, dir, dist) && Open(physics, point, -dir, dist);
    }

    static bool Open(PhysicsWorld physics, Vector3 from, Vector3 dir, float dist)
    {
        float travelled = 0f;
        for (int i = 0; i < 16; i++)
        {
            if (!physics.Raycast(from, dir, dist - travelled, out var hit)) return true;
            var go = hit.Collider.GameObject;
            if (Hides(go)) return false;
            // Look on from where the ray leaves whatever it met.
            float past = MathF.Max(hit.Distance, Exit(hit.Collider.Bounds, from, dir)) + 0.02f;
            from += dir * past;
            travelled += past;
            if (travelled >= dist) return true;
        }
        return false;
    }

    static bool Hides(GameObject go) => go.CompareTag(GroundTag) || go.Name == SandbagName;

    /// <summary>How far along the ray it leaves the box (0 if it never is inside).</summary>
    internal static float Exit(Bounds b, Vector3 origin, Vector3 dir)
    {
        float far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis];
            if (MathF.Abs(d) < 1e-8f) continue;
            float t = ((d > 0f ? b.Max[axis] : b.Min[axis]) - o) / d;
            far = MathF.Min(far, t);
        }
        return far == float.MaxValue ? 0f : MathF.Max(0f, far);
    }
}
