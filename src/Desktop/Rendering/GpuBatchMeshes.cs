using System.Runtime.InteropServices;
using Raylib_cs;
using Vornhal.Engine;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// Dynamic GPU meshes that the frame's <see cref="DynamicBatch"/>es are written into in place, one
/// per batch so no buffer is rewritten while an earlier draw of the same frame still reads it.
/// Grow-only: a slot is made again, larger, only when a batch outgrows it.
/// </summary>
sealed unsafe class GpuBatchMeshes : IDisposable
{
    const int MinVertices = 1024;
    // raylib's vertex buffer slots.
    const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    struct Slot
    {
        public Raylib_cs.Mesh Mesh;
        public int Vertices, Indices;
    }

    readonly List<Slot> slots = new();

    public int Count => slots.Count;

    /// <summary>Writes batch <paramref name="slot"/> of this frame and returns the mesh that draws it.</summary>
    public Raylib_cs.Mesh Fill(int slot, DynamicBatcher source, in DynamicBatch batch)
    {
        while (slots.Count <= slot) slots.Add(default);
        var s = slots[slot];
        if (s.Vertices < batch.VertexCount || s.Indices < batch.IndexCount)
        {
            if (s.Vertices > 0) Raylib.UnloadMesh(s.Mesh);
            s = Create(Capacity(batch.VertexCount), Capacity(batch.IndexCount));
            slots[slot] = s;
        }
        var m = s.Mesh;
        Write(m, PositionBuffer, source.Positions.Slice(batch.FirstVertex, batch.VertexCount));
        Write(m, TexCoordBuffer, source.UV.Slice(batch.FirstVertex, batch.VertexCount));
        Write(m, NormalBuffer, source.Normals.Slice(batch.FirstVertex, batch.VertexCount));
        Write(m, ColorBuffer, source.Colors.Slice(batch.FirstVertex, batch.VertexCount));
        var idx = source.Indices.Slice(batch.FirstIndex, batch.IndexCount);
        fixed (ushort* p = idx) Rlgl.UpdateVertexBufferElements(m.VboId[IndexBuffer], p, idx.Length * sizeof(ushort), 0);
        // DrawMesh draws TriangleCount × 3 indices from the start of the buffer.
        m.VertexCount = batch.VertexCount;
        m.TriangleCount = batch.TriangleCount;
        return m;
    }

    static int Capacity(int n) => (int)Math.Max(MinVertices, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));

    static void Write<T>(Raylib_cs.Mesh m, int buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data) Raylib.UpdateMeshBuffer(m, buffer, p, data.Length * sizeof(T), 0);
    }

    static Slot Create(int vertices, int indices)
    {
        var m = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)vertices, 12);
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)vertices, 12);
        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)vertices, 8);
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)vertices, 4);
        m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)indices, 2);
        Raylib.UploadMesh(ref m, true);
        GpuMeshCache.FreeCpu(ref m);
        return new Slot { Mesh = m, Vertices = vertices, Indices = indices };
    }

    public void Dispose()
    {
        foreach (var s in slots)
            if (s.Vertices > 0) Raylib.UnloadMesh(s.Mesh);
        slots.Clear();
    }
}
