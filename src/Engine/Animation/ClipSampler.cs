using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// A clip's curves laid out for sampling. Curves keyed at the same times (a baked clip keys every
/// part at once) form one group: one row of times, and per key the values of all its curves side
/// by side, so a sample finds its keys once per group and reads two neighbouring rows.
/// </summary>
internal sealed class ClipSampler
{
    ClipSampler(int version, KeyGroup[] groups)
    {
        Version = version;
        Groups = groups;
        foreach (var g in groups) Columns += g.VectorSlots.Length + g.RotationSlots.Length;
    }

    public int Version { get; }
    public KeyGroup[] Groups { get; }
    /// <summary>Curves in all groups: a group's vector columns, then its rotation columns, group after group.</summary>
    public int Columns { get; }

    /// <summary>Packs the clip's curves, grouped by their key times.</summary>
    public static ClipSampler Build(AnimationClip clip)
    {
        var groups = new List<GroupBuilder>();
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Position != null) Place(groups, 3 * i, track.Position, null);
            if (track.Rotation != null) Place(groups, 3 * i + 1, null, track.Rotation);
            if (track.Scale != null) Place(groups, 3 * i + 2, track.Scale, null);
        }
        var built = new KeyGroup[groups.Count];
        int first = 0;
        for (int g = 0; g < built.Length; g++)
        {
            built[g] = groups[g].Build(first);
            first += built[g].VectorSlots.Length + built[g].RotationSlots.Length;
        }
        return new ClipSampler(clip.Version, built);
    }

    static void Place(List<GroupBuilder> groups, int slot, VectorCurve? vector, RotationCurve? rotation)
    {
        float[] times = vector != null ? TimesOf(vector.KeySpan) : TimesOf(rotation!.KeySpan);
        GroupBuilder? group = null;
        foreach (var g in groups)
            if (g.Times.AsSpan().SequenceEqual(times)) { group = g; break; }
        if (group == null) groups.Add(group = new GroupBuilder(times));
        if (vector != null) { group.VectorSlots.Add(slot); group.Vectors.Add(vector); }
        else { group.RotationSlots.Add(slot); group.Rotations.Add(rotation!); }
    }

    static float[] TimesOf<T>(ReadOnlySpan<(float Time, T Value)> keys)
    {
        var times = new float[keys.Length];
        for (int i = 0; i < times.Length; i++) times[i] = keys[i].Time;
        return times;
    }

    sealed class GroupBuilder
    {
        public readonly float[] Times;
        public readonly List<int> VectorSlots = new(), RotationSlots = new();
        public readonly List<VectorCurve> Vectors = new();
        public readonly List<RotationCurve> Rotations = new();

        public GroupBuilder(float[] times) { Times = times; }

        public KeyGroup Build(int firstColumn)
        {
            int n = Times.Length, nv = Vectors.Count, nr = Rotations.Count;
            var vectors = new Vector3[n * nv];
            var rotations = new Quaternion[n * nr];
            var arcs = new RotationArc[n * nr];
            for (int j = 0; j < nv; j++)
            {
                var keys = Vectors[j].KeySpan;
                for (int k = 0; k < n; k++) vectors[k * nv + j] = keys[k].Value;
            }
            for (int j = 0; j < nr; j++)
            {
                var keys = Rotations[j].KeySpan;
                for (int k = 0; k < n; k++)
                {
                    rotations[k * nr + j] = keys[k].Value;
                    if (k > 0) arcs[k * nr + j] = new RotationArc(keys[k - 1].Value, keys[k].Value);
                }
            }
            return new KeyGroup(firstColumn, Times, VectorSlots.ToArray(), RotationSlots.ToArray(), vectors, rotations, arcs);
        }
    }
}

/// <summary>Curves keyed at the same times: values key by key, curve by curve within a key.</summary>
internal sealed class KeyGroup
{
    public KeyGroup(int firstColumn, float[] times, int[] vectorSlots, int[] rotationSlots, Vector3[] vectors, Quaternion[] rotations, RotationArc[] arcs)
    {
        FirstColumn = firstColumn;
        Times = times;
        VectorSlots = vectorSlots;
        RotationSlots = rotationSlots;
        Vectors = vectors;
        Rotations = rotations;
        Arcs = arcs;
    }

    /// <summary>The clip-wide number of this group's first vector column; its rotation columns follow its vector columns.</summary>
    public readonly int FirstColumn;
    public readonly float[] Times;
    /// <summary>Which curve of the clip each column is: 3 × track + part (0 position, 1 rotation, 2 scale).</summary>
    public readonly int[] VectorSlots, RotationSlots;
    /// <summary>Key k of column j at k × columns + j.</summary>
    public readonly Vector3[] Vectors;
    public readonly Quaternion[] Rotations;
    /// <summary>The turn from key k - 1 to key k of each rotation column (nothing at k = 0).</summary>
    public readonly RotationArc[] Arcs;
}
