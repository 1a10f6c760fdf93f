namespace Vornhal.Engine;

/// <summary>What there is to draw: enabled renderers, cameras, lights, particle systems, terrains, and the scene's settings.</summary>
public sealed class Graphics
{
    readonly List<MeshRenderer> renderers = new();

    public RenderSettings Settings { get; } = new();
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public List<Camera> Cameras { get; } = new();
    // Sized for a fight's flashes and emitters, so the first busy moment grows nothing.
    public List<Light> Lights { get; } = new(64);
    public List<ParticleSystem> Particles { get; } = new(256);
    public List<Terrain> Terrains { get; } = new();

    /// <summary>Grows whenever a renderer comes or goes; static batches are rebuilt when it moves.</summary>
    public int RendererVersion { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (r.drawSlot >= 0) return;
        r.drawSlot = renderers.Count;
        renderers.Add(r);
        RendererVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.drawSlot;
        if (i < 0) return;
        int last = renderers.Count - 1;
        if (i != last) { renderers[i] = renderers[last]; renderers[i].drawSlot = i; }
        renderers.RemoveAt(last);
        r.drawSlot = -1;
        RendererVersion++;
    }

    /// <summary>The camera the player looks through: enabled, on an active object, highest priority (first added wins ties).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras) if (best == null || c.Priority > best.Priority) best = c;
            return best;
        }
    }

    /// <summary>The brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in Lights) if (l.Kind == LightKind.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }
}
