/*
 * Renumbers a sub-mesh's vertices part by part, in order of first use. Split walks the triangles
 * once and passes each filled run to Finish, which copies the attributes out. The vertex map, used
 * list and index list serve one part at a time, so they must be reset together.
 */
using System.Numerics;

namespace Vornhal.Engine;

/// <summary>Cuts a sub-mesh into parts of at most 65,535 vertices each, the reach of 16-bit indices.</summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65535;

    /// <summary>
    /// The parts of sub-mesh <paramref name="subMesh"/>, triangles kept in order; a new part begins
    /// when the next triangle would bring in more vertices than <paramref name="maxVertices"/>.
    /// Indices out of the vertex range are refused.
    /// </summary>
    public static List<MeshPart> Split(Mesh mesh, int subMesh, int maxVertices = MaxVertices)
    {
        // Below 3, a triangle with three distinct corners would not fit even an empty part.
        if (maxVertices < 3 || maxVertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var tris = mesh.GetTriangles(subMesh);
        var parts = new List<MeshPart>();
        int vertexCount = mesh.VertexCount;
        // The unsigned cast turns negative indices into huge values, so one comparison catches
        // both ends before map is indexed.
        foreach (var i in tris)
            if ((uint)i >= (uint)vertexCount) throw new ArgumentException($"Mesh {mesh.Name} has a triangle index {i} outside its {vertexCount} vertices.");

        var map = new int[vertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // Counts a repeated corner once: unmapped corners 7, 7, 9 give 2.
            int fresh = (map[a] < 0 ? 1 : 0) + (map[b] < 0 && b != a ? 1 : 0) + (map[c] < 0 && c != a && c != b ? 1 : 0);
            if (used.Count + fresh > maxVertices)
            {
                parts.Add(Finish(mesh, used, indices));
                // Undoes only the entries this part set, so it must run before used is cleared.
                foreach (var v in used) map[v] = -1;
                used.Clear();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                // The cast cannot overflow: with at most 65,535 vertices the highest index is
                // 65,534.
                indices.Add((ushort)map[v]);
            }
        }
        if (indices.Count > 0) parts.Add(Finish(mesh, used, indices));
        return parts;
    }

    static MeshPart Finish(Mesh mesh, List<int> used, List<ushort> indices)
    {
        int n = used.Count;
        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcUv = mesh.UV;
        var srcC = mesh.Colors;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var uv = new Vector2[n];
        var col = new Color32[n];
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            pos[i] = src[v];
            // An attribute array shorter than the positions falls back per vertex.
            nrm[i] = srcN != null && v < srcN.Length ? srcN[v] : Vector3.UnitY;
            uv[i] = srcUv != null && v < srcUv.Length ? srcUv[v] : Vector2.Zero;
            col[i] = srcC != null && v < srcC.Length ? srcC[v] : Color32.White;
        }
        // ToArray copies, so Split can clear and refill its list.
        return new MeshPart(pos, nrm, uv, col, indices.ToArray());
    }
}
