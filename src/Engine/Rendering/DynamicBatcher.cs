using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Draw items merged into one world-space mesh for this frame, drawn where the first of them stands
/// in the draw order. <see cref="FirstMember"/> and <see cref="ItemCount"/> pick its items out of
/// <see cref="DynamicBatcher.Members"/>.
/// </summary>
public readonly record struct DynamicBatch(int FirstItem, int FirstMember, int ItemCount, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}

/// <summary>
/// Merges the small moving opaque draw items of the frame that share one material (the animated
/// parts of one figure) into one mesh, transformed to world space on the CPU, so they cost one draw
/// call with an identity model matrix instead of one per part. A batch takes the place of its
/// nearest item; opaque surfaces are depth tested, so drawing the farther parts earlier changes
/// nothing but which hidden pixels get shaded. Winding is turned back where a transform mirrors,
/// so every batch culls the same way. The frame's vertices go into shared grow-only arrays;
/// nothing is allocated once they have grown and each mesh has been seen.
/// </summary>
public sealed class DynamicBatcher
{
    /// <summary>Meshes with this many vertices or more are drawn on their own.</summary>
    public const int DefaultMaxMeshVertices = 1024;

    sealed class Entry
    {
        public int Version;
        public int LastUsed;
        // One compacted, checked part per sub-mesh; null where a sub-mesh cannot be merged.
        public MeshPart?[] Parts = Array.Empty<MeshPart?>();
    }

    readonly Dictionary<Mesh, Entry> parts = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> scratch = new();
    readonly Dictionary<Material, int> lastOfMaterial = new(ReferenceEqualityComparer.Instance);
    DynamicBatch[] batches = new DynamicBatch[64];
    // Per draw item: the next item after it that could join it (-1: none), and its batch (-1: none).
    int[] nextSame = new int[1024];
    int[] batchOf = new int[1024];
    int[] members = new int[1024];
    int memberCount;
    Vector3[] positions = new Vector3[4096];
    Vector3[] normals = new Vector3[4096];
    Vector2[] uv = new Vector2[4096];
    Color32[] colors = new Color32[4096];
    ushort[] indices = new ushort[8192];
    int vertexCount, indexCount, itemCount, build;

