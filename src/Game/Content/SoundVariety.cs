using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Game.Content;

/// <summary>
/// Keeps a sound heard over and over from sounding like one sample: each play picks one of the sound's
/// takes and a pitch and level of its own. The draws come from a random source of the run's own, not the
/// world's: with the sound switched off nothing is drawn, and the fight must play out the same either way.
/// </summary>
public static class SoundVariety
{
    sealed class Dice
    {
        public readonly RandomSource Random = new(0x5D1CE);
    }

    /// <summary>The run's random source for sound alone (seeded, so a run repeats).</summary>
    public static RandomSource RandomOf(World world) => world.Run.Get<Dice>().Random;

    /// <summary>Each play's speed lies within this share either side of 1.</summary>
    public const float PitchSpread = 0.05f;
    /// <summary>Each play's level lies within a spread of this many decibels centred on the sound's own level.</summary>
    public const float LevelSpreadDb = 2f;

    /// <summary>One play of <paramref name="sound"/>: the take, the pitch and the volume factor.</summary>
    public static (AudioClip clip, float pitch, float gain) Pick(World world, AudioClip sound)
    {
        var r = RandomOf(world);
        var takes = Sounds.TakesFor(sound);
        var clip = takes is { Length: > 1 } ? takes[r.Range(0, takes.Length)] : sound;
        float pitch = 1f + r.Range(-PitchSpread, PitchSpread);
        float gain = MathF.Pow(10f, r.Range(-LevelSpreadDb / 2f, LevelSpreadDb / 2f) / 20f);
        return (clip, pitch, gain);
    }

    /// <summary>Plays a varied take of <paramref name="sound"/> at a world position.</summary>
    public static Voice? PlayAt(World world, AudioClip? sound, Vector3 position, float volume = 1f)
    {
        if (sound == null) return null;
        var (clip, pitch, gain) = Pick(world, sound);
        return world.Audio.PlayClipAtPoint(clip, position, volume * gain, pitch);
    }

    /// <summary>Plays a varied take of <paramref name="sound"/> as a one-shot on <paramref name="source"/>, over its earlier ones.</summary>
    public static Voice? PlayOn(AudioSource source, AudioClip? sound, float volume = 1f)
    {
        if (sound == null || !source.IsActiveAndEnabled) return null;
        var (clip, pitch, gain) = Pick(source.World, sound);
        return source.PlayOneShot(clip, volume * gain, pitch);
    }
}
