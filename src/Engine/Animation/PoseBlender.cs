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
        // Channel of each curve by slot (3 × track + part). Distinct paths find distinct transforms,
        // so every channel has one curve of a clip and the groups may sum in any order.
        var bySlot = new int[tracks.Count * 3];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var t = track.Path.Length == 0 ? root : root.Find(track.Path);
            bySlot[3 * i] = t != null && track.Position != null ? Channel(t, PositionPart) : -1;
            bySlot[3 * i + 1] = t != null && track.Rotation != null ? Channel(t, RotationPart) : -1;
            bySlot[3 * i + 2] = t != null && track.Scale != null ? Channel(t, ScalePart) : -1;
        }
        var sampler = clip.Sampler;
        var groups = sampler.Groups;
        var vectorChannels = new int[groups.Length][];
        var rotationChannels = new int[groups.Length][];
        var vectorTargets = new Transform?[groups.Length][];
        var rotationTargets = new Transform?[groups.Length][];
        for (int g = 0; g < groups.Length; g++)
        {
            vectorChannels[g] = Array.ConvertAll(groups[g].VectorSlots, slot => bySlot[slot]);
            rotationChannels[g] = Array.ConvertAll(groups[g].RotationSlots, slot => bySlot[slot]);
            vectorTargets[g] = Array.ConvertAll(vectorChannels[g], c => c >= 0 ? targets[c] : null);
            rotationTargets[g] = Array.ConvertAll(rotationChannels[g], c => c >= 0 ? targets[c] : null);
        }
        return new ClipBinding(clip, sampler, vectorChannels, rotationChannels, vectorTargets, rotationTargets);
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
        AnimationState? only = null;
        int contributing = 0;
        for (int s = 0; s < states.Count; s++)
        {
            var state = states[s];
            if (state.IsPlaying && state.weight > 0f) { only = state; contributing++; }
        }
        if (contributing == 0) return;
        if (contributing == 1)
        {
            // Mostly one clip plays alone: its values go straight to the transforms, worked out as
            // the blend would (a sum of one, divided by its weight) without the blend's arrays.
            var binding = BindingFor(only!);
            float t = only!.SampleTime(only.Clip.Length);
            var groups = binding.Sampler.Groups;
            for (int g = 0; g < groups.Length; g++)
            {
                var sink = new WriteSink(binding.VectorTargets[g], binding.RotationTargets[g], groups[g].VectorSlots, only.weight);
                SampleGroup(groups[g], t, ref binding.Hints[g], ref sink);
            }
            return;
        }
        touchedCount = 0;
        for (int s = 0; s < states.Count; s++)
        {
            var state = states[s];
            float w = state.weight;
            if (!state.IsPlaying || w <= 0f) continue;
            var binding = BindingFor(state);
            float t = state.SampleTime(state.Clip.Length);
            var groups = binding.Sampler.Groups;
            for (int g = 0; g < groups.Length; g++)
            {
                var sink = new BlendSink(this, binding.VectorChannels[g], binding.RotationChannels[g], w);
                SampleGroup(groups[g], t, ref binding.Hints[g], ref sink);
            }
        }
        for (int k = 0; k < touchedCount; k++)
        {
            int c = touched[k];
            float w = weights[c];
            weights[c] = 0f;
            var target = targets[c];
            if (target.GameObject.IsDestroyed) continue;
            if (parts[c] == RotationPart) Write(target, Quaternion.Normalize(rotations[c]));
            else Write(target, parts[c], vectors[c] / w);
        }
    }

    static void Write(Transform target, int part, Vector3 v)
    {
        if (part == PositionPart)
        {
            if (target.LocalPosition != v) target.LocalPosition = v;
        }
        else if (target.LocalScale != v) target.LocalScale = v;
    }

    static void Write(Transform target, Quaternion q)
    {
        if (target.LocalRotation != q) target.LocalRotation = q;
    }

    /// <summary>Takes the sampled value of each column of a key group.</summary>
    interface IColumnSink
    {
        int Vectors { get; }
        int Rotations { get; }
        void Vector(int column, Vector3 v);
        void Rotation(int column, Quaternion q);
    }

    readonly struct BlendSink : IColumnSink
    {
        readonly PoseBlender blender;
        readonly int[] vectorChannels, rotationChannels;
        readonly float weight;

        public BlendSink(PoseBlender blender, int[] vectorChannels, int[] rotationChannels, float weight)
        {
            this.blender = blender;
            this.vectorChannels = vectorChannels;
            this.rotationChannels = rotationChannels;
            this.weight = weight;
        }

        public int Vectors => vectorChannels.Length;
        public int Rotations => rotationChannels.Length;

        public void Vector(int column, Vector3 v)
        {
            int c = vectorChannels[column];
            if (c >= 0) blender.AddVector(c, v, weight);
        }

        public void Rotation(int column, Quaternion q)
        {
            int c = rotationChannels[column];
            if (c >= 0) blender.AddRotation(c, q, weight);
        }
    }

    readonly struct WriteSink : IColumnSink
    {
        readonly Transform?[] vectorTargets, rotationTargets;
        readonly int[] vectorSlots;
        readonly float weight;

        public WriteSink(Transform?[] vectorTargets, Transform?[] rotationTargets, int[] vectorSlots, float weight)
        {
            this.vectorTargets = vectorTargets;
            this.rotationTargets = rotationTargets;
            this.vectorSlots = vectorSlots;
            this.weight = weight;
        }

        public int Vectors => vectorTargets.Length;
        public int Rotations => rotationTargets.Length;

        public void Vector(int column, Vector3 v)
        {
            var target = vectorTargets[column];
            if (target == null || target.GameObject.IsDestroyed) return;
            Write(target, vectorSlots[column] % 3, v * weight / weight);
        }

        public void Rotation(int column, Quaternion q)
        {
            var target = rotationTargets[column];
            if (target == null || target.GameObject.IsDestroyed) return;
            Write(target, Quaternion.Normalize(q * weight));
        }
    }

    // The same values, key for key, as each curve's own Evaluate; the keys are found once for the group.
    static void SampleGroup<TSink>(KeyGroup group, float time, ref int hint, ref TSink sink) where TSink : struct, IColumnSink
    {
        var times = group.Times;
        int n = times.Length;
        int nv = sink.Vectors, nr = sink.Rotations;
        if (n == 0)
        {
            for (int j = 0; j < nv; j++) sink.Vector(j, Vector3.Zero);
            for (int j = 0; j < nr; j++) sink.Rotation(j, Quaternion.Identity);
            return;
        }
        var vectors = group.Vectors;
        var rotations = group.Rotations;
        int at = time <= times[0] ? 0 : time >= times[n - 1] ? n - 1 : -1;
        if (at >= 0)
        {
            for (int j = 0; j < nv; j++) sink.Vector(j, vectors[at * nv + j]);
            for (int j = 0; j < nr; j++) sink.Rotation(j, rotations[at * nr + j]);
            return;
        }
        int hi = CurveSearch.FirstAfter(times, time, ref hint);
        float t0 = times[hi - 1];
        float amount = (time - t0) / (times[hi] - t0);
        int row0 = (hi - 1) * nv, row1 = hi * nv;
        for (int j = 0; j < nv; j++) sink.Vector(j, Vector3.Lerp(vectors[row0 + j], vectors[row1 + j], amount));
        var arcs = group.Arcs;
        row0 = (hi - 1) * nr;
        row1 = hi * nr;
        for (int j = 0; j < nr; j++) sink.Rotation(j, arcs[row1 + j].Turn(rotations[row0 + j], rotations[row1 + j], amount));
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
