using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vornhal.Engine;

/// <summary>
/// A static triangle mesh (terrain, level geometry) in the object's local frame. It never joins a
/// <see cref="Rigidbody"/>: under one it still stays a static body of its own that follows its transform.
/// Triangles are one-sided: a face is solid from the side that (b − a) × (c − a) points to, which is the side
/// from which a, b, c run clockwise in the engine's left-handed frame. Bodies coming from behind pass through,
/// and rays only hit front faces.
/// </summary>
public sealed class MeshCollider : Collider
{
    static readonly Vector3[] NoVertices = Array.Empty<Vector3>();
    static readonly int[] NoTriangles = Array.Empty<int>();

    Vector3[] vertices = NoVertices;
    int[] triangles = NoTriangles;
    int revision;
    int boundsVersion = -1, boundsRevision = -1;
    Bounds cachedBounds;

    /// <summary>Vertices in the object's local frame (a copy of what was set).</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Replaces the mesh; the arrays are copied. Degenerate triangles are dropped.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {triangles[i]} is outside the {vertices.Length} vertices.");
        }
        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
        revision++;
        GeometryChanged();
    }

    internal override bool IsStaticOnly => true;

    /// <summary>Makes one tagged Jitter triangle per kept triangle, with vertices scaled into the body's frame.</summary>
    internal void CreateTriangles(List<RigidBodyShape> into, Vector3 signedScale)
    {
        if (triangles.Length == 0) return;
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * signedScale;
        int[] indices = triangles;
        // A mirroring scale turns the winding over; swap two corners to keep the solid side.
        if (signedScale.X * signedScale.Y * signedScale.Z < 0f)
        {
            indices = (int[])triangles.Clone();
            for (int i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        var mesh = new TriangleMesh(scaled, indices, ignoreDegenerated: true);
        int n = mesh.Indices.Length;
        into.Capacity = Math.Max(into.Capacity, n);
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (boundsVersion == t.Version && boundsRevision == revision) return cachedBounds;
            if (vertices.Length == 0)
            {
                cachedBounds = new Bounds(t.Position, t.Position);
            }
            else
            {
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                for (int i = 0; i < vertices.Length; i++)
                {
                    Vector3 w = t.TransformPoint(vertices[i]);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
                cachedBounds = new Bounds(min, max);
            }
            boundsVersion = t.Version;
            boundsRevision = revision;
            return cachedBounds;
        }
    }

    /// <summary>Nearest point on any triangle (a mesh has no inside); the point itself for an empty mesh.</summary>
    public override Vector3 ClosestPoint(Vector3 point)
    {
        if (triangles.Length == 0) return point;
        var t = Transform;
        JVector p = point;
        Vector3 best = point;
        float bestDist = float.MaxValue;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            JVector a = t.TransformPoint(vertices[triangles[i]]);
            JVector b = t.TransformPoint(vertices[triangles[i + 1]]);
            JVector c = t.TransformPoint(vertices[triangles[i + 2]]);
            Vector3 q = new JTriangle(in a, in b, in c).ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, point);
            if (d < bestDist) { bestDist = d; best = q; }
        }
        return best;
    }
}
