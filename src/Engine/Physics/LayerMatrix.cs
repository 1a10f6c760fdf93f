namespace Vornhal.Engine;

/// <summary>Layer names to small indices, and which pairs of layers collide (all do unless told otherwise).</summary>
internal sealed class LayerMatrix
{
    public const int MaxLayers = 64;
    readonly Dictionary<string, int> indices = new();
    readonly ulong[] masks = new ulong[MaxLayers];

    public LayerMatrix()
    {
        Array.Fill(masks, ulong.MaxValue);
        IndexOf("Default");
    }

    public int IndexOf(string name)
    {
        if (indices.TryGetValue(name, out int i)) return i;
        if (indices.Count == MaxLayers) throw new InvalidOperationException($"At most {MaxLayers} physics layers are supported.");
        i = indices.Count;
        indices.Add(name, i);
        return i;
    }

    public bool Collide(int a, int b) => ((masks[a] >> b) & 1UL) != 0;

    /// <summary>Grows with every change of which layers collide.</summary>
    public int Version { get; private set; }

    public void Set(int a, int b, bool collide)
    {
        Version++;
        if (collide)
        {
            masks[a] |= 1UL << b;
            masks[b] |= 1UL << a;
        }
        else
        {
            masks[a] &= ~(1UL << b);
            masks[b] &= ~(1UL << a);
        }
    }
}
