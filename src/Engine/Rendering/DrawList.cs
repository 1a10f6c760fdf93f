using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// What one camera sees this frame: the sub-meshes of renderers, static batches and terrain chunks
/// on the layers it draws that reach into its view, split into opaque (near to far, so hidden
/// pixels are rejected early) and transparent (far to near, for blending). Built without
/// allocating once its arrays have grown.
/// </summary>
public sealed class DrawList
{
    DrawItem[] opaque = new DrawItem[1024];
    DrawItem[] transparent = new DrawItem[256];
    readonly List<TerrainChunk> chunks = new();
    // Cached delegates: sorting through an IComparer would wrap it in a new delegate on every call.
    static readonly Comparison<DrawItem> nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    static readonly Comparison<DrawItem> farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }
    public ReadOnlySpan<DrawItem> Opaque => opaque.AsSpan(0, OpaqueCount);
    public ReadOnlySpan<DrawItem> Transparent => transparent.AsSpan(0, TransparentCount);

    public Vector3 Eye { get; private set; }
    /// <summary>How far the view reaches: the camera's far plane, or less where fog hides everything beyond.</summary>
    public float ViewDistance { get; private set; }
    /// <summary>Row-vector view and projection used for culling (the projection ends at <see cref="ViewDistance"/>).</summary>
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Frustum Frustum { get; private set; }
    /// <summary>Renderers and chunks left out this frame because they were off-screen or out of reach.</summary>
    public int Culled { get; private set; }

    /// <summary>Distance at which exponential fog of this density leaves less than one 8-bit step of the surface.</summary>
    public static float FogReach(float density) => density > 1e-6f ? MathF.Log(256f) / density : float.PositiveInfinity;

    public void Build(Graphics graphics, Camera camera, float aspect, StaticBatcher? batcher)
    {
        OpaqueCount = 0;
        TransparentCount = 0;
        Culled = 0;
        var settings = graphics.Settings;
        float reach = camera.Far;
        if (settings.Fog) reach = MathF.Min(reach, FogReach(settings.FogDensity));
        reach = MathF.Max(reach, camera.Near * 2f);
        ViewDistance = reach;
        Eye = camera.Transform.Position;
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix(aspect, reach);
        var viewProj = View * Projection;
        var frustum = Frustum.FromMatrix(viewProj);
        Frustum = frustum;

        // Through a narrow view things look nearer, so the far stand-ins wait longer.
        float lodScale = camera.FieldOfView > 0f ? camera.FieldOfView / 60f : 1f;
        var renderers = graphics.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (batcher != null && batcher.Holds(r)) continue;
            var go = r.GameObject;
            if (!camera.Draws(go.Layer)) continue;
            var mesh = go.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            if (!Visible(bounds, frustum, reach, out float near)) { Culled++; continue; }
            var drawn = bounds;
            if (mesh.Far != null && near * lodScale > mesh.FarDistance)
            {
                mesh = mesh.Far;
                drawn = mesh.Bounds.Transformed(world);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var m = r.MaterialFor(s);
                if (m == null || mesh.GetTriangles(s).Length == 0) continue;
                Add(mesh, s, m, world, drawn, m.Transparent ? Vector3.Distance(Eye, bounds.Center) : near, true);
            }
        }

        if (batcher != null)
        {
            var batches = batcher.Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (!camera.Draws(b.Layer)) continue;
                if (!Visible(b.Bounds, frustum, reach, out float near)) { Culled++; continue; }
                Add(b.Mesh, 0, b.Material, Matrix4x4.Identity, b.Mesh.Bounds, near, false);
            }
        }

        var terrains = graphics.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.Material == null || !camera.Draws(t.GameObject.Layer)) continue;
            var lod = t.Lod;
            if (lod == null) continue;
            var world = t.Transform.LocalToWorld;
            var localFrustum = Frustum.FromMatrix(world * viewProj);
            var localEye = t.Transform.InverseTransformPoint(Eye);
            float scale = MathF.Max(t.Transform.LossyScale.X, MathF.Max(t.Transform.LossyScale.Y, t.Transform.LossyScale.Z));
            chunks.Clear();
            lod.Select(localEye, localFrustum, t.LodFactor, scale > 1e-6f ? reach / scale : reach, chunks);
            for (int c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                var box = lod.LocalBounds(chunk);
                // Under the covering surface and seen from above it: hidden wherever it is.
                if (box.Max.Y < t.CoveredBelow && localEye.Y > t.CoveredBelow) { Culled++; continue; }
                float near = TerrainLod.DistanceToBox(localEye, box) * scale;
                var mesh = t.GetChunkMesh(chunk);
                Add(mesh, 0, t.Material, world, mesh.Bounds.Transformed(world), near, false);
            }
        }

        opaque.AsSpan(0, OpaqueCount).Sort(nearFirst);
        transparent.AsSpan(0, TransparentCount).Sort(farFirst);
    }

    bool Visible(in Bounds bounds, in Frustum frustum, float reach, out float near)
    {
        near = TerrainLod.DistanceToBox(Eye, bounds);
        return near <= reach && frustum.Intersects(bounds);
    }

    void Add(Mesh mesh, int subMesh, Material m, Matrix4x4 world, in Bounds bounds, float distance, bool dynamic)
    {
        var item = new DrawItem { Mesh = mesh, SubMesh = subMesh, Material = m, World = world, Bounds = bounds, Distance = distance, Dynamic = dynamic };
        if (m.Transparent)
        {
            if (TransparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
            transparent[TransparentCount++] = item;
        }
        else
        {
            if (OpaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
            opaque[OpaqueCount++] = item;
        }
    }
}
