using System.Numerics;

namespace Vornhal.Engine;

/// <summary>A terrain's surface as a plain triangle list (three vertex indices per triangle, clockwise seen from above).</summary>
public sealed record TerrainCollision(Vector3[] Vertices, int[] Triangles);
