using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Triangle geometry: vertices with normals, texture coordinates and colours, and one or more
/// sub-meshes, each a triangle list drawn with its own material. Change it freely; the backend
/// uploads it again once, the next time it draws, after <see cref="Version"/> moved.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[]? normals;
    Vector2[]? uv;
    Color32[]? colors;
    readonly List<int[]> subMeshes = new();

    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public int Version { get; private set; }
    /// <summary>Local bounds, kept up to date by <see cref="RecalculateBounds"/> (called by the setters).</summary>
    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value; RecalculateBounds(); Touch(); } }
    public Vector3[]? Normals { get => normals; set { normals = value; Touch(); } }
    public Vector2[]? UV { get => uv; set { uv = value; Touch(); } }
    public Color32[]? Colors { get => colors; set { colors = value; Touch(); } }
    public int VertexCount => vertices.Length;

    /// <summary>
    /// A coarser stand-in drawn instead of this mesh when it is farther than <see cref="FarDistance"/> metres
    /// from the camera (as seen through a 60 degree view; a narrower view, such as a scope, brings it nearer).
    /// </summary>
    public Mesh? Far { get; set; }
    public float FarDistance { get; set; }
    public int SubMeshCount => subMeshes.Count;

    /// <summary>All triangles of every sub-mesh (vertex indices, three per triangle).</summary>
    public int TriangleCount { get { int n = 0; foreach (var s in subMeshes) n += s.Length / 3; return n; } }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh = 0)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle lists hold three indices per triangle.");
        while (subMeshes.Count <= subMesh) subMeshes.Add(Array.Empty<int>());
        subMeshes[subMesh] = triangles;
        Touch();
    }

    /// <summary>Sets how many sub-meshes there are (extra ones start empty).</summary>
    public void SetSubMeshCount(int count)
    {
        while (subMeshes.Count < count) subMeshes.Add(Array.Empty<int>());
        if (subMeshes.Count > count) subMeshes.RemoveRange(count, subMeshes.Count - count);
        Touch();
    }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged() { RecalculateBounds(); Touch(); }

    void Touch() => Version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Clockwise front faces in a left-handed frame.
                Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
