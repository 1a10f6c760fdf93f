namespace Vornhal.Engine;

/// <summary>
/// A clip tied to one player's transforms: for each key group of its sampler, the channel and the
/// transform of every column (-1 and null where the path finds nothing) and the key the group was
/// last sampled at.
/// </summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, ClipSampler sampler, int[][] vectorChannels, int[][] rotationChannels,
        Transform?[][] vectorTargets, Transform?[][] rotationTargets)
    {
        VectorTargets = vectorTargets;
        RotationTargets = rotationTargets;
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
    /// <summary>The transform of each column's channel (null where unbound), for writing a lone clip's values directly.</summary>
    public readonly Transform?[][] VectorTargets, RotationTargets;
    /// <summary>Per group, the key index found last (a search hint).</summary>
    public readonly int[] Hints;
}
