/*
 * Turns simple solids into triangles held in parallel lists, which ToMesh copies into one mesh.
 * The shape methods work out corners in the shape's own frame and pass them, directly or through
 * Quad, to Triangle, the one place that appends vertices, applies the placement and settles
 * winding and normal. At sets a placement that stays in force for later shapes until another At or
 * Reset, so call it before the shapes it should move. Rock also goes back and edits the vertices
 * its Sphere call has just added.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Content;

/// <summary>
/// Builds flat-shaded low-poly meshes from boxes, cylinders, cones and spheres, coloured per vertex
/// so that a whole prop draws with one material. Faces are oriented by their outward normal, so
/// callers never think about winding.
/// </summary>
public sealed class MeshKit
{
    /// <summary>
    /// The four vertex lists grow in step: index i in each describes the same vertex. Corners are
    /// not shared, which keeps shading flat and lets callers walk the vertices in threes.
    /// </summary>
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color32> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();
    /// <summary>
    /// Baked into vertices as they are added, so changing it leaves earlier shapes where they are.
    /// </summary>
    Matrix4x4 matrix = Matrix4x4.Identity;

    public int VertexCount => vertices.Count;

    /// <summary>Places the next shapes: scale, then rotation, then translation.</summary>
    public MeshKit At(Vector3 position, Quaternion rotation, Vector3? scale = null)
    {
        // Row vectors meet the leftmost matrix first, hence scale, rotation, translation. The
        // product replaces the previous placement and does not build on it.
        matrix = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshKit At(Vector3 position) => At(position, Quaternion.Identity);
    public MeshKit Reset() { matrix = Matrix4x4.Identity; return this; }

    /// <summary>A triangle whose front faces along <paramref name="outward"/> (in the shape's own frame).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color col)
    {
        a = Vector3.Transform(a, matrix); b = Vector3.Transform(b, matrix); c = Vector3.Transform(c, matrix);
        outward = Vector3.TransformNormal(outward, matrix);
        Vector3 n = Vector3.Cross(b - a, c - a);
        // Winding is judged after the transform. If the cross product points against outward,
        // swapping b and c turns the face round, and n is negated to match. Only the sign of the
        // dot product counts, so outward may be rough and of any non-zero length.
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        // A triangle with almost no area has no usable direction; straight up stands in, avoiding
        // a division by zero.
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = vertices.Count;
        var c32 = col.To32();
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(c32); colors.Add(c32); colors.Add(c32);
        // Texture coordinates come from the placed position, one repeat per four units: (1, 2, 3)
        // gives (1, 0.5).
        uvs.Add(new Vector2(a.X + a.Z, a.Y) * 0.25f); uvs.Add(new Vector2(b.X + b.Z, b.Y) * 0.25f); uvs.Add(new Vector2(c.X + c.Z, c.Y) * 0.25f);
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
    }

    /// <summary>
    /// Corners must run in order round the edge, since the split is along a to c.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color col)
    {
        Triangle(a, b, c, outward, col);
        Triangle(a, c, d, outward, col);
    }

    /// <summary>A box centred on <paramref name="center"/>.</summary>
    public MeshKit Box(Vector3 center, Vector3 size, Color col)
    {
        Vector3 h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                // For size (2, 4, 6), axis 0 and sgn 1, the face centre lies 1 along +X, and du
                // and dv reach 2 along Y and 3 along Z.
                Vector3 n = Axis(axis) * sgn;
                Vector3 u = Axis((axis + 1) % 3), v = Axis((axis + 2) % 3);
                Vector3 fc = center + n * Comp(h, axis);
                Vector3 du = u * Comp(h, (axis + 1) % 3), dv = v * Comp(h, (axis + 2) % 3);
                Quad(fc - du - dv, fc + du - dv, fc + du + dv, fc - du + dv, n, col);
            }
        return this;
    }

    /// <summary>An upright cylinder (or a frustum when the radii differ) standing on <paramref name="baseCenter"/>.</summary>
    public MeshKit Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int segments, Color col, bool caps = true)
    {
        // With two segments d0 and d1 would cancel, leaving mid nothing to normalise.
        segments = Math.Max(3, segments);
        Vector3 top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 mid = Vector3.Normalize(d0 + d1);
            Vector3 b0 = baseCenter + d0 * radiusBottom, b1 = baseCenter + d1 * radiusBottom;
            Vector3 t0 = top + d0 * radiusTop, t1 = top + d1 * radiusTop;
            // A top radius near zero makes a cone: one triangle per side and no top cap.
            if (radiusTop > 1e-4f) Quad(b0, b1, t1, t0, mid, col);
            else Triangle(b0, b1, top, mid, col);
            if (caps)
            {
                Triangle(baseCenter, b0, b1, -Vector3.UnitY, col);
                if (radiusTop > 1e-4f) Triangle(top, t0, t1, Vector3.UnitY, col);
            }
        }
        return this;
    }

    /// <summary>A low-poly ball (latitude and longitude bands), optionally squashed by <paramref name="scale"/>.</summary>
    public MeshKit Sphere(Vector3 center, float radius, int segments, Color col, Vector3? scale = null)
    {
        // Rings come from the count as passed in, before its clamp: 7 segments give 3 rings, 8
        // give 4.
        int rings = Math.Max(2, segments / 2);
        segments = Math.Max(3, segments);
        Vector3 s = scale ?? Vector3.One;
        Vector3 P(int r, int k)
        {
            float phi = MathF.PI * r / rings, th = MathF.Tau * k / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * radius * s;
        }
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                Vector3 a = P(r, k), b = P(r, k + 1), c = P(r + 1, k + 1), d = P(r + 1, k);
                Vector3 outward = (a + b + c + d) * 0.25f - center;
                // At the poles two corners of the patch coincide, so one triangle replaces the
                // quad and no zero-area face is added.
                if (r == 0) Triangle(a, c, d, outward, col);
                else if (r == rings - 1) Triangle(a, b, c, outward, col);
                else Quad(a, b, c, d, outward, col);
            }
        return this;
    }

    /// <summary>A jagged boulder: a ball with its vertices pushed in and out by a seeded hash.</summary>
    public MeshKit Rock(Vector3 center, float radius, int seed, Color col)
    {
        // Remembers where this rock begins, so shapes already in the kit are not disturbed.
        int start = vertices.Count;
        Sphere(center, radius, 7, col, new Vector3(1.2f, 0.7f, 1f));
        for (int i = start; i < vertices.Count; i++)
        {
            Vector3 v = vertices[i];
            // The factor runs from 0.8 to about 1.2. It depends on position, so corner copies at
            // the same point move together and faces stay joined; it also means the same seed
            // gives another shape elsewhere.
            float k = 0.8f + 0.4f * Hash(v * 3.1f + new Vector3(seed));
            // Stored vertices are already placed, so the centre must be placed too before pushing
            // away from it.
            Vector3 c = Vector3.Transform(center, matrix);
            vertices[i] = c + (v - c) * k;
        }
        // The vertices moved: face normals must follow them.
        for (int i = start; i + 2 < vertices.Count; i += 3)
        {
            Vector3 n = Vector3.Cross(vertices[i + 1] - vertices[i], vertices[i + 2] - vertices[i]);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            normals[i] = normals[i + 1] = normals[i + 2] = n;
        }
        return this;
    }

    static float Hash(Vector3 p)
    {
        float h = MathF.Sin(Vector3.Dot(p, new Vector3(12.9898f, 78.233f, 37.719f))) * 43758.5453f;
        // Subtracting the floor keeps the fraction non-negative: -0.3 becomes 0.7.
        return h - MathF.Floor(h);
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>The mesh built so far.</summary>
    public Mesh ToMesh(string name)
    {
        // The lists are copied and not cleared, so the kit can be added to and turned into a mesh
        // again.
        var m = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            UV = uvs.ToArray(),
        };
        m.SetTriangles(triangles.ToArray());
        return m;
    }
}
