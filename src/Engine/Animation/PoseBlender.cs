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

    struct Channel
    {
        public Transform Target;
        public int Part;
        public float Weight;
        public Vector3 Vector;
        public Quaternion Rotation;
    }

    readonly Transform root;
    Channel[] channels = Array.Empty<Channel>();
    int[] touched = Array.Empty<int>();
    int channelCount, touchedCount;

    public PoseBlender(Transform root) { this.root = root; }

    /// <summary>The binding of the state's clip, made (paths resolved) on first use and again only if the clip changed.</summary>
    public ClipBinding BindingFor(AnimationState state)
    {
        var b = state.binding;
        if (b == null || b.Version != state.Clip.Version) state.binding = b = Bind(state.Clip);
        return b;
    }

    ClipBinding Bind(AnimationClip clip)
    {
        var sampler = clip.Sampler;
        var tracks = clip.Tracks;
        if (channels.Length == 0) Reserve(sampler.Columns);
        var columns = new int[sampler.Columns];
        var targets = new Transform?[sampler.Columns];
        foreach (var group in sampler.Groups)
        {
            // Distinct paths find distinct transforms, so a channel has at most one column of a
            // clip and the groups may be summed in any order.
            int column = group.FirstColumn;
            foreach (int slot in group.VectorSlots) Bind(Find(tracks[slot / 3].Path), slot % 3, column++, columns, targets);
            foreach (int slot in group.RotationSlots) Bind(Find(tracks[slot / 3].Path), RotationPart, column++, columns, targets);
        }
        return new ClipBinding(sampler, columns, targets);
    }

    void Bind(Transform? t, int part, int column, int[] columns, Transform?[] targets)
    {
        columns[column] = t != null ? ChannelOf(t, part) : -1;
        targets[column] = t;
    }

    // The root itself for the empty path, as a clip's own track names it.
    Transform? Find(string path) => path.Length == 0 ? root : root.Find(path);

    int ChannelOf(Transform t, int part)
    {
        // A few dozen channels, found once per clip: a look along them is enough.
        for (int c = 0; c < channelCount; c++)
            if (channels[c].Target == t && channels[c].Part == part) return c;
        Reserve(channelCount + 1);
        channels[channelCount] = new Channel { Target = t, Part = part };
        return channelCount++;
    }

    void Reserve(int count)
    {
        if (count <= channels.Length) return;
        int n = Math.Max(count, channels.Length * 2);
        Array.Resize(ref channels, n);
        Array.Resize(ref touched, n);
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
            var sink = new WriteSink(binding.Targets, only.weight);
            for (int g = 0; g < groups.Length; g++) SampleGroup(groups[g], t, ref binding.Hints[g], ref sink);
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
            var sink = new BlendSink(this, binding.Channels, w);
            for (int g = 0; g < groups.Length; g++) SampleGroup(groups[g], t, ref binding.Hints[g], ref sink);
        }
        for (int k = 0; k < touchedCount; k++)
        {
            ref var ch = ref channels[touched[k]];
            float w = ch.Weight;
            ch.Weight = 0f;
            var target = ch.Target;
            if (target.GameObject.IsDestroyed) continue;
            if (ch.Part == RotationPart) Write(target, Quaternion.Normalize(ch.Rotation));
            else Write(target, ch.Part, ch.Vector / w);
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

    /// <summary>Takes the sampled value of each column (numbered clip-wide) of a key group.</summary>
    interface IColumnSink
    {
        void Vector(int column, int slot, Vector3 v);
        void Rotation(int column, Quaternion q);
    }

    readonly struct BlendSink : IColumnSink
    {
        readonly PoseBlender blender;
        readonly int[] channels;
        readonly float weight;

        public BlendSink(PoseBlender blender, int[] channels, float weight)
        {
            this.blender = blender;
            this.channels = channels;
            this.weight = weight;
        }

        public void Vector(int column, int slot, Vector3 v)
        {
            int c = channels[column];
            if (c >= 0) blender.AddVector(c, v, weight);
        }

        public void Rotation(int column, Quaternion q)
        {
            int c = channels[column];
            if (c >= 0) blender.AddRotation(c, q, weight);
        }
    }

    readonly struct WriteSink : IColumnSink
    {
        readonly Transform?[] targets;
        readonly float weight;

        public WriteSink(Transform?[] targets, float weight)
        {
            this.targets = targets;
            this.weight = weight;
        }

        public void Vector(int column, int slot, Vector3 v)
        {
            var target = targets[column];
            if (target == null || target.GameObject.IsDestroyed) return;
            Write(target, slot % 3, v * weight / weight);
        }

        public void Rotation(int column, Quaternion q)
        {
            var target = targets[column];
            if (target == null || target.GameObject.IsDestroyed) return;
            Write(target, Quaternion.Normalize(q * weight));
        }
    }

    // The same values, key for key, as each curve's own Evaluate; the keys are found once for the group.
    static void SampleGroup<TSink>(KeyGroup group, float time, ref int hint, ref TSink sink) where TSink : struct, IColumnSink
    {
        var times = group.Times;
        var slots = group.VectorSlots;
        int n = times.Length, nv = slots.Length, nr = group.RotationSlots.Length;
        int vc = group.FirstColumn, rc = vc + nv;
        if (n == 0)
        {
            for (int j = 0; j < nv; j++) sink.Vector(vc + j, slots[j], Vector3.Zero);
            for (int j = 0; j < nr; j++) sink.Rotation(rc + j, Quaternion.Identity);
            return;
        }
        var vectors = group.Vectors;
        var rotations = group.Rotations;
        int at = time <= times[0] ? 0 : time >= times[n - 1] ? n - 1 : -1;
        if (at >= 0)
        {
            for (int j = 0; j < nv; j++) sink.Vector(vc + j, slots[j], vectors[at * nv + j]);
            for (int j = 0; j < nr; j++) sink.Rotation(rc + j, rotations[at * nr + j]);
            return;
        }
        int hi = CurveSearch.FirstAfter(times, time, ref hint);
        float t0 = times[hi - 1];
        float amount = (time - t0) / (times[hi] - t0);
        int row0 = (hi - 1) * nv, row1 = hi * nv;
        for (int j = 0; j < nv; j++) sink.Vector(vc + j, slots[j], Vector3.Lerp(vectors[row0 + j], vectors[row1 + j], amount));
        var arcs = group.Arcs;
        row0 = (hi - 1) * nr;
        row1 = hi * nr;
        for (int j = 0; j < nr; j++) sink.Rotation(rc + j, arcs[row1 + j].Turn(rotations[row0 + j], rotations[row1 + j], amount));
    }

    void AddVector(int c, Vector3 v, float w)
    {
        ref var ch = ref channels[c];
        if (ch.Weight == 0f) { touched[touchedCount++] = c; ch.Vector = v * w; }
        else ch.Vector += v * w;
        ch.Weight += w;
    }

    void AddRotation(int c, Quaternion q, float w)
    {
        ref var ch = ref channels[c];
        if (ch.Weight == 0f) { touched[touchedCount++] = c; ch.Rotation = q * w; }
        else
        {
            // q and -q are the same turn; add on the side of what is summed so far (a weighted nlerp).
            if (Quaternion.Dot(ch.Rotation, q) < 0f) q = -q;
            ch.Rotation += q * w;
        }
        ch.Weight += w;
    }
}
