using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes once per <see cref="Engine.Mesh.Version"/> and keeps them by reference.
/// Every sub-mesh is cut into parts that 16-bit indices reach; the CPU copies are freed once uploaded.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Mesh> scratch = new();
    readonly ILogSink log;

    public GpuMeshCache(ILogSink log) { this.log = log; }

    public int Count => meshes.Count;
    /// <summary>Uploads done so far (a mesh uploaded again after a change counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded parts of one sub-mesh, uploading first when the mesh is new or changed.</summary>
    public ReadOnlySpan<Raylib_cs.Mesh> Get(Engine.Mesh mesh, int subMesh, int frame)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(Upload(mesh), mesh.Version);
            meshes.Add(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            Release(gpu);
            gpu.Parts = Upload(mesh);
            gpu.Version = mesh.Version;
        }
        gpu.LastUsedFrame = frame;
        return subMesh < gpu.Parts.Length ? gpu.Parts[subMesh] : ReadOnlySpan<Raylib_cs.Mesh>.Empty;
    }

    public bool Contains(Engine.Mesh mesh) => meshes.ContainsKey(mesh);

    public void Unload(Engine.Mesh mesh)
    {
        if (meshes.Remove(mesh, out var gpu)) Release(gpu);
    }

    /// <summary>Unloads every mesh that was not used at <paramref name="frame"/> and is not in <paramref name="keep"/>.</summary>
    public int Sweep(int frame, HashSet<Engine.Mesh> keep)
    {
        scratch.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (gpu.LastUsedFrame != frame && !keep.Contains(mesh)) scratch.Add(mesh);
        foreach (var m in scratch) Unload(m);
        int n = scratch.Count;
        scratch.Clear();
        return n;
    }

    Raylib_cs.Mesh[][] Upload(Engine.Mesh mesh)
    {
        Uploads++;
        var result = new Raylib_cs.Mesh[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            List<MeshPart> parts;
            try { parts = MeshSplitter.Split(mesh, s); }
            catch (ArgumentException e)
            {
                log.Error($"Mesh {mesh.Name} not drawn: {e.Message}");
                result[s] = Array.Empty<Raylib_cs.Mesh>();
                continue;
            }
            result[s] = new Raylib_cs.Mesh[parts.Count];
            for (int p = 0; p < parts.Count; p++) result[s][p] = UploadPart(parts[p]);
        }
        return result;
    }

    /// <summary>Uploads one part as a static raylib mesh with every attribute present.</summary>
    public static Raylib_cs.Mesh UploadPart(MeshPart part)
    {
        var m = new Raylib_cs.Mesh { VertexCount = part.VertexCount, TriangleCount = part.TriangleCount };
        m.Vertices = (float*)Copy<Vector3>(part.Positions);
        m.Normals = (float*)Copy<Vector3>(part.Normals);
        m.TexCoords = (float*)Copy<Vector2>(part.UV);
        m.Colors = (byte*)Copy<Engine.Color32>(part.Colors);
        m.Indices = (ushort*)Copy<ushort>(part.Indices);
        Raylib.UploadMesh(ref m, false);
        FreeCpu(ref m);
        return m;
    }

    static void* Copy<T>(T[] data) where T : unmanaged
    {
        nuint bytes = (nuint)(data.Length * sizeof(T));
        void* p = NativeMemory.Alloc(Math.Max(bytes, 1));
        fixed (T* src = data) Buffer.MemoryCopy(src, p, (long)bytes, (long)bytes);
        return p;
    }

    /// <summary>
    /// Frees the vertex arrays of an uploaded mesh. The index array stays: DrawMesh draws indexed only
    /// while it is set (raylib's unload frees it, with the malloc it came from).
    /// </summary>
    public static void FreeCpu(ref Raylib_cs.Mesh m)
    {
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
    }

    static void Release(GpuMesh gpu)
    {
        foreach (var sub in gpu.Parts)
            foreach (var part in sub) Raylib.UnloadMesh(part);
        gpu.Parts = Array.Empty<Raylib_cs.Mesh[]>();
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Release(gpu);
        meshes.Clear();
    }
}
