using System.Numerics;

namespace Vornhal.Engine;

/// <summary>Camera-facing quads for particles: four vertices each, wound clockwise as the camera sees them.</summary>
public static class Billboards
{
    /// <summary>
    /// Writes the live particles of <paramref name="system"/>, from particle <paramref name="firstParticle"/>
    /// on, as quads starting at quad <paramref name="firstQuad"/>, spanned by the camera's
    /// <paramref name="right"/> and <paramref name="up"/> (unit vectors); stops when the spans are
    /// full. Returns the quads written.
    /// Corners go top left, top right, bottom right, bottom left, with texture coordinates (0,0) to (1,1).
    /// </summary>
    public static int Write(ParticleSystem system, int firstParticle, Vector3 right, Vector3 up, Span<Vector3> positions, Span<Color32> colors, Span<Vector2> uv, int firstQuad)
    {
        var live = system.Live[Math.Min(Math.Max(firstParticle, 0), system.Count)..];
        int cap = Math.Min(Math.Min(positions.Length, colors.Length), uv.Length) / 4 - firstQuad;
        int n = Math.Min(live.Length, Math.Max(cap, 0));
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref live[i];
            float half = system.SizeAt(p) * 0.5f;
            Vector3 r = right * half, u = up * half;
            int v = (firstQuad + i) * 4;
            positions[v] = p.Position - r + u;
            positions[v + 1] = p.Position + r + u;
            positions[v + 2] = p.Position + r - u;
            positions[v + 3] = p.Position - r - u;
            var c = system.ColorAt(p.Age / p.Lifetime).To32();
            colors[v] = c; colors[v + 1] = c; colors[v + 2] = c; colors[v + 3] = c;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(1, 0); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(0, 1);
        }
        return n;
    }

    /// <summary>Six indices per quad: (0, 1, 2) and (0, 2, 3) of its corners.</summary>
    public static void WriteIndices(Span<ushort> indices, int quads)
    {
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
    }
}
