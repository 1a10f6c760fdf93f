using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vornhal.Engine;

/// <summary>A box, sphere or capsule primitive placed in its body's frame, tagged with its collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = owner;
    }

    public Collider Collider { get; }
}
