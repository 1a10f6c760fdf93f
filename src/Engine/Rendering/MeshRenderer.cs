namespace Vornhal.Engine;

/// <summary>Draws the object's mesh (from its <see cref="MeshFilter"/>), one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    Material[] materials = Array.Empty<Material>();

    /// <summary>Materials by sub-mesh; the last one covers any sub-mesh beyond the array.</summary>
    public Material[] Materials { get => materials; set => materials = value ?? Array.Empty<Material>(); }

    /// <summary>The first material (setting it replaces them all with this one).</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>Never moves after the scene is built: the backend may merge it with its neighbours.</summary>
    public bool Static { get; set; }

    public Material? MaterialFor(int subMesh) => materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    internal int drawSlot = -1;
    // The static batch that draws this renderer, if any.
    internal StaticBatcher? batchOwner;
    protected internal override void OnEnable() => World.Graphics.Add(this);
    protected internal override void OnDisable() => World.Graphics.Remove(this);
}
