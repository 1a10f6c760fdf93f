namespace Vornhal.Engine;

/// <summary>Static scenery of one region and one kind of surface, merged into a single world-space mesh.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, Material material, string layer, Bounds bounds, int renderers)
    {
        Mesh = mesh; Material = material; Layer = layer; Bounds = bounds; RendererCount = renderers;
    }

    /// <summary>World-space geometry; material colours are baked into its vertex colours.</summary>
    public Mesh Mesh { get; }
    /// <summary>White, with the texture, lighting and sidedness the merged surfaces share.</summary>
    public Material Material { get; }
    public string Layer { get; }
    public Bounds Bounds { get; }
    public int RendererCount { get; }
}
