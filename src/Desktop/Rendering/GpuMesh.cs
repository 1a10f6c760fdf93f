namespace Vornhal.Desktop.Rendering;

/// <summary>An engine mesh as uploaded: per sub-mesh, the raylib meshes its 16-bit parts became.</summary>
sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh[][] parts, int version)
    {
        Parts = parts;
        Version = version;
    }

    public Raylib_cs.Mesh[][] Parts { get; set; }
    public int Version { get; set; }
    public int LastUsedFrame { get; set; }
}
