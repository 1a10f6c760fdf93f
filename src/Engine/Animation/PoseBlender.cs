using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Writes the blended pose of a set of playing clips onto the transforms below one object. Each
/// animated (transform, part) pair is a channel; a frame sums every clip's weighted value per
/// channel and writes the weighted average. Channels that no playing clip touches are left alone.
/// </summary>
internal sealed class PoseBlender
{
    const int PositionPart = 0, RotationPart = 1, ScalePart = 2;

    readonly Transform root;
    readonly Dictionary<(Transform, int), int> channelOf = new();
    Transform[] targets = new Transform[8];
    int[] parts = new int[8];
    float[] weights = new float[8];
    Vector3[] vectors = new Vector3[8];
    Quaternion[] rotations = new Quaternion[8];
    int[] touched = new int[8];
    int channelCount, touchedCount;

    public PoseBlender(Transform root) { this.root = root; }

    /// <summary>The binding of the state's clip, made (paths resolved) on first use and again only if the clip gained tracks.</summary>
    public ClipBinding BindingFor(AnimationState state)
    {
        var b = state.binding;
        if (b == null || b.Version != state.Clip.Version) state.binding = b = Bind(state.Clip);
        return b;
    }

    ClipBinding Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        var vectors = new List<VectorCurve>();
        var vectorChannels = new List<int>();
        var rotations = new List<RotationCurve>();
        var rotationChannels = new List<int>();
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var t = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (t == null) continue;
            if (track.Position != null) { vectors.Add(track.Position); vectorChannels.Add(Channel(t, PositionPart)); }
            if (track.Rotation != null) { rotations.Add(track.Rotation); rotationChannels.Add(Channel(t, RotationPart)); }
            if (track.Scale != null) { vectors.Add(track.Scale); vectorChannels.Add(Channel(t, ScalePart)); }
        }
        return new ClipBinding(clip, vectors.ToArray(), vectorChannels.ToArray(), rotations.ToArray(), rotationChannels.ToArray());
    }

    int Channel(Transform t, int part)
    {
        if (channelOf.TryGetValue((t, part), out int c)) return c;
        if (channelCount == targets.Length)
        {
            int n = targets.Length * 2;
            Array.Resize(ref targets, n);
            Array.Resize(ref parts, n);
            Array.Resize(ref weights, n);
            Array.Resize(ref vectors, n);
            Array.Resize(ref rotations, n);
            Array.Resize(ref touched, n);
        }
        c = channelCount++;
        targets[c] = t;
        parts[c] = part;
        channelOf[(t, part)] = c;
        return c;
    }

    /// <summary>Blends every playing state with a weight above 0 and writes the result.</summary>
    public void Apply(List<AnimationState> states)
    {
        touchedCount = 0;
        for (int s = 0; s < states.Count; s++)
        {
            var state = states[s];
            float w = state.weight;
            if (!state.IsPlaying || w <= 0f) continue;
            var binding = BindingFor(state);
            float t = state.SampleTime(state.Clip.Length);
            // Each channel gets at most one sum per curve; position, rotation and scale channels are
            // distinct, so summing the kinds in separate passes gives the same totals as track order.
            var vectorCurves = binding.Vectors;
            var vectorChannels = binding.VectorChannels;
            var vectorHints = binding.VectorHints;
            for (int i = 0; i < vectorCurves.Length; i++)
                AddVector(vectorChannels[i], vectorCurves[i].Evaluate(t, ref vectorHints[i]), w);
            var rotationCurves = binding.Rotations;
            var rotationChannels = binding.RotationChannels;
            var rotationHints = binding.RotationHints;
            for (int i = 0; i < rotationCurves.Length; i++)
                AddRotation(rotationChannels[i], rotationCurves[i].Evaluate(t, ref rotationHints[i]), w);
        }
        for (int k = 0; k < touchedCount; k++)
        {
            int c = touched[k];
            float w = weights[c];
            weights[c] = 0f;
            var target = targets[c];
            if (target.GameObject.IsDestroyed) continue;
            switch (parts[c])
            {
                case PositionPart:
                {
                    var v = vectors[c] / w;
                    if (target.LocalPosition != v) target.LocalPosition = v;
                    break;
                }
                case RotationPart:
                {
                    var q = Quaternion.Normalize(rotations[c]);
                    if (target.LocalRotation != q) target.LocalRotation = q;
                    break;
                }
                default:
                {
                    var v = vectors[c] / w;
                    if (target.LocalScale != v) target.LocalScale = v;
                    break;
                }
            }
        }
    }

    void Touch(int c)
    {
        touched[touchedCount++] = c;
    }

    void AddVector(int c, Vector3 v, float w)
    {
        if (weights[c] == 0f) { Touch(c); vectors[c] = v * w; }
        else vectors[c] += v * w;
        weights[c] += w;
    }

    void AddRotation(int c, Quaternion q, float w)
    {
        if (weights[c] == 0f) { Touch(c); rotations[c] = q * w; }
        else
        {
            // q and -q are the same turn; add on the side of what is summed so far (a weighted nlerp).
            if (Quaternion.Dot(rotations[c], q) < 0f) q = -q;
            rotations[c] += q * w;
        }
        weights[c] += w;
    }
}
