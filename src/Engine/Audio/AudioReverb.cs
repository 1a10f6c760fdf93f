namespace Vornhal.Engine;

/// <summary>
/// The open air around the player: a mono send turned into a stereo tail, the cliff's first slap
/// after a short pre-delay and then a diffuse wash. Left and right use combs of different lengths, so
/// the tail is wide while the dry sounds stay where the mixer put them. Parallel damped combs and
/// series all-passes per ear; every buffer is made in the constructor.
/// </summary>
public sealed class AudioReverb
{
    // Comb and all-pass lengths in samples at 44.1 kHz, mutually prime so the echoes do not line up;
    // the right ear's are longer by a few samples.
    static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllPassLengths = { 556, 441, 341, 225 };
    const int StereoSpread = 23;
    const float InputGain = 0.06f;

    readonly Ear left, right;
    readonly float[] preDelay;
    int preAt;

    /// <param name="sampleRate">Output rate; the delays scale with it.</param>
    /// <param name="preDelaySeconds">Time before the first reflection: the distance to the cliff and back.</param>
    public AudioReverb(int sampleRate, float preDelaySeconds = 0.045f, float roomSize = 0.72f, float damping = 0.45f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        float scale = sampleRate / 44100f;
        left = new Ear(scale, 0, roomSize, damping);
        right = new Ear(scale, StereoSpread, roomSize, damping);
        preDelay = new float[Math.Max(1, (int)MathF.Round(preDelaySeconds * sampleRate))];
    }

    /// <summary>
    /// Runs the mono <paramref name="send"/> through the tail and adds the result into the interleaved
    /// <paramref name="stereo"/> (one send sample per stereo frame).
    /// </summary>
    public void Process(ReadOnlySpan<float> send, Span<float> stereo)
    {
        int frames = Math.Min(send.Length, stereo.Length / 2);
        for (int i = 0; i < frames; i++)
        {
            float input = preDelay[preAt] * InputGain;
            preDelay[preAt] = send[i];
            preAt = preAt + 1 == preDelay.Length ? 0 : preAt + 1;
            stereo[2 * i] += left.Next(input);
            stereo[2 * i + 1] += right.Next(input);
        }
    }

    /// <summary>Forgets the tail: silence from the next sample on.</summary>
    public void Clear()
    {
        Array.Clear(preDelay);
        left.Clear();
        right.Clear();
    }

    sealed class Ear
    {
        readonly float[][] combs, allPasses;
        readonly int[] combAt, allPassAt;
        readonly float[] combLow;
        readonly float feedback, damp;

        public Ear(float scale, int spread, float feedback, float damp)
        {
            this.feedback = feedback;
            this.damp = damp;
            combs = Make(CombLengths, scale, spread);
            allPasses = Make(AllPassLengths, scale, spread);
            combAt = new int[combs.Length];
            allPassAt = new int[allPasses.Length];
            combLow = new float[combs.Length];
        }

        static float[][] Make(int[] lengths, float scale, int spread)
        {
            var bufs = new float[lengths.Length][];
            for (int i = 0; i < lengths.Length; i++) bufs[i] = new float[Math.Max(1, (int)((lengths[i] + spread) * scale))];
            return bufs;
        }

        public float Next(float input)
        {
            float sum = 0f;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                int at = combAt[c];
                float y = buf[at];
                // The feedback is low-passed: highs die first, as they do in air.
                combLow[c] = y * (1f - damp) + combLow[c] * damp;
                buf[at] = input + combLow[c] * feedback;
                combAt[c] = at + 1 == buf.Length ? 0 : at + 1;
                sum += y;
            }
            for (int a = 0; a < allPasses.Length; a++)
            {
                var buf = allPasses[a];
                int at = allPassAt[a];
                float b = buf[at];
                buf[at] = sum + b * 0.5f;
                allPassAt[a] = at + 1 == buf.Length ? 0 : at + 1;
                sum = b - sum;
            }
            return sum;
        }

        public void Clear()
        {
            foreach (var b in combs) Array.Clear(b);
            foreach (var b in allPasses) Array.Clear(b);
            Array.Clear(combLow);
        }
    }
}