    public DynamicBatcher(int maxMeshVertices = DefaultMaxMeshVertices, int maxBatchVertices = MeshSplitter.MaxVertices)
    {
        if (maxMeshVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxMeshVertices));
        if (maxBatchVertices < maxMeshVertices || maxBatchVertices > MeshSplitter.MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxBatchVertices));
        MaxMeshVertices = maxMeshVertices;
        MaxBatchVertices = maxBatchVertices;
    }

    public int MaxMeshVertices { get; }
    /// <summary>Vertices one batch may hold (16-bit indices reach 65,535).</summary>
    public int MaxBatchVertices { get; }

    /// <summary>This frame's batches, in draw order.</summary>
    public ReadOnlySpan<DynamicBatch> Batches => batches.AsSpan(0, BatchCount);
    public int BatchCount { get; private set; }
    /// <summary>World-space vertex data of all batches; a batch's indices count from its <see cref="DynamicBatch.FirstVertex"/>.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> UV => uv.AsSpan(0, vertexCount);
    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);
    /// <summary>Draw item indices of all batches, each batch's in draw order.</summary>
    public ReadOnlySpan<int> Members => members.AsSpan(0, memberCount);

    /// <summary>The batch that draws item <paramref name="item"/> of the last build, or -1 when it is drawn on its own.</summary>
    public int BatchOf(int item) => (uint)item < (uint)itemCount ? batchOf[item] : -1;

    /// <summary>
    /// Groups the items of <paramref name="items"/> (already in draw order) worth merging: at least two
    /// marked <see cref="DrawItem.Dynamic"/>, opaque, with the same material and small meshes.
    /// </summary>
    public void Build(ReadOnlySpan<DrawItem> items)
    {
        build++;
        if (build % ForgetAfter == 0) Forget(build - ForgetAfter);
        BatchCount = 0;
        vertexCount = 0;
        indexCount = 0;
        memberCount = 0;
        itemCount = items.Length;
        Reserve(ref nextSame, items.Length);
        Reserve(ref batchOf, items.Length);
        Reserve(ref members, items.Length);
        lastOfMaterial.Clear();
        // Chain each material's candidates back to front, so every chain runs in draw order.
        for (int i = items.Length - 1; i >= 0; i--)
        {
            batchOf[i] = -1;
            nextSame[i] = -1;
            if (PartOf(items[i]) == null) { batchOf[i] = -2; continue; }
            var m = items[i].Material;
            if (lastOfMaterial.TryGetValue(m, out int after)) nextSame[i] = after;
            lastOfMaterial[m] = i;
        }
        for (int i = 0; i < items.Length; i++)
        {
            if (batchOf[i] != -1) continue;
            int first = memberCount, verts = 0;
            for (int j = i; j >= 0; j = nextSame[j])
            {
                if (batchOf[j] != -1) continue;
                int n = PartOf(items[j])!.VertexCount;
                if (verts + n > MaxBatchVertices) continue;
                verts += n;
                members[memberCount++] = j;
            }
            if (memberCount - first < 2) { memberCount = first; batchOf[i] = -2; continue; }
            Merge(items, first);
        }
        for (int i = 0; i < items.Length; i++) if (batchOf[i] < 0) batchOf[i] = -1;
    }

    /// <summary>Forgets the meshes not used by the last build and not in <paramref name="keep"/> (after a scene change).</summary>
    public int Sweep(HashSet<Mesh> keep)
    {
        scratch.Clear();
        foreach (var (mesh, e) in parts)
            if (e.LastUsed != build && !keep.Contains(mesh)) scratch.Add(mesh);
        foreach (var m in scratch) parts.Remove(m);
        int n = scratch.Count;
        scratch.Clear();
        return n;
    }

    // Meshes nothing drew for this many builds are dropped, so removed objects do not pile up.
    const int ForgetAfter = 1024;

    void Forget(int before)
    {
        foreach (var (mesh, e) in parts)
            if (e.LastUsed < before) parts.Remove(mesh);
    }

    MeshPart? PartOf(in DrawItem item)
    {
        var mesh = item.Mesh;
        if (!item.Dynamic || item.Material.Transparent || mesh.VertexCount >= MaxMeshVertices) return null;
        if (!parts.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            parts.Add(mesh, e);
        }
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            e.Parts = new MeshPart?[mesh.SubMeshCount];
            for (int s = 0; s < e.Parts.Length; s++)
            {
                try
                {
                    var split = MeshSplitter.Split(mesh, s);
                    e.Parts[s] = split.Count == 1 ? split[0] : null;
                }
                catch (ArgumentException) { e.Parts[s] = null; }
            }
        }
        e.LastUsed = build;
        return (uint)item.SubMesh < (uint)e.Parts.Length ? e.Parts[item.SubMesh] : null;
    }

    void Merge(ReadOnlySpan<DrawItem> items, int firstMember)
    {
        int batch = BatchCount, firstVertex = vertexCount, firstIndex = indexCount;
        for (int k = firstMember; k < memberCount; k++)
        {
            int i = members[k];
            batchOf[i] = batch;
            ref readonly var item = ref items[i];
            var part = PartOf(item)!;
            var world = item.World;
            // Normals go through the inverse transpose, as the shader's normal matrix does.
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            bool mirrored = world.GetDeterminant() < 0f;
            int n = part.VertexCount;
            Reserve(ref positions, vertexCount + n);
            Reserve(ref normals, vertexCount + n);
            Reserve(ref uv, vertexCount + n);
            Reserve(ref colors, vertexCount + n);
            var src = part.Positions;
            var srcN = part.Normals;
            for (int v = 0; v < n; v++)
            {
                positions[vertexCount + v] = Vector3.Transform(src[v], world);
                normals[vertexCount + v] = Vector3.TransformNormal(srcN[v], normalMatrix);
            }
            part.UV.AsSpan().CopyTo(uv.AsSpan(vertexCount));
            part.Colors.AsSpan().CopyTo(colors.AsSpan(vertexCount));

            var tri = part.Indices;
            Reserve(ref indices, indexCount + tri.Length);
            int offset = vertexCount - firstVertex;
            for (int t = 0; t + 2 < tri.Length; t += 3)
            {
                indices[indexCount + t] = (ushort)(tri[t] + offset);
                indices[indexCount + t + 1] = (ushort)(tri[mirrored ? t + 2 : t + 1] + offset);
                indices[indexCount + t + 2] = (ushort)(tri[mirrored ? t + 1 : t + 2] + offset);
            }
            indexCount += tri.Length;
            vertexCount += n;
        }
        if (BatchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
        batches[BatchCount++] = new DynamicBatch(members[firstMember], firstMember, memberCount - firstMember,
            firstVertex, vertexCount - firstVertex, firstIndex, indexCount - firstIndex);
    }

    static void Reserve<T>(ref T[] array, int count)
    {
        if (count > array.Length) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }
}
