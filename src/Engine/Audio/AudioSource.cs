namespace Vornhal.Engine;

/// <summary>
/// Plays a clip from a scene object. Only an enabled source on an active object plays: disabling it
/// (or its object) stops everything it plays, so it leaves the world's list of what plays; enabling
/// it again starts the clip over when <see cref="PlayOnStart"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    // The voice of the source's own clip and the id it was started under: the voice object is reused once it ends.
    Voice? voice;
    long voiceId;
    float volume = 1f;
    float pitch = 1f;
    float reverb;

    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0..1 (kept in range); changes apply to what is already playing.</summary>
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }

    public bool Loop { get; set; }

    /// <summary>Music rather than an effect: the world's effects volume leaves it alone, and recordings keep it apart.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Plays the clip each time the source becomes enabled and active (the scene's start included).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Playback speed, 0.05 to 4; 1 plays the clip as recorded.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Mathx.Clamp(value, 0.05f, 4f); }

    /// <summary>A 3D source fades with its distance from the listener and is placed left or right.</summary>
    public bool Spatial { get; set; }
    public float MinDistance { get; set; } = 20f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Inverse;

    /// <summary>Share of its sound sent into the open-air tail, 0..1 (kept in range); 0 keeps it dry (clicks, cues at the ear).</summary>
    public float Reverb { get => reverb; set => reverb = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }

    /// <summary>The source's own clip is playing (not paused). One-shots do not count.</summary>
    public bool IsPlaying => Voice is { Paused: false };
    public bool IsPaused => Voice is { Paused: true };

    /// <summary>Position in the source's own clip, seconds; 0 when it is not playing.</summary>
    public float PlaybackTime => Voice is { } v ? v.Position : 0f;

    /// <summary>The voice of the source's own clip, while it is in the list of what plays.</summary>
    public Voice? Voice => voice != null && voice.Plays(voiceId) ? voice : null;

    /// <summary>Starts <see cref="Clip"/> from the beginning. Ignored while the source is disabled or its object inactive.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        var audio = World.Audio;
        if (voice != null) audio.RemoveVoice(voice, voiceId);
        voice = audio.Start(Clip, this, oneShot: false, 1f, 1f, default);
        voiceId = voice?.Id ?? 0;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        voice = null;
        if (gameObject != null) World.Audio.StopSource(this);
    }

    /// <summary>Holds the clip and the one-shots of this source where they are.</summary>
    public void Pause()
    {
        if (gameObject != null) World.Audio.PauseSource(this, true);
    }

    public void UnPause()
    {
        if (gameObject != null) World.Audio.PauseSource(this, false);
    }

    /// <summary>
    /// Most one-shots of this source playing at once; a new one past it ends the source's oldest one-shot.
    /// 0 (the default) leaves them to the world's voice limit alone.
    /// </summary>
    public int MaxOneShots { get => maxOneShots; set => maxOneShots = Math.Max(0, value); }
    int maxOneShots;

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever the source plays, at the source's volume times
    /// <paramref name="volumeScale"/> and the source's pitch times <paramref name="pitch"/> (0.05 to 4).
    /// Ignored while the source is disabled or its object inactive.
    /// </summary>
    public Voice? PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitch = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return null;
        return World.Audio.Start(clip, this, oneShot: true, AudioSystem.VolumeScaleOf(volumeScale), AudioSystem.PitchScaleOf(pitch), default);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable() => Stop();
}
