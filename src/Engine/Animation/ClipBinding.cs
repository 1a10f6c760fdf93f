namespace Vornhal.Engine;

/// <summary>
/// A clip's curves tied to one player's transforms: the bound curves of each kind in track order,
/// each with its channel and the key it was last sampled at. Curves whose path finds no transform
/// are left out.
/// </summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, VectorCurve[] vectors, int[] vectorChannels, RotationCurve[] rotations, int[] rotationChannels)
    {
        Clip = clip;
        Version = clip.Version;
        Vectors = vectors;
        VectorChannels = vectorChannels;
        VectorHints = new int[vectors.Length];
        Rotations = rotations;
        RotationChannels = rotationChannels;
        RotationHints = new int[rotations.Length];
    }

    public AnimationClip Clip { get; }
    public int Version { get; }

    /// <summary>Position and scale curves, their channels, and per curve the key index found last (a search hint).</summary>
    public readonly VectorCurve[] Vectors;
    public readonly int[] VectorChannels, VectorHints;

    /// <summary>Rotation curves, their channels and search hints.</summary>
    public readonly RotationCurve[] Rotations;
    public readonly int[] RotationChannels, RotationHints;
}
