using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vornhal.Engine;

/// <summary>
/// Merges the scene's static renderers (<see cref="MeshRenderer.Static"/>, opaque materials) into few
/// meshes: one per region of <see cref="CellSize"/> metres and per kind of surface (texture, lit or
/// not, sidedness, emission, layer). Material colours go into the vertex colours, so surfaces that
/// differ only in colour share a batch. <see cref="Update"/> rebuilds when the set of static
/// renderers, their meshes, materials or poses change.
/// </summary>
public sealed class StaticBatcher
{
    readonly List<StaticBatch> batches = new();
    readonly List<MeshRenderer> members = new();
    long signature = long.MinValue;

    /// <summary>Side of the square regions, in metres.</summary>
    public float CellSize { get; set; } = 64f;
    public IReadOnlyList<StaticBatch> Batches => batches;
    /// <summary>Grows on every rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Whether this batcher has merged <paramref name="r"/> (so it must not be drawn on its own).</summary>
    public bool Holds(MeshRenderer r) => r.batchOwner == this;

    /// <summary>Static, with a mesh, and every sub-mesh has an opaque material.</summary>
    public static bool CanMerge(MeshRenderer r)
    {
        if (!r.Static) return false;
        var mesh = r.GameObject.GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.SubMeshCount == 0) return false;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var m = r.MaterialFor(i);
            if (m == null || m.Transparent) return false;
        }
        return true;
    }

    /// <summary>Checks the static renderers of <paramref name="graphics"/>; rebuilds and returns true when they changed.</summary>
    public bool Update(Graphics graphics)
    {
        var renderers = graphics.Renderers;
        long sum = 0, mix = 0;
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CanMerge(r)) continue;
            long h = Hash(r);
            sum += h;
            mix ^= unchecked(h * (long)0x9E3779B97F4A7C15UL);
            count++;
        }
        long sig = sum * 31 + mix * 17 + count;
        if (sig == signature) return false;
        signature = sig;
        Rebuild(renderers);
        return true;
    }

    static long Hash(MeshRenderer r)
    {
        var mesh = r.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        int h = HashCode.Combine(RuntimeHelpers.GetHashCode(r), RuntimeHelpers.GetHashCode(mesh), mesh.Version, r.Transform.Version, r.GameObject.Layer);
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var m = r.MaterialFor(i)!;
            h = HashCode.Combine(h, RuntimeHelpers.GetHashCode(m), m.Color, m.MainTexture, m.Unlit, m.DoubleSided, m.Emission);
        }
        return (long)(uint)h | ((long)RuntimeHelpers.GetHashCode(r) << 32);
    }

    readonly record struct Key(Texture2D? Texture, bool Unlit, bool DoubleSided, Color Emission, string Layer, int CellX, int CellZ);

    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> UV = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Triangles = new();
        public int Renderers;
        public MeshRenderer? Last;
    }

    void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        foreach (var r in members) if (r.batchOwner == this) r.batchOwner = null;
        members.Clear();
        batches.Clear();
        var groups = new Dictionary<Key, Builder>();
        var order = new List<Key>();
        float cell = MathF.Max(CellSize, 1f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CanMerge(r)) continue;
            var mesh = r.GameObject.GetComponent<MeshFilter>()!.Mesh!;
            Matrix4x4 world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inv);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inv);
            Vector3 center = mesh.Bounds.Transformed(world).Center;
            int cx = (int)MathF.Floor(center.X / cell), cz = (int)MathF.Floor(center.Z / cell);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                if (tris.Length == 0) continue;
                var m = r.MaterialFor(s)!;
                var key = new Key(m.MainTexture, m.Unlit, m.DoubleSided, m.Emission, r.GameObject.Layer, cx, cz);
                if (!groups.TryGetValue(key, out var b)) { groups[key] = b = new Builder(); order.Add(key); }
                Append(b, mesh, tris, world, normalMatrix, m.Color);
                if (b.Last != r) { b.Renderers++; b.Last = r; }
            }
            r.batchOwner = this;
            members.Add(r);
        }
        foreach (var key in order)
        {
            var b = groups[key];
            var mesh = new Mesh($"static batch {batches.Count}")
            {
                Vertices = b.Positions.ToArray(),
                Normals = b.Normals.ToArray(),
                UV = b.UV.ToArray(),
                Colors = b.Colors.ToArray(),
            };
            mesh.SetTriangles(b.Triangles.ToArray());
            var material = new Material(mesh.Name, Color.White)
            {
                MainTexture = key.Texture, Unlit = key.Unlit, DoubleSided = key.DoubleSided, Emission = key.Emission,
            };
            batches.Add(new StaticBatch(mesh, material, key.Layer, mesh.Bounds, b.Renderers));
        }
        Version++;
    }

    static void Append(Builder b, Mesh mesh, int[] tris, Matrix4x4 world, Matrix4x4 normalMatrix, Color tint)
    {
        var pos = mesh.Vertices;
        var nrm = mesh.Normals;
        var uv = mesh.UV;
        var col = mesh.Colors;
        // Only the vertices this sub-mesh uses are copied.
        var map = new Dictionary<int, int>();
        // A mirroring pose turns the winding over; reorder so the front stays the front.
        bool mirrored = world.GetDeterminant() < 0f;
        for (int t = 0; t < tris.Length; t++)
        {
            int v = tris[mirrored ? t - t % 3 + (3 - t % 3) % 3 : t];
            if (!map.TryGetValue(v, out int idx))
            {
                idx = b.Positions.Count;
                map[v] = idx;
                b.Positions.Add(Vector3.Transform(pos[v], world));
                Vector3 n = nrm != null && v < nrm.Length ? Vector3.TransformNormal(nrm[v], normalMatrix) : Vector3.TransformNormal(Vector3.UnitY, normalMatrix);
                b.Normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                b.UV.Add(uv != null && v < uv.Length ? uv[v] : Vector2.Zero);
                Color c = col != null && v < col.Length ? col[v].ToColor() : Color.White;
                b.Colors.Add((c * tint).To32());
            }
            b.Triangles.Add(idx);
        }
    }
}
