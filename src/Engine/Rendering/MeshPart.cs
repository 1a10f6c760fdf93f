using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A piece of one sub-mesh that 16-bit indices can address: only the vertices its triangles use,
/// every attribute filled (normals up, texture coordinates 0 and white where the mesh has none).
/// </summary>
public sealed class MeshPart
{
    public MeshPart(Vector3[] positions, Vector3[] normals, Vector2[] uv, Color32[] colors, ushort[] indices)
    {
        Positions = positions; Normals = normals; UV = uv; Colors = colors; Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UV { get; }
    public Color32[] Colors { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}
