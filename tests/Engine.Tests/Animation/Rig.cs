using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.AnimationSystem;

/// <summary>A small figure to animate: Soldier / Hips / Torso, and a Ramp under a Craft.</summary>
public static class Rig
{
    public static GameObject Soldier(World w)
    {
        var root = w.Create("Soldier");
        var hips = w.Create("Hips", root.Transform);
        w.Create("Torso", hips.Transform);
        return root;
    }

    public static Transform Hips(GameObject soldier) => soldier.Transform.Find("Hips")!;
    public static Transform Torso(GameObject soldier) => soldier.Transform.Find("Hips/Torso")!;

    /// <summary>Hips height that is constant <paramref name="y"/>.</summary>
    public static AnimationClip Hold(string name, float y, WrapMode wrap = WrapMode.Loop) =>
        new AnimationClip(name, wrap, 1f).Position("Hips", (0f, new Vector3(0f, y, 0f)));

    /// <summary>Hips rise from 0 to 1 over one second.</summary>
    public static AnimationClip Rise(string name, WrapMode wrap) =>
        new AnimationClip(name, wrap).Position("Hips", (0f, Vector3.Zero), (1f, Vector3.UnitY));

    public static float Y(Transform t) => t.LocalPosition.Y;

    /// <summary>Angle in degrees about +Y of a rotation that turns only about +Y.</summary>
    public static float Yaw(Quaternion q) => Quat.ToEuler(q).Y;
}
