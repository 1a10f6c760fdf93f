using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// The world's sound: the master and effects volumes, the listener, and the list of what plays. The list is
/// brought up to date once a frame, after the late steps: positions advance by the real (unscaled)
/// frame time, so sound carries on while game time is frozen; ended voices leave the list.
/// Desktop mixes the list to the sound card; tests read it.
/// </summary>
/// <remarks>
/// A master volume of 0 silences every voice but lets them run on, so music is in step when the
/// volume comes back. Voices of a disabled source are not in the list at all. Clips played at a point
/// belong to the scene they were started in and end when another scene loads.
/// </remarks>
public sealed class AudioSystem : WorldSystem
{
    public override int Order => SystemOrder.Audio;
    protected internal override void SceneLoaded(int number) => OnSceneLoaded(number);
    protected internal override void AfterLateSteps()
    {
        // Asked again here: an advert shown during this frame silences the game at once.
        Suspended = world.AppHeld;
        Frame();
    }

    readonly World world;
    readonly List<Voice> voices = new(33);
    // Voices that ended, oldest first, for the next sounds to reuse.
    readonly Queue<Voice> spare = new();
    int made;
    readonly List<AudioListener> listeners = new();
    long nextId;
    float master = 1f;
    float mixLevel = 1f;
    float musicDuck = 1f;
    float effects = 1f;
    float music = 1f;
    int maxVoices = 32;
    float pointReverb = 0.5f;

    internal AudioSystem(World world)
    {
        this.world = world;
    }

    /// <summary>
    /// Every voice is held where it is and nothing is heard (the app stands still behind an advert);
    /// each goes on from there, with its own pause as it was, when this is cleared.
    /// </summary>
    public bool Suspended { get; internal set; }

    /// <summary>Every voice playing now, oldest first.</summary>
    public IReadOnlyList<Voice> Playing => voices;

    /// <summary>Scales every voice, 0..1 (kept in range).</summary>
    public float MasterVolume { get => master; set => master = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }

    /// <summary>
    /// Scales every voice but music (a source marked <see cref="AudioSource.IsMusic"/>), 0..1 (kept in
    /// range), on top of the master volume: the sound switch can silence the effects and leave the music.
    /// </summary>
    public float EffectsVolume { get => effects; set => effects = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }

    /// <summary>Scales the music (sources marked <see cref="AudioSource.IsMusic"/>), 0..1 (kept in range), on top of the master volume.</summary>
    public float MusicVolume { get => music; set => music = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }

    /// <summary>
    /// Level of the whole mix before the limiter, 0..1 (kept in range): the headroom a full fight needs. Not part
    /// of any voice's volume; whoever mixes the list (the sound card's mixer, a recorder) applies it.
    /// </summary>
    public float MixLevel { get => mixLevel; set => mixLevel = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }

    /// <summary>Scales the music alone, 0..1 (kept in range): the game ducks it under blasts.</summary>
    public float MusicDuck { get => musicDuck; set => musicDuck = float.IsNaN(value) ? 1f : Mathx.Clamp01(value); }

    /// <summary>
    /// Most voices at once (at least 1). A voice past the limit drops the quietest one-shot (the
    /// oldest among equals, the newcomer last); sources' own clips go only when no one-shot is left.
    /// </summary>
    public int MaxVoices { get => maxVoices; set => maxVoices = Math.Max(1, value); }

    /// <summary>
    /// Distances in metres and fall-off used by clips played at a point: full volume within 20 m,
    /// then falling as 20 / distance, so a sound 200 m off is 20 dB down but never gone.
    /// </summary>
    public float PointMinDistance { get; set; } = 20f;
    public float PointMaxDistance { get; set; } = 500f;
    public AudioRolloff PointRolloff { get; set; } = AudioRolloff.Inverse;

    /// <summary>Share of a clip played at a point sent into the open-air tail, 0..1 (kept in range).</summary>
    public float PointReverb { get => pointReverb; set => pointReverb = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }

    /// <summary>Within this distance (metres) a placed sound blends into the head: at the listener it is heard as a 2D sound.</summary>
    public const float HeadRadius = 1f;

    /// <summary>Where the listener is: the latest enabled listener, else the active camera, else the origin.</summary>
    public Vector3 ListenerPosition { get; private set; }
    public Quaternion ListenerRotation { get; private set; } = Quaternion.Identity;

