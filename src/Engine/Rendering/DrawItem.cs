using System.Numerics;

namespace Vornhal.Engine;

/// <summary>One sub-mesh to draw this frame, with its material and row-vector world matrix.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 World;
    /// <summary>The drawn mesh's bounds in world space, as found for culling.</summary>
    public Bounds Bounds;
    /// <summary>Distance from the eye: to the nearest point of the bounds for opaque items, to their centre for transparent ones.</summary>
    public float Distance;
    /// <summary>From a renderer (not a static batch or a terrain chunk): may be merged with its neighbours for this frame.</summary>
    public bool Dynamic;
}
