namespace Vornhal.Engine;

/// <summary>
/// A clip tied to one player's transforms: per column of the clip's sampler the channel and its
/// transform (-1 and null where the path finds nothing), and per key group the key it was last
/// sampled at.
/// </summary>
internal sealed class ClipBinding
{
    public ClipBinding(ClipSampler sampler, int[] channels, Transform?[] targets)
    {
        Version = sampler.Version;
        Sampler = sampler;
        Channels = channels;
        Targets = targets;
        Hints = new int[sampler.Groups.Length];
    }

    public int Version { get; }
    public ClipSampler Sampler { get; }
    public readonly int[] Channels;
    /// <summary>For writing a lone clip's values directly.</summary>
    public readonly Transform?[] Targets;
    /// <summary>Per group, the key index found last (a search hint).</summary>
    public readonly int[] Hints;
}
