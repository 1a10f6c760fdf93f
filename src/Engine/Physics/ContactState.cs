using Jitter2.Collision.Shapes;

namespace Vornhal.Engine;

/// <summary>
/// A solid pair that touched at the end of a step, with the shapes seen in contact. Jitter briefly drops the
/// contact of a pair now and then (a continuous-detection contact ends and the resting one starts a step later),
/// so a pair Jitter no longer lists stays touching while its shapes (or, against a mesh, any nearby triangle of
/// it) are still within a small margin.
/// </summary>
internal struct ContactState
{
    public Collider A, B;
    public int IdA, IdB;
    public RigidBodyShape ShapeA, ShapeB;
    public int SeenStep;
    /// <summary>Slot of the contact buffered for the pair in the step it began, else -1.</summary>
    public int EventIndex;

    /// <summary>Both colliders are still in the world under the registrations the contact was made with.</summary>
    public readonly bool Valid => A.id == IdA && B.id == IdB && A.body != null && B.body != null;
}
