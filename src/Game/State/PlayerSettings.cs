using Vornhal.Engine;

namespace Vornhal.Game.State;

/// <summary>Puts the player's machine settings (<see cref="World.Settings"/>) into the world's sound and input.</summary>
public static class PlayerSettings
{
    /// <summary>
    /// The volume sliders on top of the switches: the master slider scales everything, the effects slider
    /// what the sound switch lets through (nothing while it is off), the music slider the music.
    /// </summary>
    public static void ApplyVolumes(World w, bool soundOn)
    {
        var s = w.Settings.Current;
        w.Audio.MasterVolume = s.MasterVolume;
        w.Audio.EffectsVolume = soundOn ? s.EffectsVolume : 0f;
        w.Audio.MusicVolume = s.MusicVolume;
    }

    /// <summary>Invert Y and the scoped aiming ratio into the input layer.</summary>
    public static void ApplyAim(World w)
    {
        var s = w.Settings.Current;
        w.Input.InvertY = s.InvertY;
        w.Input.HoldToScope = s.HoldToScope;
        w.Input.ScopedAimRatio = s.ScopedAimRatio;
    }
}
