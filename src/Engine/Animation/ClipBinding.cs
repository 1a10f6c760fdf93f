namespace Vornhal.Engine;

/// <summary>
/// A clip tied to one player's transforms: for each key group of its sampler, the channel of every
/// column (-1 where the path finds nothing) and the key the group was last sampled at.
/// </summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, ClipSampler sampler, int[][] vectorChannels, int[][] rotationChannels)
    {
        Clip = clip;
        Version = sampler.Version;
        Sampler = sampler;
        VectorChannels = vectorChannels;
        RotationChannels = rotationChannels;
        Hints = new int[sampler.Groups.Length];
    }

    public AnimationClip Clip { get; }
    public int Version { get; }
    public ClipSampler Sampler { get; }
    public readonly int[][] VectorChannels, RotationChannels;
    /// <summary>Per group, the key index found last (a search hint).</summary>
    public readonly int[] Hints;
}
