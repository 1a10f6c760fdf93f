using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// One sound that is playing: a source's clip, a one-shot on a source, or a clip played once at a
/// point. Its playback position advances with real (unscaled) time; a voice leaves the world's list
/// when its clip ends, its source stops, or the voice limit drops it.
/// </summary>
/// <remarks>
/// A voice that has left the list is kept for a later sound, so a frame of gunfire allocates nothing: the
/// object then plays that sound under a new <see cref="Id"/>. Whoever keeps a voice past its end keeps its
/// <see cref="Id"/> too and asks <see cref="Plays"/>.
/// </remarks>
public sealed class Voice
{
    readonly AudioSystem system;
    Vector3 point;
    internal int bornFrame;
    // Waiting in the world's spare voices.
    internal bool spare;

    internal Voice(AudioSystem system)
    {
        this.system = system;
        Clip = null!;
    }

    /// <summary>Starts this voice over as a new sound, every field as a fresh voice has it.</summary>
    internal void Begin(long id, AudioClip clip, AudioSource? source, bool oneShot, float volumeScale, float pitchScale,
        Vector3 point, int bornFrame)
    {
        Id = id;
        Clip = clip;
        Source = source;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        PitchScale = pitchScale;
        this.point = point;
        this.bornFrame = bornFrame;
        Elapsed = 0;
        Paused = false;
        Attenuation = 1f;
        Pan = 0f;
        earLeft = earRight = 1f;
        away = 1f;
        IsActive = false;
        spare = false;
    }

    /// <summary>Grows with every voice started; a smaller id is an older voice. A reused voice gets a new one.</summary>
    public long Id { get; private set; }
    public AudioClip Clip { get; private set; }
    /// <summary>The source that plays it, or null for a clip played at a point.</summary>
    public AudioSource? Source { get; private set; }
    /// <summary>A one-shot: a clip played once on a source or at a point, never looping.</summary>
    public bool IsOneShot { get; private set; }
    /// <summary>The one-shot's volume scale, or the volume given to a clip played at a point; 1 for a source's own clip.</summary>
    public float VolumeScale { get; private set; }
    /// <summary>The voice's own speed factor, on top of its source's pitch: 1 unless the one-shot or point clip was given one.</summary>
    public float PitchScale { get; private set; }

    /// <summary>True while the sound started under <paramref name="id"/> is still in the list of what plays.</summary>
    public bool Plays(long id) => IsActive && Id == id;

    /// <summary>Seconds of the clip played since the start, counting every lap of a loop.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Playback position within the clip, in seconds.</summary>
    public float Position
    {
        get
        {
            double len = Clip.LengthExact;
            if (len <= 0) return 0f;
            if (!Loop) return (float)Math.Min(Elapsed, len);
            double p = Elapsed % len;
            return (float)(p < 0 ? p + len : p);
        }
    }

    /// <summary>A source's own clip loops when the source says so; one-shots never loop.</summary>
    public bool Loop => !IsOneShot && Source != null && Source.Loop;
    /// <summary>Paused on its source.</summary>
    public bool Paused { get; internal set; }
    /// <summary>Not heard and not advancing: paused on its source, or all sound suspended.</summary>
    public bool Halted => Paused || system.Suspended;
    /// <summary>Playback speed: the source's pitch (1 for a clip at a point) times the voice's own <see cref="PitchScale"/>.</summary>
    public float Pitch => (Source?.Pitch ?? 1f) * PitchScale;
    /// <summary>Whether distance to the listener matters: the source's flag; always for a clip at a point.</summary>
    public bool Spatial => Source?.Spatial ?? true;
    /// <summary>Where the sound comes from: the source's object, or the point it was played at.</summary>
    public Vector3 WorldPosition => Source != null ? Source.Transform.Position : point;

    internal float MinDistance => Source?.MinDistance ?? system.PointMinDistance;
    internal float MaxDistance => Source?.MaxDistance ?? system.PointMaxDistance;
    internal AudioRolloff Rolloff => Source?.Rolloff ?? system.PointRolloff;

    /// <summary>Distance factor 0..1 towards the listener (1 for a 2D voice), as of the last audio update.</summary>
    public float Attenuation { get; internal set; } = 1f;
    /// <summary>Stereo place, -1 (left) to 1 (right), as of the last audio update.</summary>
    public float Pan { get; internal set; }

    /// <summary>Music: played by a source marked <see cref="AudioSource.IsMusic"/>; every other voice is an effect.</summary>
    public bool IsMusic => Source?.IsMusic ?? false;

    // Share of the volume each ear gets: 1 and 1 for a 2D voice, a constant-power pair for a placed one.
    internal float earLeft = 1f, earRight = 1f;
    // 0 for a placed sound inside the head (played at the listener), 1 once it is out in the world.
    internal float away = 1f;

    /// <summary>What the left ear gets: <see cref="Volume"/> times the ear's share of the pan (never above the volume).</summary>
    public float GainLeft => Volume * earLeft;
    /// <summary>What the right ear gets.</summary>
    public float GainRight => Volume * earRight;

    /// <summary>What the voice is heard at: source volume × one-shot scale × distance factor × master volume × (the music's volume and duck for music, the effects volume for the rest).</summary>
    public float Volume => LevelBeforeDistance * Attenuation;

    // The voice's level but for its distance: what the open-air tail is fed from as well.
    float LevelBeforeDistance => (Source?.Volume ?? 1f) * VolumeScale * system.MasterVolume * (IsMusic ? system.MusicVolume * system.MusicDuck : system.EffectsVolume);

    /// <summary>
    /// What the voice sends into the open-air tail: the source's (or the point sounds') reverb share times
    /// the voice's level before distance, times the square root of the distance factor, so a far sound is
    /// heard more as its echo than a near one. Music, and a placed sound at the listener's own head, send nothing.
    /// </summary>
    public float ReverbSend
    {
        get
        {
            if (IsMusic) return 0f;
            float share = Source?.Reverb ?? system.PointReverb;
            if (share <= 0f) return 0f;
            return share * LevelBeforeDistance * MathF.Sqrt(Attenuation) * away;
        }
    }

    /// <summary>Still in the world's list of what plays.</summary>
    public bool IsActive { get; internal set; }

    public override string ToString() =>
        $"{Clip.Name} @ {Position:F3}s vol {Volume:F3}{(Loop ? " loop" : "")}{(Paused ? " paused" : "")}{(Source != null ? " on " + Source.Name : "")}";
}