    /// <summary>
    /// Plays <paramref name="clip"/> once at a world position (3D, fading with distance), at speed
    /// <paramref name="pitch"/> (0.05 to 4). Null clips are ignored.
    /// </summary>
    public Voice? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return null;
        return Start(clip, null, oneShot: true, VolumeScaleOf(volume), PitchScaleOf(pitch), position);
    }

    internal static float VolumeScaleOf(float volume) => float.IsNaN(volume) ? 0f : Mathx.Clamp(volume, 0f, 4f);
    internal static float PitchScaleOf(float pitch) => float.IsNaN(pitch) ? 1f : Mathx.Clamp(pitch, 0.05f, 4f);

    /// <summary>Ends every voice, sources' clips included.</summary>
    public void StopAll()
    {
        for (int i = 0; i < voices.Count; i++) End(voices[i]);
        voices.Clear();
    }

    internal Voice? Start(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale, float pitchScale, Vector3 point)
    {
        // The limit bounds how many voices there can be: all of them are made with the first sound.
        while (made <= maxVoices)
        {
            spare.Enqueue(new Voice(this) { spare = true });
            made++;
        }
        var v = spare.Count > 0 ? spare.Dequeue() : new Voice(this);
        v.Begin(++nextId, clip, source, oneShot, volumeScale, pitchScale, point, world.Time.FrameCount);
        UpdateListener();
        Refresh(v);
        if (oneShot && source is { MaxOneShots: > 0 } s) DropOldestOneShots(s, s.MaxOneShots - 1);
        if (voices.Count >= maxVoices && !MakeRoomFor(v))
        {
            End(v);
            return null;
        }
        v.IsActive = true;
        voices.Add(v);
        return v;
    }

    // Ends the source's oldest one-shots until at most `keep` are left.
    void DropOldestOneShots(AudioSource source, int keep)
    {
        int live = 0;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].IsOneShot && voices[i].Source == source) live++;
        for (int i = 0; i < voices.Count && live > keep; )
        {
            if (voices[i].IsOneShot && voices[i].Source == source) { RemoveAt(i); live--; }
            else i++;
        }
    }

    // True when an older voice gave way; false when the newcomer is the one to drop.
    bool MakeRoomFor(Voice newcomer)
    {
        while (voices.Count >= maxVoices)
        {
            int victim = Quietest(oneShotsOnly: true, newcomer);
            if (victim == -2) victim = Quietest(oneShotsOnly: false, newcomer);
            if (victim < 0) return false;
            RemoveAt(victim);
        }
        return true;
    }

    // Index of the voice to drop, or -1 for the newcomer, or -2 when no candidate qualifies.
    int Quietest(bool oneShotsOnly, Voice newcomer)
    {
        int best = -2;
        float bestVolume = float.MaxValue;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (oneShotsOnly && !v.IsOneShot) continue;
            // Older voices come first, so a strict comparison keeps the oldest among equals.
            float vol = v.Volume;
            if (vol < bestVolume) { bestVolume = vol; best = i; }
        }
        if ((!oneShotsOnly || newcomer.IsOneShot) && newcomer.Volume < bestVolume) best = -1;
        return best;
    }

    void RemoveAt(int index)
    {
        End(voices[index]);
        voices.RemoveAt(index);
    }

    // Out of the list: the voice waits for a later sound.
    void End(Voice v)
    {
        v.IsActive = false;
        if (v.spare) return;
        v.spare = true;
        spare.Enqueue(v);
    }

    /// <summary>Ends the sound started under <paramref name="id"/>, if <paramref name="v"/> still plays it.</summary>
    internal void RemoveVoice(Voice v, long id)
    {
        if (!v.Plays(id)) return;
        int i = voices.IndexOf(v);
        if (i >= 0) RemoveAt(i);
        else End(v);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) RemoveAt(i);
    }

    internal void PauseSource(AudioSource source, bool paused)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Source == source) voices[i].Paused = paused;
    }

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>Ends the point clips of the scene that was left; those started while the new one was built stay.</summary>
    internal void OnSceneLoaded(int _)
    {
        int frame = world.Time.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source == null && v.bornFrame < frame) RemoveAt(i);
        }
    }

    /// <summary>Advances, ends and re-weighs every voice; once per frame, after the late steps.</summary>
    internal void Frame()
    {
        UpdateListener();
        int frame = world.Time.FrameCount;
        double dt = world.Time.UnscaledDeltaTime;
        int w = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            // A voice begun during this frame starts counting from the next one.
            if (!v.Halted && v.bornFrame != frame) v.Elapsed += dt * v.Pitch;
            if (!v.Loop && v.Elapsed >= v.Clip.LengthExact - 1e-7)
            {
                End(v);
                continue;
            }
            Refresh(v);
            voices[w++] = v;
        }
        if (w < voices.Count) voices.RemoveRange(w, voices.Count - w);
    }

    void UpdateListener()
    {
        Transform? t = null;
        if (listeners.Count > 0) t = listeners[^1].Transform;
        else if (world.Graphics.ActiveCamera is Camera cam) t = cam.Transform;
        if (t != null)
        {
            ListenerPosition = t.Position;
            ListenerRotation = t.Rotation;
        }
        else
        {
            ListenerPosition = Vector3.Zero;
            ListenerRotation = Quaternion.Identity;
        }
    }

    void Refresh(Voice v)
    {
        if (!v.Spatial)
        {
            v.Attenuation = 1f;
            v.Pan = 0f;
            v.earLeft = v.earRight = 1f;
            v.away = 1f;
            return;
        }
        Vector3 offset = v.WorldPosition - ListenerPosition;
        float d = offset.Length();
        v.Attenuation = Attenuate(v.Rolloff, d, v.MinDistance, v.MaxDistance);
        if (d < 1e-4f)
        {
            v.Pan = 0f;
            v.earLeft = v.earRight = 1f;
            v.away = 0f;
            return;
        }
        Vector3 local = Vector3.Transform(offset, Quaternion.Conjugate(ListenerRotation));
        float side = Mathx.Clamp(local.X / d, -1f, 1f);
        // Constant power: the two ears' squares add up to the volume's, wherever the sound is.
        float angle = (side + 1f) * (MathF.PI / 4f);
        float outside = Mathx.Clamp01(d / HeadRadius);
        v.Pan = side * outside;
        v.away = outside;
        v.earLeft = 1f + (MathF.Cos(angle) - 1f) * outside;
        v.earRight = 1f + (MathF.Sin(angle) - 1f) * outside;
    }

    /// <summary>Distance factor for a listener <paramref name="distance"/> metres away.</summary>
    public static float Attenuate(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloff.Inverse) return min / MathF.Min(distance, max);
        if (distance >= max) return 0f;
        return 1f - (distance - min) / (max - min);
    }
}
