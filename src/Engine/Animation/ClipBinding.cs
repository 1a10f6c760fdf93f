namespace Vornhal.Engine;

/// <summary>A clip's tracks tied to one player's transforms: three channel numbers per track, -1 where nothing is animated.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] channels)
    {
        Clip = clip;
        Version = clip.Version;
        Channels = channels;
    }

    public AnimationClip Clip { get; }
    public int Version { get; }
    /// <summary>Per track: position, rotation, scale channel.</summary>
    public int[] Channels { get; }
}
