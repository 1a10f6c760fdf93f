using Jitter2.Collision.Shapes;

namespace Vornhal.Engine;

/// <summary>One triangle of a mesh collider, tagged with its collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Collider = owner;
    }

    public Collider Collider { get; }
}
