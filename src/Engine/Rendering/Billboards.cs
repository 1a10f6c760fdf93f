using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Where quads are seen from, for leaving out the ones that would wash over the whole view: the eye, the way it
/// looks (unit) and the tangent of half its vertical field of view. The default sees every quad.
/// </summary>
public readonly record struct BillboardEye(Vector3 Position, Vector3 Forward, float TanHalfFov)
{
    public static BillboardEye Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Forward, MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad));
}

/// <summary>Camera-facing quads for particles: four vertices each, wound clockwise as the camera sees them.</summary>
public static class Billboards
{
    /// <summary>
    /// A quad this many view heights tall or more is left out; from one view height up it fades towards that. So
    /// tall, only a flat wash of its middle shows, at the price of blending every pixel of the view: a puff
    /// drifting through the eye no longer costs a frame.
    /// </summary>
    public const float WashHeights = 2f;

    /// <summary>
    /// Writes the live particles of <paramref name="system"/>, from particle <paramref name="next"/> on, as quads
    /// starting at quad <paramref name="firstQuad"/>, spanned by the camera's <paramref name="right"/> and
    /// <paramref name="up"/> (unit vectors), until the spans are full; returns the quads written. Seen from
    /// <paramref name="eye"/>, quads behind it or <see cref="WashHeights"/> view heights tall are left out and taller
    /// than one fade. <paramref name="next"/> moves past every particle looked at, written or left out.
    /// Corners go top left, top right, bottom right, bottom left, with texture coordinates (0,0) to (1,1).
    /// </summary>
    public static int Write(ParticleSystem system, ref int next, Vector3 right, Vector3 up, in BillboardEye eye, Span<Vector3> positions, Span<Color32> colors, Span<Vector2> uv, int firstQuad)
    {
        next = Math.Min(Math.Max(next, 0), system.Count);
        var live = system.Live;
        int cap = Math.Max(Math.Min(Math.Min(positions.Length, colors.Length), uv.Length) / 4 - firstQuad, 0);
        bool seen = eye.TanHalfFov > 0f;
        // Size over distance at which a quad is one view height tall.
        float oneView = 2f * eye.TanHalfFov;
        int n = 0;
        for (; next < live.Length && n < cap; next++)
        {
            ref readonly var p = ref live[next];
            float size = system.SizeAt(p);
            float tall = 0f;
            if (seen)
            {
                float d = Vector3.Dot(p.Position - eye.Position, eye.Forward);
                if (d <= 0f || size >= WashHeights * oneView * d) continue;
                tall = size / (oneView * d);
            }
            var c = system.ColorAt(p.Age / p.Lifetime).To32();
            if (tall > 1f) c = c with { A = (byte)(c.A * (WashHeights - tall) / (WashHeights - 1f)) };
            float half = size * 0.5f;
            Vector3 r = right * half, u = up * half;
            int v = (firstQuad + n) * 4;
            positions[v] = p.Position - r + u;
            positions[v + 1] = p.Position + r + u;
            positions[v + 2] = p.Position + r - u;
            positions[v + 3] = p.Position - r - u;
            colors[v] = c; colors[v + 1] = c; colors[v + 2] = c; colors[v + 3] = c;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(1, 0); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(0, 1);
            n++;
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
