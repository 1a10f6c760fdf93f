/*
 * Checks that MeshSplitter.Split cuts one sub-mesh into parts under a vertex limit without losing
 * or reordering triangles. Strip builds source meshes with a known vertex count, and Triangles
 * resolves the parts back to corner positions for comparison with the source. Further tests cover
 * unused vertices, missing attributes and an index out of range.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Rendering;

public class MeshSplitterTests
{
    // A strip of quads; every quad has its own four vertices so the vertex count is easy to steer.
    static Mesh Strip(int quads, bool withNormals = true)
    {
        var v = new Vector3[quads * 4];
        var n = new Vector3[quads * 4];
        var t = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Neighbouring quads repeat the corners on their common edge, so the count is exactly
            // four a quad.
            v[q * 4] = new Vector3(q, 0, 0); v[q * 4 + 1] = new Vector3(q, 0, 1); v[q * 4 + 2] = new Vector3(q + 1, 0, 1); v[q * 4 + 3] = new Vector3(q + 1, 0, 0);
            for (int k = 0; k < 4; k++) n[q * 4 + k] = Vector3.UnitY;
            int[] idx = [q * 4, q * 4 + 1, q * 4 + 2, q * 4, q * 4 + 2, q * 4 + 3];
            idx.CopyTo(t, q * 6);
        }
        var m = new Mesh("strip") { Vertices = v };
        if (withNormals) m.Normals = n;
        m.SetTriangles(t);
        return m;
    }

    /// <summary>
    /// Each part numbers its vertices anew, so indices cannot be compared with the source;
    /// positions can.
    /// </summary>
    static List<(Vector3, Vector3, Vector3)> Triangles(IEnumerable<MeshPart> parts)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var p in parts)
            for (int i = 0; i < p.Indices.Length; i += 3)
                list.Add((p.Positions[p.Indices[i]], p.Positions[p.Indices[i + 1]], p.Positions[p.Indices[i + 2]]));
        return list;
    }

    [Theory]
    [InlineData(10, 65535, 1)]
    [InlineData(100, 40, 10)]      // 400 vertices, 40 a part: ten parts of ten quads
    [InlineData(100, 42, 10)]      // a quad's vertices never straddle two parts here: 40 fit, 44 do not
    [InlineData(17000, 65535, 2)]  // 68,000 vertices: past the 16-bit reach
    public void Parts_stay_within_the_vertex_limit_and_keep_every_triangle_in_order(int quads, int max, int expectedParts)
    {
        var mesh = Strip(quads);
        var parts = MeshSplitter.Split(mesh, 0, max);
        Assert.Equal(expectedParts, parts.Count);
        // The lower bound of 3 rules out a part without a triangle.
        Assert.All(parts, p => Assert.InRange(p.VertexCount, 3, max));
        var want = new List<(Vector3, Vector3, Vector3)>();
        var t = mesh.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3) want.Add((mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]));
        // List equality also compares order, so a swapped triangle or a rotated corner fails.
        Assert.Equal(want, Triangles(parts));
    }

    [Fact]
    public void Only_the_vertices_a_sub_mesh_uses_are_kept_and_missing_attributes_are_filled()
    {
        var mesh = Strip(4, withNormals: false);
        var t = mesh.GetTriangles(0);
        mesh.SetSubMeshCount(2);
        mesh.SetTriangles(t[..6], 0);
        // Indices 18 to 23 are the fourth quad, spanning X 3 to 4. The two middle quads now belong
        // to no sub-mesh.
        mesh.SetTriangles(t[18..], 1);
        var second = Assert.Single(MeshSplitter.Split(mesh, 1));
        Assert.Equal(4, second.VertexCount);
        Assert.All(second.Positions, p => Assert.InRange(p.X, 3f, 4f));
        // The source has no normals, colours or texture coordinates, so the part must hold +Y,
        // white and zero in their place.
        Assert.All(second.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(second.Colors, c => Assert.Equal(Color32.White, c));
        Assert.All(second.UV, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void An_index_outside_the_vertices_is_refused()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        mesh.SetTriangles([0, 1, 3]);
        Assert.Throws<ArgumentException>(() => MeshSplitter.Split(mesh, 0));
    }
}
