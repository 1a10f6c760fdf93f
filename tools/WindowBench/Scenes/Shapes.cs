/*
 * Builds meshes in code, plus a checker texture, from plain loops over angles and grid cells.
 * Shapes collect vertices and indices in a Builder, which is then copied into a mesh. Flat-shaded
 * shapes go through Facet, which gives each triangle its own three vertices; the box, sphere and
 * plane index shared vertices instead. Except in the plane, winding is settled by testing a cross
 * product against an outward direction, so callers may pass corners in either turning sense. Rock
 * and Palm draw from a seeded Random, so the order of their draws is part of the shape.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.WindowBench.Scenes;

/// <summary>
/// Low-poly meshes made in code for the backend's own test and benchmark scenes. Every triangle is
/// wound clockwise seen from outside (the engine's front).
/// </summary>
static class Shapes
{
    sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<Color32> C = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
        {
            P.Add(p); N.Add(n); T.Add(uv); C.Add(c);
            return P.Count - 1;
        }

        /// <summary>A flat triangle, turned so its front faces away from <paramref name="inside"/>.</summary>
        public void Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color32 col)
        {
            // The cross product points out of the front. With a = (0,0,0), b = (1,0,0), c =
            // (0,0,1) it is (0,-1,0); if inside lies below, at (0,-1,0), the dot product is -1, so
            // b and c swap and the normal becomes (0,1,0). The corners must span an area, since a
            // zero normal cannot be normalized.
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            // Only the first index is kept, because the three vertices are added one after
            // another. They are not shared with neighbours, which keeps the shading flat.
            int i = Vertex(a, n, new Vector2(0, 0), col);
            Vertex(b, n, new Vector2(1, 0), col);
            Vertex(c, n, new Vector2(1, 1), col);
            I.Add(i); I.Add(i + 1); I.Add(i + 2);
        }

        public Engine.Mesh Build(string name)
        {
            var m = new Engine.Mesh(name) { Vertices = P.ToArray(), Normals = N.ToArray(), UV = T.ToArray(), Colors = C.ToArray() };
            m.SetTriangles(I.ToArray());
            return m;
        }
    }

    /// <summary>A box centred on the origin, one texture repeat per face.</summary>
    public static Engine.Mesh Box(Vector3 size, string name = "box")
    {
        var b = new Builder();
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face; Quad() then winds it clockwise seen from outside.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // n and u are unit axes, so v is the third one, and multiplying by h picks the half
            // size along each. For size (2,4,6) and n = +X, c is (1,0,0), du is (0,2,0), dv is
            // (0,0,3) and the first corner is (1,-2,-3). Each face has its own four vertices so
            // that its normal stays flat.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 du = u * h, dv = v * h;
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 1), Color32.White);
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 1), Color32.White);
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 0), Color32.White);
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 0), Color32.White);
            Quad(b, i0, i1, i2, i3, n);
        }
        return b.Build(name);
    }

    // Adds the quad's two triangles with their front along n.
    static void Quad(Builder b, int i0, int i1, int i2, int i3, Vector3 n)
    {
        // Only the first triangle is tested and the second follows it, so the corners must run
        // round the edge in order and lie nearly in one plane. Only the sign counts, so n need not
        // have unit length.
        Vector3 f = Vector3.Cross(b.P[i1] - b.P[i0], b.P[i2] - b.P[i0]);
        if (Vector3.Dot(f, n) >= 0f) { b.I.AddRange([i0, i1, i2, i0, i2, i3]); }
        else { b.I.AddRange([i0, i2, i1, i0, i3, i2]); }
    }

    /// <summary>A smooth sphere centred on the origin.</summary>
    public static Engine.Mesh Sphere(float radius, int rings = 12, int slices = 18, string name = "sphere")
    {
        // Each row has slices + 1 vertices: the last repeats the first one's position but with u =
        // 1 instead of 0, so the texture does not run backwards across the seam. The defaults give
        // 13 rows of 19, or 247 vertices.
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * radius, n, new Vector2(s / (float)slices, r / (float)rings), Color32.White);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row + 1, i3 = i0 + row;
                // The sphere is centred on the origin, so the middle of a cell also serves as its
                // outward direction.
                Vector3 mid = (b.P[i0] + b.P[i1] + b.P[i2] + b.P[i3]) * 0.25f;
                // At a pole two corners of the cell coincide, i0 and i1 at the top, i2 and i3 at
                // the bottom, so one triangle is enough there. This takes at least two rings; with
                // one, a cell would touch both poles.
                if (r == 0) TriangleOut(b, i0, i2, i3, mid);
                else if (r == rings - 1) TriangleOut(b, i0, i1, i2, mid);
                else Quad(b, i0, i1, i2, i3, mid);
            }
        return b.Build(name);
    }

    static void TriangleOut(Builder b, int i0, int i1, int i2, Vector3 outward)
    {
        Vector3 f = Vector3.Cross(b.P[i1] - b.P[i0], b.P[i2] - b.P[i0]);
        if (Vector3.Dot(f, outward) >= 0f) b.I.AddRange([i0, i1, i2]);
        else b.I.AddRange([i0, i2, i1]);
    }

    /// <summary>A flat-shaded frustum of a cone standing on the origin (top radius 0 makes a cone).</summary>
    public static Engine.Mesh Cylinder(float bottomRadius, float topRadius, float height, int sides, Color32 color, string name = "cylinder")
    {
        var b = new Builder();
        // A point halfway up the axis is inside the solid, so Facet can turn sides and caps alike
        // outward from it.
        Vector3 inside = new(0, height * 0.5f, 0);
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2f * MathF.PI * s / sides, a1 = 2f * MathF.PI * (s + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = d0 * bottomRadius, b1 = d1 * bottomRadius;
            Vector3 t0 = d0 * topRadius + new Vector3(0, height, 0), t1 = d1 * topRadius + new Vector3(0, height, 0);
            b.Facet(b0, b1, t1, inside, color);
            // With a top radius of 0, t0 and t1 are the same point, and both this triangle and the
            // top cap would have no area and no usable normal. A cone therefore gets two facets
            // per side, a frustum four.
            if (topRadius > 1e-4f) b.Facet(b0, t1, t0, inside, color);
            if (topRadius > 1e-4f) b.Facet(new Vector3(0, height, 0), t0, t1, inside, color);
            b.Facet(Vector3.Zero, b0, b1, inside, color);
        }
        return b.Build(name);
    }

    /// <summary>A rock: a sphere of few facets pushed in and out, flat-shaded.</summary>
    public static Engine.Mesh Rock(float radius, int seed, Color32 color, string name = "rock")
    {
        var rnd = new Random(seed);
        const int rings = 4, slices = 6;
        var pts = new Vector3[rings + 1, slices];
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < slices; s++)
            {
                // Odd rows are turned by half a slice, 30 degrees here, so the facets interlock
                // instead of lining up in columns.
                float phi = MathF.PI * r / rings, th = 2f * MathF.PI * (s + 0.5f * (r % 2)) / slices;
                // The distance from the centre varies from 0.75 to 1.2 times the radius, and the
                // height is then flattened to 0.7 of that.
                float k = radius * (0.75f + 0.45f * (float)rnd.NextDouble());
                pts[r, s] = new Vector3(MathF.Sin(phi) * MathF.Cos(th) * k, MathF.Cos(phi) * k * 0.7f, MathF.Sin(phi) * MathF.Sin(th) * k);
            }
        var b = new Builder();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int s1 = (s + 1) % slices;
                // All points of the first and last row lie on the y axis, so the triangle with an
                // edge along such a row is left out.
                if (r > 0) b.Facet(pts[r, s], pts[r, s1], pts[r + 1, s], Vector3.Zero, color);
                if (r < rings - 1) b.Facet(pts[r, s1], pts[r + 1, s1], pts[r + 1, s], Vector3.Zero, color);
            }
        return b.Build(name);
    }

    /// <summary>A palm: sub-mesh 0 the leaning trunk, sub-mesh 1 the drooping fronds (draw them double-sided).</summary>
    public static Engine.Mesh Palm(float height, int seed, string name = "palm")
    {
        var rnd = new Random(seed);
        var b = new Builder();
        const int segments = 5, sides = 5;
        // The first draw sets the lean and each frond then takes one, so an extra draw in between
        // would change the palms of existing seeds.
        float lean = 0.15f + 0.1f * (float)rnd.NextDouble();
        // The sideways offset grows with the square of t, which bends the trunk: at height 4 and
        // lean 0.2 it is 0.2 halfway up and 0.8 at the top.
        Vector3 Axis(float t) => new(lean * height * t * t, height * t, 0f);
        var trunk = new Color32(120, 92, 60);
        for (int g = 0; g < segments; g++)
        {
            float t0 = g / (float)segments, t1 = (g + 1) / (float)segments;
            float r0 = 0.22f - 0.08f * t0, r1 = 0.22f - 0.08f * t1;
            for (int s = 0; s < sides; s++)
            {
                float a0 = 2f * MathF.PI * s / sides, a1 = 2f * MathF.PI * (s + 1) / sides;
                Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
                Vector3 c0 = Axis(t0), c1 = Axis(t1), mid = (c0 + c1) * 0.5f;
                b.Facet(c0 + d0 * r0, c0 + d1 * r0, c1 + d1 * r1, mid, trunk);
                b.Facet(c0 + d0 * r0, c1 + d1 * r1, c1 + d0 * r1, mid, trunk);
            }
        }
        // Everything indexed so far is trunk: 5 segments of 5 sides with 2 facets each make 150
        // indices. The fronds must be added after this point for the split below to hold.
        int trunkEnd = b.I.Count;
        Vector3 top = Axis(1f);
        var leaf = new Color32(60, 140, 55);
        for (int f = 0; f < 7; f++)
        {
            // The random turn stays under 0.4 radians while fronds are about 0.9 apart, so they
            // never change places.
            float a = 2f * MathF.PI * f / 7f + (float)rnd.NextDouble() * 0.4f;
            Vector3 dir = new(MathF.Cos(a), 0, MathF.Sin(a));
            Vector3 side = Vector3.Cross(Vector3.UnitY, dir) * 0.35f;
            Vector3 mid = top + dir * 1.4f + new Vector3(0, 0.25f, 0);
            Vector3 tip = top + dir * 2.6f - new Vector3(0, 0.9f, 0);
            // The inside point one unit below the crown makes the fronts of both leaf triangles
            // face upward.
            b.Facet(top, mid + side, mid - side, top - Vector3.UnitY, leaf);
            b.Facet(mid + side, tip, mid - side, top - Vector3.UnitY, leaf);
        }
        // Both sub-meshes index the same vertex arrays, so the index list is cut in two without
        // renumbering. Builder.Build fills just one list, which is why the mesh is put together
        // here.
        var all = b.I.ToArray();
        var m = new Engine.Mesh(name) { Vertices = b.P.ToArray(), Normals = b.N.ToArray(), UV = b.T.ToArray(), Colors = b.C.ToArray() };
        m.SetSubMeshCount(2);
        m.SetTriangles(all[..trunkEnd], 0);
        m.SetTriangles(all[trunkEnd..], 1);
        return m;
    }

    /// <summary>A flat grid on y = 0, facing up, centred on the origin.</summary>
    public static Engine.Mesh Plane(float sizeX, float sizeZ, int cells, float tiling, string name = "plane")
    {
        var b = new Builder();
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                // Texture coordinates come from the position, so the texture repeats every tiling
                // units whatever the cell count: a width of 10 with tiling 2 runs from -2.5 to
                // 2.5. Both cells and tiling must be above zero.
                var p = new Vector3((i / (float)cells - 0.5f) * sizeX, 0, (j / (float)cells - 0.5f) * sizeZ);
                b.Vertex(p, Vector3.UnitY, new Vector2(p.X / tiling, p.Z / tiling), Color32.White);
            }
        int row = cells + 1;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int p00 = j * row + i, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                // The order is fixed, as the grid's direction is known: +Z crossed with +X gives
                // +Y, the front.
                b.I.AddRange([p00, p01, p11, p00, p11, p10]);
            }
        return b.Build(name);
    }

    /// <summary>A checker texture of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Engine.Texture2D Checker(int size, int cells, Engine.Color a, Engine.Color b)
    {
        var t = new Engine.Texture2D(size, size, "checker");
        var ca = a.To32();
        var cb = b.To32();
        // Squares are whole pixels wide, so size 64 with 8 cells gives 8. The minimum of 1 keeps
        // the divisions below valid when there are more cells than pixels.
        int step = Math.Max(size / cells, 1);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / step) + (y / step)) % 2 == 0 ? ca : cb);
        t.Apply();
        return t;
    }
}
