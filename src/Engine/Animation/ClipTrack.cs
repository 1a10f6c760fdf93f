namespace Vornhal.Engine;

/// <summary>
/// The curves of one animated transform in a clip, found by its path below the animated object
/// ("" is the object itself, "Hips/Torso/Head" a descendant by names).
/// </summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path) { Path = path; }

    public string Path { get; }
    public VectorCurve? Position { get; internal set; }
    public RotationCurve? Rotation { get; internal set; }
    public VectorCurve? Scale { get; internal set; }
}
