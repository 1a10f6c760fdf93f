namespace Vornhal.Engine;

/// <summary>
/// Mixes the world's list of what plays into interleaved stereo floats for a sound card. The engine
/// owns where each voice is; the mixer keeps its own read position per voice, because the card
/// asks for sound in buffers, not frames. A voice that began a moment ago is heard from its first
/// sample (its attack is the point of a gunshot); one found long under way joins where the engine
/// has it. The read position then trails or leads the engine's by about a buffer and is pulled back
/// to it if the two drift apart. Nothing is allocated per call once the voice slots exist.
/// The mix ends in a look-ahead limiter: each call also renders the next few milliseconds ahead
/// (without moving on) so a peak is met by a gain already down, with no delay added.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How far (clip seconds) the read position may run ahead of the engine's before it is pulled back.</summary>
    public const double MaxLead = 0.5;
    /// <summary>How far it may trail the engine's before it jumps forward; also how young a voice must be to be heard from its start.</summary>
    public const double MaxLag = 0.25;

    long[] ids;
    double[] cursors;
    float[] gainL, gainR, sendGain;
    bool[] seen;
    int count;
    readonly float[] ahead;
    float[] send = new float[2048];

    public AudioMixer(int outputRate = 44100, int voiceSlots = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        OutputRate = outputRate;
        int n = Math.Max(1, voiceSlots);
        ids = new long[n];
        cursors = new double[n];
        gainL = new float[n];
        gainR = new float[n];
        sendGain = new float[n];
        seen = new bool[n];
        Reverb = new AudioReverb(outputRate);
        Limiter = new AudioLimiter(outputRate);
        ahead = new float[2 * Limiter.LookAheadFrames];
    }

    public int OutputRate { get; }

    /// <summary>Gain on the whole mix before the limiter.</summary>
    public float OutputGain { get; set; } = 1f;

    /// <summary>The open-air tail every voice's <see cref="Voice.ReverbSend"/> feeds, mixed in before the limiter.</summary>
    public AudioReverb Reverb { get; }

    /// <summary>The limiter at the end of the mix, with what it has done so far.</summary>
    public AudioLimiter Limiter { get; }

    /// <summary>
    /// Fills <paramref name="stereo"/> (left, right, left, right…) with the next stretch of sound
    /// of <paramref name="voices"/> and moves the read positions on by that stretch.
    /// </summary>
    public void Mix(IReadOnlyList<Voice> voices, Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (send.Length < frames) send = new float[frames];
        var sends = send.AsSpan(0, frames);
        sends.Clear();
        for (int s = 0; s < count; s++) seen[s] = false;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            int slot = SlotFor(v, out bool fresh);
            seen[slot] = true;
            if (v.Halted || !v.IsActive) continue;
            double cursor = cursors[slot];
            if (cursor < v.Elapsed - MaxLag || cursor > v.Elapsed + MaxLead) cursor = v.Elapsed;
            float targetL = v.GainLeft, targetR = v.GainRight;
            // New voices start at their gain so an attack is not softened; later gains glide per buffer.
            float startL = fresh ? targetL : gainL[slot];
            float startR = fresh ? targetR : gainR[slot];
            float targetS = v.ReverbSend, startS = fresh ? targetS : sendGain[slot];
            cursors[slot] = Render(v, cursor, stereo, frames, startL, startR, targetL, targetR, sends, startS, targetS);
            gainL[slot] = targetL;
            gainR[slot] = targetR;
            sendGain[slot] = targetS;
        }
        DropUnseen();
        Reverb.Process(sends, stereo);
        RenderAhead(voices);
        float gain = OutputGain;
        if (gain != 1f)
        {
            for (int i = 0; i < stereo.Length; i++) stereo[i] *= gain;
            for (int i = 0; i < ahead.Length; i++) ahead[i] *= gain;
        }
        Limiter.Process(stereo, ahead);
    }

    // What the next call will most likely start with, for the limiter to see coming; nothing moves on.
    void RenderAhead(IReadOnlyList<Voice> voices)
    {
        Array.Clear(ahead);
        int frames = ahead.Length / 2;
        if (frames == 0) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Halted || !v.IsActive) continue;
            int slot = SlotFor(v, out _);
            Render(v, cursors[slot], ahead, frames, gainL[slot], gainR[slot], gainL[slot], gainR[slot], default, 0f, 0f);
        }
    }

    int SlotFor(Voice v, out bool fresh)
    {
        for (int s = 0; s < count; s++)
            if (ids[s] == v.Id) { fresh = false; return s; }
        if (count == ids.Length) Grow();
        int slot = count++;
        ids[slot] = v.Id;
        cursors[slot] = v.Elapsed < MaxLag ? 0.0 : v.Elapsed;
        gainL[slot] = gainR[slot] = sendGain[slot] = 0f;
        fresh = true;
        return slot;
    }

    void Grow()
    {
        int n = ids.Length * 2;
        Array.Resize(ref ids, n);
        Array.Resize(ref cursors, n);
        Array.Resize(ref gainL, n);
        Array.Resize(ref gainR, n);
        Array.Resize(ref sendGain, n);
        Array.Resize(ref seen, n);
    }

    void DropUnseen()
    {
        int w = 0;
        for (int s = 0; s < count; s++)
        {
            if (!seen[s]) continue;
            if (w != s)
            {
                ids[w] = ids[s]; cursors[w] = cursors[s]; gainL[w] = gainL[s]; gainR[w] = gainR[s]; sendGain[w] = sendGain[s]; seen[w] = true;
            }
            w++;
        }
        count = w;
    }

    // Adds the voice into the buffer (and, when given, into the mono reverb send) from clip time `cursor`;
    // returns the clip time reached.
    double Render(Voice v, double cursor, Span<float> stereo, int frames, float l0, float r0, float l1, float r1,
        Span<float> send, float s0, float s1)
    {
        var clip = v.Clip;
        float[] data = clip.data;
        int n = data.Length;
        // Clip samples per output frame: resampling and pitch in one step.
        double step = (double)clip.SampleRate * v.Pitch / OutputRate;
        if (n == 0) return cursor + frames * step / clip.SampleRate;
        bool loop = v.Loop;
        double pos = cursor * clip.SampleRate;
        if (loop)
        {
            pos %= n;
            if (pos < 0) pos += n;
        }
        float dl = (l1 - l0) / Math.Max(1, frames), dr = (r1 - r0) / Math.Max(1, frames);
        float gl = l0, gr = r0;
        bool sending = send.Length >= frames && (s0 > 0f || s1 > 0f);
        float ds = (s1 - s0) / Math.Max(1, frames), gs = s0;
        int i = 0;
        for (; i < frames; i++)
        {
            int idx = (int)pos;
            if (idx >= n)
            {
                if (!loop) break;
                pos -= n;
                idx = (int)pos;
            }
            int next = idx + 1;
            float b = next < n ? data[next] : (loop ? data[0] : 0f);
            float a = data[idx];
            float s = a + (b - a) * (float)(pos - idx);
            stereo[2 * i] += s * gl;
            stereo[2 * i + 1] += s * gr;
            if (sending)
            {
                send[i] += s * gs;
                gs += ds;
            }
            gl += dl;
            gr += dr;
            pos += step;
        }
        return cursor + frames * step / clip.SampleRate;
    }
}
