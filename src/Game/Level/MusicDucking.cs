using Vornhal.Engine;
using Vornhal.Game.Content;

namespace Vornhal.Game.Level;

/// <summary>
/// Dips the music under a blast (explosions, rocket hits, the cannon, the launcher, tank fire) so the
/// blast is heard and the music comes back after it: quickly down, slowly up. Sits on the player's object.
/// </summary>
public sealed class MusicDucking : Component
{
    /// <summary>The music's level under a blast (about 6 dB down).</summary>
    public float duckedLevel = 0.5f;
    /// <summary>How long after a blast starts the music stays down, in seconds.</summary>
    public float holdSeconds = 0.35f;
    /// <summary>Seconds to come back up from the ducked level to full.</summary>
    public float releaseSeconds = 0.8f;
    /// <summary>Seconds to go down.</summary>
    public float attackSeconds = 0.04f;

    AudioClip[] blasts = Array.Empty<AudioClip>();
    float level = 1f;

    protected override void OnStart() =>
        blasts = new[] { Sounds.Explosion, Sounds.RocketHit, Sounds.TankFire }.Concat(Sounds.CannonShots).Concat(Sounds.LauncherShots).ToArray();

    protected override void OnUpdate()
    {
        bool blast = false;
        var playing = World.Audio.Playing;
        for (int i = 0; i < playing.Count && !blast; i++)
        {
            var v = playing[i];
            if (v.IsMusic || v.Volume <= 0f || v.Elapsed > holdSeconds) continue;
            for (int j = 0; j < blasts.Length; j++)
                if (ReferenceEquals(v.Clip, blasts[j])) { blast = true; break; }
        }
        // Real time: the music plays on through a pause, and so does its duck.
        float dt = Time.UnscaledDeltaTime;
        float target = blast ? duckedLevel : 1f;
        float rate = (1f - duckedLevel) / MathF.Max(1e-3f, blast ? attackSeconds : releaseSeconds);
        level = level > target ? MathF.Max(target, level - rate * dt) : MathF.Min(target, level + rate * dt);
        World.Audio.MusicDuck = level;
    }

    protected override void OnDestroy() => World.Audio.MusicDuck = 1f;
}
